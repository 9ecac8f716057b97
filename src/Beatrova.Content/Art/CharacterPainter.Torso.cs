/*
 * Draws the torso with its outfit and the two arm segments of a character, choosing shapes and
 * colours by the design's top kind. Torso fills the silhouette from TorsoShape, lets DrawOutfit
 * paint inside a clip of that same silhouette, inks the contour, and then lets DrawOverTorso add
 * pieces that may overhang it. UpperArm and Forearm are separate parts that share SleeveColor and
 * RodArms, so both halves of an arm agree on cloth and build; Forearm ends by calling DrawHand.
 * Coordinates have y pointing down, so heights above the waist are negative. Within each drawing,
 * later calls cover earlier ones, which makes statement order part of the picture.
 */
using SkiaSharp;

namespace Beatrova.Content.Art;

internal sealed partial class CharacterPainter
{
    /// <summary>
    /// Gives the front arm's cloth colour; UpperArm and Forearm darken it by 0.12 for the back arm.
    /// A vest has no sleeves of its own, so the inner garment shows, and a gown leaves the upper
    /// arm as bare skin.
    /// </summary>
    private SKColor SleeveColor => d.Top switch
    {
        TopKind.Vest => d.Inner,
        TopKind.Overalls => d.TopColor,
        TopKind.Gown => d.Skin,
        TopKind.RobotShell => Palette.Rgb(0xB8C4CC),
        TopKind.Metronome => d.TopAccent,
        _ => d.TopColor,
    };

    /// <summary>
    /// Selects thin rods in place of full limbs. Forearm tests it a second time so that the hand
    /// takes the glove colour even when the design has no gloves.
    /// </summary>
    private bool RodArms => d.Top is TopKind.RobotShell or TopKind.Metronome;

    /// <summary>
    /// Builds the silhouette afresh from the design's three sizes. The caller owns the returned
    /// path and must dispose it; Torso uses that one path for fill, clip and contour, so the three
    /// line up.
    /// </summary>
    public SKPath TorsoShape()
    {
        var T = d.TorsoHeight;
        var S = d.ShoulderWidth;
        var W = d.WaistWidth;
        // A straight-sided case that narrows upwards. With W = 100 and S = 100 the base is 124
        // wide and the top, at y = -T - 4, is 20 wide.
        if (d.Top == TopKind.Metronome)
        {
            return Pen.Poly(-W * 0.62f, 4, -S * 0.26f, -T + 8, -S * 0.1f, -T - 4, S * 0.1f, -T - 4, S * 0.26f, -T + 8, W * 0.62f, 4);
        }

        // Mirror-symmetric shell whose widest listed points, S * 0.56 to each side, sit at 45% of
        // the torso height, not at the shoulders.
        if (d.Top == TopKind.RobotShell)
        {
            return Pen.Blob(-W * 0.55f, 2, -S * 0.56f, -T * 0.45f, -S * 0.46f, -T + 6, 0, -T - 4, S * 0.46f, -T + 6, S * 0.56f, -T * 0.45f, W * 0.55f, 2, 0, 8);
        }

        // The right side reaches slightly further than the left, W * 0.58 against W * 0.54 at 40%
        // height, which suits a character drawn facing right.
        return Pen.Blob(
            -W * 0.5f, 2,
            -W * 0.54f, -T * 0.4f,
            -S * 0.5f, -T + 18,
            -S * 0.36f, -T + 1,
            0, -T - 3,
            S * 0.38f, -T + 1,
            S * 0.52f, -T + 18,
            W * 0.58f, -T * 0.4f,
            W * 0.52f, 2,
            0, 6);
    }

    /// <summary>The torso standing on the waist at (0, 0), up to the neck at y = -torso height.</summary>
    public PartArt Torso()
    {
        var T = d.TorsoHeight;
        var S = d.ShoulderWidth;
        // The rectangle must enclose what the callback draws, including overhanging pieces. Its 60
        // units above the neck leave room for the Royal collar, whose control points reach -T -
        // 52.
        return new PartArt(new SKRect(-S - 40, -T - 60, S + 40, 30), c =>
        {
            // The path is created inside the callback, so each run owns and disposes its own copy
            // and nothing is left holding a disposed path.
            using var body = TorsoShape();
            // This is the surface left visible wherever the outfit does not paint: the inner
            // garment between the vest panels, or skin above the gown's neckline.
            var baseColor = d.Top switch
            {
                TopKind.Vest => d.Inner,
                TopKind.Gown => d.Skin,
                _ => d.TopColor,
            };
            // The outline is 0 because Pen.Ink draws the contour further down. Inked here, its
            // inner half would be painted over by the outfit.
            Pen.Body(c, body, baseColor, shift: 10, outline: 0);
            // The clip lets outfit shapes run past the body and be trimmed to its edge. It has to
            // be restored before the contour and the overhanging pieces, which would otherwise be
            // cut off at the silhouette.
            c.Save();
            c.ClipPath(body, SKClipOperation.Intersect, true);
            DrawOutfit(c, T, S);
            c.Restore();
            Pen.Ink(c, body);
            DrawOverTorso(c, T, S);
        });
    }

