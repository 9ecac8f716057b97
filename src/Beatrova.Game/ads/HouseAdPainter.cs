/*
 * Draws a house ad's moving picture as flat-coloured triangles, with no image behind them. Paint
 * picks one of two layouts from the rectangle's proportions, then stacks the record from discs and
 * rings and, in the taller layout, adds the row of arrows. The helpers work in the rectangle's own
 * coordinates and pass each point through the context's ToScreen just before storing it. Nothing
 * is kept between calls: the turning comes only from the spin angle the caller passes in.
 */
using System.Numerics;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Sdk.Ads;
using Beatrova.Platform.Ui;

namespace Beatrova.Game.Ads;

/// <summary>
/// How the game's house ads look without a picture: a record in the accent colour, turning while
/// the ad plays, and the four lane arrows, laid out for the rectangle the ad fills.
/// </summary>
public sealed class HouseAdPainter : IHouseAdPainter
{
    /// <summary>
    /// A full turn is cut into 48 steps of 7.5 degrees, so a disc takes 144 vertices and a ring
    /// 288.
    /// </summary>
    private const int DiscSegments = 48;

    // Head, then the stem as two triangles.
    private static readonly int[] s_arrowOrder = [0, 1, 2, 3, 4, 5, 4, 6, 5];

    /// <summary>
    /// One instance can serve all ads because the painter holds no state; HouseAdCatalogue hands it
    /// to each ad it builds.
    /// </summary>
    public static HouseAdPainter Instance { get; } = new();

    public void Paint(in UiDrawContext context, Color background, Color accent, float spin)
    {
        var r = context.Rect;
        // A 320 by 50 strip has ratio 6.4 and gets the banner layout; a 16 by 9 screen has about
        // 1.8 and gets the full one.
        var wide = r.Width / r.Height > 4f;
        var radius = wide ? r.Height * 0.42f : r.Height * 0.34f;
        var centre = wide
            ? new Vector2(r.XMax - (r.Height * 0.6f), r.Center.Y)
            : new Vector2(r.XMin + (r.Width * 0.76f), r.Center.Y);
        // Later shapes cover earlier ones, so the order runs from the dark record up to the label,
        // the hole and the mark.
        AddDisc(context, centre, radius, Darken(background, 0.45f));
        // Runs four times, at 0.92, 0.78, 0.64 and 0.50 of the radius. The innermost ring ends at
        // 0.47, clear of the label that reaches 0.34.
        for (var groove = 0.92f; groove > 0.45f; groove -= 0.14f)
        {
            AddRing(context, centre, radius * groove, radius * (groove - 0.03f), accent with { A = accent.A * 0.35f });
        }

        AddDisc(context, centre, radius * 0.34f, accent);
        AddDisc(context, centre, radius * 0.06f, background);
        // Spin is in radians. This off-centre dot is the only shape that depends on it, so without
        // it the record would seem to stand still.
        var mark = new Vector2(MathF.Cos(spin), MathF.Sin(spin)) * radius * 0.2f;
        AddDisc(context, centre + mark, radius * 0.04f, background);

        if (wide)
        {
            return;
        }

        var size = r.Height * 0.07f;
        var start = new Vector2(r.XMin + (r.Width * 0.08f), r.YMin + (r.Height * 0.15f));
        for (var lane = 0; lane < 4; lane++)
        {
            // Opacity climbs from left to right: 0.55, 0.70, 0.85, then 1.00 of the accent's own
            // alpha.
            var alpha = 0.55f + (0.15f * lane);
            AddArrow(context, start + new Vector2(lane * size * 1.5f, 0f), size, lane, accent with { A = accent.A * alpha });
        }
    }
    private static Color Darken(Color c, float by) => new(c.R * (1f - by), c.G * (1f - by), c.B * (1f - by), c.A);

    private static void AddDisc(in UiDrawContext context, Vector2 centre, float radius, Color color)
    {
        var verts = context.AddTriangles(null, color, DiscSegments * 3);
        var c = context.ToScreen(centre);
        for (var i = 0; i < DiscSegments; i++)
        {
            // Neighbouring wedges compute their shared edge from the same step number, and the
            // last one ends at a full turn, which closes the circle.
            var a0 = i * MathF.Tau / DiscSegments;
            var a1 = (i + 1) * MathF.Tau / DiscSegments;
            verts[i * 3] = new DrawVertex(c, Vector2.Zero);
            verts[(i * 3) + 1] = new DrawVertex(context.ToScreen(centre + (new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * radius)), Vector2.Zero);
            verts[(i * 3) + 2] = new DrawVertex(context.ToScreen(centre + (new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * radius)), Vector2.Zero);
        }
    }

    private static void AddRing(in UiDrawContext context, Vector2 centre, float outer, float inner, Color color)
    {
        var verts = context.AddTriangles(null, color, DiscSegments * 6);
        for (var i = 0; i < DiscSegments; i++)
        {
            var d0 = new Vector2(MathF.Cos(i * MathF.Tau / DiscSegments), MathF.Sin(i * MathF.Tau / DiscSegments));
            var d1 = new Vector2(MathF.Cos((i + 1) * MathF.Tau / DiscSegments), MathF.Sin((i + 1) * MathF.Tau / DiscSegments));
            var o0 = new DrawVertex(context.ToScreen(centre + (d0 * outer)), Vector2.Zero);
            var o1 = new DrawVertex(context.ToScreen(centre + (d1 * outer)), Vector2.Zero);
            var i0 = new DrawVertex(context.ToScreen(centre + (d0 * inner)), Vector2.Zero);
            var i1 = new DrawVertex(context.ToScreen(centre + (d1 * inner)), Vector2.Zero);
            // Each step is a four-cornered piece of the ring, split along the diagonal from o0 to
            // i1 into two triangles.
            var k = i * 6;
            verts[k] = o0;
            verts[k + 1] = o1;
            verts[k + 2] = i1;
            verts[k + 3] = o0;
            verts[k + 4] = i1;
            verts[k + 5] = i0;
        }
    }

    /// <summary>A lane arrow: LEFT, DOWN, UP, RIGHT for lanes 0 to 3.</summary>
    private static void AddArrow(in UiDrawContext context, Vector2 centre, float size, int lane, Color color)
    {
        var angle = lane switch
        {
            0 => MathF.PI,
            1 => -MathF.PI / 2f,
            2 => MathF.PI / 2f,
            _ => 0f,
        };
        var fwd = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        // The forward direction turned by a quarter: for lane 3, forward is (1, 0) and side is (0,
        // 1). One set of offsets therefore serves all four directions.
        var side = new Vector2(-fwd.Y, fwd.X);
        Span<Vector2> points =
        [
            centre + (fwd * size * 0.6f),
            centre + (side * size * 0.6f),
            centre - (side * size * 0.6f),
            centre + (side * size * 0.25f),
            centre - (side * size * 0.25f),
            centre + (side * size * 0.25f) - (fwd * size * 0.6f),
            centre - (side * size * 0.25f) - (fwd * size * 0.6f),
        ];
        // The count must equal the length of s_arrowOrder, since the loop writes one vertex per
        // entry.
        var verts = context.AddTriangles(null, color, 9);
        for (var i = 0; i < s_arrowOrder.Length; i++)
        {
            verts[i] = new DrawVertex(context.ToScreen(points[s_arrowOrder[i]]), Vector2.Zero);
        }
    }
}
