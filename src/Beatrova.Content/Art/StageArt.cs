/*
 * Pairs each stage key with a method that paints one complete scene, and wraps those methods and
 * the menu and loading pictures as full-size recipes. Recipes only builds the recipes; a scene is
 * painted when its recipe's Draw is called, and Picture then moves the origin from the centre to
 * the top-left corner the scenes work in. Scenes paint over what is already there, so the order of
 * statements is the depth order. StageFloor covers the canvas from y = 500 down, so whatever
 * stands on the floor is drawn after it. The fixed seeds give each scatter its arrangement.
 */
using SkiaSharp;
using static Beatrova.Content.Art.Scenery;

namespace Beatrova.Content.Art;

/// <summary>
/// The stage behind each opponent (one per opponent record), and the menu and loading
/// backdrops. Each is a full 1280x720 picture of its own, drawn back to front in layers.
/// </summary>
internal static class StageArt
{
    public static IEnumerable<SpriteRecipe> Recipes()
    {
        // Runs lazily, one recipe per step of the caller's loop. The order is that of Stages, then
        // the menu, then the loading picture.
        foreach (var (key, draw) in Stages())
        {
            yield return Picture(ArtNames.Stage(key), draw);
        }

        yield return Picture(ArtNames.MenuBackground, Menu);
        yield return Picture(ArtNames.LoadingBackground, Loading);
    }

    public static IEnumerable<(string Key, Action<SKCanvas> Draw)> Stages()
    {
        yield return ("Tock", RehearsalLoft);
        yield return ("Vela", Rooftop);
        yield return ("Brassjaw", Harbor);
        yield return ("Mirelle", Lounge);
        yield return ("Ohm", CircuitGarden);
        yield return ("Juniper", HarvestField);
        yield return ("Gallo", Barn);
        yield return ("Static", NeonStreet);
        yield return ("Quill", Boulevard);
        yield return ("Moth", LanternLane);
        yield return ("Zephyrine", Daybreak);
    }

    /// <summary>
    /// An unknown key makes First throw InvalidOperationException. The returned method draws from
    /// the top-left corner and without a clip, because the shift and clip that Picture adds are not
    /// part of it.
    /// </summary>
    public static Action<SKCanvas> StageOf(string key) => Stages().First(s => s.Key == key).Draw;

    /// <summary>
    /// The recipe's pivot is the centre, so its bounds run from (-640, -360) to (640, 360). A null
    /// atlas gives the picture its own texture, and Trim is off so that it keeps its full size.
    /// </summary>
    private static SpriteRecipe Picture(string name, Action<SKCanvas> draw) =>
        new(name, new SKRect(-W / 2, -H / 2, W / 2, H / 2), c =>
        {
            c.Save();
            // Scene point (0, 0) lands on the top-left corner of the bounds and (640, 360) on the
            // pivot.
            c.Translate(-W / 2, -H / 2);
            // Scenes draw past the edges on purpose, such as light strings from x = -20 and hills
            // down to H + 10; the clip cuts that off.
            c.ClipRect(new SKRect(0, 0, W, H));
            draw(c);
            c.Restore();
        }, atlas: null)
        { Trim = false };

    private static void RehearsalLoft(SKCanvas c)
    {
        Sky(c, [Palette.Rgb(0x2E3756), Palette.Rgb(0x1D2238)], [0f, 1f]);
        for (var x = 0; x < W; x += 80)
        {
            Pen.Line(c, x, 0, x, FloorTop, Palette.Alpha(Palette.Ink, 0.25f), 3);
        }

        // The lower wall panel starts at 390 and is painted before the window, whose rim reaches
        // below 405 and so overlaps it.
        Pen.VerticalGradient(c, new SKRect(0, FloorTop - 110, W, FloorTop), Palette.Rgb(0x3A2E3E), Palette.Rgb(0x2A2030));
        Pen.Line(c, 0, FloorTop - 110, W, FloorTop - 110, Palette.Rgb(0x8B6A4A), 6);

        // The great clock window.
        var cx = 640f;
        var cy = 230f;
        Pen.Glow(c, cx, cy, 330, Palette.Rgb(0x9FB8FF), 0.35f);
        using (var glass = Pen.Circle(cx, cy, 175))
        {
            Pen.GradientPath(c, glass, Palette.Rgb(0xBFD0FF), Palette.Rgb(0x5E74B8));
            c.Save();
            // The stars are scattered over the square around the window, so the clip is what keeps
            // those in its corners off the wall. It is lifted before the frame is stroked, or the
            // outer half of the frame would be lost.
            c.ClipPath(glass, SKClipOperation.Intersect, true);
            Stars(c, 5, 40, new SKRect(cx - 175, cy - 175, cx + 175, cy + 175), Palette.White);
            Moon(c, cx + 70, cy - 60, 38, Palette.Rgb(0xFFF3D0));
            c.Restore();
            // Both strokes follow the same circle: 22 wide in brown, then 5 in ink, which leaves a
            // dark line along the middle of the frame.
            Pen.StrokePath(c, glass, Palette.Rgb(0x6B4A2E), 22);
            Pen.StrokePath(c, glass, Palette.Ink, 5);
        }

        for (var i = 0; i < 12; i++)
        {
            var a = i * MathF.PI / 6f;
            // Twelve bars stand 30 degrees apart, from radius 20 to 170. Those with i divisible by
            // 3 point right, down, left and up and are twice as thick.
            Pen.Line(c, cx + (MathF.Cos(a) * 20), cy + (MathF.Sin(a) * 20), cx + (MathF.Cos(a) * 170), cy + (MathF.Sin(a) * 170), Palette.Rgb(0x4A3424), i % 3 == 0 ? 8 : 4);
        }

        Pen.Line(c, cx, cy, cx - 60, cy - 100, Palette.Ink, 12);
        Pen.Line(c, cx, cy, cx + 110, cy + 24, Palette.Ink, 9);
        // Drawn after the hands so that the hub hides the point where they meet.
        using (var hub = Pen.Circle(cx, cy, 16))
        {
            Pen.Flat(c, hub, Palette.Rgb(0xD9A441), 4);
        }

        // Shelves of metronomes on both sides.
        foreach (var sx in new[] { 150f, 1130f })
        {
            using var shelf = Pen.RoundRect(sx - 110, 300, 220, 14, 4);
            Pen.Flat(c, shelf, Palette.Rgb(0x6B4A2E), 4);
            for (var k = -1; k <= 1; k++)
            {
                // Three metronomes stand 66 apart with bases 44 wide, leaving gaps of 22. The
                // arm's lean of k * 10 tilts the outer two away from each other and keeps the
                // middle one upright.
                var mx = sx + (k * 66);
                using var met = Pen.Poly(mx - 22, 300, mx - 8, 240, mx + 8, 240, mx + 22, 300);
                Pen.Body(c, met, Palette.Rgb(0x8B5A3C), shift: 4, outline: 4);
                Pen.Line(c, mx, 294, mx + (k * 10), 250, Palette.Rgb(0xD9A441), 3);
            }

            // Invariant formatting matters here: a culture with decimal commas could otherwise
            // break the path text once a coordinate has a fraction.
            using var stand = Pen.Svg(FormattableString.Invariant($"M{sx - 40} 380 L{sx + 40} 380 L{sx + 34} 420 L{sx - 34} 420 Z M{sx} 420 L{sx} 500 M{sx - 26} 500 L{sx + 26} 500"));
            Pen.StrokePath(c, stand, Palette.Ink, 6);
        }

        foreach (var lx in new[] { 330f, 950f })
        {
            Pen.Line(c, lx, 0, lx, 60, Palette.Ink, 4);
            using var lamp = Pen.Poly(lx - 28, 86, lx - 14, 56, lx + 14, 56, lx + 28, 86);
            Pen.Flat(c, lamp, Palette.Rgb(0x56617A), 4);
            // The beam leans 30 percent of the way to the middle of the stage: from 330 it aims at
            // 423, and from 950 at 857.
            Spotlight(c, lx, 86, lx + ((640 - lx) * 0.3f), 600, 130, Palette.Rgb(0xFFF3D0), 0.22f);
        }

        StageFloor(c, Palette.Rgb(0x7A5A44), Palette.Rgb(0x3E2C28), Palette.Ink, Palette.Rgb(0xFFE2A8));
        Vignette(c);
    }

