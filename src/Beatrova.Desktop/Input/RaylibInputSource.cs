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
/// letterbox into canvas space (1280×720, y up).
/// </summary>
public sealed class RaylibInputSource : IInputSource, IDisposable
{
    private readonly Func<Letterbox> _letterbox;
    private readonly KeyEventTracker _keys = new();
    private readonly PointerEventTracker _pointer = new();
    private readonly Key[] _pressed = new Key[32];
    private readonly bool[] _downNow = new bool[256];
    private readonly RawPointerEvent[] _raw = new RawPointerEvent[64];

    /// <param name="letterbox">Where the design space sits in the window (the renderer's last frame).</param>
    /// <param name="log">Where it says whether the mouse hook is on.</param>
    public RaylibInputSource(Func<Letterbox> letterbox, DebugLog log)
    {
        _letterbox = letterbox;
        HasMouseHook = GlfwMouseHook.TryInstall(log);
    }

    /// <summary>Whether every button change is seen (else a click shorter than a frame can be missed).</summary>
    public bool HasMouseHook { get; }

    public void Poll(InputFrame frame)
    {
        PollKeys(frame.KeyEvents);

        var lb = _letterbox();
        var mouse = Raylib.GetMousePosition();
        var window = new Vector2(mouse.X, mouse.Y);
        var n = HasMouseHook ? GlfwMouseHook.DrainButtonEvents(_raw) : 0;
        _pointer.Update(_raw.AsSpan(0, n), Raylib.IsMouseButtonDown(MouseButton.Left), window, lb, frame.PointerEvents);
        frame.PointerPosition = Raylib.IsCursorOnScreen() ? lb.WindowToCanvas(window) : null;
        frame.Wheel = HasMouseHook ? GlfwMouseHook.TakeWheel() : Raylib.GetMouseWheelMove();
        frame.WindowFocused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        frame.QuitRequested = Raylib.WindowShouldClose();
    }

    public void Dispose() => GlfwMouseHook.Uninstall();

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

        _keys.Update(_pressed.AsSpan(0, count), _downNow, output);
    }
}
