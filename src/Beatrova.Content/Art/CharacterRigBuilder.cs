/*
 * Turns one character design into a finished CharacterRig, together with the recipes that paint
 * its sprites. Build adds the parts one by one, each stored as a rig part and as a recipe under
 * the same sprite name, then makes the poses, the clips and the portrait frame. Poses are filtered
 * against the parts added so far, so the parts have to come first. Everything is laid out for a
 * character facing right; for one facing left, the positions, rotations, pictures and poses are
 * each mirrored on their way in.
 */
using System.Numerics;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Timing;
using SkiaSharp;

namespace Beatrova.Content.Art;

/// <summary>Builds a character's rig, part recipes, poses and clips from its design.</summary>
internal sealed class CharacterRigBuilder
{
    private readonly CharacterDesign _d;
    private readonly CharacterPainter _p;
    private readonly List<RigPart> _parts = new();
    private readonly List<SpriteRecipe> _recipes = new();
    /// <summary>
    /// Sign for x offsets and rotations: -1 turns the right-facing layout into a left-facing one, 1
    /// leaves it as it is.
    /// </summary>
    private readonly float _flip;

    public CharacterRigBuilder(CharacterDesign design)
    {
        _d = design;
        _p = new CharacterPainter(design);
        _flip = design.FacesLeft ? -1f : 1f;
    }

    /// <summary>
    /// Empty until Build has run, since the recipes are collected while the parts are added.
    /// </summary>
    public IReadOnlyList<SpriteRecipe> Recipes => _recipes;

    /// <summary>
    /// Call it once per builder: a second call would append the same part names again, and the
    /// CharacterRig constructor throws on a repeated name. The rig also keeps the builder's part
    /// list itself, not a copy.
    /// </summary>
    public CharacterRig Build()
    {
        var d = _d;
        var p = _p;
        var C = p.HeadCenter;
        var F = p.FacePoint;
        var M = p.MouthPoint;

        // Two orders are at work here. The calls go parents first, because the rig's constructor
        // throws when a part comes before its parent; the number is the drawing order from back to
        // front. That is how armBack (20) can hang from the torso (70) and still be drawn behind
        // it.
        Add("shadow", null, Vector2.Zero, 0, p.Shadow());
        Add("hips", null, new Vector2(0, d.Hip), 60, p.Hips());
        Add("legBack", "hips", new Vector2(-d.LegSpread, 0), 40, p.Leg(front: false));
        Add("legFront", "hips", new Vector2(d.LegSpread, 0), 50, p.Leg(front: true));
        Add("torso", "hips", Vector2.Zero, 70, p.Torso());
        if (d.Extra != ExtraKind.None)
        {
            // 75 puts the extra just over the torso (70); 5 puts it behind everything but the
            // shadow (0).
            Add("extra", "torso", Up(p.ExtraAnchor), p.ExtraInFront ? 75 : 5, p.ExtraArt());
        }

        if (d.TorsoProp != PropKind.None)
        {
            var anchor = p.TorsoPropAnchor;
            // The art moves back by the anchor while the part is placed on the anchor, so the two
            // cancel at rest. What changes is the point the prop turns and scales about: the
            // anchor instead of the torso's origin.
            Add("torsoProp", "torso", Up(anchor), 85, Shifted(p.TorsoPropArt(), -anchor.X, -anchor.Y));
        }

        Add("head", "torso", new Vector2(2, d.TorsoHeight - 4), 100, p.HeadArt());
        if (p.HasHairBack)
        {
            Add("hairBack", "head", Up(C), 10, p.HairBack());
        }

        AddVariants("eyes", "head", Up(F), 110, CharacterPainter.EyeVariants, "Open", p.EyesArt);
        AddVariants("mouth", "head", Up(M), 115, CharacterPainter.MouthVariants, d.RestMouth, p.MouthArt);
        if (p.HasHairFront)
        {
            Add("hairFront", "head", Up(C), 120, p.HairFront());
        }

        if (p.HasHat)
        {
            // The hat's pivot sits on the crown of the head, inside the hat's own picture.
            var crown = new SKPoint(C.X, C.Y - (d.HeadRadius * 0.8f));
            // The art moves down by the same 0.8 radii the pivot moves up, so the hat stays where
            // it was painted relative to the head's centre. With a radius of 50 the pivot sits 40
            // above the centre and the art shifts by +40, y being down here.
            Add("hat", "head", Up(crown), 130, Shifted(p.HatArt(), 0, d.HeadRadius * 0.8f));
        }

        var shoulderY = d.TorsoHeight - 14;
        Add("armBack", "torso", new Vector2(-d.ShoulderWidth * 0.34f, shoulderY), 20, p.UpperArm(front: false));
        // Each forearm hangs at the far end of its upper arm, so turning the shoulder carries the
        // forearm and any prop along.
        Add("forearmBack", "armBack", new Vector2(0, -d.ArmLength), 25, p.Forearm(front: false));
        if (d.HandProp == PropKind.Drumstick)
        {
            // A drummer gets a second stick, as the front hand's prop is added below as well.
            // Order 22 lies between the upper arm (20) and the forearm (25), so the forearm covers
            // the grip; the front hand does the same with 140, 145 and 150.
            Add("propBack", "forearmBack", new Vector2(0, -d.ForearmLength), 22, p.HandPropArt());
        }

        Add("armFront", "torso", new Vector2(d.ShoulderWidth * 0.3f, shoulderY), 140, p.UpperArm(front: true));
        Add("forearmFront", "armFront", new Vector2(0, -d.ArmLength), 150, p.Forearm(front: true));
        if (d.HandProp != PropKind.None)
        {
            // Microphones tilt up towards the mouth rather than sticking out square from the fist.
            var tilt = d.HandProp is PropKind.Mic or PropKind.VintageMic or PropKind.FancyMic or PropKind.LanternMic ? -22f : 0f;
            Add("prop", "forearmFront", new Vector2(0, -d.ForearmLength), 145, p.HandPropArt(), tilt);
        }

        var poses = BuildPoses();
        var clips = BuildClips();
        var portrait = BuildPortraitClips();
        // The -4 repeats the head's joint offset from the torso above; change both together, or
        // Height no longer matches the drawn head.
        var top = d.Hip + d.TorsoHeight - 4 + d.NeckLength + (1.92f * d.HeadRadius) + HatHeight();
        var frameHalf = d.HeadRadius * 2.3f;
        // The head joint's x offset of 2, mirrored like the part itself, which centres the
        // portrait on the head.
        var headX = 2f * _flip;
        var frameBottom = d.Hip + (d.TorsoHeight * 0.25f);
        var frameTop = d.Hip + d.TorsoHeight + d.NeckLength + (2.2f * d.HeadRadius);
        // The frame is a square hung from frameTop, so extra width is paid for at the bottom. With
        // hip 80, torso 100, neck 10 and radius 50, top is 300 and bottom 105, a height of 195;
        // the width needs 230, so the square reaches down to 70.
        var side = MathF.Max(frameTop - frameBottom, frameHalf * 2f);
        return new CharacterRig(d.Key, d.Tagline, d.FacesLeft, _parts, poses, clips, portrait, new RectF(headX - (side / 2f), frameTop - side, side, side))
        {
            Height = top,
        };
    }

