using System.Numerics;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Hosting;

namespace Beatrova.Game.Scenes;

/// <summary>
/// The pictures of the pause and result screens: the game's art where it has a picture (buttons
/// in three states, the dark panel, the coin, the star), and clean shapes made here for the rest
/// and for a game without art: a rounded box that stretches (nine-sliced), its gloss, a disc, a
/// soft sunburst, a spinner arc, a star, a coin and the two faces of a switch. A made picture is
/// white (tinted by the image's colour) unless it carries its own colours; its edges are
/// smoothed over one pixel.
/// </summary>
public sealed class ResultPanelArt
{
    public const string ArtFolder = "Art/";

    private readonly Func<string, Sprite?> m_Find;

    /// <summary>Corner radius of <see cref="Rounded"/> in its own pixels; an image shows it at this ÷ its pixels-per-unit multiplier.</summary>
    public const float RoundedRadius = 32f;

    private const int RoundedSize = 80;

    /// <param name="find">The art by name; the resource store's "Art/" pictures when null.</param>
    public ResultPanelArt(Func<string, Sprite?>? find = null)
    {
        m_Find = find ?? (name => Engine.Current.Resources.Load<Sprite>(ArtFolder + name));
        var border = new Vector4(RoundedRadius + 2f);
        Rounded = new Sprite("ui-rounded", Paint("ui-rounded", RoundedSize, RoundedSize, (x, y) => White(RoundedBox(x, y, RoundedSize, RoundedSize, RoundedRadius))), border: border);
        Gloss = new Sprite("ui-gloss", Paint("ui-gloss", RoundedSize, RoundedSize, GlossPixel), border: border);
        Disc = new Sprite("ui-disc", Paint("ui-disc", 128, 128, (x, y) => White(Circle(x, y, 64f, 64f, 62f))));
        Rays = new Sprite("ui-rays", Paint("ui-rays", 256, 256, RaysPixel));
        Spinner = new Sprite("ui-spinner", Paint("ui-spinner", 96, 96, SpinnerPixel));
        Star = new Sprite("ui-star", Paint("ui-star", 128, 128, (x, y) => White(StarShape(x, y, 64f, 66f, 60f, 26f))));
        Coin = new Sprite("ui-coin", Paint("ui-coin", 128, 128, CoinPixel));
        SwitchOff = new Sprite("ui-switch-off", Paint("ui-switch-off", 128, 64, (x, y) => SwitchPixel(x, y, on: false)));
        SwitchOn = new Sprite("ui-switch-on", Paint("ui-switch-on", 128, 64, (x, y) => SwitchPixel(x, y, on: true)));
    }

    /// <summary>The art's picture of that name, or null.</summary>
    public Sprite? Find(string name) => m_Find(name);

    /// <summary>The art's button of a colour in its normal, hover and pressed drawings, or null when the art has not all three.</summary>
    public (Sprite Normal, Sprite Hover, Sprite Pressed)? Button(string color) =>
        Find("Button" + color + "Normal") is { } normal && Find("Button" + color + "Hover") is { } hover && Find("Button" + color + "Pressed") is { } pressed
            ? (normal, hover, pressed)
            : null;

    public Sprite Rounded { get; }

    /// <summary>The rounded box's light top half, laid over a button's face.</summary>
    public Sprite Gloss { get; }

    public Sprite Disc { get; }

    public Sprite Rays { get; }

    public Sprite Spinner { get; }

    public Sprite Star { get; }

    public Sprite Coin { get; }

    public Sprite SwitchOff { get; }

    public Sprite SwitchOn { get; }

    // The shapes are the same for every screen that asks: made once and shared, so the match's
    // panels draw from one texture of each instead of one per panel.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<Texture2D>> s_made = new(StringComparer.Ordinal);

    private static Texture2D Paint(string name, int width, int height, Func<float, float, (uint Rgb, float Alpha)> pixel) =>
        s_made.GetOrAdd(name, _ => new Lazy<Texture2D>(() => PaintNow(name, width, height, pixel))).Value;

