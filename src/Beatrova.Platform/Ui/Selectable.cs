using Beatrova.Platform.Graphics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Scene;

namespace Beatrova.Platform.Ui;

/// <summary>
/// The base of every control: interactable or not, reachable by the arrow keys, and showing its
/// state by tinting its <see cref="TargetGraphic"/> (hover, press, keyboard selection, disabled)
/// and by a small shrink while pressed. The feedback runs on unscaled time, so a paused game's
/// controls still respond.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler, IMoveHandler
{
    private const float FlashSeconds = 0.1f;
    private const float ScaleSeconds = 0.06f;

    private Color _tint = Color.White;
    private Color _tintFrom = Color.White;
    private Color _tintTarget = Color.White;
    private float _tintElapsed;
    private float _flash;
    private Graphic? _tintedGraphic;

    public bool Interactable { get; set; } = true;

    public RectTransform RectTransform => GameObject.RectTransform ?? throw new InvalidOperationException($"Control '{Name}' has no rect transform.");

    /// <summary>The graphic whose tint shows the state; the first graphic on the object when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>Scale of the control (and its children) while pressed.</summary>
    public float PressedScale { get; set; } = 0.94f;

    public NavigationMode Navigation { get; set; } = NavigationMode.Automatic;

    public bool IsPointerInside { get; private set; }

    public bool IsPointerDown { get; private set; }

    public bool IsSelected => EventSystem.Current?.CurrentSelected == GameObject;

    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable())
            {
                return SelectionState.Disabled;
            }

            if ((IsPointerDown && IsPointerInside) || _flash > 0f)
            {
                return SelectionState.Pressed;
            }

            if (IsPointerInside)
            {
                return SelectionState.Highlighted;
            }

            var es = EventSystem.Current;
            if (es is not null && es.IsHighlightShowing && es.CurrentSelected == GameObject)
            {
                return SelectionState.Selected;
            }

            return SelectionState.Normal;
        }
    }

    /// <summary>Draw-time scale about the control's centre (the press feedback).</summary>
    public float VisualScale { get; private set; } = 1f;

    /// <summary>Interactable itself and not locked by a canvas group above it.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled)
        {
            return false;
        }

        CanvasGroup.Evaluate(Transform, out _, out var groupsAllow, out _);
        return groupsAllow;
    }

    /// <summary>Makes this control the keyboard selection.</summary>
    public void Select() => EventSystem.Current?.SetSelected(GameObject);

    protected internal override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable()
    {
        RenderRegistry.Current.Selectables.Add(this);
        RefreshVisual(0f, instant: true);
    }

    protected internal override void OnDisable()
    {
        RenderRegistry.Current.Selectables.Remove(this);
        IsPointerInside = false;
        IsPointerDown = false;
        _flash = 0f;
        VisualScale = 1f;
        if (_tintedGraphic.IsAlive())
        {
            _tintedGraphic.Tint = Color.White;
        }

        _tintedGraphic = null;
    }

    protected internal override void Update() => RefreshVisual(Engine.Clock.UnscaledDeltaTime, instant: false);

    /// <summary>Shows the pressed state briefly, for presses that come and go within a frame (keyboard submit).</summary>
    protected void Flash() => _flash = FlashSeconds;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable())
        {
            return;
        }

        IsPointerDown = true;
        eventData.EventSystem.SetSelected(GameObject, byPointer: true);
    }

    public virtual void OnPointerUp(PointerEventData eventData) => IsPointerDown = false;

    public virtual void OnPointerEnter(PointerEventData eventData) => IsPointerInside = true;

    public virtual void OnPointerExit(PointerEventData eventData) => IsPointerInside = false;

    public virtual void OnSelect(BaseEventData eventData)
    {
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
    }

    /// <summary>Moves the selection to the nearest control in the arrow's direction.</summary>
    public virtual void OnMove(AxisEventData eventData)
    {
        var next = eventData.EventSystem.FindSelectable(this, eventData.MoveDirection);
        if (next is not null)
        {
            eventData.EventSystem.SetSelected(next.GameObject, byPointer: false);
        }
    }

    private void RefreshVisual(float dt, bool instant)
    {
        if (_flash > 0f)
        {
            _flash = MathF.Max(0f, _flash - dt);
        }

        var state = CurrentState;
        var colors = Colors;
        var target = state switch
        {
            SelectionState.Highlighted => colors.Highlighted,
            SelectionState.Pressed => colors.Pressed,
            SelectionState.Selected => colors.Selected,
            SelectionState.Disabled => colors.Disabled,
            _ => colors.Normal,
        };

        if (instant || colors.FadeDuration <= 0f)
        {
            _tint = _tintFrom = _tintTarget = target;
            _tintElapsed = 0f;
        }
        else
        {
            if (target != _tintTarget)
            {
                _tintFrom = _tint;
                _tintTarget = target;
                _tintElapsed = 0f;
            }

            _tintElapsed += dt;
            _tint = Color.Lerp(_tintFrom, _tintTarget, _tintElapsed / colors.FadeDuration);
        }

        var graphic = TargetGraphic;
        if (_tintedGraphic != graphic && _tintedGraphic.IsAlive())
        {
            _tintedGraphic.Tint = Color.White;
        }

        _tintedGraphic = graphic.IsAlive() ? graphic : null;
        if (_tintedGraphic is not null)
        {
            _tintedGraphic.Tint = _tint;
        }

        var scaleTarget = state == SelectionState.Pressed ? PressedScale : 1f;
        if (instant)
        {
            VisualScale = scaleTarget;
        }
        else
        {
            var step = MathF.Abs(1f - PressedScale) * (dt / ScaleSeconds);
            VisualScale = VisualScale < scaleTarget ? MathF.Min(scaleTarget, VisualScale + step) : MathF.Max(scaleTarget, VisualScale - step);
        }
    }
}
