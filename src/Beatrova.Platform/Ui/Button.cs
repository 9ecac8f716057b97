namespace Beatrova.Platform.Ui;

/// <summary>
/// A pressable control: a click (press and release on the button) or a keyboard submit calls the
/// <see cref="OnClick"/> listeners in the order they were added, if the button is interactable.
/// </summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UiEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData) => Press();

    public virtual void OnSubmit(BaseEventData eventData)
    {
        Press();
        eventData.Use();
    }

    /// <summary>Clicks the button from code, as the pointer would (nothing when it is not interactable).</summary>
    public void Press()
    {
        if (!IsInteractable())
        {
            return;
        }

        Flash();
        OnClick.Invoke();
    }
}
