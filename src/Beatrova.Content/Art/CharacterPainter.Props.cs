/*
 * Builds the pictures of what a character carries or wears: a hand prop, a torso instrument and
 * one extra piece such as wings or a cape. Each art method switches on a kind held in the shared
 * field d and returns a PartArt, which pairs a bounds rectangle with a callback that paints on a
 * canvas around the pivot at (0, 0). The anchor properties switch on the same kinds to place that
 * pivot in the torso, so art and anchor have to be changed together. Within a callback, later
 * shapes cover earlier ones, so statement order is the layering. An unlisted torso prop or extra
 * gets a tiny, empty drawing, while an unlisted hand prop becomes a microphone.
 */
using SkiaSharp;

namespace Beatrova.Content.Art;

internal sealed partial class CharacterPainter
{
    /// <summary>
    /// Fixed metal colours, shared by several props; unlike PropColor and PropAccent they do not
    /// vary with d.
    /// </summary>
    private static readonly SKColor Chrome = Palette.Rgb(0xC9D2DE);
    private static readonly SKColor Brass = Palette.Rgb(0xD9A441);

    /// <summary>Where a torso prop's pivot sits in the torso (y down from the waist).</summary>
    public SKPoint TorsoPropAnchor => d.TorsoProp switch
    {
        PropKind.Tuba => new SKPoint(-d.ShoulderWidth * 0.1f, -d.TorsoHeight * 0.55f),
        PropKind.Snare => new SKPoint(d.WaistWidth * 0.3f, 6),
        _ => new SKPoint(d.WaistWidth * 0.1f, -d.TorsoHeight * 0.3f),
    };

