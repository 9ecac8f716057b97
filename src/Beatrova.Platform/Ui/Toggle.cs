/*
 * Clicks and submits pass through Flip, which does nothing unless the control is interactable,
 * while code may set the state directly; both ways end in Set, which stores the value, repaints
 * the checkmark and only then calls the listeners.
 */
namespace Beatrova.Platform.Ui;

/// <summary>An on/off switch: a click or submit flips <see cref="IsOn"/>; the checkmark graphic shows only while on.</summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    private bool _isOn;

    public Graphic? Checkmark { get; set; }

    /// <summary>Called with the new state whenever it changes.</summary>
    public UiEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public virtual void OnPointerClick(PointerEventData eventData) => Flip();

    public virtual void OnSubmit(BaseEventData eventData)
    {
        Flip();
        eventData.Use();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ShowCheckmark();
    }

    private void Flip()
    {
        if (!IsInteractable())
        {
            return;
        }

        Flash();
        IsOn = !_isOn;
    }

    private void Set(bool value, bool notify)
    {
        // An equal value calls no listener but still repaints, so a checkmark assigned after the
        // state was set can be brought into line.
        if (_isOn == value)
        {
            ShowCheckmark();
            return;
        }

        _isOn = value;
        ShowCheckmark();
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void ShowCheckmark()
    {
        // The mark is hidden by a clear tint, not by disabling it; a missing or destroyed one is
        // skipped.
        if (Checkmark is { IsDestroyed: false } mark)
        {
            mark.Tint = _isOn ? Graphics.Color.White : Graphics.Color.Clear;
        }
    }
}
