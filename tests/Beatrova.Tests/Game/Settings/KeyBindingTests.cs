/*
 * Checks the rules for giving keys to the four lanes, two slots each, and to the pause key, along
 * with the names under which keys are shown and stored. TryBind returns null when it accepts a key
 * and otherwise a sentence for the player, leaving the bindings as they were. Set stores a key
 * without that check, and Problems then reports what is wrong with the set as a whole.
 */
using Beatrova.Game.Settings;
using Beatrova.Platform.Input;

namespace Beatrova.Tests.Game.Settings;

public sealed class KeyBindingTests
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case starts from the default keys
    /// and no binding carries over.
    /// </summary>
    private readonly KeyBindings _keys = KeyBindings.Defaults();

    [Theory]
    [InlineData(2, 0, Key.D, "D already plays Left.")]
    [InlineData(0, 1, Key.K, "K already plays Right.")]
    [InlineData(3, 0, Key.Up, "↑ already plays Up.")]
    [InlineData(1, 1, Key.Escape, "Esc is the pause key.")]
    [InlineData(BindingSlot.PauseLane, 0, Key.F, "F already plays Down.")]
    [InlineData(0, 0, Key.F11, "F11 is kept for fullscreen.")]
    [InlineData(BindingSlot.PauseLane, 0, Key.F12, "F12 is kept for screenshots.")]
    [InlineData(0, 0, Key.None, "Left needs a key.")]
    [InlineData(BindingSlot.PauseLane, 0, Key.None, "Pause needs a key.")]
    public void A_key_held_elsewhere_is_refused_with_the_lane_that_holds_it(int lane, int index, Key key, string refusal)
    {
        // The copy is taken before the attempt, to prove that a refusal changes nothing.
        var before = _keys.Clone();

        Assert.Equal(refusal, _keys.TryBind(new BindingSlot(lane, index), key));
        Assert.True(before.SameAs(_keys));
    }

    [Fact]
    public void The_same_lanes_other_key_counts_as_held_too()
    {
        // D is the second key of Left, so it cannot become the first key as well, even though the
        // lane would stay the same.
        Assert.Equal("D already plays Left.", _keys.TryBind(new BindingSlot(0, 0), Key.D));
    }

    [Fact]
    public void A_free_key_binds_and_rebinding_a_key_to_its_own_slot_is_no_conflict()
    {
        Assert.Null(_keys.TryBind(new BindingSlot(2, 1), Key.Space));
        Assert.Equal(Key.Space, _keys.Get(2, 1));
        Assert.Equal(new BindingSlot(2, 1), _keys.FindHolder(Key.Space));

        // Space is now held by the very slot it is offered to, and a slot does not clash with
        // itself.
        Assert.Null(_keys.TryBind(new BindingSlot(2, 1), Key.Space));
        Assert.Empty(_keys.Problems());
    }

    [Fact]
    public void A_key_freed_by_one_lane_can_be_taken_by_another()
    {
        // J is the second key of Up by default, so Right cannot have it until that slot is
        // emptied.
        Assert.NotNull(_keys.TryBind(new BindingSlot(3, 1), Key.J));
        // A second key may be cleared with Key.None, while a lane's first key and the pause key
        // may not.
        Assert.Null(_keys.TryBind(new BindingSlot(2, 1), Key.None));
        Assert.Null(_keys.TryBind(new BindingSlot(3, 1), Key.J));

        Assert.Equal((Key.None, Key.J), (_keys.Get(2, 1), _keys.Get(3, 1)));
        // K was the second key of Right and J took its place, so no slot holds K any more.
        Assert.Null(_keys.FindHolder(Key.K));
    }

    [Fact]
    public void Nothing_outside_the_lanes_and_the_pause_key_can_be_bound()
    {
        // Lanes run from 0 to 3 and key indexes from 0 to 1; lane 4, lane -1 and index 2 each lie
        // just outside.
        Assert.Equal("There is no such key binding.", _keys.TryBind(new BindingSlot(4, 1), Key.Q));
        Assert.Equal("There is no such key binding.", _keys.TryBind(new BindingSlot(-1, 0), Key.Q));
        Assert.Equal("There is no such key binding.", _keys.TryBind(new BindingSlot(0, 2), Key.Q));
    }

    [Fact]
    public void A_set_read_from_a_file_lists_every_clash_and_empty_lane()
    {
        // Set accepts what TryBind would refuse. J is still the second key of Up, so it now stands
        // in two lanes.
        _keys.Set(new BindingSlot(1, 0), Key.J);
        _keys.Set(new BindingSlot(3, 0), Key.None);
        _keys.Set(BindingSlot.Pause, Key.F12);

        Assert.Equal(["J is bound to both Down and Up", "Right has no key", "F12 is kept for screenshots"], _keys.Problems());
    }

    [Theory]
    [InlineData("Left", Key.Left)]
    [InlineData("left", Key.Left)]
    [InlineData(" Semicolon ", Key.Semicolon)]
    [InlineData("Digit7", Key.Digit7)]
    public void Stored_names_read_back_whatever_their_letter_case(string text, Key key)
    {
        Assert.True(KeyNames.TryParse(text, out var read));
        Assert.Equal(key, read);
    }

    /// <summary>
    /// Enum.TryParse alone would take "7", "-1" and "Left,Right", because it reads numbers and
    /// comma-separated lists. TryParse here must turn them down.
    /// </summary>
    [Theory]
    [InlineData("7")]
    [InlineData("-1")]
    [InlineData("")]
    [InlineData("Left,Right")]
    [InlineData("Hyper")]
    [InlineData(null)]
    public void Numbers_and_unknown_names_are_not_keys(string? text) => Assert.False(KeyNames.TryParse(text, out _));

    [Fact]
    public void Every_key_has_a_label_and_a_file_name_that_reads_back()
    {
        // Key.None is left out because it stands for an empty slot, not for a key.
        foreach (var key in Enum.GetValues<Key>().Where(k => k != Key.None))
        {
            Assert.False(string.IsNullOrWhiteSpace(KeyNames.ToDisplay(key)));
            Assert.True(KeyNames.TryParse(KeyNames.ToFileName(key), out var back));
            Assert.Equal(key, back);
        }
    }
}
