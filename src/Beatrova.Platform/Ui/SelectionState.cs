namespace Beatrova.Platform.Ui;

public enum SelectionState
{
    Normal,

    /// <summary>The pointer is over it.</summary>
    Highlighted,
    Pressed,

    /// <summary>It is the keyboard selection and the selection is showing.</summary>
    Selected,
    Disabled,
}
