/*
 * Hands rlgl textures to TextureCache, which creates one by size, fills it in bands of rows and
 * unloads it by id; no ids are tracked here.
 */
using Raylib_cs;

namespace Beatrova.Desktop.Graphics;

/// <summary>Textures through rlgl, in the window's GL context.</summary>
internal sealed unsafe class RlglTextures : IGpuTextures
{
    /// <summary>
    /// Null data reserves storage only; pixels are undefined until WriteRows covers them.
    /// </summary>
    public uint Create(int width, int height) => Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);

    /// <summary>
    /// The pointer carries no length: rgba must hold width × rows × 4 bytes, so 256 × 2 needs 2048.
    /// </summary>
    public void WriteRows(uint id, int y, int width, int rows, ReadOnlySpan<byte> rgba)
    {
        fixed (byte* p = rgba)
        {
            Rlgl.UpdateTexture(id, 0, y, width, rows, PixelFormat.UncompressedR8G8B8A8, p);
        }
    }

    public void SetSmooth(uint id, bool smooth)
    {
        var filter = smooth ? Rlgl.TEXTURE_FILTER_LINEAR : Rlgl.TEXTURE_FILTER_NEAREST;
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MIN_FILTER, filter);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MAG_FILTER, filter);

        // Sprites cut from a sheet must not sample the opposite edge.
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
    }

    public void Unload(uint id) => Rlgl.UnloadTexture(id);
}
