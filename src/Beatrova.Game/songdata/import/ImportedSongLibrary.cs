using System.Security.Cryptography;
using Beatrova.Game.Core;
using Beatrova.Platform.Audio;
using Beatrova.Platform.Log;
using Beatrova.Platform.Resources;
using Beatrova.Platform.Storage;

namespace Beatrova.Game.SongData.Import;

/// <summary>
/// The player's own songs: the "songs" folder in the data folder, one sub-folder per song
/// holding its chart files and audio. Everything in it is read at start; an import copies a
/// chart file or a folder of them (with the audio they name) into it. Audio is decoded once into
/// the audio cache. Nothing read from these files is trusted: a chart, an audio path or an
/// audio file that is not what it should be is refused with its reason in one line.
/// </summary>
public sealed partial class ImportedSongLibrary
{
    /// <summary>The folder's name in the data folder.</summary>
    public const string FolderName = "songs";

    /// <summary>What the lists call these songs, and the first part of their "--song" name.</summary>
    public const string ListName = "Your songs";

    /// <summary>Recent import paths, newest first, in the songs folder.</summary>
    public const string RecentFileName = ".recent";

    public const int MaxRecent = 8;

    /// <summary>The catalogue id of an imported song: none, so no star, unlock or level of the week table is touched.</summary>
    public const int NoSongID = -1;

    /// <summary>The singer who stands in as the opponent of an imported song (and sings nothing), on his own neutral rehearsal stage.</summary>
    public const string StandInKey = WeekTable.TutorialOpponentKey;

    private readonly Lock m_Gate = new();
    private readonly string? m_AudioCache;
    private readonly DebugLog? m_Log;
    private readonly Dictionary<(string Key, SongMode Mode), Song> m_Charts = new();
    private List<ImportedSong> m_Songs = new();
    private (string Key, AudioClip Clip)? m_LastAudio;
    private Task? m_Scanning;

    public ImportedSongLibrary(string folder, string? audioCacheFolder, DebugLog? log = null)
    {
        Folder = Path.GetFullPath(folder);
        m_AudioCache = audioCacheFolder;
        m_Log = log;
    }

    /// <summary>The songs folder.</summary>
    public string Folder { get; }

    /// <summary>The songs, by title; a new list after every scan or import.</summary>
    public IReadOnlyList<ImportedSong> Songs
    {
        get
        {
            lock (m_Gate)
            {
                return m_Songs;
            }
        }
    }

    /// <summary>Grows with every change of <see cref="Songs"/>, so a list knows when to set itself up again.</summary>
    public int Version { get; private set; }

    /// <summary>The songs folder of a data folder.</summary>
    public static string FolderIn(string dataFolder) => Path.Combine(dataFolder, FolderName);

    /// <summary>Starts <see cref="Scan"/> on a worker; <see cref="WaitScanned"/> waits for it.</summary>
    public void ScanInBackground() => m_Scanning = Task.Run(Scan);

    /// <summary>Waits for a scan started in the background (at most a few seconds: a stuck disk must not hold the game).</summary>
    public void WaitScanned()
    {
        if (m_Scanning is { } scan)
        {
            try
            {
                scan.Wait(TimeSpan.FromSeconds(10));
            }
            catch (AggregateException ex)
            {
                m_Log?.Error($"{ListName}: the songs folder could not be read ({ex.InnerException?.Message}).");
            }
        }
    }

