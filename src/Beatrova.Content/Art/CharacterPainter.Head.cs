/*
 * Draws the head, eyes and mouth as separate PartArt pieces, so eye and mouth variants can be
 * combined over one head. HeadArt works from the neck base and places the head at HeadCenter,
 * while EyesArt and MouthArt draw around their own origins. The design in d decides the style:
 * d.Head picks the skull and the eye spacing, and d.Eyes set to Screen sends both eyes and mouth
 * to glowing versions. Variants are plain strings matched in switches, and detail that must stay
 * within a shape is clipped before the outline is inked.
 */
using SkiaSharp;

namespace Beatrova.Content.Art;

internal sealed partial class CharacterPainter
{
    /// <summary>
    /// These names are matched as string literals in DrawEye and DrawScreenEye. Open has no case of
    /// its own and takes the fall-through path, so a name misspelled in one place draws an open eye
    /// instead of failing.
    /// </summary>
    public static readonly string[] EyeVariants = ["Open", "Happy", "Hurt", "Sad", "Closed"];

    /// <summary>
    /// Matched in MouthArt and DrawScreenMouth, whose fall-through cases differ: an unknown name
    /// gives an open mouth on a drawn face and the flat closed line on a screen.
    /// </summary>
    public static readonly string[] MouthVariants = ["Closed", "Smile", "Open", "Oh", "Wide", "Frown"];

    private static readonly SKColor MouthDark = Palette.Rgb(0x5A1E3A);
    private static readonly SKColor Tongue = Palette.Rgb(0xFF7A94);
    private static readonly SKColor ScreenGlow = Palette.Rgb(0x7CFFE9);

    /// <summary>
    /// Returns a new path placed around HeadCenter, not around the origin. The caller must dispose
    /// it, as HeadArt does with using.
    /// </summary>
    public SKPath HeadShape()
    {
        var C = HeadCenter;
        switch (d.Head)
        {
            case HeadKind.AlarmClock:
                return Pen.Circle(C.X, C.Y, R);
            case HeadKind.Monitor:
                return Pen.RoundRect(C.X - (R * 1.08f), C.Y - (R * 0.9f), R * 2.16f, R * 1.8f, R * 0.36f);
            default:
                // Ten points in head radii, going round from the left side over the crown. They
                // are slightly uneven, with the right side at 1.02 and the left at -1.0. Human and
                // any kind without a case share this outline.
                float[] n =
                [
                    -1.0f, 0.05f, -0.88f, -0.62f, -0.3f, -1.0f, 0.42f, -0.94f, 0.92f, -0.45f, 1.02f, 0.12f,
                    0.86f, 0.6f, 0.42f, 0.96f, -0.18f, 0.92f, -0.74f, 0.58f,
                ];
                var xy = new float[n.Length];
                for (var i = 0; i < n.Length; i += 2)
                {
                    // The centre is added after scaling, which N does not do. The first pair
                    // (-1.0, 0.05) lands at C.X - R, C.Y + 0.05 R.
                    xy[i] = C.X + (n[i] * R);
                    xy[i + 1] = C.Y + (n[i + 1] * R);
                }

                return Pen.Blob(xy);
        }
    }

