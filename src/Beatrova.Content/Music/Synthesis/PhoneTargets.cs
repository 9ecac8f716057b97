using Beatrova.Content.Music.Lyrics;

namespace Beatrova.Content.Music.Synthesis;

/// <summary>
/// Where the formants of each sound lie for an adult tract of reference size (a singer scales
/// them), and the noise each consonant makes. Vowel values are the usual averages for American
/// English; a consonant's values are its locus, where the formants point while it is made, so
/// the vowels next to it bend toward it.
/// </summary>
internal static class PhoneTargets
{
    public const float F4 = 3350;
    public const float F5 = 3900;

    private static readonly float[] s_Bandwidths = [65, 85, 120, 180, 250];

    /// <summary>F1, F2, F3 of the monophthongs IY..AX, then start and end of EY, AY, OW, AW, OY.</summary>
    private static readonly float[][] s_Vowels =
    [
        [280, 2250, 2890], // IY
        [400, 1920, 2560], // IH
        [550, 1770, 2490], // EH
        [690, 1660, 2490], // AE
        [720, 1100, 2540], // AA
        [590, 880, 2540], // AO
        [450, 1030, 2380], // UH
        [310, 870, 2250], // UW
        [640, 1190, 2390], // AH
        [470, 1270, 1590], // ER
        [500, 1400, 2450], // AX
    ];

    private static readonly float[][][] s_Diphthongs =
    [
        [[480, 1950, 2600], [320, 2200, 2800]], // EY
        [[710, 1220, 2550], [400, 1950, 2650]], // AY
        [[520, 950, 2450], [360, 820, 2300]], // OW
        [[710, 1220, 2550], [450, 900, 2350]], // AW
        [[560, 880, 2500], [380, 1900, 2600]], // OY
    ];

    /// <summary>Formants of a vowel; <paramref name="glide"/> 0..1 moves a diphthong from its first quality to its second.</summary>
    public static void Vowel(Phone vowel, float glide, Span<float> f, Span<float> bw)
    {
        if (Phones.Kind(vowel) == PhoneKind.Diphthong)
        {
            var d = s_Diphthongs[vowel - Phone.EY];
            for (var k = 0; k < 3; k++)
            {
                f[k] = d[0][k] + ((d[1][k] - d[0][k]) * glide);
            }
        }
        else
        {
            var v = s_Vowels[(int)vowel];
            v.CopyTo(f);
        }

        f[3] = F4;
        f[4] = F5;
        s_Bandwidths.CopyTo(bw);
    }

    /// <summary>
    /// Voicing level of a vowel: close vowels (low first formant) come out of the tract weaker,
    /// and a singer evens them out.
    /// </summary>
    public static float VowelGain(Phone vowel) => vowel switch
    {
        Phone.IY or Phone.UW => 1.6f,
        Phone.IH or Phone.UH or Phone.ER => 1.3f,
        Phone.EY or Phone.OW or Phone.AX or Phone.OY => 1.15f,
        _ => 1f,
    };

    /// <summary>
    /// The locus of a consonant. <paramref name="vowel"/> holds the formants of the vowel beside it:
    /// velars and h take their shape from it.
    /// </summary>
    public static void Consonant(Phone c, ReadOnlySpan<float> vowel, Span<float> f, Span<float> bw)
    {
        s_Bandwidths.CopyTo(bw);
        f[3] = F4;
        f[4] = F5;
        switch (c)
        {
            case Phone.P or Phone.B or Phone.M or Phone.F or Phone.V:
                Set(f, 250, 850, 2200);
                break;
            case Phone.W:
                Set(f, 290, 650, 2200);
                break;
            case Phone.T or Phone.D or Phone.S or Phone.Z:
                Set(f, 280, 1750, 2600);
                break;
            case Phone.N:
                Set(f, 260, 1650, 2550);
                break;
            case Phone.L:
                Set(f, 360, 1000, 2750);
                break;
            case Phone.TH or Phone.DH:
                Set(f, 300, 1500, 2600);
                break;
            case Phone.SH or Phone.ZH or Phone.CH or Phone.JH:
                Set(f, 280, 1950, 2500);
                break;
            case Phone.R:
                Set(f, 330, 1150, 1550);
                break;
            case Phone.Y:
                Set(f, 270, 2200, 3000);
                break;
            case Phone.K or Phone.G or Phone.NG:
                // The velar pinch: F2 and F3 close together, higher beside front vowels.
                var f2 = Math.Clamp((vowel[1] * 0.85f) + 350, 1300, 2300);
                Set(f, 300, f2, f2 + 300);
                break;
            default:
                vowel.CopyTo(f);
                break;
        }

        if (Phones.Kind(c) == PhoneKind.Nasal)
        {
            // A nasal murmur: strong low resonance, the rest damped.
            f[0] = 260;
            bw[0] = 100;
            bw[1] = 350;
            bw[2] = 400;
            bw[3] = 450;
            bw[4] = 500;
        }
    }

    /// <summary>Level (0..1), band centre, sharpness and high-pass share of the noise a consonant makes.</summary>
    public static (float Level, float Hz, float Q, float High) Noise(Phone c, ReadOnlySpan<float> vowel) => c switch
    {
        Phone.S => (0.5f, 6500, 1.4f, 0.35f),
        Phone.Z => (0.28f, 6500, 1.4f, 0.35f),
        Phone.SH or Phone.CH => (0.55f, 2900, 1.7f, 0.15f),
        Phone.ZH or Phone.JH => (0.3f, 2900, 1.7f, 0.15f),
        Phone.F => (0.16f, 5000, 0.35f, 0.3f),
        Phone.V => (0.08f, 5000, 0.35f, 0.3f),
        Phone.TH => (0.13f, 5600, 0.4f, 0.3f),
        Phone.DH => (0.06f, 5000, 0.4f, 0.2f),
        Phone.P or Phone.B => (0.45f, 1100, 0.7f, 0),
        Phone.T or Phone.D => (0.55f, 4500, 1.0f, 0.35f),
        Phone.K or Phone.G => (0.5f, Math.Clamp((vowel[1] * 0.9f) + 300, 1500, 3000), 1.6f, 0),
        _ => (0, 5000, 1, 0),
    };

    private static void Set(Span<float> f, float f1, float f2, float f3)
    {
        f[0] = f1;
        f[1] = f2;
        f[2] = f3;
    }
}