    private static void Rooftop(SKCanvas c)
    {
        Sky(c, [Palette.Rgb(0x4B2E8F), Palette.Rgb(0xC2418A), Palette.Rgb(0xFF7A5A), Palette.Rgb(0xFFC46B)], [0f, 0.38f, 0.62f, 0.8f], FloorTop);
        Stars(c, 11, 30, new SKRect(0, 0, W, 160), Palette.White);
        // The disc reaches from 300 down to 540, and the skylines and floor drawn later hide its
        // lower part, so it appears to be setting.
        Sun(c, 640, 420, 120, Palette.Rgb(0xFFE68A), Palette.Rgb(0xFF6F5A), stripes: true);
        Cloud(c, 260, 170, 52, Palette.Alpha(Palette.Rgb(0xFFB0A0), 0.9f), Palette.Alpha(Palette.Rgb(0xC2418A), 0.9f));
        Cloud(c, 1040, 120, 40, Palette.Alpha(Palette.Rgb(0xFFB0A0), 0.9f), Palette.Alpha(Palette.Rgb(0xC2418A), 0.9f));
        Kite(c, 200, 230, 30, -14, Palette.Gold, Palette.Coral);
        Kite(c, 1010, 250, 26, 12, Palette.Azure, Palette.Lime);
        Kite(c, 860, 110, 18, 6, Palette.Magenta, Palette.Gold);
        // The far row is lighter in colour and has fewer lit windows than the near row after it.
        // Different seeds keep the two outlines from matching.
        Skyline(c, 3, 470, 70, 180, Palette.Rgb(0x8A3E86), Palette.Alpha(Palette.Rgb(0xFFD38A), 0.8f), 0.18f, 40, 90);
        Skyline(c, 4, 500, 40, 130, Palette.Rgb(0x4A2363), Palette.Rgb(0xFFC46B), 0.3f, 70, 140);

        // Water tanks on stilts at both ends of the roof.
        foreach (var tx in new[] { 110f, 1150f })
        {
            // The legs end at 330, inside the tank that spans 230 to 340 and is drawn after them,
            // so their tops are hidden.
            Pen.Line(c, tx - 40, 470, tx - 46, 330, Palette.Ink, 7);
            Pen.Line(c, tx + 40, 470, tx + 46, 330, Palette.Ink, 7);
            Pen.Line(c, tx - 44, 400, tx + 44, 360, Palette.Ink, 4);
            using var tank = Pen.RoundRect(tx - 60, 230, 120, 110, 14);
            Pen.Flat(c, tank, Palette.Rgb(0x2E1A45), 5);
            using var roof = Pen.Poly(tx - 66, 236, tx, 190, tx + 66, 236);
            Pen.Flat(c, roof, Palette.Rgb(0x2E1A45), 5);
            for (var k = 0; k < 3; k++)
            {
                // The bands lie at 262, 290 and 318, within the tank's height.
                Pen.Line(c, tx - 60, 262 + (k * 28), tx + 60, 262 + (k * 28), Palette.Rgb(0x5B2E66), 3);
            }
        }

        Pen.Line(c, 900, 500, 900, 300, Palette.Ink, 5);
        Pen.Line(c, 880, 330, 920, 330, Palette.Ink, 4);
        Pen.Line(c, 870, 360, 930, 360, Palette.Ink, 4);

        // Railing along the roof edge.
        Pen.Line(c, 0, 470, W, 470, Palette.Ink, 6);
        // Posts run from the rail at 470 down to FloorTop, where the floor painted later meets
        // their feet.
        for (var x = 20; x < W; x += 46)
        {
            Pen.Line(c, x, 470, x, FloorTop, Palette.Ink, 4);
        }

        // Both strings share the point (640, 330) and their outer ends lie outside the picture, so
        // they read as one line across it. StringLights leaves the ends bare, so no bulb is
        // doubled at the join.
        StringLights(c, -20, 300, 640, 330, 40, [Palette.Gold, Palette.Coral, Palette.Azure, Palette.Lime], 14);
        StringLights(c, 640, 330, 1300, 290, 40, [Palette.Gold, Palette.Coral, Palette.Azure, Palette.Lime], 14);
        StageFloor(c, Palette.Rgb(0x6B4A6E), Palette.Rgb(0x2E2040), Palette.Rgb(0x241830), Palette.Rgb(0xFFB36B));
        Vignette(c, 0.45f);
    }

