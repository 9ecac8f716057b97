/*
 * Drives pointer events through one shared `_pointer` record, sending each event to the handlers
 * on or above the object under the pointer. A move has to come first, because it stores the
 * position and raycast hit that a press or scroll then reads. A press records its press and drag
 * targets, later moves may turn it into a drag, and the release sends the closing events and
 * clears those targets. Hover is kept separately in `_hovered`, the chain from the hit object up
 * to its root.
 */
using System.Numerics;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Input;
using Beatrova.Platform.Scene;

namespace Beatrova.Platform.Ui;

/// <summary>Pointer input: moving, pressing, releasing, dragging and scrolling against the topmost raycast target, and the hover it leaves.</summary>
public sealed partial class EventSystem
{
    private void MoveTo(Vector2 position)
    {
        // The first known position gives a zero delta, since there is no earlier one to measure
        // from.
        var delta = _hasPosition ? position - _pointer.Position : Vector2.Zero;
        _hasPosition = true;
        _pointer.Reset();
        _pointer.Position = position;
        _pointer.Delta = delta;
        var hit = Raycast(position);
        _pointer.PointerCurrentRaycast = hit;
        UpdateHover(hit);
        if (_pointer.IsPointerDown)
        {
            ProcessDrag(delta);
        }
    }

    private void Press()
    {
        // A second press with no release between them closes the first, so its up and end-drag
        // events are still sent.
        if (_pointer.IsPointerDown)
        {
            Release();
        }

        IsHighlightShowing = false;
        var hit = _pointer.PointerCurrentRaycast;
        _pointer.PressPosition = _pointer.Position;
        _pointer.Delta = Vector2.Zero;
        _pointer.EligibleForClick = true;
        _pointer.UseDragThreshold = true;
        _pointer.Dragging = false;
        _pointer.IsPointerDown = true;
        _pointer.RawPointerPress = hit;

        // Pressing outside the current selection clears it before any down handler runs; selecting
        // the new object is left to the handlers.
        if (GetHandler<ISelectHandler>(hit) != CurrentSelected)
        {
            SetSelected(null, byPointer: true);
        }

        // With no down handler in the chain, the nearest click handler becomes the press target,
        // so click-only objects still work.
        var pressed = ExecuteHierarchy(hit, s_down, _pointer) ?? GetHandler<IPointerClickHandler>(hit);
        _pointer.PointerPress = pressed;
        var drag = GetHandler<IDragHandler>(hit);
        _pointer.PointerDrag = drag;
        if (drag is not null)
        {
            Execute(drag, s_initDrag, _pointer);
        }
    }

    private void Release()
    {
        if (!_pointer.IsPointerDown)
        {
            return;
        }

        _pointer.IsPointerDown = false;
        var pressed = _pointer.PointerPress;
        if (pressed.IsAlive())
        {
            Execute(pressed, s_up, _pointer);
        }

        // The hit test runs again because the up handler may have moved or hidden things; a click
        // needs the same object to still be the click target.
        var clickTarget = GetHandler<IPointerClickHandler>(Raycast(_pointer.Position));
        if (pressed.IsAlive() && pressed == clickTarget && _pointer.EligibleForClick)
        {
            Execute(pressed, s_click, _pointer);
        }

        var drag = _pointer.PointerDrag;
        if (_pointer.Dragging && drag.IsAlive())
        {
            Execute(drag, s_endDrag, _pointer);
        }

        _pointer.PointerPress = null;
        _pointer.PointerDrag = null;
        _pointer.RawPointerPress = null;
        _pointer.Dragging = false;
    }

    private void ProcessDrag(Vector2 delta)
    {
        var drag = _pointer.PointerDrag;
        if (!drag.IsAlive())
        {
            return;
        }

        if (!_pointer.Dragging)
        {
            // With a threshold of 10, a press at (100, 100) starts dragging at (106, 108), exactly
            // 10 away, but not at (105, 108).
            if (_pointer.UseDragThreshold && Vector2.Distance(_pointer.Position, _pointer.PressPosition) < DragThreshold)
            {
                return;
            }

            _pointer.Dragging = true;
            Execute(drag, s_beginDrag, _pointer);

            // A drag taken by something other than the pressed control (a list under its button) cancels the press.
            var pressed = _pointer.PointerPress;
            if (pressed is not null && pressed != drag)
            {
                if (pressed.IsAlive())
                {
                    Execute(pressed, s_up, _pointer);
                }

                _pointer.EligibleForClick = false;
                _pointer.PointerPress = null;
            }

            // The move that begins the drag also sends the first drag event, whatever its delta.
            Execute(drag, s_drag, _pointer);
            return;
        }

        if (delta != Vector2.Zero)
        {
            Execute(drag, s_drag, _pointer);
        }
    }

    private void Scroll(float wheel)
    {
        var target = GetHandler<IScrollHandler>(_pointer.PointerCurrentRaycast);
        if (target is null)
        {
            return;
        }

        _pointer.Reset();
        _pointer.ScrollDelta = wheel;
        Execute(target, s_scroll, _pointer);
        // The record is shared with later events, so the wheel amount must not linger.
        _pointer.ScrollDelta = 0f;
    }

    private void UpdateHover(GameObject? hit)
    {
        if (hit == _pointer.PointerEnter && (hit is null || (_hovered.Count > 0 && _hovered[0] == hit)))
        {
            return;
        }

        _newHovered.Clear();
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            _newHovered.Add(t.GameObject);
        }

        // Exits go out before enters, and shared ancestors get neither: going from [A, Panel] to
        // [B, Panel] exits A and enters B.
        for (var i = 0; i < _hovered.Count; i++)
        {
            var old = _hovered[i];
            if (!_newHovered.Contains(old) && old.IsAlive())
            {
                Execute(old, s_exit, _pointer);
            }
        }

        for (var i = 0; i < _newHovered.Count; i++)
        {
            var now = _newHovered[i];
            if (!_hovered.Contains(now))
            {
                Execute(now, s_enter, _pointer);
            }
        }

        _hovered.Clear();
        _hovered.AddRange(_newHovered);
        _pointer.PointerEnter = hit;
    }
}
