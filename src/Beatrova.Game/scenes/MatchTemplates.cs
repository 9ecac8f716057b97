using System.Numerics;
using Beatrova.Game.Core;
using Beatrova.Game.SongPlay;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Physics;
using Beatrova.Platform.Scene;

namespace Beatrova.Game.Scenes;

/// <summary>The match's pooled templates: the lane notes and the hit effects, registered with the template registry.</summary>
public static class MatchTemplates
{
    public static readonly string[] PlayerNoteNames = ["BeatLeft", "BeatDown", "BeatUp", "BeatRight"];

    public const string EnemyNoteName = "EnemyBeat";

    public static readonly string[] ArrowEffectNames = ["EffectArrow_Left", "EffectArrow_Down", "EffectArrow_Up", "EffectArrow_Right"];

    public static readonly string[] MusicNoteEffectNames = ["EffectMusicNote_Left", "EffectMusicNote_Down", "EffectMusicNote_Up", "EffectMusicNote_Right"];

    public const string HitEffectName = "Hit";

    /// <summary>An arrow effect lives 0.4 s: a quick flash around the zone that is gone before the next press of a fast run.</summary>
    public const float ArrowEffectLifeTime = 0.4f;

    /// <summary>A music-note effect floats up for 0.8 s.</summary>
    public const float MusicNoteEffectLifeTime = 0.8f;

    public const float HitEffectLifeTime = 0.5f;

    /// <summary>A music note rises 1.6 units while it fades, and drifts 0.5 units outwards from the lanes' middle.</summary>
    public const float MusicNoteRise = 1.6f;

    public const float MusicNoteDrift = 0.5f;

    /// <summary>The opponent's notes are drawn a little smaller and see-through, so they never pass for the player's.</summary>
    public const float EnemyNoteScale = 0.8f;

    public static readonly Color EnemyNoteColor = new(1f, 1f, 1f, 0.7f);

    private const string Body = "Body";

    /// <summary>Every template of the match, in the registry's order.</summary>
    public static Template?[] All(Func<string, Sprite?> art)
    {
        var list = new List<Template?>(16);
        var ring = MatchShapes.Ring();
        for (var lane = 0; lane < 4; lane++)
        {
            list.Add(PlayerNote((NotePos)lane, art, ring));
        }

        list.Add(EnemyNote(art, ring));
        for (var lane = 0; lane < 4; lane++)
        {
            list.Add(ArrowEffect(lane, art));
            list.Add(MusicNoteEffect(lane, art));
        }

        list.Add(Effect(HitEffectName, HitEffectLifeTime, art(MatchArt.HitEffect), MatchLayout.NoteSize * 1.4f,
            k => MatchAnimations.ArrowEffect(Body, HitEffectLifeTime)));
        return [.. list];
    }

    /// <summary>A player's note: tagged and with a small trigger area, so the lane's zone takes it in.</summary>
    public static Template PlayerNote(NotePos lane, Func<string, Sprite?> art, Sprite? ring = null)
    {
        var name = PlayerNoteNames[(int)lane];
        return new Template(name, () =>
        {
            var go = new GameObject(name, active: false) { Tag = GoalNote.BeatNoteTag };
            var trigger = go.AddComponent<BoxCollider2D>();
            trigger.IsTrigger = true;
            trigger.Size = new(MatchLayout.NoteTriggerSize, MatchLayout.NoteTriggerSize);
            var body = MatchScene.Child(go, Body);
            var renderer = MatchScene.AddSized(body, art(MatchArt.PlayerNotes[(int)lane]), MatchLayout.NoteSize, MatchLayout.SortNotes);
            AddNote(go, art);
            AddView(go, body, renderer, ring, MatchLayout.NoteSize, MatchLayout.SortNotes, PlayerRingColor, PlayerRanks);
            return go;
        });
    }

    /// <summary>The opponent's note: no tag and no trigger area, so no zone ever judges it; it takes its lane's shape once set up.</summary>
    public static Template EnemyNote(Func<string, Sprite?> art, Sprite? ring = null) => new(EnemyNoteName, () =>
    {
        var go = new GameObject(EnemyNoteName, active: false);
        var body = MatchScene.Child(go, Body);
        var renderer = MatchScene.AddSized(body, art(MatchArt.EnemyLaneNotes[0]) ?? art(MatchArt.EnemyNote), MatchLayout.NoteSize * EnemyNoteScale, MatchLayout.SortNotes - 1);
        renderer.Color = EnemyNoteColor;
        var look = go.AddComponent<NoteLaneLook>();
        look.m_Renderer = renderer;
        for (var lane = 0; lane < 4; lane++)
        {
            look.m_LaneSprites[lane] = art(MatchArt.EnemyLaneNotes[lane]) ?? art(MatchArt.EnemyNote);
        }

        AddNote(go, art);
        AddView(go, body, renderer, ring, MatchLayout.NoteSize * EnemyNoteScale, EnemyOrderBase, EnemyNoteColor, EnemyRanks);
        return go;
    });

