namespace Beatrova.Platform.Sdk.Ads;

/// <summary>The ad formats the network serves; <see cref="AdNetwork.Init"/> takes a list of them.</summary>
public enum AdUnit
{
    RewardedVideo = 0,
    Interstitial = 1,
    Banner = 2,
}
