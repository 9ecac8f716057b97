using System.Numerics;
using Beatrova.Game.Core;
using Beatrova.Game.Progress;
using Beatrova.Game.SongData;
using Beatrova.Game.SongPlay;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Log;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Ui;

namespace Beatrova.Game.Screens;

/// <summary>
/// Story mode: one week at a time with its title, picture and three track lines, whether all
/// of it is unlocked, arrows to the neighbouring weeks, three difficulty buttons and Play, which
/// plays the week's three songs in a row.
/// </summary>
public sealed class PanelStoryMode : Behaviour, ICancelHandler
{
    /// <summary>The name and order of the story list among the screens.</summary>
    public const string ScreenName = "story";

    public const int ScreenOrder = ScreenBands.List + 10;

    /// <summary>Scale of the difficulty buttons that are not chosen...</summary>
    public const float ModeScale = 0.9f;

    /// <summary>...and of the chosen one.</summary>
    public const float SelectedModeScale = 1.1f;

    public const float LockedAlpha = 0.5f;

    private static PanelStoryMode? m_Instance;

    public SongMode m_SongMode;

    /// <summary>The week's label ("Week 1").</summary>
    public Text? m_TextBossName;

    public Text? m_TextTrack1;

    public Text? m_TextTrack2;

    public Text? m_TextTrack3;

    public Image? m_ImageBossAvatar;

    /// <summary>Background; configured in the layout.</summary>
    public Image? m_ImageBG;

    /// <summary>Shown while the week is locked.</summary>
    public GameObject? m_Lock;

    /// <summary>Holds the Play button; shown while the week is unlocked.</summary>
    public GameObject? m_PanelPlay;

    /// <summary>The requirement note shown while the week is locked.</summary>
    public GameObject? m_TextRequire;

    public Button? m_ButtonBossNext;

    public Button? m_ButtonBossPrevious;

    public Button? m_ButtonPlay;

    public Button? m_ButtonBack;

    /// <summary>Texts whose colour shows each song's lock state; entry i−1 for song i.</summary>
    public List<Text?> m_TextTracks = new();

    /// <summary>The difficulty buttons for NORMAL, HARD and CRAZY, in that order.</summary>
    public List<Button?> m_ButtonModes = new();

    /// <summary>The weeks offered.</summary>
    public List<WeekData> m_WeekDatas = new();

    /// <summary>Song names of the shown week.</summary>
    public List<string> m_Songs = new();

    public int m_CurrentWeekDataID;

    public WeekData? m_CurrentWeekData;

    /// <summary>Configured in the layout; no operation reads it.</summary>
    public Color[] m_ModeColors = [];

    /// <summary>One picture per week, by the week record's id (entry 0 belongs to the tutorial).</summary>
    public List<Sprite?> m_WeekSprites = new();

    /// <summary>The week's title under its label; empty when the week has none.</summary>
    public Text? m_TextWeekTitle;

    static PanelStoryMode() => Engine.RegisterStaticReset(() => m_Instance = null);

    public static PanelStoryMode? Instance => ProcessInstance.Live(m_Instance);

    /// <summary>Whether the shown week can be played (none of its songs is locked).</summary>
    public bool IsWeekUnlocked { get; private set; }

    protected override void Awake()
    {
        ProcessInstance.ClaimLatest(ref m_Instance, this, surviveLoads: false);
        SongGenerate.AddClick(m_ButtonBossNext, OnNextWeek);
        SongGenerate.AddClick(m_ButtonBossPrevious, OnPreviousWeek);
        SongGenerate.AddClick(m_ButtonPlay, OnPlay);
        SongGenerate.AddClick(m_ButtonBack, OnClose);
        SongMode[] modes = [SongMode.NORMAL, SongMode.HARD, SongMode.CRAZY];
        for (var i = 0; i < modes.Length && i < m_ButtonModes.Count; i++)
        {
            var mode = modes[i];
            SongGenerate.AddClick(m_ButtonModes[i], () =>
            {
                m_SongMode = mode;
                UpdateSongMode();
                Debug.Log("Story difficulty: " + StoryModeName(mode));
            });
        }
    }

