namespace Beatrova.ContentTool.Measure;

/// <summary>
/// How alike the songs sound overall: the correlation between two songs' long-term spectra
/// (mean power in sixth-octave bands, 40 Hz to 16 kHz, as heard in a match), for every pair.
/// On power, not on levels in dB: what sets two songs apart is where their energy lies, and a
/// level scale would make any two mixes that fall off toward the treble look alike.
/// </summary>
internal sealed class SpectrumFigures : IFigureSet
{
    private readonly List<(string Song, double[] Levels)> m_Songs = [];

    public IEnumerable<MeasuredFigure> Song(SongTake take)
    {
        m_Songs.Add((take.Name, take.MixSpectrum.BandPowers()));
        return [];
    }

    public IEnumerable<MeasuredFigure> Catalogue()
    {
        if (m_Songs.Count < 2)
        {
            yield break;
        }

        var all = new List<double>();
        foreach (var (song, levels) in m_Songs)
        {
            var others = m_Songs.Where(o => o.Song != song).Select(o => (o.Song, R: Pearson(levels, o.Levels))).ToList();
            var closest = others.MaxBy(o => o.R);
            yield return new MeasuredFigure(song, "spectral correlation with the others", others.Average(o => o.R), "", Detail: $"closest {closest.Song} {closest.R:0.00}, range {others.Min(o => o.R):0.00}–{closest.R:0.00}");
        }

        for (var i = 0; i < m_Songs.Count; i++)
        {
            for (var j = i + 1; j < m_Songs.Count; j++)
            {
                all.Add(Pearson(m_Songs[i].Levels, m_Songs[j].Levels));
            }
        }

        yield return new MeasuredFigure("catalogue", "spectral correlation between two songs", all.Average(), "", Max: 0.80, Detail: $"{all.Count} pairs, {all.Min():0.00} to {all.Max():0.00}");
    }

    public static double Pearson(double[] a, double[] b)
    {
        var ma = a.Average();
        var mb = b.Average();
        double num = 0, da = 0, db = 0;
        for (var i = 0; i < a.Length; i++)
        {
            num += (a[i] - ma) * (b[i] - mb);
            da += (a[i] - ma) * (a[i] - ma);
            db += (b[i] - mb) * (b[i] - mb);
        }

        return num / Math.Sqrt(Math.Max(da * db, 1e-30));
    }
}