    /// <summary>Neck and head, standing on the neck base at (0, 0).</summary>
    public PartArt HeadArt()
    {
        var C = HeadCenter;
        return new PartArt(new SKRect(C.X - (R * 1.5f), C.Y - (R * 1.4f), C.X + (R * 1.5f), 20), c =>
        {
            // Neck first, under the jaw.
            if (d.Head == HeadKind.Human)
            {
                // The height is chosen so the neck ends 8 units below the origin wherever the head
                // sits. With C.Y = -90 and R = 60 it starts at -60 and is 90 - 30 + 8 = 68 high,
                // so it ends at 8.
                using var neck = Pen.RoundRect(-R * 0.2f, C.Y + (R * 0.5f), R * 0.44f, -C.Y - (R * 0.5f) + 8, 8);
                Pen.Body(c, neck, Palette.Shade(d.Skin, 0.12f), shift: 3);
            }
            else
            {
                // The same arithmetic with 0.6 R: the rod also ends at y = 8, but starts lower
                // under the head.
                using var rod = Pen.RoundRect(-R * 0.14f, C.Y + (R * 0.6f), R * 0.28f, -C.Y - (R * 0.6f) + 8, 5);
                Pen.Body(c, rod, Palette.Rgb(0x9AA6B2), shift: 3);
            }

            // Painted after the neck so the jaw hides its upper end. The path lives until the
            // callback ends, because the clock's gloss uses it again.
            using var head = HeadShape();
            switch (d.Head)
            {
                case HeadKind.AlarmClock:
                    {
                        Pen.Body(c, head, d.TopAccent, shift: 8);
                        using var dial = Pen.Circle(C.X, C.Y, R * 0.8f);
                        Pen.Body(c, dial, Palette.Rgb(0xFFF6E4), shift: 6, outline: 4);
                        // Twelve ticks, 30 degrees apart, starting at the right. When i is 0, 3, 6
                        // or 9, the tick is thicker and starts at 0.6 R instead of 0.67 R; all of
                        // them end at 0.74 R, inside the 0.8 R dial.
                        for (var i = 0; i < 12; i++)
                        {
                            var a = i * MathF.PI / 6f;
                            var r0 = R * (i % 3 == 0 ? 0.6f : 0.67f);
                            Pen.Line(c, C.X + (MathF.Cos(a) * r0), C.Y + (MathF.Sin(a) * r0), C.X + (MathF.Cos(a) * R * 0.74f), C.Y + (MathF.Sin(a) * R * 0.74f), Palette.InkSoft, i % 3 == 0 ? 4 : 2.5f);
                        }

                        Pen.Gloss(c, head, new SKRect(C.X - (R * 0.8f), C.Y - (R * 0.95f), C.X - (R * 0.1f), C.Y - (R * 0.55f)), 0.35f);
                        break;
                    }

                case HeadKind.Monitor:
                    {
                        Pen.Body(c, head, Palette.Rgb(0xEEF3F5), shift: 8);
                        using var screen = Pen.RoundRect(C.X - (R * 0.88f), C.Y - (R * 0.7f), R * 1.76f, R * 1.4f, R * 0.26f);
                        Pen.Flat(c, screen, Palette.Rgb(0x0F3B44), 4);
                        // The scan lines run out to R and the glow to 0.9 R, past the screen's
                        // half-width of 0.88 R and half-height of 0.7 R, so both need the clip. It
                        // is lifted before the bolts, which lie outside the screen.
                        c.Save();
                        c.ClipPath(screen, SKClipOperation.Intersect, true);
                        // The spacing is 6 canvas units whatever the head size, so a larger screen
                        // gets more lines rather than wider gaps.
                        for (var y = C.Y - (R * 0.7f); y < C.Y + (R * 0.7f); y += 6)
                        {
                            Pen.Line(c, C.X - R, y, C.X + R, y, Palette.Alpha(ScreenGlow, 0.07f), 2);
                        }

                        Pen.Glow(c, C.X, C.Y, R * 0.9f, Palette.Teal, 0.35f);
                        c.Restore();
                        Pen.Gloss(c, screen, new SKRect(C.X - (R * 0.8f), C.Y - (R * 0.66f), C.X + (R * 0.1f), C.Y - (R * 0.4f)), 0.18f);
                        // The bolt centres lie exactly on the case's side edges at 1.08 R, so half
                        // of each sticks out.
                        foreach (var sx in new[] { -1.08f, 1.08f })
                        {
                            using var bolt = Pen.Circle(C.X + (sx * R), C.Y, R * 0.14f);
                            Pen.Body(c, bolt, d.TopAccent, shift: 2, outline: 3.5f);
                        }

                        break;
                    }

                default:
                    {
                        Pen.Body(c, head, d.Skin, shift: 9);

                        // The far ear shows on the back of a head that looks right.
                        using var ear = Pen.Oval(C.X - (R * 0.5f), C.Y + (R * 0.12f), R * 0.17f, R * 0.23f);
                        Pen.Body(c, ear, d.Skin, shift: 3, outline: 4);
                        using var earIn = Pen.Curve(C.X - (R * 0.47f), C.Y + (R * 0.02f), C.X - (R * 0.54f), C.Y + (R * 0.12f), C.X - (R * 0.47f), C.Y + (R * 0.22f));
                        Pen.StrokePath(c, earIn, Palette.Alpha(Palette.Ink, 0.5f), 2.5f);
                        // With the head turned right, the nose is a short stroke near the right
                        // edge of the face.
                        using var nose = Pen.Curve(C.X + (R * 0.86f), C.Y + (R * 0.12f), C.X + (R * 0.96f), C.Y + (R * 0.28f), C.X + (R * 0.84f), C.Y + (R * 0.32f));
                        Pen.StrokePath(c, nose, Palette.Alpha(Palette.Ink, 0.6f), 3);
                        var blush = Palette.Alpha(Palette.Rgb(0xFF6F91), 0.35f);
                        using (var b1 = Pen.Oval(C.X + (R * 0.1f), C.Y + (R * 0.36f), R * 0.16f, R * 0.08f))
                        {
                            Pen.FillPath(c, b1, blush);
                        }

                        // The cheek on the far side is narrower, 0.1 R against 0.16 R, in keeping
                        // with the turned head.
                        using (var b2 = Pen.Oval(C.X + (R * 0.78f), C.Y + (R * 0.36f), R * 0.1f, R * 0.07f))
                        {
                            Pen.FillPath(c, b2, blush);
                        }

                        if (d.Freckles)
                        {
                            for (var i = 0; i < 6; i++)
                            {
                                // i % 3 picks the column, i / 3 is integer division that moves the
                                // last three to the far cheek, and i % 2 staggers the rows. For i
                                // = 4 the offset is 0.02 + 0.12 + 0.62 = 0.76 R across and 0.28 R
                                // down.
                                using var f = Pen.Circle(C.X + (R * (0.02f + (i % 3 * 0.12f))) + (i / 3 * R * 0.62f), C.Y + (R * (0.28f + (i % 2 * 0.08f))), 2.2f);
                                Pen.FillPath(c, f, Palette.Rgb(0xB86A3C));
                            }
                        }

                        if (d.BeautyMark)
                        {
                            using var mark = Pen.Circle(C.X + (R * 0.7f), C.Y + (R * 0.62f), 2.6f);
                            Pen.FillPath(c, mark, Palette.Ink);
                        }

                        // Comes after blush, freckles and beauty mark, so the metal covers
                        // whatever of them lies beneath it.
                        if (d.BrassJaw)
                        {
                            using var jaw = Pen.Blob(C.X - (R * 0.36f), C.Y + (R * 0.34f), C.X + (R * 0.96f), C.Y + (R * 0.3f), C.X + (R * 0.98f), C.Y + (R * 0.72f), C.X + (R * 0.55f), C.Y + (R * 1.04f), C.X - (R * 0.2f), C.Y + (R * 1.0f), C.X - (R * 0.48f), C.Y + (R * 0.7f));
                            Pen.Body(c, jaw, Palette.Rgb(0xD9A441), shift: 6);
                            Pen.Gloss(c, jaw, new SKRect(C.X - (R * 0.2f), C.Y + (R * 0.36f), C.X + (R * 0.5f), C.Y + (R * 0.5f)), 0.5f);
                            for (var i = 0; i < 4; i++)
                            {
                                // Rivets sit at -0.22, 0.14, 0.5 and 0.86 R across. The first and
                                // last are raised by 0.1 R to follow the curve of the jaw.
                                using var rivet = Pen.Circle(C.X - (R * 0.22f) + (i * R * 0.36f), C.Y + (R * 0.86f) - (i == 0 || i == 3 ? R * 0.1f : 0), 3.5f);
                                Pen.Flat(c, rivet, Palette.Rgb(0xFFE08A), 2);
                            }
                        }

                        break;
                    }
            }
        });
    }