    /// <summary>Reads every song in the folder (made when missing); one line per chart found.</summary>
    public IReadOnlyList<ImportLine> Scan()
    {
        var lines = new List<ImportLine>();
        var songs = new List<ImportedSong>();
        try
        {
            Directory.CreateDirectory(Folder);
            foreach (var dir in ChartFolders(Folder, lines))
            {
                songs.AddRange(ReadFolder(dir, ChartFilesIn(dir), decodeAudio: false, lines));
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            lines.Add(new ImportLine(Folder, "", 0, "the folder cannot be read (" + ex.Message + ")"));
        }

        Replace(_ => true, songs);
        foreach (var line in lines)
        {
            if (!line.IsImported)
            {
                m_Log?.Error(ListName + ": " + LogText.Outside(line.ToString()));
            }
        }

        return lines;
    }

    /// <summary>
    /// Imports a chart file, or every chart file in a folder and the folders below it (a pack),
    /// with the audio they name, into the songs folder; one line per chart found.
    /// </summary>
    public IReadOnlyList<ImportLine> Import(string path)
    {
        var lines = new List<ImportLine>();
        var full = ExpandHome(path.Trim().Trim('"', '\''));
        try
        {
            full = Path.GetFullPath(full);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            lines.Add(new ImportLine(StepChartReader.Clean(path), "", 0, "not a path"));
            return lines;
        }

        try
        {
            if (Directory.Exists(full))
            {
                foreach (var dir in ChartFolders(full, lines))
                {
                    ImportFolder(dir, ChartFilesIn(dir), lines);
                }

                if (lines.Count == 0)
                {
                    lines.Add(new ImportLine(full, "", 0, "no chart files (.sm, .ssc, .osu, .qua) in this folder"));
                }
            }
            else if (File.Exists(full))
            {
                if (!ChartFiles.IsChartFile(full))
                {
                    lines.Add(new ImportLine(Path.GetFileName(full), "", 0, "not a chart file (.sm, .ssc, .osu or .qua)"));
                }
                else
                {
                    ImportFolder(Path.GetDirectoryName(full)!, [full], lines);
                }
            }
            else
            {
                lines.Add(new ImportLine(full, "", 0, "there is no such file or folder"));
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            lines.Add(new ImportLine(full, "", 0, "cannot be read (" + ex.Message + ")"));
        }

        if (lines.Exists(l => l.IsImported))
        {
            Remember(full);
        }

        return lines;
    }

    /// <summary>The recent import paths, newest first.</summary>
    public IReadOnlyList<string> RecentPaths()
    {
        try
        {
            var text = RegularFile.ReadAllText(Path.Combine(Folder, RecentFileName), 64 * 1024);
            return [.. text.Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0).Take(MaxRecent)];
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    /// <summary>The song and chart named "title/difficulty" (letter case ignored), or null.</summary>
    public (ImportedSong Song, ImportedSongChart Chart)? Find(string title, string difficulty)
    {
        foreach (var song in Songs)
        {
            if (string.Equals(song.Title, title, StringComparison.OrdinalIgnoreCase) && song.Chart(difficulty) is { } chart)
            {
                return (song, chart);
            }
        }

        return null;
    }

    /// <summary>The chart as a song to play at <paramref name="mode"/> (which sets the travel time): every note the player's.</summary>
    public Song SongFor(ImportedSongChart chart, SongMode mode)
    {
        lock (m_Gate)
        {
            if (m_Charts.TryGetValue((chart.ScoreKey, mode), out var cached))
            {
                return cached;
            }

            var song = new Song
            {
                songName = chart.Chart.Title,
                fileName = chart.Chart.FileName,
                songMode = mode,
                notes = [Section(chart.Chart)],
                needsVoices = false,
                m_Import = chart,
            };
            song.Init();
            m_Charts[(chart.ScoreKey, mode)] = song;
            return song;
        }
    }

    /// <summary>The chart's audio, decoded once into the audio cache and read from there afterwards.</summary>
    /// <exception cref="ChartRefusedException">The audio file is missing, too large, or not audio that plays.</exception>
    public AudioClip LoadAudio(ImportedSongChart chart)
    {
        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAllBytes(chart.AudioPath, ImportLimits.MaxAudioFileBytes);
        }
        catch (FileTooLargeException)
        {
            throw new ChartRefusedException($"its audio {Path.GetFileName(chart.AudioPath)} is larger than {ImportLimits.MaxAudioFileBytes / (1024 * 1024)} MB");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ChartRefusedException($"its audio {Path.GetFileName(chart.AudioPath)} cannot be read ({ex.Message})", ex);
        }

        var key = "import-" + Convert.ToHexStringLower(SHA256.HashData(bytes))[..24];
        lock (m_Gate)
        {
            if (m_LastAudio is { } last && last.Key == key)
            {
                return last.Clip;
            }
        }

        var cached = m_AudioCache is null ? null : Path.Combine(m_AudioCache, key + ".wav");
        AudioClip? clip = null;
        if (cached is not null && File.Exists(cached))
        {
            try
            {
                clip = WavDecoder.Decode(Path.GetFileName(chart.AudioPath), RegularFile.ReadAllBytes(cached, ImportLimits.MaxAudioFileBytes * 4));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                // A damaged cache entry is decoded again.
                clip = null;
            }
        }

        if (clip is null)
        {
            try
            {
                clip = AudioFiles.Decode(Path.GetFileName(chart.AudioPath), bytes);
            }
            catch (InvalidDataException ex)
            {
                throw new ChartRefusedException($"its audio {Path.GetFileName(chart.AudioPath)} is {ex.Message.TrimEnd('.')}", ex);
            }

            if (clip.LengthAsDouble < 1)
            {
                throw new ChartRefusedException($"its audio {Path.GetFileName(chart.AudioPath)} lasts less than a second");
            }

            // A WAV file reads as fast as its cached copy would.
            if (AudioFiles.KindOf(bytes) != "wav")
            {
                Store(cached, clip);
            }
        }

        lock (m_Gate)
        {
            m_LastAudio = (key, clip);
        }

        return clip;
    }

    private void Store(string? cached, AudioClip clip)
    {
        if (cached is null)
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(cached)!);
            AtomicFile.Write(cached, clip.Wav, flushToDisk: false);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The disk only saves time: the song plays from memory.
            m_Log?.Error($"{ListName}: the decoded audio could not be kept in the cache ({ex.Message}); it is decoded again next time.");
        }
    }

