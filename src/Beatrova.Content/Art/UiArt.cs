/*
 * Describes the interface sprites and draws them from vector paths on a Skia canvas. Recipes ties
 * a sprite name to its bounds, its group and a callback, and that callback leads to one of the
 * painters below. The painters use coordinates centred on the origin with y growing downward, and
 * they paint back to front, so the order of their calls decides what covers what. They share no
 * mutable state, and each change of clip or transform sits between a Save and a Restore, so the
 * canvas comes back as it was handed over.
 */
using System.Numerics;
using SkiaSharp;

namespace Beatrova.Content.Art;

/// <summary>Buttons, panels, stars, lock, coin, symbols, the score bar, the logo and the app icons.</summary>
internal static class UiArt
{
    /// <summary>
    /// The group of every recipe here except the three score bar sprites, which go to the play
    /// group, and the loading logo, which has none.
    /// </summary>
    private const string M = ArtNames.MenuGroup;

    /// <summary>
    /// Matches the exact, case-sensitive name. A name without a case here gets the grey violet
    /// instead of an error, so a new button colour needs its own arm.
    /// </summary>
    public static SKColor ButtonColor(string name) => name switch
    {
        "Pink" => Palette.Magenta,
        "Blue" => Palette.Azure,
        "Green" => Palette.Rgb(0x3CC98A),
        "Gold" => Palette.Gold,
        "Violet" => Palette.Violet,
        _ => Palette.Rgb(0x8A86A8),
    };

    /// <summary>
    /// Runs lazily: a recipe is created when the enumeration reaches it, and enumerating again
    /// creates new ones.
    /// </summary>
    public static IEnumerable<SpriteRecipe> Recipes()
    {
        foreach (var color in ArtNames.ButtonColors)
        {
            foreach (var state in ArtNames.ButtonStates)
            {
                // Declared inside the loop body, so each callback captures its own colour and
                // state however late it runs.
                var col = ButtonColor(color);
                var st = state;
                // The 52 borders leave a middle of 136 by 8 in the 240 by 112 bounds. The face
                // starts 6 inside the bounds and has corners of 40, so they end at 46, or at 52 on
                // the top of a pressed button, and stay within the borders.
                yield return new SpriteRecipe(ArtNames.Button(color, state), new SKRect(-120, -56, 120, 56), c => Button(c, col, st), M)
                {
                    Trim = false,
                    Border = new Vector4(52, 52, 52, 52),
                };
            }
        }

        foreach (var symbol in ArtNames.Symbols)
        {
            var s = symbol;
            // Taller than wide because the base disc sits 8 lower than the face: it reaches 8 + 56
            // + 3 of outline = 67 downward, just inside the 68 available.
            yield return SpriteRecipe.Centered(ArtNames.Symbol(symbol), 132, 136, c => SymbolButton(c, s), M);
        }

        // The three panels share bounds and borders because Panel draws one fixed shape. Its
        // tightest corner is at the bottom, where the body ends 16 above the bounds and curves for
        // 44, 60 in all against a border of 64. Only this panel is slightly see-through.
        yield return new SpriteRecipe("PanelDark", new SKRect(-128, -128, 128, 128), c => Panel(c, Palette.Rgb(0x2B2152), Palette.Rgb(0x1A1436), Palette.Violet, 0.92f), M) { Trim = false, Border = new Vector4(64, 64, 64, 64) };
        yield return new SpriteRecipe("PanelLight", new SKRect(-128, -128, 128, 128), c => Panel(c, Palette.Rgb(0xFFF8EC), Palette.Rgb(0xF1E2CF), Palette.Gold, 1f), M) { Trim = false, Border = new Vector4(64, 64, 64, 64) };
        yield return new SpriteRecipe("PanelCard", new SKRect(-128, -128, 128, 128), c => Panel(c, Palette.Rgb(0x4A3C82), Palette.Rgb(0x32285E), Palette.Magenta, 1f), M) { Trim = false, Border = new Vector4(64, 64, 64, 64) };
        // The side borders of 120 end at 136 from the centre, so the ribbon tails, which start at
        // 190, lie wholly inside them.
        yield return new SpriteRecipe("PanelBanner", new SKRect(-256, -70, 256, 70), Banner, M) { Trim = false, Border = new Vector4(120, 60, 120, 60) };

        yield return SpriteRecipe.Centered(ArtNames.StarFull, 112, 112, c => StarIcon(c, full: true), M);
        yield return SpriteRecipe.Centered(ArtNames.StarEmpty, 112, 112, c => StarIcon(c, full: false), M);
        yield return SpriteRecipe.Centered(ArtNames.Lock, 128, 150, LockIcon, M);
        yield return SpriteRecipe.Centered(ArtNames.Coin, 112, 112, CoinIcon, M);
        yield return SpriteRecipe.Centered(ArtNames.Logo, 980, 380, Logo, M);
        yield return SpriteRecipe.Centered(ArtNames.LoadingLogo, 980, 380, Logo, null);

        yield return new SpriteRecipe(ArtNames.ScoreBarFrame, new SKRect(-220, -30, 220, 30), ScoreFrame, ArtNames.PlayGroup) { Trim = false, Border = new Vector4(30, 24, 30, 24) };
        // The bar starts 2 inside the bounds and its round end takes 15 more, 17 in all, which the
        // side border of 18 covers.
        yield return new SpriteRecipe(ArtNames.ScoreBarPlayer, new SKRect(-40, -18, 40, 18), c => ScoreFill(c, Palette.Rgb(0x37CFA0)), ArtNames.PlayGroup) { Trim = false, Border = new Vector4(18, 14, 18, 14) };
        yield return new SpriteRecipe(ArtNames.ScoreBarOpponent, new SKRect(-40, -18, 40, 18), c => ScoreFill(c, Palette.Magenta), ArtNames.PlayGroup) { Trim = false, Border = new Vector4(18, 14, 18, 14) };

        // The size passed to AppIcon has to equal the bounds, since the painter scales its drawing
        // from it.
        yield return SpriteRecipe.Centered(ArtNames.IconLarge, 256, 256, c => AppIcon(c, 256), M);
        yield return SpriteRecipe.Centered(ArtNames.IconSmall, 64, 64, c => AppIcon(c, 64), M);
    }

