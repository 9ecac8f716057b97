namespace Beatrova.Platform.Hosting;

/// <summary>
/// The window's display options as the game may change them while it runs, offered by a host
/// with a window as an engine service (<c>Engine.GetService&lt;IDisplayControl&gt;()</c>). A
/// headless engine has none.
/// </summary>
public interface IDisplayControl
{
    /// <summary>Borderless fullscreen on the window's monitor, or a window.</summary>
    bool Fullscreen { get; set; }

    /// <summary>Wait for the display's vertical sync.</summary>
    bool VSync { get; set; }

    /// <summary>Frames per second to hold; 0 runs unlimited.</summary>
    int TargetFps { get; set; }

    /// <summary>Raised when an option changed by the host's own keys (F11), not by the setters.</summary>
    event Action? ChangedByHost;

    /// <summary>Raised on the main thread with the full path of a screenshot the player asked for (F12) once it is on disk.</summary>
    event Action<string>? ScreenshotSaved;

    /// <summary>Raised on the main thread when a screenshot the player asked for could not be written.</summary>
    event Action<string>? ScreenshotFailed;
}
