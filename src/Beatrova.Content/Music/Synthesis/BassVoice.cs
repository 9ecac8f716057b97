using System.Runtime.CompilerServices;

namespace Beatrova.Content.Music.Synthesis;

/// <summary>
/// The bass. saw: a band-limited saw and a sub sine an octave down through a low-pass that opens
/// at each note; sub: a round sine with a little second harmonic; fm: a sine phase-modulated by
/// itself, its bite falling after the attack; pluck: a saw through a fast-closing filter, like a
/// picked string.
/// </summary>
internal static class BassVoice
{
    public const float ReleaseSeconds = 0.04f;
    public static readonly string[] Styles = ["saw", "sub", "fm", "pluck"];

    private const int Sr = MusicalClock.SampleRate;
    private const int ControlHop = 16;

    /// <summary>Frames a note of <paramref name="gate"/> frames writes, release included.</summary>
    public static int Frames(int gate) => gate + (int)(ReleaseSeconds * Sr);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Render(Span<float> dst, float hz, int gate, float cutoff, float drive, float phase0, string style = "saw")
    {
        var kind = Math.Max(0, Array.IndexOf(Styles, style));
        var dt = hz / Sr;
        var phase = phase0;
        var sub = phase0;
        var filter = default(Svf);
        var k = 1f + (2.5f * drive);
        var norm = 1f / MathF.Tanh(k * 0.8f);
        var release = ReleaseSeconds * Sr;
        for (var n = 0; n < dst.Length; n++)
        {
            var t = n / (float)Sr;
            if (n % ControlHop == 0)
            {
                var open = kind == 3 ? 1f + (6f * MathF.Exp(-t / 0.05f)) : 1f + (3.5f * MathF.Exp(-t / 0.09f));
                filter.Set(cutoff * open, kind == 3 ? 0.8f : 1.1f);
            }

            phase = Osc.Wrap(phase + dt);
            sub = Osc.Wrap(sub + (dt * 0.5f));
            float x;
            switch (kind)
            {
                case 1:
                    x = (0.75f * MathF.Sin(Osc.TwoPi * phase)) + (0.18f * MathF.Sin(2f * Osc.TwoPi * phase)) + (0.08f * MathF.Sin(3f * Osc.TwoPi * phase));
                    break;
                case 2:
                    var index = 0.6f + (2.2f * MathF.Exp(-t / 0.08f));
                    x = 0.8f * MathF.Sin((Osc.TwoPi * phase) + (index * MathF.Sin(Osc.TwoPi * phase)));
                    break;
                case 3:
                    x = filter.Low(0.8f * Osc.Saw(phase, dt)) * (0.4f + (0.6f * MathF.Exp(-t / 0.25f)));
                    break;
                default:
                    x = filter.Low((0.5f * Osc.Saw(phase, dt)) + (0.45f * MathF.Sin(Osc.TwoPi * sub)));
                    break;
            }

            var amp = MathF.Min(1f, n / (0.003f * Sr));
            if (n >= gate)
            {
                amp *= MathF.Max(0f, 1f - ((n - gate) / release));
            }

            dst[n] = MathF.Tanh(k * x * amp) * norm * 0.8f;
        }
    }
}
