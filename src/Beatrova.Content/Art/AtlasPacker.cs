/*
 * Works out page and pixel positions for a list of rectangles; it handles sizes only, no image
 * data. Pack sorts the input indices, offers each rectangle to the open pages in turn, opens a new
 * page when they refuse it, and at the end derives page sizes from the extent used. Each page is
 * one Skyline, whose TryPlace looks for a spot and, on success, updates the outline through
 * Insert, so each placement depends on those before it.
 */
namespace Beatrova.Content.Art;

/// <summary>
/// Packs rectangles into square-ish pages with a skyline (bottom-left) search: tallest first, each
/// at the lowest spot that takes it. Every rectangle keeps <see cref="Padding"/> clear pixels
/// around it so that filtering never samples a neighbour.
/// </summary>
public sealed class AtlasPacker
{
    public AtlasPacker(int maxPageSize = 2048, int padding = 2)
    {
        // RoundUp starts from 16, so a lower limit would cut even its smallest page side.
        ArgumentOutOfRangeException.ThrowIfLessThan(maxPageSize, 16);

        MaxPageSize = maxPageSize;
        Padding = padding;
    }

    public int MaxPageSize { get; }

    public int Padding { get; }

    /// <summary>Places every rectangle; the result is in the order of the input.</summary>
    public AtlasLayout Pack(IReadOnlyList<(int Width, int Height)> sizes)
    {
        var placements = new AtlasPlacement[sizes.Count];
        // Indices are sorted, not sizes, so that placements[i] can be filled in input order.
        var order = Enumerable.Range(0, sizes.Count)
            .OrderByDescending(i => sizes[i].Height)
            .ThenByDescending(i => sizes[i].Width)
            .ThenBy(i => i)
            .ToList();

        var pages = new List<Skyline>();
        foreach (var i in order)
        {
            // Padding is added on both sides: with 2, neighbours lie at least 4 pixels apart and
            // the largest side a 2048 page takes is 2044.
            var w = sizes[i].Width + (2 * Padding);
            var h = sizes[i].Height + (2 * Padding);
            if (w > MaxPageSize || h > MaxPageSize)
            {
                throw new ArgumentException($"A rectangle of {sizes[i].Width}x{sizes[i].Height} does not fit a page of {MaxPageSize}.");
            }

            var placed = false;
            for (var p = 0; p < pages.Count && !placed; p++)
            {
                if (pages[p].TryPlace(w, h, out var x, out var y))
                {
                    placements[i] = new AtlasPlacement(p, x + Padding, y + Padding);
                    placed = true;
                }
            }

            if (!placed)
            {
                var page = new Skyline(MaxPageSize);
                pages.Add(page);
                // The result can be ignored: an empty page is one segment at height 0, and the
                // check above has shown that w and h fit.
                page.TryPlace(w, h, out var x, out var y);
                placements[i] = new AtlasPlacement(pages.Count - 1, x + Padding, y + Padding);
            }
        }

        var pageSizes = pages.Select(p => (Width: RoundUp(p.UsedWidth), Height: RoundUp(p.UsedHeight))).ToArray();
        return new AtlasLayout(placements, pageSizes);
    }

    private int RoundUp(int v)
    {
        // Power-of-two page sides upload and filter well on every backend.
        var s = 16;
        // 300 gives 512. With a limit of 1500, 1100 doubles to 2048 and is cut to 1500, which
        // still holds it because TryPlace accepts nothing beyond the limit.
        while (s < v)
        {
            s *= 2;
        }

        return Math.Min(s, MaxPageSize);
    }

    private sealed class Skyline(int size)
    {
        /// <summary>
        /// Outline of the used area: segments run left to right without gaps, their widths add up
        /// to size, and Y is the first free row below them, counted from the page's top.
        /// </summary>
        private readonly List<(int X, int Y, int Width)> _segments = [(0, 0, size)];

        public int UsedWidth { get; private set; }

        public int UsedHeight { get; private set; }

        public bool TryPlace(int w, int h, out int bestX, out int bestY)
        {
            bestX = -1;
            bestY = int.MaxValue;
            var bestIndex = -1;
            for (var i = 0; i < _segments.Count; i++)
            {
                var x = _segments[i].X;
                if (x + w > size)
                {
                    // Segments are sorted by X, so later ones would overrun the right edge too.
                    break;
                }

                // The rectangle rests on the highest segment it spans.
                var y = 0;
                var covered = 0;
                for (var j = i; j < _segments.Count && covered < w; j++)
                {
                    y = Math.Max(y, _segments[j].Y);
                    covered += _segments[j].Width;
                }

                if (y + h > size)
                {
                    continue;
                }

                // Ties keep the leftmost spot, as X only rises. On a page 100 wide with segments
                // (0, 20, 30) and (30, 0, 70), a width of 50 rests at 20 from x 0 but at 0 from x
                // 30, so (30, 0) wins.
                if (y < bestY || (y == bestY && x < bestX))
                {
                    bestY = y;
                    bestX = x;
                    bestIndex = i;
                }
            }

            if (bestIndex < 0)
            {
                bestY = -1;
                return false;
            }

            Insert(bestIndex, bestX, bestY + h, w);
            UsedWidth = Math.Max(UsedWidth, bestX + w);
            UsedHeight = Math.Max(UsedHeight, bestY + h);
            return true;
        }

        /// <summary>
        /// Replaces the outline under the new rectangle: covered segments go, and one that sticks
        /// out on the right keeps only that rest. A 50x10 rectangle at (30, 0) turns (30, 0, 70)
        /// into (30, 10, 50) and (80, 0, 20). Gaps beneath a rectangle are not recorded, so they
        /// stay empty.
        /// </summary>
        private void Insert(int index, int x, int top, int w)
        {
            var end = x + w;
            var rebuilt = new List<(int X, int Y, int Width)>(_segments.Count + 2);
            for (var i = 0; i < index; i++)
            {
                rebuilt.Add(_segments[i]);
            }

            rebuilt.Add((x, top, w));
            for (var i = index; i < _segments.Count; i++)
            {
                var s = _segments[i];
                var sEnd = s.X + s.Width;
                if (sEnd <= end)
                {
                    continue;
                }

                if (s.X < end)
                {
                    rebuilt.Add((end, s.Y, sEnd - end));
                }
                else
                {
                    rebuilt.Add(s);
                }
            }

            // Merge neighbours at the same height so the search stays short.
            _segments.Clear();
            foreach (var s in rebuilt)
            {
                if (_segments.Count > 0 && _segments[^1].Y == s.Y)
                {
                    var last = _segments[^1];
                    _segments[^1] = (last.X, last.Y, last.Width + s.Width);
                }
                else
                {
                    _segments.Add(s);
                }
            }
        }
    }
}
