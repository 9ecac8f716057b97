using System.Numerics;
using Beatrova.Platform.Scene;

namespace Beatrova.Content.Art;

/// <summary>
/// A character as a puppet: its parts (parents before children), the order they are drawn in,
/// its named poses, the clips made from them and the trigger names that start each clip.
/// Character space is in pixels, y up, with the origin on the ground between the feet; a sprite
/// of the library measures its pixels divided by the library's pixels per unit.
/// </summary>
public sealed class CharacterRig
{
    /// <summary>The lane triggers, the same for every character.</summary>
    public const string LeftTrigger = "Left";
    public const string DownTrigger = "Down";
    public const string UpTrigger = "Up";
    public const string RightTrigger = "Right";
    public const string WinTrigger = "Win";
    public const string LoseTrigger = "Lose";
    public const string GetHitTrigger = "GetHit";
    public const string IdleTrigger = "Idle";

    /// <summary>Portrait clips of the free-play portrait.</summary>
    public const string PortraitIdle = "idle";
    public const string PortraitSing = "sing";

    private readonly Dictionary<string, int> _partIndex;
    private readonly Dictionary<string, (PartPose[] Parts, string?[] Sprites)> _poseArrays = new(StringComparer.Ordinal);

    public CharacterRig(
        string key,
        string tagline,
        bool facesLeft,
        IReadOnlyList<RigPart> parts,
        IReadOnlyDictionary<string, RigPose> poses,
        IReadOnlyDictionary<string, RigClip> clips,
        IReadOnlyDictionary<string, RigClip> portraitClips,
        RectF portraitFrame)
    {
        Key = key;
        Tagline = tagline;
        FacesLeft = facesLeft;
        Parts = parts;
        Poses = poses;
        Clips = clips;
        PortraitClips = portraitClips;
        PortraitFrame = portraitFrame;
        _partIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < parts.Count; i++)
        {
            if (parts[i].Parent is { } parent && !_partIndex.ContainsKey(parent))
            {
                throw new ArgumentException($"Rig '{key}': part '{parts[i].Name}' comes before its parent '{parent}'.", nameof(parts));
            }

            _partIndex.Add(parts[i].Name, i);
        }

        ParentIndex = parts.Select(p => p.Parent is null ? -1 : _partIndex[p.Parent]).ToArray();
        DrawOrder = Enumerable.Range(0, parts.Count).OrderBy(i => parts[i].Order).ThenBy(i => i).ToArray();
        Triggers = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [LeftTrigger] = LeftTrigger,
            [DownTrigger] = DownTrigger,
            [UpTrigger] = UpTrigger,
            [RightTrigger] = RightTrigger,
            [WinTrigger] = WinTrigger,
            [LoseTrigger] = LoseTrigger,
            [GetHitTrigger] = GetHitTrigger,
            [IdleTrigger] = IdleTrigger,
        };
        foreach (var pose in poses.Values)
        {
            var arr = new PartPose[parts.Count];
            var sprites = new string?[parts.Count];
            for (var i = 0; i < parts.Count; i++)
            {
                var part = parts[i];
                arr[i] = pose.Get(part.Name);
                var variant = pose.Swaps.TryGetValue(part.Name, out var v) ? v : part.DefaultVariant;
                sprites[i] = variant is not null && part.Variants.TryGetValue(variant, out var s) ? s : part.Sprite;
            }

            _poseArrays[pose.Name] = (arr, sprites);
        }
    }

    /// <summary>The character's key in the week table ("Rio", "Vela", …).</summary>
    public string Key { get; }

    /// <summary>One line about who this is, for cards and credits.</summary>
    public string Tagline { get; }

    /// <summary>Drawn looking towards screen left (the player's singer), else towards the right.</summary>
    public bool FacesLeft { get; }

    public IReadOnlyList<RigPart> Parts { get; }

    /// <summary>Index of each part's parent, -1 for the root.</summary>
    public IReadOnlyList<int> ParentIndex { get; }

    /// <summary>Part indices from back to front.</summary>
    public IReadOnlyList<int> DrawOrder { get; }

    public IReadOnlyDictionary<string, RigPose> Poses { get; }

    /// <summary>Stage clips by name: "Idle", "Left", "Down", "Up", "Right", "Win", "Lose", "GetHit".</summary>
    public IReadOnlyDictionary<string, RigClip> Clips { get; }

    /// <summary>Animator trigger → clip it starts.</summary>
    public IReadOnlyDictionary<string, string> Triggers { get; }

    public string LaneTriggerLeft => LeftTrigger;

    public string LaneTriggerDown => DownTrigger;

    public string LaneTriggerUp => UpTrigger;

    public string LaneTriggerRight => RightTrigger;

    /// <summary>The clip a character shows when nothing else plays.</summary>
    public string IdleClip => IdleTrigger;

    /// <summary>Clips of the animated portrait ("idle", "sing"), on the same parts.</summary>
    public IReadOnlyDictionary<string, RigClip> PortraitClips { get; }

    /// <summary>The part of character space a portrait shows (x, y of the lower-left corner, y up).</summary>
    public RectF PortraitFrame { get; }

    /// <summary>Height of the character at rest, from the ground to the top of the head or hat.</summary>
    public float Height { get; init; }

    public int IndexOf(string part) => _partIndex.TryGetValue(part, out var i) ? i : -1;

    internal (PartPose[] Parts, string?[] Sprites) PoseArrays(string pose) =>
        _poseArrays.TryGetValue(pose, out var a) ? a : throw new KeyNotFoundException($"Rig '{Key}' has no pose '{pose}'.");

    /// <summary>Every sprite name a part can show.</summary>
    public IEnumerable<string> SpriteNames() => Parts.SelectMany(p => p.Variants.Values.Append(p.Sprite)).Distinct();

    /// <summary>
    /// Part-to-character matrices (row vectors, y up) for the given part changes.
    /// </summary>
    public void ComputeWorld(ReadOnlySpan<PartPose> poses, Span<Matrix3x2> world)
    {
        for (var i = 0; i < Parts.Count; i++)
        {
            var part = Parts[i];
            var pose = poses[i];
            var local = Matrix3x2.CreateScale(pose.Scale)
                * Matrix3x2.CreateRotation((part.Rotation + pose.Rotation) * (MathF.PI / 180f))
                * Matrix3x2.CreateTranslation(part.Position + pose.Offset);
            var parent = ParentIndex[i];
            world[i] = parent < 0 ? local : local * world[parent];
        }
    }
}
