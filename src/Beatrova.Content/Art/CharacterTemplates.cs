/*
 * Serves character templates built from rigs in the art store. Load checks type and path, then
 * looks in a locked cache and calls Build on a miss. Build prepares what the copies share, namely
 * sprites, draw ranks, scale and the controller, and returns a Template whose factory creates the
 * object tree. Controller addresses parts by the same paths that the factory's nesting produces,
 * so part names, parents and the Rig child must agree between the two.
 */
using System.Numerics;
using Beatrova.Game.Scenes;
using Beatrova.Game.SongPlay;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Resources;
using Beatrova.Platform.Scene;

namespace Beatrova.Content.Art;

/// <summary>
/// The singers' templates at "Characters/&lt;key&gt;", made from the art's character rigs: one
/// object per part drawing the part's picture, an animator that plays the rig's clips on the
/// rig's triggers, and the <see cref="Character"/> that fires them. A rig's animation controller
/// is made once and shared by every copy.
/// </summary>
public sealed class CharacterTemplates(IResourceStore art) : IResourceProvider
{
    public const string Folder = "Characters/";

    /// <summary>The child that carries the rig, scaled from the art's pixels to the stage's units.</summary>
    public const string RigChild = "Rig";

    /// <summary>
    /// A null value records that the art has no such rig, so the store is not asked again for that
    /// key.
    /// </summary>
    private readonly Dictionary<string, Template?> _templates = new(StringComparer.OrdinalIgnoreCase);
    private readonly object _gate = new();

