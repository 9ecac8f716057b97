using Beatrova.Game.Core;
using Beatrova.Game.Progress;
using Beatrova.Game.Runtime;
using Beatrova.Game.SongData;
using Beatrova.Game.SongData.Import;
using Beatrova.Game.SongPlay;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Log;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Ui;

namespace Beatrova.Game.Screens;

/// <summary>
/// The main menu. On its first frame it keeps the screen awake and either sends a player who
/// has never won a single song straight into the tutorial or plays the menu music. Its entries
/// open the story and free-play panels; the match logic uses the same two entries to come back
/// to the right list.
/// </summary>
public sealed class PanelMenu : Behaviour, ICancelHandler
{
    /// <summary>The name and order of the main menu among the screens.</summary>
    public const string ScreenName = "menu";

    public const int ScreenOrder = ScreenBands.Menu;

    public const string TutorialSong = WeekTable.TutorialSong;

    private static PanelMenu? m_Instance;

    /// <summary>The story panel, a sibling of the menu; set in the scene.</summary>
    public PanelStoryMode? m_PanelStoryMode;

    /// <summary>The free-play panel; set in the scene.</summary>
    public PanelFreePlay? m_PanelFreePlay;

    public Button? m_ButtonStoryMode;

    public Button? m_ButtonFreePlay;

    /// <summary>The settings screen over the menu; set in the scene.</summary>
    public PanelSettings? m_PanelSettings;

    public Button? m_ButtonSettings;

    /// <summary>Closes the game (a desktop window has no home button).</summary>
    public Button? m_ButtonQuit;

    /// <summary>A song to start on the first frame instead of the tutorial or the menu music (the command line's); null for none.</summary>
    public string? m_StartSong;

    public SongMode m_StartSongMode = SongMode.HARD;

    /// <summary>A kept replay to play on the menu's first frame instead (the command line's --replay), or null.</summary>
    public int? m_StartReplay;

    static PanelMenu() => Engine.RegisterStaticReset(() => m_Instance = null);

    public static PanelMenu? Instance => ProcessInstance.Live(m_Instance);

    /// <summary>The tutorial was started by this menu at the start of the run.</summary>
    public bool IsTutorialStarted { get; private set; }

    protected override void Awake()
    {
        ProcessInstance.ClaimLatest(ref m_Instance, this, surviveLoads: false);
        // The buttons click; opening a list does not click again (the match's ways back come from a
        // button that has clicked already).
        SongGenerate.AddClick(m_ButtonStoryMode, OnOpenStoryMode);
        SongGenerate.AddClick(m_ButtonFreePlay, OnOpenFreePlay);
        m_ButtonSettings?.OnClick.AddListener(OnOpenSettings);
        SongGenerate.AddClick(m_ButtonQuit, OnQuit);

        // Decided before any object's first frame, so the conductor's start already knows
        // whether this run opens with the tutorial (and then asks for no app-open ad).
        if (SongGenerate.InstanceOrNull is { } conductor && PlayerData.HasInstance && PlayerData.Instance.IsFirstMatch())
        {
            conductor.IsFirstMatch = true;
        }
    }

    protected override void OnEnable()
    {
        ScreenFocus.Select(m_ButtonStoryMode);
    }

    protected override void Start()
    {
        Engine.Device.SleepTimeout = -1;
        if (m_StartReplay is { } replay)
        {
            // A replay that is refused says why in one line, and the menu comes up.
            if (SongGenerate.InstanceOrNull is not { } conductor || !conductor.WatchReplay(replay, _ => Hide()))
            {
                SongGenerate.InstanceOrNull?.PlayBGM(SongGenerate.BgmMenu);
            }

            return;
        }

        if (m_StartSong is not null)
        {
            if (!StartSong(m_StartSong, m_StartSongMode))
            {
                SongGenerate.InstanceOrNull?.PlayBGM(SongGenerate.BgmMenu);
            }

            return;
        }

        if (!PlayerData.HasInstance || !PlayerData.Instance.IsFirstMatch())
        {
            Debug.Log("Main menu");
            SongGenerate.InstanceOrNull?.PlayBGM(SongGenerate.BgmMenu);
            return;
        }

        Debug.Log("First start: the tutorial begins");

        if (!StartTutorial())
        {
            // The tutorial cannot run: the player gets the menu rather than an empty stage.
            SongGenerate.InstanceOrNull?.PlayBGM(SongGenerate.BgmMenu);
        }
    }

