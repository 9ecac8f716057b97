/*
 * Plays imported charts through the ordinary conductor and checks what is scored, stored, shown
 * and replayed. The constructor writes a small pack to a temporary folder, imports it and
 * registers the library with the engine. Tests then turn a chart into a song and start it, mostly
 * through the Start helper. Presses are queued ahead by song time or left to auto play, and the
 * fixture runs the match to its end before the stats and the preference store are read.
 */
using Beatrova.Game.Core;
using Beatrova.Game.Progress;
using Beatrova.Game.SongData;
using Beatrova.Game.SongData.Import;
using Beatrova.Game.SongPlay;
using Beatrova.Platform.Storage;

namespace Beatrova.Tests.Game.SongPlay;

/// <summary>
/// An imported chart played as an ordinary match: all its notes the player's, a stand-in who
/// sings nothing on his own stage, the length of its audio; a scores row under the chart's hash
/// and nothing of the week table (no star, no first win, no next song of the table).
/// </summary>
public sealed class ImportedMatchTests : IDisposable
{
    private readonly ResultsFixture _f = new(frameTime: 1f / 60f);
    private readonly TempFolder _temp = new();
    private readonly ImportedSongLibrary _library;

    public ImportedMatchTests()
    {
        var pack = Path.Combine(_temp.Path, "pack");
        ImportFixtures.WritePack(pack, seconds: 4, count: 4);
        _library = new ImportedSongLibrary(Path.Combine(_temp.Path, "songs"), Path.Combine(_temp.Path, "cache"));
        _library.Import(pack);
        // The game and the tests have to share this instance: the replay test rescans it and
        // expects the conductor to refuse the chart that has gone.
        _f.Host.Engine.SetService(_library);
    }

    public void Dispose()
    {
        // The match goes first, as it plays audio from files in the folder that is deleted next.
        _f.Dispose();
        _temp.Dispose();
    }

    /// <summary>
    /// Starts a chart at the HARD note speed whatever the chart's own difficulty is called. An
    /// unknown title or difficulty throws here, and a refused start fails the test.
    /// </summary>
    private (Song Song, ImportedSongChart Chart) Start(string title, string difficulty)
    {
        var (_, chart) = _library.Find(title, difficulty)!.Value;
        var song = _library.SongFor(chart, SongMode.HARD);
        Assert.True(_f.Conductor.InitGame(song, SongMode.HARD));
        return (song, chart);
    }

    [Fact]
    public void A_won_imported_song_writes_its_score_under_the_charts_hash_and_no_star_first_win_or_next_song()
    {
        var coins = _f.Player.GetCoin();
        // Taken before the match, so that the write check further down looks only at what this
        // play stored.
        var writesBefore = _f.Match.Game.Preferences.Transactions.Count;
        var (_, chart) = Start("Tone Keys", "Normal");
        _f.Conductor.IsPlayerInput = false;
        // Note times are in milliseconds and presses in seconds. Each note gets a press 10 ms late
        // and a release 50 ms after that, with the lanes going round 0, 1, 2, 3 as in the chart.
        foreach (var (ms, lane) in ImportFixtures.NoteTimes(4).Select((t, i) => (t, (NotePos)(i % 4))))
        {
            _f.Conductor.QueuePress(new LanePress(lane, true, (ms / 1000) + 0.01, PressSource.KEY));
            _f.Conductor.QueuePress(new LanePress(lane, false, (ms / 1000) + 0.06, PressSource.KEY));
        }

        Assert.True(_f.RunToEnd());
        Assert.True(_f.Stats.IsGoodToWin());
        Assert.Equal(4, _f.Stats.perfect);

        var store = _f.Match.Game.Preferences;
        // The row is found by the chart's key, not its title, so a later change of title would
        // leave it matched.
        var row = Assert.Single(store.ReadRows(ScoreBook.TableName));
        Assert.Equal((chart.ScoreKey, (long)SongMode.HARD, 1L), (row.GetString("song"), row.GetLong("difficulty"), row.GetLong("won")));
        // The score and the play's replay go in one write.
        Assert.Equal([MemoryPreferenceStore.TableKey(ScoreBook.TableName), MemoryPreferenceStore.TableKey(ReplayBook.TableName)], Assert.Single(store.Transactions.Skip(writesBefore)));
        Assert.Equal(0, store.GetInt(Keys.key_first_match_pass, 0));
        Assert.Equal(coins, _f.Player.GetCoin());
        Assert.All(Enumerable.Range(0, WeekTable.SongNames.Length), id => Assert.Equal(0, _f.Player.GetLevelStar(id)));
        // Accuracy is a percentage: four perfects out of four notes make 100.
        Assert.Equal(100, _f.Player.m_Scores.BestAccuracy(chart.ScoreKey, SongMode.HARD)!.Value, 3);

        Assert.True(_f.RunToResult());

        // No coins to triple; the difficulty shown is the note speed it was played at.
        Assert.False(_f.Win.m_ButtonWatchX3!.GameObject.ActiveSelf);
        Assert.Equal("MEDIUM", _f.Win.m_TextSongMode!.Value);
        _f.Host.Step(200);
        _f.Conductor.Next();
        Assert.Equal([ResultsFixture.FreePlay], _f.MenuOpened);
    }

