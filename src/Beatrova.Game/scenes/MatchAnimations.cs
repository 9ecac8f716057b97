using System.Numerics;
using Beatrova.Game.SongPlay;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Timing;

namespace Beatrova.Game.Scenes;

/// <summary>The match's small animations: the zone flash, the judgement picture, the count-in and the two hit effects.</summary>
public static class MatchAnimations
{
    /// <summary>A judged press lights the zone up for 0.18 s: short enough for a run of sixteenths.</summary>
    public const float BlinkSeconds = 0.18f;

    /// <summary>A judgement shows for 0.55 s, so the next press's picture replaces it rather than stacking.</summary>
    public const float JudgementSeconds = 0.55f;

    /// <summary>A count-in picture pops in and fades within 0.7 s, inside the shortest step (0.75 s on hard).</summary>
    public const float CountInSeconds = 0.7f;

    private static readonly Color s_clear = new(1, 1, 1, 0);

    private static readonly Color s_white = Color.White;

    /// <summary>The zone's flash: hidden at rest, a bright pulse on "Blink".</summary>
    public static AnimatorController Blink() =>
        new AnimatorController("GoalBlink") { CrossfadeDuration = 0f }
            .State("Rest", 1f, loop: true, s => s.Alpha("", (0f, 0f)))
            .State("Blink", BlinkSeconds, loop: false, s => s
                .Easing(Ease.OutQuad)
                .Alpha("", (0f, 1f), (BlinkSeconds, 0f))
                .Scale("", (0f, 1.18f), (BlinkSeconds, 1f)))
            .Trigger(GoalNote.TriggerBlink, "Blink", 0f);

    /// <summary>The judgement picture: hidden at rest; on "Start" it pops up, rises a little and fades.</summary>
    public static AnimatorController Judgement() =>
        new AnimatorController("Judgement") { CrossfadeDuration = 0f }
            .State("Rest", 1f, loop: true, s => s.Alpha("", (0f, 0f)))
            .State("Show", JudgementSeconds, loop: false, s => s
                .Easing(Ease.OutBack)
                .Scale("", (0f, 0.6f), (0.12f, 1f))
                .Easing(Ease.OutQuad)
                .Offset("", (0f, Vector2.Zero), (JudgementSeconds, new Vector2(0f, 0.45f)))
                .Alpha("", (0f, 1f), (0.35f, 1f), (JudgementSeconds, 0f)))
            .Trigger(GoalNote.TriggerStart, "Show", 0f);

    /// <summary>A count-in picture: hidden at rest; on "Start" it shrinks into place from large and fades.</summary>
    public static AnimatorController CountIn() =>
        new AnimatorController("CountIn") { CrossfadeDuration = 0f }
            .State("Rest", 1f, loop: true, s => s.Alpha("", (0f, 0f)))
            .State("Show", CountInSeconds, loop: false, s => s
                .Easing(Ease.OutCubic)
                .Scale("", (0f, 1.7f), (0.22f, 1f))
                .Easing(Ease.InQuad)
                .Alpha("", (0f, 1f), (0.4f, 1f), (CountInSeconds, 0f)))
            .Trigger(SongGenerate.TriggerStart, "Show", 0f);

    /// <summary>
    /// The arrow effect: a copy of the lane's arrow that swells and fades around the zone. It moves
    /// the effect's child at <paramref name="body"/>, so the pool can place the effect itself.
    /// </summary>
    public static AnimatorController ArrowEffect(string body, float lifeTime) =>
        new AnimatorController("ArrowEffect")
            .State("Play", lifeTime, loop: true, s => s
                .Easing(Ease.OutQuad)
                .Scale(body, (0f, 1f), (lifeTime, 1.7f))
                .Color(body, (0f, new Color(1, 1, 1, 0.85f)), (lifeTime, s_clear)));

    /// <summary>
    /// The music-note effect: a note that floats up by <paramref name="rise"/> and sideways by
    /// <paramref name="drift"/> (in the effect's own units), turning a little, and fades.
    /// </summary>
    public static AnimatorController MusicNoteEffect(string body, float lifeTime, float rise, float drift) =>
        new AnimatorController("MusicNoteEffect")
            .State("Play", lifeTime, loop: true, s => s
                .Easing(Ease.OutCubic)
                .Offset(body, (0f, Vector2.Zero), (lifeTime, new Vector2(drift, rise)))
                .Rotation(body, (0f, 0f), (lifeTime, drift < 0 ? 18f : -18f))
                .Scale(body, (0f, 0.6f), (0.15f, 1f))
                .Color(body, (0f, s_white), (lifeTime * 0.5f, s_white), (lifeTime, s_clear)));
}
