/*
 * Records matches on uneven frames, watches their replays on other uneven frames and checks that
 * the judgements agree. Perturbed makes key presses from a chart, Run feeds them to the host frame
 * by frame, and Play joins a start call and a Run into one Played record of replay, judgements and
 * final stats. The fixture and m_Judged are shared by the runs within a test, so each result must
 * be taken before the next match starts.
 */
using Beatrova.Game.Core;
using Beatrova.Game.Progress;
using Beatrova.Game.SongData;
using Beatrova.Game.SongPlay;
using Beatrova.Platform.Device;

namespace Beatrova.Tests.Game.SongPlay;

/// <summary>
/// A finished song's replay runs the match again from its presses: every judgement, count, point
/// and the outcome as the play had them, on frames that fall quite differently.
/// </summary>
public sealed class ReplayTests : IDisposable
{
    private readonly ResultsFixture f = new(frameTime: 1f / 60f);
    private readonly List<HitJudgement> m_Judged = new();

    /// <summary>
    /// Subscribed once for the whole test, so judgements of played and watched matches land in the
    /// same list. Play clears it before each start to keep them apart.
    /// </summary>
    public ReplayTests() => f.Conductor.m_Judgements.Judged += j => m_Judged.Add(j);

    public void Dispose() => f.Dispose();

    private SongGenerate Conductor => f.Conductor;

    /// <summary>
    /// One row for each pairing of a song in the week table with one of the three modes, so a
    /// failure names its chart.
    /// </summary>
    public static TheoryData<string, SongMode> ShippedCharts()
    {
        var data = new TheoryData<string, SongMode>();
        foreach (var song in WeekTable.SongNames)
        {
            foreach (var mode in new[] { SongMode.NORMAL, SongMode.HARD, SongMode.CRAZY })
            {
                data.Add(song, mode);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedCharts))]
    public void Every_shipped_chart_replays_to_its_plays_judgements_counts_points_and_outcome(string song, SongMode mode)
    {
        PracticeSongs.Add(f.Match.Resources, song, mode);
        var chart = f.Match.Chart(song, mode);
        // The mask clears the hash's sign bit, so a negative hash doesn't turn into a huge number
        // in the cast. The offsets 1 to 3 below give frames and presses different random streams
        // within a case.
        var seed = (ulong)(song.GetHashCode(StringComparison.Ordinal) & 0x7FFFFFFF) + (ulong)mode;

        // Auto-play, recorded; then keys at perturbed times (some notes left, some presses on empty lanes).
        Conductor.IsActiveAutoPlay = true;
        var auto = Play(() => Conductor.InitGame(chart, mode), new SeededRandom(seed), presses: null);
        // Must be off before the keyed play, or auto-play would hit the notes. It stays off while
        // both replays are watched, so the hits of the auto-played one have to come from its
        // recording.
        Conductor.IsActiveAutoPlay = false;
        var keys = Play(() => Conductor.InitGame(chart, mode), new SeededRandom(seed + 1), Perturbed(chart, new SeededRandom(seed + 2), skip: 0.06, stray: 0.03));
        // These guard the test itself: the first replay must really hold auto-play's presses, and
        // the second only a good number of key presses.
        Assert.True(auto.Replay.AutoPresses > 20);
        Assert.Equal(0, keys.Replay.AutoPresses);
        Assert.True(keys.Replay.Presses.Count > 40);

        foreach (var play in new[] { auto, keys })
        {
            var transactions = f.Match.Game.Preferences.Transactions.Count;
            // Another seed gives other frame lengths than the recording had, so a match here
            // doesn't rest on identical frames.
            var watched = Play(() => Conductor.WatchReplay(play.Replay.Id), new SeededRandom(seed + 3), presses: null);
            Assert.True(Conductor.IsReplayMatched, Conductor.ReplayOutcome + " against " + play.Replay.Outcome);
            // Finds the first index where the two lists differ, or -1. It looks only as far as the
            // shorter list goes, so a difference in length is tested separately and the message
            // can index both lists.
            var at = Enumerable.Range(0, Math.Min(play.Judgements.Count, watched.Judgements.Count)).FirstOrDefault(i => play.Judgements[i] != watched.Judgements[i], -1);
            Assert.True(at < 0 && play.Judgements.Count == watched.Judgements.Count, at < 0 ? "counts differ" : $"at {at}: {play.Judgements[at]} / {watched.Judgements[at]}");
            Assert.Equal(play.Stats, watched.Stats);

            // Watching changes nothing that is kept.
            Assert.Equal(transactions, f.Match.Game.Preferences.Transactions.Count);
            Assert.Equal(play.Replay.Id, Conductor.Replay!.Id);
        }
    }

