using System.Numerics;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Input;
using Beatrova.Platform.Scene;

namespace Beatrova.Platform.Ui;

/// <summary>
/// Turns the frame's pointer and keyboard input into UI events. Every pointer event of the frame
/// is handled in order (a press and a release in the same frame still click), each against the
/// topmost raycast target under the pointer: canvases by sort order, then hierarchy order, with
/// canvas groups and masks respected. An event goes to the first object up the parent chain that
/// handles it. The keyboard moves a selection between controls with the arrow keys, submits it
/// with Enter or Space and cancels with Escape.
/// </summary>
public sealed class EventSystem : IUiEventDispatcher
{
    private const float RepeatDelay = 0.4f;
    private const float RepeatInterval = 0.1f;

    private static readonly Action<IPointerEnterHandler, PointerEventData> s_enter = static (h, d) => h.OnPointerEnter(d);
    private static readonly Action<IPointerExitHandler, PointerEventData> s_exit = static (h, d) => h.OnPointerExit(d);
    private static readonly Action<IPointerDownHandler, PointerEventData> s_down = static (h, d) => h.OnPointerDown(d);
    private static readonly Action<IPointerUpHandler, PointerEventData> s_up = static (h, d) => h.OnPointerUp(d);
    private static readonly Action<IPointerClickHandler, PointerEventData> s_click = static (h, d) => h.OnPointerClick(d);
    private static readonly Action<IInitializePotentialDragHandler, PointerEventData> s_initDrag = static (h, d) => h.OnInitializePotentialDrag(d);
    private static readonly Action<IBeginDragHandler, PointerEventData> s_beginDrag = static (h, d) => h.OnBeginDrag(d);
    private static readonly Action<IDragHandler, PointerEventData> s_drag = static (h, d) => h.OnDrag(d);
    private static readonly Action<IEndDragHandler, PointerEventData> s_endDrag = static (h, d) => h.OnEndDrag(d);
    private static readonly Action<IScrollHandler, PointerEventData> s_scroll = static (h, d) => h.OnScroll(d);
    private static readonly Action<ISelectHandler, BaseEventData> s_select = static (h, d) => h.OnSelect(d);
    private static readonly Action<IDeselectHandler, BaseEventData> s_deselect = static (h, d) => h.OnDeselect(d);
    private static readonly Action<ISubmitHandler, BaseEventData> s_submit = static (h, d) => h.OnSubmit(d);
    private static readonly Action<ICancelHandler, BaseEventData> s_cancel = static (h, d) => h.OnCancel(d);
    private static readonly Action<IMoveHandler, AxisEventData> s_move = static (h, d) => h.OnMove(d);

    private readonly Engine _engine;
    private readonly UiWalker _walker = new();
    private readonly PointerEventData _pointer;
    private readonly BaseEventData _base;
    private readonly AxisEventData _axis;
    private readonly List<GameObject> _hovered = new(16);
    private readonly List<GameObject> _newHovered = new(16);
    private readonly List<Selectable> _candidates = new(32);
    private bool _raycastDirty = true;
    private bool _hasPosition;
    private GameObject? _selected;
    private MoveDirection _heldDirection;
    private double _nextRepeat;

    public EventSystem(Engine engine)
    {
        _engine = engine;
        _pointer = new PointerEventData(this);
        _base = new BaseEventData(this);
        _axis = new AxisEventData(this);
    }

    /// <summary>The current engine's event system, or null when it has none.</summary>
    public static EventSystem? Current => Engine.HasCurrent ? Engine.Current.UiEvents as EventSystem : null;

    /// <summary>The keyboard selection (null when nothing is selected or it was destroyed).</summary>
    public GameObject? CurrentSelected => _selected.IsAlive() ? _selected : null;

    /// <summary>
    /// Whether the selection is drawn highlighted: on when the keyboard was used last, off when
    /// the pointer was.
    /// </summary>
    public bool IsHighlightShowing { get; set; }

    /// <summary>Arrow keys, submit and cancel; switch off while the keys belong to the game (lanes).</summary>
    public bool NavigationEnabled { get; set; } = true;

