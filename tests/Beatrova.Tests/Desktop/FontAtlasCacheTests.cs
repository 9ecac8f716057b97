/*
 * Checks how FontAtlasCache names, writes and reads back an atlas file, and how FontAtlas.Prepare
 * deals with a bad font path and an untidy cache folder. The cache tests call FileFor, Write and
 * TryRead directly, with small made-up pixels and glyphs. The last two go through Prepare, one
 * with a named pipe as the font and one with a leftover temporary file.
 */
using Beatrova.Desktop.Graphics;
using Beatrova.Platform.Log;

namespace Beatrova.Tests.Desktop;

/// <summary>The font's distance field is kept on disk so the window's start does not make it again.</summary>
public sealed class FontAtlasCacheTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the GUID gives each test a folder of its own.
    /// Only the path is made here; tests that put files there before any cache call create the
    /// folder themselves.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "beatrova-font-cache-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws when the folder is missing, and not every test has to create it.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void A_kept_atlas_reads_back_as_it_was_written()
    {
        var file = FontAtlasCache.FileFor(_folder, [1, 2, 3], 48, 2, [65, 66]);
        // A negative offset and a fractional 27.5 are included, so a format that lost signs or
        // rounded would not read back equal.
        var glyphs = new[] { new FontAtlas.Glyph(65, 1, 2, 30, 40, -1, 3, 28), new FontAtlas.Glyph(66, 33, 2, 29, 40, 0, 3, 27.5f) };
        // Sixteen bytes for 4 by 2 pixels, two for each; the rising values would show any shift or
        // swap.
        FontAtlasCache.Write(file, new FontAtlasCache.Pixels(4, 2, 2, [.. Enumerable.Range(0, 16).Select(i => (byte)i)]), glyphs, new DebugLog());

        Assert.True(FontAtlasCache.TryRead(file, out var pixels, out var read));
        Assert.Equal((4, 2, 2), (pixels.Width, pixels.Height, pixels.Format));
        Assert.Equal(Enumerable.Range(0, 16).Select(i => (byte)i), pixels.Data);
        Assert.Equal(glyphs, read);
    }

    [Theory]
    [InlineData(new byte[] { 9, 9, 9 }, 48, 2, 65)]
    [InlineData(new byte[] { 1, 2, 3 }, 32, 2, 65)]
    [InlineData(new byte[] { 1, 2, 3 }, 48, 4, 65)]
    [InlineData(new byte[] { 1, 2, 3 }, 48, 2, 67)]
    public void Another_font_size_padding_or_character_set_is_another_file(byte[] font, int size, int padding, int codepoint)
    {
        // Each row differs from this file in one input: the font's bytes, 32 for 48, 4 for 2, or
        // 67 for 65. If one were left out of the name, a start could pick up an atlas made for
        // other settings.
        var kept = FontAtlasCache.FileFor(_folder, [1, 2, 3], 48, 2, [65]);
        Assert.NotEqual(kept, FontAtlasCache.FileFor(_folder, font, size, padding, [codepoint]));
    }

    [Fact]
    public void A_cut_off_or_foreign_file_is_not_read()
    {
        var file = FontAtlasCache.FileFor(_folder, [1], 48, 2, [65]);
        FontAtlasCache.Write(file, new FontAtlasCache.Pixels(2, 2, 2, new byte[8]), [new FontAtlas.Glyph(65, 0, 0, 1, 1, 0, 0, 1)], new DebugLog());
        var bytes = File.ReadAllBytes(file);
        // The beginning stays as written and only the last three bytes go, so the loss has to be
        // noticed at the end of the data.
        File.WriteAllBytes(file, bytes[..^3]);
        Assert.False(FontAtlasCache.TryRead(file, out _, out _));

        File.WriteAllBytes(file, [.. "not an atlas"u8]);
        Assert.False(FontAtlasCache.TryRead(file, out _, out _));
        // A missing file is an ordinary miss: it gives false, not an exception.
        Assert.False(FontAtlasCache.TryRead(file + ".missing", out _, out _));
    }

    [Fact]
    public void A_font_that_is_a_fifo_is_refused_without_waiting()
    {
        Directory.CreateDirectory(_folder);
        var font = Path.Combine(_folder, "font.ttf");
        SpecialFiles.MakeFifo(font);
        var log = new DebugLog();
        var lines = new MemoryLogSink();
        log.AddSink(lines);

        // A plain open of a FIFO for reading waits until some writer appears, so Prepare has to
        // refuse it without such an open.
        var data = SpecialFiles.WithoutBlocking(font, () => FontAtlas.Prepare(font, 48, sdf: true, log, _folder));

        Assert.Null(data);
        Assert.Contains(lines.Errors, e => e.Contains("not a regular file", StringComparison.Ordinal));
    }

    [Fact]
    public void A_temporary_atlas_left_by_a_crash_or_a_full_disk_is_removed_when_the_font_is_next_prepared()
    {
        const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
        Assert.True(File.Exists(DejaVu), "the DejaVu font is needed");
        Directory.CreateDirectory(_folder);
        var leftover = Path.Combine(_folder, "font-0123456789abcdef.atlas.tmp");
        File.WriteAllBytes(leftover, new byte[4096]);

        Assert.NotNull(FontAtlas.Prepare(DejaVu, 32, sdf: true, new DebugLog(), _folder));

        Assert.False(File.Exists(leftover));
        // Wider than the check above: Prepare must not leave a temporary file of its own behind
        // either.
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
    }
}
