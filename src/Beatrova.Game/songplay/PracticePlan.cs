using Beatrova.Game.Core;
using Beatrova.Game.SongData;

namespace Beatrova.Game.SongPlay;

/// <summary>
/// What the player asked practice for: a song at an opened difficulty, the section to start at
/// (by its place in the song's form), the tempo in percent of the song's own, and whether the
/// section plays over and over. Times are the song clock's at that tempo.
/// </summary>
public sealed record PracticePlan(string SongName, SongMode Mode, int SectionIndex, SongFormSection Section, int TempoPercent, bool IsLoop)
{
    /// <summary>The song's tempo factor: 0.5 at 50 %.</summary>
    public double Tempo => TempoPercent / 100.0;

    /// <summary>Where the practice starts on the song clock: the section's start at this tempo.</summary>
    public double StartTime => Section.StartSeconds / Tempo;

    /// <summary>Where the section ends on the song clock at this tempo; a loop goes back to its start here.</summary>
    public double EndTime => Section.EndSeconds / Tempo;
}
