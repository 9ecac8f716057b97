namespace Beatrova.Platform.Sdk.Ads;

/// <summary>What kind of full-screen ad is up.</summary>
public enum AdKind
{
    Interstitial = 0,
    RewardedVideo = 1,
}
