using System.Numerics;
using Beatrova.Desktop.Graphics;
using Beatrova.Platform.Input;
using Beatrova.Platform.Log;
using Raylib_cs;

namespace Beatrova.Desktop.Input;

/// <summary>
/// Keyboard, mouse and window state from the raylib window, once a frame. Keys come from the
/// press queue and the key state together; mouse buttons from every change the window reported
/// (through <see cref="GlfwMouseHook"/>) and the button state; positions are mapped through the
/// letterbox into canvas space (1280×720, y up). Under X11 every key and button change also gets
/// its own time from the X server (<see cref="X11InputTimes"/>): keys are then read from there,
/// and the window's button changes take the times of the matching raw button events. Without it
/// every change is timed to the frame.
/// </summary>
public sealed class RaylibInputSource : IInputSource, IDisposable
{
    private readonly Func<Letterbox> _letterbox;
    private readonly DebugLog _log;
    private readonly Func<double> _now;
    private readonly KeyEventTracker _keys = new();
    private readonly PointerEventTracker _pointer = new();
    private readonly Key[] _pressed = new Key[32];
    private readonly bool[] _downNow = new bool[256];
    private readonly RawPointerEvent[] _raw = new RawPointerEvent[64];
    private readonly List<(bool Down, double Time)> _rawButtons = new(64);
    private X11InputTimes? _x11;
    private double _lastPoll = double.NegativeInfinity;

    /// <param name="letterbox">Where the design space sits in the window (the renderer's last frame).</param>
    /// <param name="log">Where it says whether the mouse hook is on and where input times come from.</param>
    /// <param name="ticksToHost">Turns a monotonic timestamp into the engine's real-time seconds; null: input is timed to the frame.</param>
    /// <param name="now">The engine's real-time clock.</param>
    /// <param name="getEnvironmentVariable">Reads the environment (which display there is).</param>
    public RaylibInputSource(Func<Letterbox> letterbox, DebugLog log, Func<long, double>? ticksToHost = null, Func<double>? now = null, Func<string, string?>? getEnvironmentVariable = null)
    {
        _letterbox = letterbox;
        _log = log;
        _now = now ?? (() => double.NaN);
        HasMouseHook = GlfwMouseHook.TryInstall(log);
        TimeSource = StartTimes(ticksToHost, getEnvironmentVariable ?? Environment.GetEnvironmentVariable);
        log.Line("Input times: " + TimeSource);
    }

    /// <summary>Whether every button change is seen (else a click shorter than a frame can be missed).</summary>
    public bool HasMouseHook { get; }

    /// <summary>Where the times of presses come from, as the log says it.</summary>
    public string TimeSource { get; private set; }

    public void Poll(InputFrame frame)
    {
        PollKeys(frame.KeyEvents);
        PollText(frame);

        var lb = _letterbox();
        var mouse = Raylib.GetMousePosition();
        var window = new Vector2(mouse.X, mouse.Y);
        var n = HasMouseHook ? GlfwMouseHook.DrainButtonEvents(_raw) : 0;
        TimeButtons(_raw.AsSpan(0, n));
        _pointer.Update(_raw.AsSpan(0, n), Raylib.IsMouseButtonDown(MouseButton.Left), window, lb, frame.PointerEvents);
        frame.PointerPosition = Raylib.IsCursorOnScreen() ? lb.WindowToCanvas(window) : null;
        frame.Wheel = HasMouseHook ? GlfwMouseHook.TakeWheel() : Raylib.GetMouseWheelMove();
        frame.WindowFocused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        frame.QuitRequested = Raylib.WindowShouldClose();
    }

    public void Dispose()
    {
        _x11?.Dispose();
        _x11 = null;
        GlfwMouseHook.Uninstall();
    }

    private string StartTimes(Func<long, double>? ticksToHost, Func<string, string?> env)
    {
        if (ticksToHost is null)
        {
            return "frame time (none other asked for)";
        }

        if (string.IsNullOrEmpty(env("DISPLAY")))
        {
            return string.IsNullOrEmpty(env("WAYLAND_DISPLAY"))
                ? "frame time (no X11 display)"
                : "frame time (Wayland without XWayland: its events carry no time the game can read)";
        }

        if (!OperatingSystem.IsLinux())
        {
            return "frame time (X11 times are read on Linux only)";
        }

        _x11 = X11InputTimes.TryStart(GlfwMouseHook.FindX11Window(), ticksToHost, out var why);
        if (_x11 is null)
        {
            return "frame time (X11 times unavailable: " + why + ")";
        }

        return _x11.HasButtons
            ? "the X server's own, keys and mouse buttons, read as they arrive on a second connection"
            : "the X server's own for keys, read as they arrive on a second connection; mouse buttons at frame time (no XInput2)";
    }

    /// <summary>Characters typed (as the keyboard layout makes them) and, on Ctrl+V or Shift+Insert, the clipboard's text.</summary>
    private static void PollText(InputFrame frame)
    {
        int code;
        while ((code = Raylib.GetCharPressed()) != 0)
        {
            if (code is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF))
            {
                frame.Text.Append(char.ConvertFromUtf32(code));
            }
        }

        var control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        if ((control && Raylib.IsKeyPressed(KeyboardKey.V)) || (shift && Raylib.IsKeyPressed(KeyboardKey.Insert)))
        {
            var pasted = Raylib.GetClipboardText_();
            if (!string.IsNullOrEmpty(pasted))
            {
                frame.Text.Append(pasted.AsSpan(0, Math.Min(pasted.Length, 4096)));
            }
        }
    }

    private void PollKeys(List<KeyEvent> output)
    {
        var count = 0;
        int code;
        while ((code = Raylib.GetKeyPressed()) != 0)
        {
            var key = RaylibKeyMap.FromRaylib(code);
            if (key != Key.None && count < _pressed.Length)
            {
                _pressed[count++] = key;
            }
        }

        foreach (var (key, raylib) in RaylibKeyMap.Pairs)
        {
            _downNow[(int)key] = Raylib.IsKeyDown(raylib);
        }

        if (_x11 is { } x11)
        {
            if (x11.IsRunning)
            {
                // The window's own queue is read and set aside: the server's events say the same, with times.
                x11.DrainKeys(output);
                return;
            }

            _x11 = null;
            x11.Dispose();
            TimeSource = "frame time (the X server's connection was lost)";
            _log.Line("Input times: " + TimeSource);
        }

        _keys.Update(_pressed.AsSpan(0, count), _downNow, output);
    }

    /// <summary>
    /// Gives the window's button changes of this frame the times of the raw button events that
    /// match them. The window read its changes just before this frame, so they are among the raw
    /// events since the last frame; clicks on other windows came before them, so the changes
    /// match from the latest back.
    /// </summary>
    private void TimeButtons(Span<RawPointerEvent> changes)
    {
        var now = _now();
        var since = _lastPoll;
        _lastPoll = now;
        if (_x11 is not { HasButtons: true, IsRunning: true } x11)
        {
            return;
        }

        _rawButtons.Clear();
        x11.DrainButtons(_rawButtons);
        RawButtonTimes.Match(changes, _rawButtons, since, now);
    }
}
