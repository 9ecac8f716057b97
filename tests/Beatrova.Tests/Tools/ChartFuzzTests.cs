/*
 * Runs the chart reader and the community-format importer over damaged, extreme and well-formed
 * texts, and checks that each ends in the expected outcome. The session tests generate many
 * numbered cases from a fixed seed and look at the totals, while the others hand one built text to
 * a fuzzer and inspect its result. One test checks the crowding filter against a slower, plainer
 * version of the same rule kept here. The last drives the command-line entry point in this
 * process.
 */
using System.Globalization;
using System.Text;
using Beatrova.Fuzz;
using Beatrova.Game.Core;
using Beatrova.Game.SongData;
using Beatrova.Platform.Device;

namespace Beatrova.Tests.Tools;

/// <summary>
/// Damaged charts against the chart reader: whatever the text, a sound chart in the cache or the
/// reader's own error with nothing cached, never a hang and never more memory than the text's
/// length allows. The long run of the same cases is the Beatrova.Fuzz command.
/// </summary>
public sealed class ChartFuzzTests : IDisposable
{
    /// <summary>
    /// Fixed, so each run makes the same cases. Another value makes other damage, and the ranges
    /// asserted on chart and refusal counts would have to hold for that too.
    /// </summary>
    private const ulong Seed = 20260512;

    /// <summary>
    /// xUnit makes a new instance of this class for each test case, so tests do not share this
    /// fuzzer, and it is disposed after each one.
    /// </summary>
    private readonly ChartFuzzer _fuzzer = new();

    public void Dispose() => _fuzzer.Dispose();

    [Fact]
    public void Every_damaged_chart_reads_as_a_chart_or_fails_with_the_readers_error()
    {
        var session = new FuzzSession(Seed, SeedCharts.All(RepoContent.Folder));
        const int Cases = 240;

        session.Run(_fuzzer, 0, n => n < Cases);

        Assert.True(
            session.Faults.Count == 0,
            string.Join("\n", session.Faults.Select(f => $"case {f.Case} ({f.Input.Description}): {f.Result.Detail}")));
        Assert.Equal(Cases, session.CasesRun);
        // Needs a number of kinds that divides 240. With 7 kinds the division would give 34 each,
        // or 238 in all, which cannot agree with the total checked above.
        Assert.All(ChartMutator.Kinds, kind => Assert.Equal(Cases / ChartMutator.Kinds.Count, session.CasesByKind[kind]));

        // The damage is neither so mild that everything reads nor so rough that nothing does.
        Assert.InRange(session.Charts, Cases / 20, Cases / 2);
        // For 240 cases the bounds are 12 to 120 charts and 120 to 240 refusals, so at least half
        // of the damaged texts must be refused.
        Assert.InRange(session.Refused, Cases / 2, Cases);
    }

    [Fact]
    public void Every_damaged_community_chart_file_reads_as_charts_or_refusals_in_one_line()
    {
        var session = new ImportFuzzSession(Seed);
        // Six cases for each pairing of seed and kind, so the total grows with either list and
        // still divides evenly among the seeds.
        var cases = ImportSeeds.All.Count * ImportMutator.Kinds.Count * 6;

        session.Run(new ImportFuzzer(), 0, n => n < cases);

        Assert.True(
            session.Faults.Count == 0,
            string.Join("\n", session.Faults.Select(f => $"case {f.Case} ({f.Input.Description}): {f.Result.Detail}")));
        Assert.Equal(cases, session.CasesRun);
        // Counts are looked up by file extension, so each seed needs one of its own: two seeds
        // sharing an extension would pool their cases and break this equality.
        Assert.All(ImportSeeds.All, seed => Assert.Equal(cases / ImportSeeds.All.Count, session.CasesByFormat[Path.GetExtension(seed.FileName)]));

        // The damage is neither so mild that everything reads nor so rough that nothing does.
        Assert.InRange(session.Charts, cases / 10, cases * 9 / 10);
        Assert.InRange(session.Refused, cases / 10, cases * 9 / 10);
    }

    [Fact]
    public void Every_import_seed_reads_as_four_key_charts()
    {
        foreach (var (fileName, text) in ImportSeeds.All)
        {
            var result = new ImportFuzzer().Run(fileName, text);
            Assert.True(result.Outcome == FuzzOutcome.Chart, fileName + ": " + result.Detail);
        }
    }

