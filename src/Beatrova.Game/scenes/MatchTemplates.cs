using Beatrova.Game.Core;
using Beatrova.Game.SongPlay;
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

    /// <summary>Every template of the match, in the registry's order.</summary>
    public static Template?[] All()
    {
        var list = new List<Template?>(16);
        for (var lane = 0; lane < 4; lane++)
        {
            list.Add(PlayerNote((NotePos)lane));
        }

        list.Add(EnemyNote());
        for (var lane = 0; lane < 4; lane++)
        {
            list.Add(Effect(ArrowEffectNames[lane], ArrowEffectLifeTime));
            list.Add(Effect(MusicNoteEffectNames[lane], MusicNoteEffectLifeTime));
        }

        list.Add(Effect(HitEffectName, HitEffectLifeTime));
        return [.. list];
    }

    /// <summary>A player's note: tagged and with a small trigger area, so the lane's zone takes it in.</summary>
    public static Template PlayerNote(NotePos lane)
    {
        var name = PlayerNoteNames[(int)lane];
        return new Template(name, () =>
        {
            var go = new GameObject(name, active: false) { Tag = GoalNote.BeatNoteTag };
            var trigger = go.AddComponent<BoxCollider2D>();
            trigger.IsTrigger = true;
            trigger.Size = new(MatchLayout.NoteTriggerSize, MatchLayout.NoteTriggerSize);
            BuildNote(go);
            return go;
        });
    }

    /// <summary>The opponent's note: no tag and no trigger area, so no zone ever judges it.</summary>
    public static Template EnemyNote() => new(EnemyNoteName, () =>
    {
        var go = new GameObject(EnemyNoteName, active: false);
        BuildNote(go);
        return go;
    });

    public static Template Effect(string name, float lifeTime) => new(name, () =>
    {
        var go = new GameObject(name, active: false);
        var effect = go.AddComponent<Effect>();
        effect.m_DefaultLifeTime = lifeTime;
        return go;
    });

    private static void BuildNote(GameObject go)
    {
        var line = new GameObject("Line", active: true);
        line.Transform.SetParent(go.Transform, worldPositionStays: false);
        var note = go.AddComponent<BeatNote>();
        note.m_Line = line.Transform;
    }
}
