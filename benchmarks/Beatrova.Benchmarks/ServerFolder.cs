namespace Beatrova.Benchmarks;

/// <summary>
/// A folder of its own for one server the benchmark starts (its runtime files, its home, its
/// log), made fresh in the temporary directory (a socket path must stay short) and removed when
/// the server stops, so two runs never share a server's state.
/// </summary>
public sealed class ServerFolder : IDisposable
{
    private ServerFolder(string path) => Path = path;

    public string Path { get; }

    public static ServerFolder Create(string kind)
    {
        var dir = Directory.CreateTempSubdirectory($"beatrova-bench-{kind}-").FullName;
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        return new ServerFolder(dir);
    }

    /// <summary>The environment a server started in this folder gets: its home, temporary and runtime folders.</summary>
    public void Apply(IDictionary<string, string?> environment)
    {
        environment["HOME"] = Path;
        environment["TMPDIR"] = Path;
        environment["XDG_RUNTIME_DIR"] = Path;
        environment["XDG_CONFIG_HOME"] = System.IO.Path.Combine(Path, "config");
        environment["XDG_STATE_HOME"] = System.IO.Path.Combine(Path, "state");
        environment["XDG_CACHE_HOME"] = System.IO.Path.Combine(Path, "cache");
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A server that has not quite let go of a file leaves its folder in the temporary directory.
        }
    }
}
