/*
 * Yields a repeatable number sequence: the same seed and the same calls in the same order give the
 * same results. The constructor spreads the seed over four state words, and Value and both Range
 * methods draw on NextUInt, which advances them, so an added or dropped draw shifts all later
 * results.
 */
namespace Beatrova.Platform.Device;

/// <summary>A small, fast seeded generator (xoshiro128**, seeded through SplitMix64).</summary>
public sealed class SeededRandom : IRandomService
{
    private uint _s0;
    private uint _s1;
    private uint _s2;
    private uint _s3;

    public SeededRandom(ulong seed)
    {
        var a = SplitMix64(ref seed);
        var b = SplitMix64(ref seed);
        _s0 = (uint)a;
        _s1 = (uint)(a >> 32);
        _s2 = (uint)b;
        _s3 = (uint)(b >> 32);
        // An all-zero state would only ever produce zeros, as shifts, rotations and xors of zero
        // stay zero.
        if ((_s0 | _s1 | _s2 | _s3) == 0)
        {
            _s0 = 1;
        }
    }

    /// <summary>
    /// The top 24 bits fit a float exactly, so the largest result is 16777215 / 16777216, just
    /// under 1.
    /// </summary>
    public float Value => (NextUInt() >> 8) * (1f / 16777216f);

    public int Range(int minInclusive, int maxExclusive)
    {
        // An empty or reversed range gives its lower bound and uses up no draw.
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }

        var span = (uint)(maxExclusive - minInclusive);
        // The high half of the 64-bit product scales the draw to the span without a division: a
        // draw of 0x80000000 with span 6 gives 3.
        return minInclusive + (int)(((ulong)NextUInt() * span) >> 32);
    }

    public float Range(float min, float max) => min + ((max - min) * Value);

    public uint NextUInt()
    {
        var result = RotateLeft(_s1 * 5, 7) * 9;
        var t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotateLeft(_s3, 11);
        return result;
    }

    public static ulong SplitMix64(ref ulong state)
    {
        var z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    private static uint RotateLeft(uint x, int k) => (x << k) | (x >> (32 - k));
}
