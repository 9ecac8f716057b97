using System.Text;
using Beatrova.Game.Core;
using Beatrova.Game.Runtime;
using Beatrova.Game.SongData;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Log;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Storage;

namespace Beatrova.Game.Progress;

/// <summary>
/// The player's progress in the preference store: coins, unlocked songs, stars, the first win,
/// the pass level and the rate answer. Every change is stored before the call returns. The
/// latest one created is the instance; it looks songs up in the catalogue, so the song data
/// service must be created first.
/// </summary>
public sealed class PlayerData : Behaviour
{
    /// <summary>Pass level written at every start.</summary>
    private const int StartPassLevel = 21;

    private static PlayerData? m_Instance;

    /// <summary>Unlocked song names in unlock order, as stored.</summary>
    public List<string> m_UnlockedSongs = new();

    /// <summary>Star records by song id.</summary>
    public Dictionary<int, LevelAchievement> m_LevelAchievements = new();

    /// <summary>The selected story week; not stored.</summary>
    public int m_SelectedWeekID = 1;

    /// <summary>The selected difficulty; not stored.</summary>
    public SongMode m_SelectedSongMode = SongMode.NORMAL;

    /// <summary>The rate popup has been shown in this run; not stored.</summary>
    public bool IsShowRate;

    /// <summary>The finished songs and their bests, in the store's table beside the preferences.</summary>
    public ScoreBook m_Scores = null!;

    /// <summary>The finished songs' replays, in the store's table beside the preferences.</summary>
    public ReplayBook m_Replays = null!;

    /// <summary>A story week was started in this run: the story list opens on it again; not stored.</summary>
    public bool IsWeekChosen;

    static PlayerData() => Engine.RegisterStaticReset(() => m_Instance = null);

    public static PlayerData Instance =>
        ProcessInstance.Live(m_Instance) ?? throw new InvalidOperationException("There is no player data store (PlayerData) in the scene.");

    public static bool HasInstance => m_Instance.IsAlive();

    private static IPreferenceStore Store => Engine.Current.Preferences;

    protected override void Awake()
    {
        ProcessInstance.ClaimLatest(ref m_Instance, this);
        if (!ReadData.HasInstance)
        {
            Debug.LogError("PlayerData was created before the song catalogue (ReadData): star records and the first songs cannot be looked up");
        }

        LoadSong();
        LoadLevelAchievement();
        m_Scores = new ScoreBook(Store);
        m_Replays = new ReplayBook(Store);
        SetPassLevel(StartPassLevel);

        // The first week's first two songs are always open.
        UnlockSong(1);
        UnlockSong(2);
    }

    /// <summary>Reads the unlocked list; empty pieces are kept (they match no song).</summary>
    public void LoadSong()
    {
        var stored = Store.GetString(Keys.key_unlocked_song, "tutorial");
        m_UnlockedSongs.AddRange(stored.Split(','));
    }

    /// <summary>Loads the star record of every unlocked song the catalogue knows.</summary>
    public void LoadLevelAchievement()
    {
        foreach (var songName in m_UnlockedSongs)
        {
            if (FindSong(songName) is { } row)
            {
                var record = new LevelAchievement();
                record.LoadData(row.songID);
                m_LevelAchievements[row.songID] = record;
            }
        }
    }

    // ---- coins ---------------------------------------------------------------------------

    public int GetCoin() => Store.GetInt(Keys.key_coin, 0);

    public void SetCoin(int amount)
    {
        Store.SetInt(Keys.key_coin, amount);
        EventManager.TriggerEvent(EventName.UpdateCoin);
    }

    public void AddCoin(int amount) => SetCoin(Saturate((long)GetCoin() + amount));

    /// <summary>Takes coins without a lower bound: the balance may go negative.</summary>
    public void ConsumeCoin(int amount) => SetCoin(Saturate((long)GetCoin() - amount));

    /// <summary>How many coins are missing for <paramref name="amount"/>; 0 or less when the balance suffices.</summary>
    public int GetMissingCoin(int amount) => Saturate((long)amount - GetCoin());

    public bool IsEnoughCoin(int amount) => GetCoin() >= amount;

    // ---- unlocked songs ------------------------------------------------------------------

    /// <summary>Appends the name unless this exact name (letter case counts) is already unlocked, and stores the list.</summary>
    public void UnlockSong(string songName)
    {
        if (songName.Contains(',', StringComparison.Ordinal))
        {
            // It would come back as two names from the stored list.
            Debug.LogError("A song name with a comma cannot be unlocked: " + LogText.Outside(songName));
            return;
        }

        if (m_UnlockedSongs.Contains(songName, StringComparer.Ordinal))
        {
            return;
        }

        m_UnlockedSongs.Add(songName);
        SaveUnlockSong();
    }