    private static void Harbor(SKCanvas c)
    {
        // The sky stops at 420, which is also where the water below begins. Move both together, or
        // a strip is left unpainted or covered.
        Sky(c, [Palette.Rgb(0x0E2436), Palette.Rgb(0x1E4A5E), Palette.Rgb(0x4E6E66), Palette.Rgb(0xC9A227)], [0f, 0.45f, 0.7f, 0.95f], 420);
        Stars(c, 21, 36, new SKRect(0, 0, W, 200), Palette.White);
        Moon(c, 980, 120, 44, Palette.Rgb(0xFFF0C8));

        // Cranes and ships on the far quay.
        using (var crane = Pen.Stroke(Palette.Rgb(0x1A2A36), 9))
        {
            c.DrawLine(150, 420, 170, 160, crane);
            c.DrawLine(90, 180, 420, 180, crane);
            c.DrawLine(170, 160, 330, 180, crane);
            c.DrawLine(330, 180, 330, 260, crane);
            c.DrawLine(300, 420, 310, 230, crane);
            c.DrawLine(260, 240, 520, 240, crane);
        }

        using (var ship = Pen.Poly(420, 400, 700, 400, 680, 430, 440, 430))
        {
            Pen.FillPath(c, ship, Palette.Rgb(0x1A2A36));
        }

        using (var deck = Pen.Fill(Palette.Rgb(0x1A2A36)))
        {
            c.DrawRect(480, 360, 120, 40, deck);
            c.DrawRect(520, 320, 30, 40, deck);
        }

        for (var i = 0; i < 5; i++)
        {
            // Portholes at x = 495 to 583 sit inside the deck block, which spans 480 to 600.
            using var win = Pen.Circle(495 + (i * 22), 380, 4);
            Pen.FillPath(c, win, Palette.Rgb(0xFFD38A));
        }

        // The lighthouse and its beam.
        var lx = 1120f;
        // Drawn before the tower and the lamp glow, so they cover the narrow start of the beam.
        Spotlight(c, lx, 210, 700, 120, 80, Palette.Rgb(0xFFF0A8), 0.35f);
        using (var tower = Pen.Poly(lx - 40, 420, lx - 24, 220, lx + 24, 220, lx + 40, 420))
        {
            Pen.Body(c, tower, Palette.Rgb(0xE8E0D0), shift: 8, outline: 5);
            c.Save();
            c.ClipPath(tower, SKClipOperation.Intersect, true);
            // Three stripes start at 250, 310 and 370. They are wider than the tower, and the clip
            // trims them to its tapering sides.
            for (var y = 250; y < 420; y += 60)
            {
                c.DrawRect(lx - 60, y, 120, 26, Pen.Fill(Palette.Rgb(0xC8283C)));
            }

            c.Restore();
            // The stripes have painted over the inner half of the outline, so it is inked again
            // once the clip is gone.
            Pen.Ink(c, tower);
        }

        Pen.Glow(c, lx, 200, 70, Palette.Rgb(0xFFF0A8), 0.8f);
        using (var cap = Pen.Poly(lx - 30, 196, lx, 160, lx + 30, 196))
        {
            Pen.Flat(c, cap, Palette.Rgb(0x2B3A67), 5);
        }

        // Water with lamp reflections.
        Pen.VerticalGradient(c, new SKRect(0, 420, W, FloorTop), Palette.Rgb(0x1E4A5E), Palette.Rgb(0x0E2436));
        for (var i = 0; i < 40; i++)
        {
            // Seeds 31, 32 and 33 give x, y and length for the same index, so a glint's three
            // values are independent. Glints lie between y 430 and 494 and are 20 to 60 long.
            var x = Pen.Hash(31, i) * W;
            var y = 430 + (Pen.Hash(32, i) * 64);
            Pen.Line(c, x, y, x + 20 + (Pen.Hash(33, i) * 40), y, Palette.Alpha(Palette.Rgb(0xFFD38A), 0.45f), 3);
        }

        // This haze covers 370 to 450 and softens the line at 420 where the sky meets the water.
        Fog(c, 410, 40, Palette.Rgb(0xB8D8D8), 0.35f);
        StageFloor(c, Palette.Rgb(0x6E5A44), Palette.Rgb(0x2E2620), Palette.Ink, Palette.Rgb(0xC9A227));
        foreach (var bx in new[] { 60f, 1220f })
        {
            // The post and its cap are joined first, so that the body and outline treat them as
            // one shape.
            using var bollard = CharacterPainter.Union(Pen.RoundRect(bx - 22, 520, 44, 60, 10), Pen.RoundRect(bx - 30, 514, 60, 16, 8));
            Pen.Body(c, bollard, Palette.Rgb(0xC9A227), shift: 6);
            // The sign depends on the side of the picture, so both ropes run towards the middle:
            // from 60 to 220, and from 1220 to 1060.
            using var rope = Pen.Curve(bx, 540, bx + (bx < 640 ? 80 : -80), 600, bx + (bx < 640 ? 160 : -160), 560);
            // The wide ink stroke goes first; the narrower rope colour on top leaves two pixels of
            // outline on either side.
            Pen.StrokePath(c, rope, Palette.Ink, 10);
            Pen.StrokePath(c, rope, Palette.Rgb(0xE8C48A), 6);
        }

        Fog(c, 560, 60, Palette.Rgb(0xB8D8D8), 0.18f);
        Vignette(c, 0.5f);
    }

