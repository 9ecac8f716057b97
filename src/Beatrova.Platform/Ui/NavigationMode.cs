namespace Beatrova.Platform.Ui;

public enum NavigationMode
{
    /// <summary>Arrow keys reach it from the nearest control in that direction.</summary>
    Automatic,

    /// <summary>Arrow keys never select it (it still takes the pointer).</summary>
    None,
}
