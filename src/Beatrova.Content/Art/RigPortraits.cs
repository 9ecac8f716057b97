using System.Numerics;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Resources;
using Beatrova.Platform.Scene;

namespace Beatrova.Content.Art;

/// <summary>
/// The free-play portraits as skeletons: a character's rig becomes bones (one per part) and
/// slots (the parts' pictures, in draw order), and its portrait clips ("idle", "sing") become
/// animations. Only the parts that show inside the rig's portrait frame are kept, and the frame
/// itself is an empty slot, so a view fits the head and shoulders, not the whole figure.
/// Answers "Portraits/&lt;key&gt;".
/// </summary>
public sealed class RigPortraits(ArtLibrary art) : IResourceProvider
{
    public const string Folder = "Portraits/";

    /// <summary>A part is kept when at least this share of its picture lies inside the frame.</summary>
    public const float MinShareInFrame = 0.3f;

    public T? Load<T>(string path)
        where T : class
    {
        if (typeof(T) != typeof(SkeletonData) || !path.StartsWith(Folder, StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        var rig = art.Cast.Find(path[Folder.Length..]);
        return rig is null ? null : Build(rig, art) as T;
    }

    public static SkeletonData Build(CharacterRig rig, ArtLibrary art)
    {
        var data = new SkeletonData("Portrait_" + rig.Key).AddBone("root", null, Vector2.Zero);
        foreach (var part in rig.Parts)
        {
            data.AddBone(part.Name, part.Parent ?? "root", part.Position, part.Rotation);
        }

        var frame = rig.PortraitFrame;
        data.AddSlot("frame", "root", null, frame.Size, frame.Center);

        var rest = new PartPose[rig.Parts.Count];
        Array.Fill(rest, PartPose.Rest);
        var world = new Matrix3x2[rig.Parts.Count];
        rig.ComputeWorld(rest, world);
        var kept = new List<int>();
        foreach (var i in rig.DrawOrder)
        {
            var part = rig.Parts[i];
            if (art.FindSprite(part.Sprite) is not { } sprite)
            {
                continue;
            }

            var (size, offset) = Placement(sprite);
            if (ShareInside(world[i], size, offset, frame) < MinShareInFrame)
            {
                continue;
            }

            data.AddSlot(part.Name, part.Name, sprite, size, offset);
            kept.Add(i);
        }

        foreach (var (name, clip) in rig.PortraitClips)
        {
            AddClip(data, rig, art, clip, name, kept);
        }

        return data;
    }

    /// <summary>A sprite's size and where its centre lies from its pivot, in rig pixels.</summary>
    private static (Vector2 Size, Vector2 Offset) Placement(Sprite sprite)
    {
        var size = new Vector2(sprite.Rect.Width, sprite.Rect.Height);
        return (size, (new Vector2(0.5f) - sprite.Pivot) * size);
    }

    /// <summary>Share of the part's picture (its bounding box at rest) that lies inside the frame.</summary>
    private static float ShareInside(Matrix3x2 world, Vector2 size, Vector2 offset, RectF frame)
    {
        var half = size / 2f;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in new[] { new Vector2(-half.X, -half.Y), new Vector2(half.X, -half.Y), half, new Vector2(-half.X, half.Y) })
        {
            var p = Vector2.Transform(corner + offset, world);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        var area = (max.X - min.X) * (max.Y - min.Y);
        if (area <= 0f)
        {
            return 0f;
        }

        var w = MathF.Min(max.X, frame.XMax) - MathF.Max(min.X, frame.XMin);
        var h = MathF.Min(max.Y, frame.YMax) - MathF.Max(min.Y, frame.YMin);
        return w <= 0f || h <= 0f ? 0f : w * h / area;
    }

    private static void AddClip(SkeletonData data, CharacterRig rig, ArtLibrary art, RigClip clip, string name, List<int> kept)
    {
        var animation = data.AddAnimation(name, clip.Duration);
        for (var i = 0; i < rig.Parts.Count; i++)
        {
            var part = rig.Parts[i];
            var bone = data.FindBone(part.Name)!.Index;
            var rotate = new List<SkeletonKey>(clip.Keys.Count);
            var move = new List<SkeletonKey>(clip.Keys.Count);
            var scale = new List<SkeletonKey>(clip.Keys.Count);
            var changes = false;
            for (var k = 0; k < clip.Keys.Count; k++)
            {
                var key = clip.Keys[k];
                var pose = rig.Poses.TryGetValue(key.Pose, out var p) ? p.Get(part.Name) : PartPose.Rest;

                // A clip key eases into itself; a skeleton key eases towards the next one.
                var ease = k + 1 < clip.Keys.Count ? clip.Keys[k + 1].Ease : key.Ease;
                rotate.Add(new SkeletonKey(key.Time, new Vector4(pose.Rotation, 0, 0, 0), ease));
                move.Add(new SkeletonKey(key.Time, new Vector4(pose.Offset, 0, 0), ease));
                scale.Add(new SkeletonKey(key.Time, new Vector4(pose.Scale, 0, 0), ease));
                changes |= pose != PartPose.Rest;
            }

            if (changes)
            {
                animation.Timeline(new SkeletonTimeline(SkeletonTimelineKind.Rotate, bone, rotate));
                animation.Timeline(new SkeletonTimeline(SkeletonTimelineKind.Translate, bone, move));
                animation.Timeline(new SkeletonTimeline(SkeletonTimelineKind.Scale, bone, scale));
            }

            if (!kept.Contains(i) || part.Variants.Count == 0)
            {
                continue;
            }

            foreach (var key in clip.Keys)
            {
                var variant = rig.Poses.TryGetValue(key.Pose, out var p) && p.Swaps.TryGetValue(part.Name, out var v) ? v : part.DefaultVariant;
                var spriteName = variant is not null && part.Variants.TryGetValue(variant, out var s) ? s : part.Sprite;
                animation.Sprite(part.Name, (key.Time, art.FindSprite(spriteName)));
            }
        }
    }
}
