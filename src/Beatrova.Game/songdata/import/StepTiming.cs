using System.Globalization;
using Beatrova.Platform.Device;

namespace Beatrova.Game.SongData.Import;

/// <summary>
/// Beat to time for the step formats: tempo segments (no time passes inside a warp), stops after
/// the notes on their beat, delays before them, and the offset (beat 0 falls at −offset). Beats are
/// counted in rows of 1/48 beat, as the note rows are placed, so a stop written "16.333" meets the
/// note on the third of beat 16.
/// </summary>
public sealed class StepTiming
{
    /// <summary>Rows per beat: 192 rows per four-beat measure.</summary>
    public const int RowsPerBeat = 48;

    private readonly double m_Offset;
    private readonly long[] m_PieceStart;
    private readonly double[] m_PieceSecondsPerRow;
    private readonly double[] m_PieceTime;
    private readonly long[] m_StopRows;
    private readonly double[] m_StopPrefix;
    private readonly long[] m_DelayRows;
    private readonly double[] m_DelayPrefix;
    private readonly (long Start, long End)[] m_Skipped;

    private StepTiming(double offset, List<(long Row, double Bpm)> bpms, List<(long Row, double Seconds)> stops, List<(long Row, double Seconds)> delays, List<(long Start, long End)> warps, List<(long Start, long End)> fakes)
    {
        m_Offset = offset;

        // Pieces between every tempo change and warp edge, each with its own pace (0 inside a warp).
        var edges = new SortedSet<long> { 0 };
        foreach (var (row, _) in bpms)
        {
            edges.Add(Math.Max(row, 0));
        }

        var sweep = new List<(long Row, int Step)>(warps.Count * 2);
        foreach (var (start, end) in warps)
        {
            edges.Add(Math.Max(start, 0));
            edges.Add(Math.Max(end, 0));
            sweep.Add((start, 1));
            sweep.Add((end, -1));
        }

        sweep.Sort();
        m_PieceStart = [.. edges];
        m_PieceSecondsPerRow = new double[m_PieceStart.Length];
        m_PieceTime = new double[m_PieceStart.Length];
        var bpmIndex = 0;
        var sweepIndex = 0;
        var inWarp = 0;
        for (var i = 0; i < m_PieceStart.Length; i++)
        {
            var at = m_PieceStart[i];
            while (bpmIndex + 1 < bpms.Count && bpms[bpmIndex + 1].Row <= at)
            {
                bpmIndex++;
            }

            while (sweepIndex < sweep.Count && sweep[sweepIndex].Row <= at)
            {
                inWarp += sweep[sweepIndex].Step;
                sweepIndex++;
            }

            m_PieceSecondsPerRow[i] = inWarp > 0 ? 0 : 60.0 / bpms[bpmIndex].Bpm / RowsPerBeat;
            if (i > 0)
            {
                m_PieceTime[i] = m_PieceTime[i - 1] + ((at - m_PieceStart[i - 1]) * m_PieceSecondsPerRow[i - 1]);
            }
        }

        (m_StopRows, m_StopPrefix) = Prefix(stops);
        (m_DelayRows, m_DelayPrefix) = Prefix(delays);
        // Warps and fakes merged into sorted, separate spans, so a note finds its span by halving.
        var spans = new List<(long Start, long End)>(warps);
        spans.AddRange(fakes);
        spans.Sort();
        var merged = new List<(long Start, long End)>(spans.Count);
        foreach (var span in spans)
        {
            if (merged.Count > 0 && span.Start <= merged[^1].End)
            {
                merged[^1] = (merged[^1].Start, Math.Max(merged[^1].End, span.End));
            }
            else
            {
                merged.Add(span);
            }
        }

        m_Skipped = [.. merged];
    }

    /// <summary>Reads the timing tags' texts (null when a tag is absent).</summary>
    /// <exception cref="ChartRefusedException">A list does not read, or a tempo, stop or offset is beyond belief.</exception>
    public static StepTiming Parse(string? offset, string? bpms, string? stops, string? delays, string? warps, string? fakes)
    {
        var offsetSeconds = 0.0;
        if (!string.IsNullOrWhiteSpace(offset))
        {
            if (!NumberText.TryParseDouble(offset.Trim(), out offsetSeconds) || !double.IsFinite(offsetSeconds) || Math.Abs(offsetSeconds) > ImportLimits.MaxStopSeconds)
            {
                throw new ChartRefusedException($"the offset '{Cut(offset)}' is not a number of seconds that can be played");
            }
        }

        var tempo = Pairs("BPMS", bpms);
        if (tempo.Count == 0)
        {
            throw new ChartRefusedException("no tempo (the BPMS list is empty)");
        }

        var bpmRows = new List<(long, double)>(tempo.Count);
        foreach (var (beat, bpm) in tempo)
        {
            if (!(bpm > 0) || bpm > ImportLimits.MaxBpm)
            {
                throw new ChartRefusedException($"a tempo of {Number(bpm)} BPM at beat {Number(beat)} (0 to {ImportLimits.MaxBpm.ToString("N0", CultureInfo.InvariantCulture)} are played)");
            }

            bpmRows.Add((Row(beat), bpm));
        }

        bpmRows.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return new StepTiming(offsetSeconds, bpmRows, Pauses("STOPS", stops), Pauses("DELAYS", delays), Spans("WARPS", warps), Spans("FAKES", fakes));
    }

