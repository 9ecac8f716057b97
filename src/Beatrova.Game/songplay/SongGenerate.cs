using System.Collections;
using System.Numerics;
using Beatrova.Game.Ads;
using Beatrova.Game.Core;
using Beatrova.Game.Progress;
using Beatrova.Game.Runtime;
using Beatrova.Game.Screens;
using Beatrova.Game.Services;
using Beatrova.Game.Settings;
using Beatrova.Game.SongData;
using Beatrova.Game.SongData.Import;
using Beatrova.Platform.Audio;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Log;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Timing;
using Beatrova.Platform.Ui;

namespace Beatrova.Game.SongPlay;

/// <summary>
/// The match conductor. It sets a match up (a story week or one song), counts in, starts the
/// audio one travel time after the count-in began, steps the chart's timeline once a frame and
/// turns every due event into a lane note that reaches its hit zone at its chart time in the
/// audio. Presses, misses and auto-play presses are relayed through it. The work is done by its
/// collaborators: the song set-up (<see cref="SongSetup"/>), the song clock (<see cref="SongClock"/>),
/// note spawning (<see cref="NoteSpawner"/>), the press relay (<see cref="PressRelay"/>), the
/// outcome (<see cref="MatchOutcome"/>), pausing (<see cref="MatchPause"/>) and the sound
/// (<see cref="MatchAudio"/>); this class keeps the match's state and its operations.
/// </summary>
public sealed class SongGenerate : Behaviour
{
    /// <summary>Miss credits of a match.</summary>
    public const int MaxMissTime = 20;

    /// <summary>Real seconds a set-up failure stays on screen.</summary>
    public const float SetupMessageSeconds = SongSetup.MessageSeconds;

    public const string TriggerStart = "Start";

    /// <summary>The debug log line written in the frame the song's audio starts, followed by the song's name.</summary>
    public const string AudioStartedLine = "Song audio started: ";

    /// <summary>Seconds cut from the tutorial's instrumental on the two easier difficulties.</summary>
    public const float TutorialShortening = 3f;

    /// <summary>Music indexes of <see cref="m_AudioClipBGM"/>.</summary>
    public const int BgmMenu = 0;

    public const int BgmWin = 2;

    public const int BgmLose = 3;

    /// <summary>Entry of <see cref="m_AudioClipStartVoice"/> that is the button click.</summary>
    public const int ClickSoundIndex = 4;

    /// <summary>Game seconds between the end of a song and its result panel.</summary>
    public const float ResultDelay = 3f;

    private static SongGenerate? m_Instance;

    /// <summary>Menu and result music.</summary>
    public AudioSource? m_AudioBGM;

    public AudioSource? m_AudioInst;

    public AudioSource? m_AudioVoice;

    /// <summary>Count-in voices and button clicks.</summary>
    public AudioSource? m_AudioSoundFx;

    /// <summary>Music by index: 0 menu, 2 win, 3 lose.</summary>
    public List<AudioClip?> m_AudioClipBGM = new();

    /// <summary>Entries 0 to 3: the count-in voices; entry 4: the button click.</summary>
    public List<AudioClip?> m_AudioClipStartVoice = new();

    /// <summary>Entries 0 to 3: the count-in pictures.</summary>
    public List<Sprite?> m_StartSprites = new();

    /// <summary>Shows the current count-in picture.</summary>
    public SpriteRenderer? m_StartImage;

    /// <summary>Plays the count-in animation on the trigger "Start".</summary>
    public Animator? m_AnimatorStartText;

    /// <summary>The timeline runs (count-in and song).</summary>
    public bool IsStartGame;

    /// <summary>The song clock runs (the audio plays).</summary>
    public bool IsStartCountTime;

    public WeekData? m_WeekData;

    public int m_CurrentWeekSongID;

    public Song? m_Song;

    public SongConfig? m_SongConfig;

    public int m_CurrentSongID;

    /// <summary>The sections whose per-frame step runs.</summary>
    public List<Note> m_SongNotes = new();

    /// <summary>Every lane note alive.</summary>
    public List<BeatNote> m_BeatNotes = new(64);

    public List<BeatNote> m_LeftBeatNotes = new(16);

    public List<BeatNote> m_DownBeatNotes = new(16);

    public List<BeatNote> m_UpBeatNotes = new(16);

    public List<BeatNote> m_RightBeatNotes = new(16);

    public PressNote m_LeftNote = new();

    public PressNote m_UpNote = new();

    public PressNote m_DownNote = new();

    public PressNote m_RightNote = new();

    /// <summary>Where the opponent stands.</summary>
    public Transform? m_Player2Pos;

    /// <summary>The stage background.</summary>
    public SpriteRenderer? m_BGSpriteRenderer;

    /// <summary>The dark backdrop under the four lanes; its opacity is the player's lane dim.</summary>
    public SpriteRenderer? m_LaneBackdrop;

    /// <summary>The companion on stage; the opponent of the tutorial. Its key must be "Kessa".</summary>
    public Character? m_Honey;

    /// <summary>The player's singer.</summary>
    public Character? m_Player1;

    /// <summary>The current opponent.</summary>
    public Character? m_Player2;

    public GoalNote? m_GoalNote_Left;

    public GoalNote? m_GoalNote_Down;

    public GoalNote? m_GoalNote_Up;

    public GoalNote? m_GoalNote_Right;

    public BeatButton? m_BeatButton_Left;

    public BeatButton? m_BeatButton_Down;

    public BeatButton? m_BeatButton_Up;

    public BeatButton? m_BeatButton_Right;

    /// <summary>Shown when the player loses by missing; hidden at every reset.</summary>
    public GameObject? m_LoseMissText;

    /// <summary>Tells the player, for a few seconds, that a song could not be started: the banner and its text.</summary>
    public GameObject? m_SetupMessage;

    public Text? m_SetupMessageText;

    public MatchStats m_MatchStats = new(MaxMissTime);

    /// <summary>Every judgement of the match, published as it is made (one event each).</summary>
    public readonly JudgementFeed m_Judgements = new();

    /// <summary>The player's combo, accuracy, latest presses and figures, from <see cref="m_Judgements"/>.</summary>
    public readonly MatchFeedback m_Feedback;