    /// <summary>Fills and shows the week at the stored position and difficulty.</summary>
    public void Setup()
    {
        m_WeekDatas = ReadData.HasInstance ? ReadData.Instance.GetStoryWeekDatas() : new List<WeekData>();
        if (m_WeekDatas.Count > 0)
        {
            // The tutorial week is not a story week: the list starts with "Week 1".
            m_WeekDatas.RemoveAt(0);
        }

        // After a week the list opens on it again; before any, on the first week the player can play.
        var player = PlayerData.HasInstance ? PlayerData.Instance : null;
        m_CurrentWeekDataID = player is { IsWeekChosen: true } ? player.m_SelectedWeekID : OpeningWeek(m_WeekDatas, IsUnlocked);
        m_SongMode = player?.m_SelectedSongMode ?? SongMode.NORMAL;
        UpdateUI();
        ScreenFocus.Select(m_PanelPlay.IsAlive() && m_PanelPlay.ActiveInHierarchy ? m_ButtonPlay : ArrowToFocus());
    }

    /// <summary>
    /// The position of the week the list opens on before a week has been played: the first whose
    /// songs are all unlocked (it can be played), else the first whose first song is, else the first.
    /// </summary>
    public static int OpeningWeek(IReadOnlyList<WeekData> weeks, Func<string, bool> isUnlocked)
    {
        ArgumentNullException.ThrowIfNull(weeks);
        ArgumentNullException.ThrowIfNull(isUnlocked);
        for (var i = 0; i < weeks.Count; i++)
        {
            if (weeks[i].songNames.Count > 0 && weeks[i].songNames.TrueForAll(s => isUnlocked(s)))
            {
                return i;
            }
        }

        for (var i = 0; i < weeks.Count; i++)
        {
            if (weeks[i].songNames.Count > 0 && isUnlocked(weeks[i].songNames[0]))
            {
                return i;
            }
        }

        return 0;
    }

    private static bool IsUnlocked(string songName) => PlayerData.HasInstance && PlayerData.Instance.IsUnlockSong(songName);

    public void UpdateUI()
    {
        if (m_WeekDatas.Count == 0)
        {
            return;
        }

        // A stored position past the list would leave the panel empty; the nearest week shows instead.
        m_CurrentWeekDataID = Math.Clamp(m_CurrentWeekDataID, 0, m_WeekDatas.Count - 1);
        var week = m_WeekDatas[m_CurrentWeekDataID];
        m_CurrentWeekData = week;
        m_Songs = new List<string>(week.songNames);

        var unlocked = true;
        var lines = new string[3];
        for (var i = 0; i < 3; i++)
        {
            if (i >= m_Songs.Count)
            {
                lines[i] = "";
                continue;
            }

            lines[i] = (i + 1) + ". " + m_Songs[i];
            var isUnlocked = PlayerData.HasInstance && PlayerData.Instance.IsUnlockSong(m_Songs[i]);
            unlocked &= isUnlocked;
            if (i < m_TextTracks.Count && m_TextTracks[i] is { } text && text.IsAlive())
            {
                text.Color = text.Color.WithAlpha(isUnlocked ? 1f : LockedAlpha);
            }
        }

        // Songs beyond the third still count: a week is playable only when all of it is open.
        for (var i = 3; i < m_Songs.Count; i++)
        {
            unlocked &= PlayerData.HasInstance && PlayerData.Instance.IsUnlockSong(m_Songs[i]);
        }

        IsWeekUnlocked = unlocked;
        ScreenParts.SetActive(m_Lock, !unlocked);
        ScreenParts.SetActive(m_PanelPlay, unlocked);
        ScreenParts.SetActive(m_TextRequire, !unlocked);

        ScreenParts.SetText(m_TextTrack1, lines[0]);
        ScreenParts.SetText(m_TextTrack2, lines[1]);
        ScreenParts.SetText(m_TextTrack3, lines[2]);
        ScreenParts.SetText(m_TextBossName, week.weekName);
        ScreenParts.SetText(m_TextWeekTitle, week.name);
        if (m_ImageBossAvatar.IsAlive())
        {
            m_ImageBossAvatar.Sprite = week.id >= 0 && week.id < m_WeekSprites.Count ? m_WeekSprites[week.id] : null;
        }

        Debug.Log("Story: " + week.weekName + (unlocked ? " unlocked" : " locked"));
        var isLast = m_CurrentWeekDataID >= m_WeekDatas.Count - 1;
        ScreenParts.SetActive(m_ButtonBossNext, !isLast);
        ScreenParts.SetActive(m_ButtonBossPrevious, m_CurrentWeekDataID != 0);
        UpdateSongMode();
    }

