/*
 * Paints a character's hair, mustache and headwear as three PartArt layers, pairing a bounds
 * rectangle with a callback that draws around the head centre. Shapes are written in multiples of
 * the head radius R, with y growing downward, and N turns them into canvas units. The callbacks
 * switch on the design in d, build paths through BlobN, CircleN and Pen, and paint back to front,
 * so the order of calls within a case decides what covers what. HasHairBack, HasHairFront and
 * HasHat read the same fields to tell whether a layer is wanted. Paths are native objects,
 * released with using or an explicit Dispose.
 */
using SkiaSharp;

namespace Beatrova.Content.Art;

internal sealed partial class CharacterPainter
{
    /// <summary>
    /// This list has to match the cases in HairBack. Spiky and Buzz are absent from both, so they
    /// have front hair but no back layer. A kind added in one place alone makes the flag disagree
    /// with the drawing.
    /// </summary>
    public bool HasHairBack => d.Hair is HairKind.Puffs or HairKind.Ponytail or HairKind.LongWave or HairKind.Cloud or HairKind.FluffyBob or HairKind.Braids or HairKind.SideBraid or HairKind.Pompadour or HairKind.Tuft;

    /// <summary>
    /// The mustache is painted by HairFront, so a bald design with a mustache still needs that
    /// layer.
    /// </summary>
    public bool HasHairFront => d.Hair != HairKind.None || d.Mustache;

    public bool HasHat => d.Hat != HatKind.None;

    /// <summary>
    /// Multiplies x and y values alike by R into a new array, leaving the input as it was. With R =
    /// 50, the pair (-0.66, -0.9) becomes (-33, -45). No centre is added, so the result is relative
    /// to the head centre.
    /// </summary>
    private float[] N(params float[] n)
    {
        var xy = new float[n.Length];
        for (var i = 0; i < n.Length; i++)
        {
            xy[i] = n[i] * R;
        }

        return xy;
    }

    /// <summary>
    /// Takes x, y pairs in head radii. The caller owns the returned path and has to dispose it.
    /// </summary>
    private SKPath BlobN(params float[] n) => Pen.Blob(N(n));

    /// <summary>
    /// The radius is scaled along with the centre, so CircleN(0.3, -1.2, 0.48) with R = 50 is a
    /// circle of radius 24 at (15, -60).
    /// </summary>
    private SKPath CircleN(float x, float y, float r) => Pen.Circle(x * R, y * R, r * R);

    /// <summary>
    /// Derives the shade from the hair colour, so front and back pieces painted through here match
    /// without passing a second colour. The shift is in canvas units and is not scaled by R; large
    /// masses pass 10 and small braid pieces 2 or 3.
    /// </summary>
    private void HairBody(SKCanvas c, SKPath p, float shift = 8f) => Pen.Body(c, p, d.HairColor, Palette.Shade(d.HairColor, 0.32f), shift);

    /// <summary>
    /// Takes one array of x, y pairs per strand, in head radii. The stroke width stays 3.5 whatever
    /// R is, and the colour is a lightened, partly transparent hair colour, so strands follow a
    /// change of HairColor.
    /// </summary>
    private void HairStrands(SKCanvas c, params float[][] curves)
    {
        foreach (var k in curves)
        {
            // Scoped to the loop body, so the path is released before the next strand is built.
            using var s = Pen.Curve(N(k));
            Pen.StrokePath(c, s, Palette.Alpha(Palette.Light(d.HairColor, 0.35f), 0.75f), 3.5f);
        }
    }

