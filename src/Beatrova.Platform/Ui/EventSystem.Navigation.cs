/*
 * Turns key presses into selection changes and into move, submit and cancel events. ProcessKeys
 * reads the keys, and Move, Submit and Cancel act on them. CollectCandidates refills the shared
 * _candidates list and names the topmost canvas; Move, Submit, FindSelectable and
 * FirstInReadingOrder each call it anew, so no result outlives a selection change. IsCovered keeps
 * controls hidden behind other UI out of reach by casting a ray at them. The _axis and _base event
 * objects are reused, so they are reset before each dispatch.
 */
using System.Numerics;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Input;
using Beatrova.Platform.Scene;

namespace Beatrova.Platform.Ui;

/// <summary>Key navigation: the arrow keys move the selection to the nearest control that way, Enter and Space submit it, Escape cancels (to the selection, else to the frontmost screen that takes it).</summary>
public sealed partial class EventSystem
{
    private void ProcessKeys(InputState input)
    {
        if (!NavigationEnabled)
        {
            // Forgets the held arrow, so a key still down when navigation is enabled again does
            // not start repeating.
            _heldDirection = MoveDirection.None;
            return;
        }

        // A text field being typed in keeps Left, Right and Space for its text.
        var typing = CurrentSelected?.GetComponent<InputField>() is { IsActiveAndEnabled: true };
        // Unscaled time keeps key repeat working while the time scale is 0.
        var now = _engine.Clock.UnscaledTime;
        var dir = MoveDirection.None;
        if (input.WentDown(Key.Left) && !typing)
        {
            dir = MoveDirection.Left;
        }
        else if (input.WentDown(Key.Right) && !typing)
        {
            dir = MoveDirection.Right;
        }
        else if (input.WentDown(Key.Up))
        {
            dir = MoveDirection.Up;
        }
        else if (input.WentDown(Key.Down))
        {
            dir = MoveDirection.Down;
        }

        // A fresh press moves at once and restarts the longer delay; only then does holding the
        // key repeat.
        if (dir != MoveDirection.None)
        {
            _heldDirection = dir;
            _nextRepeat = now + RepeatDelay;
        }
        else if (_heldDirection != MoveDirection.None)
        {
            if (!input.IsHeld(KeyOf(_heldDirection)))
            {
                _heldDirection = MoveDirection.None;
            }
            else if (now >= _nextRepeat)
            {
                dir = _heldDirection;
                // Counted from now rather than from the missed due time, so a long frame yields
                // one repeat, not a burst.
                _nextRepeat = now + RepeatInterval;
            }
        }

        if (dir != MoveDirection.None)
        {
            Move(dir);
        }

        // Runs after the move, so an arrow and Enter in the same frame submit the newly selected
        // control. While typing, only the two Enter keys count, which leaves Space to the text.
        if (typing ? input.WentDown(Key.Enter) || input.WentDown(Key.KeypadEnter) : AnyWentDown(input, SubmitKeys))
        {
            Submit();
        }

        if (AnyWentDown(input, CancelKeys))
        {
            Cancel();
        }
    }

    private static bool AnyWentDown(InputState input, IReadOnlyList<Key> keys)
    {
        for (var i = 0; i < keys.Count; i++)
        {
            if (input.WentDown(keys[i]))
            {
                return true;
            }
        }

        return false;
    }

    private static Key KeyOf(MoveDirection dir) => dir switch
    {
        MoveDirection.Left => Key.Left,
        MoveDirection.Right => Key.Right,
        MoveDirection.Up => Key.Up,
        MoveDirection.Down => Key.Down,
        _ => Key.None,
    };

    private void Move(MoveDirection dir)
    {
        IsHighlightShowing = true;
        var scope = CollectCandidates();
        var selected = CurrentSelected?.GetComponent<Selectable>();
        // With no usable selection on the topmost navigable canvas, for example after a popup
        // opens above it, the arrow only picks a starting control and its direction is ignored.
        if (selected is null || !selected.IsActiveAndEnabled || scope is null || CanvasOf(selected) != scope)
        {
            var first = FirstInReadingOrder();
            if (first is not null)
            {
                SetSelected(first.GameObject, byPointer: false);
            }

            return;
        }

        // An interactable control receives the move event itself and nothing further is chosen
        // here. One that has become non-interactable is stepped away from directly below, so the
        // selection does not get stuck on it.
        if (selected.IsInteractable())
        {
            _axis.Reset();
            _axis.MoveDirection = dir;
            Execute(selected.GameObject, s_move, _axis);
            return;
        }

        var next = FindSelectable(selected, dir);
        if (next is not null)
        {
            SetSelected(next.GameObject, byPointer: false);
        }
    }

