using Beatrova.Platform.Graphics;

namespace Beatrova.Platform.Sdk.Ads;

/// <summary>
/// One of the game's own ads: a full-window picture and a banner picture. Without pictures the
/// ad is drawn: its background colour, then what its <see cref="Painter"/> draws in the accent
/// colour, under its title and line of text. The game makes its ads; the network only shows them.
/// </summary>
public sealed record HouseAd(string Title, string Tagline, Color Background, Color Accent, Sprite? Picture = null, Sprite? BannerPicture = null, IHouseAdPainter? Painter = null)
{
    /// <summary>Shown when the network was given no house ads at all: a plain card with nothing of any game on it.</summary>
    public static HouseAd Placeholder { get; } = new("Advertisement", "", Color.FromRgb(0x1B1F3A), Color.FromRgb(0x8C8FA8));
}
