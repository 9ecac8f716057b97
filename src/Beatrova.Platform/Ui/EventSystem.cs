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
/// with Enter or Space and cancels with Escape. Pointer input and key navigation live in files of
/// their own (EventSystem.Pointer.cs, EventSystem.Navigation.cs); this one holds the selection,
/// the hit test and the dispatch they share.
/// </summary>
public sealed partial class EventSystem : IUiEventDispatcher
{
    /// <summary>
    /// Seconds on the unscaled clock. An arrow pressed at 2.0 moves at once, again from 2.4, then
    /// from 2.5 and so on while it stays held.
    /// </summary>
    private const float RepeatDelay = 0.4f;
    private const float RepeatInterval = 0.1f;

    /// <summary>
    /// One delegate per event kind, handed to the generic Execute so that a single routine does all
    /// the handler lookup and error reporting. The lambdas capture nothing and sit in static
    /// fields, so dispatching allocates no delegate.
    /// </summary>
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
    public PointerEventData LastPointer => _pointer;

    /// <summary>The selectable whose frame is drawn this frame, if any.</summary>
    public Selectable? HighlightedSelectable
    {
        get
        {
            if (!IsHighlightShowing || CurrentSelected is not { } go)
            {
                return null;
            }

            // The selection can be an object without a Selectable, or one that was switched off
            // since it was selected; neither gets a frame.
            var s = go.GetComponent<Selectable>();
            return s is not null && s.IsActiveAndEnabled ? s : null;
        }
    }

    public void SetSelected(GameObject? selection) => SetSelected(selection, byPointer: false);

    /// <summary>
    /// With byPointer set, the enclosing lists are left where they are, so content does not scroll
    /// because of a pointer press. Selections made otherwise are scrolled into view.
    /// </summary>
    internal void SetSelected(GameObject? selection, bool byPointer)
    {
        if (selection is not null && selection.IsDestroyed)
        {
            selection = null;
        }

        var old = CurrentSelected;
        if (old == selection)
        {
            // Selecting the current object again sends no events, but still brings it back into
            // view in case its list was scrolled away meanwhile.
            if (!byPointer && selection is not null)
            {
                KeepInView(selection);
            }

            return;
        }

        // Stored before the events go out, so a deselect handler that reads CurrentSelected
        // already sees the new selection. The old object is told first, then the new one.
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
        // Nodes are walked from last to first because later ones lie on top, so the first hit is
        // the topmost.
        for (var i = nodes.Length - 1; i >= 0; i--)
        {
            ref readonly var node = ref nodes[i];
            if (node.Kind != UiNodeKind.Graphic || !UiWalker.ClipContains(node.Clip, canvasPoint))
            {
                continue;
            }

            var g = node.Graphic!;
            // The node list can outlive an object destroyed since it was built. A matrix without
            // an inverse, such as one scaled to zero, leaves no area to hit.
            if (g.IsDestroyed || !Matrix4x4.Invert(node.World, out var inverse))
            {
                continue;
            }

            // The point is brought into the graphic's own space, so a rotated or scaled graphic
            // can still be tested against its unrotated rectangle.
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
            _pointer.Time = e.Time;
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
            _pointer.Time = input.FrameTime;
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
            // The check is made per component just before its call, so one that an earlier handler
            // disabled is skipped. An exception is reported and the remaining handlers still run.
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
        // Returns the object that was found, which lets Press remember who owns the press. Only
        // that object gets the event; its parents do not.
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
