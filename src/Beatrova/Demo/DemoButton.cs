/*
 * Turns pointer and key input into clicks, and shows the result through a face colour, a caption,
 * a sound and a short scale punch. Update reads the input each frame, keeps a started press in
 * _pressed between frames, and calls Click for each completed one. Click restarts a tween on
 * _punch, which Update copies into the object's scale. Face, Caption and Sound may be null and are
 * then skipped.
 */
using System.Numerics;
using Beatrova.Platform.Audio;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Input;
using Beatrova.Platform.Log;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Timing;

namespace Beatrova.Demo;

/// <summary>A rectangle that lights up under the pointer, darkens while pressed and counts clicks (Space and Enter click too).</summary>
internal sealed class DemoButton : Behaviour
{
    private bool _pressed;
    private float _punch = 1f;
    private Tween? _tween;

    public Vector2 Size { get; set; } = new(300f, 80f);

    public DemoShape? Face { get; set; }

    public DemoLabel? Caption { get; set; }

    public Color Normal { get; set; } = Color.FromRgb(0x3A5BD9);

    public Color Hover { get; set; } = Color.FromRgb(0x5C7CFA);

    public Color Pressed { get; set; } = Color.FromRgb(0x22358A);

    public int Clicks { get; private set; }

    public IAudioVoice? Sound { get; set; }

    protected override void Update()
    {
        var input = Engine.Current.Input;
        foreach (var e in input.Frame.PointerEvents)
        {
            var inside = Contains(e.Position);
            if (e.Down)
            {
                // A click needs press and release both inside: a press outside leaves this false,
                // so dragging in and letting go does nothing.
                _pressed = inside;
            }
            else
            {
                if (_pressed && inside)
                {
                    Click("mouse");
                }

                _pressed = false;
            }
        }

        if (input.WentDown(Key.Space) || input.WentDown(Key.Enter))
        {
            Click("key");
        }

        var hover = input.PointerPosition is { } p && Contains(p);
        if (Face is not null)
        {
            Face.Color = _pressed ? Pressed : hover ? Hover : Normal;
        }

        Transform.LocalScale = new Vector3(_punch, _punch, 1f);
    }

    private bool Contains(Vector2 canvas)
    {
        // Size holds full extents, edges included, and ignores the punch scale: 320 by 90 at (640,
        // 380) covers x 480 to 800.
        var c = Transform.Position;
        return MathF.Abs(canvas.X - c.X) <= Size.X / 2f && MathF.Abs(canvas.Y - c.Y) <= Size.Y / 2f;
    }

    private void Click(string how)
    {
        Clicks++;
        Sound?.Play();
        if (Caption is not null)
        {
            Caption.Text = Clicks == 1 ? "Clicked once" : $"Clicked {Clicks} times";
        }

        Debug.Log($"Demo button clicked by {how} ({Clicks})");
        // The running tween must stop first, or two tweens would write _punch at once on quick
        // clicks.
        _tween?.Kill();
        _punch = 1.2f;
        _tween = Tweens.To(() => _punch, v => _punch = v, 1f, 0.35f).SetEase(Ease.OutBack);
    }
}