    public T? Load<T>(string path)
        where T : class
    {
        if (typeof(T) != typeof(Template) || !path.StartsWith(Folder, StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        var key = path[Folder.Length..];
        // Held during the art load and the build as well, so simultaneous requests for one
        // character get the same Template. Keys ignore case, but the art is asked with the
        // spelling that came first.
        lock (_gate)
        {
            if (!_templates.TryGetValue(key, out var template))
            {
                template = art.Load<CharacterRig>(ArtResources.RigFolder + key) is { } rig ? Build(rig) : null;
                _templates[key] = template;
            }

            return template as T;
        }
    }

    private Template Build(CharacterRig rig)
    {
        var parts = rig.Parts;
        var sprites = new Sprite?[parts.Count];
        var paths = new string[parts.Count];
        var pixelsPerUnit = 100f;
        for (var i = 0; i < parts.Count; i++)
        {
            sprites[i] = Sprite(parts[i].DefaultVariant is { } v && parts[i].Variants.TryGetValue(v, out var s) ? s : parts[i].Sprite);
            // The last part whose sprite loads decides the value for the whole rig, so the sprites
            // must agree on it; 100 remains if none loads.
            pixelsPerUnit = sprites[i]?.PixelsPerUnit ?? pixelsPerUnit;
            var parent = rig.ParentIndex[i];
            // CharacterRig rejects a part listed before its parent, so the parent's path is
            // already filled in. The path starts at the Rig child and leaves out the root's name.
            paths[i] = (parent < 0 ? RigChild : paths[parent]) + "/" + parts[i].Name;
        }

        var drawRank = new int[parts.Count];
        for (var rank = 0; rank < rig.DrawOrder.Count; rank++)
        {
            // Inverts the draw order: for [2, 0, 1], part 2 gets rank 0, part 0 rank 1 and part 1
            // rank 2.
            drawRank[rig.DrawOrder[rank]] = rank;
        }

        var controller = Controller(rig, paths, pixelsPerUnit);
        // A rig 800 pixels high at 100 pixels per unit is 8 units, so the scale is CharacterHeight
        // / 8. A rig without a height keeps scale 1 instead of dividing by zero.
        var scale = rig.Height > 0 ? MatchLayout.CharacterHeight / (rig.Height / pixelsPerUnit) : 1f;
        // The factory captures the arrays and the controller, so each run makes new objects around
        // the same shared data. The root is returned inactive, with animator and trigger names
        // already set; activating it is left to the user of the template.
        return new Template(rig.Key, () =>
        {
            var root = new GameObject(rig.Key, active: false);
            var body = Child(root.Transform, RigChild);
            body.LocalScale = new Vector3(scale, scale, 1);
            var objects = new Transform[parts.Count];
            for (var i = 0; i < parts.Count; i++)
            {
                var part = parts[i];
                var parent = rig.ParentIndex[i];
                var t = Child(parent < 0 ? body : objects[parent], part.Name);
                // Rest position in units; the position curves are relative and add a pose's offset
                // to it.
                t.LocalPosition = new Vector3(part.Position / pixelsPerUnit, 0);
                t.LocalEulerAngles = new Vector3(0, 0, part.Rotation);
                var renderer = t.GameObject.AddComponent<SpriteRenderer>();
                renderer.Sprite = sprites[i];
                renderer.SortingLayer = MatchLayout.LayerStage;
                renderer.SortingOrder = drawRank[i];
                objects[i] = t;
            }

            var animator = root.AddComponent<Animator>();
            animator.Controller = controller;
            var character = root.AddComponent<Character>();
            character.m_Animator = animator;
            // These names must equal the keys of the rig's Triggers, under which Controller
            // registers them.
            character.m_LeftTrigger = CharacterRig.LeftTrigger;
            character.m_DownTrigger = CharacterRig.DownTrigger;
            character.m_UpTrigger = CharacterRig.UpTrigger;
            character.m_RightTrigger = CharacterRig.RightTrigger;
            return root;
        });
    }

    /// <summary>One state per clip: eased part curves between the clip's pose keys, stepped picture swaps, the rig's triggers into them.</summary>
    private AnimatorController Controller(CharacterRig rig, string[] paths, float pixelsPerUnit)
    {
        var controller = new AnimatorController(rig.Key) { DefaultState = rig.IdleClip };
        foreach (var (name, clip) in rig.Clips)
        {
            var state = controller.AddState(name, clip.Duration, clip.Loop);
            if (!clip.Loop)
            {
                // A clip without a follower holds its last key.
                state.Then(clip.Next ?? name);
            }

            var keys = clip.Keys;
            for (var i = 0; i < rig.Parts.Count; i++)
            {
                var part = rig.Parts[i];
                var poses = new PartPose[keys.Count];
                var moves = false;
                var swaps = false;
                var frames = new (float Time, Sprite? Sprite)[keys.Count];
                for (var k = 0; k < keys.Count; k++)
                {
                    // A pose name the rig lacks is read as the rest pose with default pictures,
                    // whereas the rig's PoseArrays throws for it.
                    var pose = rig.Poses.TryGetValue(keys[k].Pose, out var p) ? p : null;
                    poses[k] = pose?.Get(part.Name) ?? PartPose.Rest;
                    // A part that rests in every key of the clip gets no curves in this state.
                    moves |= poses[k] != PartPose.Rest;
                    var variant = pose is not null && pose.Swaps.TryGetValue(part.Name, out var v) ? v : part.DefaultVariant;
                    var spriteName = variant is not null && part.Variants.TryGetValue(variant, out var s) ? s : part.Sprite;
                    frames[k] = (keys[k].Time, Sprite(spriteName));
                    // Depends on the part, not on the pose: a part with variants gets a picture
                    // track in every clip that has keys, so the default picture is set explicitly
                    // too.
                    swaps |= part.Variants.Count > 0;
                }

                if (moves)
                {
                    state.Curve(Curve(paths[i], AnimatedProperty.PositionX, keys, poses, pp => pp.Offset.X / pixelsPerUnit, relative: true));
                    state.Curve(Curve(paths[i], AnimatedProperty.PositionY, keys, poses, pp => pp.Offset.Y / pixelsPerUnit, relative: true));
                    // Absolute, so the part's own angle has to be included: a part at 10 degrees
                    // with a pose of -25 gives -15. Offsets are relative instead, 12 pixels at 100
                    // per unit becoming 0.12.
                    state.Curve(Curve(paths[i], AnimatedProperty.RotationZ, keys, poses, pp => part.Rotation + pp.Rotation, relative: false));
                    state.Curve(Curve(paths[i], AnimatedProperty.ScaleX, keys, poses, pp => pp.Scale.X, relative: false));
                    state.Curve(Curve(paths[i], AnimatedProperty.ScaleY, keys, poses, pp => pp.Scale.Y, relative: false));
                }

                if (swaps)
                {
                    state.Sprites(paths[i], frames);
                }
            }
        }

        foreach (var (trigger, clipName) in rig.Triggers)
        {
            // A trigger whose clip the rig lacks is not registered; the blend time is that of the
            // clip being entered.
            if (rig.Clips.TryGetValue(clipName, out var clip))
            {
                controller.Trigger(trigger, clipName, clip.BlendIn);
            }
        }

        return controller;
    }

    /// <summary>A key's ease in the rig shapes the way from the key before; the animator's, the way to the key after.</summary>
    private static PropertyCurve Curve(string path, AnimatedProperty property, IReadOnlyList<ClipKey> keys, PartPose[] poses, Func<PartPose, float> value, bool relative)
    {
        var animationKeys = new AnimationKey[keys.Count];
        for (var k = 0; k < keys.Count; k++)
        {
            // Shifts the eases one key forward: A, B, C in the rig become B, C, C. The last key
            // has no successor and keeps its own.
            var ease = k + 1 < keys.Count ? keys[k + 1].Ease : keys[k].Ease;
            animationKeys[k] = new AnimationKey(keys[k].Time, value(poses[k]), ease);
        }

        return new PropertyCurve(path, property, animationKeys, relative);
    }

    /// <summary>
    /// Null when the art has no such picture; the part's object is still created, with no sprite.
    /// </summary>
    private Sprite? Sprite(string name) => art.Load<Sprite>(ArtResources.ArtFolder + name);

    private static Transform Child(Transform parent, string name)
    {
        var go = new GameObject(name, active: true);
        go.Transform.SetParent(parent, worldPositionStays: false);
        return go.Transform;
    }
}
