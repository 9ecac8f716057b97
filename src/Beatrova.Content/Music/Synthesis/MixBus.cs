using System.Runtime.CompilerServices;

namespace Beatrova.Content.Music.Synthesis;

/// <summary>
/// A whole track as planar float buffers: the dry stereo mix and the mono sends into the
/// reverb and the delay. Writers in one render wave never touch the same frames.
/// </summary>
internal sealed class MixBus
{
    public MixBus(long frames)
    {
        Frames = checked((int)frames);
        Left = new float[Frames];
        Right = new float[Frames];
        ReverbSend = new float[Frames];
        DelaySend = new float[Frames];
    }

    public int Frames { get; }

    /// <summary>Silences the whole bus so another track of the same length can reuse it.</summary>
    public void Clear() => Parallel.ForEach(new[] { Left, Right, ReverbSend, DelaySend }, a => Array.Clear(a));

    public float[] Left { get; }

    public float[] Right { get; }

    public float[] ReverbSend { get; }

    public float[] DelaySend { get; }

    /// <summary>Constant-power pan gains for pan -1 (left) .. 1 (right).</summary>
    public static (float L, float R) Pan(float pan)
    {
        var a = (pan + 1f) * MathF.PI / 4f;
        return (MathF.Cos(a) * MathF.Sqrt(2f), MathF.Sin(a) * MathF.Sqrt(2f));
    }

    /// <summary>Adds a mono sound; <paramref name="gains"/> (sidechain) may be empty for none.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AddMono(long start, ReadOnlySpan<float> src, float gain, float pan, float reverb, float delay, ReadOnlySpan<float> gains)
    {
        var n = Clip(start, src.Length);
        if (n <= 0)
        {
            return;
        }

        var (pl, pr) = Pan(pan);
        var gl = gain * pl;
        var gr = gain * pr;
        var gv = gain * reverb;
        var gd = gain * delay;
        var l = Left.AsSpan((int)start, n);
        var r = Right.AsSpan((int)start, n);
        var sv = ReverbSend.AsSpan((int)start, n);
        var sd = DelaySend.AsSpan((int)start, n);
        if (gains.IsEmpty)
        {
            for (var i = 0; i < n; i++)
            {
                var x = src[i];
                l[i] += x * gl;
                r[i] += x * gr;
                sv[i] += x * gv;
                sd[i] += x * gd;
            }
        }
        else
        {
            for (var i = 0; i < n; i++)
            {
                var x = src[i] * gains[i];
                l[i] += x * gl;
                r[i] += x * gr;
                sv[i] += x * gv;
                sd[i] += x * gd;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AddStereo(long start, ReadOnlySpan<float> srcL, ReadOnlySpan<float> srcR, float gain, float reverb, float delay, ReadOnlySpan<float> gains)
    {
        var n = Clip(start, srcL.Length);
        if (n <= 0)
        {
            return;
        }

        var l = Left.AsSpan((int)start, n);
        var r = Right.AsSpan((int)start, n);
        var sv = ReverbSend.AsSpan((int)start, n);
        var sd = DelaySend.AsSpan((int)start, n);
        var gv = 0.5f * reverb;
        var gd = 0.5f * delay;
        for (var i = 0; i < n; i++)
        {
            var g = gains.IsEmpty ? gain : gain * gains[i];
            var a = srcL[i] * g;
            var b = srcR[i] * g;
            l[i] += a;
            r[i] += b;
            sv[i] += (a + b) * gv;
            sd[i] += (a + b) * gd;
        }
    }

    private int Clip(long start, int length) => start >= Frames ? 0 : (int)Math.Min(length, Frames - start);
}