    private static void Lounge(SKCanvas c)
    {
        Sky(c, [Palette.Rgb(0x2A0F3E), Palette.Rgb(0x150826)], [0f, 1f]);

        // Art-deco fans on the back wall.
        for (var k = 0; k < 3; k++)
        {
            var fx = 240f + (k * 400f);
            for (var i = 0; i < 9; i++)
            {
                // Angles run from pi to 2 pi in steps of 22.5 degrees. With y down the sine is
                // negative there, so the ribs open upwards, and i = 4 points straight up.
                var a = MathF.PI + (i * MathF.PI / 8f);
                Pen.Line(c, fx, 420, fx + (MathF.Cos(a) * 190), 420 + (MathF.Sin(a) * 190), Palette.Alpha(Palette.Rgb(0xC9A0E8), 0.22f), 4);
            }

            // The arc has the ribs' radius of 190 and joins their outer ends, so both numbers must
            // change together.
            using var arc = Pen.Svg(FormattableString.Invariant($"M{fx - 190} 420 A190 190 0 0 1 {fx + 190} 420"));
            Pen.StrokePath(c, arc, Palette.Alpha(Palette.Rgb(0xC9A0E8), 0.3f), 5);
        }

        Bokeh(c, 41, 26, new SKRect(0, 0, W, 420), [Palette.Rgb(0xC98BFF), Palette.Rgb(0xFF8AC8), Palette.Gold]);
        Spotlight(c, 640, -20, 640, 610, 230, Palette.Rgb(0xE8C8FF), 0.3f);

        // Velvet curtains with their folds.
        foreach (var side in new[] { -1f, 1f })
        {
            var x0 = side < 0 ? 0f : W;
            // The right curtain is the left one mirrored, each x replaced by W - x. An edit to one
            // list needs the same edit in the other to keep the pair symmetrical.
            var pts = side < 0
                ? new float[] { -20, -20, 250, -20, 230, 160, 180, 330, 150, 520, 190, 740, -20, 740 }
                : new float[] { W + 20, -20, W - 250, -20, W - 230, 160, W - 180, 330, W - 150, 520, W - 190, 740, W + 20, 740 };
            using var curtain = Pen.Blob(pts);
            Pen.Body(c, curtain, Palette.Rgb(0x7A1E5E), Palette.Rgb(0x4A0E3E), 14, 6);
            for (var f = 1; f < 5; f++)
            {
                // side is -1 on the left and 1 on the right, so folds step inwards from either
                // edge: 42, 84, 126, 168 and 1238, 1196, 1154, 1112.
                var fx = x0 - (side * f * 42);
                using var fold = Pen.Curve(fx, 0, fx + (side * 12), 260, fx - (side * 6), 500, fx + (side * 10), 720);
                Pen.StrokePath(c, fold, Palette.Alpha(Palette.Ink, 0.45f), 5);
                // The highlight runs beside its fold, shifted 14 towards the outer edge of the
                // picture.
                using var shine = Pen.Curve(fx + (side * 14), 0, fx + (side * 24), 260, fx + (side * 8), 500, fx + (side * 20), 720);
                Pen.StrokePath(c, shine, Palette.Alpha(Palette.Rgb(0xFF8AC8), 0.22f), 4);
            }
        }

        using (var valance = Pen.Svg("M-10 -10 L1290 -10 L1290 60 Q1120 110 960 60 Q800 110 640 60 Q480 110 320 60 Q160 110 -10 60 Z"))
        {
            Pen.Body(c, valance, Palette.Rgb(0x8A2A6E), Palette.Rgb(0x5A1248), 8, 6);
            // Retraces the lower edge of the valance in the other direction. The two paths share
            // their points, so a change to the scallops belongs in both. The scallops hang to 85,
            // half-way to their control points at 110.
            using var fringe = Pen.Svg("M-10 60 Q160 110 320 60 Q480 110 640 60 Q800 110 960 60 Q1120 110 1290 60");
            Pen.StrokePath(c, fringe, Palette.Gold, 5);
        }

        StageFloor(c, Palette.Rgb(0x3A1850), Palette.Rgb(0x140822), Palette.Rgb(0x0C0418), Palette.Rgb(0xE8C8FF));
        // The floor has just covered the pool that Spotlight drew around (640, 610), so this oval
        // puts light back on the boards at the same place.
        using (var pool = Pen.Oval(640, 610, 330, 60))
        {
            Pen.FillPath(c, pool, Palette.Alpha(Palette.Rgb(0xE8C8FF), 0.12f));
        }

        // The first band covers 450 to 590 and the second 590 to 710. Both fade to nothing where
        // they meet, so no edge shows.
        Fog(c, 520, 70, Palette.Rgb(0xC9A0E8), 0.3f);
        Fog(c, 650, 60, Palette.Rgb(0xC9A0E8), 0.2f);
        Vignette(c, 0.6f);
    }

    private static void CircuitGarden(SKCanvas c)
    {
        Sky(c, [Palette.Rgb(0x06242A), Palette.Rgb(0x0E3A3E), Palette.Rgb(0x12484A)], [0f, 0.6f, 1f], FloorTop);
        Stars(c, 51, 30, new SKRect(0, 0, W, 260), Palette.Rgb(0xBFFFF2));

        // Greenhouse arch and panes.
        using (var arch = Pen.Svg("M40 500 L40 230 Q640 -80 1240 230 L1240 500"))
        {
            Pen.StrokePath(c, arch, Palette.Alpha(Palette.Rgb(0x7CFFE9), 0.35f), 8);
        }

        for (var i = 1; i < 8; i++)
        {
            var x = 40 + (i * 150);
            // The sine roughly follows the arch: the middle bar, i = 4, stands at x = 640 and ends
            // at y = 80, where the curve passes through 75.
            var top = 230 - (MathF.Sin(i / 8f * MathF.PI) * 150);
            Pen.Line(c, x, 500, x, top, Palette.Alpha(Palette.Rgb(0x7CFFE9), 0.2f), 4);
        }

        Pen.Line(c, 40, 330, 1240, 330, Palette.Alpha(Palette.Rgb(0x7CFFE9), 0.15f), 4);

        // Circuit plants: traces for stems, pads for buds, glowing leaves.
        for (var p = 0; p < 9; p++)
        {
            // Plants are 142 apart with up to 40 of random shift, so their order from left to
            // right holds. Height h runs from 120 to 290.
            var x = 70 + (p * 142) + (Pen.Hash(52, p) * 40);
            var h = 120 + (Pen.Hash(53, p) * 170);
            var col = p % 3 == 0 ? Palette.Lime : p % 3 == 1 ? Palette.Teal : Palette.Rgb(0x7CFFE9);
            var y = 500f;
            var xx = x;
            using var trace = new SKPathBuilder();
            trace.MoveTo(xx, y);
            var steps = 4;
            for (var s = 0; s < steps; s++)
            {
                // One step climbs straight by h / 4, then 16 more while moving up to 25 sideways.
                // Over four steps the stem rises h + 64, so h = 120 ends at y = 316.
                y -= h / steps;
                trace.LineTo(xx, y);
                var turn = (Pen.Hash(54 + s, p) - 0.5f) * 50;
                xx += turn;
                y -= 16;
                trace.LineTo(xx, y);
            }

            // Detach hands the finished path over as an object of its own, so it needs its own
            // disposal besides the builder's.
            using var path = trace.Detach();
            // A wide faint stroke under a thin full one makes the trace look lit.
            Pen.StrokePath(c, path, Palette.Alpha(col, 0.35f), 10);
            Pen.StrokePath(c, path, col, 3.5f);
            for (var s = 0; s < 4; s++)
            {
                // Leaves sit at 0.3, 0.5, 0.7 and 0.9 of h above the ground and alternate right
                // and left, starting from the plant's base column x.
                var ly = 500 - (h * (0.3f + (s * 0.2f)));
                var lx = x + ((s % 2 == 0 ? 1 : -1) * 28);
                Pen.Glow(c, lx, ly, 34, col, 0.35f);
                using var leaf = Pen.Svg(FormattableString.Invariant($"M{x} {ly + 8} Q{lx} {ly - 30} {lx + ((s % 2 == 0 ? 1 : -1) * 22)} {ly - 4} Q{lx} {ly + 14} {x} {ly + 8} Z"));
                Pen.FillPath(c, leaf, Palette.Alpha(col, 0.75f));
                Pen.StrokePath(c, leaf, Palette.Alpha(Palette.Ink, 0.8f), 2.5f);
            }

            using var bud = Pen.Circle(xx, y, 10);
            // xx and y still hold the point where the stem ended. The glow goes first so that it
            // does not wash over the bud.
            Pen.Glow(c, xx, y, 40, col, 0.6f);
            Pen.Flat(c, bud, Palette.Light(col, 0.4f), 3);
        }

        // A maxR of 8 gives radii from 6 to 14, small enough to look like drifting sparks.
        Bokeh(c, 57, 34, new SKRect(0, 60, W, 480), [Palette.Lime, Palette.Rgb(0x7CFFE9)], 8);
        StageFloor(c, Palette.Rgb(0x1E4A4E), Palette.Rgb(0x0A2024), Palette.Rgb(0x062024), Palette.Rgb(0x7CFFE9));
        for (var i = 0; i < 9; i++)
        {
            var x = 80 + (i * 140f);
            // These floor traces come after StageFloor, which would hide them. They bend 30 to the
            // right and stop at 560, where a pad centred on 556 caps the end.
            using var tr = Pen.Svg(FormattableString.Invariant($"M{x} 720 L{x} 650 L{x + 30} 620 L{x + 30} 560"));
            Pen.StrokePath(c, tr, Palette.Alpha(Palette.Rgb(0x7CFFE9), 0.45f), 3);
            using var pad = Pen.Circle(x + 30, 556, 5);
            Pen.FillPath(c, pad, Palette.Rgb(0x7CFFE9));
        }

        Vignette(c, 0.5f);
    }

