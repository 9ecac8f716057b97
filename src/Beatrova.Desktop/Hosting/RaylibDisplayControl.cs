using Beatrova.Desktop.Graphics;
using Beatrova.Platform.Hosting;
using Raylib_cs;

namespace Beatrova.Desktop.Hosting;

/// <summary>
/// The window's display options for the game: fullscreen is raylib's borderless window, vsync
/// the swap interval, the frame cap the rate the host paces its frames at. While the window is
/// away (hidden, minimised, or left for another window) frames come at most
/// <see cref="AwayFps"/> times a second. Screenshots the player asked for (F12) are reported back
/// when they are on disk.
/// </summary>
internal sealed class RaylibDisplayControl : IDisplayControl
{
    private readonly HashSet<string> _playerShots = new(StringComparer.Ordinal);
    /// <summary>Frames a second while the window is away: enough for the music, the clocks and a state dump.</summary>
    public const int AwayFps = 10;

    /// <summary>Frames a second at which undrawn (unchanged) frames come when the cap is off.</summary>
    public const int UncappedIdleFps = 60;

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
        set => _targetFps = Math.Max(0, value);
    }

    /// <summary>The window is hidden, minimised, or was left for another window (set by the host each frame).</summary>
    public bool Away { get; set; }

    /// <summary>Seconds a frame lasts at the pace frames come at now, or 0 for as fast as they can.</summary>
    public double FrameSeconds(bool undrawn)
    {
        var fps = Away ? (_targetFps == 0 ? AwayFps : Math.Min(_targetFps, AwayFps)) : _targetFps;
        if (fps == 0 && undrawn)
        {
            fps = UncappedIdleFps;
        }

        return fps == 0 ? 0 : 1.0 / fps;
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
