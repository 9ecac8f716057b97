using Beatrova.Game.Ads;
using Beatrova.Game.Core;
using Beatrova.Game.Progress;
using Beatrova.Game.Runtime;
using Beatrova.Game.SongData;
using Beatrova.Game.SongPlay;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Log;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Ui;

namespace Beatrova.Game.Screens;

/// <summary>
/// A song card of the free-play list: title, week, the opponent's animated portrait, the stars,
/// and Play (unlocked) or Unlock, which plays a rewarded video.
/// </summary>
public sealed class UISong : Behaviour
{
    /// <summary>Everything visible of the card; off while the card is outside the visible band.</summary>
    public GameObject? m_Content;

    public GameObject? m_ImageLock;

    public SkeletonView? m_CharacterSpine;

    /// <summary>Shown when the song is locked and may not be unlocked.</summary>
    public GameObject? m_PanelUnlockRequire;

    public Text? m_TextSongName;

    public Text? m_TextArena;

    public Button? m_ButtonUnlock;

    public Button? m_ButtonPlay;

    public UIStar? m_UIStar;

    public int m_SongID;

    public string m_SongName = "";

    public string m_BossName = "";

    /// <summary>The portrait animation played in the pre-start panel; configured per card.</summary>
    public string m_BossAnimation = "";

    public bool IsGoodToUnlockSong;

    public bool IsUnlocked;

    public int m_Cost;

    /// <summary>What Play does; set by the panel.</summary>
    public Action<string, UISong>? m_OnPlayCallback;

    /// <summary>The card's price, shown beside Unlock; set in the layout.</summary>
    public Text? m_TextCost;

    /// <summary>Holds the price; shown while Unlock is.</summary>
    public GameObject? m_CostGroup;

    /// <summary>The player's best won accuracy per difficulty ("BEST  EASY 96.42%  NORMAL 81.00%"); empty before a win.</summary>
    public Text? m_TextBest;

    /// <summary>A strip in the week's colour; set in the layout.</summary>
    public Image? m_ImageWeekColor;

    /// <summary>Watches the song's latest replay; shown while it has one. Set in the layout.</summary>
    public Button? m_ButtonReplay;

    /// <summary>The song's latest replay, 0 when it has none; set by the panel.</summary>
    public int m_ReplayId;

    /// <summary>What Watch replay does with <see cref="m_ReplayId"/>; set by the panel.</summary>
    public Action<int>? m_OnReplayCallback;

    private bool m_IsListening;

    protected override void Awake()
    {
        EventManager.StartListening(EventName.UpdateCost, UpdateCost);
        m_IsListening = EventManager.Instance is not null;
        SongGenerate.AddClick(m_ButtonPlay, OnPlay);
        SongGenerate.AddClick(m_ButtonUnlock, OnWatchToUnlock);
        SongGenerate.AddClick(m_ButtonReplay, OnWatchReplay);
    }

    /// <summary>Watch replay: the song's latest replay.</summary>
    public void OnWatchReplay()
    {
        if (m_ReplayId > 0)
        {
            m_OnReplayCallback?.Invoke(m_ReplayId);
        }
    }

    /// <summary>The song's latest replay (0: none); Watch replay shows while it has one and it is unlocked.</summary>
    public void SetReplay(int replayId)
    {
        m_ReplayId = replayId;
        ScreenParts.SetActive(m_ButtonReplay, IsUnlocked && replayId > 0);
    }

    protected override void OnDestroy()
    {
        // The bus outlives the cards; it must not call a destroyed one.
        if (m_IsListening)
        {
            EventManager.StopListening(EventName.UpdateCost, UpdateCost);
        }
    }

    public void Setup(string songName)
    {
        var row = ReadData.HasInstance ? ReadData.Instance.GetSongConfig(songName) : null;
        m_SongID = row?.songID ?? 0;
        m_BossName = row?.bossName ?? "";
        m_SongName = songName;
        if (m_TextSongName.IsAlive())
        {
            m_TextSongName.Value = songName;
        }

        var weekID = row?.weekID ?? 0;
        if (m_TextArena.IsAlive())
        {
            m_TextArena.GameObject.SetActive(weekID != 0);
            m_TextArena.Value = "WEEK " + weekID;
            if (ReadData.HasInstance && weekID >= 0 && weekID < ReadData.Instance.m_WeekColors.Count)
            {
                m_TextArena.Color = ReadData.Instance.GetWeekColor(weekID);
            }
        }

        if (m_ImageWeekColor.IsAlive() && ReadData.HasInstance && weekID >= 0 && weekID < ReadData.Instance.m_WeekColors.Count)
        {
            m_ImageWeekColor.Color = ReadData.Instance.GetWeekColor(weekID);
        }

        UpdateUI();
        m_UIStar?.SetStar(PlayerData.HasInstance ? PlayerData.Instance.GetLevelStar(m_SongID) : 0);
        ScreenParts.SetText(m_TextBest, PlayerData.HasInstance ? BestText(PlayerData.Instance.m_Scores, songName) : "");

        if (m_CharacterSpine.IsAlive())
        {
            m_CharacterSpine.Clear();
            m_CharacterSpine.SkeletonData = PrefabManager.HasInstance ? PrefabManager.Instance.GetBossSkeletonData(WeekTable.PortraitKey(m_SongName, m_BossName)) as SkeletonData : null;
            m_CharacterSpine.Initialize(overwrite: true);
        }
    }

