namespace Beatrova.Desktop.Graphics;

/// <summary>A font's distance field made ahead of the window (<see cref="RaylibRenderBackend.PrepareFont"/>), not yet on the GPU.</summary>
public sealed class PreparedFont
{
    internal PreparedFont(string path, FontAtlas.FontAtlasData data)
    {
        Path = path;
        Data = data;
    }

    /// <summary>The font file it was made from.</summary>
    public string Path { get; }

    internal FontAtlas.FontAtlasData Data { get; }
}
