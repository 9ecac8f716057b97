using Beatrova.Platform.Scene;
using Beatrova.Platform.Ui;

namespace Beatrova.Game.Screens;

/// <summary>Small steps every screen takes on the objects set in its layout, each a no-op for a missing one.</summary>
internal static class ScreenParts
{
    /// <summary>Shows or hides the object (or a component's object), touching it only when that changes something.</summary>
    public static void SetActive(EngineObject? obj, bool active)
    {
        var go = obj switch
        {
            GameObject g => g,
            Component c when c.IsAlive() => c.GameObject,
            _ => null,
        };
        if (go.IsAlive() && go.ActiveSelf != active)
        {
            go.SetActive(active);
        }
    }

    public static void SetText(Text? text, string value)
    {
        if (text.IsAlive() && text.Value != value)
        {
            text.Value = value;
        }
    }
}