    /// <summary>
    /// Expects Torso's clip to be active, since many shapes here run out to x = -S and S. T and S
    /// are the torso height and shoulder width, with the waist at y = 0 and the neck at y = -T. A
    /// top kind without a case leaves the plain base colour.
    /// </summary>
    private void DrawOutfit(SKCanvas c, float T, float S)
    {
        // Translucent ink for seams and pockets, so that they read weaker than the solid contour.
        var inkSoft = Palette.Alpha(Palette.Ink, 0.55f);
        switch (d.Top)
        {
            case TopKind.Hoodie:
                {
                    // The open front lies right of centre, from 0 to S * 0.3 at the neck. The
                    // strip starts above the neck and ends below the waist, so the clip hides its
                    // short outlined ends and only the long edges show.
                    using var tee = Pen.Poly(S * 0.0f, -T - 10, S * 0.3f, -T - 10, S * 0.26f, 10, S * 0.04f, 10);
                    Pen.Body(c, tee, d.Inner, shift: 5, outline: 4);
                    using var star = Pen.SoftStar(S * 0.15f, -T * 0.55f, 11, 5);
                    Pen.Flat(c, star, Palette.Coral, 3);
                    Pen.Line(c, S * 0.02f, -T, S * 0.04f, 0, Palette.Shade(d.TopColor, 0.35f), 4);
                    Pen.Line(c, S * 0.28f, -T, S * 0.26f, 0, Palette.Shade(d.TopColor, 0.35f), 4);
                    // Painted after the two opening edges, which run down to y = 0, so that the
                    // waistband covers their lowest 14 units.
                    using var band = Pen.RoundRect(-S, -14, S * 2, 24, 0);
                    Pen.FillPath(c, band, Palette.Shade(d.TopColor, 0.2f));
                    Pen.Line(c, -S, -14, S, -14, inkSoft, 3);
                    using var pocket = Pen.Curve(-S * 0.34f, -34, -S * 0.2f, -44, -S * 0.05f, -40);
                    Pen.StrokePath(c, pocket, inkSoft, 3);
                    break;
                }

            case TopKind.Windbreaker:
                {
                    // The diagonal stripe climbs by 0.28 of the torso height from left to right.
                    // At T = 100 its lower edge goes from y = -34 to y = -62, and the next polygon
                    // starts on those same two points, so no base colour shows between them.
                    using var band = Pen.Poly(-S, -T * 0.62f, S, -T * 0.9f, S, -T * 0.62f, -S, -T * 0.34f);
                    Pen.FillPath(c, band, d.TopAccent);
                    using var low = Pen.Poly(-S, -T * 0.34f, S, -T * 0.62f, S, 20, -S, 20);
                    Pen.FillPath(c, low, d.Inner);
                    Pen.Line(c, -S, -T * 0.62f, S, -T * 0.9f, inkSoft, 3);
                    Pen.Line(c, -S, -T * 0.34f, S, -T * 0.62f, inkSoft, 3);
                    // The front closure crosses the stripe and the lower panel, so it follows
                    // both; the hem comes later and covers its last 12 units.
                    Pen.Line(c, S * 0.18f, -T, S * 0.14f, 0, Palette.Ink, 3.5f);
                    using var hem = Pen.RoundRect(-S, -12, S * 2, 20, 0);
                    Pen.FillPath(c, hem, Palette.Shade(d.TopAccent, 0.2f));
                    break;
                }

            case TopKind.Peacoat:
                {
                    using var shirt = Pen.Poly(-S * 0.08f, -T - 8, S * 0.34f, -T - 8, S * 0.12f, -T * 0.55f);
                    Pen.FillPath(c, shirt, Palette.White);
                    // Five stripes 11 units apart, whatever the torso height: at T = 100 they lie
                    // at y = -106, -95, -84, -73 and -62. The lapels follow so that they lie on
                    // top of the stripes.
                    for (var i = 0; i < 5; i++)
                    {
                        var y = -T - 6 + (i * 11);
                        Pen.Line(c, -S * 0.1f, y, S * 0.36f, y, Palette.Rgb(0x3A5BA8), 4);
                    }

                    using var lapelL = Pen.Poly(-S * 0.18f, -T - 6, S * 0.1f, -T * 0.52f, -S * 0.12f, -T * 0.6f);
                    using var lapelR = Pen.Poly(S * 0.42f, -T - 6, S * 0.14f, -T * 0.52f, S * 0.38f, -T * 0.62f);
                    Pen.Body(c, lapelL, Palette.Light(d.TopColor, 0.12f), shift: 3, outline: 3.5f);
                    Pen.Body(c, lapelR, Palette.Light(d.TopColor, 0.12f), shift: 3, outline: 3.5f);
                    // Two columns of three buttons. The spacing scales with the torso: at T = 100
                    // the rows are at y = -42, -27 and -12.
                    for (var i = 0; i < 3; i++)
                    {
                        foreach (var x in new[] { -S * 0.05f, S * 0.3f })
                        {
                            using var b = Pen.Circle(x, -T * 0.42f + (i * T * 0.15f), 6.5f);
                            Pen.Body(c, b, d.TopAccent, shift: 2.5f, outline: 3);
                        }
                    }

                    break;
                }

            case TopKind.Gown:
                {
                    // The invariant format keeps a point as decimal separator; under a culture
                    // that writes a comma, the numbers in the path data would be misread. Only the
                    // neckline is meant to show as an edge, as the sides and bottom go out to S
                    // and y = 20 for the clip to trim.
                    using var bodice = Pen.Svg(FormattableString.Invariant($"M{-S} {-T * 0.62f} C{-S * 0.3f} {-T * 0.66f} {-S * 0.1f} {-T * 0.8f} {S * 0.08f} {-T * 0.62f} C{S * 0.26f} {-T * 0.8f} {S * 0.5f} {-T * 0.68f} {S} {-T * 0.62f} L{S} 20 L{-S} 20 Z"));
                    Pen.Body(c, bodice, d.TopColor, shift: 8, outline: 4);
                    Sparkles(c, new SKRect(-S * 0.5f, -T * 0.55f, S * 0.5f, -8), d.TopAccent, 3, 6);
                    for (var i = 0; i < 9; i++)
                    {
                        // Dividing by 8 for nine pearls puts the first at a = -0.5 and the last at
                        // a = 0.5. At S = 100 their centres run from x = -17 to x = 25.
                        var a = (i / 8f) - 0.5f;
                        using var pearl = Pen.Circle(S * 0.04f + (a * S * 0.42f), -T + 20 + (MathF.Cos(a * 3f) * -10f) + 10, 4);
                        Pen.Flat(c, pearl, Palette.Cream, 2);
                    }

                    break;
                }

            case TopKind.RobotShell:
                {
                    // The panel spans x = -S * 0.16 to S * 0.4, so its middle is S * 0.12. The
                    // second of the three lights sits on that same x, which keeps the row centred;
                    // moving the panel means moving the lights.
                    using var panel = Pen.RoundRect(-S * 0.16f, -T * 0.72f, S * 0.56f, T * 0.44f, 10);
                    Pen.Body(c, panel, d.TopAccent, shift: 4, outline: 4);
                    for (var i = 0; i < 3; i++)
                    {
                        using var led = Pen.Circle(-S * 0.02f + (i * S * 0.14f), -T * 0.6f, 5);
                        Pen.Flat(c, led, i == 1 ? Palette.Gold : Palette.Lime, 2.5f);
                    }

                    using var leaf = Pen.Svg(FormattableString.Invariant($"M{S * 0.1f} {-T * 0.34f} C{S * 0.05f} {-T * 0.48f} {S * 0.22f} {-T * 0.52f} {S * 0.26f} {-T * 0.44f} C{S * 0.24f} {-T * 0.36f} {S * 0.16f} {-T * 0.32f} {S * 0.1f} {-T * 0.34f} Z"));
                    Pen.Flat(c, leaf, Palette.Lime, 2.5f);
                    // The ends at S * 0.6 lie beyond the shell's widest points at S * 0.56, so the
                    // clip finishes the seam at the body's edge.
                    using var seam = Pen.Curve(-S * 0.6f, -T * 0.2f, 0, -T * 0.14f, S * 0.6f, -T * 0.2f);
                    Pen.StrokePath(c, seam, inkSoft, 3);
                    break;
                }

            case TopKind.Overalls:
                {
                    // Lays a check pattern of 13 lines each way, 14 units apart. The extra 84
                    // moves the horizontal set down so that it starts at the neck: i = -6 gives y
                    // = -T and i = 6 gives y = -T + 168.
                    for (var i = -6; i <= 6; i++)
                    {
                        Pen.Line(c, i * 14, -T - 10, i * 14, 20, Palette.Alpha(Palette.Light(d.TopColor, 0.4f), 0.6f), 4);
                        Pen.Line(c, -S, -T + (i * 14) + 84, S, -T + (i * 14) + 84, Palette.Alpha(Palette.Shade(d.TopColor, 0.25f), 0.6f), 3);
                    }

                    // Takes the trousers' colour so that bib and legs read as one garment. It
                    // covers the checks and reaches T * 0.08 below the waist, leaving no gap above
                    // the hips; straps and then buttons are stacked on it.
                    using var bib = Pen.RoundRect(-S * 0.3f, -T * 0.58f, S * 0.64f, T * 0.66f, 8);
                    Pen.Body(c, bib, d.BottomColor, shift: 5, outline: 4);
                    Pen.Line(c, -S * 0.26f, -T * 0.56f, -S * 0.36f, -T - 6, d.BottomColor, 12);
                    Pen.Line(c, S * 0.3f, -T * 0.56f, S * 0.36f, -T - 6, d.BottomColor, 12);
                    foreach (var x in new[] { -S * 0.24f, S * 0.28f })
                    {
                        using var b = Pen.Circle(x, -T * 0.54f, 6);
                        Pen.Body(c, b, Palette.Gold, shift: 2, outline: 3);
                    }

                    using var pocket = Pen.RoundRect(-S * 0.12f, -T * 0.42f, S * 0.28f, T * 0.16f, 4);
                    Pen.StrokePath(c, pocket, inkSoft, 3);
                    break;
                }

            case TopKind.Vest:
                {
                    // The panels leave an opening through which Torso's base colour, the inner
                    // garment, shows. At S = 100 the opening is 40 wide at the top, 18 at y = -T *
                    // 0.3 and 38 at the bottom.
                    using var vestL = Pen.Poly(-S, -T - 10, -S * 0.04f, -T - 10, S * 0.02f, -T * 0.3f, -S * 0.1f, 20, -S, 20);
                    using var vestR = Pen.Poly(S * 0.36f, -T - 10, S, -T - 10, S, 20, S * 0.28f, 20, S * 0.2f, -T * 0.3f);
                    Pen.Body(c, vestL, d.TopColor, shift: 6, outline: 4);
                    Pen.Body(c, vestR, d.TopColor, shift: 6, outline: 4);
                    using var curl1 = Pen.Curve(-S * 0.4f, -T * 0.6f, -S * 0.28f, -T * 0.7f, -S * 0.18f, -T * 0.58f, -S * 0.3f, -T * 0.5f);
                    using var curl2 = Pen.Curve(S * 0.5f, -T * 0.4f, S * 0.6f, -T * 0.5f, S * 0.7f, -T * 0.38f, S * 0.58f, -T * 0.3f);
                    Pen.StrokePath(c, curl1, Palette.Shade(d.TopColor, 0.4f), 3);
                    Pen.StrokePath(c, curl2, Palette.Shade(d.TopColor, 0.4f), 3);
                    // The starting height scales with the torso but the 20-unit spacing does not:
                    // at T = 100 the buttons sit at y = -50, -30 and -10.
                    for (var i = 0; i < 3; i++)
                    {
                        using var b = Pen.Circle(S * 0.25f, -T * 0.5f + (i * 20), 4.5f);
                        Pen.Flat(c, b, Palette.Cream, 2.5f);
                    }

                    break;
                }

            case TopKind.Leather:
                {
                    // As with the hoodie, the shirt strip overshoots neck and waist so that its
                    // short outlined edges fall outside the clip.
                    using var tee = Pen.Poly(-S * 0.04f, -T - 10, S * 0.34f, -T - 10, S * 0.3f, 20, S * 0.0f, 20);
                    Pen.Body(c, tee, d.Inner, shift: 5, outline: 4);
                    using var bolt = Pen.Poly(S * 0.18f, -T * 0.78f, S * 0.06f, -T * 0.5f, S * 0.16f, -T * 0.5f, S * 0.1f, -T * 0.24f, S * 0.26f, -T * 0.56f, S * 0.16f, -T * 0.56f);
                    Pen.Flat(c, bolt, Palette.Gold, 3);
                    using var lapelL = Pen.Poly(-S * 0.2f, -T - 6, S * 0.02f, -T * 0.55f, -S * 0.16f, -T * 0.5f);
                    using var lapelR = Pen.Poly(S * 0.5f, -T - 6, S * 0.32f, -T * 0.55f, S * 0.48f, -T * 0.48f);
                    Pen.Body(c, lapelL, Palette.Light(d.TopColor, 0.14f), shift: 3, outline: 3.5f);
                    Pen.Body(c, lapelR, Palette.Light(d.TopColor, 0.14f), shift: 3, outline: 3.5f);
                    // The loop below indexes this array with a fixed bound of 3, so colours and
                    // bound must change together.
                    var pins = new[] { Palette.Magenta, Palette.Lime, Palette.Gold };
                    for (var i = 0; i < 3; i++)
                    {
                        using var pin = Pen.Circle(-S * 0.32f + (i * 11), -T * 0.62f + (i * 9), 5.5f);
                        Pen.Flat(c, pin, pins[i], 2.5f);
                    }

                    Pen.Line(c, -S * 0.4f, -T * 0.3f, -S * 0.2f, -T * 0.26f, Palette.Light(d.TopColor, 0.3f), 3);
                    break;
                }

            case TopKind.Uniform:
                {
                    // The two bands cross at x = 0 and y = -T / 2, because their ends at -T + 6
                    // and -6 average to that. The badge is centred on the same point and drawn
                    // later, so it hides the crossing.
                    Pen.Line(c, -S * 0.5f, -T + 6, S * 0.5f, -6, Palette.White, 13);
                    Pen.Line(c, S * 0.5f, -T + 6, -S * 0.5f, -6, Palette.White, 13);
                    Pen.Line(c, -S * 0.5f, -T + 6, S * 0.5f, -6, Palette.Alpha(Palette.Ink, 0.35f), 2);
                    using var badge = Pen.Circle(0, -T * 0.5f, 10);
                    Pen.Body(c, badge, d.TopAccent, shift: 3, outline: 3.5f);
                    // Filled without an outline, so the two ink lines supply its edges: the top at
                    // y = -16 and the bottom at -16 + 14 = -2.
                    using var sash = Pen.RoundRect(-S, -16, S * 2, 14, 0);
                    Pen.FillPath(c, sash, d.TopAccent);
                    Pen.Line(c, -S, -16, S, -16, Palette.Ink, 3);
                    Pen.Line(c, -S, -2, S, -2, Palette.Ink, 3);
                    break;
                }

            case TopKind.FuzzyDress:
                {
                    for (var i = 0; i < 7; i++)
                    {
                        // Position comes from Pen.Hash with fixed seeds, one for x and another for
                        // y, so the two coordinates do not follow the same sequence. Indices 0, 3
                        // and 6 become stars and the other four become round dots.
                        var x = -S * 0.5f + (Pen.Hash(11, i) * S);
                        var y = -T * 0.7f + (Pen.Hash(12, i) * T * 0.7f);
                        using var dot = i % 3 == 0 ? Pen.SoftStar(x, y, 6, 2.5f, 4) : Pen.Circle(x, y, 2.5f);
                        Pen.FillPath(c, dot, Palette.Alpha(Palette.Cream, 0.8f));
                    }

                    // A crescent is what remains after cutting a circle of radius 10 out of one of
                    // radius 12. At S = T = 100 the cutter sits 6 right and 4 up, about 7.2 away,
                    // which is more than the 2-unit difference in radius, so the bite breaks
                    // through the upper right rim.
                    using var moon = Minus(Pen.Circle(S * 0.2f, -T * 0.45f, 12), Pen.Circle(S * 0.26f, -T * 0.49f, 10));
                    Pen.FillPath(c, moon, d.TopAccent);
                    break;
                }

            case TopKind.Royal:
                {
                    // Six points trace a V-shaped band: the outer tip is at -T * 0.3 and the inner
                    // one at -T * 0.42. The gem shares the tip's x and lies over it, at T = 100
                    // from y = -48 to y = -20.
                    using var v = Pen.Poly(-S * 0.2f, -T - 8, S * 0.1f, -T * 0.3f, S * 0.4f, -T - 8, S * 0.32f, -T - 8, S * 0.1f, -T * 0.42f, -S * 0.12f, -T - 8);
                    Pen.Flat(c, v, d.TopAccent, 3);
                    using var gem = Pen.Poly(S * 0.1f, -T * 0.34f - 14, S * 0.1f + 10, -T * 0.34f, S * 0.1f, -T * 0.34f + 14, S * 0.1f - 10, -T * 0.34f);
                    Pen.Body(c, gem, Palette.Azure, shift: 3, outline: 3);
                    using var belt = Pen.RoundRect(-S, -18, S * 2, 12, 0);
                    Pen.FillPath(c, belt, d.TopAccent);
                    // The sparkle area ends at y = -20, just above the belt's top edge at -18, to
                    // keep the star centres off the belt.
                    Sparkles(c, new SKRect(-S * 0.5f, -T * 0.8f, S * 0.5f, -20), Palette.Cream, 21, 5);
                    break;
                }

            case TopKind.Metronome:
                {
                    for (var i = 0; i < 6; i++)
                    {
                        using var grain = Pen.Curve(-S + (i * 26), -T, -S + (i * 26) + 8, -T * 0.5f, -S + (i * 26) - 4, 0);
                        Pen.StrokePath(c, grain, Palette.Alpha(Palette.Shade(d.TopColor, 0.3f), 0.7f), 2.5f);
                    }

                    // Tapers like the case in TorsoShape, by using the waist width at the foot and
                    // the shoulder width at the top. Changes to that outline need the same
                    // proportions here.
                    using var window = Pen.Poly(-d.WaistWidth * 0.34f, -12, -S * 0.12f, -T + 22, S * 0.12f, -T + 22, d.WaistWidth * 0.34f, -12);
                    Pen.Body(c, window, Palette.Rgb(0xF3E6C8), shift: 4, outline: 4);
                    for (var i = 0; i < 7; i++)
                    {
                        // Spreads seven marks evenly from -T + 30 to -20, hence the division by 6.
                        // At T = 110 the step is 10 and the marks run from y = -80 to y = -20,
                        // each end 8 units inside the window.
                        var y = -T + 30 + (i * (T - 50) / 6f);
                        Pen.Line(c, -5, y, 5, y, Palette.InkSoft, 2.5f);
                    }

                    break;
                }

            case TopKind.Sweater:
                {
                    // Eleven knit ribs from x = -60 to 60. They stop at y = -14, inside the hem
                    // that starts at -16, so the hem drawn later hides their ends.
                    for (var i = -5; i <= 5; i++)
                    {
                        using var rib = Pen.Curve(i * 12, -T + 10, (i * 12) + 3, -T * 0.5f, i * 12, -14);
                        Pen.StrokePath(c, rib, Palette.Alpha(Palette.Shade(d.TopColor, 0.2f), 0.7f), 2.5f);
                    }

                    using var heart = Pen.Svg(FormattableString.Invariant($"M{S * 0.12f} {-T * 0.4f} C{S * 0.0f} {-T * 0.5f} {S * 0.02f} {-T * 0.66f} {S * 0.12f} {-T * 0.58f} C{S * 0.22f} {-T * 0.66f} {S * 0.26f} {-T * 0.5f} {S * 0.12f} {-T * 0.4f} Z"));
                    Pen.Flat(c, heart, d.TopAccent, 3);
                    using var hem = Pen.RoundRect(-S, -16, S * 2, 22, 0);
                    Pen.FillPath(c, hem, Palette.Shade(d.TopColor, 0.14f));
                    // The hem's own ribbing has to follow the hem fill, which would otherwise
                    // cover it.
                    for (var i = -8; i <= 8; i++)
                    {
                        Pen.Line(c, i * 7, -14, i * 7, 4, Palette.Alpha(Palette.Ink, 0.25f), 2);
                    }

                    break;
                }
        }
    }

