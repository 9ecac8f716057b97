namespace Beatrova.Desktop.Graphics;

/// <summary>Texture storage on the GPU, as the texture cache needs it.</summary>
internal interface IGpuTextures
{
    /// <summary>Makes an RGBA8 texture of that size, its pixels not yet given; returns its GPU id.</summary>
    uint Create(int width, int height);

    /// <summary>Writes premultiplied RGBA8 pixels into whole rows <paramref name="y"/> to <paramref name="y"/> + <paramref name="rows"/> of a texture <paramref name="width"/> wide.</summary>
    void WriteRows(uint id, int y, int width, int rows, ReadOnlySpan<byte> rgba);

    /// <summary>Bilinear sampling (true) or nearest (false); edges always clamp.</summary>
    void SetSmooth(uint id, bool smooth);

    void Unload(uint id);
}