    /// <summary>
    /// What rises above the bare head, added to Height. A listed hat decides alone, and hair counts
    /// only when the hat is not listed: a Shako over Spiky hair at radius 50 adds 135, not 135 plus
    /// 52.5.
    /// </summary>
    private float HatHeight() => _d.Hat switch
    {
        HatKind.Shako => _d.HeadRadius * 2.7f,
        HatKind.Crown => _d.HeadRadius * 1.0f,
        HatKind.Antennae => _d.HeadRadius * 1.3f,
        HatKind.SproutAntenna => _d.HeadRadius * 0.9f,
        HatKind.ClockBells => _d.HeadRadius * 0.45f,
        HatKind.StrawHat => _d.HeadRadius * 0.55f,
        HatKind.CaptainCap => _d.HeadRadius * 0.35f,
        _ => _d.Hair switch
        {
            HairKind.Spiky => _d.HeadRadius * 1.05f,
            HairKind.Pompadour => _d.HeadRadius * 0.8f,
            HairKind.Puffs => _d.HeadRadius * 0.7f,
            _ => _d.HeadRadius * 0.1f,
        },
    };

    /// <summary>
    /// Painter points have y down, as on a Skia canvas, while rig positions have y up.
    /// </summary>
    private static Vector2 Up(SKPoint p) => new(p.X, -p.Y);

    /// <summary>
    /// Bounds and drawing have to move by the same amount, or the picture would leave the area
    /// reserved for it.
    /// </summary>
    private static PartArt Shifted(PartArt art, float dx, float dy) => new(
        new SKRect(art.Bounds.Left + dx, art.Bounds.Top + dy, art.Bounds.Right + dx, art.Bounds.Bottom + dy),
        c =>
        {
            c.Save();
            c.Translate(dx, dy);
            art.Draw(c);
            c.Restore();
        });