    /// <summary>
    /// Any state other than "Pressed" and "Hover" is drawn as the resting button.
    /// </summary>
    private static void Button(SKCanvas c, SKColor color, string state)
    {
        var pressed = state == "Pressed";
        var hover = state == "Hover";
        var top = hover ? Palette.Light(color, 0.25f) : pressed ? Palette.Shade(color, 0.12f) : color;
        // The lip is how far the base shows below the face. At rest the face spans -50 to 40 and
        // the base -40 to 50; pressed, the face spans -44 to 46 and the base is still -40 to 50.
        // The face thus sinks by 6 while its height stays 90 and the base doesn't move.
        var lip = pressed ? 4f : 10f;
        var r = 40f;
        var rect = new SKRect(-114, -50 + (pressed ? 6 : 0), 114, 50 - lip + (pressed ? 0 : 0));
        if (hover)
        {
            using var halo = Pen.RoundRect(-119, -55, 238, 110, r + 5);
            Pen.StrokePath(c, halo, Palette.Alpha(Palette.White, 0.55f), 5);
        }

        using var under = Pen.RoundRect(rect.Left, rect.Top + lip, rect.Width, rect.Height, r);
        Pen.FillPath(c, under, Palette.Shade(color, 0.45f));
        Pen.StrokePath(c, under, Palette.Ink, 6);
        using var face = Pen.RoundRect(rect.Left, rect.Top, rect.Width, rect.Height, r);
        Pen.GradientPath(c, face, Palette.Light(top, 0.3f), Palette.Shade(top, 0.1f));
        Pen.StrokePath(c, face, Palette.Ink, 6);
        c.Save();
        c.ClipPath(face, SKClipOperation.Intersect, true);
        using (var shine = Pen.RoundRect(rect.Left + 18, rect.Top + 8, rect.Width - 36, 16, 8))
        {
            Pen.FillPath(c, shine, Palette.Alpha(Palette.White, pressed ? 0.2f : 0.4f));
        }

        // Lifts the clip to the face, which would otherwise cut whatever is drawn next on this
        // canvas.
        c.Restore();
    }

