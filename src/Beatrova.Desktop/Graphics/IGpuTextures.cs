namespace Beatrova.Desktop.Graphics;

/// <summary>Texture storage on the GPU, as the texture cache needs it.</summary>
internal interface IGpuTextures
{
    /// <summary>Uploads premultiplied RGBA8 pixels; returns the texture's GPU id.</summary>
    uint Upload(int width, int height, ReadOnlySpan<byte> rgba);

    void Update(uint id, int width, int height, ReadOnlySpan<byte> rgba);

    /// <summary>Bilinear sampling (true) or nearest (false); edges always clamp.</summary>
    void SetSmooth(uint id, bool smooth);

    void Unload(uint id);
}
