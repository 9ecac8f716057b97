namespace Beatrova.Platform.Sdk.Ads;

/// <summary>
/// How the local ad network behaves. The network reads these as they are at each step, so a test
/// (or a debug switch) can change an outcome between two requests. Every outcome the network can
/// produce can be forced from here.
/// </summary>
public sealed class AdNetworkSettings
{
    /// <summary>The app key the game's builds pass on every platform but the iPhone.</summary>
    public const string DefaultAppKey = "bvr-4e71c0a9d2";

    /// <summary>The app key of iPhone builds.</summary>
    public const string DefaultIPhoneAppKey = "bvr-ios-93b5f1e6";

    /// <summary>The app keys the network accepts at init; any other key leaves it uninitialised.</summary>
    public HashSet<string> KnownAppKeys { get; } = new(StringComparer.Ordinal) { DefaultAppKey, DefaultIPhoneAppKey };

    /// <summary>Share of loads that get an ad, 0 to 1; the rest fail with no fill.</summary>
    public double FillRate { get; set; } = 1.0;

    /// <summary>Seconds a load takes (real time; a paused game still loads).</summary>
    public double LoadSeconds { get; set; } = 1.5;

    /// <summary>Seconds before an interstitial's close button appears.</summary>
    public double InterstitialCloseDelaySeconds { get; set; } = 3.0;

    /// <summary>Length of a rewarded video in seconds.</summary>
    public double RewardedVideoSeconds { get; set; } = 10.0;

    /// <summary>Seconds the network waits before loading a rewarded video again after a failed load.</summary>
    public double RewardedRetrySeconds { get; set; } = 10.0;

    /// <summary>Seconds between two banner creatives; 0 keeps the first one.</summary>
    public double BannerRefreshSeconds { get; set; } = 30.0;

    /// <summary>The rewarded placement shown when the game names none.</summary>
    public AdPlacement RewardPlacement { get; set; } = AdPlacement.Default;

    /// <summary>Whether the network can be reached; loads fail with no connection while false.</summary>
    public bool NetworkAvailable { get; set; } = true;

    /// <summary>When set, every interstitial load fails with this error.</summary>
    public AdError? InterstitialLoadError { get; set; }

    /// <summary>When set, every rewarded video load fails with this error.</summary>
    public AdError? RewardedLoadError { get; set; }

    /// <summary>When set, every banner load fails with this error.</summary>
    public AdError? BannerLoadError { get; set; }

    /// <summary>When set, showing a loaded interstitial fails with this error (and uses it up).</summary>
    public AdError? InterstitialShowError { get; set; }

    /// <summary>When set, showing an available rewarded video fails with this error (and uses it up).</summary>
    public AdError? RewardedShowError { get; set; }

    public RewardTiming RewardTiming { get; set; } = RewardTiming.AtEnd;

    public BannerClickAction BannerClickAction { get; set; } = BannerClickAction.Landing;

    /// <summary>The ads shown, in turn (the game gives them). Empty: <see cref="HouseAd.Placeholder"/>.</summary>
    public List<HouseAd> HouseAds { get; } = new();
}