    private static void SymbolButton(SKCanvas c, string symbol)
    {
        var color = symbol switch
        {
            "Video" => Palette.Magenta,
            "Close" => Palette.Coral,
            "Play" => Palette.Rgb(0x3CC98A),
            "Plus" => Palette.Gold,
            _ => Palette.Violet,
        };
        using var under = Pen.Circle(0, 8, 56);
        Pen.FillPath(c, under, Palette.Shade(color, 0.45f));
        Pen.StrokePath(c, under, Palette.Ink, 6);
        using var face = Pen.Circle(0, 0, 56);
        Pen.GradientPath(c, face, Palette.Light(color, 0.3f), Palette.Shade(color, 0.1f));
        Pen.StrokePath(c, face, Palette.Ink, 6);
        Pen.Gloss(c, face, new SKRect(-36, -48, 30, -24), 0.35f);
        using var glyph = SymbolPath(symbol);
        // Stroked before the fill, so the white covers the inner half of the line and 5 of ink
        // remain outside the glyph. The other order would thin the symbol.
        Pen.StrokePath(c, glyph, Palette.Ink, 10);
        Pen.FillPath(c, glyph, Palette.White);
    }

    /// <summary>
    /// Returns a new path around the origin, which the caller disposes. An unknown name yields the
    /// plus sign, as "Plus" itself does through the default case.
    /// </summary>
    internal static SKPath SymbolPath(string symbol)
    {
        switch (symbol)
        {
            case "Pause":
                return CharacterPainter.Union(Pen.RoundRect(-20, -24, 14, 48, 4), Pen.RoundRect(6, -24, 14, 48, 4));
            case "Play":
                return Pen.Poly(-14, -26, 26, 0, -14, 26);
            case "Home":
                return CharacterPainter.Union(Pen.Poly(-28, -2, 0, -28, 28, -2), Pen.RoundRect(-20, -6, 40, 30, 4));
            case "Retry":
                {
                    // The two circles leave a band 11 wide. The wedge then removes the part from
                    // the right up to about 47 degrees, reaching past the outer radius so no
                    // sliver is left, and the arrowhead is set at that opening.
                    using var ring = Pen.Circle(0, 2, 24);
                    using var hole = Pen.Circle(0, 2, 13);
                    using var band = CharacterPainter.Minus(ring, hole);
                    using var gap = Pen.Poly(0, 2, 30, -30, 30, 2);
                    using var arc = CharacterPainter.Minus(band, gap);
                    return CharacterPainter.Union(arc, Pen.Poly(8, -30, 34, -14, 10, 2));
                }

            case "Next":
                return Pen.Poly(-12, -26, 18, 0, -12, 26, -20, 18, 2, 0, -20, -18);
            case "Previous":
                // "Next" with every x negated; change the two together to keep them mirrored.
                return Pen.Poly(12, -26, -18, 0, 12, 26, 20, 18, -2, 0, 20, -18);
            case "Back":
                return CharacterPainter.Union(Pen.Poly(-28, 0, -4, -24, -4, 24), Pen.RoundRect(-10, -8, 38, 16, 4));
            case "Video":
                // The triangle is cut out of the camera body first, and the lens is joined
                // afterwards so the cut can't touch it. The pattern only gives the body a name
                // within the expression. Body and lens are 2 apart, a gap the ink outline fills.
                return CharacterPainter.Minus(Pen.RoundRect(-30, -20, 44, 40, 8), Pen.Poly(-16, -10, 2, 0, -16, 10)) is var body
                    ? CharacterPainter.Union(body, Pen.Poly(16, -8, 30, -18, 30, 18, 16, 8))
                    : new SKPath();
            case "Close":
                {
                    var bar = Pen.RoundRect(-28, -7, 56, 14, 6);
                    // The bar is centred on the origin, the point it turns about, so the two bars
                    // cross at their middles.
                    bar.Transform(SKMatrix.CreateRotationDegrees(45));
                    var bar2 = Pen.RoundRect(-28, -7, 56, 14, 6);
                    bar2.Transform(SKMatrix.CreateRotationDegrees(-45));
                    return CharacterPainter.Union(bar, bar2);
                }

            default:
                return CharacterPainter.Union(Pen.RoundRect(-26, -7, 52, 14, 6), Pen.RoundRect(-7, -26, 14, 52, 6));
        }
    }

