/*
 * Checks that key presses queued since the last poll, together with the keys held at the time of
 * the poll, become an ordered list of down and up events. A test sets the held keys in _down,
 * calls Frame with the queued presses, then compares _events. The tracker remembers keys between
 * calls, so the order of frames within a test matters. xUnit builds a new instance for each test,
 * so no key stays held from one test to the next.
 */
using Beatrova.Desktop.Input;
using Beatrova.Platform.Input;

namespace Beatrova.Tests.Desktop;

public sealed class KeyEventTrackerTests
{
    private readonly KeyEventTracker _tracker = new();
    /// <summary>
    /// Indexed by the numeric value of Key; an entry stays set across frames until the test clears
    /// it.
    /// </summary>
    private readonly bool[] _down = new bool[256];
    private readonly List<KeyEvent> _events = new();

    [Fact]
    public void A_tap_shorter_than_a_frame_gives_one_down_and_one_up()
    {
        // The press queue saw D; by the time of polling D is up again.
        Frame([Key.D]);
        Assert.Equal([new KeyEvent(Key.D, true), new KeyEvent(Key.D, false)], _events);

        Frame([]);
        Assert.Empty(_events);
    }

    [Fact]
    public void A_held_key_goes_down_once_and_up_once()
    {
        _down[(int)Key.J] = true;
        Frame([Key.J]);
        Assert.Equal([new KeyEvent(Key.J, true)], _events);

        Frame([]);
        Frame([]);
        Assert.Empty(_events);

        _down[(int)Key.J] = false;
        Frame([]);
        Assert.Equal([new KeyEvent(Key.J, false)], _events);
    }

    [Fact]
    public void Two_taps_in_one_frame_are_two_presses()
    {
        // K is never set in _down, so the second press must also be closed by an up, giving four
        // events.
        Frame([Key.K, Key.K]);
        Assert.Equal([new KeyEvent(Key.K, true), new KeyEvent(Key.K, false), new KeyEvent(Key.K, true), new KeyEvent(Key.K, false)], _events);
    }

    [Fact]
    public void Release_and_press_again_within_a_frame_while_held_is_seen()
    {
        _down[(int)Key.F] = true;
        Frame([Key.F]);
        Frame([Key.F]); // let go and pressed again between polls; still down now
        // The up comes first because the tracker already holds F as down; no second up follows,
        // since F is still held at the poll.
        Assert.Equal([new KeyEvent(Key.F, false), new KeyEvent(Key.F, true)], _events);
    }

    [Fact]
    public void A_press_missing_from_a_full_queue_is_found_from_the_key_state()
    {
        _down[(int)Key.Left] = true;
        Frame([]);
        Assert.Equal([new KeyEvent(Key.Left, true)], _events);
    }

    [Fact]
    public void Presses_keep_queue_order_and_chords_give_each_key_once()
    {
        _down[(int)Key.D] = true;
        _down[(int)Key.K] = true;
        // Enter is queued but not held, so it gets an up, placed after all three downs. K and D
        // are held and get none.
        Frame([Key.K, Key.Enter, Key.D]);
        Assert.Equal([new KeyEvent(Key.K, true), new KeyEvent(Key.Enter, true), new KeyEvent(Key.D, true), new KeyEvent(Key.Enter, false)], _events);
    }

    [Fact]
    public void Keys_released_while_the_window_lost_focus_come_up()
    {
        _down[(int)Key.Space] = true;
        Frame([Key.Space]);

        // The window system lets go of every key when focus leaves.
        _down[(int)Key.Space] = false;
        Frame([]);
        Assert.Equal([new KeyEvent(Key.Space, false)], _events);
    }

    private void Frame(Key[] queue)
    {
        // Emptied first so that each assertion sees the events of the latest frame alone.
        _events.Clear();
        _tracker.Update(queue, _down, _events);
    }
}
