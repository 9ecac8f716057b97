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
/// Free play: a scrolling list of song cards, one per song of the catalogue, and a pre-start
/// panel in which the player picks an earned difficulty and starts the song. A difficulty can
/// be played once the song has at least as many starred difficulties as the difficulty's index.
/// </summary>
public sealed partial class PanelFreePlay : Behaviour, ICancelHandler
{
    /// <summary>The name and order of the free-play list among the screens.</summary>
    public const string ScreenName = "freePlay";

    public const int ScreenOrder = ScreenBands.List;

    /// <summary>The screen name of its pre-start dialog.</summary>
    public const string PreStartScreen = "preStart";

    public const int PreStartScreenOrder = ScreenBands.Dialog;

    /// <summary>The screen name of its add-coin dialog.</summary>
    public const string AddCoinScreen = "addCoin";

    public const int AddCoinScreenOrder = ScreenBands.Dialog + 10;

    /// <summary>What the add-coin panel's video pays.</summary>
    public const int VideoCoins = 500;

    public static readonly string[] ModeNames = ["EASY", "NORMAL", "HARD"];

    /// <summary>The same three travel times, named for an imported chart, whose difficulty is the file's own.</summary>
    public static readonly string[] SpeedNames = ["SLOW", "MEDIUM", "FAST"];

    private static PanelFreePlay? m_Instance;

    /// <summary>The cards, placed in the layout in list order.</summary>
    public List<UISong> m_UISongs = new();

    public GameObject? m_PanelAddCoin;

    /// <summary>Upper limit of the visible band of the list.</summary>
    public Transform? m_Top;

    /// <summary>Lower limit of the visible band of the list.</summary>
    public Transform? m_Bottom;

    public Button? m_ButtonBack;

    /// <summary>Difficulty label of the pre-start panel.</summary>
    public Text? m_TextMode;

    public Button? m_ButtonPrevious;

    public Button? m_ButtonNext;

    public GameObject? m_PanelPreStart;

    /// <summary>Shown when the chosen difficulty is not earned yet.</summary>
    public GameObject? m_ModeRequire;

    public SkeletonView? m_CharacterSpine;

    public Button? m_ButtonPlay;

    /// <summary>Beside Play: practise the chosen song at the chosen difficulty.</summary>
    public Button? m_ButtonPractice;

    /// <summary>The practice dialog Practice opens; set in the layout.</summary>
    public PanelPracticeSetup? m_PanelPracticeSetup;

    public Text? m_TextSongName;

    public Text? m_TextArena;

    public UIStar? m_UIStar;

    /// <summary>Label colour per difficulty index; filled in the layout.</summary>
    public List<Color> m_ModeColors = new();

    public int m_SongID;

    public string m_SongName = "";

    /// <summary>The chosen difficulty index (0 NORMAL, 1 HARD, 2 CRAZY).</summary>
    public int m_SongMode;

    /// <summary>Starred difficulties of the chosen song.</summary>
    public int m_SongStar;

    /// <summary>Closes the pre-start panel; set in the layout.</summary>
    public Button? m_ButtonClosePreStart;

    public Button? m_ButtonTutorial;

    public Button? m_ButtonAddCoin;

    /// <summary>The add-coin panel's video offer and its close button; set in the layout.</summary>
    public Button? m_ButtonWatchCoin;

    public Button? m_ButtonCloseAddCoin;

    /// <summary>The card whose Play opened the pre-start panel.</summary>
    private UISong? m_OpenedFrom;

    private Action<string, UISong>? m_PreStartCallback;

    private Action<int>? m_ReplayCallback;

    static PanelFreePlay() => Engine.RegisterStaticReset(() => m_Instance = null);

    public static PanelFreePlay? Instance => ProcessInstance.Live(m_Instance);

    public bool IsPreStartOpen => m_PanelPreStart.IsAlive() && m_PanelPreStart.ActiveSelf;

