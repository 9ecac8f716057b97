using System.Numerics;
using Beatrova.Desktop.Graphics;
using Beatrova.Platform.Input;

namespace Beatrova.Desktop.Input;

/// <summary>A mouse button change as the window reported it, at a window pixel position, at <paramref name="Time"/> (NaN: the frame's).</summary>
internal readonly record struct RawPointerEvent(Vector2 WindowPosition, bool Down, double Time = double.NaN);

/// <summary>
/// Turns the left button's changes (every change the window reported, plus its state now) into
/// pointer events in canvas space. A press over the letterbox bars is ignored together with its
/// release; a release after a press inside always arrives, pulled onto the canvas edge.
/// </summary>
internal sealed class PointerEventTracker
{
    private bool _reported;
    private bool _pressedOutside;

    public bool IsReportedDown => _reported;

    public void Update(ReadOnlySpan<RawPointerEvent> changes, bool downNow, Vector2 windowPositionNow, Letterbox letterbox, List<PointerEvent> output)
    {
        foreach (var e in changes)
        {
            if (e.Down)
            {
                Press(e.WindowPosition, letterbox, output, e.Time);
            }
            else
            {
                Release(e.WindowPosition, letterbox, output, e.Time);
            }
        }

        // Settle against the state now: covers changes the window did not report one by one.
        if (_reported && !downNow)
        {
            Release(windowPositionNow, letterbox, output);
        }
        else if (!_reported && downNow && !_pressedOutside)
        {
            Press(windowPositionNow, letterbox, output);
        }
        else if (!downNow)
        {
            _pressedOutside = false;
        }
    }

    private void Press(Vector2 window, Letterbox letterbox, List<PointerEvent> output, double time = double.NaN)
    {
        if (_reported)
        {
            output.Add(new PointerEvent(letterbox.WindowToCanvasClamped(window), false, time));
            _reported = false;
        }

        var canvas = letterbox.WindowToCanvas(window);
        if (canvas is { } p)
        {
            output.Add(new PointerEvent(p, true, time));
            _reported = true;
            _pressedOutside = false;
        }
        else
        {
            _pressedOutside = true;
        }
    }

    private void Release(Vector2 window, Letterbox letterbox, List<PointerEvent> output, double time = double.NaN)
    {
        if (_reported)
        {
            output.Add(new PointerEvent(letterbox.WindowToCanvasClamped(window), false, time));
            _reported = false;
        }

        _pressedOutside = false;
    }
}
