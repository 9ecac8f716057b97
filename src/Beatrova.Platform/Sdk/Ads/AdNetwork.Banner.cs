/*
 * Runs the banner as a small state machine driven by two countdowns. LoadBanner only sets the
 * state to Loading; AdvanceBanner, called from the frame tick with unscaled time unless the
 * application is paused, finishes the load, puts up the creative and later starts refreshes.
 * Hiding and the landing card are flags beside the load state, so a banner can be loaded yet not
 * visible. Events are queued through Raise for the end of the tick, while presenter calls happen
 * at once.
 */
using System.Globalization;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Log;

namespace Beatrova.Platform.Sdk.Ads;

/// <summary>The network's banner: loading, showing and hiding it, refreshing it, its landing card, and its events.</summary>
public sealed partial class AdNetwork
{
    private LoadState _banner;
    private double _bannerLoadLeft;
    private double _bannerRefreshLeft;
    private BannerSize _bannerSize = BannerSize.Standard;
    private BannerPosition _bannerPosition = BannerPosition.Bottom;
    private bool _bannerHidden;

    public event Action? BannerLoaded;

    public event Action<AdError>? BannerLoadFailed;

    public event Action? BannerClicked;

    public event Action? BannerScreenPresented;

    public event Action? BannerScreenDismissed;

    public event Action? BannerLeftApplication;

    /// <summary>The loaded banner, or null.</summary>
    public BannerAd? Banner { get; private set; }

    public bool IsBannerDisplayed => Banner is not null && !_bannerHidden;

    public bool IsLandingShowing { get; private set; }

    /// <summary>Loads a banner and shows it as soon as it has loaded (unless hidden); a later call loads a new creative.</summary>
    public void LoadBanner(BannerSize size, BannerPosition position)
    {
        if (OffMainThread(() => LoadBanner(size, position)))
        {
            return;
        }

        if (!IsReady(AdUnit.Banner, out var error))
        {
            Raise(() => BannerLoadFailed?.Invoke(error));
            return;
        }

        // Stored before the loading check, so a call made during a load starts no second one but
        // still changes the size and position the finished banner gets.
        _bannerSize = size;
        _bannerPosition = position;
        if (_banner == LoadState.Loading)
        {
            return;
        }

        _banner = LoadState.Loading;
        _bannerLoadLeft = Settings.LoadSeconds;
    }

    public void DisplayBanner()
    {
        if (OffMainThread(DisplayBanner))
        {
            return;
        }

        // Cleared even when no banner is loaded, so that a load still running shows its banner
        // when it finishes.
        _bannerHidden = false;
        if (Banner is not null)
        {
            CallPresenter(p => p.ShowBanner(Banner));
        }
    }

    public void HideBanner()
    {
        if (OffMainThread(HideBanner))
        {
            return;
        }

        // The banner and any running load are kept; only the refresh countdown stops while hidden.
        _bannerHidden = true;
        CallPresenter(p => p.HideBanner());
    }

    /// <summary>The player clicks the banner.</summary>
    public void ClickBanner()
    {
        if (OffMainThread(ClickBanner) || !IsBannerDisplayed)
        {
            return;
        }

        Raise(() => BannerClicked?.Invoke());
        switch (Settings.BannerClickAction)
        {
            // With the card already up, a further click matches no case and raises only
            // BannerClicked.
            case BannerClickAction.Landing when !IsLandingShowing:
                IsLandingShowing = true;
                var banner = Banner!;
                CallPresenter(p => p.PresentLanding(banner));
                Raise(() => BannerScreenPresented?.Invoke());
                break;
            case BannerClickAction.LeaveApplication:
                Raise(() => BannerLeftApplication?.Invoke());
                break;
        }
    }

    /// <summary>The player closes the banner's landing card.</summary>
    public void DismissLanding()
    {
        if (OffMainThread(DismissLanding) || !IsLandingShowing)
        {
            return;
        }

        IsLandingShowing = false;
        CallPresenter(p => p.DismissLanding());
        Raise(() => BannerScreenDismissed?.Invoke());
    }

    private void AdvanceBanner(double dt)
    {
        // The refresh clock runs only while the banner is visible without its card; otherwise it
        // keeps its remaining time. With a 30 s refresh and a 1.5 s load, creatives change about
        // every 31.5 s.
        if (_banner == LoadState.Loaded && IsBannerDisplayed && !IsLandingShowing && Settings.BannerRefreshSeconds > 0)
        {
            _bannerRefreshLeft -= dt;
            if (_bannerRefreshLeft <= 0)
            {
                _banner = LoadState.Loading;
                _bannerLoadLeft = Settings.LoadSeconds;
            }

            return;
        }

        if (_banner != LoadState.Loading)
        {
            return;
        }

        _bannerLoadLeft -= dt;
        if (_bannerLoadLeft > 0)
        {
            return;
        }

        // Reset before the outcome is known, so a failed refresh also waits a full interval before
        // the next try. A failed first load has no banner to refresh and stays idle until
        // LoadBanner is called.
        _bannerRefreshLeft = Settings.BannerRefreshSeconds;
        if (LoadOutcome(Settings.BannerLoadError) is { } error)
        {
            // A failed refresh keeps the banner that is up.
            _banner = Banner is null ? LoadState.None : LoadState.Loaded;
            Raise(() => BannerLoadFailed?.Invoke(error));
            return;
        }

        Banner = new BannerAd(NextCreative(), _bannerSize, _bannerPosition);
        _banner = LoadState.Loaded;
        if (!_bannerHidden)
        {
            var banner = Banner;
            CallPresenter(p => p.ShowBanner(banner));
        }

        Raise(() => BannerLoaded?.Invoke());
    }

    /// <summary>
    /// Counts events that have a listener, not subscribers: two handlers on one event add 1.
    /// </summary>
    private int CountBannerListeners() =>
        Count(BannerLoaded) + Count(BannerLoadFailed) + Count(BannerClicked) + Count(BannerScreenPresented) +
        Count(BannerScreenDismissed) + Count(BannerLeftApplication);
}
