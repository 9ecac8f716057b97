using Beatrova.Platform.Hosting;
using Beatrova.Platform.Log;

namespace Beatrova.Desktop.Hosting;

/// <summary>How the desktop window is opened and run.</summary>
public sealed class DesktopHostOptions
{
    public string Title { get; init; } = "Beatrova";

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>Frames per second to hold; 0 runs unlimited.</summary>
    public int TargetFps { get; init; } = 60;

    public bool VSync { get; init; }

    /// <summary>Start in fullscreen (borderless, the size of the monitor) instead of a window.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>
    /// Ask for 4× multisampling (dropped when the display cannot give it). Off by default: the
    /// art's edges are smoothed in the pictures themselves, and a software renderer draws a
    /// multisampled frame about three times slower.
    /// </summary>
    public bool Multisampling { get; init; }

    /// <summary>
    /// Draw the part of a frame that stayed the same from a picture of it kept on the GPU, and
    /// leave out frames that would draw what the window already shows. On by default; off only to
    /// compare against drawing every frame in full.
    /// </summary>
    public bool ReuseDrawing { get; init; } = true;

    /// <summary>Wall seconds after which the host exits with code 0; null runs until the window closes.</summary>
    public double? ExitAfterSeconds { get; init; }

    public IReadOnlyList<ScheduledScreenshot> Screenshots { get; init; } = [];

    /// <summary>The user's data folder (F12 screenshots go to its screenshots/ folder unless <see cref="ScreenshotFolder"/> says otherwise).</summary>
    public required string DataDirectory { get; init; }

    /// <summary>Where F12 saves screenshots; null: the data folder's screenshots/.</summary>
    public string? ScreenshotFolder { get; init; }

    /// <summary>Open the sound device (false: silent voices that keep time).</summary>
    public bool Audio { get; init; } = true;

    /// <summary>The log; null writes to the console.</summary>
    public DebugLog? Log { get; init; }

    /// <summary>Adds to or replaces parts of the engine's options (preferences, resources, device services).</summary>
    public Func<EngineOptions, EngineOptions>? ConfigureEngine { get; init; }

    /// <summary>Reads an environment variable (replaceable for tests of the display check).</summary>
    public Func<string, string?> GetEnvironmentVariable { get; init; } = Environment.GetEnvironmentVariable;
}