    /// <summary>Hair behind the head, around the head centre.</summary>
    public PartArt HairBack() => new(new SKRect(-R * 3.0f, -R * 2.4f, R * 1.8f, R * 3.2f), c =>
    {
        // There is no default, so a kind without a case paints nothing. Shapes should stay inside
        // the rectangle passed to PartArt: the farthest left is a Cloud puff, reaching -2.3 - 0.42
        // = -2.72 R against a left bound of -3.0 R, and LongWave goes down to 3.0 R against 3.2 R.
        switch (d.Hair)
        {
            case HairKind.Puffs:
                {
                    using var puff = CircleN(-0.66f, -0.9f, 0.5f);
                    using var cap = BlobN(-1.06f, 0.3f, -1.12f, -0.4f, -0.7f, -0.98f, 0f, -1.08f, 0.2f, -0.3f, -0.5f, 0.4f);
                    // Merging the puff and the cap first gives one silhouette with one outline.
                    // Painted separately, the later shape's outline would cut across the earlier
                    // one.
                    using var all = Union(puff, cap);
                    HairBody(c, all);
                    HairStrands(c, [-0.95f, -0.95f, -0.75f, -1.2f, -0.5f, -1.2f], [-0.98f, -0.6f, -0.9f, -0.4f]);
                    break;
                }

            case HairKind.Ponytail:
                {
                    using var tail = BlobN(-0.45f, -0.98f, -1.05f, -1.18f, -1.75f, -0.9f, -2.1f, -0.2f, -2.0f, 0.6f, -1.62f, 1.08f, -1.55f, 0.45f, -1.32f, -0.18f, -0.85f, -0.42f);
                    using var cap = BlobN(-1.06f, 0.3f, -1.12f, -0.4f, -0.6f, -0.98f, 0.1f, -1.0f, 0f, 0f, -0.6f, 0.45f);
                    using var all = Union(tail, cap);
                    HairBody(c, all);
                    HairStrands(c, [-1.1f, -0.9f, -1.7f, -0.5f, -1.8f, 0.3f], [-0.9f, -0.7f, -1.4f, -0.2f, -1.6f, 0.6f]);
                    // Pen.RoundRect takes left, top, width and height in canvas units, so R is
                    // multiplied in here. The tie spans x from -0.86 R to -0.60 R and is painted
                    // after the hair, to lie over the place where the tail leaves the cap.
                    using var tie = Pen.RoundRect(-R * 0.86f, -R * 1.12f, R * 0.26f, R * 0.34f, 5);
                    Pen.Body(c, tie, d.TopAccent, shift: 3, outline: 4);
                    break;
                }

            case HairKind.LongWave:
                {
                    // One closed outline runs over the crown, down the wavy back edge to y = 3.0
                    // and up again on the right. Moving a point changes the silhouette at both of
                    // its neighbours too, because the blob is drawn as a single shape.
                    using var mass = BlobN(-0.1f, -1.12f, -0.9f, -0.98f, -1.25f, -0.3f, -1.2f, 0.5f, -1.45f, 1.3f, -1.25f, 2.0f, -1.5f, 2.7f, -0.95f, 3.0f, -0.45f, 2.55f, 0.05f, 2.75f, 0.35f, 2.2f, 0.1f, 1.6f, 0.35f, 1.0f, 0.8f, 0.4f, 0.7f, -0.5f);
                    HairBody(c, mass, 10);
                    HairStrands(c, [-0.9f, -0.5f, -1.0f, 0.6f, -1.2f, 1.6f, -1.1f, 2.6f], [-0.4f, 0.3f, -0.6f, 1.4f, -0.5f, 2.4f]);
                    break;
                }

            case HairKind.Cloud:
                {
                    var puffs = new List<SKPath>();
                    // Triples of x, y and radius in head radii, 13 puffs in all. The length must
                    // stay a multiple of three, or the loop below reads past the end.
                    float[] spots =
                    [
                        -0.2f, -1.05f, 0.62f, 0.55f, -1.0f, 0.55f, -1.05f, -0.45f, 0.55f, -1.5f, 0.2f, 0.58f, -1.75f, -0.55f, 0.5f,
                        -1.9f, 0.55f, 0.52f, -1.55f, 1.35f, 0.55f, -2.3f, 1.3f, 0.42f, -1.0f, 1.5f, 0.5f, -2.1f, 2.1f, 0.4f,
                        -1.4f, 2.15f, 0.45f, 0.8f, -0.75f, 0.45f, 1.0f, 0.05f, 0.38f,
                    ];
                    for (var i = 0; i < spots.Length; i += 3)
                    {
                        puffs.Add(CircleN(spots[i], spots[i + 1], spots[i + 2]));
                    }

                    // The puffs are needed until Union has built the combined path, and are then
                    // disposed by hand because a list does not dispose its items. The cloud is a
                    // separate path with its own using.
                    using var cloud = Union([.. puffs]);
                    foreach (var p in puffs)
                    {
                        p.Dispose();
                    }

                    // Bypasses HairBody to shade toward violet instead of a darker hair colour.
                    // The Cloud case in HairFront uses the same mix, and the two must change
                    // together or the layers will show different shadows.
                    Pen.Body(c, cloud, d.HairColor, Palette.Mix(d.HairColor, Palette.Violet, 0.35f), 12);
                    // A step of 6 visits every second triple, so 7 of the 13 puffs get a highlight
                    // curl.
                    for (var i = 0; i < spots.Length; i += 6)
                    {
                        // The curl is placed relative to its puff's centre and radius. For the
                        // first puff (-0.2, -1.05, 0.62) it runs through (-0.448, -1.05), (-0.2,
                        // -1.298) and (-0.014, -1.174), which keeps it inside the circle.
                        using var curl = Pen.Curve(N(spots[i] - (spots[i + 2] * 0.4f), spots[i + 1], spots[i], spots[i + 1] - (spots[i + 2] * 0.4f), spots[i] + (spots[i + 2] * 0.3f), spots[i + 1] - (spots[i + 2] * 0.2f)));
                        Pen.StrokePath(c, curl, Palette.Alpha(Palette.White, 0.8f), 3.5f);
                    }

                    break;
                }

            case HairKind.FluffyBob:
                {
                    using var bob = BlobN(-1.2f, 0.7f, -1.3f, -0.2f, -0.95f, -0.95f, 0f, -1.2f, 0.8f, -0.95f, 0.9f, -0.2f, 0.3f, 0.4f, -0.4f, 0.9f);
                    HairBody(c, bob);
                    break;
                }

            // These four kinds share a plain cap behind the head; what sets them apart is drawn in
            // HairFront.
            case HairKind.Braids:
            case HairKind.SideBraid:
            case HairKind.Pompadour:
            case HairKind.Tuft:
                {
                    using var cap = BlobN(-1.08f, 0.35f, -1.12f, -0.4f, -0.6f, -0.98f, 0.1f, -1.02f, 0f, 0f, -0.6f, 0.55f);
                    HairBody(c, cap);
                    break;
                }
        }
    });