    private static void HarvestField(SKCanvas c)
    {
        Sky(c, [Palette.Rgb(0x1A1440), Palette.Rgb(0x3A2050), Palette.Rgb(0x8A3A3E)], [0f, 0.6f, 1f], FloorTop);
        Stars(c, 61, 50, new SKRect(0, 0, W, 280), Palette.White);
        Moon(c, 950, 150, 90, Palette.Rgb(0xFFB45A));
        Hills(c, 62, 400, 60, Palette.Rgb(0x3A1E3E), 6);
        // The barn goes between the two hill layers: the ridge behind it is already painted, and
        // the nearer ridge drawn next can overlap its foot.
        using (var barn = Pen.Poly(160, 400, 160, 330, 210, 290, 260, 330, 260, 400))
        {
            Pen.FillPath(c, barn, Palette.Rgb(0x24142E));
        }

        Hills(c, 63, 450, 50, Palette.Rgb(0x5A2A32), 5);
        for (var i = 0; i < 90; i++)
        {
            var x = Pen.Hash(64, i) * W;
            // Stalk feet fall between 430 and 500, just above the floor edge, and each stalk leans
            // 4 to the right over its height of 22.
            var y = 430 + (Pen.Hash(65, i) * 70);
            Pen.Line(c, x, y, x + 4, y - 22, Palette.Alpha(Palette.Rgb(0xE8B04A), 0.6f), 3);
        }

        // The three strings join at (400, 250) and (880, 230); a shared end has to be changed in
        // both calls.
        StringLights(c, -20, 200, 400, 250, 30, [Palette.Rgb(0xFFD38A), Palette.Rgb(0xFF9A5A)], 9);
        StringLights(c, 400, 250, 880, 230, 34, [Palette.Rgb(0xFFD38A), Palette.Rgb(0xFF9A5A)], 10);
        StringLights(c, 880, 230, 1300, 260, 30, [Palette.Rgb(0xFFD38A), Palette.Rgb(0xFF9A5A)], 9);
        StageFloor(c, Palette.Rgb(0x8A5A3A), Palette.Rgb(0x3A2018), Palette.Ink, Palette.Rgb(0xFFB45A));

        // Hay bales and pumpkins at the sides of the stage.
        foreach (var hx in new[] { 90f, 1180f })
        {
            // A round bale lying on its side, its rolled end towards the middle of the stage.
            var face = hx < 640 ? hx + 60 : hx - 60;
            // The bale spans 440 to 536 and so crosses the floor edge at 500; drawn before
            // StageFloor it would lose its lower part.
            using var bale = Pen.RoundRect(hx - 80, 440, 160, 96, 30);
            Pen.Body(c, bale, Palette.Rgb(0xD9A040), shift: 10);
            for (var k = 0; k < 6; k++)
            {
                var x = hx - 60 + (k * 22);
                Pen.Line(c, x, 446, x + 4, 530, Palette.Alpha(Palette.Rgb(0xA8702A), 0.6f), 3);
            }

            // Drawn over the straw lines, so the rolled end covers those that run into it.
            using var end = Pen.Oval(face, 488, 34, 48);
            Pen.Body(c, end, Palette.Rgb(0xF0C865), shift: 6);
            // Each arc's horizontal step is twice its x radius, so it is half an ellipse. The
            // steps 8, -20, 32 and -44 start at -4 and reach 4, -16, 16 and -28, a widening spiral
            // that stays inside the oval's half-width of 34.
            using var roll = Pen.Svg(FormattableString.Invariant($"M{face} 488 m-4 0 a4 6 0 1 1 8 0 a10 15 0 1 1 -20 0 a16 24 0 1 1 32 0 a22 33 0 1 1 -44 0"));
            Pen.StrokePath(c, roll, Palette.Alpha(Palette.Rgb(0xA8702A), 0.8f), 3);

            // The pumpkin sits 70 towards the middle, at 160 and 1110, and lower than the bale, so
            // it is drawn later to stand in front.
            var px = hx + (hx < 640 ? 70 : -70);
            using var pumpkin = CharacterPainter.Union(Pen.Oval(px, 560, 40, 32), Pen.Oval(px, 560, 22, 34));
            Pen.Body(c, pumpkin, Palette.Rgb(0xFF8A3D), shift: 6);
            foreach (var k in new[] { -18f, 0f, 18f })
            {
                using var ridge = Pen.Curve(px + (k * 0.4f), 530, px + (k * 1.3f), 560, px + (k * 0.4f), 590);
                Pen.StrokePath(c, ridge, Palette.Alpha(Palette.Rgb(0xB8501E), 0.8f), 3);
            }

            Pen.Line(c, px, 528, px + 4, 514, Palette.Rgb(0x4A7A2A), 6);
        }

        Vignette(c, 0.5f);
    }

