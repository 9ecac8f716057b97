using Beatrova.Game.Core;

namespace Beatrova.Game.SongPlay;

/// <summary>A lane's press record; the conductor keeps one per lane and sets its lane at start.</summary>
public sealed class PressNote
{
    /// <summary>The lane this record belongs to.</summary>
    public NotePos noteType;

    public bool isPressed;
}
