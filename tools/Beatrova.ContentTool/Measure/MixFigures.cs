using Beatrova.Content.Music.Analysis;

namespace Beatrova.ContentTool.Measure;

/// <summary>
/// The mix as a match plays it (instrumental and vocals together): loudness, true peak, the
/// share of power above 16 kHz, the left/right correlation, and for information the levels of
/// the two tracks and the spectral centroid.
/// </summary>
internal sealed class MixFigures : IFigureSet
{
    public IEnumerable<MeasuredFigure> Song(SongTake take)
    {
        var l = take.MixLeft;
        var r = take.MixRight;
        var song = take.Name;
        var spectrum = take.MixSpectrum;
        yield return new MeasuredFigure(song, "loudness", Loudness.Integrated(l, r), "LUFS", -16, -14, "0.0");
        yield return new MeasuredFigure(song, "true peak", TruePeak.Dbtp(l, r), "dBTP", Max: -1, Format: "0.0");
        yield return new MeasuredFigure(song, "power above 16 kHz", spectrum.ShareAboveDb(16000), "dB", Max: -35, Format: "0.0");
        yield return new MeasuredFigure(song, "left/right correlation", Correlation(l, r), "", 0.70, 0.88);
        yield return new MeasuredFigure(song, "instrumental loudness", Loudness.Integrated(take.InstrumentalLeft, take.InstrumentalRight), "LUFS", Format: "0.0");
        yield return new MeasuredFigure(song, "vocal loudness", Loudness.Integrated(take.VoicesLeft, take.VoicesRight), "LUFS", Format: "0.0");
        yield return new MeasuredFigure(song, "spectral centroid", spectrum.CentroidHz(), "Hz", Format: "0");
    }

    public IEnumerable<MeasuredFigure> Catalogue() => [];

    /// <summary>Pearson correlation of the two channels over the whole song.</summary>
    public static double Correlation(float[] l, float[] r)
    {
        double sl = 0, sr = 0, sll = 0, srr = 0, slr = 0;
        var n = Math.Min(l.Length, r.Length);
        for (var i = 0; i < n; i++)
        {
            double a = l[i], b = r[i];
            sl += a;
            sr += b;
            sll += a * a;
            srr += b * b;
            slr += a * b;
        }

        var cov = slr - (sl * sr / n);
        var vl = sll - (sl * sl / n);
        var vr = srr - (sr * sr / n);
        return cov / Math.Sqrt(Math.Max(vl * vr, 1e-30));
    }
}