    [Theory]
    [InlineData("Voltage", SongMode.CRAZY)]
    [InlineData("Daybreak", SongMode.CRAZY)]
    [InlineData("Lastcall", SongMode.HARD)]
    public void A_play_that_missed_out_replays_to_the_same_miss_out(string song, SongMode mode)
    {
        PracticeSongs.Add(f.Match.Resources, song, mode);
        var chart = f.Match.Chart(song, mode);
        // Leaving over half the notes and adding many strays is meant to use up the miss credits.
        // The next check makes sure it did, since otherwise there would be no miss-out to replay.
        var played = Play(() => Conductor.InitGame(chart, mode), new SeededRandom(7), Perturbed(chart, new SeededRandom(8), skip: 0.55, stray: 0.2));
        Assert.True(played.Replay.IsLoseMiss, played.Replay.Outcome);

        var watched = Play(() => Conductor.WatchReplay(played.Replay.Id), new SeededRandom(9), presses: null);
        Assert.True(Conductor.IsReplayMatched, Conductor.ReplayOutcome + " against " + played.Replay.Outcome);
        // The stats belong to the match that ran last, here the watched one.
        Assert.True(f.Stats.IsLoseMiss);
        Assert.Equal(played.Judgements, watched.Judgements);
    }

    [Fact]
    public void A_week_song_replays_alone_from_the_miss_credits_the_songs_before_it_left()
    {
        var week = f.Week(1);
        // All songs of the week are added before the match starts, because it goes from one to the
        // next by itself.
        foreach (var song in WeekTable.Weeks.First(w => w.Id == week.id).Songs)
        {
            PracticeSongs.Add(f.Match.Resources, song, SongMode.HARD);
        }

        var replays = new List<Replay>();
        Conductor.IsActiveAutoPlay = false;
        var random = new SeededRandom(11);
        Assert.True(Conductor.InitGame(week, SongMode.HARD));
        for (var i = 0; i < week.SongCount && Conductor.IsStartGame; i++)
        {
            // Read afresh on each pass: the conductor has moved on to the next song, and the
            // presses must be made from that song's chart.
            var chart = Conductor.m_Song!;
            var song = Conductor.m_CurrentWeekSongID;
            var presses = Perturbed(chart, new SeededRandom(12 + (ulong)i), skip: 0.1, stray: 0.05);
            if (i == 0)
            {
                // Presses on an empty lane in the first song's last seconds: the second begins short of credits.
                for (var k = 0; k < 12; k++)
                {
                    // Twelve presses 0.15 s apart run from 2.5 s to 0.85 s before the song's end,
                    // each held 0.05 s. They are appended out of order, which is fine as Run sorts
                    // by time.
                    var at = Conductor.m_SongTime - 2.5 + (k * 0.15);
                    presses.Add((NotePos.LEFT, at, at + 0.05));
                }
            }

            // Run is called directly because Play waits for the whole match to end, while here
            // each song's end is a stopping point: either the song id changes or the game stops.
            Run(random, presses, until: () => Conductor.m_CurrentWeekSongID != song || !Conductor.IsStartGame);
            // The newest entry is the song that has just ended, so it is loaded before the next
            // song adds its own.
            replays.Add(f.Player.m_Replays.Load(f.Player.m_Replays.Entries()[^1].Id, out _)!);
        }

        Assert.True(replays.Count >= 2, "the week went on to its second song");
        var second = replays[1];
        Assert.Equal(PlayMode.WEEK, second.PlayMode);
        // Without a clear shortfall the test would prove little, as a replay that began with full
        // credits would come out the same.
        Assert.True(second.StartMissTime < SongGenerate.MaxMissTime - 5, $"the second song began with {second.StartMissTime} credits");

        var watched = Play(() => Conductor.WatchReplay(second.Id), new SeededRandom(13), presses: null);
        Assert.True(Conductor.IsReplayMatched, Conductor.ReplayOutcome + " against " + second.Outcome);
        // The player's judgements equal the second song's own five counts added up, so the
        // watching covered that song alone.
        Assert.Equal(second.Perfect + second.Great + second.Cool + second.Bad + second.Miss, watched.Judgements.Count(j => j.Side == NoteType.PLAYER));
    }

