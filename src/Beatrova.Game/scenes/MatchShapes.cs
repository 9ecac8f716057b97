using Beatrova.Platform.Graphics;

namespace Beatrova.Game.Scenes;

/// <summary>
/// Plain shapes the match draws from code rather than from the art: the backdrop under the four
/// lanes and the ring round a note that overlaps the next one. Made once per match scene.
/// </summary>
public static class MatchShapes
{
    /// <summary>The backdrop's pixels per world unit across (one screen pixel each at 1280×720); its height is stretched.</summary>
    public const int BackdropPixelsPerUnit = 36;

    private const int BackdropRows = 128;

    /// <summary>Share of the backdrop's height, at its top, over which it fades out.</summary>
    private const float BackdropTopFade = 0.2f;

    private const int RingSize = 96;

    /// <summary>
    /// The backdrop under the lanes, <paramref name="width"/> × <paramref name="height"/> world
    /// units: a dark sheet with a lighter line between two lanes (lanes
    /// <paramref name="laneGap"/> units apart), soft at the sides, fading out at the top so the
    /// notes seem to come out of it. White-free: its renderer's alpha is the player's lane dim.
    /// </summary>
    public static Sprite LaneBackdrop(float width, float height, float laneGap)
    {
        var w = (int)MathF.Round(width * BackdropPixelsPerUnit);
        var rgba = new byte[w * BackdropRows * 4];
        var centre = w / 2f;
        var gap = laneGap * BackdropPixelsPerUnit;
        for (var y = 0; y < BackdropRows; y++)
        {
            // Row 0 is the top of the picture.
            var fromTop = (y + 0.5f) / BackdropRows;
            var rowAlpha = Smooth(Math.Clamp(fromTop / BackdropTopFade, 0f, 1f));
            for (var x = 0; x < w; x++)
            {
                var px = x + 0.5f;
                var edge = Math.Clamp(MathF.Min(px, w - px) / 6f, 0f, 1f);

                // The lines between lanes lie half a gap either side of the middle and of each other.
                var fromLine = MathF.Abs(((px - centre) % gap + gap) % gap);
                var onLine = fromLine < 1f || fromLine > gap - 1f;
                var isInside = MathF.Abs(px - centre) < (gap * 2f) - 1f;
                var (r, g, b) = onLine && isInside ? (0.34f, 0.3f, 0.46f) : (0.035f, 0.03f, 0.075f);
                var i = ((y * w) + x) * 4;
                rgba[i] = ToByte(r);
                rgba[i + 1] = ToByte(g);
                rgba[i + 2] = ToByte(b);
                rgba[i + 3] = ToByte(rowAlpha * edge * (onLine && isInside ? 0.7f : 1f));
            }
        }

        var texture = new Texture2D("LaneBackdrop", w, BackdropRows, rgba);

        // Stretched on its height: the sprite's pixels per unit say its width, its scale its height.
        return new Sprite("LaneBackdrop", texture, pixelsPerUnit: BackdropPixelsPerUnit);
    }

    /// <summary>The height a backdrop sprite of <see cref="LaneBackdrop"/> has before it is stretched.</summary>
    public static float BackdropNaturalHeight => BackdropRows / (float)BackdropPixelsPerUnit;

    /// <summary>A white ring, its outer edge at the picture's edge and a fifth of its radius thick, smooth at both edges.</summary>
    public static Sprite Ring()
    {
        var rgba = new byte[RingSize * RingSize * 4];
        var c = RingSize / 2f;
        var outer = c - 1f;
        var inner = outer * 0.8f;
        for (var y = 0; y < RingSize; y++)
        {
            for (var x = 0; x < RingSize; x++)
            {
                var d = MathF.Sqrt(MathF.Pow(x + 0.5f - c, 2) + MathF.Pow(y + 0.5f - c, 2));
                var a = Math.Clamp(outer - d + 0.5f, 0f, 1f) * Math.Clamp(d - inner + 0.5f, 0f, 1f);
                var i = ((y * RingSize) + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = ToByte(a);
            }
        }

        return new Sprite("NoteRing", new Texture2D("NoteRing", RingSize, RingSize, rgba), pixelsPerUnit: RingSize);
    }

    private static float Smooth(float t) => t * t * (3f - (2f * t));

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
