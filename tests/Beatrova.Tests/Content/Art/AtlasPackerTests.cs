/*
 * Checks that AtlasPacker places rectangles without overlap, inside their pages and with padding
 * around them. AssertNoOverlap does the geometry for the mixed-size and spill-over tests; the
 * other tests pin page sizes, refusal and result order by small hand-worked inputs.
 */
using Beatrova.Content.Art;

namespace Beatrova.Tests.Content.Art;

public sealed class AtlasPackerTests
{
    /// <summary>
    /// Relies on placement i belonging to size i. It compares each pair once, and only when both
    /// lie on the same page.
    /// </summary>
    private static void AssertNoOverlap(List<(int Width, int Height)> sizes, AtlasLayout layout, int padding)
    {
        for (var i = 0; i < sizes.Count; i++)
        {
            var a = layout.Placements[i];
            var page = layout.PageSizes[a.Page];
            Assert.True(a.X >= padding && a.Y >= padding, $"rect {i} ignores the padding");
            Assert.True(a.X + sizes[i].Width <= page.Width && a.Y + sizes[i].Height <= page.Height, $"rect {i} leaves page {a.Page}");
            for (var j = i + 1; j < sizes.Count; j++)
            {
                var b = layout.Placements[j];
                if (a.Page != b.Page)
                {
                    continue;
                }

                // Padding on both sides: rectangles keep 2 × padding apart.
                var apart = a.X + sizes[i].Width + (2 * padding) <= b.X || b.X + sizes[j].Width + (2 * padding) <= a.X
                    || a.Y + sizes[i].Height + (2 * padding) <= b.Y || b.Y + sizes[j].Height + (2 * padding) <= a.Y;
                Assert.True(apart, $"rects {i} and {j} touch");
            }
        }
    }

    [Theory]
    [InlineData(1, 40, 256)]
    [InlineData(2, 300, 512)]
    [InlineData(3, 120, 1024)]
    public void Rectangles_of_mixed_sizes_never_overlap_and_stay_on_their_pages(int seed, int count, int pageSize)
    {
        // Widths take even hash indices and heights odd ones, so the two sides of a rectangle do
        // not share a value. The seed gives each case its own mix.
        var sizes = Enumerable.Range(0, count).Select(i => (4 + (int)(Pen.Hash(seed, i * 2) * 90), 4 + (int)(Pen.Hash(seed, (i * 2) + 1) * 90))).ToList();
        var layout = new AtlasPacker(pageSize, padding: 2).Pack(sizes);
        Assert.Equal(count, layout.Placements.Count);
        AssertNoOverlap(sizes, layout, 2);
    }

    [Fact]
    public void Too_many_rectangles_for_one_page_spill_onto_another()
    {
        // The rectangles cover 30 * 10000 = 300000 pixels and a page has 65536, so one page cannot
        // hold them.
        var sizes = Enumerable.Repeat((100, 100), 30).ToList();
        var layout = new AtlasPacker(256, padding: 1).Pack(sizes);
        Assert.True(layout.PageSizes.Count > 1);
        AssertNoOverlap(sizes, layout, 1);
    }

    [Fact]
    public void Pages_shrink_to_the_power_of_two_that_holds_them_and_oversized_rectangles_are_refused()
    {
        var layout = new AtlasPacker(2048, padding: 2).Pack([(60, 30), (10, 10)]);
        // Side by side with padding, the two need 60 + 10 + 4 * 2 = 78 across and 30 + 2 * 2 = 34
        // down, which round up to 128 and 64.
        Assert.Equal((128, 64), layout.PageSizes[0]);
        // A width of 255 would fit a 256 page on its own; the default padding is what makes it too
        // wide.
        Assert.Throws<ArgumentException>(() => new AtlasPacker(256).Pack([(255, 10)]));
    }

    [Fact]
    public void Placements_follow_the_input_order_even_though_packing_goes_tallest_first()
    {
        var layout = new AtlasPacker(512, padding: 0).Pack([(10, 10), (50, 200), (20, 20)]);
        // The 200-high rectangle is packed first and takes the corner, yet its placement stays at
        // index 1, where the caller passed it.
        Assert.Equal((0, 0), (layout.Placements[1].X, layout.Placements[1].Y));
        Assert.NotEqual(layout.Placements[0], layout.Placements[2]);
    }
}