    /// <summary>
    /// Runs after the clip is lifted and the contour is inked, so pieces here can stick out past
    /// the silhouette and cover its outline. Top kinds that need nothing of the sort draw nothing.
    /// </summary>
    private void DrawOverTorso(SKCanvas c, float T, float S)
    {
        switch (d.Top)
        {
            case TopKind.Hoodie:
                {
                    // Headphones resting around the neck.
                    using var band = Pen.Curve(-S * 0.3f, -T + 8, -S * 0.1f, -T + 22, S * 0.2f, -T + 22, S * 0.36f, -T + 6);
                    // Stroking one curve twice, 11 wide in ink and then 6 wide in colour, leaves a
                    // 2.5-unit ink border on each side.
                    Pen.StrokePath(c, band, Palette.Ink, 11);
                    Pen.StrokePath(c, band, Palette.Rgb(0x3B3566), 6);
                    // The cups are centred within S * 0.02 of the band's ends and come after it,
                    // so they cover the open ends of the stroke.
                    foreach (var x in new[] { -S * 0.32f, S * 0.38f })
                    {
                        using var cup = Pen.RoundRect(x - 11, -T - 6, 22, 28, 9);
                        Pen.Body(c, cup, Palette.Magenta, shift: 4, outline: 4);
                    }

                    break;
                }

            case TopKind.Uniform:
                foreach (var x in new[] { -S * 0.48f, S * 0.5f })
                {
                    // The plate is centred on x and ends at y = -T + 16, which is where the fringe
                    // starts. The five strands run from x - 14 to x + 14, inside the plate's width
                    // of 36.
                    using var ep = Pen.RoundRect(x - 18, -T + 2, 36, 14, 6);
                    Pen.Body(c, ep, d.TopAccent, shift: 3, outline: 3.5f);
                    for (var i = 0; i < 5; i++)
                    {
                        Pen.Line(c, x - 14 + (i * 7), -T + 16, x - 15 + (i * 7), -T + 26, d.TopAccent, 3.5f);
                    }
                }

                break;

            case TopKind.FuzzyDress:
                {
                    // A moth's fluffy ruff.
                    var pts = new List<SKPath>();
                    // Places nine circles on a flat half ellipse, with a going from 0 to pi. The
                    // outer two are at S * 0.42 on either side at y = -T + 14, while the middle
                    // one is 10 higher.
                    for (var i = 0; i < 9; i++)
                    {
                        var a = MathF.PI * (i / 8f);
                        pts.Add(Pen.Circle(MathF.Cos(a) * S * 0.42f, -T + 4 - (MathF.Sin(a) * 10) + 10, 15));
                    }

                    // Merging the circles gives Pen.Body a single scalloped contour; drawn one by
                    // one, each would show its outline inside the ruff. Union returns a path of
                    // its own, so the circles can be disposed once it has finished.
                    using var ruff = Union([.. pts]);
                    foreach (var p in pts)
                    {
                        p.Dispose();
                    }

                    Pen.Body(c, ruff, d.Inner, shift: 5);
                    break;
                }

            case TopKind.Royal:
                {
                    using var collar = Pen.Svg(FormattableString.Invariant($"M{-S * 0.36f} {-T + 6} C{-S * 0.7f} {-T - 30} {-S * 0.2f} {-T - 52} {S * 0.04f} {-T - 30} C{S * 0.3f} {-T - 52} {S * 0.8f} {-T - 30} {S * 0.42f} {-T + 6} Z"));
                    Pen.Body(c, collar, Palette.Light(d.TopColor, 0.25f), shift: 6);
                    // Repeats the collar's curve without the closing Z, so the trim follows the
                    // upper edge and skips the straight base. The two path strings must be kept in
                    // step.
                    using var edge = Pen.Svg(FormattableString.Invariant($"M{-S * 0.36f} {-T + 6} C{-S * 0.7f} {-T - 30} {-S * 0.2f} {-T - 52} {S * 0.04f} {-T - 30} C{S * 0.3f} {-T - 52} {S * 0.8f} {-T - 30} {S * 0.42f} {-T + 6}"));
                    Pen.StrokePath(c, edge, d.TopAccent, 4);
                    break;
                }

            case TopKind.Metronome:
                {
                    // Spans y = -T - 8 to -T + 4 and so covers the narrow flat top of the case at
                    // -T - 4. The cord starts at its lower edge.
                    using var cap = Pen.RoundRect(-S * 0.2f, -T - 8, S * 0.4f, 12, 5);
                    Pen.Body(c, cap, d.TopAccent, shift: 3, outline: 3.5f);

                    // The coach's whistle on its cord.
                    using var cord = Pen.Curve(-S * 0.12f, -T + 4, -S * 0.02f, -T * 0.55f, S * 0.12f, -T + 4);
                    Pen.StrokePath(c, cord, Palette.Slate, 3);
                    using var whistle = Pen.RoundRect(-10, -T * 0.56f, 24, 12, 5);
                    Pen.Body(c, whistle, Palette.Rgb(0xC9D2DE), shift: 3, outline: 3);
                    break;
                }

            case TopKind.Sweater:
                {
                    // Straddles the neckline from -T - 6 to -T + 8, which hides the contour inked
                    // there.
                    using var collar = Pen.RoundRect(-S * 0.24f, -T - 6, S * 0.52f, 14, 7);
                    Pen.Body(c, collar, Palette.Shade(d.TopColor, 0.12f), shift: 3, outline: 4);
                    break;
                }

            case TopKind.Hoodie or TopKind.Windbreaker or TopKind.Leather or TopKind.Peacoat:
                break;

            default:
                break;
        }
    }

