/*
 * Draws one posed character twice and compares the pixels: once as vectors through RigComposer,
 * once from the library's part sprites placed by the rig's world matrices. Both drawings go
 * through Render, which gives them the same kind of transparent canvas with the same origin and
 * returns raw RGBA bytes. The test then averages the channel differences over the covered pixels.
 * The rig and the sprites come from the art library the shared fixture holds.
 */
using System.Numerics;
using Beatrova.Content.Art;
using SkiaSharp;

namespace Beatrova.Tests.Content.Art;

/// <summary>
/// The game will draw a character from its part sprites placed by the rig. That picture must be
/// the one the vector drawing gives: a wrong pivot, a lost mirror or a misplaced part shows up here.
/// </summary>
[Collection(ArtCollection.Name)]
public sealed class RigAssemblyTests(ArtFixture fixture)
{
    private const int W = 640;
    private const int H = 720;
    private readonly ArtLibrary _art = fixture.Library;

    [Theory]
    [InlineData("Rio", "Win")]
    [InlineData("Vela", "Left")]
    [InlineData("Tock", "Down")]
    [InlineData("Zephyrine", "GetHit")]
    [InlineData("Brassjaw", "Up")]
    public void Sprites_placed_by_the_rig_match_the_vector_drawing(string key, string pose)
    {
        var rig = _art.Cast.Get(key);
        var vector = Render(c => RigComposer.DrawPose(c, rig, _art.Cast.PartRecipes, pose));
        var assembled = Render(c => DrawFromSprites(c, rig, pose));

        long diff = 0;
        var covered = 0;
        for (var i = 0; i < vector.Length; i += 4)
        {
            diff += Math.Abs(vector[i] - assembled[i]) + Math.Abs(vector[i + 1] - assembled[i + 1]) + Math.Abs(vector[i + 2] - assembled[i + 2]) + Math.Abs(vector[i + 3] - assembled[i + 3]);
            covered += vector[i + 3] > 0 ? 1 : 0;
        }

        // Checked before the division below, so an empty drawing fails here and covered is never
        // zero there. 20000 is a little over 4% of the 460800 pixels.
        Assert.True(covered > 20000, "the character should cover a good part of the picture");
        var mean = diff / (double)(covered * 4);
        Assert.True(mean < 4.0, $"{key}/{pose}: assembled sprites differ from the drawing by {mean:F2} per channel");
    }

    private static byte[] Render(Action<SKCanvas> draw)
    {
        using var surface = SKSurface.Create(new SKImageInfo(W, H, SKColorType.Rgba8888, SKAlphaType.Premul));
        surface.Canvas.Clear(SKColors.Transparent);
        // Puts the rig's origin at the middle of the width and 40 pixels above the bottom edge, at
        // (320, 680).
        surface.Canvas.Translate(W / 2f, H - 40);
        draw(surface.Canvas);
        var px = new byte[W * H * 4];
        // ReadPixels writes to a raw address, so the array must not be moved by the garbage
        // collector until the copy is done.
        var pin = System.Runtime.InteropServices.GCHandle.Alloc(px, System.Runtime.InteropServices.GCHandleType.Pinned);
        try
        {
            surface.ReadPixels(new SKImageInfo(W, H, SKColorType.Rgba8888, SKAlphaType.Premul), pin.AddrOfPinnedObject(), W * 4, 0, 0);
        }
        finally
        {
            pin.Free();
        }

        return px;
    }

    private void DrawFromSprites(SKCanvas c, CharacterRig rig, string pose)
    {
        var parts = rig.Poses[pose];
        var poses = rig.Parts.Select(p => parts.Get(p.Name)).ToArray();
        var world = new Matrix3x2[rig.Parts.Count];
        rig.ComputeWorld(poses, world);
        using var paint = new SKPaint { IsAntialias = true };
        foreach (var i in rig.DrawOrder)
        {
            var part = rig.Parts[i];
            var name = parts.Swaps.TryGetValue(part.Name, out var v) ? part.Variants[v] : part.Sprite;
            var sprite = _art.GetSprite(name);
            var (w, h, rgba) = ArtLibrary.CopyRegion(sprite);
            using var image = SKImage.FromPixelCopy(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul), rgba);

            // Sprite pivots count from the lower-left in the sprite's own pixels, y up like the rig.
            var pivot = new Vector2(sprite.Pivot.X * w, (1f - sprite.Pivot.Y) * h);
            // The rig's y points up and the canvas's y down. Flipping y on both sides of the
            // matrix negates M12, M21 and M32 and leaves M11, M22 and M31 as they are.
            var m = world[i];
            var sk = new SKMatrix(m.M11, -m.M21, m.M31, -m.M12, m.M22, -m.M32, 0, 0, 1);
            c.Save();
            c.Concat(in sk);
            c.DrawImage(image, -pivot.X, -pivot.Y, new SKSamplingOptions(SKFilterMode.Linear), paint);
            c.Restore();
        }
    }
}
