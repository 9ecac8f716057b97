using System.Collections;
using System.Numerics;
using Beatrova.Game.Ads;
using Beatrova.Game.Core;
using Beatrova.Game.Progress;
using Beatrova.Game.Runtime;
using Beatrova.Game.Screens;
using Beatrova.Game.Services;
using Beatrova.Game.SongData;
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
/// audio. Presses, misses and auto-play presses are relayed through it.
/// </summary>
public sealed partial class SongGenerate : Behaviour
{
    /// <summary>Miss credits of a match.</summary>
    public const int MaxMissTime = 20;

    /// <summary>Real seconds a set-up failure stays on screen.</summary>
    public const float SetupMessageSeconds = 4f;

    public const string TriggerStart = "Start";

    /// <summary>The debug log line written in the frame the song's audio starts, followed by the song's name.</summary>
    public const string AudioStartedLine = "Song audio started: ";

    /// <summary>Seconds cut from the tutorial's instrumental on the two easier difficulties.</summary>
    public const float TutorialShortening = 3f;

    private static readonly string[] s_playerNoteTemplates = ["BeatLeft", "BeatDown", "BeatUp", "BeatRight"];

    private const string EnemyNoteTemplate = "EnemyBeat";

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

    // Written when the song is set up: the audio start happens inside the match, which allocates nothing.
    private string m_AudioStartedText = AudioStartedLine;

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

    /// <summary>The player's notes press their own lane.</summary>
    public bool IsActiveAutoPlay;

    /// <summary>World units above a lane's button at which its notes appear; set in the scene.</summary>
    public float m_StartDistance;

    /// <summary>Seconds of audio after which the song ends.</summary>
    public float m_SongTime;

    /// <summary>The song clock: seconds of audio played.</summary>
    public float m_PlayTime;

    /// <summary>Seconds by which the audio starts before its place after the count-in, for a device that plays late; from the player's settings.</summary>
    public float m_AudioOffset;

    public PlayMode m_PlayMode;

    public SongMode m_SongMode;

    /// <summary>Set by the main menu when it starts the first-launch tutorial.</summary>
    public bool IsFirstMatch;

    // Handed to every chart section; made once so arming a match allocates no delegate.
    private readonly SpawnNoteCallback m_SpawnAction;

    // One pair of destroy callbacks per note object, made the first time that object is spawned.
    private readonly Dictionary<BeatNote, NoteCallbacks> m_NoteCallbacks = new();

    private Coroutine? m_PreStartRoutine;

    private Coroutine? m_StartingSongRoutine;

    // The frame in which the count-in began: the timeline counts time from the next frame on,
    // exactly as the count-in's waits do.
    private long m_CountInFrame = -1;

    private double m_CountInStartTime;

    private MatchSetup m_Setup;

    private double m_SetupMessageHideAt = double.NegativeInfinity;

    static SongGenerate() => Engine.RegisterStaticReset(() => m_Instance = null);

    public SongGenerate() => m_SpawnAction = SpawBeatNote;

    public static SongGenerate Instance =>
        ProcessInstance.Live(m_Instance) ?? throw new InvalidOperationException("There is no match conductor (SongGenerate) in the scene.");

    public static bool HasInstance => m_Instance.IsAlive();

    /// <summary>The live conductor, or null (notes and buttons outside a match scene).</summary>
    internal static SongGenerate? InstanceOrNull => ProcessInstance.Live(m_Instance);

    /// <summary>The last set-up failure shown to the player, or null.</summary>
    public string? LastSetupError { get; private set; }

    protected override void Awake() => ProcessInstance.ClaimLatest(ref m_Instance, this);

    protected override void Start()
    {
        m_LeftNote.noteType = NotePos.LEFT;
        m_UpNote.noteType = NotePos.UP;
        m_DownNote.noteType = NotePos.DOWN;
        m_RightNote.noteType = NotePos.RIGHT;
        if (!IsFirstMatch)
        {
            ShowOpenAds();
        }
    }

    protected override void Update()
    {
        if (IsStartGame)
        {
            OnPlaying();
        }

        // Real time: a message shown while the game is paused still goes away.
        if (m_SetupMessageHideAt <= Time.UnscaledTime && m_SetupMessage.IsAlive() && m_SetupMessage.ActiveSelf)
        {
            m_SetupMessage.SetActive(false);
        }
    }

    /// <summary>
    /// The song clock in seconds: 0 when the audio starts, negative during the count-in (its
    /// time since the count-in began less the travel time).
    /// </summary>
    public double SongTime => IsStartCountTime ? m_PlayTime
        : IsStartGame ? Time.TimeAsDouble - m_CountInStartTime - GetDelayTime(m_SongMode)
        : m_PlayTime;

