/*
 * Polls the lane's keys each frame, counts and sounds each press, and blends Face from Idle to Lit
 * by the stronger of a held level and a fading flash.
 */
using Beatrova.Platform.Audio;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Input;
using Beatrova.Platform.Log;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Timing;

namespace Beatrova.Demo;

/// <summary>A lane pad: glows while one of its keys is held and flashes on each press.</summary>
internal sealed class DemoLane : Behaviour
{
    private float _flash;

    public Key[] Keys { get; set; } = [];

    public DemoShape? Face { get; set; }

    public Color Idle { get; set; } = Color.FromRgb(0x2B2B45);

    public Color Lit { get; set; } = Color.FromRgb(0xFFD43B);

    public int Presses { get; private set; }

    public IAudioVoice? Sound { get; set; }

    protected override void Update()
    {
        var held = false;
        foreach (var k in Keys)
        {
            if (Keyboard.WentDown(k))
            {
                Presses++;
                _flash = 1f;
                Sound?.Play();
                Debug.Log($"Lane {GameObject.Name} pressed ({Presses})");
            }

            // Looping on after a hit counts two keys pressed in the same frame twice.
            held |= Keyboard.IsHeld(k);
        }

        // Falls by 3 per second, so a flash lasts a third of a second; a held key keeps the blend
        // at 0.6 or more.
        _flash = MathF.Max(0f, _flash - (Time.UnscaledDeltaTime * 3f));
        if (Face is not null)
        {
            Face.Color = Color.Lerp(Idle, Lit, MathF.Max(held ? 0.6f : 0f, _flash));
        }
    }
}
