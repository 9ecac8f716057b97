namespace Beatrova.Platform.Graphics;

/// <summary>
/// A renderer that can put a texture on the GPU ahead of the frame that first draws it, so that
/// frame does not pay for it: a song's start spreads its new pictures over the frames before.
/// </summary>
public interface ITextureUploader
{
    /// <summary>
    /// Puts the next part of <paramref name="texture"/> on the GPU (a few milliseconds' worth);
    /// true while more of it is left for later calls, false once it is all there.
    /// </summary>
    bool Upload(Texture2D texture);
}
