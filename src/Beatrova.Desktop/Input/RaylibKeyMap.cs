/*
 * Translates between raylib key codes and the game's Key values through one pair list and two
 * lookup arrays built from it when the class is initialised. RaylibInputSource draws on it in two
 * ways each frame: FromRaylib turns a code from the press queue into a Key, and Pairs drives the
 * loop that reads the held state of the listed keys. The arrays are filled once and only read
 * afterwards, so a lookup is a range check and an index read.
 */
using Beatrova.Platform.Input;
using Raylib_cs;

namespace Beatrova.Desktop.Input;

/// <summary>The game's keys and the raylib key codes they are read from, one to one.</summary>
public static class RaylibKeyMap
{
    /// <summary>
    /// Adding a pair here is enough for both the press queue and the state polling. Keep each Key
    /// and each raylib code to one entry, since a repeated one silently overwrites the earlier
    /// entry in its lookup array. The Key's number must also stay below 256, the length of the
    /// state arrays that RaylibInputSource and KeyEventTracker index with it.
    /// </summary>
    private static readonly (Key Key, KeyboardKey Raylib)[] s_pairs =
    [
        (Key.A, KeyboardKey.A), (Key.B, KeyboardKey.B), (Key.C, KeyboardKey.C), (Key.D, KeyboardKey.D),
        (Key.E, KeyboardKey.E), (Key.F, KeyboardKey.F), (Key.G, KeyboardKey.G), (Key.H, KeyboardKey.H),
        (Key.I, KeyboardKey.I), (Key.J, KeyboardKey.J), (Key.K, KeyboardKey.K), (Key.L, KeyboardKey.L),
        (Key.M, KeyboardKey.M), (Key.N, KeyboardKey.N), (Key.O, KeyboardKey.O), (Key.P, KeyboardKey.P),
        (Key.Q, KeyboardKey.Q), (Key.R, KeyboardKey.R), (Key.S, KeyboardKey.S), (Key.T, KeyboardKey.T),
        (Key.U, KeyboardKey.U), (Key.V, KeyboardKey.V), (Key.W, KeyboardKey.W), (Key.X, KeyboardKey.X),
        (Key.Y, KeyboardKey.Y), (Key.Z, KeyboardKey.Z),
        (Key.Digit0, KeyboardKey.Zero), (Key.Digit1, KeyboardKey.One), (Key.Digit2, KeyboardKey.Two),
        (Key.Digit3, KeyboardKey.Three), (Key.Digit4, KeyboardKey.Four), (Key.Digit5, KeyboardKey.Five),
        (Key.Digit6, KeyboardKey.Six), (Key.Digit7, KeyboardKey.Seven), (Key.Digit8, KeyboardKey.Eight),
        (Key.Digit9, KeyboardKey.Nine),
        (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
        (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
        (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
        (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
        (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End), (Key.PageUp, KeyboardKey.PageUp),
        (Key.PageDown, KeyboardKey.PageDown), (Key.Insert, KeyboardKey.Insert), (Key.Delete, KeyboardKey.Delete),
        (Key.Minus, KeyboardKey.Minus), (Key.Equal, KeyboardKey.Equal), (Key.LeftBracket, KeyboardKey.LeftBracket),
        (Key.RightBracket, KeyboardKey.RightBracket), (Key.Backslash, KeyboardKey.Backslash),
        (Key.Semicolon, KeyboardKey.Semicolon), (Key.Apostrophe, KeyboardKey.Apostrophe), (Key.Comma, KeyboardKey.Comma),
        (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash), (Key.Grave, KeyboardKey.Grave),
        (Key.F1, KeyboardKey.F1), (Key.F2, KeyboardKey.F2), (Key.F3, KeyboardKey.F3), (Key.F4, KeyboardKey.F4),
        (Key.F5, KeyboardKey.F5), (Key.F6, KeyboardKey.F6), (Key.F7, KeyboardKey.F7), (Key.F8, KeyboardKey.F8),
        (Key.F9, KeyboardKey.F9), (Key.F10, KeyboardKey.F10), (Key.F11, KeyboardKey.F11), (Key.F12, KeyboardKey.F12),
        (Key.Keypad0, KeyboardKey.Kp0), (Key.Keypad1, KeyboardKey.Kp1), (Key.Keypad2, KeyboardKey.Kp2),
        (Key.Keypad3, KeyboardKey.Kp3), (Key.Keypad4, KeyboardKey.Kp4), (Key.Keypad5, KeyboardKey.Kp5),
        (Key.Keypad6, KeyboardKey.Kp6), (Key.Keypad7, KeyboardKey.Kp7), (Key.Keypad8, KeyboardKey.Kp8),
        (Key.Keypad9, KeyboardKey.Kp9),
        (Key.KeypadEnter, KeyboardKey.KpEnter), (Key.KeypadAdd, KeyboardKey.KpAdd),
        (Key.KeypadSubtract, KeyboardKey.KpSubtract), (Key.KeypadMultiply, KeyboardKey.KpMultiply),
        (Key.KeypadDivide, KeyboardKey.KpDivide), (Key.KeypadDecimal, KeyboardKey.KpDecimal),
    ];

    // raylib key codes stay below 400 (GLFW's last key is 348).
    private static readonly Key[] s_fromRaylib = BuildFromRaylib();
    /// <summary>
    /// Static initialisers run in the order they are written, so both arrays must stay below
    /// s_pairs; above it, their builders would loop over null and the class would fail to
    /// initialise.
    /// </summary>
    private static readonly KeyboardKey[] s_toRaylib = BuildToRaylib();

    /// <summary>Every game key with its raylib key, for polling key state.</summary>
    public static ReadOnlySpan<(Key Key, KeyboardKey Raylib)> Pairs => s_pairs;

    /// <summary>The game key for a raylib key code, or <see cref="Key.None"/> for keys the game does not read.</summary>
    public static Key FromRaylib(int keyCode) =>
        keyCode > 0 && keyCode < s_fromRaylib.Length ? s_fromRaylib[keyCode] : Key.None;

    /// <summary>
    /// The reverse of FromRaylib. Zero, a number outside the array and a Key without a pair give
    /// KeyboardKey.Null, because unfilled slots keep the value zero.
    /// </summary>
    public static KeyboardKey ToRaylib(Key key)
    {
        var i = (int)key;
        return i > 0 && i < s_toRaylib.Length ? s_toRaylib[i] : KeyboardKey.Null;
    }

    private static Key[] BuildFromRaylib()
    {
        var table = new Key[400];
        foreach (var (key, raylib) in s_pairs)
        {
            // raylib's code for A is 65, so slot 65 holds Key.A and FromRaylib(65) returns it. A
            // code of 400 or more would throw here and stop the class from initialising.
            table[(int)raylib] = key;
        }

        return table;
    }

    private static KeyboardKey[] BuildToRaylib()
    {
        // Sized by the largest Key number plus one so that the highest Key still has a slot: a
        // maximum of 90 would give 91 slots, 0 to 90. New Key members need no change here.
        var table = new KeyboardKey[Enum.GetValues<Key>().Max(k => (int)k) + 1];
        foreach (var (key, raylib) in s_pairs)
        {
            table[(int)key] = raylib;
        }

        return table;
    }
}
