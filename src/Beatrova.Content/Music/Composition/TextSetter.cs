namespace Beatrova.Content.Music.Composition;

/// <summary>
/// Fits a phrase's rhythm to the syllables it must carry: one onset a syllable. Too many
/// onsets: the weakest go, their time given to the note before. Too few: long notes are split
/// on their strongest inner beat. Onsets stay off the phrase's last two sixteenths, which are
/// its breath, and runs of sixteenths stay within a limit, apart from one written burst.
/// </summary>
internal static class TextSetter
{
    /// <summary>Steps at the end of a phrase that stay free.</summary>
    public const int Breath = 2;

    /// <summary>How much a position in the bar counts: the downbeat most, odd sixteenths least.</summary>
    public static int Strength(int step) => (step % MusicalClock.StepsPerBar) switch
    {
        0 => 5,
        8 => 4,
        4 or 12 => 3,
        var s when s % 2 == 0 => 2,
        _ => 1,
    };

    /// <summary>Most syllables a phrase of <paramref name="bars"/> bars can carry.</summary>
    public static int Capacity(int bars) => (bars * MusicalClock.StepsPerBar) - Breath;

    /// <summary>
    /// The rhythm of <paramref name="notes"/> (step, length) changed to exactly <paramref name="count"/> onsets
    /// within <paramref name="bars"/> bars; steps in [<paramref name="keepFrom"/>, <paramref name="keepTo"/>) are left as they are.
    /// </summary>
    public static List<(int Step, int Length)> Fit(IReadOnlyList<(int Step, int Length)> notes, int count, int bars, int maxRun, int keepFrom = -1, int keepTo = -1)
    {
        var end = Capacity(bars);
        if (count > end)
        {
            throw new FormatException($"{count} syllables do not fit in {bars} bars.");
        }

        var result = notes.Where(n => n.Step < end).Select(n => (n.Step, Length: Math.Min(n.Length, end - n.Step))).ToList();
        if (result.Count == 0)
        {
            result.Add((0, Math.Min(4, end)));
        }

        bool Kept(int step) => step >= keepFrom && step < keepTo;

        while (result.Count > count)
        {
            var victim = -1;
            var best = int.MaxValue;
            for (var k = 1; k < result.Count; k++)
            {
                if (Kept(result[k].Step))
                {
                    continue;
                }

                // Weak positions first, short notes before long ones, busy stretches before sparse ones.
                var crowd = result[k].Step - result[k - 1].Step;
                var score = (Strength(result[k].Step) * 100) + (result[k].Length * 10) + Math.Min(9, crowd);
                if (score < best)
                {
                    best = score;
                    victim = k;
                }
            }

            if (victim < 0)
            {
                throw new FormatException($"cannot thin a phrase to {count} syllables.");
            }

            var (pStep, pLength) = result[victim - 1];
            if (pStep + pLength == result[victim].Step)
            {
                result[victim - 1] = (pStep, pLength + result[victim].Length);
            }

            result.RemoveAt(victim);
        }

        while (result.Count < count)
        {
            if (!Split(result, maxRun, Kept, end) && !Split(result, int.MaxValue, Kept, end))
            {
                throw new FormatException($"cannot give a phrase {count} syllables.");
            }
        }

        return result;
    }

    /// <summary>Longest run of onsets one sixteenth apart.</summary>
    public static int LongestRun(IReadOnlyList<(int Step, int Length)> notes)
    {
        var longest = notes.Count > 0 ? 1 : 0;
        var run = 1;
        for (var i = 1; i < notes.Count; i++)
        {
            run = notes[i].Step - notes[i - 1].Step == 1 ? run + 1 : 1;
            longest = Math.Max(longest, run);
        }

        return longest;
    }

    /// <summary>
    /// Writes a burst of <paramref name="length"/> sixteenths starting at <paramref name="start"/>,
    /// cut off from the notes around it so the run is exactly that long.
    /// </summary>
    public static List<(int Step, int Length)> Burst(IReadOnlyList<(int Step, int Length)> notes, int start, int length)
    {
        var result = notes.Where(n => n.Step < start - 1 || n.Step > start + length).ToList();

        // The note before now ends where the burst starts; the burst's last note is held to the next onset.
        var before = result.FindLastIndex(n => n.Step < start);
        if (before >= 0)
        {
            var (step, held) = result[before];
            result[before] = (step, Math.Max(1, Math.Min(held, start - 1 - step)));
        }

        var next = result.Where(n => n.Step > start + length).Select(n => n.Step).DefaultIfEmpty(int.MaxValue).First();
        for (var i = 0; i < length; i++)
        {
            var at = start + i;
            result.Add((at, i == length - 1 ? Math.Max(2, Math.Min(4, next - at)) : 1));
        }

        result.Sort((a, b) => a.Step.CompareTo(b.Step));
        return result;
    }

    private static bool Split(List<(int Step, int Length)> notes, int maxRun, Func<int, bool> kept, int end)
    {
        var bestNote = -1;
        var bestAt = 0;
        var bestScore = int.MinValue;
        for (var k = 0; k < notes.Count; k++)
        {
            var (s, l) = notes[k];
            if (l < 2 || kept(s))
            {
                continue;
            }

            for (var p = s + 1; p < s + l; p++)
            {
                if (kept(p) || RunThrough(notes, k, p) > maxRun)
                {
                    continue;
                }

                var balance = Math.Min(p - s, s + l - p);
                var score = (Strength(p) * 100) + (balance * 10) + Math.Min(9, l);
                if (score > bestScore)
                {
                    bestScore = score;
                    bestNote = k;
                    bestAt = p;
                }
            }
        }

        if (bestNote < 0)
        {
            // No note long enough: sing into a rest.
            for (var k = 0; k < notes.Count; k++)
            {
                var from = notes[k].Step + notes[k].Length;
                var to = k + 1 < notes.Count ? notes[k + 1].Step : end;
                if (to - from >= 1 && !kept(from))
                {
                    notes.Insert(k + 1, (from, to - from));
                    return true;
                }
            }

            return false;
        }

        var (step, length) = notes[bestNote];
        notes[bestNote] = (step, bestAt - step);
        notes.Insert(bestNote + 1, (bestAt, step + length - bestAt));
        return true;
    }

    /// <summary>The run of sixteenths an onset at <paramref name="at"/>, inside note <paramref name="k"/>, would sit in.</summary>
    private static int RunThrough(List<(int Step, int Length)> notes, int k, int at)
    {
        var run = 1;
        var previous = at;
        if (at - notes[k].Step == 1)
        {
            run++;
            previous = notes[k].Step;
            for (var j = k - 1; j >= 0 && previous - notes[j].Step == 1; j--)
            {
                run++;
                previous = notes[j].Step;
            }
        }

        var next = at;
        for (var j = k + 1; j < notes.Count && notes[j].Step - next == 1; j++)
        {
            run++;
            next = notes[j].Step;
        }

        return run;
    }
}