    /// <summary>
    /// For a left-facing character the picture is mirrored about x = 0, which keeps the pivot in
    /// place. The bounds swap sides as well as signs, so that left stays below right: -10..30
    /// becomes -30..10.
    /// </summary>
    private SpriteRecipe Recipe(string name, PartArt art)
    {
        var b = art.Bounds;
        if (!_d.FacesLeft)
        {
            return new SpriteRecipe(name, b, art.Draw, ArtNames.CastGroup);
        }

        return new SpriteRecipe(name, new SKRect(-b.Right, b.Top, -b.Left, b.Bottom), c =>
        {
            c.Save();
            c.Scale(-1f, 1f);
            art.Draw(c);
            c.Restore();
        }, ArtNames.CastGroup);
    }

    /// <summary>
    /// Callers pass right-facing values; x and rotation are flipped here and nowhere else. For a
    /// left-facing singer, a microphone tilt of -22 is stored as 22.
    /// </summary>
    private void Add(string part, string? parent, Vector2 position, int order, PartArt art, float rotation = 0f)
    {
        var name = ArtNames.Part(_d.Key, part);
        _recipes.Add(Recipe(name, art));
        _parts.Add(new RigPart(part, parent, new Vector2(position.X * _flip, position.Y), rotation * _flip, order, name));
    }

