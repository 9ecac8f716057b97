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

    public Vector2? PointerPosition => Frame.PointerPosition;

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

    internal void BeginFrame(IInputSource source)
    {
        Array.Clear(_down);
        Array.Clear(_up);
        Frame.Clear();
        source.Poll(Frame);
        foreach (var e in Frame.KeyEvents)
        {
            var k = (int)e.Key;
            if (e.Down)
            {
                // A key held down repeats no press.
                if (!_held[k])
                {
                    _down[k] = true;
                }

                _held[k] = true;
            }
            else
            {
                if (_held[k])
                {
                    _up[k] = true;
                }

                _held[k] = false;
            }
        }

        if (!Frame.WindowFocused)
        {
            // Keys released while away would otherwise stay held.
            Array.Clear(_held);
        }
    }
}