    /// <summary>The upper arm hanging from the shoulder at (0, 0) to the elbow.</summary>
    public PartArt UpperArm(bool front)
    {
        // The elbow is at y = A, and Forearm uses it as its own origin. The limb ends at the width
        // the forearm starts with, w * 0.92 for cloth and w * 0.42 for rods, so the joint shows no
        // step.
        var A = d.ArmLength;
        var w = d.ArmWidth;
        return new PartArt(new SKRect(-w - 10, -w - 10, w + 10, A + w + 10), c =>
        {
            var color = front ? SleeveColor : Palette.Shade(SleeveColor, 0.12f);
            // Rod arms get a round shoulder joint over the rod and return early, so none of the
            // cloth details below apply to them.
            if (RodArms)
            {
                using var rod = Limb(0, 0, w * 0.45f, 0, A, w * 0.42f);
                Pen.Body(c, rod, color, shift: 3);
                using var joint = Pen.Circle(0, 0, w * 0.55f);
                Pen.Body(c, joint, Palette.Shade(color, 0.1f), shift: 3);
                return;
            }

            using var arm = Limb(0, 0, w * 1.1f, 0, A, w * 0.92f);
            Pen.Body(c, arm, color, shift: 5);
            if (d.Top == TopKind.FuzzyDress)
            {
                using var puff = Pen.Oval(0, w * 0.3f, w * 0.85f, w * 0.8f);
                Pen.Body(c, puff, d.TopColor, shift: 4);
            }
            else if (d.Top == TopKind.Overalls)
            {
                // The rolled hem ends 4 units above the elbow. It marks where the cloth stops,
                // because Forearm draws this top's lower arm as bare skin.
                using var roll = Pen.RoundRect(-w * 0.6f, A - 16, w * 1.2f, 12, 5);
                Pen.Body(c, roll, Palette.Light(d.TopColor, 0.2f), shift: 3, outline: 3.5f);
            }
        });
    }