    private static void Panel(SKCanvas c, SKColor top, SKColor bottom, SKColor rim, float alpha)
    {
        // Narrower than the body by 2 on each side but reaching 126 against the body's 112, so the
        // shadow shows only along the bottom.
        using var shadow = Pen.RoundRect(-118, -110, 236, 236, 44);
        Pen.FillPath(c, shadow, Palette.Alpha(Palette.Ink, 0.45f));
        using var body = Pen.RoundRect(-120, -120, 240, 232, 44);
        Pen.GradientPath(c, body, Palette.Alpha(top, alpha), Palette.Alpha(bottom, alpha));
        Pen.StrokePath(c, body, Palette.Ink, 7);
        using var inner = Pen.RoundRect(-110, -110, 220, 212, 36);
        Pen.StrokePath(c, inner, Palette.Alpha(rim, 0.55f), 3.5f);
        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        using (var shine = Pen.RoundRect(-100, -114, 200, 22, 11))
        {
            Pen.FillPath(c, shine, Palette.Alpha(Palette.White, 0.14f));
        }

        c.Restore();
    }

    private static void Banner(SKCanvas c)
    {
        foreach (var s in new[] { -1f, 1f })
        {
            // The sign mirrors the tail to the left or right. Tails come before the band, which
            // extends to 210 and so hides their inner ends at 190.
            using var tail = Pen.Poly(s * 190, -30, s * 252, -34, s * 226, 6, s * 252, 46, s * 190, 42);
            Pen.Body(c, tail, Palette.Shade(Palette.Magenta, 0.25f), shift: 4, outline: 6);
        }

        using var band = Pen.RoundRect(-210, -52, 420, 92, 18);
        Pen.GradientPath(c, band, Palette.Light(Palette.Magenta, 0.25f), Palette.Shade(Palette.Magenta, 0.15f));
        Pen.StrokePath(c, band, Palette.Ink, 7);
        using var stitch = Pen.RoundRect(-198, -40, 396, 68, 12);
        using var dash = SKPathEffect.CreateDash([10, 8], 0);
        using var p = Pen.Stroke(Palette.Alpha(Palette.Cream, 0.6f), 3);
        p.PathEffect = dash;
        c.DrawPath(stitch, p);
    }

    internal static void StarIcon(SKCanvas c, bool full)
    {
        using var star = Pen.Star(0, 4, 48, 22);
        if (full)
        {
            Pen.Glow(c, 0, 2, 56, Palette.Gold, 0.35f);
            // Transform changes a path in place, so the shadow is made from a copy; the star
            // itself is needed unmoved below.
            using var sh = new SKPath(star);
            sh.Transform(SKMatrix.CreateTranslation(0, 5));
            Pen.StrokePath(c, sh, Palette.Alpha(Palette.Ink, 0.5f), 12);
            Pen.StrokePath(c, star, Palette.Ink, 11);
            Pen.GradientPath(c, star, Palette.Rgb(0xFFF0A8), Palette.Rgb(0xF2A21C));
            Pen.Gloss(c, star, new SKRect(-26, -30, 6, -8), 0.6f);
        }
        else
        {
            Pen.StrokePath(c, star, Palette.Ink, 11);
            Pen.FillPath(c, star, Palette.Rgb(0x3A2F66));
            // Over the fill this time, so the thin muted line stays visible on the edge of the
            // empty star.
            Pen.StrokePath(c, star, Palette.Alpha(Palette.Muted, 0.8f), 3.5f);
        }
    }

