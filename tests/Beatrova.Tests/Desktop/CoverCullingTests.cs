/*
 * Checks which draw command CoverCulling lets a frame start from, and how it judges a texture
 * opaque. Each case adds one quad after a small picture and a text, so the expected index is 2
 * when that quad hides both and 0 when they must still be drawn. A separate test alters a
 * texture's alpha after it has been judged.
 */
using System.Numerics;
using Beatrova.Desktop.Graphics;
using Beatrova.Platform.Graphics;

namespace Beatrova.Tests.Desktop;

/// <summary>What lies under an opaque full-screen picture is not drawn; anything that lets the layers below show keeps them.</summary>
public sealed class CoverCullingTests
{
    private static readonly Texture2D s_opaque = new("opaque", 2, 2, Enumerable.Repeat((byte)255, 16).ToArray());
    /// <summary>
    /// The last byte is the alpha of the fourth pixel; that single 0 is enough to keep the texture
    /// from covering.
    /// </summary>
    private static readonly Texture2D s_holed = new("holed", 2, 2, [.. Enumerable.Repeat((byte)255, 15), 0]);

    private static void Screen(DrawList list, Texture2D? texture, Color tint, float x = 0, float y = 0, float w = 1280, float h = 720) =>
        list.AddQuad(texture, new(x, y), new(x + w, y), new(x + w, y + h), new(x, y + h), Vector2.Zero, Vector2.One, tint);

    /// <summary>
    /// The turned picture does contain the screen (for a corner, 640/1360 + 360/1060 is about 0.81,
    /// below 1), yet 0 is expected: a quad that is not upright is not taken as a cover.
    /// </summary>
    public static TheoryData<string, Action<DrawList>, int> Cases => new()
    {
        { "an opaque picture over the whole screen", l => Screen(l, s_opaque, Color.White), 2 },
        { "a flat opaque colour over the whole screen", l => Screen(l, null, Color.Black), 2 },
        { "a bigger picture hanging over the edges", l => Screen(l, s_opaque, Color.White, -20, -10, 1320, 740), 2 },
        { "a see-through dimmer", l => Screen(l, null, new Color(0, 0, 0, 0.72f)), 0 },
        { "a picture with a transparent pixel", l => Screen(l, s_holed, Color.White), 0 },
        { "a picture short of the bottom edge", l => Screen(l, s_opaque, Color.White, h: 630), 0 },
        {
            "a picture inside a clip", l =>
            {
                // The clip is as large as the screen, and the picture inside it still must not
                // count as a cover.
                l.PushClip(0, 0, 1280, 720);
                Screen(l, s_opaque, Color.White);
                l.PopClip();
            }, 0
        },
        {
            "a turned picture whose corners reach past the screen", l =>
                l.AddQuad(s_opaque, new(640, -700), new(2000, 360), new(640, 1420), new(-720, 360), Vector2.Zero, Vector2.One, Color.White), 0
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Drawing_starts_at_the_last_cover_and_only_there(string _, Action<DrawList> third, int expectedFirst)
    {
        var list = new DrawList();
        // Command 0, with the text as command 1. Its texture is opaque, but 200 by 200 hides too
        // little to be a cover itself.
        Screen(list, s_opaque, Color.White, 100, 100, 200, 200);
        list.AddText("under", new Vector4(0, 0, 200, 40), 20, Color.White, TextAlign.MiddleCenter);
        third(list);
        list.AddText("over", new Vector4(0, 0, 200, 40), 20, Color.White, TextAlign.MiddleCenter);

        Assert.Equal(expectedFirst, new CoverCulling().FirstVisible(list.Commands, list.Vertices));
    }

    [Fact]
    public void A_picture_made_see_through_later_no_longer_covers()
    {
        var texture = new Texture2D("changing", 1, 1, [255, 255, 255, 255]);
        var culling = new CoverCulling();
        Assert.True(culling.IsOpaque(texture));

        // Byte 3 is the only pixel's alpha. MarkChanged follows the write so that the earlier
        // verdict is not kept for the new pixels.
        texture.Pixels[3] = 10;
        texture.MarkChanged();
        Assert.False(culling.IsOpaque(texture));
    }
}