    /// <summary>Canvas units a press must move before it counts as a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    public Color HighlightColor { get; set; } = new(1f, 0.82f, 0.2f, 1f);

    /// <summary>Thickness of the selection frame in canvas units.</summary>
    public float HighlightWidth { get; set; } = 4f;

    public IReadOnlyList<Key> SubmitKeys { get; set; } = [Key.Enter, Key.KeypadEnter, Key.Space];

    public IReadOnlyList<Key> CancelKeys { get; set; } = [Key.Escape];

    /// <summary>The pointer as last seen.</summary>
    public PointerEventData Pointer => _pointer;

    /// <summary>The selectable whose frame is drawn this frame, if any.</summary>
    public Selectable? HighlightedSelectable
    {
        get
        {
            if (!IsHighlightShowing || CurrentSelected is not { } go)
            {
                return null;
            }

            var s = go.GetComponent<Selectable>();
            return s is not null && s.IsActiveAndEnabled ? s : null;
        }
    }

    public void SetSelected(GameObject? selection) => SetSelected(selection, byPointer: false);

    internal void SetSelected(GameObject? selection, bool byPointer)
    {
        if (selection is not null && selection.IsDestroyed)
        {
            selection = null;
        }

        var old = CurrentSelected;
        if (old == selection)
        {
            if (!byPointer && selection is not null)
            {
                KeepInView(selection);
            }

            return;
        }

        _selected = selection;
        if (old is not null)
        {
            _base.Reset();
            Execute(old, s_deselect, _base);
        }

        if (selection is not null)
        {
            _base.Reset();
            Execute(selection, s_select, _base);
            if (!byPointer)
            {
                KeepInView(selection);
            }
        }
    }

    /// <summary>The object of the topmost raycast target at a canvas point (y up), or null.</summary>
    public GameObject? Raycast(Vector2 canvasPoint)
    {
        EnsureRaycastNodes();
        var nodes = _walker.Nodes;
        for (var i = nodes.Length - 1; i >= 0; i--)
        {
            ref readonly var node = ref nodes[i];
            if (node.Kind != UiNodeKind.Graphic || !UiWalker.ClipContains(node.Clip, canvasPoint))
            {
                continue;
            }

            var g = node.Graphic!;
            if (g.IsDestroyed || !Matrix4x4.Invert(node.World, out var inverse))
            {
                continue;
            }

            var local = Vector2.Transform(canvasPoint, inverse);
            if (g.HitTest(local, node.Rect))
            {
                return g.GameObject;
            }
        }

        return null;
    }

    public void Process(InputState input)
    {
        _raycastDirty = true;
        var frame = input.Frame;
        var events = frame.PointerEvents;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            MoveTo(e.Position);
            if (e.Down)
            {
                Press();
            }
            else
            {
                Release();
            }
        }

        if (frame.PointerPosition is { } position)
        {
            MoveTo(position);
            if (frame.Wheel != 0f)
            {
                Scroll(frame.Wheel);
            }
        }
        else if (_hovered.Count > 0)
        {
            UpdateHover(null);
        }

