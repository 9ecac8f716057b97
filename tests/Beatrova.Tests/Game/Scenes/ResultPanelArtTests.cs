using System.Numerics;
using Beatrova.Game.Scenes;
using Beatrova.Platform.Graphics;

namespace Beatrova.Tests.Game.Scenes;

public sealed class ResultPanelArtTests
{
    [Fact]
    public void Every_panel_draws_its_made_shapes_from_one_texture_each()
    {
        // Several panels of a match each make their own art object; one texture per shape keeps a frame's texture count down.
        var a = new ResultPanelArt(_ => null);
        var b = new ResultPanelArt(_ => null);
        Sprite[] Shapes(ResultPanelArt art) => [art.Rounded, art.Gloss, art.Disc, art.Rays, art.Spinner, art.Star, art.Coin, art.SwitchOff, art.SwitchOn];
        var (first, second) = (Shapes(a), Shapes(b));
        for (var i = 0; i < first.Length; i++)
        {
            Assert.Same(first[i].Texture, second[i].Texture);
        }

        Assert.Equal(first.Length, first.Select(s => s.Texture).Distinct().Count());
        Assert.Equal(new Vector4(ResultPanelArt.RoundedRadius + 2f), b.Rounded.Border);
    }
}