    /// <summary>
    /// How many times its true distance from its button a note is drawn at (the player's scroll
    /// speed): drawing only; every note is judged, spawned and missed at its true distance.
    /// </summary>
    public float m_ScrollSpeed = 1f;

    /// <summary>The player's notes press their own lane.</summary>
    public bool IsActiveAutoPlay;

    /// <summary>World units above a lane's button at which its notes appear; set in the scene.</summary>
    public float m_StartDistance;

    /// <summary>Seconds of audio after which the song ends.</summary>
    public float m_SongTime;

    /// <summary>The song clock: seconds of audio played (0 until the audio starts), read once a frame.</summary>
    public double m_PlayTime;

    /// <summary>Seconds by which the audio starts before its place after the count-in, for a device that plays late; from the player's settings.</summary>
    public float m_AudioOffset;

    public PlayMode m_PlayMode;

    public SongMode m_SongMode;

    /// <summary>Finished songs write their score rows; a mode that is not a real play turns it off.</summary>
    public bool IsScoreKept = true;

    /// <summary>Set by the main menu when it starts the first-launch tutorial.</summary>
    public bool IsFirstMatch;

    /// <summary>The main menu's "open the story mode screen"; set in the scene.</summary>
    public Callback? m_OnOpenStoryMode;

    /// <summary>The main menu's "open the free play screen"; set in the scene.</summary>
    public Callback? m_OnOpenFreePlay;

    // Handed to every chart section; made once so arming a match allocates no delegate.
    private readonly SpawnNoteCallback m_SpawnAction;

    // The engine's call once a frame, after the once-a-frame calls and the sequences; made once.
    private readonly Action m_MatchStep;

    // The count-in waits on its planned times (the steps add up exactly), not on the frames
    // in which each wait happened to end; made once, so the count-in allocates nothing.
    private readonly WaitUntil m_CountInStepWait;

    private readonly WaitUntil m_AudioStartWait;

    private double m_CountInStepDue;

    private double m_AudioStartDue;

    // Where the chart's timeline has got to: the song clock plus the travel time.
    private double m_TimelineAt;

    private readonly SongSetup m_SetupFinder;

    private readonly SongLoader m_Loader;

    private readonly SongClock m_Clock;

    private readonly NoteSpawner m_Spawner;

    private readonly PressRelay m_Presses;

    private readonly MatchOutcome m_Outcome;

    private readonly MatchPractice m_Practice = new();

    private readonly MatchReplay m_Replay;

    // Auto-play as the player had it before a replay took the lanes over.
    private bool m_AutoPlayBeforeReplay;

    // Where the tracks start playing: 0, or a practice's lead-in into its section.
    private double m_AudioStartPosition;

    // Written when the song is set up: the audio start happens inside the match, which allocates nothing.
    private string m_AudioStartedText = AudioStartedLine;

    private Coroutine? m_PreStartRoutine;

    private Coroutine? m_StartingSongRoutine;

    // The frame in which the count-in began: the timeline counts time from the next frame on,
    // exactly as the count-in's waits do.
    private long m_CountInFrame = -1;

    private double m_CountInStartedAt;

    // The kernel's waits count as elapsed within this margin; the count-in keeps to it.
    private const double WaitTolerance = 1e-5;

    static SongGenerate() => Engine.RegisterStaticReset(() => m_Instance = null);

    public SongGenerate()
    {
        m_Feedback = new MatchFeedback(m_Judgements);
        m_SpawnAction = SpawBeatNote;
        m_MatchStep = MatchStep;
        m_CountInStepWait = new WaitUntil(() => CountInTime >= m_CountInStepDue - WaitTolerance);
        m_AudioStartWait = new WaitUntil(() => CountInTime >= m_AudioStartDue - WaitTolerance);
        m_SetupFinder = new SongSetup(this);
        m_Loader = new SongLoader(this);
        m_Clock = new SongClock(this);
        m_Spawner = new NoteSpawner(this);
        m_Presses = new PressRelay(this);
        m_Outcome = new MatchOutcome(this);
        m_Replay = new MatchReplay(this);
        m_Presses.Relayed += m_Replay.OnRelayed;
        Pause = new MatchPause(this);
        Audio = new MatchAudio(this);
    }

    public static SongGenerate Instance =>
        ProcessInstance.Live(m_Instance) ?? throw new InvalidOperationException("There is no match conductor (SongGenerate) in the scene.");

    public static bool HasInstance => m_Instance.IsAlive();

    /// <summary>The live conductor, or null (notes and buttons outside a match scene).</summary>
    internal static SongGenerate? InstanceOrNull => ProcessInstance.Live(m_Instance);

    /// <summary>The last set-up failure shown to the player, or null.</summary>
    public string? LastSetupError => m_SetupFinder.LastError;

    /// <summary>
    /// The song clock in seconds: 0 when the audio starts, negative during the count-in (its
    /// time since the count-in began less the travel time).
    /// </summary>
    public double SongTime => m_Clock.Now;

    /// <summary>Whether the keys and the mouse press the lanes; a replay turns them off and <see cref="QueuePress"/>es its own.</summary>
    public bool IsPlayerInput
    {
        get => m_Presses.IsPlayerInput;
        set => m_Presses.IsPlayerInput = value;
    }

    /// <summary>The practice being played (its song, section, tempo and loop); null in a real play.</summary>
    public PracticePlan? Practice => m_Practice.Plan;

    /// <summary>A practice: nothing it does counts (no stars, coins, scores, analytics or ads), and misses never end it.</summary>
    public bool IsPractice => m_Practice.IsOn;

    /// <summary>Times a practised section has gone back to its start since the practice began or restarted.</summary>
    public int PracticeLoops => m_Practice.Loops;

    /// <summary>The song's own chart while a practice plays it at another tempo.</summary>
    internal Song? PracticeSource => m_Practice.Source;

    /// <summary>The replay being played; null in a real play. Its presses press the lanes, the keys and the mouse do not.</summary>
    public Replay? Replay => m_Replay.Playing;

    /// <summary>A replay plays: it changes no progress, reports nothing and shows no ad.</summary>
    public bool IsReplay => m_Replay.Playing is not null;

    /// <summary>After a replay's end: whether it came to the very counts, points and outcome of its play; null before.</summary>
    public bool? IsReplayMatched => m_Replay.IsMatched;

