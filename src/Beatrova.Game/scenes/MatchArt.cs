using System.Collections.Immutable;

namespace Beatrova.Game.Scenes;

/// <summary>The names of the pictures the match uses, as the art serves them under "Art/".</summary>
public static class MatchArt
{
    public const string Folder = "Art/";

    public static readonly ImmutableArray<string> PlayerNotes = ["BeatLeft", "BeatDown", "BeatUp", "BeatRight"];

    /// <summary>The opponent's notes take the lane's shape, muted, so they read as the other side's.</summary>
    public static readonly ImmutableArray<string> EnemyLaneNotes = ["EnemyBeatLeft", "EnemyBeatDown", "EnemyBeatUp", "EnemyBeatRight"];

    public const string EnemyNote = "EnemyBeat";

    public static readonly ImmutableArray<string> Goals = ["GoalLeft", "GoalDown", "GoalUp", "GoalRight"];

    public static readonly ImmutableArray<string> GoalFlashes = ["GoalFlashLeft", "GoalFlashDown", "GoalFlashUp", "GoalFlashRight"];

    public static readonly ImmutableArray<string> LaneButtons = ["LaneButtonLeft", "LaneButtonDown", "LaneButtonUp", "LaneButtonRight"];

    /// <summary>Indexed like a zone's pictures: MISS, BAD, COOL, GREAT, PERFECT.</summary>
    public static readonly ImmutableArray<string> Judgements = ["JudgeMiss", "JudgeBad", "JudgeCool", "JudgeGreat", "JudgePerfect"];

    public static readonly ImmutableArray<string> CountIn = ["Count3", "Count2", "Count1", "CountGo"];

    public const string HitEffect = "Hit";

    public const string ScoreBarFrame = "ScoreBarFrame";

    public const string ScoreBarPlayer = "ScoreBarPlayer";

    public const string ScoreBarOpponent = "ScoreBarOpponent";

    public const string PauseSymbol = "SymbolPause";
}