    private static Texture2D PaintNow(string name, int width, int height, Func<float, float, (uint Rgb, float Alpha)> pixel)
    {
        var px = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var (rgb, alpha) = pixel(x + 0.5f, y + 0.5f);
                var i = ((y * width) + x) * 4;
                px[i] = (byte)(rgb >> 16);
                px[i + 1] = (byte)(rgb >> 8);
                px[i + 2] = (byte)rgb;
                px[i + 3] = (byte)MathF.Round(Math.Clamp(alpha, 0f, 1f) * 255f);
            }
        }

        return new Texture2D(name, width, height, px);
    }

    private static (uint, float) White(float coverage) => (0xFFFFFF, coverage);

    /// <summary>How much of the pixel at (x, y) a shape covers, from its signed distance in pixels.</summary>
    private static float Cover(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    private static float RoundedBoxDistance(float x, float y, float width, float height, float radius)
    {
        var qx = MathF.Abs(x - (width / 2f)) - ((width / 2f) - radius - 1f);
        var qy = MathF.Abs(y - (height / 2f)) - ((height / 2f) - radius - 1f);
        var outside = new Vector2(MathF.Max(qx, 0f), MathF.Max(qy, 0f)).Length();
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
    }

    private static float RoundedBox(float x, float y, float width, float height, float radius) =>
        Cover(RoundedBoxDistance(x, y, width, height, radius));

    private static float Circle(float x, float y, float cx, float cy, float r) =>
        Cover(new Vector2(x - cx, y - cy).Length() - r);

    // Light at the top, gone by the middle: the rounded box's shine (texture rows run top down).
    private static (uint, float) GlossPixel(float x, float y)
    {
        var shape = RoundedBox(x, y, RoundedSize, RoundedSize, RoundedRadius);
        var t = y / RoundedSize;
        var light = t < 0.5f ? 0.42f * (1f - (t / 0.5f)) : 0f;
        return (0xFFFFFF, shape * light);
    }

    private static (uint, float) RaysPixel(float x, float y)
    {
        var d = new Vector2(x - 128f, y - 128f);
        var r = d.Length() / 128f;
        if (r >= 1f)
        {
            return (0xFFFFFF, 0f);
        }

        var angle = MathF.Atan2(d.Y, d.X);
        var ray = MathF.Max(0f, MathF.Cos(angle * 12f));
        var fade = MathF.Pow(1f - r, 1.4f);
        var core = MathF.Max(0f, 1f - (r / 0.35f));
        return (0xFFFFFF, Math.Clamp((ray * ray * 0.8f * fade) + (core * 0.35f), 0f, 1f));
    }

    // Three quarters of a ring, fading towards its tail.
    private static (uint, float) SpinnerPixel(float x, float y)
    {
        var d = new Vector2(x - 48f, y - 48f);
        var ring = Cover(MathF.Abs(d.Length() - 36f) - 6f);
        var angle = (MathF.Atan2(d.Y, d.X) + MathF.PI) / (2f * MathF.PI);
        var tail = angle < 0.25f ? 0f : (angle - 0.25f) / 0.75f;
        return (0xFFFFFF, ring * tail);
    }

    private static float StarShape(float x, float y, float cx, float cy, float outer, float inner)
    {
        // Four by four samples of the pixel against the star's ten-cornered outline.
        Span<Vector2> outline = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var angle = (-MathF.PI / 2f) + (i * MathF.PI / 5f);
            var r = i % 2 == 0 ? outer : inner;
            outline[i] = new Vector2(cx + (r * MathF.Cos(angle)), cy + (r * MathF.Sin(angle)));
        }

        var inside = 0;
        for (var sy = 0; sy < 4; sy++)
        {
            for (var sx = 0; sx < 4; sx++)
            {
                if (Contains(outline, new Vector2(x - 0.5f + ((sx + 0.5f) / 4f), y - 0.5f + ((sy + 0.5f) / 4f))))
                {
                    inside++;
                }
            }
        }

        return inside / 16f;
    }

    private static bool Contains(ReadOnlySpan<Vector2> polygon, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < ((b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }

    private static (uint, float) CoinPixel(float x, float y)
    {
        var d = new Vector2(x - 64f, y - 64f).Length();
        var body = Cover(d - 60f);
        if (body <= 0f)
        {
            return (0, 0f);
        }

        // Dark rim, gold face, a pale inner ring and a light upper half.
        uint rgb = d > 53f ? 0xB07A10u : (d > 40f && d < 45f ? 0xFFF1A8u : (y < 64f ? 0xFFD447u : 0xF5B800u));
        return (rgb, body);
    }

    private static (uint, float) SwitchPixel(float x, float y, bool on)
    {
        var pill = RoundedBox(x, y, 128f, 64f, 31f);
        var knobX = on ? 96f : 32f;
        var knob = Circle(x, y, knobX, 32f, 24f);
        var pillRgb = on ? 0x3CC98Au : 0x453C6Eu;
        var knobRgb = on ? 0xFFFFFFu : 0xB9B2D9u;
        if (knob > 0f)
        {
            return (Blend(pillRgb, knobRgb, knob), MathF.Max(pill, knob));
        }

        return (pillRgb, pill);
    }

    private static uint Blend(uint a, uint b, float t)
    {
        static uint Channel(uint a, uint b, int shift, float t) =>
            (uint)MathF.Round((((a >> shift) & 0xFF) * (1f - t)) + (((b >> shift) & 0xFF) * t)) << shift;

        return Channel(a, b, 16, t) | Channel(a, b, 8, t) | Channel(a, b, 0, t);
    }
}
