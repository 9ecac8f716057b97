using Beatrova.Platform.Hosting;

namespace Beatrova.Tests.TestSupport;

/// <summary>A window's display options as a test sees them: set values are kept, host keys and screenshots are played by the test.</summary>
internal sealed class FakeDisplay : IDisplayControl
{
    public event Action? ChangedByHost;

    public event Action<string>? ScreenshotSaved;

    public event Action<string>? ScreenshotFailed;

    public bool Fullscreen { get; set; }

    public bool VSync { get; set; }

    public int TargetFps { get; set; } = 60;

    public void PressF11()
    {
        Fullscreen = !Fullscreen;
        ChangedByHost?.Invoke();
    }

    public void Saved(string path) => ScreenshotSaved?.Invoke(path);

    public void Failed(string path) => ScreenshotFailed?.Invoke(path);
}