    /// <summary>Hair over the forehead (and braids, mustaches), around the head centre.</summary>
    public PartArt HairFront() => new(new SKRect(-R * 2.0f, -R * 2.6f, R * 2.1f, R * 3.3f), c =>
    {
        // Kinds without a case, None among them, draw no hair here but still go on to the mustache
        // test after the switch.
        switch (d.Hair)
        {
            case HairKind.Puffs:
                {
                    using var cap = BlobN(-1.04f, 0.08f, -1.08f, -0.45f, -0.75f, -0.92f, -0.1f, -1.1f, 0.55f, -0.98f, 0.98f, -0.5f, 1.02f, -0.15f, 0.8f, -0.3f, 0.55f, -0.44f, 0.32f, -0.28f, 0.12f, -0.46f, -0.15f, -0.32f, -0.4f, -0.36f, -0.6f, -0.08f, -0.7f, 0.26f, -0.95f, 0.32f);
                    using var puff = CircleN(0.3f, -1.2f, 0.48f);
                    // As in the back layer, the puff is merged with the fringe so that no outline
                    // separates them.
                    using var all = Union(cap, puff);
                    HairBody(c, all);
                    // Lays six small rings in an arc around the puff's centre (0.3, -1.2). Since y
                    // grows downward, angles from 3.5 to 5.9 radians run over its upper side from
                    // left to right.
                    for (var i = 0; i < 6; i++)
                    {
                        // Dividing by 5f keeps the fraction; integer division would give 0 for the
                        // first five rings and stack them. i = 0 gives 3.5 and i = 5 gives 5.9.
                        var a = (i / 5f * 2.4f) + 3.5f;
                        // A ring's centre lies 0.26 R out and its radius is 0.1 R, so it reaches
                        // 0.36 R, inside the puff's 0.48 R. The centre here repeats the one given
                        // to the puff and must move with it.
                        using var curl = Pen.Circle((0.3f * R) + (MathF.Cos(a) * R * 0.26f), (-1.2f * R) + (MathF.Sin(a) * R * 0.26f), R * 0.1f);
                        Pen.StrokePath(c, curl, Palette.Alpha(Palette.Light(d.HairColor, 0.35f), 0.7f), 3);
                    }

                    using var star = Pen.SoftStar(0.62f * R, -0.88f * R, R * 0.2f, R * 0.09f);
                    Pen.Body(c, star, d.PropAccent, shift: 3, outline: 4);
                    break;
                }

            case HairKind.Ponytail:
                {
                    // The first points go up the left side and over the crown to the right temple.
                    // The rest come back along the forehead, where y alternates between high and
                    // low to form the locks of the fringe.
                    using var cap = BlobN(-1.0f, 0.12f, -1.05f, -0.5f, -0.6f, -0.98f, 0.1f, -1.08f, 0.75f, -0.85f, 1.05f, -0.35f, 1.04f, 0.1f, 0.84f, -0.1f, 0.66f, -0.38f, 0.38f, -0.18f, 0.3f, -0.46f, 0f, -0.34f, -0.22f, -0.48f, -0.45f, -0.2f, -0.62f, 0.15f, -0.8f, 0.3f);
                    HairBody(c, cap);
                    HairStrands(c, [-0.5f, -0.85f, 0.1f, -0.95f, 0.6f, -0.7f], [-0.8f, -0.5f, -0.4f, -0.7f]);
                    break;
                }

            case HairKind.LongWave:
                {
                    // The right side hangs to y = 1.0, so the hair falls beside the face instead
                    // of ending at the temple.
                    using var swoop = BlobN(-1.02f, 0.25f, -1.08f, -0.45f, -0.6f, -1.02f, 0.2f, -1.12f, 0.88f, -0.8f, 1.16f, -0.2f, 1.12f, 0.45f, 0.98f, 1.0f, 0.72f, 0.78f, 0.76f, 0.2f, 0.56f, -0.28f, 0.15f, -0.52f, -0.3f, -0.46f, -0.55f, -0.05f, -0.72f, 0.45f);
                    HairBody(c, swoop);
                    HairStrands(c, [-0.4f, -0.85f, 0.3f, -0.85f, 0.85f, -0.3f, 0.95f, 0.5f], [0f, -0.6f, 0.55f, -0.45f, 0.8f, 0.1f]);
                    using var rose = CircleN(-0.72f, -0.72f, 0.2f);
                    Pen.Body(c, rose, d.TopAccent, shift: 3, outline: 4);
                    // The swirl is laid out around the rose's centre (-0.72, -0.72) and stays
                    // within its 0.2 radius; move both together.
                    using var swirl = Pen.Curve(N(-0.8f, -0.72f, -0.72f, -0.82f, -0.64f, -0.72f, -0.72f, -0.64f));
                    Pen.StrokePath(c, swirl, Palette.Shade(d.TopAccent, 0.4f), 3);
                    break;
                }

            case HairKind.Braids:
                {
                    // Both braids are painted before the cap, so the cap's edge lies over the top
                    // of the left one. SideBraid does it the other way round.
                    DrawBraid(c, -0.62f, 0.35f, -0.52f, 2.0f);
                    DrawBraid(c, 0.62f, 0.92f, 0.86f, 2.15f);
                    using var cap = BlobN(-1.04f, 0.3f, -1.08f, -0.45f, -0.6f, -0.98f, 0.15f, -1.06f, 0.85f, -0.8f, 1.06f, -0.2f, 1.02f, 0.3f, 0.78f, 0f, 0.5f, -0.4f, 0.1f, -0.52f, 0.05f, -0.32f, -0.25f, -0.5f, -0.55f, -0.15f, -0.72f, 0.4f);
                    HairBody(c, cap);
                    HairStrands(c, [0.1f, -0.98f, -0.4f, -0.7f, -0.75f, -0.2f], [0.15f, -0.98f, 0.6f, -0.65f, 0.9f, -0.2f]);
                    break;
                }

            case HairKind.SideBraid:
                {
                    using var cap = BlobN(-1.04f, 0.3f, -1.1f, -0.45f, -0.6f, -1.0f, 0.15f, -1.08f, 0.85f, -0.82f, 1.1f, -0.25f, 1.06f, 0.3f, 0.86f, -0.28f, 0.5f, -0.32f, 0.1f, -0.3f, -0.3f, -0.32f, -0.6f, -0.1f, -0.72f, 0.4f);
                    HairBody(c, cap);
                    // Painted after the cap, so the braid's top link would lie over any hair it
                    // meets. DrawBraid adds a tie and a tail below the end point, so this one
                    // reaches 2.3 + 0.56 = 2.86 R, still inside the 3.3 R bottom bound.
                    DrawBraid(c, 0.7f, 0.9f, 0.98f, 2.3f);
                    // The two short lines start at the cap's own fringe points (0.5, -0.32) and
                    // (0.1, -0.3) and part the hair upward from there. If those points move, the
                    // lines must follow.
                    Pen.Line(c, 0.5f * R, -0.32f * R, 0.52f * R, -0.5f * R, Palette.Alpha(Palette.Ink, 0.4f), 3);
                    Pen.Line(c, 0.1f * R, -0.3f * R, 0.12f * R, -0.52f * R, Palette.Alpha(Palette.Ink, 0.4f), 3);
                    // DrawBow takes canvas units, unlike DrawBraid, so position and size are
                    // multiplied by R here.
                    DrawBow(c, -0.5f * R, -0.95f * R, R * 0.3f, d.PropColor);
                    break;
                }

            case HairKind.Pompadour:
                {
                    using var pomp = BlobN(-1.0f, 0.12f, -1.06f, -0.5f, -0.72f, -1.0f, -0.2f, -1.42f, 0.5f, -1.78f, 1.25f, -1.74f, 1.6f, -1.35f, 1.22f, -1.22f, 0.98f, -0.94f, 0.92f, -0.6f, 0.55f, -0.52f, 0.1f, -0.48f, -0.35f, -0.4f, -0.6f, 0.02f, -0.7f, 0.45f);
                    HairBody(c, pomp, 10);
                    // The shine colour below is a fixed orange and does not follow HairColor, so a
                    // design with another hair colour keeps orange streaks.
                    foreach (var k in new[] { new[] { -0.7f, -0.7f, -0.2f, -1.25f, 0.5f, -1.55f, 1.2f, -1.55f }, new[] { -0.45f, -0.58f, 0.05f, -0.98f, 0.75f, -1.22f, 1.3f, -1.38f } })
                    {
                        using var shine = Pen.Curve(N(k));
                        Pen.StrokePath(c, shine, Palette.Alpha(Palette.Rgb(0xFFB36B), 0.85f), 6);
                    }

                    // Starts at (1.22, -1.22), a point on the underside of the pompadour's
                    // outline, so the curl seems to grow out of the hair edge.
                    using var curlTip = Pen.Curve(N(1.22f, -1.22f, 1.4f, -1.1f, 1.32f, -0.95f));
                    Pen.StrokePath(c, curlTip, Palette.Ink, 4);
                    // A separate sideburn in front of the ear region, painted over the main mass
                    // with a small shift to suit its size.
                    using var side = BlobN(-0.62f, -0.1f, -0.48f, -0.1f, -0.44f, 0.42f, -0.58f, 0.55f);
                    HairBody(c, side, 3);
                    break;
                }

            case HairKind.Spiky:
                {
                    using var spikes = Pen.Poly(N(-1.0f, 0.25f, -1.4f, -0.3f, -1.02f, -0.58f, -1.55f, -1.12f, -0.76f, -1.05f, -0.85f, -1.8f, -0.26f, -1.22f, 0.04f, -2.05f, 0.36f, -1.22f, 0.9f, -1.75f, 0.82f, -1.0f, 1.42f, -1.05f, 1.0f, -0.6f, 1.38f, -0.28f, 0.96f, -0.22f, 0.76f, -0.46f, 0.62f, -0.12f, 0.42f, -0.44f, 0.22f, -0.18f, 0.02f, -0.5f, -0.3f, -0.3f, -0.55f, 0.02f, -0.75f, 0.38f));
                    // The outline is left out with outline 0 and inked at the end, because the
                    // coloured tips filled next would otherwise cover its inner half.
                    Pen.Body(c, spikes, d.HairColor, Palette.Shade(d.HairColor, 0.25f), 8, outline: 0);
                    // The clip limits the tips and the highlight to the spikes. Restore has to
                    // come before the ink, or the outline's outer half would be cut off, and the
                    // mustache would be clipped too.
                    c.Save();
                    c.ClipPath(spikes, SKClipOperation.Intersect, true);
                    // A plain band from -2.2 R to -1.15 R colours whatever hair lies in it. The
                    // spikes peaking at -1.8, -2.05 and -1.75 get accent tips, while the side
                    // spike at -1.12 stays below the band.
                    using (var tips = Pen.Rect(new SKRect(-2 * R, -2.2f * R, 2 * R, -1.15f * R)))
                    {
                        Pen.FillPath(c, tips, d.TopAccent);
                    }

                    Pen.Line(c, -0.4f * R, -0.9f * R, 0.2f * R, -1.3f * R, Palette.Alpha(Palette.White, 0.7f), 4);
                    c.Restore();
                    Pen.Ink(c, spikes);
                    break;
                }

            case HairKind.Cloud:
                {
                    using var wave = BlobN(-1.0f, 0.2f, -1.08f, -0.5f, -0.6f, -1.0f, 0.2f, -1.1f, 0.9f, -0.82f, 1.12f, -0.25f, 1.04f, 0.45f, 0.84f, -0.1f, 0.56f, -0.42f, 0.2f, -0.3f, -0.15f, -0.48f, -0.5f, -0.2f, -0.7f, 0.35f);
                    // Same violet mix as the Cloud case in HairBack, so the front wave and the
                    // mass behind it shade alike.
                    Pen.Body(c, wave, d.HairColor, Palette.Mix(d.HairColor, Palette.Violet, 0.35f), 8);
                    using var curl = Pen.Curve(N(0.3f, -0.9f, 0.7f, -0.75f, 0.9f, -0.4f));
                    Pen.StrokePath(c, curl, Palette.Alpha(Palette.White, 0.9f), 3.5f);
                    break;
                }

            case HairKind.Buzz:
                {
                    using var cap = BlobN(-1.02f, 0.1f, -1.04f, -0.5f, -0.55f, -0.98f, 0.2f, -1.04f, 0.82f, -0.78f, 1.0f, -0.35f, 0.75f, -0.46f, 0.2f, -0.6f, -0.35f, -0.42f, -0.62f, 0.0f, -0.7f, 0.5f);
                    // Buzz has no back layer, so this cap is the whole of its scalp hair.
                    HairBody(c, cap, 5);

                    // Bushy side whiskers meeting the brass jaw.
                    using var chop = BlobN(-0.66f, -0.1f, -0.4f, 0.0f, -0.2f, 0.55f, -0.35f, 0.95f, -0.7f, 0.7f);
                    HairBody(c, chop, 4);
                    break;
                }

            case HairKind.FluffyBob:
                {
                    var puffs = new List<SKPath>();
                    // Pairs of x and y for nine puffs around the hairline, which share the radius
                    // 0.3, unlike the triples used for Cloud.
                    float[] rim = [-1.05f, 0.55f, -1.15f, 0.0f, -1.0f, -0.55f, -0.55f, -0.95f, 0.05f, -1.08f, 0.62f, -0.9f, 0.98f, -0.45f, 1.05f, 0.05f, 0.95f, 0.5f];
                    for (var i = 0; i < rim.Length; i += 2)
                    {
                        puffs.Add(CircleN(rim[i], rim[i + 1], 0.3f));
                    }

                    using var top = BlobN(-1.0f, 0.3f, -0.9f, -0.7f, 0f, -1.05f, 0.9f, -0.7f, 0.95f, 0.2f, 0.7f, -0.28f, 0.3f, -0.45f, -0.2f, -0.35f, -0.6f, 0.0f);
                    // A copy goes into the list because the loop below disposes the list's items,
                    // while top is released by its own using. This way each path has a single
                    // owner.
                    puffs.Add(new SKPath(top));
                    using var fluff = Union([.. puffs]);
                    foreach (var p in puffs)
                    {
                        p.Dispose();
                    }

                    // Leave the face clear.
                    using var face = BlobN(-0.55f, 1.0f, -0.6f, 0.1f, -0.2f, -0.32f, 0.35f, -0.4f, 0.75f, -0.22f, 0.82f, 0.3f, 0.6f, 1.0f);
                    // The face is cut out before painting, so the outline follows the cut edge as
                    // well. The puff at (0.95, 0.5), for one, reaches in to x = 0.65, while the
                    // face shape extends to 0.82 at y = 0.3.
                    using var cut = Minus(fluff, face);
                    HairBody(c, cut);
                    break;
                }

            case HairKind.Tuft:
                {
                    using var tuft = BlobN(-0.98f, 0.1f, -1.0f, -0.55f, -0.4f, -0.9f, 0.5f, -0.85f, 0.9f, -0.5f, 0.6f, -0.45f, 0.1f, -0.55f, -0.5f, -0.3f, -0.7f, 0.3f);
                    HairBody(c, tuft, 5);
                    break;
                }
        }

        // Tested outside the switch, so it combines with any hair kind, and painted last so it
        // lies over the hair.
        if (d.Mustache)
        {
            var m = MouthPoint;
            // Subtracting the head centre turns the mouth position into this layer's coordinates,
            // which start at the head centre. The line below also lifts the mustache 0.1 R above
            // the mouth.
            var mx = m.X - HeadCenter.X;
            var my = m.Y - HeadCenter.Y - (R * 0.1f);
            // Scales the offsets in the path below, which are canvas units and do not depend on R.
            // The left tip lies 38 * 1.15 = 43.7 units out with a brass jaw and 38 * 0.8 = 30.4
            // without.
            var big = d.BrassJaw ? 1.15f : 0.8f;
            // Invariant formatting keeps a point as the decimal mark. Under a culture that writes
            // commas, path data would read the fraction as a further number and the shape would
            // break. The left wing reaches 38 units and the right one 34, so the mustache is
            // slightly lopsided.
            using var stache = Pen.Svg(FormattableString.Invariant($"M{mx} {my - (4 * big)} C{mx - (20 * big)} {my - (14 * big)} {mx - (34 * big)} {my} {mx - (38 * big)} {my + (6 * big)} C{mx - (26 * big)} {my + (4 * big)} {mx - (12 * big)} {my + (2 * big)} {mx} {my + (3 * big)} C{mx + (12 * big)} {my + (2 * big)} {mx + (24 * big)} {my + (4 * big)} {mx + (34 * big)} {my + (4 * big)} C{mx + (30 * big)} {my - (4 * big)} {mx + (18 * big)} {my - (12 * big)} {mx} {my - (4 * big)} Z"));
            Pen.Body(c, stache, d.HairColor, Palette.Shade(d.HairColor, 0.3f), 3, outline: 4);
        }
    });

