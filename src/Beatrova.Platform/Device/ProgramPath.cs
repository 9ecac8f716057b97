namespace Beatrova.Platform.Device;

/// <summary>
/// Where a helper program (the link opener, fontconfig, the desktop's notifier) is, as an
/// absolute path found on PATH. Starting a program by its bare name would let .NET look in the
/// current folder and beside the executable first, so a file named xdg-open dropped in either
/// would run in its place; PATH entries that are not absolute (".", "", "bin") mean the
/// current folder too and are skipped.
/// </summary>
public static class ProgramPath
{
    /// <summary>The absolute path of the executable <paramref name="name"/> on PATH, or null.</summary>
    /// <param name="name">A bare program name; an absolute path is checked and returned as it is.</param>
    /// <param name="searchPath">The PATH to search; the process's own when null.</param>
    public static string? Find(string name, string? searchPath = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (Path.IsPathRooted(name))
        {
            return IsExecutableFile(name) ? name : null;
        }

        if (name.Contains(Path.DirectorySeparatorChar) || name.Contains(Path.AltDirectorySeparatorChar))
        {
            // "./x" or "bin/x" would be the current folder's.
            return null;
        }

        searchPath ??= Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(searchPath))
        {
            return null;
        }

        foreach (var folder in searchPath.Split(Path.PathSeparator))
        {
            if (folder.Length == 0 || !Path.IsPathFullyQualified(folder))
            {
                continue;
            }

            foreach (var candidate in Candidates(folder, name))
            {
                if (IsExecutableFile(candidate))
                {
                    return candidate;
                }
            }
        }

        return null;
    }

    private static IEnumerable<string> Candidates(string folder, string name)
    {
        yield return Path.Combine(folder, name);
        if (OperatingSystem.IsWindows() && !Path.HasExtension(name))
        {
            yield return Path.Combine(folder, name + ".exe");
        }
    }

    private static bool IsExecutableFile(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                return false;
            }

            if (OperatingSystem.IsWindows())
            {
                return true;
            }

            const UnixFileMode anyExecute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
            return (File.GetUnixFileMode(path) & anyExecute) != 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