    protected override void Awake()
    {
        ProcessInstance.ClaimLatest(ref m_Instance, this, surviveLoads: false);
        m_PreStartCallback = OnOpenPanelPreStart;
        m_ReplayCallback = OnWatchReplay;
        SongGenerate.AddClick(m_ButtonBack, OnClose);
        SongGenerate.AddClick(m_ButtonNext, OnNextMode);
        SongGenerate.AddClick(m_ButtonPrevious, OnPreviousMode);
        SongGenerate.AddClick(m_ButtonPlay, OnPlay);
        SongGenerate.AddClick(m_ButtonPractice, OnPractice);
        if (m_PanelPracticeSetup.IsAlive())
        {
            m_PanelPracticeSetup.m_OnClosed = () => ScreenFocus.Select(m_ButtonPractice);
            m_PanelPracticeSetup.m_OnStarted = () =>
            {
                PanelMenu.Instance?.Hide();
                GameObject.SetActive(false);
            };
        }
        SongGenerate.AddClick(m_ButtonClosePreStart, ClosePreStart);
        m_ButtonTutorial?.OnClick.AddListener(PlayTutorial);
        SongGenerate.AddClick(m_ButtonAddCoin, OnOpenPanelAddCoin);
        SongGenerate.AddClick(m_ButtonWatchCoin, OnWatchForCoins);
        SongGenerate.AddClick(m_ButtonCloseAddCoin, CloseAddCoin);
        WireYourSongs();
    }

    public void Setup()
    {
        ScreenParts.SetActive(m_PanelPreStart, false);
        ScreenParts.SetActive(m_PanelAddCoin, false);
        ScreenParts.SetActive(m_PanelPracticeSetup, false);
        ScreenParts.SetActive(m_PanelImport, false);
        ForgetImported();
        var songs = ReadData.HasInstance ? ReadData.Instance.GetSongList() : new List<string>();
        for (var i = 0; i < m_UISongs.Count; i++)
        {
            var card = m_UISongs[i];
            if (!card.IsAlive())
            {
                continue;
            }

            if (i >= songs.Count)
            {
                // More cards than songs: the spare ones stay out of the list.
                card.GameObject.SetActive(false);
                continue;
            }

            card.Setup(songs[i]);
            card.m_BossName = ReadData.Instance.GetSongConfig(songs[i])?.bossName ?? card.m_BossName;
            card.m_OnPlayCallback = m_PreStartCallback;
            card.m_OnReplayCallback = m_ReplayCallback;
            card.SetReplay(PlayerData.HasInstance ? PlayerData.Instance.m_Replays.LatestFor(songs[i]) ?? 0 : 0);
            card.GameObject.SetActive(true);
        }

        SetupYourSongs();
        CullCards();
        if (m_OpenedFrom is not null || !FocusImported())
        {
            FocusCard(m_OpenedFrom);
        }
    }

    protected override void Update() => UpdateYourSongs();

    protected override void LateUpdate() => CullCards();

    /// <summary>Shows a card's content exactly while its position lies within the band, both limits included.</summary>
    public void CullCards()
    {
        if (!m_Top.IsAlive() || !m_Bottom.IsAlive())
        {
            return;
        }

        var top = m_Top.Position.Y;
        var bottom = m_Bottom.Position.Y;
        for (var i = 0; i < m_UISongs.Count; i++)
        {
            var card = m_UISongs[i];
            if (card.IsAlive() && card.GameObject.ActiveSelf)
            {
                var y = card.Transform.Position.Y;
                card.ActiveContent(y >= bottom && y <= top);
            }
        }

        CullImportedCards(top, bottom);
    }

    /// <summary>A card's Play: the pre-start panel for that song.</summary>
    public void OnOpenPanelPreStart(string songName, UISong uiSong)
    {
        ForgetImported();
        m_OpenedFrom = uiSong;
        ScreenParts.SetActive(m_PanelPreStart, true);
        var row = ReadData.HasInstance ? ReadData.Instance.GetSongConfig(songName) : null;
        m_SongID = row?.songID ?? uiSong.m_SongID;
        m_SongName = row?.songName ?? songName;
        if (m_TextSongName.IsAlive())
        {
            m_TextSongName.Value = m_SongName.ToUpperInvariant();
        }

        var weekID = row?.weekID ?? 0;
        if (m_TextArena.IsAlive())
        {
            m_TextArena.Value = weekID != 0 ? "WEEK " + weekID : "";
            if (ReadData.HasInstance && weekID >= 0 && weekID < ReadData.Instance.m_WeekColors.Count)
            {
                m_TextArena.Color = ReadData.Instance.GetWeekColor(weekID);
            }
        }

        m_SongStar = PlayerData.HasInstance ? PlayerData.Instance.GetLevelStar(m_SongID) : 0;
        m_UIStar?.SetStar(m_SongStar);

        // The top difficulty already earned.
        m_SongMode = Math.Min(m_SongStar, 2);

        if (m_CharacterSpine.IsAlive())
        {
            var bossName = row?.bossName ?? uiSong.m_BossName;
            m_CharacterSpine.SkeletonData = PrefabManager.HasInstance ? PrefabManager.Instance.GetBossSkeletonData(WeekTable.PortraitKey(uiSong.m_SongName, bossName)) as SkeletonData : null;
            m_CharacterSpine.Clear();
            m_CharacterSpine.Initialize(overwrite: true);
            if (m_CharacterSpine.SkeletonData is not null && uiSong.m_BossAnimation.Length > 0)
            {
                m_CharacterSpine.SetAnimation(0, uiSong.m_BossAnimation, loop: true);
            }
        }

        UpdateMode();
        ScreenFocus.Select(m_ButtonPlay is { Interactable: true } ? m_ButtonPlay : m_ButtonPrevious);
    }