    /// <summary>The card's line of bests: each difficulty won, with its best accuracy; empty when none was won.</summary>
    public static string BestText(ScoreBook scores, string songName)
    {
        ArgumentNullException.ThrowIfNull(scores);
        var text = new System.Text.StringBuilder();
        foreach (var mode in (ReadOnlySpan<SongMode>)[SongMode.NORMAL, SongMode.HARD, SongMode.CRAZY])
        {
            if (scores.BestAccuracy(songName, mode) is { } best)
            {
                text.Append(text.Length == 0 ? "BEST  " : "   ").Append(PanelWin.GetModeName(mode)).Append(' ').Append(ResultBreakdown.AccuracyText(best));
            }
        }

        return text.ToString();
    }

    public void UpdateUI()
    {
        var player = PlayerData.HasInstance ? PlayerData.Instance : null;
        m_Cost = player?.GetUnlockCost(m_SongID) ?? 0;
        IsGoodToUnlockSong = player?.IsGoodToUnlockSong(m_SongID) ?? false;
        IsUnlocked = player?.IsUnlockSong(m_SongName) ?? false;
        ScreenParts.SetActive(m_ImageLock, !IsUnlocked);
        ScreenParts.SetActive(m_ButtonUnlock, !IsUnlocked);
        if (m_TextCost.IsAlive())
        {
            m_TextCost.Value = UICoin.CoinText(m_Cost);
        }

        UpdateCost();
    }

    /// <summary>Re-applies what shows from the stored flags; also run on every "UpdateCost".</summary>
    public void UpdateCost()
    {
        if (IsDestroyed)
        {
            return;
        }

        ScreenParts.SetActive(m_ButtonReplay, IsUnlocked && m_ReplayId > 0);
        if (IsUnlocked)
        {
            ScreenParts.SetActive(m_PanelUnlockRequire, false);
            ScreenParts.SetActive(m_ButtonPlay, true);
            ScreenParts.SetActive(m_ButtonUnlock, false);
            ScreenParts.SetActive(m_CostGroup, false);
            ScreenParts.SetActive(m_UIStar, true);
        }
        else if (IsGoodToUnlockSong)
        {
            ScreenParts.SetActive(m_UIStar, false);
            ScreenParts.SetActive(m_ButtonPlay, false);
            ScreenParts.SetActive(m_PanelUnlockRequire, false);
            ScreenParts.SetActive(m_ButtonUnlock, true);
            ScreenParts.SetActive(m_CostGroup, true);
        }
        else
        {
            ScreenParts.SetActive(m_UIStar, false);
            ScreenParts.SetActive(m_ButtonPlay, false);
            ScreenParts.SetActive(m_ButtonUnlock, false);
            ScreenParts.SetActive(m_CostGroup, false);
            ScreenParts.SetActive(m_PanelUnlockRequire, true);
        }
    }

    /// <summary>Plays a rewarded video that unlocks the song; without a loaded video the player is told so.</summary>
    public void OnWatchToUnlock()
    {
        var pacing = RewardAdsManager.Instance;
        var hasVideo = pacing.IsRewardAdsLoaded();
        pacing.ShowRewardAds(WatchVideoRewardType.UNLOCK_SONG, Unlock, null);
        if (!hasVideo)
        {
            PopupToast.Show("No video is ready yet. Try again in a moment.");
        }
    }

    /// <summary>The video was watched: the price is taken (the balance may go below zero) and the song opens.</summary>
    public void Unlock()
    {
        if (!PlayerData.HasInstance)
        {
            return;
        }

        Debug.Log("Unlocked " + m_SongName + " for " + m_Cost + " coins");
        var wasSelected = m_ButtonUnlock.IsAlive() && EventSystem.Current?.CurrentSelected == m_ButtonUnlock.GameObject;
        PlayerData.Instance.UnlockSongFor(m_SongName, m_Cost);
        UpdateUI();

        // The keyboard's place moves from the Unlock that went away to the Play that took its place.
        if (wasSelected)
        {
            ScreenFocus.Select(m_ButtonPlay);
        }

        EventManager.TriggerEvent(EventName.UpdateCost);
        PopupToast.Show(m_SongName + " is unlocked!");
    }

    public void OnPlay() => m_OnPlayCallback?.Invoke(m_SongName, this);

    public void ActiveContent(bool isActive) => ScreenParts.SetActive(m_Content, isActive);
}
