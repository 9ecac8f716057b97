using Beatrova.Content.Music.Analysis;

namespace Beatrova.Tests.Content.Music;

public sealed class LoudnessAndPeakTests
{
    private const int Sr = 44100;

    /// <summary>A sine faded in and out over 20 ms, so its ends add no crest of their own.</summary>
    private static float[] Sine(double hz, double dbfs, double seconds, double phase = 0)
    {
        var a = Math.Pow(10, dbfs / 20);
        var n = (int)(seconds * Sr);
        const double fade = 0.02 * Sr;
        return [.. Enumerable.Range(0, n).Select(i => (float)(a * Math.Min(1, Math.Min(i, n - 1 - i) / fade) * Math.Sin((2 * Math.PI * hz * i / Sr) + phase)))];
    }

    [Theory]
    [InlineData(997, -23, -23.0)] // the reference tone reads as its level per channel
    [InlineData(997, -14, -14.0)]
    [InlineData(100, -20, -21.9)] // K-weighting's high-pass takes a little off the bass
    [InlineData(20, -20, -34.0)] // and much off the deep bass
    [InlineData(8000, -20, -16.7)] // and its shelf lifts the treble (3.3 dB above the reference tone)
    public void AStereoSineReadsAsTheMetersRead(double hz, double dbfs, double lufs)
    {
        var x = Sine(hz, dbfs, 5);
        Assert.InRange(Loudness.Integrated(x, x), lufs - 0.15, lufs + 0.15);
    }

    [Fact]
    public void SilenceAndQuietPassagesAreGatedOut()
    {
        var loud = Sine(997, -23, 10);
        var withSilence = loud.Concat(new float[10 * Sr]).ToArray();
        var withQuiet = loud.Concat(Sine(997, -45, 10)).ToArray();
        var withMiddle = loud.Concat(Sine(997, -29, 10)).ToArray();
        Assert.InRange(Loudness.Integrated(withSilence, withSilence), -23.15, -22.85);
        Assert.InRange(Loudness.Integrated(withQuiet, withQuiet), -23.15, -22.85);

        // A passage 6 LU down passes the relative gate and brings the reading down.
        Assert.InRange(Loudness.Integrated(withMiddle, withMiddle), -25.5, -24.5);
        Assert.Equal(double.NegativeInfinity, Loudness.Integrated(new float[Sr], new float[Sr]));
    }

    [Theory]
    [InlineData(11025, Math.PI / 4, -3.0)] // every sample falls 3 dB below the crests between them
    [InlineData(997, 0.3, 0.0)]
    [InlineData(5000, 1.1, 0.0)]
    public void TruePeakFindsTheCrestsBetweenSamples(double hz, double phase, double samplePeakDb)
    {
        var x = Sine(hz, -1, 1, phase);
        var samplePeak = 20 * Math.Log10(x.Max(MathF.Abs));
        Assert.InRange(samplePeak, samplePeakDb - 1 - 0.3, -1 + 0.01);
        Assert.InRange(TruePeak.Dbtp(x), -1.05, -0.95);
        Assert.InRange(TruePeak.Dbtp(Sine(hz, -10, 1), x), -1.05, -0.95);
    }
}