    private void Submit()
    {
        var scope = CollectCandidates();
        var selected = CurrentSelected?.GetComponent<Selectable>();
        // Being on the topmost canvas is not enough: the control may still lie under something
        // drawn over it, and Enter must not press what the player cannot see.
        if (selected is null || !selected.IsActiveAndEnabled || scope is null || CanvasOf(selected) != scope || IsCovered(selected))
        {
            // Nothing usable is selected: the first press only picks a control.
            var first = FirstInReadingOrder();
            if (first is not null)
            {
                IsHighlightShowing = true;
                SetSelected(first.GameObject, byPointer: false);
            }

            return;
        }

        IsHighlightShowing = true;
        _base.Reset();
        Execute(selected.GameObject, s_submit, _base);
    }

    private void Cancel()
    {
        // A selection hidden under something drawn over it (a full-window ad, a popup's backdrop)
        // does not take Escape: the screen in front does.
        var selected = CurrentSelected;
        // The covering test needs a Selectable; a selected object without one is still offered the
        // cancel.
        if (selected is not null && selected.ActiveInHierarchy && !(selected.GetComponent<Selectable>() is { } control && IsCovered(control)))
        {
            var handler = GetHandler<ICancelHandler>(selected);
            if (handler is not null)
            {
                _base.Reset();
                Execute(handler, s_cancel, _base);
                return;
            }
        }

        // Otherwise the frontmost screen that is up and takes Escape.
        if (ScreenRegistry.For(_engine).FrontCancelHandler() is not { } screen)
        {
            return;
        }

        _base.Reset();
        // The screen is called directly, so its exception is caught and reported here, and the
        // raycast data is marked dirty whether or not the handler threw.
        try
        {
            screen.OnCancel(_base);
        }
        catch (Exception ex)
        {
            _engine.ReportException(screen as Behaviour, ex);
        }

        _raycastDirty = true;
    }

    /// <summary>
    /// The control the arrow keys reach from <paramref name="from"/> in a direction: the nearest
    /// navigable control that lies that way, preferring ones straight ahead, among the controls
    /// of the topmost canvas that has any. Null when there is none.
    /// </summary>
    public Selectable? FindSelectable(Selectable from, MoveDirection direction)
    {
        var scope = CollectCandidates();
        if (scope is null || from.GameObject.RectTransform is not { } fromRect)
        {
            return null;
        }

        var dir = direction switch
        {
            MoveDirection.Left => new Vector2(-1, 0),
            MoveDirection.Right => new Vector2(1, 0),
            MoveDirection.Up => new Vector2(0, 1),
            MoveDirection.Down => new Vector2(0, -1),
            _ => Vector2.Zero,
        };
        if (dir == Vector2.Zero)
        {
            return null;
        }

        var origin = fromRect.WorldRect.Center;
        Selectable? best = null;
        var bestCost = float.MaxValue;
        for (var i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (c == from || CanvasOf(c) != scope)
            {
                continue;
            }

            var d = c.GameObject.RectTransform!.WorldRect.Center - origin;
            var along = Vector2.Dot(d, dir);
            // Skips controls level with or behind the origin; the half unit absorbs rounding
            // between controls in one row or column.
            if (along <= 0.5f)
            {
                continue;
            }

            // The cross product with a unit direction is the sideways distance, and it counts
            // double. Going right, a control 100 ahead and 30 up costs 160, so one 150 straight
            // ahead wins at 150. On a tie the earlier candidate stays.
            var across = MathF.Abs((d.X * dir.Y) - (d.Y * dir.X));
            var cost = along + (across * 2f);
            if (cost < bestCost)
            {
                bestCost = cost;
                best = c;
            }
        }

        return best;
    }

