namespace Beatrova.Content.Music;

/// <summary>
/// The content code's own random generator: every song, instrument and note draws from a
/// SplitMix64 stream derived from the song's seed and a stream name, so a render never depends
/// on thread timing, the runtime's hash codes or the platform's random service.
/// </summary>
public struct SplitMix64
{
    private ulong m_State;

    public SplitMix64(ulong seed)
    {
        m_State = seed;
    }

    /// <summary>An independent stream for one purpose ("kick", "melody", …) of one seed.</summary>
    public static SplitMix64 ForStream(ulong seed, string stream) => new(Mix(seed) ^ Fnv1a(stream));

    /// <summary>An independent stream for item <paramref name="index"/> of a named stream (one note, one phrase).</summary>
    public static SplitMix64 ForItem(ulong seed, string stream, long index) =>
        new(Mix(Mix(seed) ^ Fnv1a(stream)) + Mix((ulong)index + 0x632BE59BD9B4E019UL));

    public ulong NextUInt64()
    {
        var z = m_State += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble() => (NextUInt64() >> 11) * (1.0 / (1UL << 53));

    /// <summary>Uniform in [0, <paramref name="count"/>).</summary>
    public int NextInt(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(count);
        return (int)(((NextUInt64() >> 32) * (ulong)count) >> 32);
    }

    public bool Chance(double probability) => NextDouble() < probability;

    /// <summary>Uniform in [<paramref name="min"/>, <paramref name="max"/>).</summary>
    public double Range(double min, double max) => min + ((max - min) * NextDouble());

    public T Pick<T>(IReadOnlyList<T> items) => items[NextInt(items.Count)];

    /// <summary>A non-zero 32-bit seed for a per-note noise source.</summary>
    public uint NextSeed32() => (uint)(NextUInt64() >> 32) | 1u;

    private static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    private static ulong Fnv1a(string text)
    {
        var h = 0xCBF29CE484222325UL;
        foreach (var c in text)
        {
            h = (h ^ c) * 0x100000001B3UL;
        }

        return h;
    }
}