    /// <summary>A prop held in the hand: the grip is at (0, 0) and the prop points along +x (towards the thumb).</summary>
    public PartArt HandPropArt() => d.HandProp switch
    {
        PropKind.Tambourine => new PartArt(new SKRect(-20, -50, 90, 50), c =>
        {
            // The frame is painted first and the smaller skin over it, which leaves a rim visible
            // for the jingles to sit on.
            using var ring = Pen.Oval(36, 0, 34, 30);
            Pen.Body(c, ring, Palette.Rgb(0xF3E6C8), shift: 5);
            using var skin = Pen.Oval(36, 0, 24, 21);
            Pen.Flat(c, skin, Palette.Light(d.PropColor, 0.5f), 3.5f);
            using var heart = Pen.SoftStar(36, 0, 10, 5);
            Pen.FillPath(c, heart, d.PropColor);
            for (var i = 0; i < 6; i++)
            {
                // Dividing by 6f keeps the fraction, so the six jingles sit 60 degrees apart,
                // turned by 0.5 radians. Their 30 by 26 ellipse runs between the skin (24 by 21)
                // and the frame's edge (34 by 30). For i = 0 the centre is about (62.3, 12.5).
                var a = (i / 6f * MathF.PI * 2f) + 0.5f;
                using var jingle = Pen.Oval(36 + (MathF.Cos(a) * 30), MathF.Sin(a) * 26, 6, 4);
                Pen.Body(c, jingle, d.PropAccent, shift: 2, outline: 3);
            }
        }),
        PropKind.Baton => new PartArt(new SKRect(-30, -16, 100, 16), c =>
        {
            // A wide ink line under a narrower white one gives the stick its outline: (9 - 4.5) /
            // 2 leaves 2.25 of ink showing on each side.
            Pen.Line(c, -10, 0, 88, 0, Palette.Ink, 9);
            Pen.Line(c, -10, 0, 88, 0, Palette.White, 4.5f);
            using var grip = Pen.Oval(-14, 0, 12, 9);
            Pen.Body(c, grip, d.PropColor, shift: 3, outline: 4);
        }),
        PropKind.Drumstick => new PartArt(new SKRect(-30, -16, 110, 16), c =>
        {
            // The stick starts at x = -20, behind the grip point, so that it shows on both sides
            // of the hand. The tip is painted afterwards and hides the stick's end at x = 92.
            using var stick = Limb(-20, 0, 9, 92, 0, 6);
            Pen.Body(c, stick, Palette.Rgb(0xE8C48A), shift: 2, outline: 4);
            using var tip = Pen.Oval(94, 0, 8, 6);
            Pen.Body(c, tip, Palette.Cream, shift: 2, outline: 3.5f);
        }),
        PropKind.StaffMic => new PartArt(new SKRect(-124, -50, 214, 50), c =>
        {
            using var staff = Limb(-110, 0, 10, 130, 0, 12);
            Pen.Body(c, staff, d.PropColor, shift: 3);
            // Slanted stripes at x = -90, -50, -10, 30, 70 and 110, all within the staff's run
            // from -110 to 130.
            for (var x = -90; x < 120; x += 40)
            {
                Pen.Line(c, x, -6, x + 6, 6, Palette.Alpha(Palette.White, 0.6f), 3);
            }

            // The glow has to come before the star, or it would wash over the star and the grille
            // at the same centre.
            Pen.Glow(c, 156, 0, 42, d.PropAccent, 0.5f);
            using var star = Pen.SoftStar(156, 0, 30, 14, 5, 0f);
            Pen.Body(c, star, d.PropAccent, shift: 4);
            using var grille = Pen.Circle(156, 0, 11);
            Pen.Flat(c, grille, Palette.Ink, 0);
            using var mesh = Pen.Circle(156, 0, 8);
            Pen.FillPath(c, mesh, Chrome);
        }),
        PropKind.LanternMic => new PartArt(new SKRect(-30, -56, 136, 56), c =>
        {
            using var handle = Limb(-16, 0, 12, 52, 0, 14);
            Pen.Body(c, handle, d.PropColor, shift: 3);
            Pen.Glow(c, 80, 0, 44, d.PropAccent, 0.55f);
            using var cage = Pen.RoundRect(56, -22, 46, 44, 14);
            Pen.Body(c, cage, Palette.Light(d.PropAccent, 0.45f), d.PropAccent, 6);
            // The two bars cross at (79, 0), the middle of the cage, which spans 56 to 102 and -22
            // to 22. Move them along with the cage.
            Pen.Line(c, 79, -22, 79, 22, Palette.Alpha(Palette.Ink, 0.6f), 3);
            Pen.Line(c, 56, 0, 102, 0, Palette.Alpha(Palette.Ink, 0.6f), 3);
            // Starts at x = 100, two units inside the cage's right edge at 102, so no gap shows
            // between them.
            using var cap = Pen.RoundRect(100, -12, 10, 24, 4);
            Pen.Flat(c, cap, d.PropColor, 3.5f);
        }),
        _ => new PartArt(new SKRect(-30, -34, 100, 34), c =>
        {
            // Handheld microphones: a tapered body and a round grille along +x.
            var (body, head, len) = d.HandProp switch
            {
                PropKind.VintageMic => (Chrome, Chrome, 56f),
                PropKind.FancyMic => (d.PropColor, d.PropAccent, 58f),
                _ => (d.PropColor, d.PropAccent, 54f),
            };
            // The handle ends at len and the head is placed relative to it, so changing len moves
            // the whole head. With len = 54 the ball is centred at 68 and reaches 87, inside the
            // right bound of 100.
            using var handle = Limb(-18, 0, 13, len, 0, 18);
            Pen.Body(c, handle, body, shift: 4);
            // This microphone has a slotted capsule instead of the ball, so it returns from the
            // callback early; the using declarations still dispose the paths on that way out.
            if (d.HandProp == PropKind.VintageMic)
            {
                using var capsule = Pen.RoundRect(len - 4, -20, 36, 40, 16);
                Pen.Body(c, capsule, Chrome, shift: 5);
                for (var y = -14; y <= 14; y += 7)
                {
                    Pen.Line(c, len + 2, y, len + 26, y, Palette.Alpha(Palette.Ink, 0.55f), 2.5f);
                }

                using var ring = Pen.RoundRect(len - 8, -10, 8, 20, 3);
                Pen.Flat(c, ring, d.PropAccent, 3);
                return;
            }

            using var ball = Pen.Circle(len + 14, 0, 19);
            Pen.Body(c, ball, head, shift: 5);
            // The mesh lines run past the ball and are cut to its outline by the clip. Restore
            // must follow before the trim is drawn: the gem lies between len - 18 and len - 2,
            // while the ball only begins at len - 5, so a clip left in place would remove nearly
            // all of it.
            c.Save();
            c.ClipPath(ball, SKClipOperation.Intersect, true);
            // Seven lines, from k = -24 to 18, each leaning 10 units to the right as it goes down.
            for (var k = -24; k <= 24; k += 7)
            {
                Pen.Line(c, len + 14 + k, -20, len + 14 + k + 10, 20, Palette.Alpha(Palette.Ink, 0.35f), 2);
            }

            c.Restore();
            Pen.Gloss(c, ball, new SKRect(len + 2, -14, len + 16, -4), 0.7f);
            if (d.HandProp == PropKind.FancyMic)
            {
                using var gem = Pen.Poly(len - 10, -9, len - 2, 0, len - 10, 9, len - 18, 0);
                Pen.Body(c, gem, Palette.Coral, shift: 2, outline: 3);
            }
            else
            {
                Pen.Line(c, len - 22, 0, len - 8, 0, Palette.Alpha(Palette.White, 0.55f), 3);
            }
        }),
    };

