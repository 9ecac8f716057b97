/*
 * Takes an interstitial from request to show: LoadInterstitial starts a countdown,
 * AdvanceInterstitial ends it as Loaded or None, and ShowInterstitial consumes the loaded ad.
 * Nothing here loads again by itself, so the game must call LoadInterstitial after a show or a
 * failed load. Showing is shared with rewarded videos, so one full-screen ad blocks the other
 * kind; Close and Click queue the closed and clicked events declared here.
 */
using System.Globalization;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Log;

namespace Beatrova.Platform.Sdk.Ads;

/// <summary>The network's interstitials: loading one, showing it, and its events.</summary>
public sealed partial class AdNetwork
{
    private LoadState _interstitial;
    private double _interstitialLoadLeft;

    public event Action? InterstitialReady;

    public event Action<AdError>? InterstitialLoadFailed;

    public event Action? InterstitialShowSucceeded;

    public event Action<AdError>? InterstitialShowFailed;

    public event Action? InterstitialClicked;

    public event Action? InterstitialOpened;

    public event Action? InterstitialClosed;

    /// <summary>Interstitial loads that went out to the network (requests while one loads or is ready do not count).</summary>
    public int InterstitialLoadsStarted { get; private set; }

    public void LoadInterstitial()
    {
        if (OffMainThread(LoadInterstitial))
        {
            return;
        }

        if (!IsReady(AdUnit.Interstitial, out var error))
        {
            Raise(() => InterstitialLoadFailed?.Invoke(error));
            return;
        }

        // A request during a load or with an ad ready is dropped without an event of its own.
        if (_interstitial != LoadState.None)
        {
            return;
        }

        _interstitial = LoadState.Loading;
        _interstitialLoadLeft = Settings.LoadSeconds;
        InterstitialLoadsStarted++;
    }

    public bool IsInterstitialReady() => _interstitial == LoadState.Loaded;

    public void ShowInterstitial()
    {
        if (OffMainThread(ShowInterstitial))
        {
            return;
        }

        // Tested before the loaded ad is consumed, so a call made while another full-screen ad is
        // up fails but keeps the interstitial for later.
        if (Showing is not null)
        {
            RaiseShowFailed(AdKind.Interstitial, AdErrorCode.Error(AdErrorCode.AlreadyShowing));
            return;
        }

        if (_interstitial != LoadState.Loaded)
        {
            RaiseShowFailed(AdKind.Interstitial, AdErrorCode.Error(AdErrorCode.NoAdToShow));
            return;
        }

        // Shown or failed, a loaded interstitial is used up.
        _interstitial = LoadState.None;
        if (Settings.InterstitialShowError is { } forced)
        {
            RaiseShowFailed(AdKind.Interstitial, forced);
            return;
        }

        var ad = new ShowingAd(AdKind.Interstitial, NextCreative(), null, Settings.InterstitialCloseDelaySeconds);
        // TryPresent has already queued InterstitialShowFailed when it returns false, so raising
        // it here would report the failure twice.
        if (!TryPresent(ad))
        {
            return;
        }

        Raise(() => InterstitialOpened?.Invoke());
        Raise(() => InterstitialShowSucceeded?.Invoke());
    }

    private void AdvanceInterstitial(double dt)
    {
        if (_interstitial != LoadState.Loading)
        {
            return;
        }

        // With a 1.5 s load and frames of 0.5 s, the third frame brings this to 0 and settles the
        // load.
        _interstitialLoadLeft -= dt;
        if (_interstitialLoadLeft > 0)
        {
            return;
        }

        if (LoadOutcome(Settings.InterstitialLoadError) is { } error)
        {
            _interstitial = LoadState.None;
            Raise(() => InterstitialLoadFailed?.Invoke(error));
        }
        else
        {
            _interstitial = LoadState.Loaded;
            PrefetchNextCreative();
            Raise(() => InterstitialReady?.Invoke());
        }
    }

    private int CountInterstitialListeners() =>
        Count(InterstitialReady) + Count(InterstitialLoadFailed) + Count(InterstitialShowSucceeded) + Count(InterstitialShowFailed) +
        Count(InterstitialClicked) + Count(InterstitialOpened) + Count(InterstitialClosed);
}