    /// <summary>
    /// Strings six shrinking links along the line from (x0, y0) to (x1, y1), then adds a tie and a
    /// loose end below. The arguments are in head radii and are multiplied by R inside, so callers
    /// must not scale them.
    /// </summary>
    private void DrawBraid(SKCanvas c, float x0, float y0, float x1, float y1)
    {
        var n = 6;
        // Goes from the bottom link to the top one, so each link overlaps the one below it.
        for (var i = n - 1; i >= 0; i--)
        {
            // Runs from 0 at the top link to 1 at the bottom one. The cast prevents integer
            // division, and n must stay above 1 to avoid dividing by zero.
            var t = i / (float)(n - 1);
            var x = (x0 + ((x1 - x0) * t)) * R;
            var y = (y0 + ((y1 - y0) * t)) * R;
            // Half-widths shrink from 0.2 R at the top to 0.65 * 0.2 = 0.13 R at the bottom.
            var s = (1f - (t * 0.35f)) * R * 0.2f;
            // Even links move 2 units left and odd ones 2 right, which gives the plait its zigzag.
            using var link = Pen.Oval(x + (i % 2 == 0 ? -2 : 2), y, s, s * 1.25f);
            HairBody(c, link, 3);
        }

        var ex = x1 * R;
        // The tie sits 0.2 R below the end point, and the tail hangs 0.36 R below that, so a braid
        // ends 0.56 R lower than y1.
        var ey = (y1 * R) + (R * 0.2f);
        using var tie = Pen.RoundRect(ex - 8, ey - 6, 16, 10, 4);
        Pen.Body(c, tie, d.PropColor, shift: 2, outline: 3.5f);
        // ex and ey are already in canvas units, and BlobN multiplies by R, so they are divided by
        // R first.
        using var end = BlobN((ex / R) - 0.12f, (ey / R) + 0.06f, (ex / R) + 0.12f, (ey / R) + 0.06f, (ex / R) + 0.08f, (ey / R) + 0.36f, (ex / R) - 0.08f, (ey / R) + 0.36f);
        HairBody(c, end, 2);
    }