    /// <summary>Both eyes (and brows, and glasses) around the face point; one drawing per variant.</summary>
    public PartArt EyesArt(string variant)
    {
        var s = EyeScale;
        return new PartArt(new SKRect(-R * 1.1f, -R * 0.95f, R * 1.0f, R * 0.6f), c =>
        {
            // The spots are offsets from the face point and do not include the eye scale, which is
            // applied where they are used.
            var spots = EyeSpots();
            for (var i = 0; i < 2; i++)
            {
                var (x, w, far) = spots[i];
                DrawEye(c, variant, x, 0, w * s, R * 0.36f * s, far);
            }

            // Painted after both eyes so the rims and the faint white tint lie over them. The lens
            // margins of 13 and 11 are canvas units and do not grow with the eye.
            if (d.Glasses)
            {
                foreach (var (x, w, _) in spots)
                {
                    using var lens = Pen.Oval(x, 0, (w * s) + 13, (R * 0.26f * s) + 11);
                    Pen.FillPath(c, lens, Palette.Alpha(Palette.White, 0.18f));
                    Pen.StrokePath(c, lens, Palette.Ink, 7);
                    Pen.StrokePath(c, lens, d.PropAccent, 3.5f);
                }

                // The bridge joins the facing rims, overlapping each by one unit because it uses
                // 12 where the lens adds 13. It relies on spots[0] being the left eye.
                Pen.Line(c, spots[0].X + (spots[0].W * s) + 12, -2, spots[1].X - (spots[1].W * s) - 12, -2, Palette.Ink, 4);
            }
        });
    }