    public void UpdateMode()
    {
        var mode = Math.Clamp(m_SongMode, 0, ModeNames.Length - 1);
        if (m_TextMode.IsAlive())
        {
            m_TextMode.Value = (m_ImportedChart is null ? ModeNames : SpeedNames)[mode];
            if (mode < m_ModeColors.Count)
            {
                m_TextMode.Color = m_ModeColors[mode];
            }
        }

        ScreenParts.SetActive(m_ButtonPrevious, mode > 0);
        ScreenParts.SetActive(m_ButtonNext, mode < ModeNames.Length - 1);
        var earned = IsGoodToPlay();
        if (m_ButtonPlay.IsAlive())
        {
            m_ButtonPlay.Interactable = earned;
        }

        // Any difficulty the song has opened can be practised. An imported song cannot: practice
        // plays the music rendered again at another tempo, and a recording cannot be.
        if (m_ButtonPractice.IsAlive())
        {
            m_ButtonPractice.Interactable = earned;
        }

        ScreenParts.SetActive(m_ButtonPractice, m_ImportedChart is null);

        ScreenParts.SetActive(m_ModeRequire, !earned);
        Debug.Log("Pre-start: " + m_SongName + " at " + ModeNames[mode] + (earned ? "" : ", not earned yet"));
    }

    public bool IsGoodToPlay() => m_ImportedChart is not null || m_SongStar >= m_SongMode;

    /// <summary>The opponent's avatar picture from the template registry; null without a registry or a record of that name.</summary>
    public Sprite? GetBossAvatar(string? bossName) => PrefabManager.HasInstance ? PrefabManager.Instance.GetBossAvatar(bossName) : null;

    public void OnNextMode()
    {
        if (m_SongMode >= ModeNames.Length - 1)
        {
            return;
        }

        m_SongMode++;
        UpdateMode();
        KeepArrowFocus(m_ButtonNext, m_ButtonPrevious);
    }

    public void OnPreviousMode()
    {
        if (m_SongMode <= 0)
        {
            return;
        }

        m_SongMode--;
        UpdateMode();
        KeepArrowFocus(m_ButtonPrevious, m_ButtonNext);
    }

    /// <summary>Starts the chosen song at the chosen difficulty and hides the menus; they stay when it cannot start.</summary>
    public void OnPlay()
    {
        if (!IsGoodToPlay())
        {
            return;
        }

        if (m_ImportedChart is { } imported)
        {
            PlayImported(imported);
            return;
        }

        var conductor = SongGenerate.InstanceOrNull;
        if (conductor is null || !ReadData.HasInstance)
        {
            PopupToast.Show("The song can't start right now.");
            return;
        }

        // The dialog stays up while the song is got ready; a press meanwhile starts nothing more.
        var (songName, songMode) = (m_SongName, (SongMode)m_SongMode);
        conductor.LoadThen(songName, songMode, afterLoading => StartSong(conductor, songName, songMode, afterLoading));
    }

