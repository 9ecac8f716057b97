using Beatrova.Platform.Audio;
using Beatrova.Platform.Device;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Input;
using Beatrova.Platform.Log;
using Beatrova.Platform.Resources;
using Beatrova.Platform.Storage;

namespace Beatrova.Platform.Hosting;

/// <summary>What an engine is built from; anything left null gets its headless default.</summary>
public sealed record EngineOptions
{
    /// <summary>Real seconds since some fixed moment; the host's clock.</summary>
    public required Func<double> RealTime { get; init; }

    public DebugLog? Log { get; init; }

    /// <summary>
    /// Long loads (a song's audio before it starts) run on workers while frames go on, and what
    /// waits for them runs once they are done: a window's host turns it on. Off, they run at once
    /// within the frame that asks, as stepped tests expect.
    /// </summary>
    public bool BackgroundLoading { get; init; }

    public IInputSource? InputSource { get; init; }

    public IRenderBackend? Renderer { get; init; }

    public IAudioBackend? Audio { get; init; }

    public IPreferenceStore? Preferences { get; init; }

    public IDeviceServices? Device { get; init; }

    public IRandomService? Random { get; init; }

    public ulong RandomSeed { get; init; } = 0x5EED_0F_BEA7;

    public IResourceStore? Resources { get; init; }

    public ITextMeasurer? TextMeasurer { get; init; }
}
