using Beatrova.Desktop.Graphics;
using Beatrova.Platform.Hosting;
using Raylib_cs;

namespace Beatrova.Desktop.Hosting;

/// <summary>
/// The window's display options for the game: fullscreen is raylib's borderless window, vsync
/// the swap interval, the frame cap raylib's target frame rate. Screenshots the player asked
/// for (F12) are reported back when they are on disk.
/// </summary>
internal sealed class RaylibDisplayControl : IDisplayControl
{
    private readonly HashSet<string> _playerShots = new(StringComparer.Ordinal);
    private bool _vsync;
    private int _targetFps;

    public RaylibDisplayControl(RaylibRenderBackend renderer, bool vsync, int targetFps)
    {
        _vsync = vsync;
        _targetFps = Math.Max(0, targetFps);
        renderer.ScreenshotWritten += OnScreenshotWritten;
    }

    public event Action? ChangedByHost;

    public event Action<string>? ScreenshotSaved;

    public event Action<string>? ScreenshotFailed;

    public bool Fullscreen
    {
        get => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        set
        {
            if (value != Fullscreen)
            {
                Raylib.ToggleBorderlessWindowed();
            }
        }
    }

    public bool VSync
    {
        get => _vsync;
        set
        {
            if (value == _vsync)
            {
                return;
            }

            _vsync = value;
            if (value)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
        }
    }

    public int TargetFps
    {
        get => _targetFps;
        set
        {
            _targetFps = Math.Max(0, value);
            Raylib.SetTargetFPS(_targetFps);
        }
    }

    /// <summary>F11: the host's own key, so the game hears of it.</summary>
    public void ToggleFullscreenByHost()
    {
        Raylib.ToggleBorderlessWindowed();
        ChangedByHost?.Invoke();
    }

    /// <summary>Marks a screenshot as the player's, so its outcome is reported.</summary>
    public void ExpectPlayerScreenshot(string path) => _playerShots.Add(path);

    private void OnScreenshotWritten(string path, bool ok)
    {
        if (!_playerShots.Remove(path))
        {
            return;
        }

        if (ok)
        {
            ScreenshotSaved?.Invoke(path);
        }
        else
        {
            ScreenshotFailed?.Invoke(path);
        }
    }
}
