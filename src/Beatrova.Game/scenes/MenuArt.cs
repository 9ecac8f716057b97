using System.Numerics;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Scene;

namespace Beatrova.Game.Scenes;

/// <summary>
/// The menus' own plain shapes, drawn in code: a rounded panel that nine-slices to any size, a
/// disc, a star, a lock, arrows and gradients. They stand in wherever the art has no picture of
/// that name, so every screen is complete with or without the painted art. Shapes are white (or
/// grey for inner detail) and take their colour from the image that shows them.
/// </summary>
public sealed class MenuArt
{
    /// <summary>Corner radius of the rounded panel in its texture; also its nine-slice border.</summary>
    public const int PanelRadius = 22;

    private const int Samples = 4;

    private readonly Dictionary<string, Sprite> m_Made = new(StringComparer.Ordinal);

    /// <summary>A white rounded rectangle that keeps its corners at any size.</summary>
    public Sprite RoundedPanel => Get("MenuArt/Panel", () =>
    {
        const int size = (PanelRadius * 2) + 8;
        var half = new Vector2(size / 2f);
        var texture = Render("MenuArt/Panel", size, size, p => RoundedBox(p - half, half - new Vector2(1f), PanelRadius) <= 0f ? 1f : 0f);
        return new Sprite("MenuArt/Panel", texture, border: new Vector4(PanelRadius + 2));
    });

    /// <summary>The rounded panel's outline only, for frames around cards.</summary>
    public Sprite RoundedFrame => Get("MenuArt/Frame", () =>
    {
        const int size = (PanelRadius * 2) + 8;
        var half = new Vector2(size / 2f);
        var texture = Render("MenuArt/Frame", size, size, p =>
        {
            var d = RoundedBox(p - half, half - new Vector2(1f), PanelRadius);
            return d <= 0f && d >= -3f ? 1f : 0f;
        });
        return new Sprite("MenuArt/Frame", texture, border: new Vector4(PanelRadius + 2));
    });

    public Sprite Disc => Get("MenuArt/Disc", () =>
    {
        const int size = 96;
        var c = new Vector2(size / 2f);
        return Whole("MenuArt/Disc", Render("MenuArt/Disc", size, size, p => Vector2.Distance(p, c) <= (size / 2f) - 1f ? 1f : 0f));
    });

    /// <summary>A five-pointed star.</summary>
    public Sprite Star => Get("MenuArt/Star", () => Whole("MenuArt/Star", Render("MenuArt/Star", 96, 96, p => InsidePolygon(p, StarPoints(new Vector2(48f, 50f), 46f, 19f)) ? 1f : 0f)));

    /// <summary>A padlock: a body with a keyhole and a shackle.</summary>
    public Sprite Lock => Get("MenuArt/Lock", () =>
    {
        const int w = 96;
        const int h = 112;
        var texture = Render("MenuArt/Lock", w, h, p =>
        {
            // y grows downwards in the texture.
            var body = RoundedBox(p - new Vector2(48f, 76f), new Vector2(42f, 34f), 10f) <= 0f;
            var keyhole = Vector2.Distance(p, new Vector2(48f, 70f)) <= 9f || (MathF.Abs(p.X - 48f) <= 4f && p.Y >= 70f && p.Y <= 92f);
            var r = Vector2.Distance(p, new Vector2(48f, 40f));
            var shackle = r <= 30f && r >= 18f && p.Y <= 46f;
            var legs = p.Y > 40f && p.Y <= 46f && ((p.X >= 18f && p.X <= 30f) || (p.X >= 66f && p.X <= 78f));
            if (body)
            {
                return keyhole ? 0f : 1f;
            }

            return shackle || legs ? 1f : 0f;
        });
        return Whole("MenuArt/Lock", texture);
    });

    /// <summary>A rounded triangle pointing right.</summary>
    public Sprite ArrowRight => Get("MenuArt/ArrowRight", () => Whole("MenuArt/ArrowRight", Render("MenuArt/ArrowRight", 80, 96, p => InsidePolygon(p, [new(14f, 8f), new(72f, 48f), new(14f, 88f)]) ? 1f : 0f)));