    /// <summary>An instrument worn on the torso, around <see cref="TorsoPropAnchor"/>.</summary>
    public PartArt TorsoPropArt() => d.TorsoProp switch
    {
        PropKind.Tuba => new PartArt(new SKRect(-140, -220, 150, 110), c =>
        {
            // A sousaphone loop round the body and a bell rising over the back shoulder.
            using var loop = Pen.Oval(10, 40, 78, 40);
            using var hole = Pen.Oval(10, 40, 56, 24);
            // The hole is cut out of the loop instead of painted over it, so whatever lies behind
            // can show through. The band is 22 wide at the sides and 16 at top and bottom.
            using var ring = Minus(loop, hole);
            Pen.Body(c, ring, Brass, shift: 6);
            using var neck = Limb(-60, 20, 30, -40, -80, 38);
            Pen.Body(c, neck, Brass, shift: 5);
            using var bell = Pen.Svg("M-70 -60 C-120 -120 -110 -190 -40 -200 C20 -206 60 -180 56 -150 C10 -150 -30 -120 -70 -60 Z");
            Pen.Body(c, bell, Brass, shift: 8);
            using var mouth = Pen.Oval(-34, -176, 64, 22);
            // Transform alters the path in place, so it has to run before the path is painted.
            // Rotating about the oval's own centre tilts the mouth without moving it off the bell.
            mouth.Transform(SKMatrix.CreateRotationDegrees(-18, -34, -176));
            Pen.Flat(c, mouth, Palette.Shade(Brass, 0.55f), 4);
            using var shine = Pen.Curve(-96, -120, -92, -160, -66, -184);
            Pen.StrokePath(c, shine, Palette.Alpha(Palette.White, 0.6f), 5);
            for (var i = 0; i < 3; i++)
            {
                using var valve = Pen.RoundRect(50 + (i * 16), 8, 10, 26, 4);
                Pen.Body(c, valve, Palette.Light(Brass, 0.2f), shift: 2, outline: 3);
            }
        }),
        PropKind.Banjo => new PartArt(new SKRect(-70, -200, 110, 70), c =>
        {
            // Neck and headstock go first so that the round body covers the neck's lower end.
            using var neck = Limb(-10, -10, 18, 50, -150, 14);
            Pen.Body(c, neck, Palette.Rgb(0x8B5A3C), shift: 3);
            using var headstock = Pen.RoundRect(36, -168, 28, 30, 8);
            Pen.Body(c, headstock, Palette.Rgb(0x6B4A2E), shift: 3);
            using var rim = Pen.Circle(0, 0, 46);
            // The same value as Chrome but written out, so a change to Chrome does not reach this
            // rim.
            Pen.Body(c, rim, Palette.Rgb(0xC9D2DE), shift: 5);
            using var head = Pen.Circle(0, 0, 36);
            Pen.Flat(c, head, Palette.Rgb(0xFFF6E4), 3.5f);
            // Three strings, 3 units apart at the bottom and 2 at the top, following the neck's
            // taper. The bridge is painted after them and so lies across them.
            for (var i = -1; i <= 1; i++)
            {
                Pen.Line(c, i * 3, 20, 40 + (i * 2), -140, Palette.Alpha(Palette.Ink, 0.5f), 1.8f);
            }

            using var bridge = Pen.RoundRect(-10, 8, 20, 6, 2);
            Pen.Flat(c, bridge, Palette.Rgb(0x8B5A3C), 2.5f);
        }),
        PropKind.Guitar => new PartArt(new SKRect(-80, -210, 140, 90), c =>
        {
            using var neck = Limb(10, -20, 16, 96, -160, 13);
            Pen.Body(c, neck, Palette.Rgb(0x8B5A3C), shift: 2, outline: 4);
            for (var i = 1; i < 8; i++)
            {
                // Walks the neck's centre line from (10, -20) to (96, -160); 86 and 140 are the
                // differences, so they must change with the neck. For i = 4, t is 0.5 and the fret
                // is centred at (53, -90), running from (46, -93) to (60, -87). Both ends of the
                // neck are left without one.
                var t = i / 8f;
                Pen.Line(c, 10 + (86 * t) - 7, -20 - (140 * t) - 3, 10 + (86 * t) + 7, -20 - (140 * t) + 3, Chrome, 2);
            }

            using var head = Pen.Poly(86, -160, 112, -190, 124, -176, 104, -150);
            Pen.Body(c, head, d.PropColor, shift: 3);
            using var body = Pen.Poly(-62, -30, -20, -52, 4, -28, 40, -56, 58, -20, 34, 6, 48, 44, 0, 64, -34, 40, -70, 30, -44, 4);
            Pen.Body(c, body, d.PropColor, shift: 8);
            Pen.Gloss(c, body, new SKRect(-50, -44, -10, -24), 0.4f);
            using var guard = Pen.Poly(-20, -20, 20, -30, 30, 10, -10, 30);
            Pen.Flat(c, guard, Palette.Ink, 3);
            for (var i = 0; i < 2; i++)
            {
                using var pickup = Pen.RoundRect(-8 + (i * 12), -14 + (i * 14), 22, 8, 3);
                Pen.Flat(c, pickup, Chrome, 2.5f);
            }

            using var bolt = Pen.Poly(-44, 30, -30, 14, -34, 22, -20, 18, -36, 36, -32, 28);
            Pen.FillPath(c, bolt, d.PropAccent);
        }),
        PropKind.Snare => new PartArt(new SKRect(-80, -60, 80, 70), c =>
        {
            using var shell = Pen.RoundRect(-54, -18, 108, 56, 8);
            Pen.Body(c, shell, Palette.White, shift: 6);
            // The crossed stripes start at x = -60 and end at 72, beyond the shell's sides at -54
            // and 54, so the clip trims them to its rounded shape.
            c.Save();
            c.ClipPath(shell, SKClipOperation.Intersect, true);
            for (var x = -60; x < 60; x += 22)
            {
                Pen.Line(c, x, -18, x + 22, 38, d.PropColor, 5);
                Pen.Line(c, x + 22, -18, x, 38, d.PropColor, 5);
            }

            c.Restore();
            // Inked after Restore, so the outline lies over the stripes' cut ends and is not
            // itself clipped.
            Pen.Ink(c, shell);
            using var top = Pen.Oval(0, -18, 56, 14);
            Pen.Body(c, top, Palette.Rgb(0xFFF6E4), shift: 3);
            using var rimLow = Pen.RoundRect(-56, 32, 112, 9, 4);
            Pen.Body(c, rimLow, d.PropAccent, shift: 2, outline: 3.5f);
        }),
        PropKind.Keytar => new PartArt(new SKRect(-110, -120, 120, 80), c =>
        {
            // The whole instrument is laid out level and tilted by rotating the canvas about the
            // pivot. The bounds, however, are in unrotated coordinates and must contain the tilted
            // result: a point at (116, 0) lands near (106, -47). The Restore at the end keeps the
            // tilt from leaking into later drawing.
            c.Save();
            c.RotateDegrees(-24);
            using var body = Pen.RoundRect(-90, -22, 170, 46, 18);
            Pen.Body(c, body, d.PropColor, shift: 6);
            using var keys = Pen.RoundRect(-70, -12, 110, 24, 4);
            Pen.Flat(c, keys, Palette.White, 3.5f);
            for (var x = -60; x < 40; x += 11)
            {
                Pen.Line(c, x, -12, x, 12, Palette.Alpha(Palette.Ink, 0.6f), 2);
                // Integer division rounds towards zero, so x from -60 to 39 gives -5, -4, -3, -2,
                // -1, 0, 0, 1, 2, 3. Multiples of 3 get no black key, which leaves pairs after -60
                // and -49, -27 and -16, and 17 and 28, with a wider gap around the middle.
                // Altering the start or the step regroups the keys.
                if ((x / 11) % 3 != 0)
                {
                    using var black = Pen.RoundRect(x + 4, -12, 6, 13, 1.5f);
                    Pen.FillPath(c, black, Palette.Ink);
                }
            }

            using var neck = Pen.RoundRect(70, -12, 46, 20, 8);
            Pen.Body(c, neck, Palette.Shade(d.PropColor, 0.15f), shift: 3);
            for (var i = 0; i < 3; i++)
            {
                using var knob = Pen.Circle(-80 + (i * 8) + 2, -14, 2.5f);
                Pen.FillPath(c, knob, d.PropAccent);
            }

            c.Restore();
        }),
        _ => new PartArt(new SKRect(-4, -4, 4, 4), _ => { }),
    };