    /// <summary>
    /// Takes the price and unlocks the song in one write to the store, so a crash or a full disk
    /// never keeps the one without the other.
    /// </summary>
    public void UnlockSongFor(string songName, int cost) => Store.SetTogether(() =>
    {
        ConsumeCoin(cost);
        UnlockSong(songName);
    });

    /// <summary>Unlocks the catalogue's song of that id; nothing for an unknown id.</summary>
    public void UnlockSong(int songID)
    {
        if (FindSong(songID) is { } row)
        {
            UnlockSong(row.songName);
        }
    }

    /// <summary>Stores the unlocked names joined by "," (an empty list stores "").</summary>
    public void SaveUnlockSong()
    {
        var text = new StringBuilder();
        foreach (var songName in m_UnlockedSongs)
        {
            text.Append(songName).Append(',');
        }

        if (text.Length > 0)
        {
            text.Length--;
        }

        Store.SetString(Keys.key_unlocked_song, text.ToString());
    }

    /// <summary>Whether a name in the list equals <paramref name="songName"/> ignoring letter case.</summary>
    public bool IsUnlockSong(string? songName) => IndexOfUnlocked(songName) >= 0;

    /// <summary>Position of the song in the unlocked list (letter case ignored); 0 when it is not there.</summary>
    public int GetUnlockSongID(string? songName) => Math.Max(IndexOfUnlocked(songName), 0);

    public int GetUnlockCost(int songID) => 2000 + (500 * songID);

    public bool IsGoodToUnlockSong(int songID) => true;

    // ---- stars ---------------------------------------------------------------------------

    public LevelAchievement? GetLevelAchievement(int songID) => m_LevelAchievements.GetValueOrDefault(songID);

    public int GetLevelStar(int songID, SongMode songMode) => GetLevelAchievement(songID)?.GetStarFromMode(songMode) ?? 0;

    /// <summary>Sets and stores the song's star for the difficulty, making its record if it has none.</summary>
    public void SetLevelStar(int songID, int star, SongMode songMode)
    {
        if (!m_LevelAchievements.TryGetValue(songID, out var record))
        {
            record = new LevelAchievement();
            record.Init(songID);
            m_LevelAchievements.Add(songID, record);
        }

        record.SetStarToMode(star, songMode);
        record.SaveData();
    }

    public List<int> GetLevelStars(int songID) => GetLevelAchievement(songID)?.GetStars() ?? [0, 0, 0];

    /// <summary>The number of difficulties won, 0 to 3: the stars a song card shows.</summary>
    public int GetLevelStar(int songID)
    {
        var count = 0;
        foreach (var star in GetLevelStars(songID))
        {
            if (star > 0)
            {
                count++;
            }
        }

        return count;
    }

    // ---- pass level and first match -----------------------------------------------------

    public int GetPassLevel() => Store.GetInt(Keys.key_passed_song, 0);

    public void SetPassLevel(int level) => Store.SetInt(Keys.key_passed_song, level);

    public void LevelUp() => SetPassLevel(GetPassLevel() + 1);

    public bool IsPassLevel(int songID) => songID < GetPassLevel();

    /// <summary>No single-song match has been won yet.</summary>
    public bool IsFirstMatch() => Store.GetInt(Keys.key_first_match_pass, 0) == 0;

    public void SetFirstMatchPass() => Store.SetInt(Keys.key_first_match_pass, 1);

    // ---- selections ----------------------------------------------------------------------

    public int GetSelectedWeek() => m_SelectedWeekID;

    public SongMode GetSongMode() => m_SelectedSongMode;

    public void SetSongMode(SongMode songMode) => m_SelectedSongMode = songMode;

    // ---- rate question -------------------------------------------------------------------

    /// <summary>Stores the answer: 1 rated, 2 declined.</summary>
    public void SetRateGameState(int state) => Store.SetInt(Keys.key_rate, state);

    public int GetRateGameState() => Store.GetInt(Keys.key_rate, 0);

    public void ShowRate() => IsShowRate = true;

    /// <summary>Unanswered and not yet shown in this run.</summary>
    public bool IsGoodToShowRateGame() => GetRateGameState() == 0 && !IsShowRate;

    private int IndexOfUnlocked(string? songName)
    {
        if (songName is null)
        {
            return -1;
        }

        for (var i = 0; i < m_UnlockedSongs.Count; i++)
        {
            if (string.Equals(m_UnlockedSongs[i], songName, StringComparison.OrdinalIgnoreCase))
            {
                return i;
            }
        }

        return -1;
    }

    private static SongConfig? FindSong(string songName) => ReadData.HasInstance ? ReadData.Instance.GetSongConfig(songName) : null;

    private static SongConfig? FindSong(int songID) => ReadData.HasInstance ? ReadData.Instance.GetSongConfig(songID) : null;

    private static int Saturate(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}