    /// <summary>Fills the navigable controls and answers the topmost canvas among them.</summary>
    private Canvas? CollectCandidates()
    {
        // Must come before the loop, which relies on the walker's canvas indexes and on raycasts
        // in IsCovered.
        EnsureRaycastNodes();
        _candidates.Clear();
        Canvas? scope = null;
        var scopeIndex = -1;
        var all = RenderRegistry.Of(_engine).Selectables;
        for (var i = 0; i < all.Count; i++)
        {
            var s = all[i];
            if (s.IsDestroyed || !s.IsActiveAndEnabled || s.Navigation == NavigationMode.None || s.GameObject.RectTransform is null || !s.IsInteractable())
            {
                continue;
            }

            var canvas = CanvasOf(s);
            if (canvas is null || !canvas.KeyboardNavigation)
            {
                continue;
            }

            var index = _walker.IndexOfCanvas(canvas);
            if (index < 0 || IsCovered(s))
            {
                continue;
            }

            // Candidates of lower canvases stay in the list too, so callers must compare CanvasOf
            // with the returned scope.
            _candidates.Add(s);
            if (index > scopeIndex)
            {
                scopeIndex = index;
                scope = canvas;
            }
        }

        return scope;
    }

    private Selectable? FirstInReadingOrder()
    {
        var scope = CollectCandidates();
        Selectable? best = null;
        var bestTop = float.MinValue;
        var bestLeft = float.MaxValue;
        for (var i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (CanvasOf(c) != scope)
            {
                continue;
            }

            var r = c.GameObject.RectTransform!.WorldRect;
            var top = r.Center.Y;
            // Y points up, so the highest centre wins. Centres within 1 unit count as one row,
            // where the leftmost wins: (100, 500) replaces (300, 500.5).
            if (top > bestTop + 1f || (MathF.Abs(top - bestTop) <= 1f && r.Center.X < bestLeft))
            {
                best = c;
                bestTop = top;
                bestLeft = r.Center.X;
            }
        }

        return best;
    }

    /// <summary>
    /// Resolves to the root canvas, so controls in nested canvases that do not override sorting
    /// share one scope.
    /// </summary>
    private static Canvas? CanvasOf(Selectable s) => s.GetComponentInParent<Canvas>()?.RootCanvas;

    /// <summary>
    /// Whether something drawn over the control would take the pointer at its centre (a popup's
    /// backdrop). A control scrolled out of its list's view is tested where the view is nearest.
    /// </summary>
    private bool IsCovered(Selectable s)
    {
        var rt = s.GameObject.RectTransform!;
        var p = rt.WorldRect.Center;
        Transform? maskOwner = null;
        // Holds min X, min Y, max X, max Y. It starts as the whole design space and shrinks with
        // each enabled mask above the control.
        var clip = new Vector4(0f, 0f, DrawList.DesignWidth, DrawList.DesignHeight);
        for (var t = rt.Parent; t is not null; t = t.Parent)
        {
            var mask = t.GameObject.GetComponent<RectMask2D>();
            if (mask is { Enabled: true } && t is RectTransform maskRect)
            {
                var wr = maskRect.WorldRect;
                clip = UiWalker.Intersect(clip, new Vector4(wr.XMin, wr.YMin, wr.XMax, wr.YMax));
                // Keeps the innermost mask, as the walk goes upward.
                maskOwner ??= t;
            }
        }

        var clamped = false;
        if (!UiWalker.ClipContains(clip, p))
        {
            // The masks leave no visible area at all, so the control counts as covered.
            if (clip.Z <= clip.X || clip.W <= clip.Y)
            {
                return true;
            }

            // Moves the test point half a unit inside the visible area: with a view from y 100 to
            // 400, a centre at y 50 is tested at y 100.5.
            p = new Vector2(Math.Clamp(p.X, clip.X + 0.5f, clip.Z - 0.5f), Math.Clamp(p.Y, clip.Y + 0.5f, clip.W - 0.5f));
            clamped = true;
        }

        var hit = Raycast(p);
        if (hit is null)
        {
            return false;
        }

        var ht = hit.Transform;
        // Hitting the control's own child, or a parent it sits on, does not cover it.
        if (ht.IsChildOf(s.Transform) || s.Transform.IsChildOf(ht))
        {
            return false;
        }

        // At a moved point the ray may meet a neighbour in the same list, which is no cover; only
        // a hit outside the innermost mask is.
        return !(clamped && maskOwner is not null && ht.IsChildOf(maskOwner));
    }

    private void KeepInView(GameObject selection)
    {
        if (selection.RectTransform is not { } rt)
        {
            return;
        }

        // Goes on past the first scroll view, so with nested lists each enclosing one scrolls to
        // show the selection.
        for (var t = rt.Parent; t is not null; t = t.Parent)
        {
            var scroll = t.GameObject.GetComponent<ScrollRect>();
            if (scroll is not null && scroll.IsActiveAndEnabled)
            {
                scroll.ScrollToShow(rt);
            }
        }
    }
}
