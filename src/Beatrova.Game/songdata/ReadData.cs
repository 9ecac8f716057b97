using System.Text.Json;
using Beatrova.Game.Core;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Log;
using Beatrova.Platform.Resources;
using Beatrova.Platform.Scene;

namespace Beatrova.Game.SongData;

/// <summary>
/// The song data service: the week table, the song catalogue derived from it, a colour per week
/// and the chart cache. The first one created stays for the whole run; later ones destroy themselves.
/// </summary>
public sealed class ReadData : Behaviour
{
    /// <summary>Folder of the song configuration texts in the resource store.</summary>
    public const string SongConfigFolder = "configs/";

    /// <summary>The longest chart text read, in characters; a real chart is a few hundred kilobytes at most.</summary>
    public const int MaxChartLength = 4 * 1024 * 1024;

    private static ReadData? m_Instance;

    /// <summary>One JSON song configuration per entry; set in the scene.</summary>
    public List<TextAsset> m_TextDataSongConfigs = new();

    /// <summary>One colour per week, indexed by week id; set in the scene.</summary>
    public List<Color> m_WeekColors = new();

    /// <summary>The chart cache, in the order the charts were read.</summary>
    public List<Song> m_Songs = new();

    private readonly Lock m_ChartGate = new();

    /// <summary>After start-up, exactly one row per song of the week table, in table order.</summary>
    public List<SongConfig> m_SongConfigs = new();

    public StoryMenuState m_StoryMenuState = new();

    /// <summary>The catalogue was built; false when start-up failed (the error line says why).</summary>
    public bool IsInitData;

    static ReadData() => Engine.RegisterStaticReset(() => m_Instance = null);

    /// <summary>The live service; it sits in the main scene, so asking without one is a set-up error.</summary>
    public static ReadData Instance =>
        ProcessInstance.Live(m_Instance) ?? throw new InvalidOperationException("There is no song data service (ReadData) in the scene.");

    public static bool HasInstance => m_Instance.IsAlive();

    /// <summary>
    /// The shipped song configuration texts, one per song of the week table, from
    /// "configs/" + song name. A missing text is left out, so start-up names that song.
    /// </summary>
    public static List<TextAsset> LoadSongConfigTexts(IResourceStore resources)
    {
        var texts = new List<TextAsset>(WeekTable.SongNames.Length);
        foreach (var songName in WeekTable.SongNames)
        {
            if (resources.Load<TextAsset>(SongConfigFolder + songName) is { } text)
            {
                texts.Add(text);
            }
        }

        return texts;
    }

    protected override void Awake()
    {
        if (!ProcessInstance.ClaimFirst(ref m_Instance, this))
        {
            return;
        }

        try
        {
            LoadSongConfigs();
            m_StoryMenuState.Init();
            BuildCatalogue();
            IsInitData = true;
            Debug.Log("Init Data success");
        }
        catch (SongCatalogueException ex)
        {
            // No half-built catalogue: lookups then find nothing rather than wrong rows.
            m_SongConfigs.Clear();
            Debug.LogError("Init Data failed: " + ex.Message);
        }
    }

    /// <summary>Adds a row for every configuration text, in list order; on a bad text adds none.</summary>
    /// <exception cref="SongCatalogueException">A text is missing or does not parse; the message names it.</exception>
    public void LoadSongConfigs()
    {
        var rows = new List<SongConfig>(m_TextDataSongConfigs.Count);
        for (var i = 0; i < m_TextDataSongConfigs.Count; i++)
        {
            var text = m_TextDataSongConfigs[i];
            if (text is null)
            {
                throw new SongCatalogueException($"song configuration entry {i} is empty");
            }

            try
            {
                rows.Add(SongConfig.FromJsonString(text.Text));
            }
            catch (JsonException ex)
            {
                throw new SongCatalogueException($"the song configuration of '{text.Name}' does not parse: {ex.Message}", ex);
            }
        }

        m_SongConfigs.AddRange(rows);
    }

