using Beatrova.Game.Core;
using Beatrova.Game.Progress;
using Beatrova.Game.Screens;
using Beatrova.Game.SongData;
using Beatrova.Game.SongData.Import;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Log;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Timing;

namespace Beatrova.Game.SongPlay;

// Practice (a section at a tempo, looped) and replays (a kept play run again from its presses),
// and what makes a play come out the same again: the opponent's judgements drawn per note.
public sealed partial class SongGenerate
{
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
}