    private static void LockIcon(SKCanvas c)
    {
        using var shackle = Pen.Svg("M-30 -2 L-30 -30 C-30 -70 30 -70 30 -30 L30 -2");
        // One open path stroked three times, ever narrower: 22 of ink under 12 of metal leaves a
        // rim of 5 on each side, and the last line is the highlight. The body, drawn later from
        // -10 down, hides the open ends at -2.
        Pen.StrokePath(c, shackle, Palette.Ink, 22);
        Pen.StrokePath(c, shackle, Palette.Rgb(0xC9D2DE), 12);
        Pen.StrokePath(c, shackle, Palette.Alpha(Palette.White, 0.6f), 3);
        using var body = Pen.RoundRect(-48, -10, 96, 76, 18);
        Pen.Body(c, body, Palette.Gold, Palette.Rgb(0xD98A1C), 10, 7);
        Pen.Gloss(c, body, new SKRect(-40, -6, 10, 14), 0.5f);
        using var hole = CharacterPainter.Union(Pen.Circle(0, 20, 11), Pen.Poly(-6, 24, 6, 24, 8, 46, -8, 46));
        Pen.FillPath(c, hole, Palette.Ink);
    }

    private static void CoinIcon(SKCanvas c)
    {
        // The same disc 5 lower, which shows under the face as the coin's thickness.
        using var edge = Pen.Circle(0, 5, 46);
        Pen.FillPath(c, edge, Palette.Rgb(0xC7791A));
        Pen.StrokePath(c, edge, Palette.Ink, 7);
        using var face = Pen.Circle(0, 0, 46);
        Pen.GradientPath(c, face, Palette.Rgb(0xFFE58A), Palette.Rgb(0xF2A21C));
        Pen.StrokePath(c, face, Palette.Ink, 7);
        using var ring = Pen.Circle(0, 0, 34);
        Pen.StrokePath(c, ring, Palette.Alpha(Palette.Rgb(0xC7791A), 0.8f), 4);
        c.Save();
        c.Scale(0.5f);
        NoteArt.MusicNote(c, Palette.Rgb(0xFFD34D), beamed: false);
        // Undone before the gloss, whose rectangle is given in the coin's full-size coordinates.
        c.Restore();
        Pen.Gloss(c, face, new SKRect(-34, -40, 4, -22), 0.55f);
    }

    private static void ScoreFrame(SKCanvas c)
    {
        // The radius is half the height, which makes the ends half circles; the rim and the fill
        // bars keep the same ratio.
        using var body = Pen.RoundRect(-216, -24, 432, 48, 24);
        Pen.FillPath(c, body, Palette.Alpha(Palette.Night, 0.85f));
        Pen.StrokePath(c, body, Palette.Ink, 7);
        using var rim = Pen.RoundRect(-210, -18, 420, 36, 18);
        Pen.StrokePath(c, rim, Palette.Alpha(Palette.Cream, 0.5f), 3);
    }

    private static void ScoreFill(SKCanvas c, SKColor color)
    {
        using var bar = Pen.RoundRect(-38, -15, 76, 30, 15);
        Pen.GradientPath(c, bar, Palette.Light(color, 0.35f), Palette.Shade(color, 0.15f));
        using var shine = Pen.RoundRect(-30, -11, 60, 8, 4);
        Pen.FillPath(c, shine, Palette.Alpha(Palette.White, 0.45f));
    }

