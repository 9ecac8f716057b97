using Beatrova.Game.Core;

namespace Beatrova.Game.Ads;

/// <summary>The configuration of one ad format: which mediation serves it, and pacing values kept for later use.</summary>
public sealed class AdsConfig
{
    public double maxAdsTime = 120;

    public double minAdsTime = 30;

    public int remainingSkipAds = 1;

    public AdsMediationType adsMediationType = AdsMediationType.ADMOB;

    public AdsConfig()
    {
    }

    public AdsConfig(double maxAdsTime, double minAdsTime, int remainingSkipAds, AdsMediationType adsMediationType)
    {
        this.maxAdsTime = maxAdsTime;
        this.minAdsTime = minAdsTime;
        this.remainingSkipAds = remainingSkipAds;
        this.adsMediationType = adsMediationType;
    }

    /// <summary>There is one mediation only; nothing to choose.</summary>
    public void DiceMediationType()
    {
    }
}