    /// <summary>Where the extra piece's pivot sits in the torso (y down from the waist).</summary>
    public SKPoint ExtraAnchor => d.Extra switch
    {
        ExtraKind.Pendulum => new SKPoint(0, -16),
        ExtraKind.Wings => new SKPoint(-8, -d.TorsoHeight + 26),
        _ => new SKPoint(0, -d.TorsoHeight + 8),
    };

    /// <summary>
    /// Only the pendulum goes in front, since its rod and weight lie over the torso and would be
    /// hidden behind it.
    /// </summary>
    public bool ExtraInFront => d.Extra == ExtraKind.Pendulum;

    /// <summary>
    /// A new kind needs an entry here, in ExtraAnchor and, if it belongs in front, in ExtraInFront;
    /// otherwise it falls back to an empty drawing near the top of the torso.
    /// </summary>
    public PartArt ExtraArt() => d.Extra switch
    {
        ExtraKind.Wings => new PartArt(new SKRect(-190, -170, 190, 140), c =>
        {
            // Both wings come from one set of points: s multiplies each x, so the eye spot at 118
            // lands at -118 and then 118. The +x wing is painted second, in a slightly lighter
            // tone, and overlaps the other at the root.
            foreach (var s in new[] { -1f, 1f })
            {
                var tone = s < 0 ? d.ExtraColor : Palette.Light(d.ExtraColor, 0.1f);
                using var upper = Pen.Blob(0, 0, s * 40, -90, s * 120, -150, s * 180, -110, s * 170, -40, s * 90, 10);
                Pen.Body(c, upper, tone, Palette.Shade(tone, 0.2f), 10);
                using var lower = Pen.Blob(0, 10, s * 90, 20, s * 140, 70, s * 110, 130, s * 50, 110, s * 10, 50);
                Pen.Body(c, lower, Palette.Shade(tone, 0.08f), Palette.Shade(tone, 0.25f), 8);
                using var spot = Pen.Circle(s * 118, -78, 22);
                Pen.Flat(c, spot, d.ExtraAccent, 4);
                using var pupil = Pen.Circle(s * 118, -78, 10);
                Pen.FillPath(c, pupil, Palette.Night);
                using var dot = Pen.Circle(s * 90, 70, 10);
                Pen.Flat(c, dot, Palette.Cream, 3);
                using var vein = Pen.Curve(0, 0, s * 60, -60, s * 150, -100);
                Pen.StrokePath(c, vein, Palette.Alpha(Palette.Ink, 0.3f), 3);
            }
        }),
        ExtraKind.Cape => new PartArt(new SKRect(-170, -30, 60, 250), c =>
        {
            // Length of the cape from its pivot. As ExtraAnchor sits 8 below the torso's top, the
            // lowest hem point falls at 0.55 of the leg length plus 8 below the waist. The bounds
            // reach down to 250, so L has to stay under that.
            var L = d.TorsoHeight + (d.LegLength * 0.55f);
            using var cape = Pen.Blob(-40, 0, 30, -4, 20, L * 0.4f, -20, L * 0.8f, -70, L, -130, L * 0.92f, -110, L * 0.6f, -70, L * 0.3f);
            Pen.Body(c, cape, d.ExtraColor, Palette.Shade(d.ExtraColor, 0.35f), 14);
            // Repeats the three hem points of the cape's outline; change both together or the trim
            // leaves the edge.
            using var trim = Pen.Curve(-20, L * 0.8f, -70, L, -130, L * 0.92f);
            Pen.StrokePath(c, trim, d.ExtraAccent, 6);
            using var clasp = Pen.Circle(0, 2, 11);
            Pen.Body(c, clasp, d.ExtraAccent, shift: 3, outline: 4);
        }),
        ExtraKind.WindScarf => new PartArt(new SKRect(-240, -60, 40, 160), c =>
        {
            using var ribbon = Pen.Svg("M0 0 C-50 -36 -90 36 -140 10 C-180 -10 -200 26 -226 18 L-218 46 C-190 54 -170 20 -132 40 C-84 66 -44 20 4 30 Z");
            Pen.Body(c, ribbon, d.ExtraColor, Palette.Shade(d.ExtraColor, 0.25f), 8);
            using var ribbon2 = Pen.Svg("M0 20 C-40 30 -74 96 -122 88 C-156 82 -172 112 -200 120 L-192 140 C-160 136 -146 106 -114 112 C-66 120 -34 60 6 44 Z");
            Pen.Body(c, ribbon2, Palette.Light(d.ExtraColor, 0.25f), Palette.Shade(d.ExtraColor, 0.15f), 6);
            Sparkles(c, new SKRect(-220, -30, -50, 130), d.ExtraAccent, 31, 6);
        }),
        ExtraKind.Pendulum => new PartArt(new SKRect(-30, -d.TorsoHeight, 30, 14), c =>
        {
            // The pivot is at the bottom and the rod rises from it, stopping 26 short of the
            // bounds' top. With a torso height of 120, top is -94 and the weight hangs between -60
            // and -38. The weight clears the hub only while the torso is taller than about 89 (82
            // plus the hub's radius of 7).
            var top = -d.TorsoHeight + 26;
            Pen.Line(c, 0, 0, 0, top, Palette.Ink, 8);
            Pen.Line(c, 0, 0, 0, top, Brass, 4);
            using var weight = Pen.Poly(-14, top + 34, 14, top + 34, 10, top + 56, -10, top + 56);
            Pen.Body(c, weight, Palette.Slate, shift: 3, outline: 4);
            // Painted last to cover the rod's end at the pivot.
            using var hub = Pen.Circle(0, 0, 7);
            Pen.Body(c, hub, Brass, shift: 2, outline: 3.5f);
        }),
        _ => new PartArt(new SKRect(-4, -4, 4, 4), _ => { }),
    };
}
