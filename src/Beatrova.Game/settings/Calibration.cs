namespace Beatrova.Game.Settings;

/// <summary>
/// The arithmetic of the calibration screen: a steady beat from <see cref="StartTime"/> on, one
/// beat every <see cref="BeatInterval"/> seconds, and the player's taps, each measured against
/// the nearest beat. The beats are slow enough that a tap up to the largest offset late or early
/// is still nearest to its own beat. The first beats only set the pulse; a second tap on the
/// same beat is a slip and is dropped. The suggested offset is the taps' mean lateness.
/// </summary>
public sealed class Calibration
{
    public const double BeatInterval = 0.75;

    /// <summary>Beats heard before taps count.</summary>
    public const int LeadInBeats = 2;

    public const int TapsWanted = 16;

    /// <summary>Fewest taps a suggestion is made from.</summary>
    public const int TapsNeeded = 8;

    private readonly List<double> _deviationsMs = new(TapsWanted);
    private int _lastBeat = -1;

    public Calibration(double startTime) => StartTime = startTime;

    /// <summary>The moment of beat 0, on the clock the taps are read from.</summary>
    public double StartTime { get; }

    /// <summary>Each counted tap's distance from its beat in milliseconds; positive is late.</summary>
    public IReadOnlyList<double> DeviationsMs => _deviationsMs;

    public int TapCount => _deviationsMs.Count;

    public bool IsComplete => TapCount >= TapsWanted;

    public double BeatTime(int beat) => StartTime + (beat * BeatInterval);

    /// <summary>The beat nearest to <paramref name="time"/> (negative before the first).</summary>
    public int NearestBeat(double time) => (int)Math.Round((time - StartTime) / BeatInterval, MidpointRounding.AwayFromZero);

    /// <summary>Counts a tap; false when it falls in the lead-in, repeats a beat or comes after the last tap wanted.</summary>
    public bool AddTap(double time)
    {
        var beat = NearestBeat(time);
        if (IsComplete || beat < LeadInBeats || beat == _lastBeat)
        {
            return false;
        }

        _lastBeat = beat;
        _deviationsMs.Add((time - BeatTime(beat)) * 1000.0);
        return true;
    }

    /// <summary>The taps' mean lateness in milliseconds, or null with fewer than <see cref="TapsNeeded"/> taps.</summary>
    public double? MeanMs
    {
        get
        {
            if (TapCount < TapsNeeded)
            {
                return null;
            }

            var sum = 0.0;
            foreach (var d in _deviationsMs)
            {
                sum += d;
            }

            return sum / TapCount;
        }
    }

    /// <summary>The audio offset that makes the player's taps land on the beat, within the allowed range.</summary>
    public int? SuggestedOffsetMs => MeanMs is { } mean ? AudioOffset.Clamp((int)Math.Round(mean, MidpointRounding.AwayFromZero)) : null;
}
