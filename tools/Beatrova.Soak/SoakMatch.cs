using Beatrova.Game.Core;

namespace Beatrova.Soak;

/// <summary>What one song of the soak did. The managed memory leaves out the audio of the song just played.</summary>
public sealed record SoakMatch(
    string Song,
    SongMode Mode,
    bool Won,
    int PlayerNotes,
    int Perfect,
    int Miss,
    double SecondsPlayed,
    long ManagedBytesAfter,
    int NotesOnScreenAtMost,
    int NoteCopiesMade);
