/*
 * Scrolls a content rectangle behind a viewport by changing the content's AnchoredPosition. Wheel,
 * drag, ScrollToShow and the normalized setters each stop at the edges through Clamp, which
 * measures both rectangles with Bounds; Bounds lays the content out first so that its size is
 * current. LateUpdate samples the speed while a drag runs, coasts on that speed afterwards, and
 * reports a changed position last. A drag depends on OnBeginDrag having stored its starting
 * points, and OnDrag does nothing without it.
 */
using System.Numerics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Scene;

namespace Beatrova.Platform.Ui;

/// <summary>
/// A view onto content larger than itself: the content moves by mouse wheel and by dragging
/// (with inertia after release) and is held so it always covers the viewport; content smaller
/// than the viewport sits at its top (or left). Runs on unscaled time.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Both starting points stay fixed for the whole drag; OnDrag works out each position from
    /// them.
    /// </summary>
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _previousPosition;
    /// <summary>
    /// NaN stands for nothing reported yet: it differs from every position, so the first LateUpdate
    /// stores its value without calling the event.
    /// </summary>
    private Vector2 _lastReported = new(float.NaN, float.NaN);

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; the scroll rect's own rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }

    /// <summary>
    /// An axis that is off is left alone by dragging, ScrollToShow and Clamp, but its normalized
    /// setter still moves the content.
    /// </summary>
    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    public bool Inertia { get; set; } = true;

    /// <summary>Share of the speed kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    /// <summary>Coasting speed in canvas units per second.</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging { get; private set; }

    /// <summary>Called with <see cref="NormalizedPosition"/> whenever the content moved.</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>0 at the left, 1 at the right.</summary>
    public float HorizontalNormalizedPosition
    {
        get
        {
            if (!Bounds(out var view, out var content))
            {
                return 0f;
            }

            var range = content.Width - view.Width;
            // With the view at 0 to 300 and the content at -100 to 400, the range is 200 and the
            // result 100 / 200 = 0.5. Content that fits has no range and counts as being at the
            // left.
            return range <= 0f ? 0f : Math.Clamp((view.XMin - content.XMin) / range, 0f, 1f);
        }

        set
        {
            if (!Bounds(out var view, out var content))
            {
                return;
            }

            var range = content.Width - view.Width;
            if (range > 0f)
            {
                // The wanted left edge minus the present one. With a range of 200, a value of 1
                // and the content's left at -100 in a view starting at 0, this moves it by -100 to
                // -200, where the right edges meet.
                MoveContent(new Vector2(view.XMin - (Math.Clamp(value, 0f, 1f) * range) - content.XMin, 0f));
            }

            Clamp();
        }
    }

    /// <summary>1 at the top, 0 at the bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            if (!Bounds(out var view, out var content))
            {
                return 1f;
            }

            var range = content.Height - view.Height;
            // Content that fits reports 1, matching the top position Clamp gives it.
            return range <= 0f ? 1f : Math.Clamp((view.YMin - content.YMin) / range, 0f, 1f);
        }

        set
        {
            if (!Bounds(out var view, out var content))
            {
                return;
            }

            var range = content.Height - view.Height;
            if (range > 0f)
            {
                MoveContent(new Vector2(0f, view.YMin - (Math.Clamp(value, 0f, 1f) * range) - content.YMin));
            }

            Clamp();
        }
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            // Each setter measures and clamps for itself, so the second starts from where the
            // first left the content.
            HorizontalNormalizedPosition = value.X;
            VerticalNormalizedPosition = value.Y;
        }
    }

    public void StopMovement() => Velocity = Vector2.Zero;

    /// <summary>Moves the content the least needed to bring the target (a child of the content) into view, with a margin.</summary>
    public void ScrollToShow(RectTransform target, float margin = 8f)
    {
        if (!Bounds(out var view, out _) || target.IsDestroyed)
        {
            return;
        }

        var t = target.WorldRect;
        var delta = Vector2.Zero;
        if (Vertical)
        {
            // A target too tall for the view with its margins is aligned by its top, so its start
            // is what shows. For a view top of 400, a target top of 420 and a margin of 8, the
            // move is 400 - 428 = -28.
            if (t.Height + (2f * margin) >= view.Height || t.YMax + margin > view.YMax)
            {
                delta.Y = view.YMax - (t.YMax + margin);
            }
            else if (t.YMin - margin < view.YMin)
            {
                delta.Y = view.YMin - (t.YMin - margin);
            }
        }

        if (Horizontal)
        {
            if (t.Width + (2f * margin) >= view.Width || t.XMin - margin < view.XMin)
            {
                delta.X = view.XMin - (t.XMin - margin);
            }
            else if (t.XMax + margin > view.XMax)
            {
                delta.X = view.XMax - (t.XMax + margin);
            }
        }

        // Left-over speed would carry the target out of view again. The clamp afterwards wins over
        // the margin at the ends of the content.
        StopMovement();
        MoveContent(delta);
        Clamp();
    }

    /// <summary>
    /// Catches coasting content before any drag has begun.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => StopMovement();

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content is null)
        {
            return;
        }

        // From the press, not from where the threshold was passed: the content stays under the pointer.
        IsDragging = true;
        _pointerStart = eventData.PressPosition;
        _contentStart = Content.AnchoredPosition;
        // The speed is measured from here; an older position would give a false jump in the first
        // sample.
        _previousPosition = _contentStart;
        StopMovement();
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsDragging || Content is null)
        {
            return;
        }

        var offset = eventData.Position - _pointerStart;
        if (!Horizontal)
        {
            offset.X = 0f;
        }

        if (!Vertical)
        {
            offset.Y = 0f;
        }

        // Worked out from the start rather than added up, so a pointer pulled 50 past the edge
        // must come back 50 before the content moves again.
        Content.AnchoredPosition = _contentStart + ToContentSpace(offset);
        Clamp();
    }

    /// <summary>
    /// Velocity is kept, and LateUpdate coasts on it.
    /// </summary>
    public void OnEndDrag(PointerEventData eventData) => IsDragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        // With both directions on, the wheel moves the content vertically only.
        var amount = eventData.ScrollDelta * ScrollSensitivity;

        // Wheel away from the user shows what is above (or, in a sideways list, to the left).
        var delta = Vertical ? new Vector2(0f, -amount) : new Vector2(amount, 0f);
        StopMovement();
        MoveContent(delta);
        Clamp();
        // Used even when the content was already at its end and did not move.
        eventData.Use();
    }

    protected internal override void OnDisable()
    {
        IsDragging = false;
        StopMovement();
    }

    protected internal override void LateUpdate()
    {
        if (Content is null || Content.IsDestroyed)
        {
            return;
        }

        var dt = Engine.Clock.UnscaledDeltaTime;
        LayoutContent();
        if (IsDragging)
        {
            if (Inertia && dt > 0f)
            {
                var now = Content.AnchoredPosition;
                var v = (now - _previousPosition) / dt;
                // Blends towards the latest speed, by 0.2 for a frame of 0.02 s and fully from 0.1
                // s. Holding the pointer still feeds in zeros, so a pause before release takes the
                // speed away.
                Velocity = Vector2.Lerp(Velocity, v, MathF.Min(1f, dt * 10f));
                _previousPosition = now;
            }
        }
        else if (Velocity != Vector2.Zero && dt > 0f)
        {
            if (!Inertia)
            {
                StopMovement();
            }
            else
            {
                var v = Velocity;
                Content.AnchoredPosition += v * dt;
                // The power makes the slowing independent of frame rate: two frames of 0.5 s
                // multiply to the same 0.135 as one full second.
                v *= MathF.Pow(DecelerationRate, dt);
                if (v.LengthSquared() < 1f)
                {
                    v = Vector2.Zero;
                }

                Velocity = v;
                var stopped = Clamp();
                // A correction means the content hit an edge, which ends coasting on that axis
                // while the other goes on.
                if (stopped.X != 0f)
                {
                    Velocity = Velocity with { X = 0f };
                }

                if (stopped.Y != 0f)
                {
                    Velocity = Velocity with { Y = 0f };
                }
            }
        }
        else
        {
            // Even at rest the content or viewport may have changed size.
            Clamp();
        }

        var n = NormalizedPosition;
        if (n != _lastReported)
        {
            var first = float.IsNaN(_lastReported.X);
            // Stored before the call, so a move made by a handler counts as a new change in the
            // next LateUpdate.
            _lastReported = n;
            if (!first)
            {
                OnValueChanged.Invoke(n);
            }
        }
    }

    private void LayoutContent()
    {
        if (Content is null)
        {
            return;
        }

        // Only groups on the content object itself are applied, not those on its children.
        var comps = Content.GameObject.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is LayoutGroup g && g.Enabled && !g.IsDestroyed)
            {
                g.ApplyLayout();
            }
        }
    }

    /// <summary>
    /// False when the content is missing or destroyed or there is no viewport; callers then leave
    /// everything as it is.
    /// </summary>
    private bool Bounds(out RectF view, out RectF content)
    {
        var viewport = Viewport ?? GameObject.RectTransform;
        if (Content is null || Content.IsDestroyed || viewport is null)
        {
            view = default;
            content = default;
            return false;
        }

        LayoutContent();
        view = viewport.WorldRect;
        content = Content.WorldRect;
        return true;
    }

    /// <summary>Holds the content over the viewport; answers how far it had to move it.</summary>
    private Vector2 Clamp()
    {
        if (!Bounds(out var view, out var content))
        {
            return Vector2.Zero;
        }

        var delta = Vector2.Zero;
        if (Vertical)
        {
            // Content that fits, or whose top has dropped below the view's, is aligned by the top.
            // Otherwise a gap at the bottom is closed: content at 50 to 650 in a view of 0 to 400
            // moves by -50.
            if (content.Height <= view.Height || content.YMax < view.YMax)
            {
                delta.Y = view.YMax - content.YMax;
            }
            else if (content.YMin > view.YMin)
            {
                delta.Y = view.YMin - content.YMin;
            }
        }

        if (Horizontal)
        {
            if (content.Width <= view.Width || content.XMin > view.XMin)
            {
                delta.X = view.XMin - content.XMin;
            }
            else if (content.XMax < view.XMax)
            {
                delta.X = view.XMax - content.XMax;
            }
        }

        // Rounding leftovers count as no move; otherwise LateUpdate would take them for an edge
        // and stop the coasting.
        if (MathF.Abs(delta.X) < 0.001f)
        {
            delta.X = 0f;
        }

        if (MathF.Abs(delta.Y) < 0.001f)
        {
            delta.Y = 0f;
        }

        if (delta != Vector2.Zero)
        {
            MoveContent(delta);
        }

        return delta;
    }

    private void MoveContent(Vector2 canvasDelta)
    {
        if (Content is null || canvasDelta == Vector2.Zero)
        {
            return;
        }

        Content.AnchoredPosition += ToContentSpace(canvasDelta);
    }

    private Vector2 ToContentSpace(Vector2 canvasDelta)
    {
        // AnchoredPosition is in the parent's units, so a canvas move of 60 under a parent scaled
        // by 2 becomes 30. A zero scale passes the move through instead of dividing by zero.
        var s = Content?.Parent?.LossyScale ?? Vector3.One;
        return new Vector2(s.X == 0f ? canvasDelta.X : canvasDelta.X / s.X, s.Y == 0f ? canvasDelta.Y : canvasDelta.Y / s.Y);
    }
}
