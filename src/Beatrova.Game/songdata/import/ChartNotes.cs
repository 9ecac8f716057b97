using System.Globalization;

namespace Beatrova.Game.SongData.Import;

/// <summary>The checks every format's notes go through once read: times in range, time order, no stacks.</summary>
public static class ChartNotes
{
    /// <summary>
    /// Sorts the notes and plays doubled ones (same lane, same millisecond) once.
    /// </summary>
    /// <exception cref="ChartRefusedException">No notes, too many, a time before the audio or past an hour, or a stack of notes.</exception>
    public static List<ImportedNote> Finish(List<ImportedNote> notes, out int merged)
    {
        if (notes.Count == 0)
        {
            throw new ChartRefusedException("no notes to play");
        }

        if (notes.Count > ImportLimits.MaxNotes)
        {
            throw new ChartRefusedException($"{notes.Count.ToString("N0", CultureInfo.InvariantCulture)} notes (at most {ImportLimits.MaxNotes.ToString("N0", CultureInfo.InvariantCulture)})");
        }

        foreach (var note in notes)
        {
            if (!double.IsFinite(note.TimeMs))
            {
                throw new ChartRefusedException("a note has no time that can be played");
            }

            // Rounding to the millisecond the lists and times show.
            if (note.TimeMs < -0.5)
            {
                throw new ChartRefusedException($"a note at {Ms(note.TimeMs)}, before the audio starts");
            }

            if (note.TimeMs > ImportLimits.MaxTimeMs)
            {
                throw new ChartRefusedException($"a note at {Ms(note.TimeMs)}, more than an hour into the song");
            }
        }

        notes.Sort(static (a, b) => a.TimeMs != b.TimeMs ? a.TimeMs.CompareTo(b.TimeMs) : a.Lane.CompareTo(b.Lane));
        var kept = new List<ImportedNote>(notes.Count);
        merged = 0;
        var runMs = long.MinValue;
        var runStart = 0;
        var lanes = 0;
        for (var i = 0; i < notes.Count; i++)
        {
            var note = notes[i];
            var ms = (long)Math.Round(note.TimeMs);
            if (ms != runMs)
            {
                runMs = ms;
                runStart = i;
                lanes = 0;
            }

            if (i - runStart + 1 > ImportLimits.MaxNotesAtOnce)
            {
                var count = i - runStart;
                while (runStart + count < notes.Count && (long)Math.Round(notes[runStart + count].TimeMs) == ms)
                {
                    count++;
                }

                throw new ChartRefusedException($"{count.ToString(CultureInfo.InvariantCulture)} notes at once at {Ms(note.TimeMs)} (four lanes take four)");
            }

            var lane = 1 << note.Lane;
            if ((lanes & lane) != 0)
            {
                merged++;
                continue;
            }

            lanes |= lane;
            kept.Add(note);
        }

        return kept;
    }

    /// <summary>A number from a file for a message: short whatever its size ("120", "0.001", "1E+300").</summary>
    public static string Number(double value) =>
        double.IsNaN(value) ? "NaN" : Math.Abs(value) < 1e9 ? value.ToString("0.###", CultureInfo.InvariantCulture) : value.ToString("0.##E+0", CultureInfo.InvariantCulture);

    /// <summary>A time as the lists show it: "1,234 ms".</summary>
    public static string Ms(double ms) =>
        (Math.Abs(ms) < 1e12 ? Math.Round(ms, MidpointRounding.AwayFromZero).ToString("#,0", CultureInfo.InvariantCulture) : ms.ToString("0.##E+0", CultureInfo.InvariantCulture)) + " ms";
}