        ProcessKeys(input);
    }

    // ---- pointer ---------------------------------------------------------------------------

    private void MoveTo(Vector2 position)
    {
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

        if (GetHandler<ISelectHandler>(hit) != CurrentSelected)
        {
            SetSelected(null, byPointer: true);
        }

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

    // ---- keyboard --------------------------------------------------------------------------

    private void ProcessKeys(InputState input)
    {
        if (!NavigationEnabled)
        {
            _heldDirection = MoveDirection.None;
            return;
        }

        var now = _engine.Clock.UnscaledTime;
        var dir = MoveDirection.None;
        if (input.WentDown(Key.Left))
        {
            dir = MoveDirection.Left;
        }
        else if (input.WentDown(Key.Right))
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
                _nextRepeat = now + RepeatInterval;
            }
        }

        if (dir != MoveDirection.None)
        {
            Move(dir);
        }

        if (AnyWentDown(input, SubmitKeys))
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
        if (selected is null || !selected.IsActiveAndEnabled || scope is null || CanvasOf(selected) != scope)
        {
            var first = FirstInReadingOrder();
            if (first is not null)
            {
                SetSelected(first.GameObject, byPointer: false);
            }

            return;
        }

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
            if (along <= 0.5f)
            {
                continue;
            }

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
            if (top > bestTop + 1f || (MathF.Abs(top - bestTop) <= 1f && r.Center.X < bestLeft))
            {
                best = c;
                bestTop = top;
                bestLeft = r.Center.X;
            }
        }

        return best;
    }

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
        var clip = new Vector4(0f, 0f, DrawList.DesignWidth, DrawList.DesignHeight);
        for (var t = rt.Parent; t is not null; t = t.Parent)
        {
            var mask = t.GameObject.GetComponent<RectMask2D>();
            if (mask is { Enabled: true } && t is RectTransform maskRect)
            {
                var wr = maskRect.WorldRect;
                clip = UiWalker.Intersect(clip, new Vector4(wr.XMin, wr.YMin, wr.XMax, wr.YMax));
                maskOwner ??= t;
            }
        }

        var clamped = false;
        if (!UiWalker.ClipContains(clip, p))
        {
            if (clip.Z <= clip.X || clip.W <= clip.Y)
            {
                return true;
            }

            p = new Vector2(Math.Clamp(p.X, clip.X + 0.5f, clip.Z - 0.5f), Math.Clamp(p.Y, clip.Y + 0.5f, clip.W - 0.5f));
            clamped = true;
        }

        var hit = Raycast(p);
        if (hit is null)
        {
            return false;
        }

        var ht = hit.Transform;
        if (ht.IsChildOf(s.Transform) || s.Transform.IsChildOf(ht))
        {
            return false;
        }

        return !(clamped && maskOwner is not null && ht.IsChildOf(maskOwner));
    }

    private void KeepInView(GameObject selection)
    {
        if (selection.RectTransform is not { } rt)
        {
            return;
        }

        for (var t = rt.Parent; t is not null; t = t.Parent)
        {
            var scroll = t.GameObject.GetComponent<ScrollRect>();
            if (scroll is not null && scroll.IsActiveAndEnabled)
            {
                scroll.ScrollToShow(rt);
            }
        }
    }

    // ---- dispatch --------------------------------------------------------------------------

    private void EnsureRaycastNodes()
    {
        if (!_raycastDirty)
        {
            return;
        }

        _walker.Build(RenderRegistry.Of(_engine), forDrawing: false, highlight: null);
        _raycastDirty = false;
    }

    /// <summary>Runs the event on every active handler of the object; true when there was one.</summary>
    private bool Execute<THandler, TData>(GameObject? go, Action<THandler, TData> call, TData data)
        where THandler : class, IEventSystemHandler
    {
        if (go is null || go.IsDestroyed)
        {
            return false;
        }

        var handled = false;
        var comps = go.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is THandler h && comps[i] is Behaviour b && b.IsActiveAndEnabled)
            {
                handled = true;
                try
                {
                    call(h, data);
                }
                catch (Exception ex)
                {
                    _engine.ReportException(b, ex);
                }
            }
        }

        if (handled)
        {
            // Handlers may show, hide or move things: the next hit test walks the canvases again.
            _raycastDirty = true;
        }

        return handled;
    }

    private GameObject? ExecuteHierarchy<THandler, TData>(GameObject? start, Action<THandler, TData> call, TData data)
        where THandler : class, IEventSystemHandler
    {
        var target = GetHandler<THandler>(start);
        if (target is not null)
        {
            Execute(target, call, data);
        }

        return target;
    }

    /// <summary>The first object from <paramref name="start"/> up its parents with an active handler of the kind.</summary>
    public static GameObject? GetHandler<THandler>(GameObject? start)
        where THandler : class, IEventSystemHandler
    {
        if (start is null || start.IsDestroyed)
        {
            return null;
        }

        for (var t = start.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.ComponentList;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is THandler && comps[i] is Behaviour b && b.IsActiveAndEnabled)
                {
                    return t.GameObject;
                }
            }
        }

        return null;
    }
}
