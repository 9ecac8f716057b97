using System.Numerics;

namespace Beatrova.Platform.Input;

/// <summary>
/// Keyboard and pointer state for the current frame. A key pressed and released within one
/// frame reports both <see cref="WentDown"/> and <see cref="WentUp"/>, so no tap is lost.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _held = new bool[256];
    private readonly bool[] _down = new bool[256];
    private readonly bool[] _up = new bool[256];

    public InputFrame Frame { get; } = new();

    /// <summary>
    /// This frame's presses and releases in the order they happened, each with its time on the
    /// engine's real-time clock (the frame's own time where the source gave none). A key held
    /// down repeats no press, and a press and release within one frame are both here, so two
    /// taps in one frame are two presses.
    /// </summary>
    public List<KeyEvent> KeyEdges { get; } = new(16);

    public Vector2? PointerPosition => Frame.PointerPosition;

    /// <summary>The real time of the frame these events were delivered in.</summary>
    public double FrameTime { get; private set; }

    public float Wheel => Frame.Wheel;

    public bool WindowFocused => Frame.WindowFocused;

    public bool IsHeld(Key key) => _held[(int)key];

    public bool WentDown(Key key) => _down[(int)key];

    public bool WentUp(Key key) => _up[(int)key];

    /// <summary>Any key that went down this frame, in order (for rebinding screens).</summary>
    public Key FirstKeyDown
    {
        get
        {
            foreach (var e in Frame.KeyEvents)
            {
                if (e.Down)
                {
                    return e.Key;
                }
            }

            return Key.None;
        }
    }

    internal void BeginFrame(IInputSource source, double frameTime)
    {
        Array.Clear(_down);
        Array.Clear(_up);
        Frame.Clear();
        KeyEdges.Clear();
        FrameTime = frameTime;
        source.Poll(Frame);
        var events = Frame.KeyEvents;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var k = (int)e.Key;
            if (e.Down)
            {
                // A key held down repeats no press.
                if (!_held[k])
                {
                    _down[k] = true;
                    KeyEdges.Add(e with { Time = TimeOf(e.Time, frameTime) });
                }

                _held[k] = true;
            }
            else
            {
                if (_held[k])
                {
                    _up[k] = true;
                    KeyEdges.Add(e with { Time = TimeOf(e.Time, frameTime) });
                }

                _held[k] = false;
            }
        }

        var pointer = Frame.PointerEvents;
        for (var i = 0; i < pointer.Count; i++)
        {
            if (double.IsNaN(pointer[i].Time))
            {
                pointer[i] = pointer[i] with { Time = frameTime };
            }
        }

        if (!Frame.WindowFocused)
        {
            // Keys released while away would otherwise stay held.
            Array.Clear(_held);
        }
    }

    // A time from the future (a source's clock a little ahead) is taken as the frame's.
    private static double TimeOf(double time, double frameTime) => double.IsNaN(time) || time > frameTime ? frameTime : time;
}
