/*
 * Tests the building blocks of composition and synthesis one at a time, without rendering a song:
 * the random generator, chord and key names, the kits' kick drums, the soft clipper and the duck
 * envelope. Each test feeds a part known input and compares the result with exact values or with
 * bounds measured on the samples.
 */
using Beatrova.Content.Music;
using Beatrova.Content.Music.Composition;
using Beatrova.Content.Music.Synthesis;

namespace Beatrova.Tests.Content.Music;

public sealed class SynthesisPartsTests
{
    [Fact]
    public void SplitMix64GivesTheReferenceSequenceAndIndependentStreams()
    {
        var rng = new SplitMix64(0);
        // Every call advances the generator, so the order of the three draws is part of what is
        // checked.
        Assert.Equal([0xE220A8397B1DCDAFUL, 0x6E789E6AA1B965F4UL, 0x06C45D188009454FUL], [rng.NextUInt64(), rng.NextUInt64(), rng.NextUInt64()]);

        // A stream depends on both seed and name: the same pair repeats its values, and changing
        // either one gives others.
        var a = SplitMix64.ForStream(5, "kick");
        var b = SplitMix64.ForStream(5, "kick");
        var c = SplitMix64.ForStream(5, "bass");
        var d = SplitMix64.ForStream(6, "kick");
        var first = a.NextUInt64();
        Assert.Equal(first, b.NextUInt64());
        Assert.NotEqual(first, c.NextUInt64());
        Assert.NotEqual(first, d.NextUInt64());

        var r = new SplitMix64(42);
        var counts = new int[4];
        for (var i = 0; i < 4000; i++)
        {
            counts[r.NextInt(4)]++;
        }

        // An even spread puts 1000 of the 4000 draws in each of the four bins, and a tenth either
        // way is allowed.
        Assert.All(counts, n => Assert.InRange(n, 900, 1100));
    }

    /// <summary>
    /// The root counts semitones above the tonic, and the intervals count semitones above that
    /// root. Lower-case numerals take the minor third, 3 instead of 4, and a leading flat lowers
    /// the root by one, so bVII is 10.
    /// </summary>
    [Theory]
    [InlineData("I", 0, new[] { 0, 4, 7 })]
    [InlineData("vi", 9, new[] { 0, 3, 7 })]
    [InlineData("bVII", 10, new[] { 0, 4, 7 })]
    [InlineData("IV7", 5, new[] { 0, 4, 7, 10 })]
    [InlineData("Imaj7", 0, new[] { 0, 4, 7, 11 })]
    [InlineData("Vsus4", 7, new[] { 0, 5, 7 })]
    [InlineData("bII", 1, new[] { 0, 4, 7 })]
    public void RomanNumeralsNameTheirChords(string text, int root, int[] intervals)
    {
        var chord = Harmony.ParseChord(text);
        Assert.Equal(root, chord.Root);
        Assert.Equal(intervals, chord.Intervals);
    }

    [Theory]
    [InlineData("C", 0)]
    [InlineData("F#", 6)]
    [InlineData("Bb", 10)]
    [InlineData("Db", 1)]
    public void KeysNameTheirTonic(string key, int pitchClass) => Assert.Equal(pitchClass, Harmony.KeyPitchClass(key));

    [Theory]
    [InlineData("pop", 0.006, 300, 520, 0.25)]
    [InlineData("circuit", 0.006, 150, 300, 0.6)]
    [InlineData("foundry", 0.006, 120, 330, 0.3)]
    [InlineData("soft", 0.03, 55, 90, 0.25)]
    [InlineData("barn", 0.03, 55, 90, 0.25)]
    public void EveryKitsKickSweepsDownDecaysAndKeepsRoundCrests(string kitName, double earlyUntil, double earlyMinHz, double earlyMaxHz, double decayedBy)
    {
        var d = ShortSong.Description with { Sound = ShortSong.Description.Sound with { KickTune = 46, Kit = kitName, Drive = 1 } };
        var kick = DrumKit.Build(d).Kick;
        // Estimates pitch from sign changes, two to a cycle: 15 changes in 0.15 s make 50 Hz.
        static double Hz(float[] x, double from, double to)
        {
            var crossings = 0;
            for (var i = (int)(from * 44100) + 1; i < (int)(to * 44100); i++)
            {
                crossings += Math.Sign(x[i]) != Math.Sign(x[i - 1]) ? 1 : 0;
            }

            return crossings / 2.0 / (to - from);
        }

        // For the kits read over just 5 ms a single crossing is worth 100 Hz, so the early bands
        // have to be wide.
        Assert.InRange(Hz(kick, 0.001, earlyUntil), earlyMinHz, earlyMaxHz);
        Assert.InRange(Hz(kick, 0.15, 0.3), 40, 60);
        var early = AudioAnalysis.RmsDb(kick, 0.0, 0.03);
        Assert.True(AudioAnalysis.RmsDb(kick, decayedBy, 0.03) < early - 6, "decays over a few tenths of a second");
        Assert.True(AudioAnalysis.RmsDb(kick, (kick.Length / 44100.0) - 0.04, 0.04) < early - 20, "is all but gone by the end of its one-shot");
        Assert.True(kick.Max(MathF.Abs) <= 1.1f, "soft saturation keeps it bounded");

        // Even at full drive the body keeps a sine's crests: a flattened wave spends far longer near its peak.
        var body = kick.AsSpan(2205, 4410).ToArray();
        var peak = body.Max(MathF.Abs);
        // A pure sine spends about 29 % of its time above nine tenths of its peak, so the limit of
        // 0.4 leaves some room for saturation but none for a flat top.
        var nearPeak = body.Count(x => MathF.Abs(x) > 0.9f * peak) / (double)body.Length;
        Assert.True(nearPeak < 0.4, $"{nearPeak:P0} of the body lies within 10 % of its peak");
    }

    [Fact]
    public void TheSoftClipperIsLinearBelowItsKneeAndNeverReachesItsCeiling()
    {
        var clip = new SoftClipper(0.62f, 0.6f);
        // Equality is exact here: quiet samples must pass through unchanged.
        Assert.Equal(0.3f, clip.Process(0.3f));
        Assert.Equal(-0.3f, clip.Process(-0.3f));
        var previous = 0f;
        for (var x = 0.01f; x <= 1.4f; x += 0.01f)
        {
            var y = clip.Process(x);
            Assert.True(y > previous, $"rises at {x}");
            Assert.True(y < 0.62f, $"stays under the ceiling at {x}");
            // Both halves of the wave must be shaped alike.
            Assert.Equal(-y, clip.Process(-x));
            previous = y;
        }
    }

    [Fact]
    public void TheDuckDipsAtEachKickAndRecovers()
    {
        var duck = new DuckEnvelope([1000, 30000], 0.5f, 0.2);
        var gains = new float[40000];
        duck.Fill(0, gains);
        // The kick falls on frame 1000, so the frame before it must still be at full gain.
        Assert.Equal(1f, gains[999]);
        Assert.InRange(gains[1200], 0.45f, 0.6f);
        Assert.True(gains[5000] > gains[1200] && gains[12000] == 1f);
        Assert.InRange(gains[30300], 0.45f, 0.6f);
        var part = new float[100];
        duck.Fill(30250, part);
        // A block filled from the middle must match the same stretch of the full run, so the gain
        // depends on the position alone and not on earlier calls.
        Assert.Equal(gains.AsSpan(30250, 100).ToArray(), part);
    }
}
