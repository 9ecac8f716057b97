/*
 * Paints a quay with cranes, a ship and a lighthouse across the water onto the caller's canvas.
 * Draw fills the far shore above y = 420 first, then water, fog, the near floor with its bollards,
 * and a last thin fog over them. The order sets what hides what, and clip and paint changes are
 * local to this one method.
 */
using Beatrova.Content.Art;
using SkiaSharp;
using static Beatrova.Content.Art.Scenery;

namespace Beatrova.Content.Art.Stages;

/// <summary>The week 2 harbour, a full 1280x720 picture drawn back to front in layers.</summary>
internal static class HarborStage
{
    /// <summary>The opponent whose stage it is.</summary>
    public const string Key = "Brassjaw";

    public static void Draw(SKCanvas c)
    {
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
            // Five windows from x = 495 to 583, inside the deck house that spans 480 to 600.
            using var win = Pen.Circle(495 + (i * 22), 380, 4);
            Pen.FillPath(c, win, Palette.Rgb(0xFFD38A));
        }

        // The lighthouse and its beam.
        var lx = 1120f;
        // The beam goes in before the tower so that the tower covers its source.
        Spotlight(c, lx, 210, 700, 120, 80, Palette.Rgb(0xFFF0A8), 0.35f);
        using (var tower = Pen.Poly(lx - 40, 420, lx - 24, 220, lx + 24, 220, lx + 40, 420))
        {
            Pen.Body(c, tower, Palette.Rgb(0xE8E0D0), shift: 8, outline: 5);
            c.Save();
            // The bands are 120 wide but the tower tapers from 80 to 48, so the clip trims them to
            // its sides. Save and Restore must stay paired around it, or the clip would cut off
            // all later layers.
            c.ClipPath(tower, SKClipOperation.Intersect, true);
            for (var y = 250; y < 420; y += 60)
            {
                c.DrawRect(lx - 60, y, 120, 26, Pen.Fill(Palette.Rgb(0xC8283C)));
            }

            c.Restore();
            // The bands have painted over the inner half of the outline, so it is drawn again once
            // the clip is gone.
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
            var x = Pen.Hash(31, i) * W;
            // Keeps the glints between y = 430 and 494, just below the waterline at 420. Separate
            // first arguments to Pen.Hash keep x, y and length from moving together.
            var y = 430 + (Pen.Hash(32, i) * 64);
            Pen.Line(c, x, y, x + 20 + (Pen.Hash(33, i) * 40), y, Palette.Alpha(Palette.Rgb(0xFFD38A), 0.45f), 3);
        }

        Fog(c, 410, 40, Palette.Rgb(0xB8D8D8), 0.35f);
        StageFloor(c, Palette.Rgb(0x6E5A44), Palette.Rgb(0x2E2620), Palette.Ink, Palette.Rgb(0xC9A227));
        foreach (var bx in new[] { 60f, 1220f })
        {
            using var bollard = CharacterPainter.Union(Pen.RoundRect(bx - 22, 520, 44, 60, 10), Pen.RoundRect(bx - 30, 514, 60, 16, 8));
            Pen.Body(c, bollard, Palette.Rgb(0xC9A227), shift: 6);
            // The sign flips so that both ropes run towards the middle: from 60 to 220 on the
            // left, from 1220 to 1060 on the right.
            using var rope = Pen.Curve(bx, 540, bx + (bx < 640 ? 80 : -80), 600, bx + (bx < 640 ? 160 : -160), 560);
            Pen.StrokePath(c, rope, Palette.Ink, 10);
            // Narrower than the ink stroke beneath by 4, which leaves a 2 pixel dark edge on each
            // side.
            Pen.StrokePath(c, rope, Palette.Rgb(0xE8C48A), 6);
        }

        Fog(c, 560, 60, Palette.Rgb(0xB8D8D8), 0.18f);
        Vignette(c, 0.5f);
    }
}
