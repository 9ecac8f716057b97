using System.Globalization;

namespace Beatrova.Game.SongData;

/// <summary>
/// One section of a song's form: its name in the song's description, which time that name comes
/// round (1 for its first), and its start and end in seconds at the song's own tempo.
/// </summary>
public readonly record struct SongFormSection(string Name, int Occurrence, double StartSeconds, double EndSeconds)
{
    /// <summary>What the player reads: the name with a capital, and its number from its second time on ("Chorus 2").</summary>
    public string Label
    {
        get
        {
            var name = Name.Length == 0 ? "Section" : char.ToUpperInvariant(Name[0]) + Name[1..];
            return Occurrence > 1 ? name + " " + Occurrence.ToString(CultureInfo.InvariantCulture) : name;
        }
    }

    /// <summary>A time in the song as the player reads it, "1:05".</summary>
    public static string Clock(double seconds)
    {
        var whole = (int)Math.Floor(Math.Max(0, seconds) + 1e-9);
        return (whole / 60).ToString(CultureInfo.InvariantCulture) + ":" + (whole % 60).ToString("00", CultureInfo.InvariantCulture);
    }
}
