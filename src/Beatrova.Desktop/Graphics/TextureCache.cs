using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using PlatformTexture = Beatrova.Platform.Graphics.Texture2D;

namespace Beatrova.Desktop.Graphics;

/// <summary>
/// The GPU copies of the game's textures, keyed by texture id. A texture is uploaded the first
/// time it is drawn, premultiplied (so that filtering never bleeds the colour of transparent
/// pixels into edges), uploaded again when its version changes, and unloaded once it has not
/// been drawn for <see cref="IdleFramesBeforeUnload"/> frames. Once uploaded, a texture that can
/// read its pixels back lets them go: the GPU copy (which a software renderer keeps in system
/// memory too) is the one drawn, and the art pages would otherwise be held twice. Pixels go up a
/// band of rows at a time through a small buffer, never a premultiplied copy of a whole page.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly IGpuTextures _gpu;
    private readonly Dictionary<int, Entry> _entries = new(64);
    private readonly List<int> _expired = new(64);
    /// <summary>Bytes of one band of rows premultiplied and sent at a time.</summary>
    public const int BandBytes = 256 * 1024;

    // Kept for every upload: the first upload of a page during a match allocates nothing.
    private readonly byte[] _band = GC.AllocateUninitializedArray<byte>(BandBytes);
    private long _frame;

    public TextureCache(IGpuTextures gpu) => _gpu = gpu;

    public int IdleFramesBeforeUnload { get; set; } = 600;

    /// <summary>How often idle textures are looked for, in frames.</summary>
    public int SweepInterval { get; set; } = 120;

    public int Count => _entries.Count;

    /// <summary>The texture of that id is on the GPU.</summary>
    public bool Contains(int textureId) => _entries.ContainsKey(textureId);

    public int Uploads { get; private set; }

    /// <summary>Marks the start of a frame and unloads textures left idle too long.</summary>
    public void BeginFrame()
    {
        _frame++;
        if (_frame % SweepInterval != 0)
        {
            return;
        }

        foreach (var (id, entry) in _entries)
        {
            if (_frame - entry.LastUsedFrame > IdleFramesBeforeUnload)
            {
                _expired.Add(id);
            }
        }

        foreach (var id in _expired)
        {
            _gpu.Unload(_entries[id].GlId);
            _entries.Remove(id);
        }

        _expired.Clear();
    }

    /// <summary>The GPU texture for <paramref name="texture"/>, uploaded or refreshed as needed.</summary>
    public uint Get(PlatformTexture texture)
    {
        // Entries are values in the table: a texture seen for the first time makes no object.
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, texture.Id, out var known);
        if (!known)
        {
            Begin(ref entry, texture);
        }

        // One begun ahead a band at a time (UploadPart) is finished now that it is drawn.
        if (entry.RowsWritten < texture.Height)
        {
            WriteRows(ref entry, texture, int.MaxValue);
        }

        if (entry.Version != texture.Version)
        {
            Uploads++;
            entry.RowsWritten = 0;
            WriteRows(ref entry, texture, int.MaxValue);
            entry.Version = texture.Version;
        }

        if (entry.Smooth != texture.Smooth)
        {
            _gpu.SetSmooth(entry.GlId, texture.Smooth);
            entry.Smooth = texture.Smooth;
        }

        entry.LastUsedFrame = _frame;
        return entry.GlId;
    }

    /// <summary>
    /// Puts up to <paramref name="maxBands"/> bands of <paramref name="texture"/>'s rows on the GPU,
    /// ahead of the frame that draws it; false once it is all there. A texture drawn before it is
    /// complete gets the rest at once.
    /// </summary>
    public bool UploadPart(PlatformTexture texture, int maxBands)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, texture.Id, out var known);
        if (!known)
        {
            Begin(ref entry, texture);
        }

        entry.LastUsedFrame = _frame;
        if (entry.RowsWritten >= texture.Height)
        {
            return false;
        }

        WriteRows(ref entry, texture, maxBands);
        return entry.RowsWritten < texture.Height;
    }

    /// <summary>Whether the texture of that id is on the GPU and complete.</summary>
    internal bool IsComplete(int textureId, int height) => _entries.TryGetValue(textureId, out var e) && e.RowsWritten >= height;

    private void Begin(ref Entry entry, PlatformTexture texture)
    {
        Uploads++;
        entry.GlId = _gpu.Create(texture.Width, texture.Height);
        entry.RowsWritten = 0;
        entry.Version = texture.Version;
        entry.Smooth = texture.Smooth;
        _gpu.SetSmooth(entry.GlId, texture.Smooth);
    }

    /// <summary>The next bands of the texture's pixels, premultiplied; lets the pixels go once all are up.</summary>
    private void WriteRows(ref Entry entry, PlatformTexture texture, int maxBands)
    {
        var pixels = texture.Pixels;
        var rowBytes = texture.Width * 4;

        // A row wider than the band (a texture over 65 536 pixels wide) goes up alone from a buffer of its own.
        var buffer = rowBytes <= _band.Length ? _band : new byte[rowBytes];
        var rowsPerBand = buffer.Length / rowBytes;
        for (var bands = 0; bands < maxBands && entry.RowsWritten < texture.Height; bands++)
        {
            var y = entry.RowsWritten;
            var rows = Math.Min(rowsPerBand, texture.Height - y);
            var band = buffer.AsSpan(0, rows * rowBytes);
            Premultiply(pixels.AsSpan(y * rowBytes, rows * rowBytes), band);
            _gpu.WriteRows(entry.GlId, y, texture.Width, rows, band);
            entry.RowsWritten = y + rows;
        }

        if (entry.RowsWritten >= texture.Height)
        {
            texture.ReleasePixels();
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            _gpu.Unload(entry.GlId);
        }

        _entries.Clear();
    }

    /// <summary>Straight alpha to premultiplied, into <paramref name="dst"/>: each colour c becomes (c × a + 127) / 255, rounded down.</summary>
    internal static void Premultiply(ReadOnlySpan<byte> src, Span<byte> dst)
    {
        var i = 0;
        if (Vector128.IsHardwareAccelerated)
        {
            // Four pixels at a time: c × a + 128 (+ itself shifted down a byte), shifted down a byte,
            // is the same whole number as (c × a + 127) / 255 for every c and a; alpha is kept.
            var keepAlpha = Vector128.Create((ushort)0, 0, 0, 0xFFFF, 0, 0, 0, 0xFFFF);
            var half = Vector128.Create((ushort)128);
            var alphaIndex = Vector128.Create((ushort)3, 3, 3, 3, 7, 7, 7, 7);
            for (; i + 16 <= src.Length; i += 16)
            {
                var px = Vector128.Create(src.Slice(i, 16));
                var (lo, hi) = Vector128.Widen(px);
                var narrowed = Vector128.Narrow(Scale(lo, keepAlpha, half, alphaIndex), Scale(hi, keepAlpha, half, alphaIndex));
                narrowed.CopyTo(dst.Slice(i, 16));
            }
        }

        for (; i + 3 < src.Length; i += 4)
        {
            var a = src[i + 3];
            if (a == 255)
            {
                dst[i] = src[i];
                dst[i + 1] = src[i + 1];
                dst[i + 2] = src[i + 2];
            }
            else
            {
                dst[i] = (byte)(((src[i] * a) + 127) / 255);
                dst[i + 1] = (byte)(((src[i + 1] * a) + 127) / 255);
                dst[i + 2] = (byte)(((src[i + 2] * a) + 127) / 255);
            }

            dst[i + 3] = a;
        }
    }

    /// <summary>Two pixels as eight 16-bit lanes: the colours times alpha over 255, alpha as it was.</summary>
    private static Vector128<ushort> Scale(Vector128<ushort> px, Vector128<ushort> keepAlpha, Vector128<ushort> half, Vector128<ushort> alphaIndex)
    {
        var alpha = Vector128.Shuffle(px, alphaIndex);
        var t = (px * alpha) + half;
        var scaled = Vector128.ShiftRightLogical(t + Vector128.ShiftRightLogical(t, 8), 8);
        return Vector128.ConditionalSelect(keepAlpha, px, scaled);
    }

    private struct Entry
    {
        public uint GlId;
        public int Version;
        public bool Smooth;
        public long LastUsedFrame;

        // Rows on the GPU so far: all of them once the upload is complete.
        public int RowsWritten;
    }
}