    [Fact]
    public void A_replay_whose_chart_differs_from_this_versions_or_whose_row_is_damaged_is_refused_in_one_line()
    {
        PracticeSongs.Add(f.Match.Resources, "Firstlight", SongMode.HARD);
        Conductor.IsActiveAutoPlay = true;
        var played = Play(() => f.Match.Start("Firstlight", SongMode.HARD), new SeededRandom(3), presses: null);
        var store = f.Match.Game.Preferences;
        var id = played.Replay.Id;
        // Replaces the stored row with one made from the given replay under the same id. Each case
        // starts from the untouched played.Replay, so changes don't pile up from one case to the
        // next.
        void Keep(Replay replay)
        {
            store.DeleteRows(ReplayBook.TableName, "id", id);
            store.AddRow(ReplayBook.ToRow(replay));
        }

        var version = f.Host.Engine.Device.ApplicationVersion;
        // Each case pairs a change to the store with the exact refusal expected. The lines say
        // NORMAL for a chart played as SongMode.HARD, because the text shown to the player names
        // the modes differently from the enum.
        var cases = new (Action Damage, string Line)[]
        {
            (() => Keep(played.Replay with { Version = "0.9.0", ChartHash = "0123456789abcdef" }),
                $"Replay {id} can't be played: it was recorded by version 0.9.0, whose Firstlight NORMAL chart differs from this version's."),
            (() => Keep(played.Replay with { Version = version, ChartHash = "0123456789abcdef" }),
                $"Replay {id} can't be played: the Firstlight NORMAL chart has changed since it was played."),
            (() => Keep(played.Replay with { Song = "Nosuchsong", Title = "Nosuchsong" }),
                $"Replay {id} can't be played: this version's Nosuchsong NORMAL chart is missing."),
            (() =>
            {
                // The count is changed in the finished row, not in the replay before ToRow. The
                // row's other values still belong to the old count, which is how it comes to be
                // refused as damaged and not for its chart.
                var row = ReplayBook.ToRow(played.Replay);
                store.DeleteRows(ReplayBook.TableName, "id", id);
                store.AddRow(new Beatrova.Platform.Storage.StoredRow(row.Table, row.Values.Select(v => v.Key == "perfect" ? new KeyValuePair<string, object?>("perfect", 1L) : v)));
            }, $"Replay {id} can't be played: it is damaged (it was changed after the game wrote it)."),
            (() => { }, $"Replay {id + 1} can't be played: there is no replay {id + 1}."),
        };
        foreach (var (damage, line) in cases)
        {
            damage();
            var errors = f.Host.Log.Errors.Count;
            // Only the last case asks for an id that isn't stored. The space after the number
            // keeps, say, replay 2 from matching replay 20.
            var replayId = line.Contains($"Replay {id + 1} ", StringComparison.Ordinal) ? id + 1 : id;
            Assert.False(Conductor.WatchReplay(replayId));
            Assert.Equal(line, Conductor.LastReplayRefusal);
            // Skipping the errors logged before this case leaves its own, among which the refusal
            // must appear exactly once.
            Assert.Equal(line, Assert.Single(f.Host.Log.Errors.Skip(errors), e => e.Contains("can't be played", StringComparison.Ordinal)));
            Assert.False(Conductor.IsStartGame);
            Assert.False(Conductor.IsReplay);
        }

        // The row as the game wrote it plays again.
        Keep(played.Replay);
        Assert.True(Conductor.WatchReplay(id));
        Assert.True(Conductor.IsReplay);
    }

    // ---- helpers ----------------------------------------------------------------------------

    private sealed record Played(Replay Replay, List<HitJudgement> Judgements, (int, int, int, int, int, int, int, bool, bool) Stats);

    /// <summary>Starts a match, runs it to its end on uneven frames (pressing <paramref name="presses"/> as keys at their song times), and answers what it kept and judged.</summary>
    private Played Play(Func<bool> start, SeededRandom frames, List<(NotePos Lane, double Down, double Up)>? presses)
    {
        // Emptied before the start call, so judgements from an earlier match don't mix with this
        // one's.
        m_Judged.Clear();
        Assert.True(start());
        Run(frames, presses, until: () => !Conductor.IsStartGame);
        var s = f.Stats;
        var stats = (s.perfect, s.great, s.cool, s.bad, s.miss, s.player1Point, s.player2Point, Conductor.IsPlayerWin(), s.IsLoseMiss);
        // A replay keeps press times to the microsecond (auto-play's, on a note's own time, come back
        // within a bit of it): the judgements are compared at that resolution.
        var judged = m_Judged.Select(j => j with { SongTime = Math.Round(j.SongTime, 6) })
            .OrderBy(j => j.SongTime).ThenBy(j => j.Side).ThenBy(j => j.Lane).ThenBy(j => j.NoteTime).ToList();
        // After a play the replay is loaded back from the store, so the tests compare what was
        // really kept. While watching, it is the one the conductor holds. A replay that fails to
        // load stops the test with the store's own reason.
        var replay = Conductor.IsReplay ? Conductor.Replay! : f.Player.m_Replays.Load(Conductor.LastReplayId, out var problem) ?? throw new InvalidOperationException(problem);
        // The judgements are a sorted copy, so clearing m_Judged for the next match leaves this
        // record whole.
        return new Played(replay, judged, stats);
    }

