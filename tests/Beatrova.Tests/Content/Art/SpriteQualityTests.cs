/*
 * Checks what the art library and its renderer deliver: sprite sizes, pivots and borders, opaque
 * backgrounds, straight alpha, trimming, repeatable renders and the packing of sprites onto shared
 * textures. The sweeping tests walk the names or groups of the library held by the fixture and
 * read pixels through ArtLibrary.CopyRegion. The small ones hand ArtRenderer a recipe made on the
 * spot, whose result can be worked out by hand. Two tests build a library of their own, because
 * they need other options.
 */
using System.Numerics;
using Beatrova.Content.Art;
using SkiaSharp;

namespace Beatrova.Tests.Content.Art;

[Collection(ArtCollection.Name)]
public sealed class SpriteQualityTests(ArtFixture fixture)
{
    private readonly ArtLibrary _art = fixture.Library;

    [Fact]
    public void Every_sprite_has_visible_pixels_a_sane_size_and_a_finite_pivot()
    {
        // Problems are gathered and asserted once at the end, so a single run names the failing
        // sprites together.
        var problems = new List<string>();
        foreach (var name in _art.Names)
        {
            var s = _art.GetSprite(name);
            var (w, h, rgba) = ArtLibrary.CopyRegion(s);
            if (w < 4 || h < 4 || w > 2048 || h > 2048)
            {
                problems.Add($"{name}: size {w}x{h}");
            }

            var visible = 0;
            for (var i = 3; i < rgba.Length; i += 4)
            {
                visible += rgba[i] > 16 ? 1 : 0;
            }

            // At least a fiftieth of the area must be visible, counting alpha above 16 only: a
            // 100x50 sprite needs 100 such pixels.
            if (visible < w * h / 50)
            {
                problems.Add($"{name}: only {visible} visible pixels of {w * h}");
            }

            var p = s.Pivot;
            // The pivot is a fraction of the sprite's size and may lie outside it, as a trimmed
            // drawing need not contain its own origin. Up to 0.6 of a size beyond either edge is
            // accepted.
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || p.X < -0.6f || p.X > 1.6f || p.Y < -0.6f || p.Y > 1.6f)
            {
                problems.Add($"{name}: pivot {p}");
            }

            // X and Z are taken from the width, Y and W from the height, and something must be
            // left between them for the stretched middle. A zero border means the sprite is not
            // sliced.
            var b = s.Border;
            if (b != Vector4.Zero && (b.X + b.Z >= w || b.Y + b.W >= h))
            {
                problems.Add($"{name}: border {b} does not fit {w}x{h}");
            }
        }