    /// <summary>The chart's notes as one player section, as a chart of the game holds them.</summary>
    private static Note Section(ImportedChart chart)
    {
        var section = new Note { mustHitSection = true, lengthInSteps = 16 };
        foreach (var note in chart.Notes)
        {
            section.sectionNotes.Add(new SectionNote { time = note.TimeMs, noteID = note.Lane });
        }

        return section;
    }

    /// <summary>Notes a match of the chart plays: the game's own filter drops notes too close to the one before on their lane.</summary>
    private static int PlayedNotes(ImportedChart chart)
    {
        var section = Section(chart);
        section.Init();
        return section.sectionNotes.Count;
    }

    /// <summary>The songs of one folder's chart files; refused charts get their line.</summary>
    private List<ImportedSong> ReadFolder(string dir, IReadOnlyList<string> files, bool decodeAudio, List<ImportLine> lines)
    {
        var charts = new List<ImportedSongChart>();
        foreach (var file in files)
        {
            var name = Path.GetFileName(file);
            string text;
            try
            {
                text = RegularFile.ReadAllText(file, ImportLimits.MaxChartFileBytes);
            }
            catch (FileTooLargeException)
            {
                lines.Add(new ImportLine(name, "", 0, $"larger than {ImportLimits.MaxChartFileBytes / (1024 * 1024)} MB, larger than any chart"));
                continue;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                lines.Add(new ImportLine(name, "", 0, "cannot be read (" + ex.Message + ")"));
                continue;
            }

            var read = ChartFiles.Read(name, text);
            foreach (var refusal in read.Refused)
            {
                lines.Add(new ImportLine(refusal.Difficulty is null ? name : name, refusal.Difficulty ?? "", 0, refusal.Reason));
            }

            foreach (var chart in read.Charts)
            {
                var audio = ResolveAudio(dir, chart.AudioFile, out var reason);
                var entry = new ImportedSongChart(chart, file, audio ?? "") { NoteCount = PlayedNotes(chart) };
                if (audio is not null)
                {
                    reason = decodeAudio ? CheckDecodes(entry) : CheckLooksLikeAudio(audio);
                }

                lines.Add(new ImportLine(chart.Title, chart.Difficulty, entry.NoteCount, reason));
                if (reason is null)
                {
                    charts.Add(entry);
                }
            }
        }

        return [.. charts.GroupBy(c => (c.Chart.Title, c.AudioPath)).Select(g => new ImportedSong(g.Key.Title, g.First().Chart.Artist, dir, [.. g]))];
    }

    private string? CheckDecodes(ImportedSongChart chart)
    {
        try
        {
            LoadAudio(chart);
            return null;
        }
        catch (ChartRefusedException ex)
        {
            return ex.Message;
        }
    }

    private void Replace(Func<ImportedSong, bool> drop, List<ImportedSong> added)
    {
        lock (m_Gate)
        {
            var songs = m_Songs.Where(s => !drop(s)).ToList();
            songs.AddRange(added);
            songs.Sort((a, b) => string.Compare(a.Title, b.Title, StringComparison.OrdinalIgnoreCase) is var c && c != 0 ? c : string.CompareOrdinal(a.Folder, b.Folder));
            m_Songs = songs;
            Version++;
        }
    }

    private void Remember(string path)
    {
        try
        {
            var recent = RecentPaths().Where(p => p != path).Prepend(path).Take(MaxRecent);
            Directory.CreateDirectory(Folder);
            AtomicFile.Write(Path.Combine(Folder, RecentFileName), System.Text.Encoding.UTF8.GetBytes(string.Join('\n', recent) + "\n"), flushToDisk: false);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            m_Log?.Error($"{ListName}: the recent paths could not be kept ({ex.Message}).");
        }
    }
}