    /// <summary>
    /// Chosen by the exact, case-sensitive key; any other character gets 1. The factor applies to
    /// eye width and height and to the glasses, but not to the spacing between the eyes.
    /// </summary>
    private float EyeScale => d.Key switch
    {
        "Moth" => 1.22f,
        "Ohm" => 1.1f,
        "Brassjaw" => 0.78f,
        _ => 1f,
    };

    /// <summary>
    /// Gives the horizontal centre, half-width and far flag of two eyes, left one first. Just the
    /// default layout marks an eye as far: it is narrower, 0.2 R against 0.235 R, and the flag
    /// mirrors details such as lashes in DrawEye.
    /// </summary>
    private (float X, float W, bool Far)[] EyeSpots() => d.Head switch
    {
        HeadKind.Monitor => [(-R * 0.42f, R * 0.2f, false), (R * 0.42f, R * 0.2f, false)],
        HeadKind.AlarmClock => [(-R * 0.4f, R * 0.16f, false), (R * 0.22f, R * 0.16f, false)],
        _ => [(-R * 0.36f, R * 0.235f, false), (R * 0.3f, R * 0.2f, true)],
    };

    /// <summary>
    /// w and h are half-extents, so the eye spans x - w to x + w. Happy, Hurt and Closed draw a
    /// simple line and return; the remaining variants go on to the full eyeball below.
    /// </summary>
    private void DrawEye(SKCanvas c, string variant, float x, float y, float w, float h, bool far)
    {
        // Screen eyes leave here, before any brow, lash or lid is considered.
        if (d.Eyes == EyeKind.Screen)
        {
            DrawScreenEye(c, variant, x, y, w, h);
            return;
        }

        var brow = d.Head == HeadKind.AlarmClock ? Palette.Rgb(0x6B4A2E) : Palette.Shade(d.HairColor, 0.2f);
        var browW = d.Key == "Brassjaw" ? 8f : 5.5f;
        switch (variant)
        {
            case "Happy":
                {
                    // y grows downward, so a middle point above the ends makes an upward arch.
                    // Closed below does the reverse and sags.
                    using var arc = Pen.Curve(x - w, y + (h * 0.2f), x, y - (h * 0.45f), x + w, y + (h * 0.2f));
                    Pen.StrokePath(c, arc, Palette.Ink, 5.5f);
                    Brow(c, x, y - (h * 1.05f), w, 0f, brow, browW, far);
                    return;
                }

            case "Hurt":
                {
                    // Mirrors the chevron, so in the default layout the two tips point toward each
                    // other.
                    var dir = far ? -1f : 1f;
                    using var chevron = Pen.Curve(x - (w * dir), y - (h * 0.45f), x + (w * 0.6f * dir), y, x - (w * dir), y + (h * 0.45f));
                    Pen.StrokePath(c, chevron, Palette.Ink, 5.5f);
                    Brow(c, x, y - (h * 0.95f), w, far ? 0.35f : -0.35f, brow, browW, far);
                    return;
                }

            case "Closed":
                {
                    using var arc = Pen.Curve(x - w, y, x, y + (h * 0.3f), x + w, y);
                    Pen.StrokePath(c, arc, Palette.Ink, 5);
                    if (d.Lashes)
                    {
                        // The outer corner is on the left of the near eye and on the right of the
                        // far one.
                        Pen.Line(c, x + (w * (far ? 1f : -1f)), y, x + (w * (far ? 1.35f : -1.35f)), y - 6, Palette.Ink, 3.5f);
                    }

                    Brow(c, x, y - (h * 0.95f), w, 0f, brow, browW, far);
                    return;
                }
        }

        // Open and Sad share the eye; Sad lowers the lid and tilts the brow up in the middle.
        using var white = Pen.Oval(x, y, w, h * (d.Eyes == EyeKind.Almond ? 0.82f : 1f));
        Pen.FillPath(c, white, Palette.White);
        c.Save();
        // The iris is shifted down by 0.06 h and is 0.82 h tall from its centre, so it reaches
        // 0.88 h. That is more than the 0.82 h of an Almond eye, and the clip trims the excess.
        c.ClipPath(white, SKClipOperation.Intersect, true);
        var irisColor = d.Eyes == EyeKind.Dial ? Palette.Ink : d.EyeColor;
        using (var iris = Pen.Oval(x + (w * 0.16f), y + (h * 0.06f), w * 0.8f, h * 0.82f))
        {
            Pen.GradientPath(c, iris, Palette.Shade(irisColor, 0.35f), Palette.Light(irisColor, 0.25f));
        }

        using (var pupil = Pen.Oval(x + (w * 0.2f), y + (h * 0.06f), w * 0.38f, h * 0.42f))
        {
            Pen.FillPath(c, pupil, Palette.Ink);
        }

        using (var shine = Pen.Circle(x - (w * 0.12f), y - (h * 0.3f), w * 0.26f))
        {
            Pen.FillPath(c, shine, Palette.White);
        }

        using (var shine2 = Pen.Circle(x + (w * 0.38f), y + (h * 0.34f), w * 0.12f))
        {
            Pen.FillPath(c, shine2, Palette.Alpha(Palette.White, 0.85f));
        }

        // Sad takes precedence, so a Sleepy eye drops further, from 0.38 to 0.5, when sad. Zero
        // means no lid is drawn.
        var lidDrop = variant == "Sad" ? 0.5f : d.Eyes == EyeKind.Sleepy ? 0.38f : 0f;
        if (lidDrop > 0)
        {
            // Heads other than Human use the cream of the clock dial, so the lid blends into the
            // surface around the eye.
            var lidColor = d.Head == HeadKind.Human ? d.Skin : Palette.Rgb(0xFFF6E4);
            // The lid starts 0.2 h above the eye, and its lower edge falls at y - h + 2h *
            // lidDrop. Sad puts that edge at the eye's centre, and Sleepy at 0.24 h above it.
            using var lid = Pen.RoundRect(x - (w * 1.2f), y - (h * 1.2f), w * 2.4f, h * (0.2f + (lidDrop * 2f)), 2);
            Pen.FillPath(c, lid, lidColor);
            // Inks the lid's edge. For Sad the right end shifts by 5 units, up on the near eye and
            // down on the far one, so the end toward the nose is higher on both.
            Pen.Line(c, x - (w * 1.1f), y - h + (h * lidDrop * 2f) - 1, x + (w * 1.1f), y - h + (h * lidDrop * 2f) - (variant == "Sad" ? (far ? -5 : 5) : 0), Palette.Ink, 4);
        }

        // The clip has to go before the outline, or the outer half of the stroke and the lashes
        // would be cut away.
        c.Restore();
        Pen.StrokePath(c, white, Palette.Ink, 3.5f);

        // A heavier upper lash line; the outer corner flicks out when the design has lashes.
        using (var lash = Pen.Curve(x - (w * 1.02f), y - (h * 0.1f), x - (w * 0.4f), y - (h * 0.92f), x + (w * 0.5f), y - (h * 0.9f), x + (w * 1.04f), y - (h * 0.2f)))
        {
            Pen.StrokePath(c, lash, Palette.Ink, 5f);
        }

        if (d.Lashes)
        {
            var sx = far ? 1f : -1f;
            Pen.Line(c, x + (w * sx), y - (h * 0.3f), x + (w * 1.45f * sx), y - (h * 0.7f), Palette.Ink, 3.5f);
            Pen.Line(c, x + (w * 0.82f * sx), y - (h * 0.6f), x + (w * 1.15f * sx), y - (h * 1.05f), Palette.Ink, 3f);
        }

        if (d.Key == "Static")
        {
            // Eyeliner wings.
            Pen.Line(c, x + (w * (far ? 1f : -1f)), y, x + (w * (far ? 1.6f : -1.6f)), y - (h * 0.35f), Palette.Ink, 4f);
        }

        Brow(c, x, y - (h * 1.08f), w, variant == "Sad" ? (far ? -0.35f : 0.35f) : 0.05f, brow, browW, far);
    }