    /// <summary>The row of a beat: beats are placed on rows of 1/48 beat.</summary>
    public static long Row(double beat) => (long)Math.Round(beat * RowsPerBeat);

    /// <summary>Whether notes on this row are not played (inside a warp or a fake segment).</summary>
    public bool IsSkipped(long row)
    {
        int lo = 0, hi = m_Skipped.Length - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >>> 1;
            if (row < m_Skipped[mid].Start)
            {
                hi = mid - 1;
            }
            else if (row >= m_Skipped[mid].End)
            {
                lo = mid + 1;
            }
            else
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Milliseconds from the start of the audio at which a note on <paramref name="row"/> is hit.</summary>
    public double TimeMs(long row)
    {
        var piece = Array.BinarySearch(m_PieceStart, row);
        piece = piece >= 0 ? piece : Math.Max(~piece - 1, 0);
        var seconds = m_PieceTime[piece] + ((row - m_PieceStart[piece]) * m_PieceSecondsPerRow[piece]);

        // Stops on earlier rows, delays on this row and earlier.
        seconds += Sum(m_StopRows, m_StopPrefix, row - 1) + Sum(m_DelayRows, m_DelayPrefix, row);
        return (seconds - m_Offset) * 1000.0;
    }

    private static double Sum(long[] rows, double[] prefix, long upTo)
    {
        var i = Array.BinarySearch(rows, upTo);
        if (i >= 0)
        {
            // The last of equal rows.
            while (i + 1 < rows.Length && rows[i + 1] == upTo)
            {
                i++;
            }

            return prefix[i + 1];
        }

        return prefix[~i];
    }

    private static (long[] Rows, double[] Prefix) Prefix(List<(long Row, double Seconds)> pauses)
    {
        pauses.Sort((a, b) => a.Row.CompareTo(b.Row));
        var rows = new long[pauses.Count];
        var prefix = new double[pauses.Count + 1];
        for (var i = 0; i < pauses.Count; i++)
        {
            rows[i] = pauses[i].Row;
            prefix[i + 1] = prefix[i] + pauses[i].Seconds;
        }

        return (rows, prefix);
    }

    private static List<(long Row, double Seconds)> Pauses(string tag, string? text)
    {
        var list = new List<(long, double)>();
        foreach (var (beat, seconds) in Pairs(tag, text))
        {
            if (seconds < 0 || seconds > ImportLimits.MaxStopSeconds)
            {
                throw new ChartRefusedException($"a {tag[..^1].ToLowerInvariant()} of {Number(seconds)} s at beat {Number(beat)}");
            }

            if (seconds > 0)
            {
                list.Add((Row(beat), seconds));
            }
        }

        return list;
    }

    private static List<(long Start, long End)> Spans(string tag, string? text)
    {
        var list = new List<(long, long)>();
        foreach (var (beat, length) in Pairs(tag, text))
        {
            if (length < 0)
            {
                throw new ChartRefusedException($"a {tag[..^1].ToLowerInvariant()} of {Number(length)} beats at beat {Number(beat)}");
            }

            if (length > 0)
            {
                list.Add((Row(beat), Row(beat + length)));
            }
        }

        return list;
    }

    private static List<(double Beat, double Value)> Pairs(string tag, string? text)
    {
        var list = new List<(double, double)>();
        if (string.IsNullOrWhiteSpace(text))
        {
            return list;
        }

        foreach (var entry in text.Split(','))
        {
            var item = entry.Trim();
            if (item.Length == 0)
            {
                continue;
            }

            var eq = item.IndexOf('=', StringComparison.Ordinal);
            if (eq < 0 || !NumberText.TryParseDouble(item[..eq].Trim(), out var beat) || !NumberText.TryParseDouble(item[(eq + 1)..].Trim(), out var value)
                || !double.IsFinite(beat) || !double.IsFinite(value) || beat < 0 || beat > 1_000_000)
            {
                throw new ChartRefusedException($"the {tag} list does not read ('{Cut(item)}')");
            }

            list.Add((beat, value));
            if (list.Count > ImportLimits.MaxTimingEntries)
            {
                throw new ChartRefusedException($"more than {ImportLimits.MaxTimingEntries.ToString("N0", CultureInfo.InvariantCulture)} entries in the {tag} list");
            }
        }

        return list;
    }

    private static string Number(double value) => ChartNotes.Number(value);

    /// <summary>Text from a file for a message: one line, at most 40 characters.</summary>
    internal static string Cut(string text)
    {
        var clean = StepChartReader.Clean(text);
        return clean.Length <= 40 ? clean : clean[..40] + "…";
    }
}