    private static void Barn(SKCanvas c)
    {
        Pen.VerticalGradient(c, new SKRect(0, 0, W, FloorTop), Palette.Rgb(0x6E2A22), Palette.Rgb(0x3E1612));
        for (var x = 0; x < W; x += 64)
        {
            Pen.Line(c, x, 0, x, FloorTop, Palette.Alpha(Palette.Ink, 0.45f), 4);
            Pen.Line(c, x + 6, 0, x + 6, FloorTop, Palette.Alpha(Palette.Rgb(0xA8503A), 0.25f), 3);
        }

        // Rafters.
        using (var beam = Pen.Fill(Palette.Rgb(0x3A1A12)))
        {
            c.DrawRect(0, 60, W, 30, beam);
            using var brace1 = Pen.Poly(0, 90, 180, 90, 0, 240);
            using var brace2 = Pen.Poly(W, 90, W - 180, 90, W, 240);
            c.DrawPath(brace1, beam);
            c.DrawPath(brace2, beam);
        }

        // The open door at the back, with the night outside.
        var door = new SKRect(460, 150, 820, FloorTop);
        Pen.VerticalGradient(c, door, Palette.Rgb(0x1A1440), Palette.Rgb(0x5A2A40));
        c.Save();
        // Stars, moon, hills and weather vane must stay inside the doorway. Hills alone spans the
        // full width of the picture, so without this clip it would run across the barn wall.
        c.ClipRect(door);
        Stars(c, 71, 24, door, Palette.White);
        Moon(c, 740, 230, 40, Palette.Rgb(0xFFD38A));
        Hills(c, 72, 440, 40, Palette.Rgb(0x2A1630), 4);

        // A weather vane on a far barn roof.
        Pen.Line(c, 560, 400, 560, 330, Palette.Ink, 4);
        using (var bird = Pen.Svg("M540 330 C548 310 566 306 574 318 L588 312 L580 326 C586 334 576 344 560 342 C552 342 544 338 540 330 Z"))
        {
            Pen.FillPath(c, bird, Palette.Ink);
        }

        // The clip ends here because the frame is a 16-wide stroke on the door's edge, and its
        // outer half would be cut away.
        c.Restore();
        using (var frame = Pen.Rect(door))
        {
            Pen.StrokePath(c, frame, Palette.Rgb(0x2A100C), 16);
        }

        Pen.Line(c, door.Left, door.Top, door.Right, door.Bottom, Palette.Alpha(Palette.Rgb(0x2A100C), 0.6f), 10);
        foreach (var lx in new[] { 240f, 1040f, 640f })
        {
            // The middle lantern hangs higher. With size 22 its foot ends at 136, above the door
            // that starts at 150, and its cord begins at about 70, inside the beam. The exact
            // float comparison works because lx comes from the same literal.
            Lantern(c, lx, lx == 640f ? 110 : 160, 22, Palette.Rgb(0xFFB45A));
            Spotlight(c, lx, 190, lx, 620, 140, Palette.Rgb(0xFFC878), 0.15f);
        }

        StageFloor(c, Palette.Rgb(0x9A6440), Palette.Rgb(0x4A2818), Palette.Ink, Palette.Rgb(0xFFC878));
        foreach (var hx in new[] { 70f, 1210f })
        {
            using var bale = Pen.RoundRect(hx - 70, 420, 140, 100, 16);
            Pen.Body(c, bale, Palette.Rgb(0xE8B04A), shift: 10);
            // The upper bale ends at 424 and the lower one starts at 420, so the overlap leaves no
            // gap between them.
            using var bale2 = Pen.RoundRect(hx - 50, 350, 100, 74, 14);
            Pen.Body(c, bale2, Palette.Rgb(0xF0C865), shift: 8);
        }

        Vignette(c, 0.55f);
    }

    private static void NeonStreet(SKCanvas c)
    {
        Sky(c, [Palette.Rgb(0x1A0A2E), Palette.Rgb(0x4A1450), Palette.Rgb(0x8A2A6E)], [0f, 0.6f, 1f], FloorTop);
        // These beams shine upwards, from y = 520 to above the top edge, leaning inwards. Their
        // sources lie below 500 and vanish under the floor.
        Spotlight(c, 200, 520, 420, -40, 90, Palette.Rgb(0xFF8AD8), 0.3f);
        Spotlight(c, 1080, 520, 860, -40, 90, Palette.Rgb(0x8AB8FF), 0.3f);
        // The signs and the second skyline are painted after this row, which puts the signs
        // between the two rows of houses.
        Skyline(c, 81, 430, 120, 300, Palette.Rgb(0x2A0E3A), Palette.Alpha(Palette.Rgb(0xFF8AD8), 0.7f), 0.22f, 90, 170);

        // Neon signs in the shapes of the lane marks.
        (float X, float Y, int Lane)[] signs = [(180, 220, 0), (470, 170, 2), (820, 200, 1), (1100, 160, 3)];
        foreach (var (x, y, lane) in signs)
        {
            c.Save();
            // The glow is drawn at (0, 0), so the canvas is moved to the sign's place and restored
            // before the next one.
            c.Translate(x, y);
            var col = LaneGlyph.Color(lane);
            Pen.Glow(c, 0, 0, 90, col, 0.5f);
            using var shape = LaneGlyph.Shape(lane, 40);
            // A wide half-transparent stroke under a thin pale one gives the look of a glowing
            // tube.
            Pen.StrokePath(c, shape, Palette.Alpha(col, 0.5f), 14);
            Pen.StrokePath(c, shape, Palette.Light(col, 0.6f), 5);
            c.Restore();
        }

        Skyline(c, 82, 470, 60, 160, Palette.Rgb(0x1A0628), Palette.Alpha(Palette.Gold, 0.7f), 0.12f, 60, 110);
        Confetti(c, 83, 80, new SKRect(0, 0, W, 500), [Palette.Magenta, Palette.Gold, Palette.Azure, Palette.Lime, Palette.Cream]);

        // The crowd, heads and raised hands, behind the float.
        for (var i = 0; i < 28; i++)
        {
            // Figures are 48 apart, the width of their shoulders, with up to 20 of random shift.
            // The first starts at x = -10 and the last at 1286 or beyond, so the row fills the
            // picture.
            var x = (i * 48) - 10 + (Pen.Hash(84, i) * 20);
            var y = 470 + (Pen.Hash(85, i) * 20);
            using var head = Pen.Circle(x, y, 20);
            Pen.FillPath(c, head, Palette.Rgb(0x12061E));
            // Shoulders reach below 500, and the floor painted afterwards cuts them off in a
            // straight line.
            c.DrawRect(x - 24, y + 12, 48, 40, Pen.Fill(Palette.Rgb(0x12061E)));
            // Figures 0, 3, 6 and so on up to 27 raise a hand, ten of the 28.
            if (i % 3 == 0)
            {
                Pen.Line(c, x + 14, y + 10, x + 26, y - 40, Palette.Rgb(0x12061E), 9);
            }
        }

        StageFloor(c, Palette.Rgb(0x6E1E5E), Palette.Rgb(0x240A2E), Palette.Rgb(0x12061E), Palette.Magenta);
        Pen.Line(c, 0, FloorTop + 14, W, FloorTop + 14, Palette.Light(Palette.Magenta, 0.4f), 6);
        Vignette(c, 0.5f);
    }

