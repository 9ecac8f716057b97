namespace Beatrova.Tests.TestSupport;

/// <summary>
/// A display for window tests: the one in DISPLAY, or an Xvfb server started on a free display
/// number for the tests and stopped after them.
/// </summary>
public sealed class DisplayFixture : IDisposable
{
    private readonly Xvfb? _xvfb;

    public DisplayFixture()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Display = existing;
            return;
        }

        var xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
        {
            Unavailable = "Xvfb is not installed and DISPLAY is not set (apt-get install xvfb).";
            return;
        }

        _xvfb = Xvfb.Start(xvfb, 120, 199, out var why);
        Display = _xvfb?.Display;
        Unavailable = why;
    }

    /// <summary>The display to open windows on, or null when there is none.</summary>
    public string? Display { get; }

    /// <summary>Why there is no display.</summary>
    public string? Unavailable { get; }

    public static bool IsCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, program);
            if (File.Exists(path))
            {
                return path;
            }
        }

        return null;
    }

    /// <summary>Skips the test without a display; on CI a missing display is a failure.</summary>
    public string Require()
    {
        if (Display is not null)
        {
            return Display;
        }

        if (IsCi)
        {
            Assert.Fail($"Window tests need a display on CI: {Unavailable}");
        }

        Skip.If(true, Unavailable);
        return "";
    }

    public void Dispose() => _xvfb?.Dispose();
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<DisplayFixture>
{
    public const string Name = "Window";
}
