namespace Beatrova.Platform.Graphics;

/// <summary>
/// A renderer that can put a texture on the GPU ahead of the frame that first draws it, so that
/// frame does not pay for it: a song's start spreads its new pictures over the frames before.
/// </summary>
public interface ITextureUploader
{
    /// <summary>Puts <paramref name="texture"/> on the GPU now unless it is there; true when it had to.</summary>
    bool Upload(Texture2D texture);
}
