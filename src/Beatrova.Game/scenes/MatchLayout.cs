using System.Collections.Immutable;
using System.Numerics;
using Beatrova.Platform.Input;

namespace Beatrova.Game.Scenes;

/// <summary>
/// Where the match's objects stand and how large their trigger areas are, in world units (y up,
/// the camera at the origin). Every number the match scene sets is here, with its reason.
/// </summary>
public static class MatchLayout
{
    /// <summary>Half the visible height: the view spans y -10 to 10 and x ±17.8, 36 canvas pixels a unit.</summary>
    public const float CameraSize = 10f;

    /// <summary>The hit zones and lane buttons: in the lower part of the view, 3.8 units (137 px) above its bottom edge, over the banner's 90 px strip.</summary>
    public const float LaneY = -6.2f;

    /// <summary>Lane centres LEFT, DOWN, UP, RIGHT: 2.2 units (79 px) apart, so a 1.7-unit note leaves a clear gap.</summary>
    public static readonly ImmutableArray<float> LaneX = [-3.3f, -1.1f, 1.1f, 3.3f];

    /// <summary>
    /// Height above a lane button at which notes appear: 6.2 + 10 + 0.85 puts a new note's centre
    /// half a note above the top edge, so it slides in from the top of the view.
    /// </summary>
    public const float StartDistance = 17.05f;

    /// <summary>Drawn size of a lane note and of a hit zone's receptor.</summary>
    public const float NoteSize = 1.7f;

    /// <summary>A player note's trigger area: a 0.5-unit square at its centre.</summary>
    public const float NoteTriggerSize = 0.5f;

    /// <summary>
    /// A hit zone's trigger area: 2.0 wide (the lane less a gap, so zones never touch) and 1.7 high. Contact begins when the centres
    /// are 0.85 + 0.25 = 1.1 apart, 0.3 beyond the 0.8 limit, so a late or early press still in the
    /// zone is a BAD rather than a miss.
    /// </summary>
    public static readonly Vector2 ZoneTriggerSize = new(2.0f, 1.7f);

    /// <summary>
    /// The lanes' top edge, just under the score bar (its bottom is at 8.2): notes come out of
    /// the lane backdrop below it and are never drawn over the bar or the song's title.
    /// </summary>
    public const float LanesTopY = 8f;

    /// <summary>The backdrop under the lanes: 9.2 units wide (the four lanes and a margin), from the banner's top edge (y -7.5) to the lanes' top.</summary>
    public const float BackdropWidth = 9.2f;

    public const float BackdropBottomY = -7.5f;

    /// <summary>The backdrop is drawn under everything of the lanes.</summary>
    public const int SortBackdrop = 0;

    /// <summary>The miss line (y -11.5) lies this far below the view's bottom edge: a missed note has left the screen.</summary>
    public const float MissLineBelowView = 1.5f;

    /// <summary>The lanes' keys, LEFT, DOWN, UP, RIGHT: the arrow keys.</summary>
    public static readonly ImmutableArray<Key> LaneKeys = [Key.Left, Key.Down, Key.Up, Key.Right];

    /// <summary>The opponent stands left of the lanes, feet on the stage floor 1.6 units above the bottom edge.</summary>
    public static readonly Vector3 OpponentPosition = new(-10.8f, -8.4f, 0f);

    /// <summary>The player's singer stands right of the lanes, facing the opponent.</summary>
    public static readonly Vector3 PlayerPosition = new(10.4f, -8.4f, 0f);

    /// <summary>The companion watches from behind the player, further back (higher up and smaller).</summary>
    public static readonly Vector3 CompanionPosition = new(14.8f, -7.6f, 0f);

    /// <summary>The companion is drawn at 85 %: further back on the stage than the two singers.</summary>
    public const float CompanionScale = 0.85f;

    /// <summary>The count-in pictures show in the middle of the lanes, above the hit zones.</summary>
    public static readonly Vector3 CountInPosition = new(0f, 1.5f, 0f);

    /// <summary>
    /// A judgement picture is 3 units (108 px) wide, its letters about 30 px tall, so it reads at
    /// a glance; neighbouring lanes show theirs at two heights, 2.1 and 3.2 units above the zone
    /// (40 px apart), so their letters never overlap, and the lower clears the tutorial's key
    /// prompts above the receptors.
    /// </summary>
    public const float JudgementWidth = 3f;

    public static float JudgementHeight(int lane) => lane % 2 == 0 ? 2.1f : 3.2f;

    /// <summary>Drawing layers of the world, back to front: the stage picture, the singers, the lanes over both.</summary>
    public const int LayerBackground = 0;
    public const int LayerStage = 1;
    public const int LayerLanes = 2;

    // Drawing order within the lanes' layer, back to front.
    public const int SortLanes = 10;
    public const int SortFlash = 12;
    public const int SortNotes = 20;
    public const int SortEffects = 30;
    public const int SortJudgement = 40;
    public const int SortCountIn = 50;

    /// <summary>A singer stands 7.5 units tall (270 px, three eighths of the view): large enough to read, clear of the score bar.</summary>
    public const float CharacterHeight = 7.5f;

    /// <summary>The heads-up canvas draws over the menus' canvases of lower order but under popups.</summary>
    public const int HudSortOrder = 10;

    /// <summary>A set-up failure shows above every screen.</summary>
    public const int MessageSortOrder = 1000;

    /// <summary>
    /// The on-screen lane controls are the zones themselves: an unseen 78×88 px press area centred
    /// on each receptor (the lanes are 79 px apart, so neighbours never touch).
    /// </summary>
    public static readonly Vector2 PadSize = new(78f, 88f);

    /// <summary>A press area's bottom, 93 px above the bottom edge: clear of the banner's 90 px strip.</summary>
    public static float PadBottom => WorldToCanvas(LanePosition(0)).Y - (PadSize.Y / 2);

    /// <summary>The banner's strip along the bottom centre, where nothing to read or press may go.</summary>
    public const float BannerStrip = Platform.Sdk.Ads.BannerSize.StandardHeight;

    /// <summary>The score bar: 520×40 px, its top 24 px below the top edge, over the notes' entry.</summary>
    public static readonly Vector2 ScoreBarSize = new(520f, 40f);

    public const float ScoreBarTop = -24f;

    /// <summary>The fills sit 7 px inside the bar's frame, clear of its rim.</summary>
    public const float ScoreBarInset = 7f;

    public static readonly Vector2 IconSize = new(64f, 64f);

    public static readonly Vector2 PauseSize = new(64f, 64f);

    /// <summary>The position of a lane's button and hit zone.</summary>
    public static Vector3 LanePosition(int lane) => new(LaneX[lane], LaneY, 0f);

    /// <summary>Canvas point (1280×720, y up) of a world point seen by the match camera.</summary>
    public static Vector2 WorldToCanvas(Vector3 world)
    {
        const float pixelsPerUnit = 360f / CameraSize;
        return new Vector2(640f + (world.X * pixelsPerUnit), 360f + (world.Y * pixelsPerUnit));
    }
}