    /// <summary>What the last replay's match came to ("counts, points, outcome"); null before its end.</summary>
    public string? ReplayOutcome => m_Replay.Outcome;

    /// <summary>The replay kept for the last real song that ended (a week's last song), 0 when none was.</summary>
    public int LastReplayId { get; internal set; }

    /// <summary>What a result panel's Watch replay plays: the replay just watched again, or the one the song just kept; 0 when neither.</summary>
    public int ReplayToWatch => m_Replay.Playing?.Id ?? LastReplayId;

    /// <summary>A replay's presses not handed to the lanes yet.</summary>
    public int QueuedPresses => m_Presses.QueuedCount;

    /// <summary>Presses kept so far for the replay of the song being played.</summary>
    public int RecordedPresses => m_Replay.RecordedCount;

    /// <summary>The seed of this song's opponent judgements: drawn for every real song, a replay's own for a replay.</summary>
    public ulong OpponentSeed { get; private set; }

    /// <summary>Game seconds since the count-in began.</summary>
    public double CountInTime => Time.TimeAsDouble - m_CountInStartedAt;

    internal MatchPause Pause { get; }

    /// <summary>What the song's scores are kept under: the catalogue's name of the song (a song from elsewhere sets its own key).</summary>
    public string? ScoreKey => m_ScoreKey ?? m_SongConfig?.songName ?? m_Song?.songName;

    /// <summary>A key of the song's own for its scores (a hash of a chart's text); null: the catalogue's name.</summary>
    public string? m_ScoreKey;

    /// <summary>How early or late (ms) a press can still meet a note at this difficulty.</summary>
    public double PressReachMs => MatchFeedback.ReachMs(GetDelayTime(m_SongMode), m_StartDistance);

    internal MatchAudio Audio { get; }

    /// <summary>Seconds a note travels from where it appears to its button.</summary>
    public static float GetDelayTime(SongMode songMode) => songMode switch
    {
        SongMode.NORMAL => 7f,
        SongMode.HARD => 5f,
        SongMode.CRAZY => 3f,
        _ => 0f,
    };

    /// <summary>What the player is told about a chart that failed: that it is missing or that it does not read.</summary>
    public static string ChartProblem(ChartReadException ex) => $"the chart {ex.ResourcePath} {(ex.IsMissing ? "is missing" : "can't be read")}";

    /// <summary>
    /// Wires a panel's button through the live conductor. A panel made before the conductor
    /// still gets its action; the click sound then comes from whichever conductor is live at the click.
    /// </summary>
    public static void AddClick(Button? button, Callback callback)
    {
        if (InstanceOrNull is { } conductor)
        {
            conductor.AddClickEvent(button, callback);
            return;
        }

        button?.OnClick.AddListener(() =>
        {
            InstanceOrNull?.PlayClickButton();
            callback();
        });
    }

    protected override void Awake() => ProcessInstance.ClaimLatest(ref m_Instance, this);

    protected override void Start()
    {
        m_LeftNote.noteType = NotePos.LEFT;
        m_UpNote.noteType = NotePos.UP;
        m_DownNote.noteType = NotePos.DOWN;
        m_RightNote.noteType = NotePos.RIGHT;
        if (!IsFirstMatch)
        {
            RewardAdsManager.Instance.ShowOpenAds();
        }
    }

    /// <summary>Every press handed to an active lane, in time order, with its song time and source: what a replay recorder keeps.</summary>
    public event Action<LanePress>? PressRelayed
    {
        add => m_Presses.Relayed += value;
        remove => m_Presses.Relayed -= value;
    }

    protected override void OnEnable() => Engine.Current.SequencesResumed += m_MatchStep;

    protected override void OnDisable() => Engine.Current.SequencesResumed -= m_MatchStep;

    protected override void Update()
    {
        m_SetupFinder.Update();
        m_Loader.Update();
    }

    /// <summary>
    /// Gets a song ready to start (its chart, its audio, its pictures), on a worker in a window's
    /// game while the screen before keeps drawing, then runs <paramref name="start"/> (which starts
    /// it) on the main thread, true when frames went by; at once (false) without background
    /// loading. False, and nothing done, while another start waits for its song.
    /// </summary>
    public bool LoadThen(string songName, SongMode songMode, Action<bool> start, int tempoPercent = TrackPath.SongTempo) =>
        m_Loader.LoadThen(songName, songMode, start, tempoPercent);

    /// <summary>
    /// Runs <paramref name="action"/> at the start of the next frame after a background load (the
    /// frame that set the song up need not draw the stage too), at once otherwise.
    /// </summary>
    public static void NextFrameIf(bool afterLoading, Action action)
    {
        if (afterLoading)
        {
            Engine.Current.Post(action);
        }
        else
        {
            action();
        }
    }

    /// <summary>The debug log line written when a song starts being got ready on a worker, followed by its name.</summary>
    public const string GettingSongReadyLine = SongLoader.GettingReadyLine;

    /// <summary>A start waits for its song to be ready.</summary>
    public bool IsLoadingSong => m_Loader.IsLoading;

    /// <summary>The song time of a moment on the engine's real-time clock in the last frames (a press's own time).</summary>
    public double SongTimeAt(double realTime) => m_Clock.At(realTime);

    /// <summary>Hands a press (a replay's) to the lanes once the song clock has reached its time.</summary>
    public void QueuePress(in LanePress press) => m_Presses.Queue(press);

    /// <summary>A lane's control went down or up at <paramref name="realTime"/>; judged with the frame's other presses in time order.</summary>
    public void QueueMousePress(NotePos lane, bool isDown, double realTime)
    {
        // Outside a match the lanes take nothing, and nothing would hand the press over.
        if (IsStartGame)
        {
            m_Presses.QueueMouse(lane, isDown, realTime);
        }
    }

    /// <summary>Moves the song clock to <paramref name="songTime"/>, backwards too: for a deliberate seek, with the audio moved there.</summary>
    public void JumpSongClock(double songTime) => m_Clock.JumpTo(songTime);

    // Once a frame, at a point that does not depend on which object was made first.
    private void MatchStep()
    {
        if (IsStartGame)
        {
            OnPlaying();
        }
    }

    // ---- set-up ---------------------------------------------------------------------------