    /// <summary>Numbers every song of the table by its position and binds it to its week and opponent.</summary>
    private void BuildCatalogue()
    {
        var catalogue = new List<SongConfig>(m_SongConfigs.Count);
        var n = 0;
        foreach (var week in m_StoryMenuState.weekDatas)
        {
            for (var j = 0; j < week.songNames.Count; j++)
            {
                var songName = week.songNames[j];
                var row = GetSongConfig(songName)
                    ?? throw new SongCatalogueException($"song '{songName}' of {week.weekName} has no song configuration");
                if (j >= week.characters.Count)
                {
                    throw new SongCatalogueException($"song '{songName}' of {week.weekName} has no opponent");
                }

                row.songID = n + j;
                row.weekID = week.id;
                row.bossName = week.characters[j];
                catalogue.Add(row);
            }

            n += week.SongCount;
        }

        m_SongConfigs = catalogue;
    }

    /// <summary>The first row with this catalogue id, or null.</summary>
    public SongConfig? GetSongConfig(int songID)
    {
        foreach (var row in m_SongConfigs)
        {
            if (row.songID == songID)
            {
                return row;
            }
        }

        return null;
    }

    /// <summary>The first row with this song name, letter case ignored, or null.</summary>
    public SongConfig? GetSongConfig(string? songName)
    {
        if (songName is null)
        {
            return null;
        }

        foreach (var row in m_SongConfigs)
        {
            if (string.Equals(row.songName, songName, StringComparison.OrdinalIgnoreCase))
            {
                return row;
            }
        }

        return null;
    }

    /// <exception cref="ArgumentOutOfRangeException">The scene gave no colour for this week.</exception>
    public Color GetWeekColor(int weekID) => m_WeekColors[weekID];

    /// <summary>A new list of the table's weeks in id order; the weeks themselves are shared.</summary>
    public List<WeekData> GetStoryWeekDatas() => new(m_StoryMenuState.weekDatas);

    /// <summary>The catalogue's song names, in catalogue order.</summary>
    public List<string> GetSongList()
    {
        var names = new List<string>(m_SongConfigs.Count);
        foreach (var row in m_SongConfigs)
        {
            names.Add(row.songName);
        }

        return names;
    }

    /// <summary>
    /// The chart of that song and difficulty, from the cache or read now from
    /// "Data/" + name + "/" + name + "-easy" (NORMAL), "" (HARD) or "-hard" (CRAZY).
    /// </summary>
    /// <exception cref="ChartReadException">The chart cannot be read; nothing is cached.</exception>
    public Song GetSongFromData(string songName, SongMode songMode)
    {
        Debug.Log("Song Name " + songName);
        return ReadChart(songName, songMode);
    }

    /// <summary>
    /// <see cref="GetSongFromData"/> without its log line: the song loader reads a chart ahead of a
    /// start on a worker with it. Charts are read and cached one at a time, from any thread.
    /// </summary>
    /// <exception cref="ChartReadException">The chart cannot be read; nothing is cached.</exception>
    public Song ReadChart(string songName, SongMode songMode)
    {
        lock (m_ChartGate)
        {
            if (GetSong(songName, songMode) is { } cached)
            {
                return cached;
            }

            var path = GetChartPath(songName, songMode);
            var song = ChartReader.Read(path, Engine.Current.Resources.Load<TextAsset>(path), songMode);
            song.Init();
            m_Songs.Add(song);
            return song;
        }
    }

    /// <summary>The first cached chart whose own song name is exactly <paramref name="name"/>, for that difficulty.</summary>
    public Song? GetSong(string name, SongMode songMode)
    {
        foreach (var song in m_Songs)
        {
            if (string.Equals(song.songName, name, StringComparison.Ordinal) && song.songMode == songMode)
            {
                return song;
            }
        }

        return null;
    }

    public static string GetChartPath(string songName, SongMode songMode)
    {
        var suffix = songMode switch
        {
            SongMode.NORMAL => "-easy",
            SongMode.CRAZY => "-hard",
            _ => "",
        };
        return "Data/" + songName + "/" + songName + suffix;
    }
}
