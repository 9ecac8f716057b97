namespace Beatrova.Game.Core;

/// <summary>A difficulty; the player sees NORMAL, HARD and CRAZY as "EASY", "NORMAL" and "HARD".</summary>
public enum SongMode
{
    NORMAL = 0,
    HARD = 1,
    CRAZY = 2,
}
