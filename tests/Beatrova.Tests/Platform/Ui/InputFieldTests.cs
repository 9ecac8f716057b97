/*
 * Drives the one-line text field through a test host: text and key presses are handed to the host,
 * a frame is stepped, and then the field's value, its shown text and the event system's selection
 * are checked. The constructor builds a canvas with the field above an OK button and logs
 * submissions and button clicks in two lists. xUnit makes a new instance for each test, so host,
 * field and lists start fresh. A test selects the field before typing, because unselected it
 * ignores text.
 */
using System.Numerics;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Input;
using Beatrova.Platform.Ui;

namespace Beatrova.Tests.Platform.Ui;

/// <summary>The one-line text field: typing, pasting, erasing, submitting, and the keys it keeps from navigation.</summary>
public sealed class InputFieldTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly InputField _field;
    private readonly Button _below;
    private readonly List<string> _submitted = new();
    private readonly List<string> _clicks = new();

    public InputFieldTests()
    {
        var canvas = UiBuilder.Canvas("Menu");
        var frame = UiBuilder.Element(canvas.Transform, "Field").Centre(new Vector2(600, 60), new Vector2(0, 100));
        frame.GameObject.AddComponent<Image>();
        var text = UiBuilder.Element(frame, "Text").Centre(new Vector2(580, 50)).GameObject.AddComponent<Text>();
        _field = frame.GameObject.AddComponent<InputField>();
        _field.TextComponent = text;
        _field.Placeholder = "a path";
        _field.OnSubmitted.AddListener(_submitted.Add);
        frame.GameObject.SetActive(true);
        _below = UiBuilder.Button(canvas.Transform, "Below", "OK", new Vector2(150, 60), Color.Grey, () => _clicks.Add("Below"));
        // Straight below the field, which sits at y 100, so that Down has a control to move to.
        _below.RectTransform.AnchoredPosition = new Vector2(0, -100);
        canvas.GameObject.SetActive(true);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private EventSystem Events => (EventSystem)_host.Engine.UiEvents!;

    private void Type(string text)
    {
        _host.Type(text);
        _host.Step();
    }

    private void Tap(Key key)
    {
        _host.TapKey(key);
        _host.Step();
    }

    [Fact]
    public void Text_goes_in_only_while_the_field_is_selected_and_shows_with_a_caret_or_the_placeholder()
    {
        Type("ignored");
        Assert.Equal("", _field.Value);
        Assert.Equal("a path", _field.TextComponent!.Value);

        Events.SetSelected(_field.GameObject);
        Type("/home/me/My Songs");
        // The line break and the tab are dropped and the rest is kept, so only /pack is added.
        Type("\n\t/pack");

        Assert.Equal("/home/me/My Songs/pack", _field.Value);
        // Only the start is compared, since a caret may follow the text.
        Assert.StartsWith("/home/me/My Songs/pack", _field.TextComponent.Value, StringComparison.Ordinal);
    }

    [Fact]
    public void Backspace_erases_a_character_held_it_repeats_and_with_control_it_clears()
    {
        Events.SetSelected(_field.GameObject);
        Type("abcdefghij");

        Tap(Key.Backspace);
        Assert.Equal("abcdefghi", _field.Value);

        _host.KeyDown(Key.Backspace);
        // 0.58 s in all. One erase at the press, one after 0.45 s and three more 0.04 s apart
        // would take 9 characters down to 4; the range allows one either way for frame rounding.
        _host.StepSeconds(0.45 + (0.04 * 3) + 0.01);
        _host.KeyUp(Key.Backspace);
        _host.Step();
        Assert.InRange(_field.Value.Length, 3, 5);

        _host.KeyDown(Key.LeftControl);
        Tap(Key.Backspace);
        _host.KeyUp(Key.LeftControl);
        _host.Step();
        Assert.Equal("", _field.Value);
    }

    [Fact]
    public void Space_and_left_right_belong_to_the_text_while_enter_submits_and_down_moves_on()
    {
        Events.SetSelected(_field.GameObject);
        Type("a b");
        // The key press alone adds no character and does not submit; the blank in the value came
        // with the typed text.
        Tap(Key.Space);
        Tap(Key.Left);
        Tap(Key.Right);
        Assert.Equal(_field.GameObject, Events.CurrentSelected);
        Assert.Empty(_submitted);

        Tap(Key.Enter);
        Assert.Equal(["a b"], _submitted);

        Tap(Key.Down);
        Assert.Equal(_below.GameObject, Events.CurrentSelected);
        Tap(Key.Space);
        Assert.Equal(["Below"], _clicks);
    }

    [Fact]
    public void Enter_in_the_same_frame_as_the_last_characters_submits_them_too()
    {
        Events.SetSelected(_field.GameObject);
        Type("/home/me/pa");

        // Text and Enter both wait for the same step, so the submitted value must already hold
        // these letters. The second step would show up a double submission.
        _host.Type("ck");
        _host.TapKey(Key.Enter);
        _host.Step();
        _host.Step();

        Assert.Equal(["/home/me/pack"], _submitted);
        Assert.Equal("/home/me/pack", _field.Value);
    }

    [Fact]
    public void A_paste_longer_than_the_field_takes_is_cut_at_its_length()
    {
        _field.MaxLength = 8;
        Events.SetSelected(_field.GameObject);
        Type("0123456789");

        Assert.Equal("01234567", _field.Value);
    }
}