    /// <summary>Seconds a note travels from where it appears to its button.</summary>
    public static float GetDelayTime(SongMode songMode) => songMode switch
    {
        SongMode.NORMAL => 7f,
        SongMode.HARD => 5f,
        SongMode.CRAZY => 3f,
        _ => 0f,
    };

    // ---- set-up ---------------------------------------------------------------------------

    /// <summary>Starts a story week from its first song; false (nothing changed) when its first song cannot be played.</summary>
    public bool InitGame(WeekData weekData, SongMode songMode)
    {
        Debug.Log("Week " + weekData.id);
        if (!IsKnownMode(songMode) || !Prepare(weekData, 0, songMode))
        {
            return false;
        }

        m_PlayMode = PlayMode.WEEK;
        m_SongMode = songMode;
        m_WeekData = weekData;
        m_CurrentWeekSongID = 0;
        ResetLevel();
        StopBGM();
        StartWeekSong(prepared: true);
        LogPlayArenaMode(weekData.id);
        return true;
    }

    /// <summary>Starts one song; false (nothing changed) when it cannot be played.</summary>
    public bool InitGame(Song song, SongMode songMode)
    {
        if (!IsKnownMode(songMode) || !Prepare(song))
        {
            return false;
        }

        m_PlayMode = PlayMode.SONG;
        m_SongMode = songMode;
        ResetLevel();
        StopBGM();
        m_MatchStats.InitPlayerPoint(song.player1StartPoint, song.player2StartPoint);
        PanelIngame.Instance?.UpdateSlider(m_MatchStats.GetPointProgress());
        InitSong(song);
        InitPlayer();
        PreStart();
        LogPlayLevel(PlayerData.HasInstance ? PlayerData.Instance.GetUnlockSongID(song.songName) : 0);
        return true;
    }

    /// <summary>
    /// Starts the week's song at <see cref="m_CurrentWeekSongID"/>, without a reset: the counts
    /// and miss credits of the week's earlier songs run on. False when that song cannot be played.
    /// </summary>
    public bool InitWeekSong() => StartWeekSong(prepared: false);

    private bool StartWeekSong(bool prepared)
    {
        if (m_WeekData is null || (!prepared && !Prepare(m_WeekData, m_CurrentWeekSongID, m_SongMode)))
        {
            return false;
        }

        var song = m_Setup.Song!;
        m_MatchStats.InitPlayerPoint(song.player1StartPoint, song.player2StartPoint);
        PanelIngame.Instance?.UpdateSlider(m_MatchStats.GetPointProgress());
        InitSong(song);
        InitPlayer();
        PreStart();
        return true;
    }

    /// <summary>Loads the song: its catalogue row, audio, song clock length and the re-armed sections.</summary>
    public bool InitSong(Song song)
    {
        if (!ReferenceEquals(m_Setup.Song, song) && !Prepare(song))
        {
            return false;
        }

        var row = m_Setup.Config!;
        m_Song = song;
        m_AudioStartedText = AudioStartedLine + song.songName;
        m_SongConfig = row;
        m_CurrentSongID = row.songID;

        Debug.Log("Path " + m_Setup.InstPath);
        SetSongClips(m_Setup.Inst!, m_Setup.Voice);

        m_SongTime = m_Setup.Inst!.Length;
        if (row.songID == 0 && m_SongMode is SongMode.NORMAL or SongMode.HARD)
        {
            m_SongTime -= TutorialShortening;
        }

        m_PlayTime = 0;
        foreach (var section in song.notes)
        {
            section.SetDelayTime(0);
            section.spawnAction = m_SpawnAction;
            m_SongNotes.Add(section);
        }

        WarmUp(song);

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
        SetBackground(record?.background);

        if (m_Song?.songName == WeekTable.TutorialSong)
        {
            m_Player2 = m_Honey;
        }
        else if ((ReferenceEquals(m_Setup.Song, m_Song) ? m_Setup.BossTemplate : FindBossTemplate(record)) is { } template)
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
        m_Setup = default;
    }

    /// <summary>Clears what a match left: audio, flags, sections, statistics, lane lists, buttons.</summary>
    public void ResetLevel()
    {
        StopSongAudio();
        StopCountIn();
        IsStartGame = false;
        IsStartCountTime = false;
        m_PlayTime = 0;
        m_SongNotes.Clear();
        m_MatchStats.Reset();
        m_Judgements.Clear();
        m_LeftBeatNotes.Clear();
        m_DownBeatNotes.Clear();
        m_UpBeatNotes.Clear();
        m_RightBeatNotes.Clear();
        ActiveBeatButton(false);
        if (m_LoseMissText.IsAlive())
        {
            m_LoseMissText.SetActive(false);
        }
    }

