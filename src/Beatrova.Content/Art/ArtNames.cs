using System.Collections.Immutable;
using Beatrova.Game.SongData;

namespace Beatrova.Content.Art;

/// <summary>
/// The stable names of the game's pictures. Templates, scenes and the opponent records refer to
/// art only through these names.
/// </summary>
public static class ArtNames
{
    /// <summary>Atlas groups: what a screen needs together.</summary>
    public const string PlayGroup = "play";
    public const string MenuGroup = "menu";
    public const string CastGroup = "cast";
    public const string PortraitGroup = "portraits";

    public static readonly ImmutableArray<string> Groups = [PlayGroup, MenuGroup, CastGroup, PortraitGroup];

    /// <summary>Lane suffixes in lane order LEFT, DOWN, UP, RIGHT.</summary>
    public static readonly ImmutableArray<string> Lanes = ["Left", "Down", "Up", "Right"];

    // Lane notes: the player's four, and the opponent's one (muted) that every lane uses.
    public static readonly ImmutableArray<string> PlayerNotes = ["BeatLeft", "BeatDown", "BeatUp", "BeatRight"];
    public const string EnemyNote = "EnemyBeat";

    /// <summary>Muted per-lane versions of the opponent's note, for a template that wants the lane's shape.</summary>
    public static readonly ImmutableArray<string> EnemyLaneNotes = ["EnemyBeatLeft", "EnemyBeatDown", "EnemyBeatUp", "EnemyBeatRight"];

    /// <summary>The hold line drawn behind a note: a white one to tint, and one per lane.</summary>
    public const string HoldLine = "HoldLine";
    public static readonly ImmutableArray<string> HoldLines = ["HoldLineLeft", "HoldLineDown", "HoldLineUp", "HoldLineRight"];

    /// <summary>Hit zones (receptors) and the flash they show on a judged press ("Blink").</summary>
    public static readonly ImmutableArray<string> Goals = ["GoalLeft", "GoalDown", "GoalUp", "GoalRight"];
    public static readonly ImmutableArray<string> GoalFlashes = ["GoalFlashLeft", "GoalFlashDown", "GoalFlashUp", "GoalFlashRight"];

    /// <summary>On-screen lane buttons, released and held.</summary>
    public static readonly ImmutableArray<string> LaneButtons = ["LaneButtonLeft", "LaneButtonDown", "LaneButtonUp", "LaneButtonRight"];
    public static readonly ImmutableArray<string> LaneButtonsPressed = ["LaneButtonLeftPressed", "LaneButtonDownPressed", "LaneButtonUpPressed", "LaneButtonRightPressed"];

    /// <summary>Judgement pictures indexed like a hit zone's list: MISS, BAD, COOL, GREAT, PERFECT.</summary>
    public static readonly ImmutableArray<string> Judgements = ["JudgeMiss", "JudgeBad", "JudgeCool", "JudgeGreat", "JudgePerfect"];

    // Hit effects; the template names of the effect pools.
    public static readonly ImmutableArray<string> ArrowEffects = ["EffectArrow_Left", "EffectArrow_Down", "EffectArrow_Up", "EffectArrow_Right"];
    public static readonly ImmutableArray<string> MusicNoteEffects = ["EffectMusicNote_Left", "EffectMusicNote_Down", "EffectMusicNote_Up", "EffectMusicNote_Right"];
    public const string HitEffect = "Hit";

    /// <summary>Count-in pictures, steps 0 to 3.</summary>
    public static readonly ImmutableArray<string> CountIn = ["Count3", "Count2", "Count1", "CountGo"];

    public static readonly ImmutableArray<string> WeekPictures = [.. Enumerable.Range(0, WeekTable.Weeks.Length).Select(i => $"Week{i}")];

    public const string StarEmpty = "StarEmpty";
    public const string StarFull = "StarFull";
    public const string Lock = "Lock";
    public const string Coin = "Coin";
    public const string Logo = "Logo";

    /// <summary>The logo again as a picture of its own, for the loading popup: the popup need not wait for the menu's whole sheet.</summary>
    public const string LoadingLogo = "LoadingLogo";

    /// <summary>The in-game score bar: a frame and the two sides' fills (nine-slice).</summary>
    public const string ScoreBarFrame = "ScoreBarFrame";
    public const string ScoreBarPlayer = "ScoreBarPlayer";
    public const string ScoreBarOpponent = "ScoreBarOpponent";

    public static readonly ImmutableArray<string> ButtonColors = ["Pink", "Blue", "Green", "Gold", "Violet", "Grey"];
    public static readonly ImmutableArray<string> ButtonStates = ["Normal", "Hover", "Pressed"];

    /// <summary>Round buttons with a symbol, for pause, navigation and video offers.</summary>
    public static readonly ImmutableArray<string> Symbols = ["Pause", "Play", "Home", "Retry", "Next", "Previous", "Back", "Video", "Close", "Plus"];

    /// <summary>Nine-slice panels.</summary>
    public static readonly ImmutableArray<string> Panels = ["PanelDark", "PanelLight", "PanelCard", "PanelBanner"];

    public const string MenuBackground = "MenuBackground";
    public const string LoadingBackground = "LoadingBackground";

    /// <summary>Small and large app icons; the large one is also the window icon.</summary>
    public const string IconSmall = "icon_0";
    public const string IconLarge = "icon_1";

    /// <summary>Full-screen house ads and bottom banners of the local ad network, one of each per story week.</summary>
    public static readonly ImmutableArray<string> HouseAds = [.. Enumerable.Range(1, WeekTable.Weeks.Length - 1).Select(i => $"HouseAd_Week{i}")];
    public static readonly ImmutableArray<string> HouseBanners = [.. Enumerable.Range(1, WeekTable.Weeks.Length - 1).Select(i => $"HouseBanner_Week{i}")];

    /// <summary>Every character with art: the player's singer, the companion and the eleven opponents.</summary>
    public static readonly ImmutableArray<string> Characters = [WeekTable.PlayerKey, WeekTable.CompanionKey, .. WeekTable.AllOpponentKeys];

    public static string Button(string color, string state) => $"Button{color}{state}";

    public static string Symbol(string symbol) => $"Symbol{symbol}";

    public static string Stage(string opponentKey) => $"Stage_{opponentKey}";

    public static string Avatar(string characterKey) => $"Avatar_{characterKey}";

    public static string Icon(string characterKey) => $"Icon_{characterKey}";

    /// <summary>A character part's sprite: "Rio/head", "Rio/mouth_Open".</summary>
    public static string Part(string characterKey, string part) => $"{characterKey}/{part}";
}
