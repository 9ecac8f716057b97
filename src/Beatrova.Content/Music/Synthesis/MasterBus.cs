using System.Runtime.CompilerServices;
using Beatrova.Content.Music.Analysis;
using Beatrova.Platform.Audio;

namespace Beatrova.Content.Music.Synthesis;

/// <summary>
/// Finishes a track: reverb and delay returns, a high-pass and the tone filters, a gain to the
/// loudness target (integrated loudness, as meters read it) and a soft clipper, then 16-bit
/// conversion. Every stage runs on fixed chunks of the track in
/// parallel. A feedback effect starts each chunk from fresh state a few seconds early, long
/// enough for anything older to have decayed below the 16-bit floor; the chunks never depend
/// on the number of cores, so a render is the same everywhere.
/// </summary>
internal static class MasterBus
{
    private const int Chunk = MusicalClock.SampleRate * 6;
    private const int LoudnessBlock = MusicalClock.SampleRate / 10;
    private const int HighPassWarmup = MusicalClock.SampleRate / 2;

    public static AudioClip Finish(string name, MixBus bus, MasterSettings s, out MixReport report)
    {
        var frames = bus.Frames;
        var chunks = (frames + Chunk - 1) / Chunk;

        if (s.ReverbWet > 0)
        {
            var warm = (int)(2 * s.ReverbSeconds * MusicalClock.SampleRate);
            Parallel.For(0, chunks * 2, job =>
            {
                var (start, end) = Range(job / 2, frames);
                var from = Math.Max(0, start - warm);
                var output = job % 2 == 0 ? bus.Left : bus.Right;
                new FdnReverb(job % 2, s.ReverbSize, s.ReverbSeconds, s.ReverbDamp, 0.018f)
                    .Process(bus.ReverbSend.AsSpan(from, end - from), output.AsSpan(start, end - start), s.ReverbWet, start - from);
            });
        }

        if (s.DelayWet > 0)
        {
            // Each echo is quieter by the square root of the feedback; 40 of them reach far below the floor.
            var warm = 40 * s.DelayFrames;
            Parallel.For(0, chunks, c =>
            {
                var (start, end) = Range(c, frames);
                var from = Math.Max(0, start - warm);
                new StereoDelay(s.DelayFrames, s.DelayFeedback, 0.35f)
                    .Process(bus.DelaySend.AsSpan(from, end - from), bus.Left.AsSpan(start, end - start), bus.Right.AsSpan(start, end - start), s.DelayWet, start - from);
            });
        }

        // The high-passed mix goes into the (no longer needed) send buffers, so chunks can warm up on the unfiltered mix.
        var left = bus.ReverbSend;
        var right = bus.DelaySend;
        Parallel.For(0, chunks * 2, job =>
        {
            var (start, end) = Range(job / 2, frames);
            var from = Math.Max(0, start - HighPassWarmup);
            var (src, dst) = job % 2 == 0 ? (bus.Left, left) : (bus.Right, right);
            var span = src.AsSpan(from, end - from);
            var output = dst.AsSpan(start, end - start);
            Biquad.HighPass(s.HighPassHz, 0.707).Process(span, output, start - from, Biquad.LowShelf(s.LowShelfHz, s.LowShelfDb), Biquad.Peaking(3200, 0.8, s.PresenceDb), Biquad.LowPass(s.AirHz, 0.6));
        });

        Widen(left, right, s.TargetCorrelation, chunks, frames);

        // Chunks are whole sub-blocks long, so each job measures its own stretch after a warm-up.
        var energies = new[] { new double[frames / Loudness.SubBlock], new double[frames / Loudness.SubBlock] };
        const int perChunk = Chunk / Loudness.SubBlock;
        Parallel.For(0, chunks * 2, job =>
        {
            var first = job / 2 * perChunk;
            var count = Math.Min(perChunk, energies[0].Length - first);
            if (count > 0)
            {
                Loudness.SubBlockEnergy(job % 2 == 0 ? left : right, first, count, HighPassWarmup, energies[job % 2]);
            }
        });
        var lufs = Loudness.Integrated(energies);

        var blocks = (frames + LoudnessBlock - 1) / LoudnessBlock;
        var power = new double[blocks];
        var peaks = new float[blocks];
        var bad = new long[blocks];
        Parallel.For(0, blocks, b =>
        {
            var start = b * LoudnessBlock;
            var n = Math.Min(LoudnessBlock, frames - start);
            (power[b], peaks[b], bad[b]) = Measure(left.AsSpan(start, n), right.AsSpan(start, n));
        });

        var rms = GatedRms(power);
        var gain = double.IsFinite(lufs) ? MathF.Min(s.MaxGain, (float)Math.Pow(10, (s.TargetLufs - lufs) / 20)) : 1f;
        var clipper = new SoftClipper(s.Ceiling, 0.6f);
        var clip = AudioClip.Create(name, MusicalClock.SampleRate, 2, frames);
        Parallel.For(0, chunks, c =>
        {
            var (start, end) = Range(c, frames);
            Convert(left.AsSpan(start, end - start), right.AsSpan(start, end - start), clip.WritableSamples.Slice(start * 2, (end - start) * 2), gain, clipper);
        });

        report = new MixReport(gain, rms, peaks.Length == 0 ? 0 : peaks.Max() * gain, bad.Sum());
        return clip;
    }