    private void StartSong(SongGenerate conductor, string songName, SongMode songMode, bool afterLoading)
    {
        // Closed while its song was got ready: the player changed their mind.
        if (IsDestroyed || !GameObject.ActiveInHierarchy || !ReadData.HasInstance)
        {
            return;
        }

        Song song;
        try
        {
            song = ReadData.Instance.GetSongFromData(songName, songMode);
        }
        catch (ChartReadException ex)
        {
            Debug.LogError("Free play: " + ex.Message);
            PopupToast.Show($"{songName} can't start: its {ModeNames[Math.Clamp((int)songMode, 0, 2)]} chart {(ex.IsMissing ? "is missing" : "can't be read")}.");
            return;
        }

        if (!conductor.InitGame(song, songMode))
        {
            return;
        }

        // After a background load the menus go in the next frame: the set-up and the stage's first
        // frame are not drawn in one.
        SongGenerate.NextFrameIf(afterLoading, () =>
        {
            PanelMenu.Instance?.Hide();
            GameObject.SetActive(false);
        });
    }

    /// <summary>A card's Watch replay: the replay plays and the menus hide; they stay when it is refused (the reason is told).</summary>
    public void OnWatchReplay(int replayId)
    {
        SongGenerate.InstanceOrNull?.WatchReplay(replayId, afterLoading => SongGenerate.NextFrameIf(afterLoading, () =>
        {
            PanelMenu.Instance?.Hide();
            GameObject.SetActive(false);
        }));
    }

    /// <summary>The pre-start dialog's Practice: the practice dialog for the chosen song at the chosen, opened difficulty.</summary>
    public void OnPractice()
    {
        if (!IsGoodToPlay() || !m_PanelPracticeSetup.IsAlive() || m_ImportedChart is not null)
        {
            return;
        }

        m_PanelPracticeSetup.Open(m_SongName, (SongMode)Math.Clamp(m_SongMode, 0, ModeNames.Length - 1));
    }

    /// <summary>The tutorial entry: the tutorial song at the easiest difficulty.</summary>
    public void PlayTutorial()
    {
        SongGenerate.InstanceOrNull?.PlayClickButton();
        ForgetImported();
        m_SongName = WeekTable.TutorialSong;
        m_SongID = 0;
        m_SongMode = (int)SongMode.NORMAL;
        m_SongStar = 0;
        OnPlay();
    }

    public void OnOpenPanelAddCoin()
    {
        ScreenParts.SetActive(m_PanelAddCoin, true);
        ScreenFocus.Select(m_ButtonWatchCoin);
    }

    public void OnClose()
    {
        GameObject.SetActive(false);
        PanelMenu.Instance?.ShowFrom(PanelMenu.Instance.m_ButtonFreePlay);
    }

    public void ClosePreStart()
    {
        ScreenParts.SetActive(m_PanelPreStart, false);
        var wasImported = m_ImportedChart is not null;
        ForgetImported();
        if (!wasImported || !FocusImported())
        {
            FocusCard(m_OpenedFrom);
        }
    }

    public void CloseAddCoin()
    {
        ScreenParts.SetActive(m_PanelAddCoin, false);
        ScreenFocus.Select(m_ButtonAddCoin);
    }

    /// <summary>The add-coin panel's offer: a rewarded video pays <see cref="VideoCoins"/>.</summary>
    public void OnWatchForCoins()
    {
        var pacing = RewardAdsManager.Instance;
        var hasVideo = pacing.IsRewardAdsLoaded();
        pacing.ShowRewardAds(WatchVideoRewardType.ADD_COIN, () =>
        {
            if (PlayerData.HasInstance)
            {
                PlayerData.Instance.AddCoin(VideoCoins);
                PopupToast.Show($"+{VideoCoins} coins!");
            }
        }, null);
        if (!hasVideo)
        {
            PopupToast.Show("No video is ready yet. Try again in a moment.");
        }
    }

    /// <summary>Escape closes the topmost part: the add-coin panel, the pre-start panel, then the list.</summary>
    public void OnCancel(BaseEventData eventData)
    {
        SongGenerate.InstanceOrNull?.PlayClickButton();
        if (m_PanelAddCoin.IsAlive() && m_PanelAddCoin.ActiveSelf)
        {
            CloseAddCoin();
        }
        else if (IsImportOpen)
        {
            CloseImport();
        }
        else if (IsPreStartOpen)
        {
            ClosePreStart();
        }
        else
        {
            OnClose();
        }
    }

    private void FocusCard(UISong? card)
    {
        card ??= m_UISongs.Count > 0 ? m_UISongs[0] : null;
        if (!card.IsAlive())
        {
            return;
        }

        ScreenFocus.Select(card.IsUnlocked ? card.m_ButtonPlay : card.m_ButtonUnlock);
    }

    private static void KeepArrowFocus(Button? pressed, Button? other)
    {
        var events = EventSystem.Current;
        if (events is null || !pressed.IsAlive() || events.CurrentSelected != pressed.GameObject || pressed.GameObject.ActiveSelf)
        {
            return;
        }

        ScreenFocus.Select(other);
    }
}
