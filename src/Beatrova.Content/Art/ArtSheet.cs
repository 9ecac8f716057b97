/*
 * Holds finished pixel pages together with the position, pivot and border of each sprite on them.
 * A sheet is made either from one sprite that fills its page or by packing many, where the packer
 * decides positions and the pixels are then copied in.
 */
using System.Numerics;

namespace Beatrova.Content.Art;

/// <summary>The pages of one atlas group (or one picture of its own) and where each sprite sits in them.</summary>
internal sealed class ArtSheet
{
    public List<SheetEntry> Entries { get; } = new();

    public List<SheetPage> Pages { get; } = new();

    /// <summary>
    /// The sprite's own pixel array becomes the page, with no padding and no copy made here.
    /// </summary>
    public static ArtSheet Single(RenderedSprite r)
    {
        var sheet = new ArtSheet();
        sheet.Pages.Add(new SheetPage(r.Width, r.Height, r.Rgba));
        sheet.Entries.Add(new SheetEntry(r.Name, 0, 0, 0, r.Width, r.Height, r.PivotPixels, r.Border));
        return sheet;
    }

    public static ArtSheet Pack(IReadOnlyList<RenderedSprite> sprites, AtlasPacker packer)
    {
        var layout = packer.Pack(sprites.Select(s => (s.Width, s.Height)).ToList());
        var sheet = new ArtSheet();
        foreach (var (w, h) in layout.PageSizes)
        {
            sheet.Pages.Add(new SheetPage(w, h, new byte[w * h * 4]));
        }

        for (var i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            // Placements come back in input order, so the same index serves both lists.
            var at = layout.Placements[i];
            var page = sheet.Pages[at.Page];
            for (var y = 0; y < s.Height; y++)
            {
                // Rows are copied singly because sprite and page widths differ. At 10,5 on a page
                // 64 wide, the first row starts at byte (5 * 64 + 10) * 4 = 1320.
                Buffer.BlockCopy(s.Rgba, y * s.Width * 4, page.Rgba, (((at.Y + y) * page.Width) + at.X) * 4, s.Width * 4);
            }

            sheet.Entries.Add(new SheetEntry(s.Name, at.Page, at.X, at.Y, s.Width, s.Height, s.PivotPixels, s.Border));
        }

        return sheet;
    }
}

internal sealed record SheetEntry(string Name, int Page, int X, int Y, int Width, int Height, Vector2 PivotPixels, Vector4 Border);

internal sealed record SheetPage(int Width, int Height, byte[] Rgba);