    private static void Boulevard(SKCanvas c)
    {
        Sky(c, [Palette.Rgb(0x150A36), Palette.Rgb(0x3A1460), Palette.Rgb(0xA02A7E)], [0f, 0.65f, 1f], FloorTop);
        Stars(c, 91, 30, new SKRect(0, 0, W, 220), Palette.White);
        Skyline(c, 92, 450, 80, 220, Palette.Rgb(0x261044), Palette.Alpha(Palette.Rgb(0xFFD38A), 0.7f), 0.2f, 80, 150);

        // Street lamps in two rows running away.
        for (var i = 0; i < 5; i++)
        {
            // k is the size at distance i: 1, 0.84, 0.68, 0.52, 0.36. It scales lamp height, pole
            // width, glow and globe together, so the first lamp tops out at y = 200 and the last
            // at 392.
            var k = 1f - (i * 0.16f);
            foreach (var side in new[] { -1f, 1f })
            {
                // The offset from the middle shrinks from 560 to 180, so the two rows close in on
                // the centre with distance.
                var x = 640 + (side * (560 - (i * 95)));
                var top = 500 - (300 * k);
                Pen.Line(c, x, 500, x, top, Palette.Rgb(0x12061E), 8 * k);
                Pen.Glow(c, x, top, 60 * k, Palette.Rgb(0xFFD38A), 0.6f);
                using var globe = Pen.Circle(x, top, 14 * k);
                Pen.FillPath(c, globe, Palette.Rgb(0xFFF0C8));
            }
        }

        // Pennants across the street.
        for (var row = 0; row < 2; row++)
        {
            var y0 = 110 + (row * 90);
            using var wire = Pen.Svg(FormattableString.Invariant($"M-10 {y0} Q640 {y0 + 90} 1290 {y0}"));
            Pen.StrokePath(c, wire, Palette.Ink, 3);
            for (var i = 0; i < 16; i++)
            {
                // The half step puts a pennant in the middle of each sixteenth of the width, so
                // the first is at x of about 31, the last at about 1249, and none sits on an end.
                var t = (i + 0.5f) / 16f;
                var x = -10 + (t * 1300);
                var y = y0 + (4 * 90 * t * (1 - t) * 0.5f * 2f);
                // Adding row shifts the colours by one, so pennants above each other differ.
                var col = new[] { Palette.Magenta, Palette.Gold, Palette.Azure, Palette.Cream }[(i + row) % 4];
                using var flag = Pen.Poly(x - 16, y, x + 16, y, x, y + 34);
                Pen.Flat(c, flag, col, 3);
            }
        }

        foreach (var (bx, by, col) in new[] { (140f, 300f, Palette.Coral), (200f, 250f, Palette.Gold), (1120f, 280f, Palette.Azure), (1060f, 230f, Palette.Lime) })
        {
            using var balloon = Pen.Oval(bx, by, 26, 32);
            Pen.Body(c, balloon, col, shift: 6, outline: 4);
            using var str = Pen.Curve(bx, by + 32, bx + 6, by + 80, bx - 4, by + 130);
            Pen.StrokePath(c, str, Palette.Ink, 2.5f);
        }

        Confetti(c, 93, 60, new SKRect(0, 0, W, 480), [Palette.Magenta, Palette.Gold, Palette.Cream]);
        StageFloor(c, Palette.Rgb(0x4A3A5E), Palette.Rgb(0x1E1430), Palette.Rgb(0x12061E), Palette.Rgb(0xFFD38A));
        for (var i = -3; i <= 3; i++)
        {
            // A stripe widens from 12 at the back to 40 at the front, and the spacing grows from
            // 60 to 230. Drawn after StageFloor, the stripes add depth to the boards.
            using var stripe = Pen.Poly(640 + (i * 60) - 6, FloorTop, 640 + (i * 60) + 6, FloorTop, 640 + (i * 230) + 20, H, 640 + (i * 230) - 20, H);
            Pen.FillPath(c, stripe, Palette.Alpha(Palette.Cream, 0.12f));
        }

        Vignette(c, 0.5f);
    }

    private static void LanternLane(SKCanvas c)
    {
        Sky(c, [Palette.Rgb(0x0A1240), Palette.Rgb(0x1E2E7A), Palette.Rgb(0x3A4EA8)], [0f, 0.7f, 1f], FloorTop);
        Stars(c, 101, 60, new SKRect(0, 0, W, 300), Palette.White);
        Moon(c, 300, 130, 56, Palette.Rgb(0xE8EEFF), crescent: true);
        Skyline(c, 102, 470, 100, 240, Palette.Rgb(0x101A4A), Palette.Alpha(Palette.Rgb(0xFFD38A), 0.8f), 0.14f, 100, 180);

        // Streamers left over from the parade, and lanterns with moths around them.
        for (var i = 0; i < 3; i++)
        {
            var y0 = 70 + (i * 40);
            using var s = Pen.Curve(-10, y0, 300, y0 + 60, 640, y0 + 20, 980, y0 + 70, 1290, y0 + 10);
            // The colour list has one entry for each of the three streamers; a fourth pass of the
            // loop would index past its end.
            Pen.StrokePath(c, s, Palette.Alpha(new[] { Palette.Magenta, Palette.Gold, Palette.Azure }[i], 0.6f), 6);
        }

        (float X, float Y)[] lanterns = [(160, 250), (420, 200), (760, 230), (1040, 190), (1180, 300)];
        for (var i = 0; i < lanterns.Length; i++)
        {
            var (x, y) = lanterns[i];
            Lantern(c, x, y, 26, Palette.Rgb(0xFFB45A));
            for (var m = 0; m < 3; m++)
            {
                // The angle picks a point on an ellipse 60 wide and 46 high around the lantern.
                // The seed changes with i, so lanterns do not share one arrangement of moths.
                var a = Pen.Hash(103 + i, m) * MathF.PI * 2f;
                var mx = x + (MathF.Cos(a) * 60);
                var my = y + (MathF.Sin(a) * 46);
                // The wings are 12 wide with centres 10 apart, so they overlap by 2 and read as
                // one moth.
                using var wingL = Pen.Oval(mx - 5, my, 6, 4);
                using var wingR = Pen.Oval(mx + 5, my, 6, 4);
                Pen.FillPath(c, wingL, Palette.Rgb(0xE8EEFF));
                Pen.FillPath(c, wingR, Palette.Rgb(0xE8EEFF));
            }
        }

        Confetti(c, 104, 40, new SKRect(0, 440, W, 520), [Palette.Magenta, Palette.Gold, Palette.Azure]);
        StageFloor(c, Palette.Rgb(0x3A4070), Palette.Rgb(0x141A3E), Palette.Rgb(0x0A1030), Palette.Rgb(0xFFB45A));
        for (var i = 0; i < 40; i++)
        {
            var x = Pen.Hash(105, i) * W;
            var y = 520 + (Pen.Hash(106, i) * 190);
            // Stones grow towards the viewer: radii of 26 by 8 at y = 520 become about 54 by 15.6
            // near 710.
            using var stone = Pen.Oval(x, y, 26 + (y - 520) * 0.15f, 8 + (y - 520) * 0.04f);
            Pen.StrokePath(c, stone, Palette.Alpha(Palette.Ink, 0.35f), 3);
        }

        Vignette(c, 0.55f);
    }

