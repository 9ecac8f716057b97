/*
 * Forwards key queries to the current engine's input state, and throws when no engine is running.
 */
using Beatrova.Platform.Hosting;

namespace Beatrova.Platform.Input;

/// <summary>Game code's view of this frame's keyboard.</summary>
public static class Keyboard
{
    public static bool WentDown(Key key) => Engine.Current.Input.WentDown(key);

    public static bool WentUp(Key key) => Engine.Current.Input.WentUp(key);

    /// <summary>
    /// Stays true across frames until release or lost window focus.
    /// </summary>
    public static bool IsHeld(Key key) => Engine.Current.Input.IsHeld(key);
}