    /// <summary>
    /// Draws a three-point arch. The ends move in opposite directions by tilt times w, and the
    /// middle sits a quarter of w above y, so a tilt of 0 gives a level, symmetric brow. Monitor
    /// heads get none.
    /// </summary>
    private void Brow(SKCanvas c, float x, float y, float w, float tilt, SKColor color, float width, bool far)
    {
        if (d.Head == HeadKind.Monitor)
        {
            return;
        }

        var inner = far ? -1f : 1f;
        using var b = Pen.Curve(x - (w * 0.9f), y + (tilt * w * inner), x, y - (w * 0.25f), x + (w * 0.9f), y - (tilt * w * inner));
        Pen.StrokePath(c, b, color, width);
    }

    private static void DrawScreenEye(SKCanvas c, string variant, float x, float y, float w, float h)
    {
        // The halo goes down first, so the bright shape stays crisp on top of it.
        Pen.Glow(c, x, y, h * 1.1f, Palette.Teal, 0.4f);
        switch (variant)
        {
            case "Happy":
                {
                    using var arc = Pen.Curve(x - w, y + (h * 0.25f), x, y - (h * 0.4f), x + w, y + (h * 0.25f));
                    Pen.StrokePath(c, arc, ScreenGlow, 7);
                    break;
                }

            case "Hurt":
                Pen.Line(c, x - w, y - (h * 0.4f), x + w, y + (h * 0.4f), ScreenGlow, 6);
                Pen.Line(c, x + w, y - (h * 0.4f), x - w, y + (h * 0.4f), ScreenGlow, 6);
                break;

            case "Closed":
                Pen.Line(c, x - w, y, x + w, y, ScreenGlow, 6);
                break;

            case "Sad":
                {
                    using var eye = Pen.RoundRect(x - (w * 0.7f), y - (h * 0.2f), w * 1.4f, h * 0.7f, w * 0.5f);
                    Pen.FillPath(c, eye, ScreenGlow);
                    Pen.Line(c, x - w, y - (h * 0.6f), x + w, y - (h * 0.85f), ScreenGlow, 4);
                    break;
                }

            // Handles Open and unknown names: a rounded block 1.4 w by 1.6 h, with a white glint
            // in its upper left.
            default:
                {
                    using var eye = Pen.RoundRect(x - (w * 0.7f), y - (h * 0.8f), w * 1.4f, h * 1.6f, w * 0.6f);
                    Pen.FillPath(c, eye, ScreenGlow);
                    using var shine = Pen.RoundRect(x - (w * 0.4f), y - (h * 0.6f), w * 0.4f, h * 0.5f, 3);
                    Pen.FillPath(c, shine, Palette.White);
                    break;
                }
        }
    }

