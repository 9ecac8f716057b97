namespace Beatrova.Game.Core;

/// <summary>A lane. Lists and relays that take a lane act on LEFT, DOWN, UP, RIGHT in that order.</summary>
public enum NotePos
{
    LEFT = 0,
    DOWN = 1,
    UP = 2,
    RIGHT = 3,
}
