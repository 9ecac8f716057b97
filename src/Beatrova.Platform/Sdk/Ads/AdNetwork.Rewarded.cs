/*
 * Keeps a rewarded video ready without the game asking: Init starts the first load,
 * AdvanceRewarded finishes it or waits to retry, and a new load follows when a shown video is
 * closed or fails to show. ShowRewardedVideo consumes the loaded video; AdvanceShowing then times
 * it and, depending on RewardTiming, either it or Close calls GrantReward. Instead of load events,
 * the game gets RewardedVideoAvailabilityChanged, raised only when the value differs from the last
 * one reported.
 */
using System.Globalization;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Log;

namespace Beatrova.Platform.Sdk.Ads;

/// <summary>The network's rewarded videos: keeping one loaded, showing it, granting its reward, and its events.</summary>
public sealed partial class AdNetwork
{
    private LoadState _rewarded;
    private double _rewardedLoadLeft;
    private double _rewardedRetryLeft;
    /// <summary>
    /// Null until the first report, so that one raises the event even when it is false.
    /// </summary>
    private bool? _reportedAvailability;

    public event Action? RewardedVideoOpened;

    public event Action? RewardedVideoClosed;

    public event Action<bool>? RewardedVideoAvailabilityChanged;

    public event Action? RewardedVideoStarted;

    public event Action? RewardedVideoEnded;

    public event Action<AdPlacement>? RewardedVideoRewarded;

    public event Action<AdError>? RewardedVideoShowFailed;

    public event Action<AdPlacement>? RewardedVideoClicked;

    /// <summary>Rewarded video loads that went out to the network.</summary>
    public int RewardedLoadsStarted { get; private set; }

    public bool IsRewardedVideoAvailable() => _rewarded == LoadState.Loaded;

    /// <summary>Plays the loaded rewarded video for the named placement (the default placement when null).</summary>
    public void ShowRewardedVideo(string? placementName = null)
    {
        if (OffMainThread(() => ShowRewardedVideo(placementName)))
        {
            return;
        }

        if (Showing is not null)
        {
            RaiseShowFailed(AdKind.RewardedVideo, AdErrorCode.Error(AdErrorCode.AlreadyShowing));
            return;
        }

        if (_rewarded != LoadState.Loaded)
        {
            RaiseShowFailed(AdKind.RewardedVideo, AdErrorCode.Error(AdErrorCode.NoAdToShow));
            return;
        }

        _rewarded = LoadState.None;
        if (Settings.RewardedShowError is { } forced)
        {
            ReportAvailability(false);
            RaiseShowFailed(AdKind.RewardedVideo, forced);
            StartRewardedLoad();
            return;
        }

        // A different name copies the configured placement with only the name replaced, so its
        // other values still come from RewardPlacement.
        var placement = placementName is null || placementName == Settings.RewardPlacement.PlacementName
            ? Settings.RewardPlacement
            : Settings.RewardPlacement with { PlacementName = placementName };
        var ad = new ShowingAd(AdKind.RewardedVideo, NextCreative(), placement, Settings.RewardedVideoSeconds);
        if (!TryPresent(ad))
        {
            ReportAvailability(false);
            StartRewardedLoad();
            return;
        }

        // Listeners get opened, then unavailable if that is a change, then started. No load begins
        // here; Close starts it once the video is gone.
        Raise(() => RewardedVideoOpened?.Invoke());
        ReportAvailability(false);
        Raise(() => RewardedVideoStarted?.Invoke());
    }

    private void AdvanceRewarded(double dt)
    {
        // With the default settings a failed load is tried again after 10 s and takes 1.5 s more.
        // A retry time of 0 never enters this branch, so no timed retry happens.
        if (_rewarded == LoadState.None && _rewardedRetryLeft > 0)
        {
            _rewardedRetryLeft -= dt;
            if (_rewardedRetryLeft <= 0)
            {
                StartRewardedLoad();
            }

            return;
        }

        if (_rewarded != LoadState.Loading)
        {
            return;
        }

        _rewardedLoadLeft -= dt;
        if (_rewardedLoadLeft > 0)
        {
            return;
        }

        if (LoadOutcome(Settings.RewardedLoadError) is { } error)
        {
            _rewarded = LoadState.None;
            _engine.Log.Line($"{LogTag}rewarded video load failed ({error}).");
            ReportAvailability(false);
            _rewardedRetryLeft = Settings.RewardedRetrySeconds;
        }
        else
        {
            _rewarded = LoadState.Loaded;
            PrefetchNextCreative();
            ReportAvailability(true);
        }
    }

    /// <summary>
    /// Called when the video ends, or when it is closed after ending, as RewardTiming says. With
    /// client-side callbacks off, RewardGranted is not set and the game gets no event.
    /// </summary>
    private void GrantReward(ShowingAd ad)
    {
        if (!ClientSideCallbacks)
        {
            _engine.Log.Line(LogTag + "reward sent to the ad server only: client-side callbacks are off.");
            return;
        }

        ad.RewardGranted = true;
        var placement = ad.Placement!;
        Raise(() => RewardedVideoRewarded?.Invoke(placement));
    }

    /// <summary>
    /// The state is also None while a rewarded video is up, so Showing is checked too; Close will
    /// start the next load.
    /// </summary>
    private void EnsureRewardedLoading()
    {
        if (_rewarded == LoadState.None && Showing?.Kind != AdKind.RewardedVideo)
        {
            StartRewardedLoad();
        }
    }

    private void StartRewardedLoad()
    {
        if (!IsInitialised || !_units.Contains(AdUnit.RewardedVideo))
        {
            return;
        }

        _rewarded = LoadState.Loading;
        _rewardedLoadLeft = Settings.LoadSeconds;
        // Clearing the retry time keeps AdvanceRewarded idle while a shown video leaves the state
        // at None.
        _rewardedRetryLeft = 0;
        RewardedLoadsStarted++;
    }

    private void ReportAvailability(bool available)
    {
        if (_reportedAvailability == available)
        {
            return;
        }

        _reportedAvailability = available;
        Raise(() => RewardedVideoAvailabilityChanged?.Invoke(available));
    }

    private int CountRewardedListeners() =>
        Count(RewardedVideoOpened) + Count(RewardedVideoClosed) + Count(RewardedVideoAvailabilityChanged) + Count(RewardedVideoStarted) +
        Count(RewardedVideoEnded) + Count(RewardedVideoRewarded) + Count(RewardedVideoShowFailed) + Count(RewardedVideoClicked);
}
