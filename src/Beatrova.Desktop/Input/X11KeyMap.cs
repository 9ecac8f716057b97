using System.Collections.Frozen;
using Beatrova.Platform.Input;

namespace Beatrova.Desktop.Input;

/// <summary>
/// The game's keys by the X keysym of a key event's unshifted symbol. The keypad's keys map by
/// their place, with or without Num Lock, as the window's own key codes do.
/// </summary>
public static class X11KeyMap
{
    private static readonly FrozenDictionary<uint, Key> s_keys = Build();

    /// <summary>The game key for a keysym, or <see cref="Key.None"/> for keys the game does not read.</summary>
    public static Key FromKeysym(nuint keysym) => keysym <= uint.MaxValue && s_keys.TryGetValue((uint)keysym, out var key) ? key : Key.None;

    private static FrozenDictionary<uint, Key> Build()
    {
        var map = new Dictionary<uint, Key>();
        for (var i = 0; i < 26; i++)
        {
            map[0x61u + (uint)i] = Key.A + i;
            map[0x41u + (uint)i] = Key.A + i;
        }

        for (var i = 0; i < 10; i++)
        {
            map[0x30u + (uint)i] = Key.Digit0 + i;
            map[0xFFB0u + (uint)i] = Key.Keypad0 + i;
            map[0xFFBEu + (uint)i] = Key.F1 + i;
        }

        map[0xFFC8] = Key.F11;
        map[0xFFC9] = Key.F12;
        (uint, Key)[] named =
        [
            (0xFF51, Key.Left), (0xFF52, Key.Up), (0xFF53, Key.Right), (0xFF54, Key.Down),
            (0x20, Key.Space), (0xFF0D, Key.Enter), (0xFF1B, Key.Escape), (0xFF08, Key.Backspace), (0xFF09, Key.Tab),
            (0xFFE1, Key.LeftShift), (0xFFE2, Key.RightShift), (0xFFE3, Key.LeftControl), (0xFFE4, Key.RightControl),
            (0xFFE9, Key.LeftAlt), (0xFFEA, Key.RightAlt), (0xFE03, Key.RightAlt),
            (0xFF50, Key.Home), (0xFF57, Key.End), (0xFF55, Key.PageUp), (0xFF56, Key.PageDown),
            (0xFF63, Key.Insert), (0xFFFF, Key.Delete),
            (0x2D, Key.Minus), (0x3D, Key.Equal), (0x5B, Key.LeftBracket), (0x5D, Key.RightBracket),
            (0x5C, Key.Backslash), (0x3B, Key.Semicolon), (0x27, Key.Apostrophe), (0x2C, Key.Comma),
            (0x2E, Key.Period), (0x2F, Key.Slash), (0x60, Key.Grave),
            (0xFF8D, Key.KeypadEnter), (0xFFAB, Key.KeypadAdd), (0xFFAD, Key.KeypadSubtract),
            (0xFFAA, Key.KeypadMultiply), (0xFFAF, Key.KeypadDivide), (0xFFAE, Key.KeypadDecimal),

            // The keypad without Num Lock.
            (0xFF9E, Key.Keypad0), (0xFF9C, Key.Keypad1), (0xFF99, Key.Keypad2), (0xFF9B, Key.Keypad3),
            (0xFF96, Key.Keypad4), (0xFF9D, Key.Keypad5), (0xFF98, Key.Keypad6), (0xFF95, Key.Keypad7),
            (0xFF97, Key.Keypad8), (0xFF9A, Key.Keypad9), (0xFF9F, Key.KeypadDecimal),
        ];
        foreach (var (sym, key) in named)
        {
            map[sym] = key;
        }

        return map.ToFrozenDictionary();
    }
}
