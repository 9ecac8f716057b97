namespace Beatrova.Game.Core;

/// <summary>Whose note it is.</summary>
public enum NoteType
{
    PLAYER = 0,
    ENEMY = 1,
}
