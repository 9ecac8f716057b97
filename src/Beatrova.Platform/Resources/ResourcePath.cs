using System.Diagnostics.CodeAnalysis;

namespace Beatrova.Platform.Resources;

/// <summary>
/// The rules for resource paths: relative, forward slashes, no empty, "." or ".." parts, no
/// backslashes, colons or control characters. Anything else could name a file outside the
/// content folder, so it is refused before any file is looked at.
/// </summary>
public static class ResourcePath
{
    public const int MaxLength = 400;

    /// <summary>Checks <paramref name="path"/>; on success <paramref name="normalized"/> is the path itself.</summary>
    public static bool TryValidate([NotNullWhen(true)] string? path, [NotNullWhen(true)] out string? normalized, [NotNullWhen(false)] out string? problem)
    {
        normalized = null;
        problem = Check(path);
        if (problem is not null)
        {
            return false;
        }

        normalized = path!;
        return true;
    }

    /// <summary>The same path in the form used to match it regardless of letter case.</summary>
    public static string Key(string validPath) => validPath.ToLowerInvariant();

    /// <summary>The path made printable for a log line (control characters shown as '?', long paths cut).</summary>
    public static string ForLog(string? path)
    {
        if (path is null)
        {
            return "(null)";
        }

        var shown = new string(path.Take(120).Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return path.Length > 120 ? shown + "…" : shown;
    }

    private static string? Check(string? path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            return "empty path";
        }

        if (path.Length > MaxLength)
        {
            return "too long";
        }

        foreach (var c in path)
        {
            if (char.IsControl(c))
            {
                return "control character";
            }

            if (c is '\\')
            {
                return "backslash";
            }

            if (c is ':')
            {
                // Drive letters and URL schemes.
                return "colon";
            }
        }

        if (path[0] == '/' || path[0] == '~' || Path.IsPathRooted(path))
        {
            return "absolute path";
        }

        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0)
            {
                return "empty path part";
            }

            if (part == "." || part == "..")
            {
                return "relative path part";
            }

            if (part.Trim().Length != part.Length || part.EndsWith('.'))
            {
                // " x", "x " and "x." are the same file as "x" on some systems and not on others.
                return "path part with leading or trailing spaces or dots";
            }
        }

        return null;
    }
}
