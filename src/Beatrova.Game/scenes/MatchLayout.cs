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

    /// <summary>The hit zones and lane buttons: in the lower part of the view, 3.8 units (137 px) above its bottom edge.</summary>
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

    /// <summary>The miss line (y -11.5) lies this far below the view's bottom edge: a missed note has left the screen.</summary>
    public const float MissLineBelowView = 1.5f;

    /// <summary>The lanes' keys, LEFT, DOWN, UP, RIGHT: the arrow keys.</summary>
    public static readonly ImmutableArray<Key> LaneKeys = [Key.Left, Key.Down, Key.Up, Key.Right];

    /// <summary>The opponent stands left of the lanes, on the stage floor.</summary>
    public static readonly Vector3 OpponentPosition = new(-11.2f, -4.2f, 0f);

    /// <summary>The player's singer stands right of the lanes, facing the opponent.</summary>
    public static readonly Vector3 PlayerPosition = new(11.2f, -4.2f, 0f);

    /// <summary>The companion watches from behind the player, a little smaller and further back.</summary>
    public static readonly Vector3 CompanionPosition = new(15.2f, -3.2f, 0f);

    /// <summary>The count-in pictures show in the middle of the lanes, above the hit zones.</summary>
    public static readonly Vector3 CountInPosition = new(0f, 1.5f, 0f);

    /// <summary>The judgement picture of a lane floats this far above its zone.</summary>
    public const float JudgementHeight = 2.0f;

    /// <summary>The position of a lane's button and hit zone.</summary>
    public static Vector3 LanePosition(int lane) => new(LaneX[lane], LaneY, 0f);

    /// <summary>Canvas point (1280×720, y up) of a world point seen by the match camera.</summary>
    public static Vector2 WorldToCanvas(Vector3 world)
    {
        const float pixelsPerUnit = 360f / CameraSize;
        return new Vector2(640f + (world.X * pixelsPerUnit), 360f + (world.Y * pixelsPerUnit));
    }
}