    [Fact]
    public void An_imported_songs_play_keeps_its_replay_under_the_charts_key_and_it_replays_to_the_same_outcome_until_the_chart_is_gone()
    {
        var (_, chart) = Start("Tone Keys", "Normal");
        _f.Conductor.IsPlayerInput = false;

        // Early, late, one note left and one press on an empty lane: every kind of judgement.
        var offsets = new[] { 0.01, -0.07, 0.11, double.NaN };
        foreach (var (ms, i) in ImportFixtures.NoteTimes(4).Select((t, i) => (t, i)))
        {
            // NaN marks the note that is left alone. The other three give a press and a release
            // each, and with the stray pair below that makes the 8 presses the replay is expected
            // to hold.
            if (!double.IsNaN(offsets[i]))
            {
                _f.Conductor.QueuePress(new LanePress((NotePos)(i % 4), true, (ms / 1000) + offsets[i], PressSource.KEY));
                _f.Conductor.QueuePress(new LanePress((NotePos)(i % 4), false, (ms / 1000) + offsets[i] + 0.05, PressSource.MOUSE));
            }
        }

        _f.Conductor.QueuePress(new LanePress(NotePos.RIGHT, true, 0.3, PressSource.KEY));
        _f.Conductor.QueuePress(new LanePress(NotePos.RIGHT, false, 0.35, PressSource.KEY));
        Assert.True(_f.RunToEnd());
        var played = (_f.Stats.perfect, _f.Stats.great, _f.Stats.cool, _f.Stats.bad, _f.Stats.miss, _f.Stats.player1Point, _f.Stats.player2Point);
        // A lower bound, because the wide offsets of -70 and +110 ms may be judged in any way
        // without breaking the test. What matters is that the replay gives the same figures.
        Assert.True(played.miss >= 2, "the note left and the stray press are misses");

        var id = _f.Conductor.LastReplayId;
        var kept = _f.Player.m_Replays.Load(id, out var problem);
        Assert.True(kept is not null, problem);
        Assert.Equal((chart.ScoreKey, "Tone Keys", 8), (kept.Song, kept.Title, kept.Presses.Count));
        Assert.Equal(id, _f.Player.m_Replays.LatestFor(chart.ScoreKey));

        // Watching a replay must store nothing, neither a score nor another replay, so the number
        // of writes has to be the same afterwards.
        var writes = _f.Match.Game.Preferences.Transactions.Count;
        _f.Conductor.IsPlayerInput = true;
        Assert.True(_f.Conductor.WatchReplay(id));
        Assert.True(_f.RunToEnd());
        Assert.True(_f.Conductor.IsReplayMatched, _f.Conductor.ReplayOutcome + " against " + kept.Outcome);
        Assert.Equal(played, (_f.Stats.perfect, _f.Stats.great, _f.Stats.cool, _f.Stats.bad, _f.Stats.miss, _f.Stats.player1Point, _f.Stats.player2Point));
        Assert.Equal(writes, _f.Match.Game.Preferences.Transactions.Count);

        // The chart's folder removed and the songs read again: the replay has nothing to play on.
        Directory.Delete(Path.GetDirectoryName(chart.AudioPath)!, recursive: true);
        // The library has to read its folder again before it notices that the chart is gone.
        _library.Scan();
        Assert.False(_f.Conductor.WatchReplay(id));
        // The refusal can still name the song, as the replay carries the title as well as the
        // chart's key.
        Assert.Equal($"Replay {id} can't be played: Tone Keys is not among your songs any more.", _f.Conductor.LastReplayRefusal);
    }

