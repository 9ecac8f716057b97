namespace Beatrova.Platform.Audio;

/// <summary>The mixer group a source plays through; each has its own volume.</summary>
public enum AudioGroup
{
    Music = 0,
    Vocals = 1,
    Effects = 2,
}