    /// <summary>A bare effect of the given lifetime, with nothing to show.</summary>
    public static Template Effect(string name, float lifeTime) => Effect(name, lifeTime, null, 1f, null);

    private static Template ArrowEffect(int lane, Func<string, Sprite?> art) =>
        Effect(ArrowEffectNames[lane], ArrowEffectLifeTime, art(ArrowEffectNames[lane]), MatchLayout.NoteSize,
            _ => MatchAnimations.ArrowEffect(Body, ArrowEffectLifeTime));

    private static Template MusicNoteEffect(int lane, Func<string, Sprite?> art)
    {
        // Notes of the two left lanes drift left, of the two right lanes right: away from the middle.
        var outwards = lane < 2 ? -MusicNoteDrift : MusicNoteDrift;
        return Effect(MusicNoteEffectNames[lane], MusicNoteEffectLifeTime, art(MusicNoteEffectNames[lane]), MatchLayout.NoteSize * 0.6f,
            k => MatchAnimations.MusicNoteEffect(Body, MusicNoteEffectLifeTime, MusicNoteRise / k, outwards / k));
    }

    /// <summary>
    /// An effect: the root ages and is sized to <paramref name="worldSize"/>; its animator moves the
    /// "Body" child that shows the picture, so the pool can place the root anywhere.
    /// </summary>
    private static Template Effect(string name, float lifeTime, Sprite? sprite, float worldSize, Func<float, AnimatorController>? animation) => new(name, () =>
    {
        var go = new GameObject(name, active: false);
        var k = 1f;
        if (sprite is not null)
        {
            var s = sprite.WorldSize;
            k = worldSize / MathF.Max(MathF.Max(s.X, s.Y), 1e-3f);
            go.Transform.LocalScale = new Vector3(k, k, 1);
        }

        var body = MatchScene.Child(go, Body);
        MatchScene.AddRenderer(body, sprite, MatchLayout.SortEffects);
        var effect = go.AddComponent<Effect>();
        effect.m_DefaultLifeTime = lifeTime;
        if (animation is not null)
        {
            MatchScene.AddAnimator(go, animation(k));
        }

        return go;
    });

    /// <summary>
    /// The player's notes of a lane are drawn in five ranks from order 20 (rings) to 29 (the
    /// earliest picture), under the effects at 30; the opponent's in three from 13 to 18, under
    /// every player's note.
    /// </summary>
    public const int PlayerRanks = 5;

    public const int EnemyRanks = 3;

    public const int EnemyOrderBase = MatchLayout.SortNotes - 7;

    /// <summary>The ring round a player's note that overlaps the next one: white, clear on every stage.</summary>
    public static readonly Color PlayerRingColor = new(1f, 1f, 1f, 1f);

    /// <summary>
    /// The note's view, after its BeatNote so it is found at Awake: the picture at the scroll
    /// speed's distance, faded at the lanes' ends, and a ring (hidden) for overlaps, a little
    /// larger than the picture.
    /// </summary>
    private static void AddView(GameObject go, GameObject body, SpriteRenderer renderer, Sprite? ring, float size, int baseOrder, Color ringColor, int ranks)
    {
        var view = go.AddComponent<NoteView>();
        view.m_Ranks = ranks;
        view.m_Body = body.Transform;
        view.m_Renderer = renderer;
        view.m_TopY = MatchLayout.LanesTopY;
        view.m_NoteSize = size;
        view.m_BaseOrder = baseOrder;
        if (ring is not null)
        {
            var holder = MatchScene.Child(go, "Ring");
            var k = size * 1.22f / ring.WorldSize.X;
            holder.Transform.LocalScale = new Vector3(k, k, 1);
            var ringRenderer = MatchScene.AddRenderer(holder, ring, baseOrder);
            ringRenderer.Color = ringColor.WithAlpha(0f);
            view.m_RingAlpha = ringColor.A;
            view.m_Ring = ringRenderer;
        }
    }

    private static void AddNote(GameObject go, Func<string, Sprite?> art)
    {
        var line = MatchScene.Child(go, "Line");
        MatchScene.AddRenderer(line, art("HoldLine"), MatchLayout.SortNotes - 2);
        var note = go.AddComponent<BeatNote>();
        note.m_Line = line.Transform;
    }
}
