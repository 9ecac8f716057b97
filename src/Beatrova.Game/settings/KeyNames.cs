using Beatrova.Platform.Input;

namespace Beatrova.Game.Settings;

/// <summary>Key names: as written in settings.json (the key's own name) and as shown to the player.</summary>
public static class KeyNames
{
    /// <summary>The name settings.json stores; "None" for no key.</summary>
    public static string ToFileName(Key key) => key.ToString();

    /// <summary>
    /// Reads a stored key name, letter case ignored. Only a key's own name counts: a number or a
    /// list of names would map onto some key by its place in the list, not by what was meant.
    /// </summary>
    public static bool TryParse(string? text, out Key key)
    {
        key = Key.None;
        var name = text?.Trim();
        if (string.IsNullOrEmpty(name) || !Enum.TryParse(name, ignoreCase: true, out key) || key == Key.None || !Enum.IsDefined(key) || !string.Equals(key.ToString(), name, StringComparison.OrdinalIgnoreCase))
        {
            key = Key.None;
            return false;
        }

        return true;
    }

    /// <summary>A short label for the settings screen.</summary>
    public static string ToDisplay(Key key) => key switch
    {
        Key.None => "—",
        Key.Left => "←",
        Key.Right => "→",
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Escape => "Esc",
        Key.Backspace => "Backspace",
        Key.LeftShift => "L Shift",
        Key.RightShift => "R Shift",
        Key.LeftControl => "L Ctrl",
        Key.RightControl => "R Ctrl",
        Key.LeftAlt => "L Alt",
        Key.RightAlt => "R Alt",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        Key.Minus => "-",
        Key.Equal => "=",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Backslash => "\\",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Grave => "`",
        Key.KeypadEnter => "Num Enter",
        Key.KeypadAdd => "Num +",
        Key.KeypadSubtract => "Num -",
        Key.KeypadMultiply => "Num *",
        Key.KeypadDivide => "Num /",
        Key.KeypadDecimal => "Num .",
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        >= Key.Keypad0 and <= Key.Keypad9 => "Num " + (char)('0' + (key - Key.Keypad0)),
        _ => key.ToString(),
    };
}
