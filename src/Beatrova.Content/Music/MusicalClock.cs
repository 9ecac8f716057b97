namespace Beatrova.Content.Music;

/// <summary>
/// The one mapping from musical time to audio time. A song starts on step 0 at sample 0; a step
/// is a sixteenth note. Charts, the vocals and the band all go through it, so a chart event
/// written for step s lies exactly on the sample where the voice starts the syllable of step s.
/// The feel bends where the steps of each beat fall (beats and bars stay where straight time
/// has them): swing delays every second sixteenth, triplet feel puts a beat's first three
/// sixteenths on its eighth-note triplets and the fourth halfway through the last one.
/// A tempo factor plays the whole song faster or slower: every time of the song (chart events,
/// the voice's syllables, the band's hits) scales by its inverse, so a slowed song and its chart
/// still meet exactly.
/// </summary>
public sealed class MusicalClock
{
    public const int SampleRate = 44100;
    public const int StepsPerBar = 16;
    public const int StepsPerBeat = 4;

    /// <summary>Where each step of a beat lies, in straight steps from the beat.</summary>
    private readonly double[] m_Grid;

    /// <summary>The slowest and fastest a song is ever played, as a share of its own tempo.</summary>
    public const double MinTempo = 0.25;

    public const double MaxTempo = 4;

    public MusicalClock(int bpm, GrooveFeel feel = GrooveFeel.Straight, double swing = 0.5, double tempo = 1)
    {
        if (bpm is < 40 or > 240)
        {
            throw new ArgumentOutOfRangeException(nameof(bpm), bpm, "Tempo must lie between 40 and 240 BPM.");
        }

        if (swing is < 0.5 or > 0.75)
        {
            throw new ArgumentOutOfRangeException(nameof(swing), swing, "Swing is the first sixteenth's share of a pair, 0.5 to 0.75.");
        }

        if (!(tempo >= MinTempo && tempo <= MaxTempo))
        {
            throw new ArgumentOutOfRangeException(nameof(tempo), tempo, "The tempo factor must lie between 0.25 and 4.");
        }

        Bpm = bpm;
        Tempo = tempo;
        Feel = feel;
        Swing = feel == GrooveFeel.Swing ? swing : 0.5;
        m_Grid = feel switch
        {
            GrooveFeel.Swing => [0, 2 * swing, 2, 2 + (2 * swing)],
            GrooveFeel.Triplet => [0, 4 / 3.0, 8 / 3.0, 10 / 3.0],
            _ => [0, 1, 2, 3],
        };
    }

    /// <summary>The song's own tempo; the clock runs at <see cref="Tempo"/> times it.</summary>
    public int Bpm { get; }

    /// <summary>How fast the song plays against its own tempo: 1 as written, 0.5 at half speed.</summary>
    public double Tempo { get; }

    public GrooveFeel Feel { get; }

    /// <summary>The first sixteenth's share of each pair in swing; 0.5 otherwise.</summary>
    public double Swing { get; }

    /// <summary>A sixteenth of straight time: a quarter of a beat.</summary>
    public double StepSeconds => 15.0 / (Bpm * Tempo);

    public double BarSeconds => StepSeconds * StepsPerBar;

    /// <summary>Seconds at a step, with the feel; a fractional step lies proportionally between its neighbours.</summary>
    public double SecondsAt(double step)
    {
        var whole = Math.Floor(step);
        var at = GridSteps((long)whole);
        var fraction = step - whole;
        if (fraction > 0)
        {
            at += fraction * (GridSteps((long)whole + 1) - at);
        }

        return at * StepSeconds;
    }

    /// <summary>The step whose time lies nearest to <paramref name="seconds"/>.</summary>
    public int NearestStep(double seconds)
    {
        var guess = (int)Math.Round(seconds / StepSeconds);
        var best = guess;
        for (var s = guess - 1; s <= guess + 1; s++)
        {
            if (Math.Abs(SecondsAt(s) - seconds) < Math.Abs(SecondsAt(best) - seconds))
            {
                best = s;
            }
        }

        return best;
    }

    /// <summary>Chart time of a step: milliseconds, rounded to the microsecond as the chart files write it.</summary>
    public double ChartMsAt(int step) => Math.Round(SecondsAt(step) * 1000.0, 3);

    public long FrameAt(double step) => (long)Math.Round(SecondsAt(step) * SampleRate);

    public static long FramesOf(double seconds) => (long)Math.Round(seconds * SampleRate);

    private double GridSteps(long step)
    {
        var beat = (long)Math.Floor(step / (double)StepsPerBeat);
        return (beat * StepsPerBeat) + m_Grid[(int)(step - (beat * StepsPerBeat))];
    }
}