    private static void Daybreak(SKCanvas c)
    {
        Sky(c, [Palette.Rgb(0x1A2488), Palette.Rgb(0x4C5ED8), Palette.Rgb(0xB890E0), Palette.Rgb(0xFFC88A)], [0f, 0.35f, 0.7f, 0.9f], H);
        Stars(c, 111, 24, new SKRect(0, 0, W, 160), Palette.White);
        for (var i = 0; i < 16; i++)
        {
            // Sixteen rays stand 12 degrees apart and cover the half-circle above the sun, where
            // the sine is negative. Each is about 4.6 degrees wide, and the sun drawn next hides
            // the point where they meet.
            var a = MathF.PI + (i * MathF.PI / 15f);
            using var ray = Pen.Poly(640, 440, 640 + (MathF.Cos(a - 0.04f) * 900), 440 + (MathF.Sin(a - 0.04f) * 900), 640 + (MathF.Cos(a + 0.04f) * 900), 440 + (MathF.Sin(a + 0.04f) * 900));
            Pen.FillPath(c, ray, Palette.Alpha(Palette.Rgb(0xFFF0C8), 0.12f));
        }

        Sun(c, 640, 440, 130, Palette.Rgb(0xFFF6C8), Palette.Rgb(0xFFB45A), stripes: false);
        var cloudLit = Palette.Rgb(0xEADCFA);
        var cloudShade = Palette.Rgb(0x9A8EE0);
        Cloud(c, 180, 200, 60, Palette.Alpha(cloudLit, 0.9f), Palette.Alpha(cloudShade, 0.9f));
        Cloud(c, 1100, 160, 70, Palette.Alpha(cloudLit, 0.9f), Palette.Alpha(cloudShade, 0.9f));
        for (var i = 0; i < 9; i++)
        {
            // Clouds of size 90 are about 261 wide and only 160 apart, so the row closes into a
            // bank. Every other one sits 20 lower.
            Cloud(c, (i * 160) + 20, 460 + ((i % 2) * 20), 90, cloudLit, cloudShade);
        }

        // A floor of cloud to stand on.
        using (var deck = Pen.Rect(new SKRect(0, 520, W, H)))
        {
            Pen.GradientPath(c, deck, Palette.Rgb(0xC8B8F0), Palette.Rgb(0x6A5EC0));
        }

        for (var i = 0; i < 12; i++)
        {
            // These clouds rise above the deck's straight edge at 520 and break it up. This scene
            // has no StageFloor, so the deck and this row take its place.
            Cloud(c, (i * 120) + 10, 540 + ((i % 3) * 10), 60, Palette.Rgb(0xD8C8F4), Palette.Rgb(0x8A7ED8));
        }

        CharacterPainter.Sparkles(c, new SKRect(0, 80, W, 500), Palette.White, 112, 30);
        Vignette(c, 0.35f);
    }

    private static void Menu(SKCanvas c)
    {
        Sky(c, [Palette.Rgb(0x120A2E), Palette.Rgb(0x2E1460), Palette.Rgb(0x6E1E7E)], [0f, 0.6f, 1f]);
        Stars(c, 121, 80, new SKRect(0, 0, W, 420), Palette.White);
        Spotlight(c, 120, 720, 420, -40, 110, Palette.Rgb(0xFF8AD8), 0.25f);
        Spotlight(c, 1160, 720, 860, -40, 110, Palette.Rgb(0x8AB8FF), 0.25f);
        // Both rows have their base far lower than in the stages, because the menu has no floor to
        // meet.
        Skyline(c, 122, 600, 100, 260, Palette.Rgb(0x1E0C3E), Palette.Alpha(Palette.Rgb(0xFFD38A), 0.7f), 0.16f, 80, 160);
        Skyline(c, 123, 650, 60, 160, Palette.Rgb(0x140828), Palette.Alpha(Palette.Rgb(0xFF8AD8), 0.6f), 0.12f, 60, 120);

        // Lane marks drifting like constellations.
        for (var i = 0; i < 14; i++)
        {
            // Lanes repeat 0 to 3, so of 14 marks lanes 0 and 1 get four and lanes 2 and 3 get
            // three. Seeds 124 to 127 supply x, y, size and tilt, the tilt being at most 20
            // degrees either way.
            var lane = i % 4;
            var x = Pen.Hash(124, i) * W;
            var y = 40 + (Pen.Hash(125, i) * 400);
            var r = 10 + (Pen.Hash(126, i) * 22);
            c.Save();
            c.Translate(x, y);
            c.RotateDegrees((Pen.Hash(127, i) - 0.5f) * 40);
            using var shape = LaneGlyph.Shape(lane, r);
            Pen.Glow(c, 0, 0, r * 2.4f, LaneGlyph.Color(lane), 0.25f);
            Pen.StrokePath(c, shape, Palette.Alpha(LaneGlyph.Color(lane), 0.6f), 3);
            c.Restore();
        }

        // Fades from clear at 600 to full night colour at the bottom, which hides the lower ends
        // of the houses and the bare sky below them.
        Pen.VerticalGradient(c, new SKRect(0, 600, W, H), Palette.Alpha(Palette.Night, 0f), Palette.Night);
        Vignette(c, 0.5f);
    }

    private static void Loading(SKCanvas c)
    {
        // The radius of 820 exceeds the distance of about 744 to the farthest corner, so the
        // outermost colour is never fully reached inside the picture.
        using (var shader = SKShader.CreateRadialGradient(new SKPoint(640, 340), 820, [Palette.Rgb(0x4A1E7E), Palette.Rgb(0x24104A), Palette.Rgb(0x0E0824)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp))
        using (var p = new SKPaint { Shader = shader })
        {
            c.DrawRect(0, 0, W, H, p);
        }

        for (var row = 0; row < 7; row++)
        {
            for (var col = 0; col < 12; col++)
            {
                // Adding row and column makes direct neighbours differ, across and down, and lines
                // equal marks up along diagonals.
                var lane = (row + col) % 4;
                // Odd rows are shifted by 58, half the column step of 116, like bricks. The last
                // marks run past the right edge, so the pattern has no visible end there.
                var x = (col * 116) + (row % 2 == 0 ? 30 : 88);
                var y = (row * 110) + 30;
                c.Save();
                c.Translate(x, y);
                using var shape = LaneGlyph.Shape(lane, 20);
                Pen.StrokePath(c, shape, Palette.Alpha(LaneGlyph.Color(lane), 0.14f), 4);
                c.Restore();
            }
        }

        // Shares its centre (640, 340) with the background gradient, so move both together. Coming
        // after the marks, it tints those near the middle.
        Pen.Glow(c, 640, 340, 380, Palette.Magenta, 0.22f);
        Vignette(c, 0.6f);
    }
}
