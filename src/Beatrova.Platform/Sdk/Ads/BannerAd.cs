namespace Beatrova.Platform.Sdk.Ads;

/// <summary>A loaded banner: what it shows and where.</summary>
public sealed class BannerAd
{
    internal BannerAd(HouseAd creative, BannerSize size, BannerPosition position)
    {
        Creative = creative;
        Size = size;
        Position = position;
    }

    public HouseAd Creative { get; }

    public BannerSize Size { get; }

    public BannerPosition Position { get; }
}
