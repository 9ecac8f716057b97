/*
 * Checks the translation between the game's keys and raylib's key codes in both directions. Named
 * pairs pin the expected partners, a sweep over the whole Key enum proves that no two keys share a
 * raylib key, and a last group checks that other codes give Key.None.
 */
using Beatrova.Desktop.Input;
using Beatrova.Platform.Input;
using Raylib_cs;

namespace Beatrova.Tests.Desktop;

public sealed class KeyMapTests
{
    [Theory]
    [InlineData(Key.Left, KeyboardKey.Left)]
    [InlineData(Key.Right, KeyboardKey.Right)]
    [InlineData(Key.Up, KeyboardKey.Up)]
    [InlineData(Key.Down, KeyboardKey.Down)]
    [InlineData(Key.D, KeyboardKey.D)]
    [InlineData(Key.F, KeyboardKey.F)]
    [InlineData(Key.J, KeyboardKey.J)]
    [InlineData(Key.K, KeyboardKey.K)]
    [InlineData(Key.Enter, KeyboardKey.Enter)]
    [InlineData(Key.Escape, KeyboardKey.Escape)]
    [InlineData(Key.Space, KeyboardKey.Space)]
    [InlineData(Key.F11, KeyboardKey.F11)]
    [InlineData(Key.F12, KeyboardKey.F12)]
    [InlineData(Key.Digit0, KeyboardKey.Zero)]
    [InlineData(Key.Digit9, KeyboardKey.Nine)]
    [InlineData(Key.A, KeyboardKey.A)]
    [InlineData(Key.Z, KeyboardKey.Z)]
    [InlineData(Key.KeypadEnter, KeyboardKey.KpEnter)]
    public void Game_keys_map_to_their_raylib_keys_both_ways(Key key, KeyboardKey raylib)
    {
        Assert.Equal(raylib, RaylibKeyMap.ToRaylib(key));
        Assert.Equal(key, RaylibKeyMap.FromRaylib((int)raylib));
    }

    [Fact]
    public void Every_key_the_game_knows_maps_to_one_raylib_key_of_its_own()
    {
        var seen = new HashSet<KeyboardKey>();
        // None is left out because it is the answer for unmapped codes and has no raylib key to
        // return to.
        foreach (var key in Enum.GetValues<Key>().Where(k => k != Key.None))
        {
            var raylib = RaylibKeyMap.ToRaylib(key);
            Assert.NotEqual(KeyboardKey.Null, raylib);
            // Add returns false for a value already in the set, which exposes two game keys
            // sharing one raylib key.
            Assert.True(seen.Add(raylib), $"{raylib} is mapped twice");
            Assert.Equal(key, RaylibKeyMap.FromRaylib((int)raylib));
        }

        // Relies on digits being consecutive in both enums: d = 3 pairs KeyboardKey.Zero + 3 with
        // Key.Digit0 + 3. The letters below work likewise from A.
        for (var d = 0; d <= 9; d++)
        {
            Assert.Equal(Key.Digit0 + d, RaylibKeyMap.FromRaylib((int)KeyboardKey.Zero + d));
        }

        for (var c = 0; c < 26; c++)
        {
            Assert.Equal(Key.A + c, RaylibKeyMap.FromRaylib((int)KeyboardKey.A + c));
        }
    }

    /// <summary>
    /// Codes outside the enum, such as -1 and 100000, must give None too, not throw.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData((int)KeyboardKey.CapsLock)]
    [InlineData((int)KeyboardKey.LeftSuper)]
    [InlineData(100000)]
    public void Keys_the_game_does_not_read_map_to_none(int code) => Assert.Equal(Key.None, RaylibKeyMap.FromRaylib(code));
}
