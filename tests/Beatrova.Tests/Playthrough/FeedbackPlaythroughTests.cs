/*
 * Plays one EASY song from the menu to the results and back, pressing keys at known offsets from
 * their notes and checking what the game reports against a separately worked outcome. Six presses
 * on the beat first measure the delay this machine adds; the remaining presses are sent earlier by
 * that amount. Expected turns the same offsets into counts, combos and credits, which are compared
 * with the state dump, the panels, the settings file and the scores database. The steps form one
 * chain: each relies on the screen, song clock or saved offset left by the one before.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Beatrova.Game.Core;
using Beatrova.Game.Progress;
using Beatrova.Game.Screens;
using Beatrova.Game.Settings;
using Beatrova.Game.SongPlay;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Beatrova.Tests.Playthrough;

/// <summary>
/// A song played as a player who is sometimes early and sometimes late: every press is sent
/// through the X server at a chosen offset from its note, and what the game shows (combo,
/// accuracy, EARLY/LATE, the miss gauge, the result panel's breakdown and its offer to move the
/// audio offset, the free-play card's best) is checked against what was pressed.
/// </summary>
[Trait("Category", "Playthrough")]
public sealed partial class FeedbackPlaythroughTests(PlaythroughSession session, ITestOutputHelper output) : IClassFixture<PlaythroughSession>
{
    private const string Song = "Firstlight";

    /// <summary>EASY: 7 s of travel over 17.05 units; a note is missed 5.3 units below its zone.</summary>
    private const double UnitsPerSecond = 17.05 / 7;

    /// <summary>
    /// 5.3 * 7 / 17.05 is about 2.18 s: a note left unpressed counts as a miss that long after its
    /// beat, by which time later notes may already have been judged.
    /// </summary>
    private const double MissAfterSeconds = 5.3 / UnitsPerSecond;

    /// <summary>The first presses are on their notes' beats: their judged offsets are what this machine adds to every press.</summary>
    private const int Calibrating = 6;

    /// <summary>
    /// The offset (ms) each note is pressed at, after the first six; NaN: not pressed. At EASY's
    /// speed PERFECT is within 135 ms, GREAT 205, COOL 328: every offset lies well inside its band.
    /// </summary>
    private static readonly double[] s_offsets =
    [
        -190, 150, double.NaN, 245, -290, 30, -40, 150, 245, 30,
        40, 150, 30, -40, 245, 30, 40, double.NaN, -190, 150,
        30, 40, 245, -40, 150, 30,
    ];

    /// <summary>
    /// Usable only once Run has handed over a game; before that it throws instead of returning
    /// null.
    /// </summary>
    private GameSession Game => _game ?? throw new InvalidOperationException("no game is running");

    private GameSession? _game;

    /// <summary>
    /// Stores the running game in the field before calling the body, so the body and the helpers
    /// reach it through the property without passing it along.
    /// </summary>
    private void Run(string name, Action<PlayerData>? progress, Action body) =>
        session.Run(name, progress, game =>
        {
            _game = game;
            body();
        }, output.WriteLine);

    /// <summary>
    /// Converts a time offset to distance at EASY's speed and asks the game's own judge for the
    /// band. The sign is dropped, so early and late presses are treated alike: -190 ms becomes 0.19
    /// * 2.436, about 0.46 units, which is GREAT.
    /// </summary>
    private static GoalBeat Band(double offsetMs)
    {
        var units = Math.Abs(offsetMs) / 1000 * UnitsPerSecond;
        return GoalNote.Judge((float)units);
    }

    [SkippableFact]
    public void A_song_pressed_early_and_late_shows_what_was_pressed_in_the_hud_the_results_and_the_best() =>
        Run("feedback", p =>
        {
            PreparedProgress.TutorialWon(p);
            p.SetRateGameState(PopupRate.RateStateDeclined);
        }, () =>
        {
            Game.Start();
            Game.WaitForScreen(PanelMenu.ScreenName, 60, "the main menu");

            // The scroll speed to 2.5x on the settings screen, a tenth a click.
            Game.Click("PanelMenu/ButtonSettings");
            Game.WaitForScreen(PanelSettings.ScreenName, 10);
            // Fifteen clicks go from 1.1x to 2.5x. Waiting for the label after each click means
            // the next is sent only once the last has taken effect.
            for (var tenths = 11; tenths <= 25; tenths++)
            {
                Game.Click("ButtonScrollUp");
                var shown = GameSettingsText(tenths);
                Game.WaitFor(s => s.Text("TextScrollSpeed")?.Text == shown, 5, "the scroll speed to show " + shown);
            }

            Game.Click("ButtonBack");
            Game.WaitForScreen(PanelMenu.ScreenName, 10);
            Game.Click("PanelMenu/ButtonFreePlay");
            Game.WaitForScreen(PanelFreePlay.ScreenName, 10);
            Game.Click("Card02/Content/ButtonPlay");
            // The dialog's button can be present before it accepts clicks, so the wait also asks
            // for it to be interactable.
            Game.WaitFor(s => s.Screen == PanelFreePlay.PreStartScreen && s.Button("PanelPreStart/Dialog/ButtonPlay") is { IsInteractable: true }, 10, "the pre-start dialog");
            Game.Click("PanelPreStart/Dialog/ButtonPlay");

            var presses = ChartPresses.Read(ChartPresses.ChartPath(Song, "-easy"));
            // Offsets are matched to notes by index, so the chart must hold exactly 6 + 26 = 32
            // presses; any other count would pair offsets with the wrong notes.
            Assert.Equal(Calibrating + s_offsets.Length, presses.Count);
            // Press times count from the start of the audio. Both calls to Play use this same
            // logged start, which keeps the calibrating and the planned presses on one clock.
            var start = Game.WaitForAudioStart(Song, 30);
            var presser = new LanePresser(Game.Input);

            // The first six on their beat.
            var sentLate = presser.Play(start.Logged, presses[..Calibrating]);
            var calibrated = Game.WaitFor(s => s.Hits == Calibrating, 5, "the first presses to be judged");
            var errors = HitErrorsOf(calibrated);
            // The notes were pressed on their beat, so the average judged error is the delay added
            // between sending a key and its judgement.
            var machine = errors.Average();
            output.WriteLine($"first {Calibrating} presses: judged {string.Join(", ", errors.Select(e => e.ToString("0.0", CultureInfo.InvariantCulture)))} ms (sent {sentLate.Average():0.0} ms late); this machine adds {machine:0.0} ms");
            // The combo, the accuracy and the delay just measured are meaningful only if these
            // presses landed as PERFECT, so the run stops here otherwise.
            Assert.True(errors.All(e => Band(e) == GoalBeat.PERFECT), "the presses on the beat were not all PERFECT");
            Assert.Equal((Calibrating, Calibrating, 100.0, 20), (calibrated.MatchInt("combo"), calibrated.MatchInt("maxCombo"), calibrated.Match.GetProperty("accuracy").GetDouble(), calibrated.MatchInt("missCredits")));
            Assert.Equal("6", calibrated.Text("MatchHud/Combo/TextCombo")?.Text);
            // The HUD splits the accuracy between two texts, the whole part and the hundredths
            // with the percent sign.
            Assert.Equal(("100", ".00%"), (calibrated.Text("TextAccuracyWhole")?.Text, calibrated.Text("TextAccuracyHundredths")?.Text));

            // The rest at their offsets (less what the machine adds), with looks at the screen on the way.
            var rest = presses[Calibrating..];
            var planned = new List<ChartPresses.Press>();
            for (var i = 0; i < rest.Count; i++)
            {
                if (!double.IsNaN(s_offsets[i]))
                {
                    // The delay is taken off in advance. With a measured 12 ms, a note meant to be
                    // hit at -190 is sent 202 ms before its beat and should be judged near -190.
                    // Notes marked NaN are left out of the plan altogether.
                    planned.Add(rest[i] with { TimeMs = rest[i].TimeMs + s_offsets[i] - machine });
                }
            }

            // Filled in by the callbacks while Play runs; a look that never ran stays null and
            // fails the assertions below.
            GameState? afterEarly = null, afterLate = null, atShot = null;
            GameSession.PendingShot? midSong = null;
            // Each look is timed on the song's clock like a press. The first two come 200 ms after
            // the press they examine, when its EARLY or LATE word should be showing.
            presser.Play(start.Logged, planned,
            [
                (rest[0].TimeMs + s_offsets[0] + 200, () => afterEarly = Game.Read()),
                (rest[1].TimeMs + s_offsets[1] + 200, () => afterLate = Game.Read()),
                (rest[9].TimeMs + 150, () =>
                {
                    // The shot is begun here and collected after Play returns, so waiting for the
                    // image falls outside the timed presses. The state read straight afterwards
                    // supplies the boxes and texts that belong to that image.
                    midSong = Game.BeginScreenshot("feedback-playing-2.5x");
                    atShot = Game.Read();
                }),
            ]);

            // The lane number, cast to NotePos, gives the enum name that ends the timing text's
            // object name, so the word is looked up on the lane that was pressed.
            Assert.Equal(MatchHud.EarlyWord, afterEarly?.Text("MatchHud/TextTiming" + (NotePos)rest[0].Lane)?.Text);
            Assert.Equal(MatchHud.LateWord, afterLate?.Text("MatchHud/TextTiming" + (NotePos)rest[1].Lane)?.Text);
            var playing = Game.Collect(midSong!);
            var ended = Game.WaitFor(s => !s.MatchFlag("isStartGame"), 30, "the end of the song");

            // What the presses should have given, note by note in the order the game judged them:
            // a note not pressed is missed when it has fallen past its zone.
            var expected = Expected(presses);
            // With the offsets above the counts come to 18 PERFECT, 7 GREAT, 5 COOL, no BAD and 2
            // MISS, which add up to the chart's 32 notes.
            var figures = ended.Figures;
            Assert.Equal(
                (expected.Perfect, expected.Great, expected.Cool, expected.Bad, expected.Miss),
                (figures.GetProperty("perfect").GetInt32(), figures.GetProperty("great").GetInt32(), figures.GetProperty("cool").GetInt32(), figures.GetProperty("bad").GetInt32(), figures.GetProperty("miss").GetInt32()));
            Assert.Equal((expected.MaxCombo, expected.Combo), (ended.MatchInt("maxCombo"), ended.MatchInt("combo")));
            // Two misses take two credits and both come back, so the gauge ends at 20 - 2 + 2 =
            // 20.
            Assert.Equal(20 - expected.Miss + expected.Refilled, ended.MatchInt("missCredits"));
            var accuracy = HitTally.AccuracyOf(expected.Perfect, expected.Great, expected.Cool, expected.Bad, expected.Miss);
            Assert.Equal(Math.Round(accuracy, 4), ended.Match.GetProperty("accuracy").GetDouble());

            var judged = HitErrorsOf(ended);
            // The two unpressed notes leave no hit error, so 30 of the 32 notes have one.
            Assert.Equal(presses.Count - 2, judged.Count);
            // Zip pairs entries by position, so this list needs the six calibrating zeros first
            // and then the pressed offsets in note order, with the NaN entries removed.
            var intended = Enumerable.Repeat(0.0, Calibrating).Concat(s_offsets.Where(o => !double.IsNaN(o))).ToList();
            var off = judged.Zip(intended, (j, o) => j - machine - o).ToList();
            output.WriteLine($"judged less intended less the machine: mean {off.Average():0.0} ms, from {off.Min():0.0} to {off.Max():0.0}");
            Assert.True(off.All(d => Math.Abs(d) < 25), "a press was judged far from its intended offset: " + string.Join(", ", off.Select(d => d.ToString("0.0", CultureInfo.InvariantCulture))));

            var mean = judged.Average();
            // The spread is the population standard deviation, dividing by the count and not by
            // one less: errors of 10 and 30 have mean 20 and spread 10.
            var spread = Math.Sqrt(judged.Select(e => (e - mean) * (e - mean)).Average());
            // The dump gives offsets and figures to hundredths: compared within that, not by rounding both (125.4525 and 125.45 round apart).
            Assert.Equal(mean, figures.GetProperty("meanMs").GetDouble(), 0.02);
            Assert.Equal(spread, figures.GetProperty("spreadMs").GetDouble(), 0.02);
            var range = figures.GetProperty("rangeMs").GetDouble();
            var histogram = figures.GetProperty("histogram").EnumerateArray().Select(e => e.GetInt32()).ToList();
            // The range comes from the game's figures, while the bins are counted again here from
            // the individual errors.
            Assert.Equal(Bins(judged, range), histogram);

            // The win panel, its breakdown and the offer.
            var won = Game.WaitFor(s => s.Screen is "ad" || (s.Screen == PanelWin.ScreenName && s.Button("ButtonNext") is { IsInteractable: true }), 10, "the win panel");
            CloseInterstitial();
            won = Game.WaitFor(s => s.Screen == PanelWin.ScreenName && s.Text("TextGoalMiss")?.Text == expected.Miss.ToString(CultureInfo.InvariantCulture) && s.Button("ButtonApplyOffset") is { IsInteractable: true }, 10, "the win panel's counts and offer");
            Assert.Equal(expected.Perfect.ToString(CultureInfo.InvariantCulture), won.Text("TextGoalPerfect")?.Text);
            Assert.Equal(ResultBreakdown.AccuracyText(accuracy), won.Text("Breakdown/TextAccuracy")?.Text);
            Assert.Equal(expected.MaxCombo.ToString(CultureInfo.InvariantCulture), won.Text("Breakdown/RowMaxCombo/TextMaxCombo")?.Text);
            Assert.Equal(ResultBreakdown.NewBestText, won.Text("Breakdown/NewBest/TextNewBest")?.Text);
            var offsets = OffsetsLine().Match(won.Text("Breakdown/TextOffsets")?.Text ?? "");
            Assert.True(offsets.Success, "no mean and spread line: " + won.Text("Breakdown/TextOffsets")?.Text);
            // The panel writes tenths.
            Assert.Equal(mean, double.Parse(offsets.Groups[1].Value.Replace('−', '-'), CultureInfo.InvariantCulture), 0.06);
            // Rounding to tenths can move a figure by 0.05, so the tolerance sits just above that.
            Assert.Equal(spread, double.Parse(offsets.Groups[2].Value, CultureInfo.InvariantCulture), 0.06);
            var offer = won.Button("ButtonApplyOffset")!;
            // The offer is a whole number of milliseconds with halves rounded away from zero. The
            // intended offsets sum to 1240 over 30 presses, about 41.3 on average, so the change
            // should be near 41; the exact figure follows the judged errors.
            var change = (int)Math.Round(mean, MidpointRounding.AwayFromZero);
            Assert.Equal(ResultBreakdown.OfferText(change), offer.Text);

            var winShot = Game.Screenshot("feedback-win");
            Look.At(winShot)
                .IsDimmedBehind(playing)
                .Has("New best!", won.Box("Breakdown/NewBest")!.Box, Tone.Gold, 0.3)
                .Has("the histogram's bars", HistogramArea(won), Tone.Gold, 0.02)
                .Verify();
            // Mid-song: five presses since the miss, the credit it took back.
            Assert.Equal(("5", "20"), (atShot?.Text("MatchHud/Combo/TextCombo")?.Text, atShot?.Text("TextMissCredits")?.Text));
            // The boxes come from the state read at the moment of the shot, not from the win
            // panel's state, where the HUD may differ.
            Look.At(playing)
                .Has("the combo", atShot!.Box("MatchHud/Combo")!.Box, Tone.White, 0.03)
                .Has("the miss gauge's credits", atShot.Box("MatchHud/MissGauge")!.Box, Tone.Green, 0.08)
                .Verify();

            Game.Click("ButtonApplyOffset");
            Game.WaitFor(s => s.ShowsText("Audio offset now "), 5, "the offset taken");

            // Saved a moment after the change.
            var settingsPath = Path.Combine(Game.DataDirectory, "config", "settings.json");
            // The file is polled because saving lags behind the click. The trailing comma belongs
            // to the match: without it a change of 41 would also be found in 415.
            Game.WaitFor(_ => File.ReadAllText(settingsPath).Contains($"\"audioOffsetMs\": {change},", StringComparison.Ordinal), 5, "the new audio offset in settings.json");
            Assert.Contains("\"scrollSpeed\": 2.5", File.ReadAllText(settingsPath), StringComparison.Ordinal);

            // Home: free play, where the card shows the best.
            Game.Click("PanelWin/Card/ButtonHome");
            var list = Game.WaitForScreen(PanelFreePlay.ScreenName, 15, "free play after Home");
            var best = "BEST  EASY " + ResultBreakdown.AccuracyText(accuracy);
            Assert.Equal(best, list.Text("Card02/Content/TextBest")?.Text);
            Look.At(Game.Screenshot("feedback-card-best"))
                .Has("the card's best", list.Text("Card02/Content/TextBest")!.Box, Tone.Gold, 0.05)
                .Verify();

            // Single also checks that one play wrote exactly one row, since it throws on none or
            // on several.
            var row = ScoreRows(Game.DataDirectory).Single();
            // Difficulty 0 is the EASY chart played here, and 1 in the last flag marks the song as
            // won.
            Assert.Equal((Song, 0L, 1L, (long)expected.MaxCombo, (long)expected.Miss), (row.Song, row.Difficulty, row.Won, row.MaxCombo, row.Miss));
            Assert.Equal(accuracy, row.Accuracy, 3);

            // The settings screen offers to take the results' change back, and does.
            Game.Click("PanelFreePlay/ButtonBack");
            Game.WaitForScreen(PanelMenu.ScreenName, 10);
            Game.Click("PanelMenu/ButtonSettings");
            var settings = Game.WaitFor(s => s.Screen == PanelSettings.ScreenName && s.Button("ButtonUndoOffset") is not null, 10, "the settings screen with its undo");
            Assert.Equal(AudioOffset.Describe(change), settings.Text("TextOffset")?.Text);
            Assert.Equal("Undo the results' change (back to " + AudioOffset.Describe(0) + ")", settings.Button("ButtonUndoOffset")!.Text);
            Game.Click("ButtonUndoOffset");
            // The undo must both restore the starting offset of 0 and remove its own button, so
            // the wait asks for the two together.
            Game.WaitFor(s => s.Text("TextOffset")?.Text == AudioOffset.Describe(0) && s.Button("ButtonUndoOffset") is null, 5, "the offset back as it was");
            Game.WaitFor(_ => File.ReadAllText(settingsPath).Contains("\"audioOffsetMs\": 0,", StringComparison.Ordinal), 5, "the offset back in settings.json");
        });

    /// <summary>The counts, combos and refilled miss credits the planned presses give.</summary>
    private static Outcome Expected(List<ChartPresses.Press> presses)
    {
        // Each note is paired with the moment the game settles it: the press time for a hit, the
        // fall past the zone for a miss. A note due at 10 s and left alone is entered at about
        // 12.18 s.
        var events = new List<(double At, GoalBeat Judgement)>();
        for (var i = 0; i < presses.Count; i++)
        {
            var offset = i < Calibrating ? 0 : s_offsets[i - Calibrating];
            events.Add(double.IsNaN(offset)
                ? ((presses[i].TimeMs / 1000) + MissAfterSeconds, GoalBeat.MISS)
                : ((presses[i].TimeMs + offset) / 1000, Band(offset)));
        }

        // Sorting by that moment matters for the combo: a miss breaks the run only when the note
        // falls away, after any later notes pressed in the meantime.
        events.Sort((a, b) => a.At.CompareTo(b.At));
        var o = new Outcome();
        // NaN stands for no miss so far, so the first miss does not count an earlier credit as
        // returned.
        double lastMiss = double.NaN;
        foreach (var (at, judgement) in events)
        {
            switch (judgement)
            {
                case GoalBeat.PERFECT: o.Perfect++; break;
                case GoalBeat.GREAT: o.Great++; break;
                case GoalBeat.COOL: o.Cool++; break;
                case GoalBeat.BAD: o.Bad++; break;
                default:
                    // A credit comes back two seconds after a miss: these misses are far apart.
                    if (!double.IsNaN(lastMiss))
                    {
                        // Counts the credit of the previous miss, not of this one; the credit for
                        // the last miss is added after the loop.
                        o.Refilled++;
                    }

                    o.Miss++;
                    lastMiss = at;
                    break;
            }

            // Anything but a miss extends the run, BAD included.
            o.Combo = judgement == GoalBeat.MISS ? 0 : o.Combo + 1;
            o.MaxCombo = Math.Max(o.MaxCombo, o.Combo);
        }

        // The last miss's credit came back too, long before the end.
        o.Refilled++;
        return o;
    }

    /// <summary>
    /// Divides -rangeMs..rangeMs into equal bins. For a range of 200 and a width of 20, an offset
    /// of 30 goes to bin floor(230 / 20) = 11. Offsets outside the range, and one exactly at its
    /// upper end, are clamped into the first or last bin.
    /// </summary>
    private static List<int> Bins(List<double> offsets, double rangeMs)
    {
        var bins = new int[HitTally.HistogramBins];
        var width = 2 * rangeMs / HitTally.HistogramBins;
        foreach (var o in offsets)
        {
            bins[Math.Clamp((int)Math.Floor((o + rangeMs) / width), 0, HitTally.HistogramBins - 1)]++;
        }

        return [.. bins];
    }

    /// <summary>
    /// Gives the signed errors in milliseconds, negative for early, with one entry per judged
    /// press.
    /// </summary>
    private static List<double> HitErrorsOf(GameState state) =>
        [.. state.Match.GetProperty("hitErrors").EnumerateArray().Select(e => e.GetDouble())];

    /// <summary>
    /// Takes the speed in tenths, so 25 stands for 2.5x, and uses the game's own formatter for the
    /// label's text.
    /// </summary>
    private static string GameSettingsText(int tenths) => Beatrova.Game.Settings.GameSettings.DescribeScrollSpeed(tenths);

    /// <summary>The band above the histogram's axis where its bars stand.</summary>
    private static PixelBox HistogramArea(GameState state)
    {
        var axis = state.Box("Breakdown/HistogramAxis")!.Box;
        // Pixel rows count downwards, so subtracting 100 gives the area above the axis: an axis at
        // y 500 yields rows 400 to 500.
        return new PixelBox(axis.X, axis.Y - 100, axis.W, 100);
    }

    /// <summary>
    /// Looks at the screen once and returns at once if no advertisement is showing, so the caller
    /// must first wait until either it or the win panel has appeared. Otherwise it waits until
    /// closing is allowed, clicks, and returns only when the screen has changed.
    /// </summary>
    private void CloseInterstitial()
    {
        if (Game.Read()?.Screen != "ad")
        {
            return;
        }

        Game.WaitFor(s => s.Ad is { } ad && ad.GetProperty("canClose").GetBoolean() && s.Button("AdClose") is not null, 15, "the interstitial's Close");
        Game.Click("AdClose");
        Game.WaitFor(s => s.Screen != "ad", 10, "the interstitial to close");
    }

    private static List<(string Song, long Difficulty, double Accuracy, long MaxCombo, long Miss, long Won)> ScoreRows(string dataDirectory)
    {
        // Opened read-only while the game is still running, so a missing database is an error
        // instead of being created empty. With pooling off, disposing the connection really closes
        // the file.
        using var c = new SqliteConnection($"Data Source={Path.Combine(dataDirectory, SavedProgress.FileName)};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        // The reader below fetches columns by position, so this order, the GetInt64 and GetDouble
        // calls and the tuple's names must change together.
        cmd.CommandText = "SELECT song, difficulty, accuracy, max_combo, miss, won FROM scores ORDER BY rowid";
        using var r = cmd.ExecuteReader();
        var rows = new List<(string, long, double, long, long, long)>();
        while (r.Read())
        {
            rows.Add((r.GetString(0), r.GetInt64(1), r.GetDouble(2), r.GetInt64(3), r.GetInt64(4), r.GetInt64(5)));
        }

        return rows;
    }

    /// <summary>
    /// Group 1 is the mean with an optional sign, which is the typographic minus or a plus; an
    /// ASCII hyphen would not match. The caller swaps that minus for a hyphen before parsing. Group
    /// 2 is the spread, which has no sign.
    /// </summary>
    [GeneratedRegex(@"Mean ([−+]?[0-9.]+) ms.* spread ([0-9.]+) ms")]
    private static partial Regex OffsetsLine();

    /// <summary>
    /// A running tally filled by Expected, with all counts starting at zero. Combo ends as the run
    /// since the last miss, MaxCombo as the longest run, and Refilled as the number of credits
    /// given back.
    /// </summary>
    private sealed class Outcome
    {
        public int Perfect;
        public int Great;
        public int Cool;
        public int Bad;
        public int Miss;
        public int Combo;
        public int MaxCombo;
        public int Refilled;
    }
}