        Assert.Empty(problems);
    }

    [Fact]
    public void No_trimmed_drawing_runs_off_the_edge_of_its_drawing_area()
    {
        // A drawing that spills past its recipe's bounds is cut off without any error: find it here.
        var clipped = new List<string>();
        foreach (var name in _art.Names)
        {
            var recipe = _art.FindRecipe(name)!;
            // Untrimmed and bordered recipes are skipped, since those may fill their area right up
            // to the edge.
            if (!recipe.Trim || recipe.Border != Vector4.Zero)
            {
                continue;
            }

            if (ArtRenderer.Render(recipe).TouchesEdge)
            {
                clipped.Add(name);
            }
        }

        Assert.True(clipped.Count == 0, string.Join(", ", clipped));
    }

    [Fact]
    public void Full_screen_pictures_are_opaque_1280_by_720()
    {
        foreach (var name in _art.Names.Where(n => n.StartsWith("Stage_", StringComparison.Ordinal) || n.StartsWith("HouseAd_", StringComparison.Ordinal)).Append(ArtNames.MenuBackground).Append(ArtNames.LoadingBackground))
        {
            var (w, h, rgba) = ArtLibrary.CopyRegion(_art.GetSprite(name));
            Assert.Equal((1280, 720), (w, h));
            for (var i = 3; i < rgba.Length; i += 4)
            {
                // Turns the byte index back into a position: byte 5123 belongs to pixel 1280,
                // which is 0,1 in a picture 1280 wide.
                Assert.True(rgba[i] == 255, $"{name} has a see-through pixel at {(i / 4) % w},{(i / 4) / w}");
            }
        }
    }

    [Fact]
    public void Rendering_gives_straight_alpha_not_premultiplied_colour()
    {
        var recipe = SpriteRecipe.Centered("half-red", 20, 20, c =>
        {
            using var p = new SKPaint { Color = new SKColor(255, 40, 0, 128) };
            c.DrawRect(-10, -10, 20, 20, p);
        }, atlas: null);
        var r = ArtRenderer.Render(recipe);
        // The pixel at column 10, row 10 lies inside the rectangle. Premultiplied, its red would
        // be near 128 and its green near 20; straight alpha keeps 255 and 40, give or take
        // rounding.
        var i = ((10 * r.Width) + 10) * 4;
        Assert.Equal(128, r.Rgba[i + 3]);
        Assert.InRange(r.Rgba[i], 253, 255);
        Assert.InRange(r.Rgba[i + 1], 38, 42);
    }

    [Fact]
    public void Trimming_keeps_the_pivot_where_it_was_drawn_and_fully_clear_pixels_take_their_neighbours_colour()
    {
        var recipe = new SpriteRecipe("dot", new SKRect(-50, -50, 50, 50), c =>
        {
            using var p = new SKPaint { Color = new SKColor(0, 200, 100, 255) };
            c.DrawRect(10, 10, 10, 10, p);
        }, atlas: null);
        var r = ArtRenderer.Render(recipe);
        // The 10x10 square keeps one clear pixel on each side, hence 12x12. The picture therefore
        // starts at (9, 9) in drawing coordinates, which puts the origin at (-9, -9) from its
        // corner.
        Assert.Equal((12, 12), (r.Width, r.Height));
        Assert.Equal(new Vector2(-9, -9), r.PivotPixels);
        // The first pixel is in that clear margin: alpha 0, yet green 200 from the square beside
        // it. Without this, linear filtering would mix black into the sprite's outline.
        Assert.Equal(0, r.Rgba[3]);
        Assert.Equal(200, r.Rgba[1]);
    }

    [Fact]
    public void An_empty_drawing_is_reported_empty_and_a_spilling_one_touches_the_edge()
    {
        var empty = ArtRenderer.Render(SpriteRecipe.Centered("empty", 16, 16, _ => { }, atlas: null));
        Assert.True(empty.IsEmpty);
        using var white = new SKPaint { Color = SKColors.White };
        // A circle of radius 20 reaches past a 16x16 area on all sides.
        var spill = ArtRenderer.Render(SpriteRecipe.Centered("spill", 16, 16, c => c.DrawCircle(0, 0, 20, white), atlas: null));
        Assert.True(spill.TouchesEdge);
    }

    [Fact]
    public void Rendering_is_deterministic_down_to_the_pixel()
    {
        // The second library renders with Parallel off, so a result that depends on the order of
        // the work shows up as a difference.
        var again = new ArtLibrary(new ArtLibraryOptions { Parallel = false });
        foreach (var group in ArtNames.Groups)
        {
            foreach (var name in _art.NamesInGroup(group))
            {
                var a = _art.GetSprite(name);
                var b = again.GetSprite(name);
                Assert.Equal(a.Rect, b.Rect);
                Assert.Equal(a.Pivot, b.Pivot);
            }

            // Equal rectangles and pivots do not prove equal pictures, so the group's pages are
            // compared byte by byte as well.
            var pa = _art.GroupTextures(group);
            var pb = again.GroupTextures(group);
            Assert.Equal(pa.Count, pb.Count);
            for (var i = 0; i < pa.Count; i++)
            {
                Assert.True(pa[i].Pixels.AsSpan().SequenceEqual(pb[i].Pixels), $"page {i} of {group} differs between renders");
            }
        }

        var stage = ArtLibrary.CopyRegion(_art.GetSprite("Stage_Vela")).Rgba;
        Assert.True(stage.AsSpan().SequenceEqual(ArtLibrary.CopyRegion(again.GetSprite("Stage_Vela")).Rgba));
    }

    [Fact]
    public void A_group_shares_few_textures_and_its_sprites_never_overlap()
    {
        foreach (var group in ArtNames.Groups)
        {
            var pages = _art.GroupTextures(group);
            Assert.InRange(pages.Count, 1, 2);
            var sprites = _art.NamesInGroup(group).Select(_art.GetSprite).ToList();
            foreach (var page in pages)
            {
                // Rectangles can only collide on the same page, so the sprites are sorted by
                // texture before pairs are compared.
                var on = sprites.Where(s => s.Texture == page).ToList();
                foreach (var s in on)
                {
                    Assert.True(s.Rect.X >= 0 && s.Rect.Y >= 0 && s.Rect.XMax <= page.Width && s.Rect.YMax <= page.Height, $"{s.Name} leaves its page");
                }

                for (var i = 0; i < on.Count; i++)
                {
                    for (var j = i + 1; j < on.Count; j++)
                    {
                        var a = on[i].Rect;
                        var b = on[j].Rect;
                        // Strict comparisons let neighbours share an edge: spans 0 to 10 and 10 to
                        // 20 do not overlap.
                        var overlap = a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
                        Assert.False(overlap, $"{on[i].Name} overlaps {on[j].Name}");
                    }
                }
            }
        }
    }

    [Fact]
    public void Sprites_use_the_pixels_per_unit_they_were_asked_for()
    {
        var art = new ArtLibrary(new ArtLibraryOptions { PixelsPerUnit = 64f });
        var note = art.GetSprite("BeatLeft");
        Assert.Equal(64f, note.PixelsPerUnit);
        // World size is pixels divided by the density, so a sprite 128 pixels wide would be 2
        // units wide at 64.
        Assert.Equal(note.Rect.Width / 64f, note.WorldSize.X, 4);
    }
}
