/*
 * Stands in for the ad display in tests: each successful call appends a line to Calls, so a test
 * can check order as well as content, while Showing and Banner hold the current state.
 */
using Beatrova.Platform.Sdk.Ads;

namespace Beatrova.Tests.TestSupport;

/// <summary>A presenter that shows nothing and writes down what it was told.</summary>
public sealed class RecordingAdPresenter : IAdPresenter
{
    public List<string> Calls { get; } = new();

    public ShowingAd? Showing { get; private set; }

    public BannerAd? Banner { get; private set; }

    public bool FailNextPresent { get; set; }

    public void Present(ShowingAd ad)
    {
        // The failure is used up before the throw, so a failed present leaves no trace in Calls or
        // Showing and the next one succeeds.
        if (FailNextPresent)
        {
            FailNextPresent = false;
            throw new InvalidOperationException("window gone");
        }

        Showing = ad;
        Calls.Add("present " + ad.Kind);
    }

    public void Dismiss(ShowingAd ad)
    {
        Showing = null;
        Calls.Add("dismiss " + ad.Kind);
    }

    public void ShowBanner(BannerAd banner)
    {
        Banner = banner;
        Calls.Add("banner " + banner.Creative.Title);
    }

    public void HideBanner()
    {
        Banner = null;
        Calls.Add("hide banner");
    }

    public void PresentLanding(BannerAd banner) => Calls.Add("landing " + banner.Creative.Title);

    public void DismissLanding() => Calls.Add("dismiss landing");
}
