/*
 * Counts frames in each Update and refreshes the label's text about every quarter second, while
 * Escape is checked on every frame.
 */
using System.Globalization;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Input;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Timing;

namespace Beatrova.Demo;

/// <summary>Shows frame rate, clock and pointer a few times a second; Escape quits the demo.</summary>
internal sealed class DemoStatus : Behaviour
{
    private double _nextRefresh;
    private int _frames;
    private double _since;

    public DemoLabel? Label { get; set; }

    protected override void Update()
    {
        var engine = Engine.Current;
        if (Keyboard.WentDown(Key.Escape))
        {
            engine.QuitRequested = true;
        }

        _frames++;
        var now = Time.UnscaledTime;
        // Without a label the counters are left running, so the first text averages over the whole
        // wait.
        if (now < _nextRefresh || Label is null)
        {
            return;
        }

        // Average since the last refresh: 15 frames in 0.25 s give 60. The lower bound prevents
        // division by zero when no time has passed.
        var fps = _frames / Math.Max(now - _since, 1e-6);
        _frames = 0;
        _since = now;
        _nextRefresh = now + 0.25;
        var pointer = engine.Input.PointerPosition is { } p
            ? string.Create(CultureInfo.InvariantCulture, $"{p.X:0}, {p.Y:0}")
            : "outside";
        Label.Text = string.Create(CultureInfo.InvariantCulture, $"{fps:0} fps   ·   {now:0.0} s   ·   pointer {pointer}   ·   Esc quits, F11 fullscreen, F12 screenshot");
    }
}
