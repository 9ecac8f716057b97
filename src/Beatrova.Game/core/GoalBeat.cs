namespace Beatrova.Game.Core;

/// <summary>A judgement. MISS to PERFECT also index a hit zone's judgement pictures.</summary>
public enum GoalBeat
{
    NONE = -1,
    MISS = 0,
    BAD = 1,
    COOL = 2,
    GREAT = 3,
    PERFECT = 4,
}
