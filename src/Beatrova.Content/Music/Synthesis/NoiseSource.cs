using System.Runtime.CompilerServices;

namespace Beatrova.Content.Music.Synthesis;

/// <summary>White noise from a 32-bit xorshift: cheap enough to run per sample in every voice.</summary>
internal struct NoiseSource(uint seed)
{
    private uint m_State = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform in [-1, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        var s = m_State;
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        m_State = s;
        return (int)s * (1f / 2147483648f);
    }
}
