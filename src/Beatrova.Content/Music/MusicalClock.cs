namespace Beatrova.Content.Music;

/// <summary>
/// The one mapping from musical time to audio time. A song starts on step 0 at sample 0; a step
/// is a sixteenth note. Charts and renderers both go through it, so a chart event written for
/// step s lies exactly on the sample where the voice starts the syllable of step s.
/// </summary>
public sealed class MusicalClock
{
    public const int SampleRate = 44100;
    public const int StepsPerBar = 16;
    public const int StepsPerBeat = 4;

    public MusicalClock(int bpm)
    {
        if (bpm is < 40 or > 240)
        {
            throw new ArgumentOutOfRangeException(nameof(bpm), bpm, "Tempo must lie between 40 and 240 BPM.");
        }

        Bpm = bpm;
    }

    public int Bpm { get; }

    public double StepSeconds => 15.0 / Bpm;

    public double BarSeconds => StepSeconds * StepsPerBar;

    public double SecondsAt(double step) => step * 15.0 / Bpm;

    /// <summary>Chart time of a step: milliseconds, rounded to the microsecond as the chart files write it.</summary>
    public double ChartMsAt(int step) => Math.Round(SecondsAt(step) * 1000.0, 3);

    public long FrameAt(double step) => (long)Math.Round(SecondsAt(step) * SampleRate);

    public static long FramesOf(double seconds) => (long)Math.Round(seconds * SampleRate);
}
