namespace Beatrova.Tests.Platform.Device;

/// <summary>The link opener as the game starts it, in a process of its own started from a folder holding a planted opener.</summary>
[Trait("Category", "Process")]
public sealed class HelperProgramProcessTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void An_xdg_open_in_the_current_folder_is_never_run_the_one_on_path_is()
    {
        var current = Directory.CreateDirectory(_folder.File("downloads")).FullName;
        var bin = Directory.CreateDirectory(_folder.File("bin")).FullName;
        var planted = _folder.File("planted-ran");
        var real = _folder.File("real-ran");
        Script(Path.Combine(current, "xdg-open"), planted);
        Script(Path.Combine(bin, "xdg-open"), real);

        // "." first, as a careless PATH has it.
        var path = string.Join(Path.PathSeparator, ".", bin, Environment.GetEnvironmentVariable("PATH"));
        using var child = ChildProcess.TestChild(new Dictionary<string, string?> { ["PATH"] = path }, current, "open-url", _folder.File("data"), "https://store.example.com/beatrova");
        child.ExitCodeWithin(TimeSpan.FromSeconds(60));
        Assert.Contains("opened .", child.OutputText, StringComparison.Ordinal);

        // The opener is not waited for: its mark comes when it has run.
        var deadline = Environment.TickCount64 + 30_000;
        while (!File.Exists(real) && Environment.TickCount64 < deadline)
        {
            Thread.Sleep(20);
        }

        Assert.Equal("https://store.example.com/beatrova", File.ReadAllText(real).Trim());
        Assert.False(File.Exists(planted), "the xdg-open in the current folder ran");
    }

    private static void Script(string path, string mark)
    {
        File.WriteAllText(path, $"#!/bin/sh\nprintf '%s\\n' \"$1\" > '{mark}'\n");
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }
}