    [Fact]
    public void A_case_is_made_again_from_the_seed_and_its_number()
    {
        var seeds = SeedCharts.All(RepoContent.Folder);
        // Each call starts from a new session that has run nothing, so equal results show that
        // case 17 depends on the seed and its number, not on the cases before it.
        var a = new FuzzSession(Seed, seeds).MakeCase(17);
        var b = new FuzzSession(Seed, seeds).MakeCase(17);
        var other = new FuzzSession(Seed + 1, seeds).MakeCase(17);

        Assert.Equal(a.Input.Text, b.Input.Text);
        Assert.Equal(a.Mode, b.Mode);
        Assert.Equal(a.Input.Steps, b.Input.Steps);
        Assert.NotEqual(a.Input.Text, other.Input.Text);
    }

    [Fact]
    public void Every_seed_chart_reads_as_a_sound_chart()
    {
        foreach (var text in SeedCharts.All(RepoContent.Folder))
        {
            var result = _fuzzer.Run(text, SongMode.HARD);
            Assert.True(result.Outcome == FuzzOutcome.Chart, result.Detail);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_flood_of_player_events_on_one_lane_reads_without_hanging(bool descending)
    {
        // Each event just far enough from the last to be kept: every one is checked against the
        // kept ones. Compared with all of them, 250 000 events took minutes.
        const int Count = 250_000;
        // Times are in milliseconds, 201 apart: 0, 201, 402 and so on, or from 50 250 000 down to
        // 201 when descending. The filter drops a gap of 200 or less on the same lane, so 201 is
        // the smallest whole step that keeps them all.
        var events = Enumerable.Range(0, Count).Select(i => ((descending ? Count - i : i) * 201.0, 2, 0.0)).ToArray();
        var text = ChartText.Of("Flood", (true, events), (false, ChartText.Lane(0, 100, 100)));

        var result = _fuzzer.Run(text, SongMode.CRAZY);

        Assert.True(result.Outcome == FuzzOutcome.Chart, result.Detail);
        Assert.Equal(Count, result.Chart!.notes[0].sectionNotes.Count);
        // The expected start points are 20 for each note on that side: 250 000 * 20 = 5 000 000
        // for the first player and 2 * 20 = 40 for the second. A dropped note would show here too.
        Assert.Equal((Count * 20, 40), (result.Chart.player1StartPoint, result.Chart.player2StartPoint));
    }

    [Fact]
    public void Text_with_half_a_surrogate_pair_fails_with_the_readers_error()
    {
        // Text made in code (a generated chart) can hold one; JSON parsing threw ArgumentException.
        var text = ChartText.Of("Probe", (true, ChartText.Lane(0, 100))).Replace("Rio", "Ri\uD83Co", StringComparison.Ordinal);

        // The high surrogate is followed by an ordinary letter, so the string is not valid UTF-16.
        // The replacement only bites while the built text contains "Rio"; without it the chart
        // would go in undamaged and no refusal would come.
        var result = _fuzzer.Run(text, SongMode.NORMAL);

        Assert.Equal(FuzzOutcome.Refused, result.Outcome);
        Assert.Contains("not valid Unicode", result.Detail, StringComparison.Ordinal);
    }

    [Fact]
    public void A_text_longer_than_any_chart_is_refused_before_it_is_parsed_and_one_just_within_reads()
    {
        var chart = ChartText.Of("Probe", (true, ChartText.Lane(1, 100, 400)));
        // Trailing spaces are legal JSON, so padding to exactly the limit changes the length and
        // nothing else. The text one space longer then differs only by being over it.
        var within = chart + new string(' ', ReadData.MaxChartLength - chart.Length);
        var over = within + " ";

        var read = _fuzzer.Run(within, SongMode.HARD);
        var refused = _fuzzer.Run(over, SongMode.HARD);

        Assert.True(read.Outcome == FuzzOutcome.Chart, read.Detail);
        Assert.Equal(FuzzOutcome.Refused, refused.Outcome);
        Assert.Contains("characters long", refused.Detail, StringComparison.Ordinal);

        // Refused by its length, it costs next to nothing.
        Assert.InRange(refused.AllocatedBytes, 0, 64 * 1024);
    }

    [Theory]
    [InlineData(64, true)]
    [InlineData(65, false)]
    [InlineData(100_000, false)]
    public void Nesting_is_read_to_a_fixed_depth_and_deeper_text_is_refused(int depth, bool reads)
    {
        // The chart's own two objects hold the nested arrays.
        var arrays = depth - 2;
        // At depth 64 there are 62 arrays inside the two objects, the deepest that must read; at
        // 65 there are 63 and the text is refused. The brackets balance in each case, so only
        // depth can be the cause.
        var text = "{\"song\":{\"song\":\"Deep\",\"needsVoices\":true,\"speed\":1,\"x\":" + new string('[', arrays) + "1" + new string(']', arrays) + "}}";

        var result = _fuzzer.Run(text, SongMode.HARD);

        Assert.True(result.Outcome == (reads ? FuzzOutcome.Chart : FuzzOutcome.Refused), result.Detail);
    }

    [Fact]
    public void A_huge_value_that_does_not_convert_is_quoted_short_in_the_error()
    {
        // The final letter stops two million digits from being a number at all. The limit of 400
        // characters on the message then proves that the value was not quoted whole.
        var huge = new string('9', 2_000_000) + "x";
        var text = "{\"song\":{\"song\":\"Probe\",\"needsVoices\":true,\"speed\":\"" + huge + "\"}}";

        var result = _fuzzer.Run(text, SongMode.HARD);

        Assert.Equal(FuzzOutcome.Refused, result.Outcome);
        Assert.Contains("song.speed", result.Detail, StringComparison.Ordinal);
        Assert.InRange(result.Detail.Length, 1, 400);
    }

    /// <summary>
    /// Pairs a JSON member with the path the error must name. The bounds differ by field: 3.5e38
    /// and 1e39 are finite doubles but too large for a float, 1e309 overflows even a double, and
    /// 2147483648 is one more than an int holds.
    /// </summary>
    public static TheoryData<string, string> NonFiniteValues => new()
    {
        { "\"speed\":\"NaN\"", "song.speed" },
        { "\"speed\":\"Infinity\"", "song.speed" },
        { "\"speed\":3.5e38", "song.speed" },
        { "\"bpm\":\"-Infinity\"", "song.bpm" },
        { "\"sections\":2147483648", "song.sections" },
        { "\"notes\":[{\"lengthInSteps\":16,\"sectionNotes\":[[\"NaN\",0,0]]}]", "song.notes[0].sectionNotes[0][0]" },
        { "\"notes\":[{\"lengthInSteps\":16,\"sectionNotes\":[[1e309,0,0]]}]", "song.notes[0].sectionNotes[0][0]" },
        { "\"notes\":[{\"lengthInSteps\":16,\"sectionNotes\":[[0,\"Infinity\",0]]}]", "song.notes[0].sectionNotes[0][1]" },
        { "\"notes\":[{\"lengthInSteps\":16,\"sectionNotes\":[[0,0,\"Infinity\"]]}]", "song.notes[0].sectionNotes[0][2]" },
        { "\"notes\":[{\"lengthInSteps\":16,\"sectionNotes\":[[0,0,1e39]]}]", "song.notes[0].sectionNotes[0][2]" },
    };

    [Theory]
    [MemberData(nameof(NonFiniteValues))]
    public void A_value_that_is_not_a_finite_number_of_its_field_is_refused_where_it_is(string member, string place)
    {
        var fields = new Dictionary<string, string>
        {
            ["\"song\""] = "\"Probe\"",
            ["\"needsVoices\""] = "true",
            ["\"speed\""] = "1",
        };
        // Cuts at the first colon, so colons inside a notes value stay in the value. The key keeps
        // its quotes and so matches the dictionary's keys: a speed case replaces the valid "1"
        // instead of adding a duplicate member.
        var key = member[..member.IndexOf(':', StringComparison.Ordinal)];
        fields[key] = member[(key.Length + 1)..];
        var text = "{\"song\":{" + string.Join(",", fields.Select(f => f.Key + ":" + f.Value)) + "}}";

        var result = _fuzzer.Run(text, SongMode.HARD);

        Assert.Equal(FuzzOutcome.Refused, result.Outcome);
        // The text around the path pins both ends, so a longer path that merely starts with the
        // expected one does not pass.
        Assert.Contains(" at " + place + ":", result.Detail, StringComparison.Ordinal);
    }

    [Fact]
    public void The_crowding_filter_keeps_exactly_what_comparing_with_every_kept_event_keeps()
    {
        // The filter looks only at the nearest kept times; the plain rule compares with all of them.
        var random = new SeededRandom(77);
        for (var round = 0; round < 300; round++)
        {
            var events = new List<(double Time, int Code, double Hold)>();
            var n = random.Range(0, 60);
            for (var i = 0; i < n; i++)
            {
                // The four shapes aim at different edges: multiples of 50 give duplicates and
                // exact 200 gaps, eighths give fractions, the third lands on or beside multiples
                // of 200, and the last uses magnitudes near 1e15, where neighbouring doubles are
                // 0.125 apart. Times come unsorted and may be negative.
                double time = random.Range(0, 4) switch
                {
                    0 => random.Range(0, 40) * 50,
                    1 => random.Range(0, 2000) + (random.Range(0, 8) / 8.0),
                    2 => (random.Range(0, 10) * 200) + random.Range(-1, 2),
                    _ => (random.Range(-3, 3) * 1e15) + (random.Range(0, 3) * 200),
                };
                // Codes reach below 1 and above 3 so that the shared lane 0 is exercised as well.
                events.Add((time, random.Range(-1, 8), 0));
            }

            var song = new Song { notes = [ToSection(events)] };
            song.Init();

            // Works from the tuples, which the song never sees because the section is built from
            // new note objects. The comparison covers order as well as content.
            var expected = PlainFilter(events);
            Assert.Equal(
                expected.Select(e => (e.Time, e.Code)),
                song.notes[0].sectionNotes.Select(e => (e.time, e.noteID)));
        }
    }

    private static Note ToSection(List<(double Time, int Code, double Hold)> events) => new()
    {
        mustHitSection = true,
        sectionNotes = [.. events.Select(e => new SectionNote { time = e.Time, noteID = e.Code, pressTime = (float)e.Hold })],
    };

    /// <summary>
    /// The reference rule: an event survives if no kept event on its lane is too close, taken in
    /// input order. Dropped events block nothing, so of 0, 150 and 300 on one lane, 150 goes and
    /// 300 stays.
    /// </summary>
    private static List<(double Time, int Code, double Hold)> PlainFilter(List<(double Time, int Code, double Hold)> events)
    {
        var kept = new List<(double Time, int Code, double Hold)>();
        foreach (var e in events)
        {
            var lane = e.Code is 1 or 2 or 3 ? e.Code : 0;
            // The float literal matters: 0.2f widens to about 0.200000003, so a gap of exactly 200
            // ms counts as too close and is dropped, which a double 0.2 would not do.
            if (!kept.Any(k => (k.Code is 1 or 2 or 3 ? k.Code : 0) == lane && Math.Abs(k.Time - e.Time) / 1000 < 0.2f))
            {
                kept.Add(e);
            }
        }

        return kept;
    }

    [Fact]
    public void The_fuzz_command_runs_a_short_session_and_reports_it()
    {
        var output = new StringWriter(CultureInfo.InvariantCulture);
        // Console output is shared by the whole process, so the writer is put back in the finally
        // block even when the command throws.
        var saved = Console.Out;
        Console.SetOut(output);
        int code;
        try
        {
            // Disposed before the command runs and again when the test ends, so the fuzzer's
            // Dispose must accept a second call.
            _fuzzer.Dispose();
            code = Fuzz.Program.Main(["--cases", "24", "--seed", "5", "--out", Path.Combine(Path.GetTempPath(), "beatrova-fuzz-test")]);
        }
        finally
        {
            Console.SetOut(saved);
        }

        Assert.Equal(0, code);
        Assert.Contains("24 cases in", output.ToString(), StringComparison.Ordinal);
        Assert.Contains("0 faults", output.ToString(), StringComparison.Ordinal);
        Assert.Contains("24 import cases in", output.ToString(), StringComparison.Ordinal);
        Assert.Contains("by format: .sm 6, .ssc 6, .osu 6, .qua 6", output.ToString(), StringComparison.Ordinal);
        // A duration that is not a number must give exit code 2. This runs after the console is
        // restored, so its messages do not reach the captured text.
        Assert.Equal(2, Fuzz.Program.Main(["--seconds", "soon"]));
    }
}