    /// <summary>The mouth around the mouth point, one drawing per shape.</summary>
    public PartArt MouthArt(string variant)
    {
        return new PartArt(new SKRect(-R * 0.8f, -R * 0.45f, R * 0.8f, R * 0.8f), c =>
        {
            // Uses the same d.Eyes test as DrawEye rather than the head kind, so eyes and mouth
            // switch to the screen style together.
            if (d.Eyes == EyeKind.Screen)
            {
                DrawScreenMouth(c, variant);
                return;
            }

            // Half the basic mouth width, from which the shapes below are scaled. A brass jaw gets
            // a wider mouth, 0.36 R instead of 0.26 R.
            var w = R * (d.BrassJaw ? 0.36f : 0.26f);
            switch (variant)
            {
                case "Closed":
                    {
                        using var line = Pen.Curve(-w * 0.8f, 0, 0, w * 0.12f, w * 0.8f, -w * 0.1f);
                        Pen.StrokePath(c, line, Palette.Ink, 4.5f);
                        break;
                    }

                case "Smile":
                    {
                        using var line = Pen.Curve(-w, -w * 0.2f, -w * 0.3f, w * 0.35f, w * 0.5f, w * 0.3f, w * 1.05f, -w * 0.3f);
                        Pen.StrokePath(c, line, Palette.Ink, 4.5f);
                        break;
                    }

                case "Frown":
                    {
                        using var line = Pen.Curve(-w * 0.9f, w * 0.3f, 0, -w * 0.22f, w * 0.9f, w * 0.26f);
                        Pen.StrokePath(c, line, Palette.Ink, 4.5f);
                        break;
                    }

                case "Oh":
                    {
                        using var o = Pen.Oval(0, w * 0.2f, w * 0.46f, w * 0.62f);
                        DrawOpenMouth(c, o, false);
                        break;
                    }

                case "Wide":
                    {
                        // The mouth drops to about 1.3 w below a gently curved upper lip, and its
                        // corners reach 1.35 w to either side, against 0.95 w for the default
                        // shape.
                        using var m = Pen.Svg(FormattableString.Invariant($"M{-w * 1.35f} {-w * 0.3f} Q0 {-w * 0.05f} {w * 1.35f} {-w * 0.4f} Q{w * 1.05f} {w * 1.4f} 0 {w * 1.3f} Q{-w * 1.1f} {w * 1.25f} {-w * 1.35f} {-w * 0.3f} Z"));
                        DrawOpenMouth(c, m, true);
                        break;
                    }

                default:
                    {
                        using var m = Pen.Svg(FormattableString.Invariant($"M{-w * 0.95f} {-w * 0.25f} Q0 {-w * 0.05f} {w * 0.95f} {-w * 0.3f} Q{w * 0.8f} {w * 1.2f} 0 {w * 1.1f} Q{-w * 0.85f} {w * 1.05f} {-w * 0.95f} {-w * 0.25f} Z"));
                        DrawOpenMouth(c, m, true);
                        break;
                    }
            }
        });
    }

