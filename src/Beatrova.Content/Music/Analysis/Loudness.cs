namespace Beatrova.Content.Music.Analysis;

/// <summary>
/// Programme loudness as broadcast meters read it: K-weighting (a high shelf for the head and a
/// high-pass), mean power over 400 ms blocks every 100 ms, an absolute gate at −70 LUFS and a
/// relative gate 10 LU under the level of the blocks that passed it.
/// </summary>
public static class Loudness
{
    /// <summary>Samples of one 100 ms sub-block at the content's rate.</summary>
    public const int SubBlock = MusicalClock.SampleRate / 10;

    /// <summary>Loudness of a block whose mean K-weighted power, summed over the channels, is <paramref name="power"/>.</summary>
    public static double Lufs(double power) => power > 0 ? -0.691 + (10 * Math.Log10(power)) : double.NegativeInfinity;

    /// <summary>The power that reads as <paramref name="lufs"/>.</summary>
    public static double Power(double lufs) => Math.Pow(10, (lufs + 0.691) / 10);

    /// <summary>
    /// Sum of squared K-weighted samples of each 100 ms sub-block of one channel; the last,
    /// partial sub-block is dropped. Filters from rest at the first sample.
    /// </summary>
    public static double[] SubBlockEnergy(ReadOnlySpan<float> channel)
    {
        var result = new double[channel.Length / SubBlock];
        SubBlockEnergy(channel, 0, result.Length, 0, result);
        return result;
    }

    /// <summary>
    /// The same for <paramref name="count"/> sub-blocks from sub-block <paramref name="first"/>,
    /// into <paramref name="into"/> at the same indices, the filters first run over up to
    /// <paramref name="warmup"/> samples before it; stretches of a track measured this way in
    /// parallel read as the whole track read in one go, once the filters' memory has faded.
    /// </summary>
    public static void SubBlockEnergy(ReadOnlySpan<float> channel, int first, int count, int warmup, double[] into)
    {
        var (shelf, highPass) = KWeighting();
        var start = first * SubBlock;
        for (var i = Math.Max(0, start - warmup); i < start; i++)
        {
            highPass.Process(shelf.Process(channel[i]));
        }

        for (var b = first; b < first + count; b++)
        {
            double sum = 0;
            var block = channel.Slice(b * SubBlock, SubBlock);
            for (var i = 0; i < block.Length; i++)
            {
                var y = highPass.Process(shelf.Process(block[i]));
                sum += y * y;
            }

            into[b] = sum;
        }
    }

    /// <summary>Integrated loudness in LUFS of channels whose sub-block energies are given (all of equal length).</summary>
    public static double Integrated(params double[][] channels)
    {
        var blocks = BlockPowers(channels);
        var absolute = blocks.Where(p => Lufs(p) > -70).ToList();
        if (absolute.Count == 0)
        {
            return double.NegativeInfinity;
        }

        var relative = Lufs(absolute.Average()) - 10;
        var kept = absolute.Where(p => Lufs(p) > relative).ToList();
        return Lufs(kept.Average());
    }

    /// <summary>Integrated loudness of a stereo signal.</summary>
    public static double Integrated(ReadOnlySpan<float> left, ReadOnlySpan<float> right) =>
        Integrated(SubBlockEnergy(left), SubBlockEnergy(right));

    /// <summary>Mean power (summed over channels) of each 400 ms block, one every 100 ms.</summary>
    public static double[] BlockPowers(double[][] channels)
    {
        var subBlocks = channels.Length == 0 ? 0 : channels.Min(c => c.Length);
        var result = new double[Math.Max(0, subBlocks - 3)];
        for (var j = 0; j < result.Length; j++)
        {
            double sum = 0;
            foreach (var c in channels)
            {
                sum += c[j] + c[j + 1] + c[j + 2] + c[j + 3];
            }

            result[j] = sum / (4.0 * SubBlock);
        }

        return result;
    }

    /// <summary>The two K-weighting stages at the content's sample rate.</summary>
    private static (Iir2 Shelf, Iir2 HighPass) KWeighting()
    {
        const double fs = MusicalClock.SampleRate;
        var k = Math.Tan(Math.PI * 1681.974450955533 / fs);
        const double q = 0.7071752369554196;
        var vh = Math.Pow(10, 3.999843853973347 / 20);
        var vb = Math.Pow(vh, 0.4996667741545416);
        var a0 = 1 + (k / q) + (k * k);
        var shelf = new Iir2(
            (vh + (vb * k / q) + (k * k)) / a0,
            2 * ((k * k) - vh) / a0,
            (vh - (vb * k / q) + (k * k)) / a0,
            2 * ((k * k) - 1) / a0,
            (1 - (k / q) + (k * k)) / a0);

        k = Math.Tan(Math.PI * 38.13547087602444 / fs);
        const double q2 = 0.5003270373238773;
        a0 = 1 + (k / q2) + (k * k);
        var highPass = new Iir2(1 / a0, -2 / a0, 1 / a0, 2 * ((k * k) - 1) / a0, (1 - (k / q2) + (k * k)) / a0);
        return (shelf, highPass);
    }

    /// <summary>A biquad in double precision: the meter must not add its own noise floor.</summary>
    private struct Iir2(double b0, double b1, double b2, double a1, double a2)
    {
        private double m_Z1;
        private double m_Z2;

        public double Process(double x)
        {
            var y = (b0 * x) + m_Z1;
            m_Z1 = (b1 * x) - (a1 * y) + m_Z2;
            m_Z2 = (b2 * x) - (a2 * y);
            return y;
        }
    }
}
