using System.Numerics;
using Beatrova.Desktop.Input;
using Beatrova.Platform.Input;

namespace Beatrova.Tests.Desktop;

public sealed class InputTimesTests
{
    public static TheoryData<bool[], (bool, double)[], double[]> Cases => new()
    {
        // One click: both changes take the raw times.
        { [true, false], [(true, 1.01), (false, 1.05)], [1.01, 1.05] },

        // A click on another window came first: the latest raw events are this window's.
        { [true, false], [(true, 1.002), (false, 1.003), (true, 1.02), (false, 1.04)], [1.02, 1.04] },

        // Two clicks in one frame are two clicks with their own times.
        { [true, false, true, false], [(true, 1.01), (false, 1.02), (true, 1.03), (false, 1.04)], [1.01, 1.02, 1.03, 1.04] },

        // A raw event after this frame's read belongs to the next frame's changes.
        { [true], [(true, 1.02), (true, 1.2)], [1.02] },

        // The server's event has not come yet, or only one from before the last frame: the frame's time.
        { [true], [], [double.NaN] },
        { [true], [(true, 0.9)], [double.NaN] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_windows_button_changes_take_the_times_of_the_matching_raw_events(bool[] downs, (bool, double)[] raw, double[] expected)
    {
        var changes = downs.Select(d => new RawPointerEvent(new Vector2(10, 10), d)).ToArray();

        // The last frame's changes were read at 1.0 s, this frame's at 1.1 s.
        RawButtonTimes.Match(changes, [.. raw], since: 1.0, now: 1.1);

        Assert.Equal(expected, changes.Select(c => c.Time));
    }

    [Theory]
    [InlineData(0xFF51u, Key.Left)]
    [InlineData(0xFF54u, Key.Down)]
    [InlineData(0x61u, Key.A)]
    [InlineData(0x41u, Key.A)]
    [InlineData(0x37u, Key.Digit7)]
    [InlineData(0xFFB7u, Key.Keypad7)]
    [InlineData(0xFF95u, Key.Keypad7)]
    [InlineData(0xFFC9u, Key.F12)]
    [InlineData(0xFF1Bu, Key.Escape)]
    [InlineData(0x1008FF11u, Key.None)]
    public void X_keysyms_name_the_game_keys_the_window_names(uint keysym, Key expected) =>
        Assert.Equal(expected, X11KeyMap.FromKeysym(keysym));
}