    /// <summary>Frames of 7 to 40 ms, one in twenty a 120 ms hitch; the keys go down and up at the real moments their song times fall on.</summary>
    private void Run(SeededRandom frames, List<(NotePos Lane, double Down, double Up)>? presses, Func<bool> until)
    {
        // Each press becomes two edges, down and up, so that a key can go down in one frame and
        // come up in a later one. Null presses give no edges, and the match runs on auto-play or
        // on the replay alone.
        var edges = new List<(double Time, NotePos Lane, bool Down)>();
        foreach (var (lane, down, up) in presses ?? [])
        {
            edges.Add((down, lane, true));
            edges.Add((up, lane, false));
        }

        edges.Sort((a, b) => a.Time.CompareTo(b.Time));
        var next = 0;
        // Ten minutes of host time at most, so a match that never ends fails at the last check
        // instead of looping for ever.
        var limit = f.Host.Now + 600;
        while (!until() && f.Host.Now < limit)
        {
            var dt = frames.Range(0, 20) == 0 ? 0.12 : frames.Range(0.007f, 0.04f);

            // The song clock runs with real time in a match: an edge due in this frame goes at its own real moment.
            var songNow = Conductor.SongTime;
            // Takes the edges due before this frame ends, and next moves past each so that it is
            // sent once.
            while (next < edges.Count && edges[next].Time <= songNow + dt)
            {
                var (time, lane, down) = edges[next++];
                var key = Conductor.GetBeatButton(lane)!.m_KeyCode;
                // With the song at 10.000 and an edge at 10.012, the key goes 0.012 s after now.
                // An edge already past goes at once, since a negative wait is raised to zero.
                var real = f.Host.Now + Math.Max(0, time - songNow);
                if (down)
                {
                    f.Host.KeyDown(key, real);
                }
                else
                {
                    f.Host.KeyUp(key, real);
                }
            }

            // The frame comes after its keys are queued, so they fall inside it with their own
            // times.
            f.Host.Frame(dt);
        }

        // Asked again because the loop also ends on the time limit.
        Assert.True(until(), "the match did not end");
    }

    /// <summary>A player's presses for the chart: each note of the player's within ±90 ms, held 40 ms; some left, some on empty lanes.</summary>
    private static List<(NotePos Lane, double Down, double Up)> Perturbed(Song chart, SeededRandom random, double skip, double stray)
    {
        var downs = new List<(NotePos Lane, double Down)>();
        foreach (var section in chart.notes.Where(n => n.mustHitSection))
        {
            foreach (var e in section.sectionNotes)
            {
                // A note that is left out also gets no stray press, as the rest of the pass is
                // skipped.
                if (random.Value < skip)
                {
                    continue;
                }

                downs.Add((SectionNote.LaneOf(e.noteID), (e.time / 1000) + random.Range(-0.09f, 0.09f)));
                if (random.Value < stray)
                {
                    // A stray goes to a random lane up to a second either side of the note, so it
                    // may also land near a real note and change how that is judged.
                    downs.Add(((NotePos)random.Range(0, 4), (e.time / 1000) + random.Range(-1f, 1f)));
                }
            }
        }

        // The random shifts can swap neighbours, and the pass below relies on time order to find
        // the press before and after on a lane.
        downs.Sort((a, b) => a.Down.CompareTo(b.Down));
        var presses = new List<(NotePos Lane, double Down, double Up)>();
        for (var i = 0; i < downs.Count; i++)
        {
            var (lane, down) = downs[i];
            // With no later press on the lane this is the default tuple's 0, which normally fails
            // the test against down below and leaves the full hold.
            var nextOnLane = downs.Skip(i + 1).FirstOrDefault(d => d.Lane == lane).Down;
            // FindLast gives a tuple of zeros when the lane has no press yet, so lastUp > 0 tells
            // a real earlier press from none.
            if (presses.Count > 0 && presses.FindLast(p => p.Lane == lane) is { Up: var lastUp } && lastUp >= down - 0.005 && lastUp > 0)
            {
                // Too close to the press before on its lane to be pressed again.
                continue;
            }

            var up = down + 0.04;
            if (nextOnLane > down)
            {
                // Lets go 10 ms before the next press on the lane: down at 2.000 with the next at
                // 2.030 gives up at 2.020 instead of 2.040.
                up = Math.Min(up, nextOnLane - 0.01);
            }

            // Holds the key for at least 2 ms. With the next press at 2.005 the line above gives
            // 1.995, before the key went down, so up becomes 2.002, and the press at 2.005 is then
            // dropped as too close.
            presses.Add((lane, down, Math.Max(down + 0.002, up)));
        }

        return presses;
    }
}
