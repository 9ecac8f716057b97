/*
 * Checks the measuring code on inputs whose answer is known beforehand. The bound and correlation
 * tests build small data of their own, while the twin test uses the song that the class fixture
 * renders and shares. Channels splits that clip into float channels, BarPictures turns them into
 * bar pictures, and Distance compares them before and after one bar is copied over another.
 */
using Beatrova.Content.Music;
using Beatrova.ContentTool.Measure;
using Beatrova.Tests.Content.Music;

namespace Beatrova.Tests.Tools;

/// <summary>The content tool's measurements: bounds, the correlations, and the near-identical-bar picture on a rendered song.</summary>
public sealed class MeasureFiguresTests(RenderedShortSong song) : IClassFixture<RenderedShortSong>
{
    [Theory]
    [InlineData(-15.0, -16.0, -14.0, true)]
    [InlineData(-16.5, -16.0, -14.0, false)]
    [InlineData(-13.9, -16.0, -14.0, false)]
    [InlineData(0.80, null, 0.80, true)]
    [InlineData(0.81, null, 0.80, false)]
    [InlineData(double.NaN, null, 0.80, false)]
    [InlineData(double.NaN, null, null, true)]
    [InlineData(123.0, null, null, true)]
    public void AFigurePassesOnlyInsideItsBound(double value, double? min, double? max, bool passes)
    {
        // NaN fails as soon as one bound is set, yet passes with none. A bound itself is inside:
        // 0.80 passes a maximum of 0.80.
        var f = new MeasuredFigure("Song", "figure", value, "dB", min, max);
        Assert.Equal(passes, f.Passes);
        Assert.Equal(min is not null || max is not null, f.HasBound);
    }

    [Fact]
    public void TheCorrelationsReadOneForTheSameMinusOneForTheOppositeAndLittleForStrangers()
    {
        var rng = new SplitMix64(5);
        var a = Enumerable.Range(0, 20000).Select(_ => (float)rng.Range(-1, 1)).ToArray();
        var b = Enumerable.Range(0, 20000).Select(_ => (float)rng.Range(-1, 1)).ToArray();
        Assert.Equal(1, MixFigures.Correlation(a, a.Select(x => 0.3f * x).ToArray()), 6);
        Assert.Equal(-1, MixFigures.Correlation(a, a.Select(x => -x).ToArray()), 6);
        // Chance correlation of 20000 independent samples spreads by about 1/√20000 = 0.007, so
        // 0.05 leaves ample room. The fixed seed makes the result repeatable.
        Assert.InRange(MixFigures.Correlation(a, b), -0.05, 0.05);

        double[] levels = [1, 4, 9, 2, 0.5];
        Assert.Equal(1, SpectrumFigures.Pearson(levels, [.. levels.Select(x => (2 * x) + 1)]), 9);
        Assert.Equal(-1, SpectrumFigures.Pearson(levels, [.. levels.Select(x => -x)]), 9);
    }

    [Fact]
    public void ABarCopiedOverAnotherIsFoundAsItsTwinAndOtherBarsAreNot()
    {
        var clock = song.Score.Clock;
        var (left, right) = Channels(song.Instrumental);
        var original = BarTwinFigures.BarPictures(song.Score, left, right);

        // Bar 2 pasted over bar 6 of a copy of the track.
        var from = (int)clock.FrameAt(2 * 16);
        var to = (int)clock.FrameAt(6 * 16);
        // Steps count from 0, sixteen to a bar, so FrameAt(16) is the length of bar 0.
        var length = (int)clock.FrameAt(16);
        var l2 = (float[])left.Clone();
        var r2 = (float[])right.Clone();
        Array.Copy(left, from, l2, to, length);
        Array.Copy(right, from, r2, to, length);
        var pasted = BarTwinFigures.BarPictures(song.Score, l2, r2);

        Assert.Equal(0, BarTwinFigures.Distance(original[3], original[3]));
        // The copy need not measure exactly 0: analysis windows at the bar's edges also take in
        // its neighbours, which differ, so the limit is half of TwinDb.
        Assert.True(BarTwinFigures.Distance(pasted[2], pasted[6]) < BarTwinFigures.TwinDb / 2, "a copied bar is a twin");
        Assert.True(BarTwinFigures.Distance(original[2], original[6]) > BarTwinFigures.TwinDb, "this song's bars 2 and 6 differ");
        Assert.True(BarTwinFigures.Distance(original[0], original[5]) > BarTwinFigures.TwinDb, "the intro is not the verse");
    }

    private static (float[] Left, float[] Right) Channels(Beatrova.Platform.Audio.AudioClip clip)
    {
        var s = clip.Samples;
        var l = new float[clip.SampleFrames];
        var r = new float[clip.SampleFrames];
        for (var i = 0; i < l.Length; i++)
        {
            // Samples are interleaved left, right; dividing by 32768 brings 16-bit values into -1
            // to 1.
            l[i] = s[2 * i] / 32768f;
            r[i] = s[(2 * i) + 1] / 32768f;
        }

        return (l, r);
    }
}
