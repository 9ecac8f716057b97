using System.Globalization;
using Beatrova.Game.SongData;
using Beatrova.Platform.Device;

namespace Beatrova.Tests.Game.SongData;

/// <summary>
/// The crowding filter beside its plain rule, over many generated sections. The filter takes a
/// short cut while a lane's events come in time order and switches to an ordered set of kept
/// times once one does not; whatever the order, it must keep exactly what the rule keeps.
/// </summary>
// No engine and no process-wide instance: runs beside the other tests.
[Collection(nameof(CrowdingFilterTests))]
public sealed class CrowdingFilterTests
{
    private const int Sections = 3000;

    /// <summary>Gaps on and around the threshold (200 ms, as the single-precision 0.2 s widened).</summary>
    private static readonly double[] EdgeGaps = [0, 0.5, 199.999999, 200, 200.000001, 0.2f * 1000.0, 200.000003, 201, 250, 400];

    [Theory]
    [InlineData(1UL)]
    [InlineData(20260101UL)]
    [InlineData(0xC0FFEEUL)]
    public void The_filter_keeps_what_the_plain_rule_keeps_in_any_order_of_events(ulong seed)
    {
        var random = new SeededRandom(seed);
        for (var round = 0; round < Sections; round++)
        {
            var style = (Style)random.Range(0, 4);
            var events = Generate(random, style);
            var mustHit = random.Range(0, 10) != 0;
            var section = new Note { mustHitSection = mustHit, sectionNotes = [.. events] };

            section.Init();

            var expected = PlainRule(events, mustHit);
            var where = $"seed {seed}, section {round} ({style}, {(mustHit ? "player" : "opponent")}): {Describe(events)}";
            Assert.True(expected.SequenceEqual(section.sectionNotes), "kept events differ at " + where);
            Assert.True(Lane(expected, mustHit, 0).SequenceEqual(section.leftNotes), "LEFT bucket differs at " + where);
            Assert.True(Lane(expected, mustHit, 1).SequenceEqual(section.downNotes), "DOWN bucket differs at " + where);
            Assert.True(Lane(expected, mustHit, 2).SequenceEqual(section.upNotes), "UP bucket differs at " + where);
            Assert.True(Lane(expected, mustHit, 3).SequenceEqual(section.rightNotes), "RIGHT bucket differs at " + where);
        }
    }

    private enum Style
    {
        /// <summary>Each lane in time order: the short cut all the way.</summary>
        InOrder,

        /// <summary>In order, then one event earlier than the ones before it: the switch mid-section.</summary>
        OneOutOfOrder,

        /// <summary>Dense and shuffled.</summary>
        Shuffled,

        /// <summary>Gaps on the threshold, far from zero, in any order.</summary>
        Edges,
    }

    /// <summary>The rule as written: an event is dropped when its bucket holds a kept event less than 0.2 s away.</summary>
    private static List<SectionNote> PlainRule(List<SectionNote> events, bool mustHit)
    {
        if (!mustHit)
        {
            return events;
        }

        var kept = new List<SectionNote>();
        foreach (var e in events)
        {
            if (!kept.Any(k => Bucket(k.noteID) == Bucket(e.noteID) && Math.Abs(k.time - e.time) / 1000 < (double)0.2f))
            {
                kept.Add(e);
            }
        }

        return kept;
    }

    /// <summary>Codes 1, 2 and 3 have buckets of their own; every other code shares LEFT's.</summary>
    private static int Bucket(int code) => code is 1 or 2 or 3 ? code : 0;

    private static IEnumerable<SectionNote> Lane(List<SectionNote> kept, bool mustHit, int bucket) =>
        mustHit ? kept.Where(k => Bucket(k.noteID) == bucket) : [];

    private static List<SectionNote> Generate(SeededRandom random, Style style)
    {
        var count = random.Range(0, 60);
        var events = new List<SectionNote>(count);
        var clock = new double[4];
        var origin = style == Style.Edges ? random.Range(0, 3) switch { 0 => -5000.0, 1 => 0.0, _ => 123_456_789.0 } : 0.0;
        for (var i = 0; i < count; i++)
        {
            // Codes beyond 3 land in LEFT's bucket; a few of them keep that honest.
            var code = random.Range(0, 10) < 8 ? random.Range(0, 4) : random.Range(4, 8);
            double time;
            switch (style)
            {
                case Style.InOrder:
                case Style.OneOutOfOrder:
                    clock[Bucket(code)] += random.Range(0, 3) == 0 ? EdgeGaps[random.Range(0, EdgeGaps.Length)] : random.Range(0, 500);
                    time = clock[Bucket(code)];
                    break;
                case Style.Shuffled:
                    time = random.Range(0, 3000) + (random.Range(0, 4) == 0 ? random.Value : 0);
                    break;
                default:
                    time = origin + (random.Range(0, 12) * 200.0) + EdgeGaps[random.Range(0, EdgeGaps.Length)];
                    break;
            }

            events.Add(new SectionNote { time = time, noteID = code });
        }

        if (style == Style.OneOutOfOrder && events.Count > 2)
        {
            var late = random.Range(events.Count / 2, events.Count);
            events[late].time = Math.Max(0, events[late].time - random.Range(100, 3000));
        }

        return events;
    }

    private static string Describe(List<SectionNote> events) =>
        string.Join(" ", events.Select(e => e.time.ToString("R", CultureInfo.InvariantCulture) + "@" + e.noteID.ToString(CultureInfo.InvariantCulture)));
}