    public void PreStart() => m_PreStartRoutine = StartCoroutine(coPreStart());

    /// <summary>The count-in: four steps one interval apart, the buttons on with the last.</summary>
    public IEnumerator coPreStart()
    {
        var delay = GetDelayTime(m_SongMode);
        var step = Yielders.Get(MathF.Min(0.25f * delay, 1f));
        IsStartGame = true;
        m_CountInFrame = Time.FrameCount;
        m_CountInStartTime = Time.TimeAsDouble;
        PanelIngame.Instance?.ActivePauseButton(false);
        m_StartingSongRoutine = StartCoroutine(coStartingSong(MathF.Max(0f, delay - m_AudioOffset)));
        yield return step;
        for (var i = 0; i < 4; i++)
        {
            CountInStep(i);
            if (i < 3)
            {
                yield return step;
            }
        }

        ActiveBeatButton(true);
    }

    /// <summary>The audio and the song clock start <paramref name="time"/> seconds after the count-in began.</summary>
    public IEnumerator coStartingSong(float time)
    {
        yield return Yielders.Get(time);
        PlaySongAudio();

        // Scripted players and the log reader time the chart from this line's time stamp.
        Debug.Log(m_AudioStartedText);
        IsStartCountTime = true;
        PanelIngame.Instance?.ActivePauseButton(true);
    }

    // ---- per frame ------------------------------------------------------------------------

    /// <summary>One frame of the match: the timeline, the song clock and the miss-credit refill.</summary>
    public void OnPlaying()
    {
        if (Time.FrameCount == m_CountInFrame)
        {
            return;
        }

        for (var i = 0; i < m_SongNotes.Count; i++)
        {
            m_SongNotes[i].Update();
        }

        if (IsStartCountTime)
        {
            m_PlayTime += Time.DeltaTime;
            if (m_PlayTime > m_SongTime)
            {
                EndGame();
            }
        }

        m_MatchStats.Update();
    }

    /// <summary>A due chart event becomes a note <see cref="m_StartDistance"/> above its lane's button.</summary>
    public void SpawBeatNote(NoteType noteType, NotePos notePos, float length, double time)
    {
        var button = GetBeatButton(notePos);
        var lane = GetLaneNotes(notePos);
        if (button is null || lane is null || !PrefabManager.HasInstance)
        {
            return;
        }

        var p = button.Transform.Position;
        var delay = GetDelayTime(m_SongMode);
        var template = noteType == NoteType.ENEMY ? EnemyNoteTemplate : s_playerNoteTemplates[(int)notePos];
        var go = PrefabManager.Instance.SpawnPool(template, new Vector3(p.X, p.Y + m_StartDistance, p.Z));
        if (go is null)
        {
            return;
        }

        var note = go.GetComponent<BeatNote>();
        if (note is null)
        {
            Debug.LogError("Template " + template + " has no BeatNote");
            PrefabManager.Instance.DespawnPool(go);
            return;
        }

        note.Setup(noteType, notePos, m_StartDistance / delay, 0);
        note.m_TimeToPerfect = delay;
        note.m_HitTime = time;
        if (!m_NoteCallbacks.TryGetValue(note, out var callbacks))
        {
            callbacks = new NoteCallbacks(this, note);
            m_NoteCallbacks.Add(note, callbacks);
        }

        note.m_Destroy = noteType == NoteType.ENEMY ? callbacks.Enemy : callbacks.Player;
        lane.Add(note);
        m_BeatNotes.Add(note);
    }

    /// <summary>Forgets one note and returns it to its pool.</summary>
    public void DestroyBeat(BeatNote beatNote)
    {
        m_BeatNotes.Remove(beatNote);
        GetLaneNotes(beatNote.m_NotePos)?.Remove(beatNote);
        if (PrefabManager.HasInstance)
        {
            PrefabManager.Instance.DespawnPool(beatNote.GameObject);
        }
        else
        {
            SimplePool.Despawn(beatNote.GameObject);
        }
    }

    /// <summary>Returns every note alive to its pool.</summary>
    public void ClearBeatNot()
    {
        while (m_BeatNotes.Count > 0)
        {
            var note = m_BeatNotes[0];
            m_BeatNotes.RemoveAt(0);
            SimplePool.Despawn(note.GameObject);
        }

        m_LeftBeatNotes.Clear();
        m_DownBeatNotes.Clear();
        m_UpBeatNotes.Clear();
        m_RightBeatNotes.Clear();
    }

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
    public void SendBeatPressInput(NotePos notePos, PressSource source, double songTime) => GetGoalNote(notePos)?.OnPress(source, songTime);

