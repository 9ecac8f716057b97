using System.Globalization;
using System.Numerics;
using System.Text;
using Beatrova.Platform.Resources;
using Beatrova.Platform.Storage;

namespace Beatrova.Content.Art;

/// <summary>
/// Rendered sheets as PNG pages plus a small tab-separated manifest, in a folder named after the
/// art version and a fingerprint of the recipes, so a change in either leaves old files unused.
/// A damaged or partial entry reads as missing and is rendered again.
/// </summary>
internal sealed class ArtDiskCache
{
    /// <summary>A page is a few megabytes at most; a manifest a few kilobytes.</summary>
    private const long MaxFileBytes = 64L * 1024 * 1024;

    public ArtDiskCache(string folder)
    {
        Folder = folder;

        // Writes cut short by a crash or a full disk leave their temporary files.
        AtomicFile.RemoveLeftovers(folder);
    }

    public string Folder { get; }

    public ArtSheet? TryLoad(string key)
    {
        try
        {
            var manifest = Path.Combine(Folder, FileName(key) + ".txt");
            var lines = RegularFile.ReadAllText(manifest, MaxFileBytes).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (lines.Length < 1 || !int.TryParse(lines[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var pageCount))
            {
                return null;
            }

            var sheet = new ArtSheet();
            for (var p = 0; p < pageCount; p++)
            {
                var png = RegularFile.ReadAllBytes(Path.Combine(Folder, $"{FileName(key)}-{p}.png"), MaxFileBytes);
                var rgba = PngCodec.Decode(png, out var w, out var h);
                if (rgba is null)
                {
                    return null;
                }

                sheet.Pages.Add(new SheetPage(w, h, rgba));
            }

            for (var i = 1; i < lines.Length; i++)
            {
                var f = lines[i].Split('\t');
                if (f.Length != 12)
                {
                    return null;
                }

                var n = f.Skip(1).Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
                var entry = new SheetEntry(f[0], (int)n[0], (int)n[1], (int)n[2], (int)n[3], (int)n[4], new Vector2(n[5], n[6]), new Vector4(n[7], n[8], n[9], n[10]));
                if (entry.Page < 0 || entry.Page >= sheet.Pages.Count)
                {
                    return null;
                }

                sheet.Entries.Add(entry);
            }

            return sheet;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return null;
        }
    }

    /// <summary>One page's pixels again, or null when its file is missing, damaged or of another size.</summary>
    public byte[]? TryLoadPage(string key, int page, int width, int height)
    {
        try
        {
            var png = RegularFile.ReadAllBytes(Path.Combine(Folder, $"{FileName(key)}-{page}.png"), MaxFileBytes);
            var rgba = PngCodec.Decode(png, out var w, out var h);
            return rgba is not null && w == width && h == height ? rgba : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void Save(string key, ArtSheet sheet)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            for (var p = 0; p < sheet.Pages.Count; p++)
            {
                var page = sheet.Pages[p];
                WriteAtomically(Path.Combine(Folder, $"{FileName(key)}-{p}.png"), PngCodec.Encode(page.Width, page.Height, page.Rgba));
            }

            var sb = new StringBuilder();
            sb.Append(sheet.Pages.Count.ToString(CultureInfo.InvariantCulture)).Append('\n');
            foreach (var e in sheet.Entries)
            {
                sb.Append(e.Name);
                foreach (var v in new float[] { e.Page, e.X, e.Y, e.Width, e.Height, e.PivotPixels.X, e.PivotPixels.Y, e.Border.X, e.Border.Y, e.Border.Z, e.Border.W })
                {
                    sb.Append('\t').Append(v.ToString("R", CultureInfo.InvariantCulture));
                }

                sb.Append('\n');
            }

            // The manifest goes last: without it the pages are never read.
            WriteAtomically(Path.Combine(Folder, FileName(key) + ".txt"), Encoding.UTF8.GetBytes(sb.ToString()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A cache that cannot be written only costs the next start a render.
        }
    }

    /// <summary>Deletes caches of other art builds next to the one in use.</summary>
    public static void RemoveOthers(string root, string keep)
    {
        try
        {
            if (!Directory.Exists(root))
            {
                return;
            }

            foreach (var dir in Directory.GetDirectories(root, "art-v*"))
            {
                if (!string.Equals(Path.GetFullPath(dir), Path.GetFullPath(keep), StringComparison.Ordinal))
                {
                    Directory.Delete(dir, recursive: true);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Old files only cost disk space.
        }
    }

    private static void WriteAtomically(string path, byte[] bytes) => AtomicFile.Write(path, bytes, flushToDisk: false);

    private static string FileName(string key)
    {
        var sb = new StringBuilder(key.Length);
        foreach (var c in key)
        {
            sb.Append(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_' ? c : '_');
        }

        return sb.ToString();
    }
}