    /// <summary>Opens the story panel (menu entry, and the way back after a week).</summary>
    public void OnOpenStoryMode()
    {
        Debug.Log("Open story mode");
        if (!m_PanelStoryMode.IsAlive())
        {
            return;
        }

        m_PanelStoryMode.GameObject.SetActive(true);
        m_PanelStoryMode.Setup();
    }

    /// <summary>Opens the free-play panel (menu entry, and the way back after a single song).</summary>
    public void OnOpenFreePlay()
    {
        Debug.Log("Open free play");
        if (!m_PanelFreePlay.IsAlive())
        {
            return;
        }

        m_PanelFreePlay.GameObject.SetActive(true);
        m_PanelFreePlay.Setup();
    }

    /// <summary>Opens the settings screen; leaving it hands the selection back to its entry.</summary>
    public void OnOpenSettings()
    {
        SongGenerate.InstanceOrNull?.PlayClickButton();
        if (m_PanelSettings.IsAlive())
        {
            m_PanelSettings.m_OnClosed = () =>
            {
                Show();
                ScreenFocus.Select(m_ButtonSettings);
            };
            m_PanelSettings.Show();
            Hide();
        }
    }

    /// <summary>Shows the menu (Back of a list).</summary>
    public void Show() => GameObject.SetActive(true);

    /// <summary>Shows the menu as a list closes, with that list's entry chosen: a keyboard player's Enter opens it again.</summary>
    public void ShowFrom(Selectable? entry)
    {
        Show();
        ScreenFocus.Select(entry);
    }

    public void Hide() => GameObject.SetActive(false);

    public void OnCancel(BaseEventData eventData)
    {
        ScreenFocus.Select(m_ButtonQuit, force: true);
    }

    public void OnQuit() => Engine.QuitRequested = true;

    private bool StartTutorial()
    {
        if (!StartSong(TutorialSong, SongMode.NORMAL))
        {
            return false;
        }

        SongGenerate.Instance.IsFirstMatch = true;
        IsTutorialStarted = true;
        return true;
    }

    /// <summary>An imported song named "TITLE/DIFFICULTY" (the difficulty after the last slash: a title may hold one).</summary>
    private bool StartImported(SongGenerate conductor, string name, SongMode songMode)
    {
        var library = Engine.GetService<ImportedSongLibrary>();
        library?.WaitScanned();
        var slash = name.LastIndexOf('/');
        var found = slash > 0 && library is not null ? library.Find(name[..slash], name[(slash + 1)..]) : null;
        if (found is not { } entry)
        {
            Debug.LogError($"{ImportedSongLibrary.ListName}: there is no \"{LogText.Outside(name)}\" (the name is TITLE/DIFFICULTY of a song in {library?.Folder ?? "the songs folder"})");
            PopupToast.Show($"There is no {name} in your songs.");
            return false;
        }

        if (!conductor.InitGame(library!.SongFor(entry.Chart, songMode), songMode))
        {
            return false;
        }

        Hide();
        return true;
    }

    /// <summary>Starts one song as free play does and hides the menu; false (menu kept, player told) when it cannot start.</summary>
    private bool StartSong(string songName, SongMode songMode)
    {
        var conductor = SongGenerate.InstanceOrNull;
        if (conductor is null || !ReadData.HasInstance)
        {
            return false;
        }

        if (songName.StartsWith(ImportedSongLibrary.ListName + "/", StringComparison.OrdinalIgnoreCase))
        {
            return StartImported(conductor, songName[(ImportedSongLibrary.ListName.Length + 1)..], songMode);
        }

        // The catalogue spells the name; a command line may not.
        songName = ReadData.Instance.GetSongConfig(songName)?.songName ?? songName;
        Song song;
        try
        {
            song = ReadData.Instance.GetSongFromData(songName, songMode);
        }
        catch (ChartReadException ex)
        {
            Debug.LogError(songName + " cannot start: " + ex.Message);
            PopupToast.Show(songName + " can't start: its chart " + (ex.IsMissing ? "is missing." : "can't be read."));
            return false;
        }

        if (!conductor.InitGame(song, songMode))
        {
            return false;
        }

        Hide();
        return true;
    }
}