    public Sprite ArrowLeft => Get("MenuArt/ArrowLeft", () => Whole("MenuArt/ArrowLeft", Render("MenuArt/ArrowLeft", 80, 96, p => InsidePolygon(p, [new(66f, 8f), new(8f, 48f), new(66f, 88f)]) ? 1f : 0f)));

    /// <summary>A play triangle inside a circle's outline, the sign of a video offer.</summary>
    public Sprite Video => Get("MenuArt/Video", () =>
    {
        var c = new Vector2(48f);
        return Whole("MenuArt/Video", Render("MenuArt/Video", 96, 96, p =>
        {
            var r = Vector2.Distance(p, c);
            var ring = r <= 46f && r >= 38f;
            var play = InsidePolygon(p, [new(38f, 28f), new(70f, 48f), new(38f, 68f)]);
            return ring || play ? 1f : 0f;
        }));
    });

    /// <summary>A coin: a disc with a darker rim and a raised middle.</summary>
    public Sprite Coin => Get("MenuArt/Coin", () =>
    {
        var c = new Vector2(48f);
        return Whole("MenuArt/Coin", RenderShaded("MenuArt/Coin", 96, 96, p =>
        {
            var r = Vector2.Distance(p, c);
            if (r > 46f)
            {
                return (0f, 0f);
            }

            var shade = r > 38f ? 0.72f : r > 30f ? 1f : 0.86f;
            return (1f, shade);
        }));
    });

    /// <summary>A cross, for close buttons.</summary>
    public Sprite Cross => Get("MenuArt/Cross", () => Whole("MenuArt/Cross", Render("MenuArt/Cross", 64, 64, p =>
    {
        var q = p - new Vector2(32f);
        var a = MathF.Abs(q.X - q.Y) / MathF.Sqrt(2f);
        var b = MathF.Abs(q.X + q.Y) / MathF.Sqrt(2f);
        return (a <= 5f || b <= 5f) && MathF.Abs(q.X) <= 24f && MathF.Abs(q.Y) <= 24f ? 1f : 0f;
    })));

    /// <summary>A plus sign, for add buttons.</summary>
    public Sprite Plus => Get("MenuArt/Plus", () => Whole("MenuArt/Plus", Render("MenuArt/Plus", 64, 64, p =>
    {
        var q = Vector2.Abs(p - new Vector2(32f));
        return (q.X <= 6f && q.Y <= 24f) || (q.Y <= 6f && q.X <= 24f) ? 1f : 0f;
    })));

    /// <summary>A top-to-bottom gradient for full-screen backgrounds.</summary>
    public Sprite Gradient(string name, Color top, Color bottom)
    {
        return Get("MenuArt/Gradient/" + name, () =>
        {
            const int h = 256;
            var pixels = new byte[4 * h * 4];
            for (var y = 0; y < h; y++)
            {
                var c = Color.Lerp(top, bottom, y / (h - 1f));
                for (var x = 0; x < 4; x++)
                {
                    var i = ((y * 4) + x) * 4;
                    pixels[i] = c.R8;
                    pixels[i + 1] = c.G8;
                    pixels[i + 2] = c.B8;
                    pixels[i + 3] = c.A8;
                }
            }

            return Whole("MenuArt/Gradient/" + name, new Texture2D("MenuArt/Gradient/" + name, 4, h, pixels));
        });
    }

