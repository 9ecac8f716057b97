namespace Beatrova.Game.SongData;

/// <summary>
/// A song's form as its description writes it: its sections in order, each with where it starts
/// and ends in seconds of the song at its own tempo (at another tempo every time scales by the
/// tempo's inverse). Read from the resource store at <see cref="PathFor"/>; practice starts at
/// one of these sections and may loop it.
/// </summary>
public sealed class SongForm(IReadOnlyList<SongFormSection> sections, double lengthSeconds)
{
    public IReadOnlyList<SongFormSection> Sections { get; } = sections;

    /// <summary>The instrumental's length at the song's own tempo, its ringing tail included.</summary>
    public double LengthSeconds { get; } = lengthSeconds;

    public static string PathFor(string song) => "Songs/" + song + "/Form";
}
