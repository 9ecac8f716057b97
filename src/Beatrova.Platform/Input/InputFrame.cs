using System.Numerics;

namespace Beatrova.Platform.Input;

/// <summary>
/// A key going down or up, in the order it happened, at <paramref name="Time"/>: seconds on the
/// engine's real-time clock (<see cref="Hosting.Engine.RealTime"/>), or NaN when the source cannot
/// tell (the frame's time is taken then).
/// </summary>
public readonly record struct KeyEvent(Key Key, bool Down, double Time = double.NaN);

/// <summary>
/// A pointer (mouse) button going down or up at a position in canvas space (1280×720, y up), at
/// <paramref name="Time"/> on the engine's real-time clock, or NaN when the source cannot tell.
/// </summary>
public readonly record struct PointerEvent(Vector2 Position, bool Down, double Time = double.NaN);

/// <summary>What the input source saw since the previous frame. Reused from frame to frame.</summary>
public sealed class InputFrame
{
    public List<KeyEvent> KeyEvents { get; } = new(16);

    public List<PointerEvent> PointerEvents { get; } = new(4);

    /// <summary>Pointer position in canvas space (1280×720, y up), or null when outside the window.</summary>
    public Vector2? PointerPosition { get; set; }

    /// <summary>Wheel movement this frame (positive: away from the user, scroll up).</summary>
    public float Wheel { get; set; }

    /// <summary>Text typed since the previous frame (characters as the keyboard layout makes them, and pasted text), for text fields.</summary>
    public System.Text.StringBuilder Text { get; } = new(32);

    /// <summary>Whether the window has the keyboard focus and is not minimised.</summary>
    public bool WindowFocused { get; set; } = true;

    /// <summary>The user asked to close the window.</summary>
    public bool QuitRequested { get; set; }

    public void Clear()
    {
        KeyEvents.Clear();
        PointerEvents.Clear();
        Text.Clear();
        Wheel = 0;
        QuitRequested = false;
    }
}

/// <summary>Where input comes from: the window, or a test script.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="frame"/> with what happened since the last call.</summary>
    void Poll(InputFrame frame);
}

/// <summary>Input scripted by tests: queued events are delivered at the next frame.</summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly InputFrame _pending = new();

    public Vector2? PointerPosition { get; set; }

    public bool WindowFocused { get; set; } = true;

    /// <summary>A key going down, at <paramref name="time"/> on the engine's real-time clock (NaN: the next frame's time).</summary>
    public void KeyDown(Key key, double time = double.NaN) => _pending.KeyEvents.Add(new KeyEvent(key, true, time));

    public void KeyUp(Key key, double time = double.NaN) => _pending.KeyEvents.Add(new KeyEvent(key, false, time));

    public void PointerDown(Vector2 position, double time = double.NaN)
    {
        PointerPosition = position;
        _pending.PointerEvents.Add(new PointerEvent(position, true, time));
    }

    public void PointerUp(Vector2 position, double time = double.NaN)
    {
        PointerPosition = position;
        _pending.PointerEvents.Add(new PointerEvent(position, false, time));
    }

    public void Scroll(float wheel) => _pending.Wheel += wheel;

    /// <summary>Text typed (or pasted), delivered with the next frame.</summary>
    public void Type(string text) => _pending.Text.Append(text);

    public void Poll(InputFrame frame)
    {
        frame.KeyEvents.AddRange(_pending.KeyEvents);
        frame.PointerEvents.AddRange(_pending.PointerEvents);
        frame.Text.Append(_pending.Text);
        frame.Wheel = _pending.Wheel;
        frame.PointerPosition = PointerPosition;
        frame.WindowFocused = WindowFocused;
        _pending.Clear();
    }
}
