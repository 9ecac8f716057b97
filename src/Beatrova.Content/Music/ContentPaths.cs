namespace Beatrova.Content.Music;

/// <summary>Where the content folder and its parts lie.</summary>
public static class ContentPaths
{
    public const string SongsFolderName = "songs";

    /// <summary>
    /// The nearest folder named "content" holding a songs folder, looking upward from
    /// <paramref name="start"/> (the application folder by default); null when there is none.
    /// </summary>
    public static string? FindContentRoot(string? start = null)
    {
        for (var dir = new DirectoryInfo(start ?? AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, SongsFolderName)))
            {
                return candidate;
            }
        }

        return null;
    }

    public static string SongsFolder(string contentRoot) => Path.Combine(contentRoot, SongsFolderName);
}