    /// <summary>Most the side is ever raised: past it, reverb tails and panned hats would come apart from the middle.</summary>
    private const double MaxWidth = 2.6;

    /// <summary>Least the side is ever lowered to, for a track born wider than its target.</summary>
    private const double MinWidth = 0.6;

    /// <summary>
    /// Scales the side (left minus right) of the track by the factor that brings its left/right
    /// correlation to <paramref name="target"/>, within fixed limits; the middle is untouched, so
    /// the mono sum (and a centred kick, bass or voice) stays as it was.
    /// </summary>
    private static void Widen(float[] left, float[] right, float target, int chunks, int frames)
    {
        if (target >= 1)
        {
            return;
        }

        var mid = new double[chunks];
        var side = new double[chunks];
        Parallel.For(0, chunks, c =>
        {
            var (start, end) = Range(c, frames);
            double m2 = 0, s2 = 0;
            for (var i = start; i < end; i++)
            {
                double m = left[i] + right[i], d = left[i] - right[i];
                m2 += m * m;
                s2 += d * d;
            }

            mid[c] = m2;
            side[c] = s2;
        });

        // Correlation (M² − S²) / (M² + S²): the side-to-middle power that gives the target.
        var ratio = side.Sum() / Math.Max(mid.Sum(), 1e-30);
        var wanted = (1 - target) / (1 + target);
        var width = (float)Math.Clamp(Math.Sqrt(wanted / Math.Max(ratio, 1e-12)), MinWidth, MaxWidth);
        if (width == 1)
        {
            return;
        }

        Parallel.For(0, chunks, c =>
        {
            var (start, end) = Range(c, frames);
            for (var i = start; i < end; i++)
            {
                var m = 0.5f * (left[i] + right[i]);
                var d = 0.5f * width * (left[i] - right[i]);
                left[i] = m + d;
                right[i] = m - d;
            }
        });
    }

    private static (int Start, int End) Range(int chunk, int frames) => (chunk * Chunk, Math.Min(frames, (chunk + 1) * Chunk));

    /// <summary>Mean power and peak of a block; a sample that is not a finite number is counted and silenced.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static (double Power, float Peak, long NonFinite) Measure(Span<float> l, Span<float> r)
    {
        double sum = 0;
        float peak = 0;
        long nonFinite = 0;
        for (var i = 0; i < l.Length; i++)
        {
            if (!float.IsFinite(l[i]) || !float.IsFinite(r[i]))
            {
                nonFinite++;
                l[i] = 0;
                r[i] = 0;
            }

            sum += (l[i] * l[i]) + (r[i] * r[i]);
            peak = MathF.Max(peak, MathF.Max(MathF.Abs(l[i]), MathF.Abs(r[i])));
        }

        return (l.Length > 0 ? sum / (2 * l.Length) : 0, peak, nonFinite);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Convert(ReadOnlySpan<float> l, ReadOnlySpan<float> r, Span<short> dst, float gain, SoftClipper clipper)
    {
        for (var i = 0; i < l.Length; i++)
        {
            dst[2 * i] = (short)MathF.Round(clipper.Process(l[i] * gain) * 32767f);
            dst[(2 * i) + 1] = (short)MathF.Round(clipper.Process(r[i] * gain) * 32767f);
        }
    }

    /// <summary>Mean power of the blocks that carry sound: silence and quiet tails do not drag the level down.</summary>
    private static float GatedRms(double[] power)
    {
        var loud = power.Where(p => p > 1e-7).ToArray();
        if (loud.Length == 0)
        {
            return 0;
        }

        var threshold = loud.Average() * 0.1;
        var kept = loud.Where(p => p >= threshold).ToArray();
        return (float)Math.Sqrt(kept.Average());
    }
}
