using Beatrova.Content.Music;
using Beatrova.Content.Music.Analysis;

namespace Beatrova.ContentTool.Measure;

/// <summary>
/// How much of a song's accompaniment repeats itself: each bar of the instrumental as a picture
/// of its sixteen steps by semitone bands from 40 Hz to 15 kHz (levels in dB), and the share of bars that have a
/// near-identical twin elsewhere in the song (the pictures differ by less than
/// <see cref="TwinDb"/> on average).
/// </summary>
internal sealed class BarTwinFigures : IFigureSet
{
    /// <summary>Mean level difference under which two bars sound the same.</summary>
    public const double TwinDb = 2.0;

    private const int Frame = 2048;
    private const int Hop = 512;
    private const double LowHz = 40;
    /// <summary>Semitone bands: a bar on another chord is another bar.</summary>
    private const int BandsPerOctave = 12;
    private const int Bands = 103;
    private const double FloorDb = 60;

    public IEnumerable<MeasuredFigure> Song(SongTake take)
    {
        var pictures = BarPictures(take.Score, take.InstrumentalLeft, take.InstrumentalRight);
        var twins = 0;
        var distinct = 0;
        var nearest = new double[pictures.Length];
        for (var i = 0; i < pictures.Length; i++)
        {
            nearest[i] = double.PositiveInfinity;
            for (var j = 0; j < pictures.Length; j++)
            {
                if (i != j)
                {
                    nearest[i] = Math.Min(nearest[i], Distance(pictures[i], pictures[j]));
                }
            }

            twins += nearest[i] < TwinDb ? 1 : 0;
        }

        // Distinct bars: bars left once every bar is grouped with an earlier twin.
        for (var i = 0; i < pictures.Length; i++)
        {
            var hasEarlier = false;
            for (var j = 0; j < i && !hasEarlier; j++)
            {
                hasEarlier = Distance(pictures[i], pictures[j]) < TwinDb;
            }

            distinct += hasEarlier ? 0 : 1;
        }

        var share = pictures.Length == 0 ? 0 : twins / (double)pictures.Length;
        yield return new MeasuredFigure(take.Name, "bars with a near-identical twin", 100 * share, "%", Max: 60, Format: "0", Detail: $"{distinct} distinct of {pictures.Length} bars");
    }

    public IEnumerable<MeasuredFigure> Catalogue() => [];

    /// <summary>Each bar's levels, [step * Bands + band], in dB above the song's floor.</summary>
    internal static double[][] BarPictures(SongScore score, float[] left, float[] right)
    {
        var clock = score.Clock;
        var steps = score.TotalSteps;
        var cells = new double[steps * Bands];
        var counts = new int[steps];
        var frames = Math.Max(0, ((left.Length - Frame) / Hop) + 1);
        var bandOf = new int[(Frame / 2) + 1];
        for (var k = 0; k < bandOf.Length; k++)
        {
            var hz = k * (double)MusicalClock.SampleRate / Frame;
            bandOf[k] = hz < LowHz ? -1 : Math.Min(Bands - 1, (int)Math.Floor(BandsPerOctave * Math.Log2(hz / LowHz)));
        }

        var stepStarts = Enumerable.Range(0, steps + 1).Select(s => clock.SecondsAt(s) * MusicalClock.SampleRate).ToArray();
        Parallel.For(
            0,
            frames,
            () => (Re: new double[Frame], Im: new double[Frame], P: new double[(Frame / 2) + 1], Mono: new float[Frame]),
            (f, _, s) =>
            {
                var centre = (f * Hop) + (Frame / 2.0);
                var step = Array.BinarySearch(stepStarts, centre);
                step = step >= 0 ? step : ~step - 1;
                if (step < 0 || step >= steps)
                {
                    return s;
                }

                for (var i = 0; i < Frame; i++)
                {
                    s.Mono[i] = 0.5f * (left[(f * Hop) + i] + right[(f * Hop) + i]);
                }

                Fft.PowerSpectrum(s.Mono, s.Re, s.Im, s.P);
                lock (cells)
                {
                    for (var k = 1; k < s.P.Length; k++)
                    {
                        if (bandOf[k] >= 0)
                        {
                            cells[(step * Bands) + bandOf[k]] += s.P[k];
                        }
                    }

                    counts[step]++;
                }

                return s;
            },
            _ => { });

        var max = double.NegativeInfinity;
        for (var i = 0; i < cells.Length; i++)
        {
            var n = Math.Max(1, counts[i / Bands]);
            cells[i] = 10 * Math.Log10((cells[i] / n) + 1e-20);
            max = Math.Max(max, cells[i]);
        }

        var bars = new double[score.Bars.Count][];
        for (var b = 0; b < bars.Length; b++)
        {
            bars[b] = new double[MusicalClock.StepsPerBar * Bands];
            for (var i = 0; i < bars[b].Length; i++)
            {
                bars[b][i] = Math.Max(0, cells[(b * MusicalClock.StepsPerBar * Bands) + i] - (max - FloorDb));
            }
        }

        return bars;
    }

    internal static double Distance(double[] a, double[] b)
    {
        double sum = 0;
        for (var i = 0; i < a.Length; i++)
        {
            sum += Math.Abs(a[i] - b[i]);
        }

        return sum / a.Length;
    }
}