    /// <summary>Starts a story week from its first song; false (nothing changed) when its first song cannot be played.</summary>
    public bool InitGame(WeekData weekData, SongMode songMode)
    {
        Debug.Log("Week " + weekData.id);
        if (!m_SetupFinder.IsKnownMode(songMode) || !m_SetupFinder.Prepare(weekData, 0, songMode))
        {
            return false;
        }

        LeaveModes();
        m_PlayMode = PlayMode.WEEK;
        m_SongMode = songMode;
        m_WeekData = weekData;
        m_CurrentWeekSongID = 0;
        ResetLevel();
        StopBGM();
        StartWeekSong(prepared: true);
        AnalysticManager.Instance.LogPlayArenaMode(weekData.id);
        return true;
    }

    /// <summary>Starts one song; false (nothing changed) when it cannot be played.</summary>
    public bool InitGame(Song song, SongMode songMode)
    {
        if (!m_SetupFinder.IsKnownMode(songMode) || !m_SetupFinder.Prepare(song))
        {
            return false;
        }

        LeaveModes();
        m_PlayMode = PlayMode.SONG;
        m_SongMode = songMode;
        ResetLevel();
        StopBGM();
        m_MatchStats.InitPlayerPoint(song.player1StartPoint, song.player2StartPoint);
        PanelIngame.Instance?.UpdateSlider(m_MatchStats.GetPointProgress());
        InitSong(song);
        InitPlayer();
        PreStart();

        // An imported song is no level of the game: no analytics level events.
        if (song.m_Import is null)
        {
            AnalysticManager.Instance.LogPlayLevel(PlayerData.HasInstance ? PlayerData.Instance.GetUnlockSongID(song.songName) : 0);
        }

        return true;
    }

    /// <summary>
    /// Starts a practice of <paramref name="chart"/> (the song's own chart, as read): the chart at
    /// the plan's tempo with the song rendered again at that tempo, from the plan's section, looping
    /// it when asked. Nothing of a practice counts: no stars, coins, scores rows, analytics level
    /// events or interstitials, and misses never end it. False (nothing changed) when it cannot start.
    /// </summary>
    public bool InitPractice(Song chart, PracticePlan plan)
    {
        ArgumentNullException.ThrowIfNull(chart);
        ArgumentNullException.ThrowIfNull(plan);
        var scaled = MatchPractice.Scale(chart, plan.Tempo);
        if (!m_SetupFinder.IsKnownMode(plan.Mode) || !m_SetupFinder.Prepare(scaled, plan.TempoPercent))
        {
            return false;
        }

        // From the practice panel, over a paused game: time runs again, and the lanes come back with the count-in.
        Time.TimeScale = 1f;
        Pause.Forget();
        Debug.Log($"Practice: {chart.songName} at {PanelFreePlay.ModeNames[Math.Clamp((int)plan.Mode, 0, 2)]}, from {plan.Section.Label} at {PracticeTempo.Describe(plan.TempoPercent)}{(plan.IsLoop ? ", looped" : "")}");
        StopAllCoroutines();
        ForgetCountIn();
        LeaveModes();
        m_PlayMode = PlayMode.SONG;
        m_SongMode = plan.Mode;
        ResetLevel();
        StopBGM();
        m_Practice.Begin(plan, chart, scaled);
        m_MatchStats.InitPlayerPoint(scaled.player1StartPoint, scaled.player2StartPoint);
        PanelIngame.Instance?.UpdateSlider(m_MatchStats.GetPointProgress());
        InitSong(scaled);
        PanelIngame.Instance?.SetupPractice(plan.TempoPercent);
        ArmPractice();
        InitPlayer();
        PreStart();
        return true;
    }

    /// <summary>The last replay refused, in the one line the player was shown; null when none was.</summary>
    public string? LastReplayRefusal { get; private set; }

