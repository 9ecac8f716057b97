using Beatrova.Platform.Graphics;

namespace Beatrova.Platform.Sdk.Ads;

/// <summary>
/// One of our own ads: a full-window picture and a banner picture. Without pictures the ad is
/// drawn from its title and line of text over the background colour with the accent colour's
/// shapes.
/// </summary>
public sealed record HouseAd(string Title, string Tagline, Color Background, Color Accent, Sprite? Picture = null, Sprite? BannerPicture = null)
{
    /// <summary>Shown when the network was given no house ads at all.</summary>
    public static HouseAd Fallback { get; } =
        new("Beatrova", "Four lanes. One beat. Play a week tonight!", Color.FromRgb(0x1B1F3A), Color.FromRgb(0xFF8A3D));
}