    /// <summary>A miss of the player: MISS on the lane, the points, one credit; out of credits ends the match.</summary>
    public void SendMiss(NotePos notePos) => SendMiss(notePos, PressSource.NONE, double.NaN);

    /// <summary>A note at <paramref name="noteTime"/> that went by (source NONE), or a press on an empty lane (note time NaN), now.</summary>
    public void SendMiss(NotePos notePos, PressSource source, double noteTime) => SendMiss(notePos, source, SongTime, noteTime);

    /// <summary>A miss at <paramref name="songTime"/>: published, then MISS on the lane, the points, one credit; out of credits ends the match.</summary>
    public void SendMiss(NotePos notePos, PressSource source, double songTime, double noteTime)
    {
        GetGoalNote(notePos)?.ActiveGoalText(GoalBeat.MISS);
        m_MatchStats.SendGoalPointPlayer1(GoalBeat.MISS);
        m_MatchStats.SendPlayerMiss();
        m_Judgements.Publish(new HitJudgement(NoteType.PLAYER, notePos, GoalBeat.MISS, source, songTime, noteTime));
        if (m_MatchStats.missTime <= 0)
        {
            LoseMiss();
        }
    }

    public void OnPressBeatButton(NotePos notePos) => GetBeatButton(notePos)?.OnAutoPress();

    /// <summary>Auto-play's press of the lane at <paramref name="songTime"/>, the note's own time.</summary>
    public void OnPressBeatButton(NotePos notePos, double songTime) => GetBeatButton(notePos)?.OnAutoPress(double.IsNaN(songTime) ? SongTime : songTime);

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

    // ---- internals ------------------------------------------------------------------------

    private void CountInStep(int index)
    {
        PlayCountInVoice(index < m_AudioClipStartVoice.Count ? m_AudioClipStartVoice[index] : null);
        ShowCountInPicture(index < m_StartSprites.Count ? m_StartSprites[index] : null);
    }

    private void StopCountIn()
    {
        StopCoroutine(m_PreStartRoutine);
        StopCoroutine(m_StartingSongRoutine);
        m_PreStartRoutine = null;
        m_StartingSongRoutine = null;
    }

    /// <summary>The opponent's note reached its time: a random judgement, its points, its singer sings.</summary>
    private void OnEnemyNoteDone(BeatNote note)
    {
        var goal = (GoalBeat)Engine.Current.Random.Range((int)GoalBeat.BAD, (int)GoalBeat.GREAT + 1);
        m_MatchStats.SendGoalPointPlayer2(goal);
        m_Judgements.Publish(new HitJudgement(NoteType.ENEMY, note.m_NotePos, goal, PressSource.NONE, SongTime, note.m_HitTime));
        if (m_Player2.IsAlive())
        {
            m_Player2.Attack(note.m_NotePos);
        }

        DestroyBeat(note);
    }

    private bool Prepare(WeekData weekData, int index, SongMode songMode)
    {
        if (index < 0 || index >= weekData.SongCount)
        {
            return FailSetup($"{weekData.weekName} has no song {index + 1}");
        }

        Song song;
        try
        {
            song = weekData.GetSong(index, songMode);
        }
        catch (ChartReadException ex)
        {
            return FailSetup(ChartProblem(ex), ex.Message);
        }

        return Prepare(song);
    }

    /// <summary>Finds everything a song needs before anything of the running state changes.</summary>
    private bool Prepare(Song song)
    {
        LetEndedSongGo();
        m_Setup = default;
        var name = song.songName;
        if (string.IsNullOrEmpty(name))
        {
            return FailSetup($"the chart {song.fileName} names no song");
        }

        var row = ReadData.HasInstance ? ReadData.Instance.GetSongConfig(name) : null;
        if (row is null)
        {
            return FailSetup($"song {name} has no catalogue row");
        }

        var record = PrefabManager.HasInstance ? PrefabManager.Instance.GetBossData(row.bossName) : null;
        if (record is null)
        {
            return FailSetup($"song {name}: opponent {row.bossName} has no record");
        }

        Template? bossTemplate = null;
        if (name != WeekTable.TutorialSong)
        {
            bossTemplate = FindBossTemplate(record);
            if (bossTemplate is null)
            {
                return FailSetup($"song {name}: no character template {PrefabManager.CharacterFolder}{record.bossPrefabName}");
            }
        }

        var instPath = "Sounds/" + name + "/Inst";
        var inst = Engine.Current.Resources.Load<AudioClip>(instPath);
        if (inst is null)
        {
            return FailSetup($"song {name}: no instrumental at {instPath}");
        }

        var voice = Engine.Current.Resources.Load<AudioClip>("Sounds/" + name + "/Voices");
        m_Setup = new MatchSetup(song, row, record, bossTemplate, instPath, inst, voice);
        LastSetupError = null;
        return true;
    }

