using Beatrova.Platform.Input;

namespace Beatrova.Platform.Ui;

/// <summary>
/// A one-line text field: while it is the keyboard selection it takes the text typed or pasted,
/// Backspace removes the last character (held, it repeats; with Ctrl, the whole text), and Enter
/// submits it. The arrow keys Up and Down still move the selection; Left, Right and Space belong
/// to the text meanwhile. The text shows in <see cref="TextComponent"/>, its end when it is too
/// long, with a caret while selected, or <see cref="Placeholder"/> in <see cref="PlaceholderColor"/>
/// when empty.
/// </summary>
public sealed class InputField : Selectable, ISubmitHandler, IPointerClickHandler
{
    private const double RepeatDelay = 0.45;
    private const double RepeatInterval = 0.04;

    private string _value = "";
    private double _nextRepeat = double.PositiveInfinity;
    private string _shown = "";
    private long _takenFrame = -1;

    public string Value
    {
        get => _value;
        set
        {
            var text = Clean(value ?? "");
            if (text == _value)
            {
                return;
            }

            _value = text;
            OnValueChanged.Invoke(_value);
        }
    }

    /// <summary>The longest text taken.</summary>
    public int MaxLength { get; set; } = 1024;

    /// <summary>Characters shown at most: a longer text shows its end, after an ellipsis.</summary>
    public int ShownLength { get; set; } = 56;

    public string Placeholder { get; set; } = "";

    public Graphics.Color TextColor { get; set; } = Graphics.Color.White;

    public Graphics.Color PlaceholderColor { get; set; } = new(1f, 1f, 1f, 0.45f);

    public Text? TextComponent { get; set; }

    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Enter, or <see cref="Submit"/>: the text as it stands.</summary>
    public UiEvent<string> OnSubmitted { get; } = new();

    public void OnPointerClick(PointerEventData eventData) => EventSystem.Current?.SetSelected(GameObject);

    public void OnSubmit(BaseEventData eventData)
    {
        // Enter may come in the same frame as the last characters typed, before this field's own update.
        if (IsSelected && IsInteractable() && _takenFrame != Engine.Clock.FrameCount)
        {
            TakeTyping(Engine.Input);
        }

        Submit();
        eventData.Use();
    }

    public void Submit()
    {
        if (IsInteractable())
        {
            OnSubmitted.Invoke(_value);
        }
    }

    protected internal override void Update()
    {
        base.Update();
        if (IsSelected && IsInteractable())
        {
            TakeTyping(Engine.Input);
        }

        Show();
    }

    private void TakeTyping(InputState input)
    {
        if (_takenFrame == Engine.Clock.FrameCount)
        {
            return;
        }

        _takenFrame = Engine.Clock.FrameCount;
        var typed = input.Frame.Text;
        if (typed.Length > 0)
        {
            var room = MaxLength - _value.Length;
            if (room > 0)
            {
                Value = _value + typed.ToString(0, Math.Min(room, typed.Length));
            }
        }

        var control = input.IsHeld(Key.LeftControl) || input.IsHeld(Key.RightControl);
        var now = Engine.Clock.UnscaledTime;
        if (input.WentDown(Key.Backspace))
        {
            Erase(control);
            _nextRepeat = now + RepeatDelay;
        }
        else if (input.IsHeld(Key.Backspace) && now >= _nextRepeat)
        {
            Erase(control);
            _nextRepeat = now + RepeatInterval;
        }
        else if (!input.IsHeld(Key.Backspace))
        {
            _nextRepeat = double.PositiveInfinity;
        }
    }

    private void Erase(bool all)
    {
        if (_value.Length == 0)
        {
            return;
        }

        // A surrogate pair goes as one character.
        var cut = _value.Length >= 2 && char.IsLowSurrogate(_value[^1]) && char.IsHighSurrogate(_value[^2]) ? 2 : 1;
        Value = all ? "" : _value[..^cut];
    }

    private void Show()
    {
        if (TextComponent is null)
        {
            return;
        }

        // The caret blinks on real time, twice a second.
        var caret = IsSelected && ((long)(Engine.Clock.UnscaledTime * 2) % 2 == 0) ? "|" : "";
        var body = _value.Length > ShownLength ? "…" + _value[^(ShownLength - 1)..] : _value;
        var shown = _value.Length == 0 && !IsSelected ? Placeholder : body + caret;
        if (!ReferenceEquals(shown, _shown) && shown != _shown)
        {
            _shown = shown;
            TextComponent.Value = shown;
            TextComponent.Color = _value.Length == 0 && !IsSelected ? PlaceholderColor : TextColor;
        }
    }

    /// <summary>One line: line breaks and other control characters do not go into a field.</summary>
    private static string Clean(string text)
    {
        var clean = true;
        foreach (var c in text)
        {
            if (char.IsControl(c))
            {
                clean = false;
                break;
            }
        }

        if (clean)
        {
            return text;
        }

        var chars = new System.Text.StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (!char.IsControl(c))
            {
                chars.Append(c);
            }
        }

        return chars.ToString();
    }
}