    /// <summary>
    /// Fills the cavity, adds tongue and optional teeth under a clip, then inks the lip line last
    /// so it covers their cut edges. The caller keeps ownership of the shape and disposes it.
    /// </summary>
    private void DrawOpenMouth(SKCanvas c, SKPath shape, bool teeth)
    {
        Pen.FillPath(c, shape, MouthDark);
        c.Save();
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        var b = shape.Bounds;
        // Centred on the bottom of the bounds, so about the upper half shows as a mound. Bounds
        // also takes in curve control points: for Wide it ends at 1.4 w, while the curve itself
        // stops near 1.3 w.
        using (var tongue = Pen.Oval(b.MidX + (b.Width * 0.08f), b.Bottom, b.Width * 0.36f, b.Height * 0.42f))
        {
            Pen.FillPath(c, tongue, Tongue);
        }

        if (teeth)
        {
            // The teeth are a plain strip over the top 24 percent of the bounds, and the clip
            // gives it the curve of the upper lip.
            using var t = Pen.Rect(new SKRect(b.Left, b.Top - 2, b.Right, b.Top + (b.Height * 0.24f)));
            Pen.FillPath(c, t, Palette.White);
        }

        c.Restore();
        Pen.StrokePath(c, shape, Palette.Ink, 4.5f);
    }

    private void DrawScreenMouth(SKCanvas c, string variant)
    {
        var w = R * 0.3f;
        Pen.Glow(c, 0, w * 0.2f, w * 1.4f, Palette.Teal, 0.3f);
        switch (variant)
        {
            case "Open":
            case "Wide":
                {
                    // Open and Wide share one outline. k scales the width and the depth but not
                    // the straight top edge at -0.2 w, so Wide goes down to 1.1 * 1.3 = 1.43 w
                    // instead of 1.1 w.
                    var k = variant == "Wide" ? 1.3f : 1f;
                    using var m = Pen.Svg(FormattableString.Invariant($"M{-w * k} {-w * 0.2f} L{w * k} {-w * 0.2f} Q{w * k} {w * 1.1f * k} 0 {w * 1.1f * k} Q{-w * k} {w * 1.1f * k} {-w * k} {-w * 0.2f} Z"));
                    Pen.FillPath(c, m, ScreenGlow);
                    break;
                }

            case "Oh":
                {
                    using var o = Pen.Oval(0, w * 0.3f, w * 0.45f, w * 0.55f);
                    Pen.StrokePath(c, o, ScreenGlow, 6);
                    break;
                }

            case "Frown":
                {
                    using var f = Pen.Curve(-w, w * 0.4f, 0, -w * 0.2f, w, w * 0.4f);
                    Pen.StrokePath(c, f, ScreenGlow, 6);
                    break;
                }

            case "Smile":
                {
                    using var s = Pen.Curve(-w, -w * 0.1f, 0, w * 0.6f, w, -w * 0.1f);
                    Pen.StrokePath(c, s, ScreenGlow, 6);
                    break;
                }

            // Closed lands here, as does any unknown name: a short level line.
            default:
                Pen.Line(c, -w * 0.7f, w * 0.1f, w * 0.7f, w * 0.1f, ScreenGlow, 6);
                break;
        }
    }
}