    [Fact]
    public void The_stand_in_sings_nothing_on_his_stage_and_the_song_lasts_as_long_as_its_audio()
    {
        var (song, _) = Start("Tone Lanes", "Easy");

        Assert.Equal(ImportedSongLibrary.StandInKey, _f.Conductor.m_Player2?.m_BossName);
        Assert.Equal(4.0, _f.Conductor.m_SongTime, 0.01);
        // Four notes at 20 points each for the player, and nothing for the opponent, who has no
        // notes.
        Assert.Equal((80, 0), (song.player1StartPoint, song.player2StartPoint));
        Assert.Null(_f.Conductor.m_AudioVoice?.Clip);

        _f.Conductor.IsActiveAutoPlay = true;
        Assert.True(_f.RunToEnd());
        Assert.Equal(4, _f.Stats.perfect);
        Assert.Equal(0, _f.Stats.miss);
    }

    [Fact]
    public void An_imported_song_whose_audio_went_missing_does_not_start_and_says_why()
    {
        // The chart is looked up while its audio still exists, so the failure comes from starting
        // the match. The Start helper is not used because it asserts that the start succeeds.
        var (_, chart) = _library.Find("Tone Steps", "Hard")!.Value;
        File.Delete(chart.AudioPath);

        Assert.False(_f.Conductor.InitGame(_library.SongFor(chart, SongMode.HARD), SongMode.HARD));
        Assert.False(_f.Conductor.IsStartCountTime);
        Assert.Contains("Tone Steps: its audio tone.wav cannot be read", _f.Conductor.LastSetupError, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_note_of_an_imported_chart_is_the_players_at_its_time()
    {
        var pack = Path.Combine(_temp.Path, "eight");
        ImportFixtures.WritePack(pack, count: 8);
        // A library and folder of its own keep this eight-note pack apart from the four-note one
        // the constructor imported. It is given no cache folder.
        var library = new ImportedSongLibrary(Path.Combine(_temp.Path, "more"), null);
        library.Import(pack);
        // The title and difficulty are written in another case than the pack's, so this also
        // checks that the lookup ignores case.
        var (_, chart) = library.Find("tone steps", "HARD")!.Value;

        var song = library.SongFor(chart, SongMode.CRAZY);

        var section = Assert.Single(song.notes);
        Assert.True(section.mustHitSection);
        Assert.Equal(ImportFixtures.NoteTimes(8), section.sectionNotes.Select(n => n.time));
        Assert.Equal([0, 1, 2, 3, 0, 1, 2, 3], section.sectionNotes.Select(n => n.noteID));
        // Eight notes at 20 points each make 160.
        Assert.Equal((160, 0), (song.player1StartPoint, song.player2StartPoint));
        // Asking again for the same chart and mode returns the song already built, so a change
        // made to it is seen by whoever asks next.
        Assert.Same(song, library.SongFor(chart, SongMode.CRAZY));
    }
}
