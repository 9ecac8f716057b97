using System.Collections.Immutable;
using System.Numerics;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Sdk.Ads;

namespace Beatrova.Game.Scenes;

/// <summary>
/// Where the pause and result screens stand and how they are coloured, in canvas units
/// (1280×720, y up, offsets from the screen's centre unless said otherwise). Every card keeps
/// clear of the banner's strip at the bottom.
/// </summary>
public static class ResultPanelsLayout
{
    /// <summary>Above the in-game panel's own canvas and the lanes.</summary>
    public const int SortOrder = 20;

    /// <summary>The banner's strip at the bottom of the screen, which no card may cover.</summary>
    public const float BannerHeight = BannerSize.StandardHeight;

    /// <summary>The centre of the space above the banner: cards are centred there.</summary>
    public static readonly Vector2 CardCentre = new(0f, BannerHeight / 2f);

    /// <summary>
    /// The result cards: the panel's own figures in the left part, moved this far left of the
    /// card's middle, and the breakdown (accuracy, combo, offsets) in a column on the right.
    /// </summary>
    public static readonly Vector2 WinCardSize = new(1120f, 560f);

    public static readonly Vector2 LoseCardSize = new(1120f, 560f);

    public const float LeftColumnShift = -170f;

    /// <summary>The breakdown's column: its centre's distance right of the card's middle, and its width.</summary>
    public const float BreakdownX = 360f;

    public const float BreakdownWidth = 300f;

    /// <summary>A result card's title, low enough that its letters clear the drawn top rim (the card's edge is 280 px up).</summary>
    public const float TitleY = 222f;

    public static readonly Vector2 PauseCardSize = new(520f, 480f);

    public static readonly Vector2 RateCardSize = new(620f, 500f);

    /// <summary>The pause button: a round button in the top-right corner, clear of the score bar.</summary>
    public static readonly Vector2 PauseButtonSize = new(76f, 76f);

    public static readonly Vector2 PauseButtonOffset = new(-58f, -58f);

    public static readonly Vector2 WideButtonSize = new(240f, 78f);

    public static readonly Vector2 SmallButtonSize = new(200f, 64f);

    /// <summary>
    /// Three buttons side by side along a result card's foot (home, watch replay, and on), this far
    /// apart: together as wide as the left part's figures, clear of the stage shown beside the card.
    /// </summary>
    public static readonly Vector2 ThirdButtonSize = new(200f, 78f);

    public const float ThirdButtonStep = 220f;

    /// <summary>How far a button's darker lip shows under its face.</summary>
    public const float ButtonLip = 7f;

    // ---- colours ---------------------------------------------------------------------------

    /// <summary>The dim over the stage while a screen is up.</summary>
    public static readonly Color Backdrop = new(0.03f, 0.02f, 0.08f, 0.66f);

    public static readonly Color CardFace = Color.FromRgb(0x2B2152);

    public static readonly Color CardEdge = Color.FromRgb(0x8E6BFF);

    public static readonly Color CardShadow = new(0f, 0f, 0f, 0.45f);

    /// <summary>The darker strips inside a card (rows, wells, bar tracks).</summary>
    public static readonly Color Well = Color.FromRgb(0x1B1538);

    public static readonly Color TextMain = Color.FromRgb(0xFFFFFF);

    public static readonly Color TextSoft = Color.FromRgb(0xC9C2EA);

    public static readonly Color Outline = Color.FromRgb(0x120C26);

    public static readonly Color WinTitle = Color.FromRgb(0xFFD23F);

    public static readonly Color LoseTitle = Color.FromRgb(0xFF5C7A);

    public static readonly Color Green = Color.FromRgb(0x36C98A);

    public static readonly Color Gold = Color.FromRgb(0xF7B52C);

    public static readonly Color Violet = Color.FromRgb(0x7A5CE6);

    public static readonly Color Grey = Color.FromRgb(0x6E6895);

    public static readonly Color Magenta = Color.FromRgb(0xE8479B);

    public static readonly Color Coral = Color.FromRgb(0xF0566E);

    /// <summary>The player's side of the lose panel's comparison.</summary>
    public static readonly Color PlayerSide = Color.FromRgb(0x37CFA0);

    /// <summary>The opponent's side.</summary>
    public static readonly Color OpponentSide = Color.FromRgb(0xE8479B);

    /// <summary>The win panel's difficulty label colours: EASY, NORMAL, HARD.</summary>
    public static readonly ImmutableArray<Color> ModeColors =
    [
        Color.FromRgb(0x4BE08F),
        Color.FromRgb(0xFFC53D),
        Color.FromRgb(0xFF4D5E),
    ];

    /// <summary>The judgement names and their colours: PERFECT, GREAT, COOL, BAD, MISS.</summary>
    public static readonly ImmutableArray<(string Name, Color Color)> Judgements =
    [
        ("PERFECT", Color.FromRgb(0xFFD23F)),
        ("GREAT", Color.FromRgb(0x5CC8FF)),
        ("COOL", Color.FromRgb(0x4BE08F)),
        ("BAD", Color.FromRgb(0xFFA04D)),
        ("MISS", Color.FromRgb(0xFF5C7A)),
    ];
}