    /// <summary>
    /// Plays the kept replay <paramref name="id"/>: the match runs from its presses instead of the
    /// keys, with the same judgements, counts, points and outcome as its play, and changes no
    /// progress. A replay that is not kept, is damaged or foreign, or was played on a chart that
    /// differs from this version's is refused with one line (false, nothing changed). The song is
    /// got ready as any song's start is; <paramref name="started"/> runs once the replay has begun
    /// (true when frames went by meanwhile).
    /// </summary>
    public bool WatchReplay(int id, Action<bool>? started = null)
    {
        if (!PlayerData.HasInstance || !ReadData.HasInstance)
        {
            return RefuseReplay(id, "the game has no replays to play now");
        }

        var replay = PlayerData.Instance.m_Replays.Load(id, out var problem);
        if (replay is null)
        {
            return RefuseReplay(id, problem ?? "it does not read");
        }

        var mode = Screens.PanelWin.GetModeName(replay.Mode);
        Song chart;
        var isImported = IsImportedReplay(replay, out var importedChart);
        if (isImported)
        {
            if (importedChart is null)
            {
                return RefuseReplay(id, $"{replay.Title} is not among your songs any more");
            }

            chart = importedChart;
        }
        else
        {
            try
            {
                chart = ReadData.Instance.GetSongFromData(replay.Song, replay.Mode);
            }
            catch (ChartReadException ex)
            {
                Debug.LogError("Replay: " + ex.Message);
                return RefuseReplay(id, $"this version's {replay.Title} {mode} chart {(ex.IsMissing ? "is missing" : "can't be read")}");
            }
        }

        if (!string.Equals(Progress.ReplayCodec.ChartHash(chart), replay.ChartHash, StringComparison.Ordinal))
        {
            return RefuseReplay(id, string.Equals(replay.Version, Engine.Device.ApplicationVersion, StringComparison.Ordinal)
                ? $"the {replay.Title} {mode} chart has changed since it was played"
                : $"it was recorded by version {replay.Version}, whose {replay.Title} {mode} chart differs from this version's");
        }

        void Begin(bool afterLoading)
        {
            if (InitReplay(replay, chart))
            {
                started?.Invoke(afterLoading);
            }
        }

        // An imported song's audio is the player's own file, read by its set-up; a built-in song is got ready as any start.
        if (isImported)
        {
            Begin(false);
            return IsReplay;
        }

        return LoadThen(replay.Song, replay.Mode, Begin);
    }

    /// <summary>
    /// Whether the replay is of an imported song (kept by its chart's key, not a catalogue name);
    /// then <paramref name="chart"/> is that chart as a song, or null when it is no longer among
    /// the player's songs.
    /// </summary>
    private bool IsImportedReplay(Replay replay, out Song? chart)
    {
        chart = null;
        if (!replay.Song.StartsWith(ImportedChart.KeyPrefix, StringComparison.Ordinal) || ReadData.Instance.GetSongConfig(replay.Song) is not null)
        {
            return false;
        }

        var library = Engine.GetService<ImportedSongLibrary>();
        library?.WaitScanned();
        foreach (var song in library?.Songs ?? [])
        {
            foreach (var found in song.Charts)
            {
                if (string.Equals(found.ScoreKey, replay.Song, StringComparison.Ordinal))
                {
                    chart = library!.SongFor(found, replay.Mode);
                    return true;
                }
            }
        }

        return true;
    }

    /// <summary>Starts <paramref name="replay"/> on <paramref name="chart"/> (the chart it was played on); see <see cref="WatchReplay"/>.</summary>
    public bool InitReplay(Replay replay, Song chart)
    {
        ArgumentNullException.ThrowIfNull(replay);
        ArgumentNullException.ThrowIfNull(chart);
        if (!m_SetupFinder.IsKnownMode(replay.Mode) || !m_SetupFinder.Prepare(chart))
        {
            return false;
        }

        // Whatever the last match left running (its result sequence) ends here: this match starts afresh.
        StopAllCoroutines();
        ForgetCountIn();
        LeaveModes();
        LastReplayRefusal = null;
        m_Replay.BeginPlayback(replay);
        m_AutoPlayBeforeReplay = IsActiveAutoPlay;
        IsActiveAutoPlay = false;
        IsPlayerInput = false;
        m_PlayMode = PlayMode.SONG;
        m_SongMode = replay.Mode;
        ResetLevel();
        StopBGM();
        m_MatchStats.InitPlayerPoint(chart.player1StartPoint, chart.player2StartPoint);
        PanelIngame.Instance?.UpdateSlider(m_MatchStats.GetPointProgress());

        // A week's later song began with what the songs before it left of the miss credits.
        m_MatchStats.missTime = replay.StartMissTime;
        m_MatchStats.missFullfillTime = replay.StartMissRefill;
        InitSong(chart);
        PanelIngame.Instance?.SetupReplay(replay);
        foreach (var press in replay.Presses)
        {
            m_Presses.Queue(press);
        }

        InitPlayer();
        PreStart();
        Debug.Log($"Replay {replay.Id}: {replay.Title} at {PanelFreePlay.ModeNames[Math.Clamp((int)replay.Mode, 0, 2)]}, {replay.Presses.Count} presses, recorded by {replay.Version}");
        return true;
    }

    private bool RefuseReplay(int id, string why)
    {
        LastReplayRefusal = $"Replay {id} can't be played: {why}.";
        Debug.LogError(LastReplayRefusal);
        PopupToast.Show(LastReplayRefusal);
        return false;
    }

    /// <summary>
    /// The practice starts over from its section's start: the notes alive go, the counts start
    /// again, the count-in runs (over the music leading into the section). A loop does the same
    /// without taking the lanes away.
    /// </summary>
    public bool RestartPractice()
    {
        if (!m_Practice.IsOn)
        {
            return false;
        }

        // From the practice panel, over a paused game: time runs again, and the lanes come back with the count-in.
        Time.TimeScale = 1f;
        Pause.Forget();
        RestartPractice(isLoop: false);
        return true;
    }

    /// <summary>The practice at another tempo, from its start: the song is rendered again at <paramref name="tempoPercent"/>. False when it cannot start (the practice is then left as it was).</summary>
    public bool ChangePracticeTempo(int tempoPercent)
    {
        if (m_Practice is not { Plan: { } plan, Source: { } source })
        {
            return false;
        }

        return InitPractice(source, plan with { TempoPercent = PracticeTempo.Clamp(tempoPercent) });
    }

    /// <summary>
    /// Starts the week's song at <see cref="m_CurrentWeekSongID"/>, without a reset: the counts
    /// and miss credits of the week's earlier songs run on. False when that song cannot be played.
    /// </summary>
    public bool InitWeekSong() => StartWeekSong(prepared: false);

    /// <summary>Loads the song: its catalogue row, audio, song clock length and the re-armed sections.</summary>
    public bool InitSong(Song song)
    {
        if (!ReferenceEquals(m_SetupFinder.Song.Song, song) && !m_SetupFinder.Prepare(song))
        {
            return false;
        }

        var found = m_SetupFinder.Song;
        var row = found.Config!;
        m_Song = song;
        m_AudioStartedText = AudioStartedLine + song.songName;
        m_SongConfig = row;
        m_CurrentSongID = row.songID;

        // Scores and replays of an imported chart are kept under a hash of its text.
        m_ScoreKey = song.m_Import?.ScoreKey;

        Debug.Log("Path " + found.InstPath);
        Audio.SetSongClips(found.Inst!, found.Voice);

        m_SongTime = found.Inst!.Length;
        if (row.songID == 0 && m_SongMode is SongMode.NORMAL or SongMode.HARD)
        {
            m_SongTime -= TutorialShortening;
        }

        m_Clock.Reset();
        m_Feedback.BeginSong(PressReachMs);
        OpponentSeed = m_Replay.Playing?.Seed ?? NewSeed();
        m_Replay.BeginSong(song);
        foreach (var section in song.notes)
        {
            section.SetDelayTime(0);
            section.spawnAction = m_SpawnAction;
            m_SongNotes.Add(section);
        }

        m_Spawner.WarmUp(song);
        Audio.PreloadCountIn();

        if (PanelIngame.Instance is { } panel)
        {
            panel.SetupSong(song);
            panel.SetPlayer1Name(row.bossName);
        }

        return true;
    }

    /// <summary>Places the singers: the player idles, the last opponent leaves and this song's comes on stage.</summary>
    public void InitPlayer()
    {
        if (m_Player1.IsAlive())
        {
            m_Player1.SetAnimatorTrigger(Character.TriggerIdle);
        }

        var bossName = m_SongConfig?.bossName ?? "";
        if (m_Player2.IsAlive() && m_Player2.m_BossName != WeekTable.CompanionKey)
        {
            Destroy(m_Player2.GameObject);
            m_Player2 = null;
        }

        var record = PrefabManager.HasInstance ? PrefabManager.Instance.GetBossData(bossName) : null;
        if (m_BGSpriteRenderer.IsAlive())
        {
            m_BGSpriteRenderer.Sprite = record?.background;
        }

        var found = m_SetupFinder.Song;
        if (m_Song?.songName == WeekTable.TutorialSong && m_Song.m_Import is null)
        {
            m_Player2 = m_Honey;
        }
        else if ((ReferenceEquals(found.Song, m_Song) ? found.BossTemplate : SongSetup.FindBossTemplate(record)) is { } template)
        {
            var at = m_Player2Pos?.Position ?? Vector3.Zero;
            var go = template.Instantiate(at, Quaternion.Identity);
            go.Transform.Position = at;
            go.Transform.LocalScale = Vector3.One;
            m_Player2 = go.GetComponent<Character>();
            if (m_Player2 is not null)
            {
                m_Player2.m_BossName = bossName;
            }
        }

        PanelIngame.Instance?.SetPlayer1Icon(record?.bossIcon);

        // What was found for this song is used up; the next set-up looks again.
        m_SetupFinder.Forget();
    }

    /// <summary>Clears what a match left: audio, flags, sections, statistics, lane lists, buttons.</summary>
    public void ResetLevel()
    {
        Audio.StopSong();
        StopCountIn();
        IsStartGame = false;
        IsStartCountTime = false;
        m_Clock.Reset();
        m_SongNotes.Clear();
        m_MatchStats.Reset();
        m_Judgements.Clear();
        m_Feedback.BeginMatch(PressReachMs);
        m_Presses.Clear();
        m_Spawner.ClearLanes();
        ActiveBeatButton(false);
        if (m_LoseMissText.IsAlive())
        {
            m_LoseMissText.SetActive(false);
        }
    }

    public void PreStart() => m_PreStartRoutine = StartCoroutine(coPreStart());

    /// <summary>
    /// The count-in: four steps one interval apart, the buttons on with the last. Each step is due
    /// at its planned time from the count-in's start, so no frame's lateness adds up.
    /// </summary>
    public IEnumerator coPreStart()
    {
        var delay = GetDelayTime(m_SongMode);
        var step = (double)MathF.Min(0.25f * delay, 1f);
        IsStartGame = true;
        m_CountInFrame = Time.FrameCount;
        m_CountInStartedAt = Time.TimeAsDouble;
        var start = m_Practice.StartTime;
        m_TimelineAt = start;
        var before = SongTime;
        m_Clock.StartCountIn(start);
        m_MatchStats.RestartRefillClock();

        // Notes of an earlier song still alive fall on from where they are: their times move with the clock.
        m_Spawner.Shift(SongTime - before);
        PanelIngame.Instance?.ActivePauseButton(false);
        m_StartingSongRoutine = StartCoroutine(coStartingSong(AudioStartAfter(start, delay)));
        for (var i = 0; i < 4; i++)
        {
            m_CountInStepDue = (i + 1) * step;
            yield return m_CountInStepWait;
            CountInStep(i);
        }

        ActiveBeatButton(true);
    }

    /// <summary>The audio and the song clock start <paramref name="time"/> seconds after the count-in began.</summary>
    public IEnumerator coStartingSong(float time)
    {
        m_AudioStartDue = time;
        yield return m_AudioStartWait;
        Audio.PlaySong(m_AudioStartPosition);

        // Scripted players and the log reader time the chart from this line's time stamp.
        Debug.Log(m_AudioStartedText);
        IsStartCountTime = true;
        PanelIngame.Instance?.ActivePauseButton(true);
    }

    // ---- per frame ------------------------------------------------------------------------

    /// <summary>
    /// One frame of the match: the song clock, this frame's presses in the order they happened,
    /// the end of the song on its clock (every note alive settled first), the chart's timeline and
    /// the miss-credit refill.
    /// </summary>
    public void OnPlaying()
    {
        if (Time.FrameCount == m_CountInFrame)
        {
            return;
        }

        // Miss credits come back on the song clock, up to last frame's reading: every miss of this
        // frame lies after it, so the credits do not depend on how the frames fell.
        m_MatchStats.RefillTo(SongTime);
        m_Clock.Sample();
        var isOver = IsStartCountTime && SongTime > m_SongTime;

        // A looped section goes back to its start as a song would end there: the presses up to
        // its end are judged and its notes settled first.
        var loopEnd = m_Practice.LoopEnd;
        var isLooped = !isOver && IsStartCountTime && SongTime >= loopEnd;
        m_Presses.RunFrame(isOver ? m_SongTime : isLooped ? loopEnd : double.PositiveInfinity);
        if (isLooped && IsStartGame)
        {
            m_Spawner.ResolveAtEnd(loopEnd);
            RestartPractice(isLoop: true);
            return;
        }

        if (isOver && IsStartGame)
        {
            m_Spawner.ResolveAtEnd(m_SongTime);
            if (IsStartGame)
            {
                EndGame();
            }
        }

        if (!IsStartGame)
        {
            return;
        }

        // The timeline runs on the song clock: in the count-in that is game time, then the audio's.
        var timeline = SongTime + GetDelayTime(m_SongMode);
        var step = (float)Math.Max(0, timeline - m_TimelineAt);
        m_TimelineAt = Math.Max(m_TimelineAt, timeline);
        for (var i = 0; i < m_SongNotes.Count; i++)
        {
            m_SongNotes[i].Update(step);
        }
    }

    /// <summary>A due chart event becomes a note <see cref="m_StartDistance"/> above its lane's button, due at <paramref name="time"/> in the audio.</summary>
    public void SpawBeatNote(NoteType noteType, NotePos notePos, float length, double time) => m_Spawner.Spawn(noteType, notePos, time);

    /// <summary>Forgets one note and returns it to its pool.</summary>
    public void DestroyBeat(BeatNote beatNote) => m_Spawner.Destroy(beatNote);

    /// <summary>Returns every note alive to its pool.</summary>
    public void ClearBeatNot() => m_Spawner.Clear();

    public void ActiveBeatButton(bool isActive)
    {
        m_BeatButton_Left?.Active(isActive);
        m_BeatButton_Down?.Active(isActive);
        m_BeatButton_Up?.Active(isActive);
        m_BeatButton_Right?.Active(isActive);
    }

    // ---- relays ---------------------------------------------------------------------------

    public void SendBeatPressInput(NotePos notePos) => GetGoalNote(notePos)?.OnPress();

    /// <summary>A press of the lane by <paramref name="source"/> at <paramref name="songTime"/>, judged by the lane's zone.</summary>
    public void SendBeatPressInput(NotePos notePos, PressSource source, double songTime) => m_Presses.Press(notePos, source, songTime);

    /// <summary>A miss of the player: MISS on the lane, the points, one credit; out of credits ends the match.</summary>
    public void SendMiss(NotePos notePos) => m_Presses.Miss(notePos, PressSource.NONE, SongTime, double.NaN);

    /// <summary>A note at <paramref name="noteTime"/> that went by (source NONE), or a press on an empty lane (note time NaN), now.</summary>
    public void SendMiss(NotePos notePos, PressSource source, double noteTime) => m_Presses.Miss(notePos, source, SongTime, noteTime);

    /// <summary>A miss at <paramref name="songTime"/>: published, then MISS on the lane, the points, one credit; out of credits ends the match.</summary>
    public void SendMiss(NotePos notePos, PressSource source, double songTime, double noteTime) => m_Presses.Miss(notePos, source, songTime, noteTime);

    public void OnPressBeatButton(NotePos notePos) => GetBeatButton(notePos)?.OnAutoPress();

    /// <summary>Auto-play's press of the lane at <paramref name="songTime"/>, the note's own time.</summary>
    public void OnPressBeatButton(NotePos notePos, double songTime) => m_Presses.AutoPress(notePos, songTime);

    public void SendGoatBeatPlayer1(GoalBeat goal) => m_MatchStats.SendGoalPointPlayer1(goal);

    public void SendGoatBeatPlayer2(GoalBeat goal) => m_MatchStats.SendGoalPointPlayer2(goal);

    public void SendCharacterInput(PlayerType playerType, InputType inputType, NotePos notePos)
    {
        var character = playerType switch
        {
            PlayerType.PLAYER_1 => m_Player1,
            PlayerType.PLAYER_2 => m_Player2,
            _ => null,
        };
        if (character.IsAlive())
        {
            character.SendInput(inputType, notePos);
        }
    }

    public void SendHitEffect(NoteType noteType) => _ = noteType;

    public void SpawnHitEffect(Vector3 pos)
    {
        if (PrefabManager.HasInstance)
        {
            PrefabManager.Instance.SpawnPool("Hit", pos);
        }
    }

    // ---- lanes ----------------------------------------------------------------------------

    public BeatButton? GetBeatButton(NotePos notePos) => notePos switch
    {
        NotePos.LEFT => m_BeatButton_Left,
        NotePos.DOWN => m_BeatButton_Down,
        NotePos.UP => m_BeatButton_Up,
        NotePos.RIGHT => m_BeatButton_Right,
        _ => null,
    };

    public GoalNote? GetGoalNote(NotePos notePos) => notePos switch
    {
        NotePos.LEFT => m_GoalNote_Left,
        NotePos.DOWN => m_GoalNote_Down,
        NotePos.UP => m_GoalNote_Up,
        NotePos.RIGHT => m_GoalNote_Right,
        _ => null,
    };

    public List<BeatNote>? GetLaneNotes(NotePos notePos) => notePos switch
    {
        NotePos.LEFT => m_LeftBeatNotes,
        NotePos.DOWN => m_DownBeatNotes,
        NotePos.UP => m_UpBeatNotes,
        NotePos.RIGHT => m_RightBeatNotes,
        _ => null,
    };

    // ---- outcome and navigation -----------------------------------------------------------

    /// <summary>The player wins on more points left than the opponent, and never by a miss-out.</summary>
    public bool IsPlayerWin() => m_Outcome.IsPlayerWin();

    /// <summary>Ends the current song: the audio and the timeline stop, then the mode decides.</summary>
    public void EndGame() => m_Outcome.EndGame();

    /// <summary>Ends a running match because the miss credits ran out; does nothing outside a match.</summary>
    public void LoseMiss() => m_Outcome.LoseMiss();

    /// <summary>Outcome of a single song: the win, or the lose sequence.</summary>
    public void EndSongMode() => m_Outcome.EndSongMode();

    /// <summary>A single song won: the first win is stored, and a star for this difficulty.</summary>
    public void WinSongMode() => m_Outcome.WinSongMode();

    /// <summary>Outcome of a week's song: straight on to the next song, the week's win, or the lose sequence.</summary>
    public void EndWeekMode() => m_Outcome.EndWeekMode();

    /// <summary>The last song of a week won. A week stores no star and does not count as the first win.</summary>
    public void WinWeekMode() => m_Outcome.WinWeekMode();

    public IEnumerator coWinSongMode() => m_Outcome.coWin();

    public IEnumerator coWinWeekMode() => m_Outcome.coWin();

    public IEnumerator coLoseSongMode() => m_Outcome.coLose();

    public IEnumerator coLoseWeekMode() => m_Outcome.coLose();

    /// <summary>Leaves a lost or running match for the menu of its mode.</summary>
    public void OnHome() => m_Outcome.OnHome();

    /// <summary>Leaves after a win for the menu of its mode.</summary>
    public void OnEndHome() => m_Outcome.OnEndHome();

    /// <summary>Continues after a win: the next song of the table, or back to the list (see <see cref="MatchOutcome.Next"/>).</summary>
    public void Next() => m_Outcome.Next();

    /// <summary>Plays again: the same chart, or the week from its first song, at the same difficulty.</summary>
    public void OnRetry() => m_Outcome.OnRetry();

    /// <summary>Stops game time; the lanes stop taking presses until the match resumes.</summary>
    public void OnPause() => Pause.Pause();

    /// <summary>Restarts game time and the song's audio.</summary>
    public void OnResume() => Pause.Resume();

    /// <summary>Plays the instrumental and the vocals on from where they were paused.</summary>
    public void ResumeSound() => Audio.ResumeSong();

    /// <summary>Pauses the instrumental and the vocals.</summary>
    public void StopIngameMusic() => Audio.PauseSong();

    /// <summary>
    /// Tells the log and the player that a song cannot be started because of <paramref name="what"/>;
    /// the player gets that one short line, the log also <paramref name="detail"/>.
    /// </summary>
    public void ShowSetupError(string what, string? detail = null) => m_SetupFinder.Fail(what, detail);

    // ---- sounds ---------------------------------------------------------------------------

    /// <summary>Plays music <paramref name="id"/> in place of whatever music played; a missing clip leaves silence.</summary>
    public void PlayBGM(int id) => Audio.PlayBgm(id);

    public void StopBGM() => Audio.StopBgm();

    public void PlayClickButton() => Audio.PlayClick();

    /// <summary>Adds a click listener to the button: the click sound, then <paramref name="_callback"/>. Listeners already there stay.</summary>
    public void AddClickEvent(Button? _bt, Callback? _callback)
    {
        if (_bt is null)
        {
            return;
        }

        _bt.OnClick.AddListener(() =>
        {
            PlayClickButton();
            _callback?.Invoke();
        });
    }

    // ---- internals ------------------------------------------------------------------------

    /// <summary>
    /// Seconds from the count-in's start to the audio's for a match starting at <paramref name="start"/>
    /// on the song clock, and where in the tracks they then start: one travel time of the song before
    /// the start plays under the count-in when the song has it (a practice's lead-in), else the
    /// tracks start at their beginning as the song clock reaches 0.
    /// </summary>
    private float AudioStartAfter(double start, float delay)
    {
        if (start <= 0)
        {
            m_AudioStartPosition = 0;
            return AudioOffset.AudioStart(delay, m_AudioOffset);
        }

        var lead = start - delay + m_AudioOffset;
        m_AudioStartPosition = Math.Max(0, lead);
        return (float)Math.Max(0, -lead);
    }

    /// <summary>A practice (or a replay) is left for the menus: the next match is a real play unless it says otherwise.</summary>
    internal void LeaveModes()
    {
        m_Practice.End();
        if (m_Replay.Playing is not null)
        {
            m_Replay.Stop();
            IsPlayerInput = true;
            IsActiveAutoPlay = m_AutoPlayBeforeReplay;
        }
    }

    /// <summary>
    /// The opponent's judgement of its note on <paramref name="lane"/> due at <paramref name="noteTime"/>:
    /// BAD, COOL or GREAT with equal chance, drawn from the song's seed and the note itself, so a
    /// replay draws the same for every note whatever its frames.
    /// </summary>
    internal GoalBeat DrawOpponentJudgement(NotePos lane, double noteTime)
    {
        var state = OpponentSeed ^ ((ulong)BitConverter.DoubleToInt64Bits(noteTime) * 0x9E3779B97F4A7C15UL) ^ ((ulong)(int)lane << 56);
        var draw = Beatrova.Platform.Device.SeededRandom.SplitMix64(ref state);
        return (GoalBeat)((int)GoalBeat.BAD + (int)(draw % 3));
    }

    /// <summary>The real song that just ended as a replay to keep; null after a practice or a replay.</summary>
    internal Replay? FinishReplay(bool won) => m_Replay.Finish(won);

    /// <summary>A replay's end: its match against its play, in the log.</summary>
    internal void EndReplay(bool won) => m_Replay.EndPlayback(won);

    private ulong NewSeed()
    {
        var random = Engine.Random;
        return ((ulong)(uint)random.Range(int.MinValue, int.MaxValue) << 32) | (uint)random.Range(int.MinValue, int.MaxValue);
    }

    /// <summary>Every section armed for the practice's start: the events before it are passed over.</summary>
    private void ArmPractice()
    {
        var start = m_Practice.StartTime;
        foreach (var section in m_SongNotes)
        {
            section.ArmFrom(start);
        }
    }

    private void RestartPractice(bool isLoop)
    {
        if (!m_Practice.IsOn || m_Song is null)
        {
            return;
        }

        StopCountIn();
        Audio.StopSong();
        ClearBeatNot();
        IsStartGame = false;
        IsStartCountTime = false;
        m_Clock.Reset();
        m_MatchStats.Reset();
        m_MatchStats.InitPlayerPoint(m_Song.player1StartPoint, m_Song.player2StartPoint);
        PanelIngame.Instance?.UpdateSlider(m_MatchStats.GetPointProgress());
        m_Judgements.Clear();
        m_Feedback.BeginMatch(PressReachMs);
        m_Feedback.BeginSong(PressReachMs);
        m_Presses.Clear();
        if (m_LoseMissText.IsAlive())
        {
            m_LoseMissText.SetActive(false);
        }

        if (!isLoop)
        {
            ActiveBeatButton(false);
        }

        m_Practice.Loops = isLoop ? m_Practice.Loops + 1 : 0;
        ArmPractice();
        PreStart();
    }

    internal void StopCountIn()
    {
        StopCoroutine(m_PreStartRoutine);
        StopCoroutine(m_StartingSongRoutine);
        ForgetCountIn();
    }

    /// <summary>The count-in's sequences were stopped with all the others.</summary>
    internal void ForgetCountIn()
    {
        m_PreStartRoutine = null;
        m_StartingSongRoutine = null;
    }

    private bool StartWeekSong(bool prepared)
    {
        if (m_WeekData is null || (!prepared && !m_SetupFinder.Prepare(m_WeekData, m_CurrentWeekSongID, m_SongMode)))
        {
            return false;
        }

        var song = m_SetupFinder.Song.Song!;
        m_MatchStats.InitPlayerPoint(song.player1StartPoint, song.player2StartPoint);
        PanelIngame.Instance?.UpdateSlider(m_MatchStats.GetPointProgress());
        InitSong(song);
        InitPlayer();
        PreStart();
        return true;
    }

    private void CountInStep(int index)
    {
        // A practice's count-in over the music leading into its section shows the steps only:
        // counted aloud they would fall across the song's own beat.
        if (!(IsPractice && IsStartCountTime))
        {
            Audio.PlayCountInVoice(index);
        }

        if (m_StartImage.IsAlive())
        {
            m_StartImage.Sprite = index < m_StartSprites.Count ? m_StartSprites[index] : null;
        }

        if (m_AnimatorStartText.IsAlive())
        {
            m_AnimatorStartText.SetTrigger(TriggerStart);
        }
    }
}
