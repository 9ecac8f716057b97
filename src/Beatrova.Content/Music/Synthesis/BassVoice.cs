using System.Runtime.CompilerServices;

namespace Beatrova.Content.Music.Synthesis;

/// <summary>Band-limited saw plus a sub sine an octave down, through a low-pass that opens at each note.</summary>
internal static class BassVoice
{
    public const float ReleaseSeconds = 0.04f;
    private const int Sr = MusicalClock.SampleRate;
    private const int ControlHop = 16;

    /// <summary>Frames a note of <paramref name="gate"/> frames writes, release included.</summary>
    public static int Frames(int gate) => gate + (int)(ReleaseSeconds * Sr);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Render(Span<float> dst, float hz, int gate, float cutoff, float drive, float phase0)
    {
        var dt = hz / Sr;
        var phase = phase0;
        var sub = phase0;
        var filter = default(Svf);
        var k = 1f + (2.5f * drive);
        var norm = 1f / MathF.Tanh(k * 0.8f);
        var release = ReleaseSeconds * Sr;
        for (var n = 0; n < dst.Length; n++)
        {
            if (n % ControlHop == 0)
            {
                var t = n / (float)Sr;
                filter.Set(cutoff * (1f + (3.5f * MathF.Exp(-t / 0.09f))), 1.1f);
            }

            phase = Osc.Wrap(phase + dt);
            sub = Osc.Wrap(sub + (dt * 0.5f));
            var x = (0.5f * Osc.Saw(phase, dt)) + (0.45f * MathF.Sin(Osc.TwoPi * sub));
            var amp = MathF.Min(1f, n / (0.003f * Sr));
            if (n >= gate)
            {
                amp *= MathF.Max(0f, 1f - ((n - gate) / release));
            }

            dst[n] = MathF.Tanh(k * filter.Low(x) * amp) * norm * 0.8f;
        }
    }
}
