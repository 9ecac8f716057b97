using Beatrova.Game.SongData;

namespace Beatrova.Content.Music;

/// <summary>
/// The songs' configuration texts (content/configs/&lt;song&gt;.json), the catalogue rows the game
/// reads at start-up. They are made from the week table, the one place that gives a song its
/// id, week and opponent; the content tool writes them beside the charts and checks them.
/// </summary>
public static class SongConfigFiles
{
    /// <summary>Path of a song's text below the content folder: configs/&lt;song&gt;.json.</summary>
    public static string RelativePath(string song) => Path.Combine(ReadData.SongConfigFolder.TrimEnd('/'), song + ".json");

    /// <summary>The catalogue row of a song of the week table; null for a name the table lacks.</summary>
    public static SongConfig? Row(string song)
    {
        var id = WeekTable.SongNames.IndexOf(song);
        if (id < 0)
        {
            return null;
        }

        var week = WeekTable.Weeks.First(w => w.Songs.Contains(song));
        return new SongConfig { songID = id, weekID = week.Id, songName = song, bossName = week.Characters[week.Songs.IndexOf(song)] };
    }

    /// <summary>The text of a song's configuration file, as committed.</summary>
    public static string Text(string song) =>
        (Row(song) ?? throw new KeyNotFoundException($"'{song}' is not a song of the week table.")).ToJsonString() + "\n";

    /// <summary>
    /// What keeps the content folder from matching the week table, one line each: a song of the
    /// table without a description, a description the table does not name, a configuration text
    /// that is missing, stale, or names a song the table lacks.
    /// </summary>
    public static List<string> Problems(string contentRoot, SongLibrary library)
    {
        var problems = new List<string>();
        foreach (var song in WeekTable.SongNames)
        {
            if (!library.TryGet(song, out _))
            {
                problems.Add($"missing: {Path.Combine(ContentPaths.SongsFolderName, song + ".json")} (the week table names {song})");
            }

            var path = Path.Combine(contentRoot, RelativePath(song));
            if (!File.Exists(path) || File.ReadAllText(path) != Text(song))
            {
                problems.Add($"stale: {path}");
            }
        }

        foreach (var song in library.Names)
        {
            if (Row(song) is null)
            {
                problems.Add($"not in the week table: {Path.Combine(ContentPaths.SongsFolderName, song + ".json")}");
            }
        }

        var folder = Path.Combine(contentRoot, ReadData.SongConfigFolder);
        if (Directory.Exists(folder))
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal))
            {
                if (Row(Path.GetFileNameWithoutExtension(file)) is null)
                {
                    problems.Add($"not in the week table: {file}");
                }
            }
        }

        return problems;
    }

    /// <summary>Writes every song's configuration text; answers the paths written.</summary>
    public static List<string> WriteAll(string contentRoot)
    {
        var written = new List<string>();
        foreach (var song in WeekTable.SongNames)
        {
            var path = Path.Combine(contentRoot, RelativePath(song));
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, Text(song));
            written.Add(path);
        }

        return written;
    }
}