    /// <summary>
    /// Adds one part with a recipe for each variant, all sharing one pivot. The rest variant
    /// doubles as the part's plain sprite, so it must be among the variants; otherwise the map
    /// lookup throws.
    /// </summary>
    private void AddVariants(string part, string parent, Vector2 position, int order, string[] variants, string rest, Func<string, PartArt> art)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var v in variants)
        {
            var name = ArtNames.Part(_d.Key, $"{part}_{v}");
            _recipes.Add(Recipe(name, art(v)));
            map[v] = name;
        }

        _parts.Add(new RigPart(part, parent, new Vector2(position.X * _flip, position.Y), 0f, order, map[rest])
        {
            Variants = map,
            DefaultVariant = rest,
        });
    }

    private bool HasPart(string name) => _parts.Any(p => p.Name == name);

    /// <summary>Front-arm angles (upper, forearm) at rest: where the prop is held.</summary>
    private (float Upper, float Fore) Hold => (_d.HandProp, _d.TorsoProp) switch
    {
        (_, PropKind.Tuba) => (30f, 74f),
        (_, PropKind.Snare) => (22f, 64f),
        (_, PropKind.Banjo or PropKind.Guitar or PropKind.Keytar) => (18f, 62f),
        (PropKind.StaffMic, _) => (16f, 74f),
        (PropKind.Baton or PropKind.Tambourine, _) => (26f, 70f),
        _ => (14f, 112f),
    };

    /// <summary>
    /// Builds the poses that the clips refer to by name. Renaming one means changing the clip keys
    /// too, since CharacterRig.PoseArrays throws on an unknown pose.
    /// </summary>
    private Dictionary<string, RigPose> BuildPoses()
    {
        // Liveliness factor for hips, legs, torso and head; arm angles are not scaled. The Down
        // pose's drop of 18 becomes 12.6 for Tock and 22.5 for Static.
        var e = _d.Key switch
        {
            "Tock" => 0.7f,
            "Brassjaw" => 0.8f,
            "Mirelle" => 0.85f,
            "Static" => 1.25f,
            "Rio" => 1.1f,
            _ => 1f,
        };
        var (hu, hf) = Hold;
        var L = _d.LegLength;
        // Shortens the legs by as much as the hips sink, so the feet stay put. With legs of 90 and
        // a drop of 18 the scale is 72 / 90 = 0.8. The floor of 0.7 means a drop beyond 30% of the
        // leg is no longer made up for.
        PartPose Squat(float down) => new(Vector2.Zero, 0f, new Vector2(1f, Math.Clamp((L - down) / L, 0.7f, 1.2f)));

        var poses = new Dictionary<string, RigPose>(StringComparer.Ordinal);
        void Pose(string name, Dictionary<string, PartPose> parts, params (string Part, string Variant)[] swaps)
        {
            // Body lists an "extra" for every design, so entries for parts this character lacks
            // are dropped before mirroring.
            var kept = parts.Where(kv => HasPart(kv.Key)).ToDictionary(kv => kv.Key, kv => _d.FacesLeft ? kv.Value.Mirrored() : kv.Value);
            poses[name] = new RigPose(name, kept, swaps.ToDictionary(s => s.Part, s => s.Variant));
        }

        // NaN stands for "keep the resting hold": a default value must be a constant, and hu and
        // hf are known only at run time.
        Dictionary<string, PartPose> Body(float hipX = 0, float hipY = 0, float torso = 0, float head = 0, float aB = -8, float fB = 14, float aF = float.NaN, float fF = float.NaN, float legB = 0, float legF = 0, float torsoSy = 1f, float extra = 0f, float extraScale = 1f)
        {
            var squat = Squat(-hipY * e);
            // Legs shrink only when the hips go down; when they rise, the feet leave the ground.
            // The torso widens by half of what it loses in height, so 0.95 tall gives 1.025 wide.
            return new Dictionary<string, PartPose>
            {
                ["hips"] = PartPose.Move(hipX * e, hipY * e),
                ["legBack"] = new(Vector2.Zero, legB * e, hipY < 0 ? squat.Scale : Vector2.One),
                ["legFront"] = new(Vector2.Zero, legF * e, hipY < 0 ? squat.Scale : Vector2.One),
                ["torso"] = new(Vector2.Zero, torso * e, new Vector2(1f + ((1f - torsoSy) * 0.5f), torsoSy)),
                ["head"] = PartPose.Rotate(head * e),
                ["armBack"] = PartPose.Rotate(aB),
                ["forearmBack"] = PartPose.Rotate(fB),
                ["armFront"] = PartPose.Rotate(float.IsNaN(aF) ? hu : aF),
                ["forearmFront"] = PartPose.Rotate(float.IsNaN(fF) ? hf : fF),
                ["extra"] = new(Vector2.Zero, extra, new Vector2(extraScale, 1f)),
            };
        }

        var sway = _d.Extra switch
        {
            ExtraKind.Pendulum => 16f,
            ExtraKind.Cape => 4f,
            ExtraKind.WindScarf => -6f,
            _ => 0f,
        };
        var flap = _d.Extra == ExtraKind.Wings ? 0.12f : 0f;
        var mic = _d.HandProp is PropKind.Mic or PropKind.VintageMic or PropKind.FancyMic or PropKind.LanternMic;

        Pose("Idle", Body(extra: sway));
        Pose("IdleBreath", Body(hipY: -4, head: 2, aB: -11, fB: 18, aF: hu + 3, fF: hf + 4, torsoSy: 1.025f, extra: -sway, extraScale: 1f - flap));
        // The idle clip passes through this pose between IdleBreath (-sway) and Idle (+sway), so
        // an extra angle of 0 keeps the swing moving through its middle.
        Pose("IdleBlink", Body(extra: 0), ("eyes", "Closed"));

        // Up: reach for the sky; the mic stays at the mouth for singers.
        var up = Body(hipY: 8, torso: 4, head: 10, aB: -158, fB: -16, aF: mic ? hu + 6 : 150, fF: mic ? hf + 6 : 24, torsoSy: 1.05f, extra: sway * 0.5f, extraScale: 1f + flap);
        Pose("Up", up, ("mouth", "Oh"));

        // Down: a deep bounce with the head down.
        var down = Body(hipY: -18, torso: -12, head: -10, aB: -34, fB: 50, aF: mic ? hu - 10 : 8, fF: mic ? hf + 10 : 40, legB: -9, legF: 9, torsoSy: 0.95f, extra: -sway, extraScale: 1f - flap);
        Pose("Down", down, ("mouth", "Wide"));

        // Toward the way the character faces: lean in, push the front arm out.
        var toward = Body(hipX: 10, torso: -9, head: -4, aB: -26, fB: 34, aF: 84, fF: mic ? 34 : 12, legB: -6, legF: 8, extra: -sway * 0.6f);
        var away = Body(hipX: -10, torso: 11, head: 8, aB: -112, fB: -10, aF: hu - 4, fF: hf, legB: -8, legF: 4, extra: sway * 0.8f, extraScale: 1f + flap);
        // Both leans are written facing right and mirrored later by Pose. For a left-facing
        // singer, toward's hip shift of +10 ends up as -10, which is screen left; so Left takes
        // toward there, and away for the others.
        var screenLeft = _d.FacesLeft ? toward : away;
        var screenRight = _d.FacesLeft ? away : toward;
        Pose("Left", screenLeft, ("mouth", "Open"));
        Pose("Right", screenRight, ("mouth", _d.FacesLeft ? "Wide" : "Open"));

        Pose("Win", Body(hipY: 10, head: 6, aB: -160, fB: -10, aF: 160, fF: 10, torsoSy: 1.04f, extraScale: 1f + flap), ("eyes", "Happy"), ("mouth", "Wide"));
        Pose("WinBounce", Body(hipY: -2, head: -2, aB: -140, fB: -30, aF: 140, fF: 30, torsoSy: 0.98f, extra: sway, extraScale: 1f - flap), ("eyes", "Happy"), ("mouth", "Smile"));
        Pose("Lose", Body(hipY: -10, torso: -16, head: -22, aB: 4, fB: 4, aF: 8, fF: 22, torsoSy: 0.97f, extra: -sway * 0.3f, extraScale: 1f - flap), ("eyes", "Sad"), ("mouth", "Frown"));
        Pose("LoseSlump", Body(hipY: -14, torso: -20, head: -28, aB: 6, fB: 2, aF: 6, fF: 16, torsoSy: 0.95f, extraScale: 1f - (flap * 1.5f)), ("eyes", "Sad"), ("mouth", "Frown"));
        Pose("GetHit", Body(hipX: -14, torso: 16, head: 14, aB: -52, fB: 32, aF: 52, fF: 60, legB: -6, legF: -6, extra: sway * 1.5f), ("eyes", "Hurt"), ("mouth", "Oh"));

        Pose("SingA", Body(head: -4, torso: -2, aF: hu + 4, fF: hf + 2), ("mouth", "Open"));
        Pose("SingO", Body(hipY: -3, head: 4, torso: 2, aB: -20, fB: 24, extra: sway, extraScale: 1f + flap), ("mouth", "Oh"));
        Pose("SingE", Body(head: -2, aB: -40, fB: 30, aF: hu + 8, fF: hf + 6, extra: -sway), ("mouth", "Wide"), ("eyes", "Happy"));
        return poses;
    }

    private static Dictionary<string, RigClip> BuildClips()
    {
        // Keying the pose at both 0 and 0.28 s holds it still; it then eases back to Idle by 0.52
        // s.
        RigClip Lane(string pose) => new(pose, [new(0f, pose), new(0.28f, pose, Ease.Linear), new(0.52f, "Idle", Ease.InOutSine)], loop: false, next: "Idle", blendIn: 0.07f, blendEase: Ease.OutBack);
        var clips = new Dictionary<string, RigClip>(StringComparer.Ordinal)
        {
            ["Idle"] = IdleClip("Idle"),
            ["Left"] = Lane("Left"),
            ["Down"] = Lane("Down"),
            ["Up"] = Lane("Up"),
            ["Right"] = Lane("Right"),
            ["Win"] = new("Win", [new(0f, "Win"), new(0.36f, "WinBounce"), new(0.72f, "Win")], loop: true, blendIn: 0.18f, blendEase: Ease.OutBack),
            ["Lose"] = new("Lose", [new(0f, "Lose"), new(1.2f, "LoseSlump")], loop: false, blendIn: 0.35f, blendEase: Ease.InOutSine),
            ["GetHit"] = new("GetHit", [new(0f, "GetHit"), new(0.22f, "GetHit", Ease.Linear), new(0.6f, "Idle", Ease.OutCubic)], loop: false, next: "Idle", blendIn: 0.05f, blendEase: Ease.OutCubic),
        };
        return clips;
    }

    /// <summary>
    /// Starts and ends on Idle, so the two-second loop joins without a jump. The name is a
    /// parameter because the stage ("Idle") and the portrait ("idle") share these keys.
    /// </summary>
    private static RigClip IdleClip(string name) => new(
        name,
        [
            new(0f, "Idle"),
            new(0.5f, "IdleBreath"),
            new(1.0f, "Idle"),
            new(1.5f, "IdleBreath"),
            new(1.78f, "IdleBlink", Ease.InOutSine),
            new(1.88f, "Idle", Ease.Linear),
            new(2.0f, "Idle", Ease.Linear),
        ],
        loop: true,
        blendIn: 0.2f,
        blendEase: Ease.InOutSine);

    private static Dictionary<string, RigClip> BuildPortraitClips() => new(StringComparer.Ordinal)
    {
        [CharacterRig.PortraitIdle] = IdleClip(CharacterRig.PortraitIdle),
        [CharacterRig.PortraitSing] = new(
            CharacterRig.PortraitSing,
            [new(0f, "SingA"), new(0.3f, "SingO"), new(0.6f, "SingE"), new(0.9f, "SingO"), new(1.2f, "SingA")],
            loop: true,
            blendIn: 0.15f),
    };
}