    /// <summary>The forearm from the elbow at (0, 0) down to the hand; the grip point is at y = forearm length.</summary>
    public PartArt Forearm(bool front)
    {
        var F = d.ForearmLength;
        var w = d.ArmWidth;
        return new PartArt(new SKRect(-w - 14, -w - 6, w + 20, F + w + 16), c =>
        {
            // The three colours are shaded here for the back arm, so everything below, DrawHand
            // included, can use them without knowing which arm it is.
            var sleeve = front ? SleeveColor : Palette.Shade(SleeveColor, 0.12f);
            var skin = front ? d.Skin : Palette.Shade(d.Skin, 0.1f);
            var glove = front ? d.GloveColor : Palette.Shade(d.GloveColor, 0.1f);
            if (RodArms)
            {
                using var rod = Limb(0, 0, w * 0.42f, 0, F - 6, w * 0.38f);
                Pen.Body(c, rod, sleeve, shift: 3);
            }
            else if (d.Top == TopKind.Gown)
            {
                using var arm = Limb(0, 0, w * 0.88f, 0, F - 6, w * 0.72f);
                Pen.Body(c, arm, glove, shift: 4);
            }
            else
            {
                // Overalls and the fuzzy dress keep bare forearms even if the design asks for long
                // sleeves. For other tops that reach this branch, the flag decides.
                var sleeved = d.LongSleeves && d.Top is not (TopKind.Overalls or TopKind.FuzzyDress);
                using var arm = Limb(0, 0, w * 0.92f, 0, F - 6, w * 0.76f);
                Pen.Body(c, arm, sleeved ? sleeve : skin, shift: 4);
                if (sleeved)
                {
                    // A short limb from F - 16 to F - 8. It keeps the width w * 0.92 where the
                    // sleeve has narrowed towards w * 0.76, so it stands out as a cuff.
                    using var cuff = Limb(0, F - 16, w * 0.92f, 0, F - 8, w * 0.92f);
                    Pen.Body(c, cuff, Palette.Shade(sleeve, 0.18f), shift: 3, outline: 3.5f);
                }
            }

            // The conditional binds more loosely than the || operators, so the whole test picks
            // the glove colour. The hand comes last to cover the wrist, since the arm stops at F -
            // 6 and the fist starts near F - 12.
            DrawHand(c, F, w, RodArms || d.Gloves || d.Top == TopKind.Gown ? glove : skin);
        });
    }

    /// <summary>
    /// Takes a finished colour, already shaded for the back arm. The fist's points lie around the
    /// grip at y = F, from F - 12 to F + 14, and the thumb sits on the positive x side, the way the
    /// character faces.
    /// </summary>
    private static void DrawHand(SKCanvas c, float F, float w, SKColor color)
    {
        using var fist = Pen.Blob(-w * 0.55f, F - 8, w * 0.3f, F - 12, w * 0.65f, F - 2, w * 0.55f, F + 10, -w * 0.1f, F + 14, -w * 0.6f, F + 6);
        Pen.Body(c, fist, color, shift: 3);
        using var thumb = Pen.Oval(w * 0.5f, F - 4, w * 0.26f, w * 0.34f);
        Pen.Body(c, thumb, color, shift: 2, outline: 3.5f);
        Pen.Line(c, -w * 0.2f, F + 2, w * 0.2f, F + 3, Palette.Alpha(Palette.Ink, 0.45f), 2.5f);
    }
}