    /// <summary>
    /// A week's stand-in picture: a stage in the week's colour, lit by three spotlights from
    /// above, with a floor at the bottom.
    /// </summary>
    public Sprite WeekCard(string name, Color color)
    {
        return Get("MenuArt/Week/" + name, () =>
        {
            const int w = 320;
            const int h = 180;
            var pixels = new byte[w * h * 4];
            var dark = Color.Lerp(color, Color.Black, 0.82f);
            var lights = new[] { new Vector2(60f, -10f), new Vector2(160f, -16f), new Vector2(260f, -10f) };
            var targets = new[] { new Vector2(110f, 150f), new Vector2(160f, 150f), new Vector2(210f, 150f) };
            for (var y = 0; y < h; y++)
            {
                for (var x = 0; x < w; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    var c = Color.Lerp(Color.Lerp(color, Color.Black, 0.45f), dark, y / (float)h);
                    var glow = 0f;
                    for (var i = 0; i < lights.Length; i++)
                    {
                        // Distance from the cone's axis, widening towards the floor.
                        var axis = Vector2.Normalize(targets[i] - lights[i]);
                        var d = p - lights[i];
                        var along = Vector2.Dot(d, axis);
                        var across = MathF.Abs((d.X * axis.Y) - (d.Y * axis.X));
                        var width = 8f + (along * 0.28f);
                        if (along > 0f)
                        {
                            glow += MathF.Max(0f, 1f - (across / width)) * 0.22f;
                        }
                    }

                    c = Color.Lerp(c, Color.Lerp(color, Color.White, 0.5f), MathF.Min(glow, 0.6f));
                    if (y > 142)
                    {
                        // The stage floor, with a lit edge.
                        c = y < 146 ? Color.Lerp(color, Color.White, 0.35f) : Color.Lerp(color, Color.Black, 0.65f + (((x / 20) % 2) * 0.06f));
                    }

                    var i4 = ((y * w) + x) * 4;
                    pixels[i4] = c.R8;
                    pixels[i4 + 1] = c.G8;
                    pixels[i4 + 2] = c.B8;
                    pixels[i4 + 3] = 255;
                }
            }

            return Whole("MenuArt/Week/" + name, new Texture2D("MenuArt/Week/" + name, w, h, pixels));
        });
    }

    /// <summary>Every shape at once: the loading screen makes them while it is up.</summary>
    public IEnumerable<Sprite> All()
    {
        yield return RoundedPanel;
        yield return RoundedFrame;
        yield return Disc;
        yield return Star;
        yield return Lock;
        yield return ArrowRight;
        yield return ArrowLeft;
        yield return Video;
        yield return Coin;
        yield return Cross;
        yield return Plus;
    }

    private Sprite Get(string name, Func<Sprite> make)
    {
        lock (m_Made)
        {
            if (!m_Made.TryGetValue(name, out var sprite))
            {
                sprite = make();
                m_Made.Add(name, sprite);
            }

            return sprite;
        }
    }

    private static Sprite Whole(string name, Texture2D texture) => new(name, texture);

    /// <summary>White coverage of <paramref name="inside"/> with edges smoothed by sampling each pixel 4×4 times.</summary>
    private static Texture2D Render(string name, int width, int height, Func<Vector2, float> inside) =>
        RenderShaded(name, width, height, p =>
        {
            var a = inside(p);
            return (a, 1f);
        });

    private static Texture2D RenderShaded(string name, int width, int height, Func<Vector2, (float Alpha, float Shade)> shader)
    {
        var pixels = new byte[width * height * 4];
        const float step = 1f / Samples;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                float alpha = 0f, shade = 0f;
                for (var sy = 0; sy < Samples; sy++)
                {
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        var (a, s) = shader(new Vector2(x + ((sx + 0.5f) * step), y + ((sy + 0.5f) * step)));
                        alpha += a;
                        shade += a * s;
                    }
                }

                var i = ((y * width) + x) * 4;
                var light = alpha > 0f ? shade / alpha : 1f;
                var v = (byte)Math.Clamp(MathF.Round(light * 255f), 0f, 255f);
                pixels[i] = v;
                pixels[i + 1] = v;
                pixels[i + 2] = v;
                pixels[i + 3] = (byte)Math.Clamp(MathF.Round(alpha / (Samples * Samples) * 255f), 0f, 255f);
            }
        }

        return new Texture2D(name, width, height, pixels);
    }

    /// <summary>Signed distance from a rounded box centred at the origin.</summary>
    private static float RoundedBox(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static Vector2[] StarPoints(Vector2 centre, float outer, float inner)
    {
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var angle = (-MathF.PI / 2f) + (i * MathF.PI / 5f);
            var r = i % 2 == 0 ? outer : inner;
            points[i] = centre + new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
        }

        return points;
    }

    /// <summary>Even-odd test of a point against a closed polygon.</summary>
    private static bool InsidePolygon(Vector2 p, Vector2[] polygon)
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
}
