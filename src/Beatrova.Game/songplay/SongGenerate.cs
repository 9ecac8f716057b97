using Beatrova.Game.Ads;
using Beatrova.Game.Core;
using Beatrova.Game.Progress;
using Beatrova.Game.SongData;
using Beatrova.Platform.Audio;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Hosting;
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
public sealed partial class SongGenerate : Behaviour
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
}