    /// <summary>
    /// Works in canvas units throughout, with s as the approximate reach of a loop. Both loops
    /// begin at (x, y), and the knot is painted last to hide their meeting point.
    /// </summary>
    private static void DrawBow(SKCanvas c, float x, float y, float s, SKColor color)
    {
        using var left = Pen.Blob(x, y, x - s, y - (s * 0.6f), x - (s * 1.05f), y + (s * 0.5f));
        using var right = Pen.Blob(x, y, x + s, y - (s * 0.6f), x + (s * 1.05f), y + (s * 0.5f));
        Pen.Body(c, left, color, shift: 3, outline: 4);
        Pen.Body(c, right, color, shift: 3, outline: 4);
        using var knot = Pen.Circle(x, y, s * 0.28f);
        Pen.Body(c, knot, Palette.Shade(color, 0.15f), shift: 2, outline: 3.5f);
    }

    /// <summary>Headwear around the head centre.</summary>
    public PartArt HatArt() => new(new SKRect(-R * 2.0f, -R * 3.8f, R * 2.0f, R * 1.0f), c =>
    {
        // None, or a kind without a case, paints nothing. The top bound of -3.8 R leaves room for
        // the Shako plume, which rises to -3.6 R.
        switch (d.Hat)
        {
            case HatKind.Goggles:
                {
                    using var strap = Pen.Curve(N(-1.04f, -0.32f, -0.5f, -0.72f, 0.3f, -0.8f, 1.02f, -0.5f));
                    // The same curve is stroked twice: 15 wide in ink, then 9 wide in the accent,
                    // which leaves a 3 unit ink border on either side. Swapping the two would hide
                    // the colour.
                    Pen.StrokePath(c, strap, Palette.Ink, 15);
                    Pen.StrokePath(c, strap, d.HatAccent, 9);
                    // The lens centres are 0.55 apart across and the rims have radius 0.24, so a
                    // gap remains between them.
                    foreach (var (x, y) in new[] { (0.0f, -0.78f), (0.55f, -0.7f) })
                    {
                        using var rim = CircleN(x, y, 0.24f);
                        Pen.Body(c, rim, Palette.Rgb(0xC9D2DE), shift: 3);
                        using var glass = CircleN(x, y, 0.16f);
                        Pen.GradientPath(c, glass, Palette.Light(d.HatColor, 0.4f), d.HatColor);
                        Pen.StrokePath(c, glass, Palette.Ink, 3);
                        Pen.Line(c, (x - 0.08f) * R, (y - 0.05f) * R, (x - 0.02f) * R, (y - 0.11f) * R, Palette.White, 3.5f);
                    }

                    break;
                }

            case HatKind.CaptainCap:
                {
                    using var crown = BlobN(-0.95f, -0.55f, -0.85f, -1.1f, 0f, -1.32f, 0.9f, -1.15f, 1.05f, -0.62f);
                    Pen.Body(c, crown, d.HatAccent, shift: 5);
                    // The band covers the crown's lower edge, and the visor is then painted over
                    // the band, so the order runs from back to front.
                    using var band = Pen.Poly(N(-0.98f, -0.72f, 1.06f, -0.76f, 1.04f, -0.46f, -0.96f, -0.42f));
                    Pen.Body(c, band, d.HatColor, shift: 3);
                    using var visor = BlobN(0.3f, -0.5f, 1.0f, -0.52f, 1.45f, -0.36f, 1.0f, -0.3f);
                    Pen.Body(c, visor, Palette.Ink, Palette.InkSoft, 2, 3);
                    // Three open strokes: the upright shank, the short crossbar and the curved
                    // arms, centred on x = 0.3 R. The path is stroked rather than filled, because
                    // it encloses no area meant for colour.
                    using var anchor = Pen.Svg(FormattableString.Invariant($"M{0.3f * R} {-0.98f * R} L{0.3f * R} {-0.7f * R} M{0.18f * R} {-0.9f * R} L{0.42f * R} {-0.9f * R} M{0.14f * R} {-0.78f * R} Q{0.3f * R} {-0.62f * R} {0.46f * R} {-0.78f * R}"));
                    Pen.StrokePath(c, anchor, Palette.Gold, 4);
                    break;
                }

            case HatKind.StrawHat:
                {
                    // The brim goes down before the top and band, which then appear to rise out of
                    // it.
                    using var brim = Pen.Oval(0.1f * R, -0.72f * R, 1.55f * R, 0.36f * R);
                    Pen.Body(c, brim, d.HatColor, shift: 5);
                    using var top = BlobN(-0.72f, -0.7f, -0.62f, -1.32f, 0.1f, -1.5f, 0.85f, -1.3f, 0.92f, -0.72f);
                    Pen.Body(c, top, Palette.Light(d.HatColor, 0.1f), shift: 5);
                    using var band = Pen.Poly(N(-0.74f, -0.95f, 0.94f, -0.95f, 0.93f, -0.75f, -0.73f, -0.75f));
                    Pen.Body(c, band, d.HatAccent, shift: 2, outline: 3.5f);
                    // Nine slanted weave marks from x = -1.3 R to -1.3 + 8 * 0.32 = 1.26 R, within
                    // the brim's span of -1.45 R to 1.65 R. They come after the top and band and
                    // cross their lower edges too.
                    for (var i = 0; i < 9; i++)
                    {
                        var x = (-1.3f + (i * 0.32f)) * R;
                        Pen.Line(c, x, -0.82f * R, x + 10, -0.6f * R, Palette.Alpha(Palette.Shade(d.HatColor, 0.35f), 0.7f), 2.5f);
                    }

                    using var wheat = Pen.Curve(N(0.7f, -0.9f, 0.95f, -1.3f, 1.1f, -1.6f));
                    Pen.StrokePath(c, wheat, Palette.Rgb(0xE8B04A), 4);
                    break;
                }

            case HatKind.Shako:
                {
                    // Painted before the hat body, whose top edge near -2 R hides the plume's base
                    // at -1.9 R.
                    using var plume = Pen.Svg(FormattableString.Invariant($"M{0.3f * R} {-1.9f * R} C{0.1f * R} {-2.6f * R} {0.4f * R} {-3.3f * R} {0.95f * R} {-3.6f * R} C{0.8f * R} {-3.0f * R} {0.85f * R} {-2.5f * R} {0.52f * R} {-1.9f * R} Z"));
                    Pen.Body(c, plume, d.HatAccent, shift: 5);
                    c.Save();
                    c.ClipPath(plume, SKClipOperation.Intersect, true);
                    // The clip keeps this rectangle inside the plume, so the part above -3.0 R
                    // takes the hat colour.
                    using (var tip = Pen.Rect(new SKRect(-R, -4 * R, 2 * R, -3.0f * R)))
                    {
                        Pen.FillPath(c, tip, d.HatColor);
                    }

                    c.Restore();
                    // Inks the outline again after the clip is lifted, since the tip fill covered
                    // its inner half.
                    Pen.Ink(c, plume);
                    using var quill = Pen.Curve(N(0.42f, -1.9f, 0.45f, -2.6f, 0.85f, -3.5f));
                    Pen.StrokePath(c, quill, Palette.Alpha(Palette.Ink, 0.6f), 3);
                    using var body = Pen.Poly(N(-0.78f, -0.58f, -0.66f, -1.95f, 0.82f, -2.02f, 0.96f, -0.62f));
                    Pen.Body(c, body, d.HatColor, shift: 7);
                    using var bandTop = Pen.Poly(N(-0.69f, -1.95f, 0.84f, -2.02f, 0.85f, -1.82f, -0.68f, -1.76f));
                    Pen.Body(c, bandTop, Palette.Gold, shift: 2, outline: 3.5f);
                    using var bandLow = Pen.Poly(N(-0.76f, -0.86f, 0.94f, -0.9f, 0.95f, -0.66f, -0.77f, -0.6f));
                    Pen.Body(c, bandLow, Palette.White, shift: 2, outline: 3.5f);
                    using var badge = Pen.SoftStar(0.18f * R, -1.32f * R, R * 0.26f, R * 0.12f);
                    Pen.Body(c, badge, Palette.Gold, shift: 3, outline: 3.5f);
                    using var visor = BlobN(0.2f, -0.62f, 0.96f, -0.64f, 1.36f, -0.44f, 0.9f, -0.4f);
                    Pen.Body(c, visor, Palette.Ink, Palette.InkSoft, 2, 3);
                    // The chin strap hangs to y = 0.85 R, close to the layer's bottom bound of 1.0
                    // R.
                    using var strap = Pen.Curve(N(0.9f, -0.6f, 0.95f, 0.1f, 0.55f, 0.85f));
                    Pen.StrokePath(c, strap, Palette.Gold, 4);
                    break;
                }

            case HatKind.Crown:
                {
                    using var crown = Pen.Poly(N(-0.7f, -0.95f, -0.86f, -1.75f, -0.45f, -1.35f, -0.1f, -1.95f, 0.25f, -1.4f, 0.66f, -1.9f, 0.8f, -1.2f, 1.08f, -1.55f, 1.0f, -0.85f));
                    Pen.Body(c, crown, d.HatColor, shift: 6);
                    Pen.Gloss(c, crown, new SKRect(-0.7f * R, -1.7f * R, -0.2f * R, -1.0f * R), 0.5f);
                    foreach (var (x, y, col) in new[] { (-0.3f, -1.12f, Palette.Coral), (0.2f, -1.1f, Palette.Azure), (0.68f, -1.06f, Palette.Lime) })
                    {
                        using var gem = CircleN(x, y, 0.1f);
                        Pen.Body(c, gem, col, shift: 2, outline: 3);
                    }

                    // These positions repeat four peaks of the crown polygon above. Change a peak
                    // and its ball must be changed with it.
                    foreach (var (x, y) in new[] { (-0.86f, -1.75f), (-0.1f, -1.95f), (0.66f, -1.9f), (1.08f, -1.55f) })
                    {
                        using var ball = CircleN(x, y, 0.07f);
                        Pen.Flat(c, ball, Palette.Cream, 3);
                    }

                    break;
                }

            case HatKind.Antennae:
                {
                    // Feathery antennae: a curved stalk carrying a soft plume.
                    foreach (var (x0, x1, y1, lean) in new[] { (-0.3f, -1.0f, -2.1f, -1f), (0.3f, 0.55f, -2.3f, 1f) })
                    {
                        // The midpoint in x places the stalk's bend and the plume's base: -0.65 on
                        // the left and 0.425 on the right.
                        var mx = (x0 + x1) / 2f;
                        using var stalk = Pen.Curve(N(x0, -0.9f, mx, -1.6f, x1, y1));
                        Pen.StrokePath(c, stalk, Palette.Ink, 9);
                        Pen.StrokePath(c, stalk, Palette.Shade(d.HatColor, 0.3f), 4);
                        // lean is -1 or 1 and flips the sideways offsets, so one set of numbers
                        // shapes both plumes, with the fuller side facing outward.
                        using var plume = Pen.Blob(N(mx, -1.4f, mx + (0.42f * lean), -1.75f, x1 + (0.3f * lean), y1 + 0.08f, x1, y1 - 0.08f, x1 - (0.26f * lean), y1 + 0.22f, mx - (0.26f * lean), -1.6f));
                        Pen.Body(c, plume, d.HatColor, Palette.Shade(d.HatColor, 0.25f), 4, 4);
                        // Leaves out t = 0 and t = 1, so the four barbs stay clear of the plume's
                        // ends.
                        for (var i = 1; i < 5; i++)
                        {
                            var t = i / 5f;
                            var bx = (mx + ((x1 - mx) * t)) * R;
                            // Interpolates from -1.5 to y1. On the left, where y1 is -2.1, the
                            // first barb starts at -1.5 - 0.6 * 0.2 = -1.62 R.
                            var by = (-1.5f + ((y1 + 1.5f) * t)) * R;
                            Pen.Line(c, bx, by, bx + (lean * R * 0.16f), by + (R * 0.02f), Palette.Alpha(Palette.Shade(d.HatColor, 0.4f), 0.8f), 2.5f);
                        }

                        using var tip = CircleN(x1, y1, 0.09f);
                        Pen.Body(c, tip, d.HatAccent, shift: 2, outline: 3.5f);
                    }

                    break;
                }

            case HatKind.ClockBells:
                {
                    // The struts are painted first so that the bells cover their upper ends.
                    Pen.Line(c, -0.55f * R, -0.95f * R, -0.2f * R, -1.28f * R, Palette.Ink, 6);
                    Pen.Line(c, 0.6f * R, -0.95f * R, 0.28f * R, -1.28f * R, Palette.Ink, 6);
                    foreach (var (x, a) in new[] { (-0.72f, -0.5f), (0.78f, 0.5f) })
                    {
                        // Bell and knob are drawn around a local origin that is moved and then
                        // turned, so one shape serves both sides. A negative angle tips the left
                        // bell outward. Without Restore at the end of the pass, the second bell
                        // would add its transform to the first.
                        c.Save();
                        c.Translate(x * R, -1.05f * R);
                        c.RotateRadians(a);
                        using var bell = Pen.Svg(FormattableString.Invariant($"M{-0.42f * R} {0.08f * R} C{-0.42f * R} {-0.5f * R} {0.42f * R} {-0.5f * R} {0.42f * R} {0.08f * R} Z"));
                        Pen.Body(c, bell, d.HatColor, shift: 4);
                        using var knob = Pen.Circle(0, -0.36f * R, 0.08f * R);
                        Pen.Body(c, knob, d.HatColor, shift: 2, outline: 3.5f);
                        c.Restore();
                    }

                    using var hammer = Pen.Circle(0.04f * R, -1.34f * R, 0.1f * R);
                    Pen.Body(c, hammer, d.HatAccent, shift: 2, outline: 3.5f);
                    Pen.Line(c, 0.04f * R, -1.24f * R, 0.04f * R, -0.98f * R, Palette.Ink, 5);
                    break;
                }

            case HatKind.SproutAntenna:
                {
                    // The ink line is 8 wide and the grey one over it 4, leaving a 2 unit border
                    // on either side.
                    Pen.Line(c, 0.06f * R, -0.9f * R, 0.06f * R, -1.5f * R, Palette.Ink, 8);
                    Pen.Line(c, 0.06f * R, -0.9f * R, 0.06f * R, -1.5f * R, Palette.Rgb(0x9AA6B2), 4);
                    // s mirrors the leaf about the stalk at x = 0.06, putting the tips at 0.76 and
                    // -0.64.
                    foreach (var s in new[] { -1f, 1f })
                    {
                        using var leaf = Pen.Svg(FormattableString.Invariant($"M{0.06f * R} {-1.5f * R} C{(0.06f + (0.2f * s)) * R} {-1.9f * R} {(0.06f + (0.62f * s)) * R} {-1.85f * R} {(0.06f + (0.7f * s)) * R} {-1.62f * R} C{(0.06f + (0.5f * s)) * R} {-1.45f * R} {(0.06f + (0.2f * s)) * R} {-1.42f * R} {0.06f * R} {-1.5f * R} Z"));
                        Pen.Body(c, leaf, d.HatColor, shift: 3);
                        Pen.Line(c, 0.06f * R, -1.5f * R, (0.06f + (0.55f * s)) * R, -1.64f * R, Palette.Shade(d.HatColor, 0.35f), 2.5f);
                    }

                    // Covers the stalk's lower end at -0.9 R, since the bulb spans -1.08 R to
                    // -0.82 R.
                    using var bulb = CircleN(0.06f, -0.95f, 0.13f);
                    Pen.Body(c, bulb, d.HatAccent, shift: 2, outline: 3.5f);
                    break;
                }

            case HatKind.Beret:
                {
                    using var beret = BlobN(-1.0f, -0.5f, -0.6f, -1.15f, 0.3f, -1.25f, 1.1f, -0.85f, 0.9f, -0.55f);
                    Pen.Body(c, beret, d.HatColor, shift: 5);
                    break;
                }
        }
    });
}
