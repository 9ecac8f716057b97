/*
 * Turns pointer positions, arrow keys and code assignments into one bounded number and draws it by
 * moving anchors. Each of these routes ends in Set, which clamps, rounds, stores, redraws and then
 * raises OnValueChanged if asked to. Pointer input first becomes a share of the track and passes
 * through NormalizedValue. UpdateVisuals reads that same share back, so the fill and handle follow
 * the stored value rather than the raw pointer.
 */
using System.Numerics;
using Beatrova.Platform.Scene;

namespace Beatrova.Platform.Ui;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, shown by stretching the
/// fill rectangle and placing the handle along the track (the handle's or the fill's parent).
/// The pointer sets it by pressing and dragging on the slider; when selected, the arrow keys
/// along its direction step it (by one for whole numbers, else a tenth of the range).
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;

    public RectTransform? FillRect { get; set; }

    public RectTransform? HandleRect { get; set; }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public UiEvent<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            // Moving a limit re-clamps the value and can raise the event. From the defaults,
            // MinValue = 5 gives 1 (limits 1 to 5), then MaxValue = 10 gives 5.
            Set(_value, notify: true);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            Set(_value, notify: true);
        }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, notify: true);
        }
    }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a share of the range, 0 to 1.</summary>
    public float NormalizedValue
    {
        // Equal limits would divide by zero, so they count as 0.
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + ((_max - _min) * Math.Clamp(value, 0f, 1f));
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private bool IsHorizontal => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;

    private bool IsReversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        // The base method returns nothing when it refuses a press, so the check is repeated here.
        if (IsInteractable())
        {
            SetFromPointer(eventData.Position);
        }
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            SetFromPointer(eventData.Position);
        }
    }

    public override void OnMove(AxisEventData eventData)
    {
        if (!IsInteractable())
        {
            // A locked slider lets the arrows move the selection onward.
            base.OnMove(eventData);
            return;
        }

        var dir = eventData.MoveDirection;
        var along = IsHorizontal ? dir is MoveDirection.Left or MoveDirection.Right : dir is MoveDirection.Up or MoveDirection.Down;
        if (!along)
        {
            base.OnMove(eventData);
            return;
        }

        var increase = dir is MoveDirection.Right or MoveDirection.Up;
        if (IsReversed)
        {
            // With TopToBottom, Down raises the value and Up lowers it.
            increase = !increase;
        }

        var step = _wholeNumbers ? 1f : (_max - _min) * 0.1f;
        Value = _value + (increase ? step : -step);
        // The arrow is spent even at a limit, so the selection stays here.
        eventData.Use();
    }

    private void Set(float value, bool notify)
    {
        var lo = MathF.Min(_min, _max);
        var hi = MathF.Max(_min, _max);
        // Ordered limits are needed because Math.Clamp throws when the minimum exceeds the
        // maximum; NaN and infinities become the lower limit.
        var v = float.IsFinite(value) ? Math.Clamp(value, lo, hi) : lo;
        if (_wholeNumbers)
        {
            // Halves go to the even neighbour: 2.5 becomes 2, 3.5 becomes 4.
            v = MathF.Round(v);
        }

        if (v == _value)
        {
            // An unchanged value may still need redrawing: 5 moves from half to a quarter when the
            // range 0–10 becomes 0–20.
            UpdateVisuals();
            return;
        }

        // Stored and drawn before the event, so listeners read the new value.
        _value = v;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    private RectTransform? Track => (HandleRect?.Parent as RectTransform) ?? (FillRect?.Parent as RectTransform) ?? GameObject.RectTransform;

    private void SetFromPointer(Vector2 canvasPoint)
    {
        var track = Track;
        if (track is null)
        {
            return;
        }

        // In track space, a 200-wide track starting at -100 puts x = 50 at 150 / 200 = 0.75, or
        // 0.25 when reversed.
        var local = Vector3.Transform(new Vector3(canvasPoint, 0f), track.WorldToLocalMatrix);
        var r = track.Rect;
        var t = IsHorizontal
            ? (r.Width > 0f ? (local.X - r.XMin) / r.Width : 0f)
            : (r.Height > 0f ? (local.Y - r.YMin) / r.Height : 0f);
        t = Math.Clamp(t, 0f, 1f);
        NormalizedValue = IsReversed ? 1f - t : t;
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var axis = IsHorizontal ? 0 : 1;
        if (FillRect is { IsDestroyed: false } fill)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (IsReversed)
            {
                // Reversed fills grow from the far edge: 0.3 spans anchors 0.7 to 1.
                min = axis == 0 ? new Vector2(1f - n, 0f) : new Vector2(0f, 1f - n);
            }
            else
            {
                max = axis == 0 ? new Vector2(n, 1f) : new Vector2(1f, n);
            }

            fill.AnchorMin = min;
            fill.AnchorMax = max;
        }

        if (HandleRect is { IsDestroyed: false } handle)
        {
            var p = IsReversed ? 1f - n : n;
            // Both anchors meet at p along the axis, while the handle stretches across it.
            handle.AnchorMin = axis == 0 ? new Vector2(p, 0f) : new Vector2(0f, p);
            handle.AnchorMax = axis == 0 ? new Vector2(p, 1f) : new Vector2(1f, p);
        }
    }
}
