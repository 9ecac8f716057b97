using Beatrova.Game.Core;
using Beatrova.Game.Progress;
using Beatrova.Game.SongData;
using Beatrova.Platform.Hosting;

namespace Beatrova.Game.SongPlay;

/// <summary>
/// Replays on the match's side. While a real song plays it keeps every press the lanes take, in
/// the order they take them, with what the song began with; at the song's end it makes the song's
/// <see cref="Replay"/>. While a replay plays it holds the replay, and at its end tells whether the
/// match came to the very counts, points and outcome the play had.
/// </summary>
internal sealed class MatchReplay(SongGenerate owner)
{
    private LanePress[] m_Recorded = new LanePress[1024];
    private int m_RecordedCount;
    private bool m_IsRecording;
    private int m_StartMissTime;
    private float m_StartMissRefill;

    /// <summary>The replay being played; null in a real play.</summary>
    public Replay? Playing { get; private set; }

    /// <summary>After a replay's end: whether it came to exactly what its play did; null before.</summary>
    public bool? IsMatched { get; private set; }

    /// <summary>What the replay's match came to, once it ended.</summary>
    public string? Outcome { get; private set; }

    /// <summary>Presses kept so far for the song being played.</summary>
    public int RecordedCount => m_RecordedCount;

    /// <summary>
    /// A song is set up: a real play starts keeping its presses, with room for as many as its chart
    /// can take (so the match allocates nothing); a practice or a replay keeps none.
    /// </summary>
    public void BeginSong(Song song)
    {
        m_RecordedCount = 0;
        m_IsRecording = Playing is null && !owner.IsPractice;
        m_StartMissTime = owner.m_MatchStats.missTime;
        m_StartMissRefill = owner.m_MatchStats.missFullfillTime;
        if (!m_IsRecording)
        {
            return;
        }

        var notes = 0;
        foreach (var section in song.notes)
        {
            if (section.mustHitSection)
            {
                notes += section.sectionNotes.Count;
            }
        }

        // Down and up for every note, and as many again for presses on empty lanes.
        var room = (4 * notes) + 256;
        if (m_Recorded.Length < room)
        {
            m_Recorded = new LanePress[room];
        }
    }

    /// <summary>A press the lanes took; kept while a real song plays.</summary>
    public void OnRelayed(LanePress press)
    {
        if (!m_IsRecording)
        {
            return;
        }

        if (m_RecordedCount == m_Recorded.Length)
        {
            // Only a player mashing far beyond the chart gets here.
            Array.Resize(ref m_Recorded, m_Recorded.Length * 2);
        }

        m_Recorded[m_RecordedCount++] = press;
    }

    /// <summary>The real song that just ended as a replay; null in a practice or a replay. Keeping presses stops.</summary>
    public Replay? Finish(bool won)
    {
        if (!m_IsRecording || owner.m_Song is not { songName: { } name } song)
        {
            m_IsRecording = false;
            return null;
        }

        m_IsRecording = false;
        var tally = owner.m_Feedback.Song;
        var stats = owner.m_MatchStats;
        var engine = owner.Engine;
        var title = owner.m_SongConfig?.songName ?? name;
        var key = owner.ScoreKey ?? title;
        return new Replay
        {
            // Kept as the scores are: an imported chart by its key, so its replay finds that very chart.
            Song = key,
            Title = title == key ? "" : title,
            Mode = owner.m_SongMode,
            PlayMode = owner.m_PlayMode,
            Week = owner.m_PlayMode == PlayMode.WEEK ? owner.m_WeekData?.id ?? -1 : -1,
            ChartHash = ReplayCodec.ChartHash(song),
            Version = engine.Device.ApplicationVersion,
            AudioOffsetMs = (int)Math.Round(owner.m_AudioOffset * 1000),
            Seed = owner.OpponentSeed,
            StartMissTime = m_StartMissTime,
            StartMissRefill = m_StartMissRefill,
            Presses = m_Recorded.AsSpan(0, m_RecordedCount).ToArray(),
            Perfect = tally.Perfect,
            Great = tally.Great,
            Cool = tally.Cool,
            Bad = tally.Bad,
            Miss = tally.Miss,
            Player1Point = stats.player1Point,
            Player2Point = stats.player2Point,
            Won = won,
            IsLoseMiss = stats.IsLoseMiss,
            Accuracy = tally.Accuracy,
            AutoPresses = tally.AutoPresses,
            PlayedAt = engine.Device.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", System.Globalization.CultureInfo.InvariantCulture),
        };
    }

    public void BeginPlayback(Replay replay)
    {
        Playing = replay;
        IsMatched = null;
        Outcome = null;
        m_IsRecording = false;
    }

    /// <summary>The replay's match ended: its counts, points and outcome against its play's, told in the log.</summary>
    public void EndPlayback(bool won)
    {
        if (Playing is not { } replay)
        {
            return;
        }

        var tally = owner.m_Feedback.Song;
        var stats = owner.m_MatchStats;
        var now = replay with
        {
            Perfect = tally.Perfect,
            Great = tally.Great,
            Cool = tally.Cool,
            Bad = tally.Bad,
            Miss = tally.Miss,
            Player1Point = stats.player1Point,
            Player2Point = stats.player2Point,
            Won = won,
            IsLoseMiss = stats.IsLoseMiss,
        };
        Outcome = now.Outcome;
        IsMatched = now.Outcome == replay.Outcome;
        var id = replay.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (IsMatched == true)
        {
            Platform.Log.Debug.Log("Replay " + id + ": the same judgements, points and outcome as the play (" + now.Outcome + ")");
        }
        else
        {
            Platform.Log.Debug.LogError("Replay " + id + " came to " + now.Outcome + ", not the play's " + replay.Outcome);
        }
    }

    /// <summary>Back to real plays.</summary>
    public void Stop()
    {
        Playing = null;
        m_IsRecording = false;
    }
}
