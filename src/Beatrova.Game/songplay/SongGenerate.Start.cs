using System.Collections;
using System.Numerics;
using Beatrova.Game.Core;
using Beatrova.Game.Progress;
using Beatrova.Game.Runtime;
using Beatrova.Game.Screens;
using Beatrova.Game.Services;
using Beatrova.Game.Settings;
using Beatrova.Game.SongData;
using Beatrova.Platform.Log;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Timing;

namespace Beatrova.Game.SongPlay;

// Setting a match up (a week or one song), the players and the level, and the count-in to the song's start.
public sealed partial class SongGenerate
{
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