    private static void Logo(SKCanvas c)
    {
        c.Save();
        // Flattens the round glow into an ellipse: its radius of 470 becomes 188 vertically and
        // its centre moves from 20 to 8.
        c.Scale(1f, 0.4f);
        Pen.Glow(c, 0, 20, 470, Palette.Magenta, 0.3f);
        c.Restore();

        // The four lane marks dance above the name.
        for (var lane = 0; lane < 4; lane++)
        {
            c.Save();
            // Places the marks at -165, -55, 55 and 165, the odd lanes 14 higher. The move comes
            // before the rotation, so each mark tilts about its own centre, by -12, -4, 4 and 12
            // degrees.
            c.Translate(-165 + (lane * 110), -118 + (lane % 2 == 0 ? 0 : -14));
            c.RotateDegrees((lane - 1.5f) * 8f);
            LaneGlyph.DrawGem(c, lane, 34, LaneGlyph.Color(lane));
            c.Restore();
        }

        var style = new LetterStyle(Palette.Rgb(0xFFF3FA), Palette.Rgb(0xFF8AC8), Palette.Rgb(0xB33BD6))
        {
            Weight = 26,
            Tracking = 10,
            OutlineWidth = 12,
            ShadowOffset = 16,
        };
        Lettering.Draw(c, "BEATROVA", 0, 20, 150, style, maxWidth: 900, skew: -0.12f);

        // A sound wave underline.
        var pts = new float[78];
        // 39 points of x and y fill the 78 floats exactly, so the bound and the array length must
        // change together. The x values run from -380 to 380.
        for (var i = 0; i <= 38; i++)
        {
            // The last factor fades the wave toward both ends: it is 1 at the middle point, 19,
            // and 1 - 19/21, about 0.1, at points 0 and 38, where the height is at most about 1.5
            // instead of 16.
            var a = 16f * MathF.Sin(i * 1.1f) * (1f - (MathF.Abs(i - 19) / 21f));
            pts[i * 2] = -380 + (i * 20);
            pts[(i * 2) + 1] = 132 - a;
        }

        using var wp = Pen.Curve(pts);
        Pen.StrokePath(c, wp, Palette.Ink, 14);
        Pen.StrokePath(c, wp, Palette.Gold, 6);
    }

    internal static void AppIcon(SKCanvas c, float size)
    {
        // Everything below is laid out for a 256 icon; a size of 64 gives a scale of 0.25.
        var k = size / 256f;
        c.Save();
        c.Scale(k);
        using var body = Pen.RoundRect(-118, -118, 236, 236, 56);
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(-118, -118), new SKPoint(118, 118), [Palette.Rgb(0xFF6FB5), Palette.Magenta, Palette.Rgb(0x5B3BD6)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp))
        using (var p = new SKPaint { IsAntialias = true, Shader = shader })
        {
            c.DrawPath(body, p);
        }

        c.Save();
        // The glow reaches 150 from its off-centre middle, well past the tile's edge at -118, so
        // it is clipped to the tile. The inner Restore drops the clip but keeps the scale, and the
        // outline after it keeps its outer half.
        c.ClipPath(body, SKClipOperation.Intersect, true);
        Pen.Glow(c, -40, -50, 150, Palette.White, 0.25f);
        c.Restore();
        Pen.StrokePath(c, body, Palette.Ink, 10);
        var style = new LetterStyle(Palette.White, Palette.Cream, Palette.Rgb(0xFFD34D)) { Weight = 30, OutlineWidth = 14, ShadowOffset = size < 100 ? 0 : 14 };
        Lettering.Draw(c, "B", -8, 8, 118, style, skew: -0.1f);
        // Small icons carry the letter alone, without its shadow: at 64 the gem's 26 would shrink
        // to 6.5. The shadow offset above tests the same limit of 100.
        if (size >= 100)
        {
            c.Save();
            c.Translate(64, -62);
            LaneGlyph.DrawGem(c, 2, 26, Palette.Gold, 0.6f, shadow: false);
            c.Restore();
            // A fresh Save, so the note is placed from the icon's centre and not from the gem's.
            c.Save();
            c.Translate(72, 66);
            c.Scale(0.55f);
            NoteArt.MusicNote(c, Palette.Azure, beamed: true);
            c.Restore();
        }

        c.Restore();
    }
}