    public void UpdateSongMode()
    {
        var selected = m_SongMode switch
        {
            SongMode.NORMAL => 0,
            SongMode.CRAZY => 2,
            _ => 1,
        };
        for (var i = 0; i < m_ButtonModes.Count; i++)
        {
            if (m_ButtonModes[i] is not { } button || !button.IsAlive())
            {
                continue;
            }

            var isSelected = i == selected;
            button.Interactable = !isSelected;
            var scale = isSelected ? SelectedModeScale : ModeScale;
            button.Transform.LocalScale = new Vector3(scale, scale, scale);
        }
    }

    public void OnNextWeek()
    {
        if (m_CurrentWeekDataID >= m_WeekDatas.Count - 1)
        {
            return;
        }

        m_CurrentWeekDataID++;
        UpdateUI();
        KeepArrowFocus(m_ButtonBossNext);
    }

    public void OnPreviousWeek()
    {
        if (m_CurrentWeekDataID <= 0)
        {
            return;
        }

        m_CurrentWeekDataID--;
        UpdateUI();
        KeepArrowFocus(m_ButtonBossPrevious);
    }

    public void OnSelectMode(SongMode songMode)
    {
        m_SongMode = songMode;
        UpdateSongMode();
    }

    /// <summary>A difficulty as the player reads it: NORMAL is "EASY", HARD "NORMAL", CRAZY "HARD".</summary>
    public static string StoryModeName(SongMode mode) => mode switch
    {
        SongMode.NORMAL => "EASY",
        SongMode.CRAZY => "HARD",
        _ => "NORMAL",
    };

    /// <summary>Starts the shown week; the panels stay when its first song cannot be played.</summary>
    public void OnPlay()
    {
        if (m_CurrentWeekData is null || !IsWeekUnlocked)
        {
            return;
        }

        var conductor = SongGenerate.InstanceOrNull;
        if (conductor is null)
        {
            PopupToast.Show("The week can't start right now.");
            return;
        }

        if (PlayerData.HasInstance)
        {
            // The week the list comes back to, with its difficulty, for the rest of the run.
            var player = PlayerData.Instance;
            player.m_SelectedWeekID = m_CurrentWeekDataID;
            player.m_SelectedSongMode = m_SongMode;
            player.IsWeekChosen = true;
        }

        // The weeks stay up while the first song is got ready; a press meanwhile starts nothing more.
        var (week, songMode) = (m_CurrentWeekData, m_SongMode);
        conductor.LoadThen(week.SongCount > 0 ? week.songNames[0] : "", songMode, afterLoading => StartWeek(conductor, week, songMode, afterLoading));
    }

    private void StartWeek(SongGenerate conductor, WeekData week, SongMode songMode, bool afterLoading)
    {
        // Closed while its song was got ready: the player changed their mind.
        if (IsDestroyed || !GameObject.ActiveInHierarchy)
        {
            return;
        }

        if (afterLoading)
        {
            // The weeks stay up for the frame that sets the song up; they go in the next one.
            if (conductor.InitGame(week, songMode))
            {
                Engine.Current.Post(() =>
                {
                    GameObject.SetActive(false);
                    PanelMenu.Instance?.Hide();
                });
            }

            return;
        }

        GameObject.SetActive(false);
        PanelMenu.Instance?.Hide();
        if (!conductor.InitGame(week, songMode))
        {
            PanelMenu.Instance?.Show();
            GameObject.SetActive(true);
        }
    }

    public void OnClose()
    {
        GameObject.SetActive(false);
        PanelMenu.Instance?.ShowFrom(PanelMenu.Instance.m_ButtonStoryMode);
    }

    public void OnCancel(BaseEventData eventData)
    {
        SongGenerate.InstanceOrNull?.PlayClickButton();
        OnClose();
    }

    private Button? ArrowToFocus() => m_ButtonBossNext.IsAlive() && m_ButtonBossNext.GameObject.ActiveSelf ? m_ButtonBossNext : m_ButtonBossPrevious;

    /// <summary>An arrow that hid itself at the end of the list hands the keyboard selection to the other one.</summary>
    private void KeepArrowFocus(Button? pressed)
    {
        var events = EventSystem.Current;
        if (events is null || !pressed.IsAlive() || events.CurrentSelected != pressed.GameObject || pressed.GameObject.ActiveSelf)
        {
            return;
        }

        ScreenFocus.Select(ArrowToFocus());
    }

}
