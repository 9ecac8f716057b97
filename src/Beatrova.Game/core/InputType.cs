namespace Beatrova.Game.Core;

/// <summary>A character's action.</summary>
public enum InputType
{
    ATTACK = 0,
    HIT = 1,
    DIE = 2,
}