    /// <summary>A difficulty outside the table has no travel time: its notes would cross the screen in no time.</summary>
    private bool IsKnownMode(SongMode songMode) => GetDelayTime(songMode) > 0 || FailSetup("there is no difficulty " + (int)songMode);

    private static Template? FindBossTemplate(BossData? record) =>
        record is not null && PrefabManager.HasInstance ? PrefabManager.Instance.GetBossPrefab(record.bossPrefabName) : null;

    /// <summary>
    /// Tells the log and the player that a song cannot be started because of <paramref name="what"/>;
    /// the player gets that one short line, the log also <paramref name="detail"/>.
    /// </summary>
    public void ShowSetupError(string what, string? detail = null) => FailSetup(what, detail);

    /// <summary>What the player is told about a chart that failed: that it is missing or that it does not read.</summary>
    public static string ChartProblem(ChartReadException ex) => $"the chart {ex.ResourcePath} {(ex.IsMissing ? "is missing" : "can't be read")}";

    private bool FailSetup(string what, string? detail = null)
    {
        LastSetupError = "Can't start the song: " + what;
        Debug.LogError(detail is null ? LastSetupError : LastSetupError + " (" + detail + ")");
        if (m_SetupMessageText.IsAlive())
        {
            m_SetupMessageText.Value = LastSetupError;
        }

        if (m_SetupMessage.IsAlive())
        {
            m_SetupMessage.SetActive(true);
            m_SetupMessageHideAt = Time.UnscaledTime + SetupMessageSeconds;
        }

        return false;
    }

    // ---- presentation and services --------------------------------------------------------
    private void SetSongClips(AudioClip inst, AudioClip? voice)
    {
        if (m_AudioInst.IsAlive())
        {
            m_AudioInst.Clip = inst;
        }

        // A song without vocals plays on with a silent vocal source.
        if (m_AudioVoice.IsAlive())
        {
            m_AudioVoice.Clip = voice;
        }
    }

    private void PlaySongAudio()
    {
        m_AudioInst?.Play();
        m_AudioVoice?.Play();
    }

    private void StopSongAudio()
    {
        m_AudioInst?.Stop();
        m_AudioVoice?.Stop();
    }

    private void PlayCountInVoice(AudioClip? clip)
    {
        if (m_AudioSoundFx.IsAlive())
        {
            m_AudioSoundFx.Clip = clip;
            m_AudioSoundFx.Play();
        }
    }

    private void ShowCountInPicture(Sprite? sprite)
    {
        if (m_StartImage.IsAlive())
        {
            m_StartImage.Sprite = sprite;
        }

        if (m_AnimatorStartText.IsAlive())
        {
            m_AnimatorStartText.SetTrigger(TriggerStart);
        }
    }

    private void SetBackground(Sprite? sprite)
    {
        if (m_BGSpriteRenderer.IsAlive())
        {
            m_BGSpriteRenderer.Sprite = sprite;
        }
    }

    private static void ShowOpenAds() => RewardAdsManager.Instance.ShowOpenAds();

    private static void LogPlayArenaMode(int weekID) => AnalysticManager.Instance.LogPlayArenaMode(weekID);

    private static void LogPlayLevel(int level) => AnalysticManager.Instance.LogPlayLevel(level);

    /// <summary>What a song needs, found before the match state is touched.</summary>
    private readonly record struct MatchSetup(
        Song? Song,
        SongConfig? Config,
        BossData? Boss,
        Template? BossTemplate,
        string InstPath,
        AudioClip? Inst,
        AudioClip? Voice);

    /// <summary>The two destroy callbacks of one note object, made once and reused at every spawn.</summary>
    private sealed class NoteCallbacks
    {
        public NoteCallbacks(SongGenerate owner, BeatNote note)
        {
            // The judgement handed over is ignored: the hit zone reports the player's, the
            // conductor draws the opponent's.
            Player = _ => owner.DestroyBeat(note);
            Enemy = _ => owner.OnEnemyNoteDone(note);
        }

        public Callback<GoalBeat> Player { get; }

        public Callback<GoalBeat> Enemy { get; }
    }
}
