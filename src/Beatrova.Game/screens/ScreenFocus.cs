using Beatrova.Platform.Scene;
using Beatrova.Platform.Ui;

namespace Beatrova.Game.Screens;

/// <summary>Where the keyboard selection goes when a screen opens.</summary>
internal static class ScreenFocus
{
    /// <summary>
    /// Selects <paramref name="control"/> when it can take the selection. A player on the mouse
    /// sees no frame appear; one on the keyboard finds the screen's main control already chosen.
    /// <paramref name="force"/> also shows the frame.
    /// </summary>
    public static void Select(Selectable? control, bool force = false)
    {
        var events = EventSystem.Current;
        if (events is null || !control.IsAlive() || !control.GameObject.ActiveInHierarchy)
        {
            return;
        }

        if (force)
        {
            events.IsHighlightShowing = true;
        }

        events.SetSelected(control.GameObject);
    }
}
