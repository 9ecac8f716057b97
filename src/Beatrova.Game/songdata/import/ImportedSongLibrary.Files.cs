using Beatrova.Platform.Audio;
using Beatrova.Platform.Resources;
using Beatrova.Platform.Storage;

namespace Beatrova.Game.SongData.Import;

// Files and folders: which folders hold charts, where an import goes, which audio a chart names,
// and that nothing named in a file leads outside its folder.
public sealed partial class ImportedSongLibrary
{
    private void ImportFolder(string source, IReadOnlyList<string> files, List<ImportLine> lines)
    {
        if (IsInside(Folder, source))
        {
            // Already in the songs folder: read it where it is.
            var here = ReadFolder(source, files, decodeAudio: true, lines);
            Replace(s => s.Folder == source, here);
            return;
        }

        var found = ReadFolder(source, files, decodeAudio: true, lines);
        if (found.Count == 0)
        {
            return;
        }

        var target = TargetFolder(source, found[0].Title);
        Directory.CreateDirectory(target);
        var copied = new Dictionary<string, string>(StringComparer.Ordinal);
        string CopyIn(string path)
        {
            if (!copied.TryGetValue(path, out var to))
            {
                to = Path.Combine(target, Path.GetFileName(path));
                var bytes = RegularFile.ReadAllBytes(path, ChartFiles.IsChartFile(path) ? ImportLimits.MaxChartFileBytes : ImportLimits.MaxAudioFileBytes);
                AtomicFile.Write(to, bytes, flushToDisk: false);
                copied[path] = to;
            }

            return to;
        }

        var songs = new List<ImportedSong>(found.Count);
        foreach (var song in found)
        {
            var charts = song.Charts.Select(c => c with { ChartPath = CopyIn(c.ChartPath), AudioPath = CopyIn(c.AudioPath) }).ToList();
            songs.Add(song with { Folder = target, Charts = charts });
        }

        Replace(s => s.Folder == target, songs);
    }

    /// <summary>Where a folder's songs go: a folder named after the song, or after it with a number when that name holds other songs.</summary>
    private string TargetFolder(string source, string title)
    {
        var name = SafeName(title);
        for (var n = 1; ; n++)
        {
            var candidate = Path.Combine(Folder, n == 1 ? name : $"{name} ({n})");
            if (!Directory.Exists(candidate) || SameCharts(source, candidate))
            {
                return candidate;
            }
        }
    }

    private static bool SameCharts(string source, string target)
    {
        foreach (var file in ChartFilesIn(source))
        {
            var there = Path.Combine(target, Path.GetFileName(file));
            if (File.Exists(there))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A folder name from a title: no separators, no leading dots, not endless.</summary>
    public static string SafeName(string title)
    {
        var chars = title.Select(c => char.IsLetterOrDigit(c) || c is ' ' or '-' or '_' or '(' or ')' or '&' or '!' or ',' or '\'' ? c : '_').ToArray();
        var name = new string(chars).Trim().TrimStart('.', '_');
        if (name.Length > 60)
        {
            name = name[..60].Trim();
        }

        return name.Length == 0 ? "Song" : name;
    }

    private static string? CheckLooksLikeAudio(string path)
    {
        try
        {
            var head = RegularFile.ReadStart(path, 16);
            return AudioFiles.KindOf(head) is null ? $"its audio {Path.GetFileName(path)} is not Ogg Vorbis, MP3 or WAV audio" : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"its audio {Path.GetFileName(path)} cannot be read ({ex.Message})";
        }
    }

    /// <summary>
    /// The audio file a chart names, inside the chart's folder; null with the reason when it is
    /// missing, not a plain file, or its path (or a link) leads out of the folder. A name written
    /// in another letter case than the file's is found all the same.
    /// </summary>
    public static string? ResolveAudio(string dir, string name, out string? reason)
    {
        reason = null;
        var folder = Path.GetFullPath(dir);
        if (name.Length == 0)
        {
            var audio = Directory.EnumerateFiles(folder).Where(AudioFiles.IsAudioFile).Take(2).ToList();
            if (audio.Count == 1)
            {
                return audio[0];
            }

            reason = "the chart names no audio file";
            return null;
        }

        var clean = StepChartReader.Clean(name);
        var relative = name.Replace('\\', '/');
        if (Path.IsPathRooted(relative) || relative.Contains('\0', StringComparison.Ordinal))
        {
            reason = $"its audio path '{clean}' leads out of the song's folder";
            return null;
        }

        var full = Path.GetFullPath(Path.Combine(folder, relative));
        if (!IsInside(folder, full))
        {
            reason = $"its audio path '{clean}' leads out of the song's folder";
            return null;
        }

        if (!File.Exists(full) && Directory.Exists(Path.GetDirectoryName(full)))
        {
            full = Directory.EnumerateFiles(Path.GetDirectoryName(full)!).FirstOrDefault(f => string.Equals(Path.GetFileName(f), Path.GetFileName(full), StringComparison.OrdinalIgnoreCase)) ?? full;
        }

        if (!File.Exists(full))
        {
            reason = $"its audio file '{clean}' is not in the song's folder";
            return null;
        }

        if (new FileInfo(full).ResolveLinkTarget(returnFinalTarget: true) is { } target && !IsInside(folder, Path.GetFullPath(target.FullName)))
        {
            reason = $"its audio '{clean}' is a link that leads out of the song's folder";
            return null;
        }

        if (!RegularFile.IsRegular(full))
        {
            reason = $"its audio '{clean}' is not a plain file";
            return null;
        }

        return full;
    }

    private static bool IsInside(string folder, string path)
    {
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(path);
        return full.StartsWith(root, StringComparison.Ordinal) || Path.TrimEndingDirectorySeparator(full) == root[..^1];
    }

    /// <summary>Folders at most <see cref="ImportLimits.MaxFolderDepth"/> levels down that hold chart files, in name order.</summary>
    private static List<string> ChartFolders(string root, List<ImportLine> lines)
    {
        var found = new List<string>();
        var seen = 0;
        void Walk(string dir, int depth)
        {
            if (ChartFilesIn(dir).Count > 0)
            {
                found.Add(dir);
            }

            if (depth >= ImportLimits.MaxFolderDepth)
            {
                return;
            }

            foreach (var sub in Directory.EnumerateDirectories(dir).Order(StringComparer.Ordinal))
            {
                // Links to folders are not followed: one could lead anywhere, or round in a circle.
                if (new DirectoryInfo(sub).LinkTarget is not null || Path.GetFileName(sub).StartsWith('.'))
                {
                    continue;
                }

                if (++seen > ImportLimits.MaxFilesPerImport)
                {
                    lines.Add(new ImportLine(root, "", 0, $"more than {ImportLimits.MaxFilesPerImport} folders; the rest were not looked at"));
                    return;
                }

                Walk(sub, depth + 1);
            }
        }

        Walk(root, 0);
        return found;
    }

    private static List<string> ChartFilesIn(string dir) =>
        [.. Directory.EnumerateFiles(dir).Where(ChartFiles.IsChartFile).Order(StringComparer.Ordinal).Take(ImportLimits.MaxFilesPerImport)];

    private static string ExpandHome(string path) =>
        path == "~" || path.StartsWith("~/", StringComparison.Ordinal)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), path.Length > 2 ? path[2..] : "")
            : path;
}
