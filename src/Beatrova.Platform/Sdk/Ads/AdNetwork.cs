using System.Globalization;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Log;

namespace Beatrova.Platform.Sdk.Ads;

/// <summary>
/// The local ad network: serves our own house ads as interstitials, rewarded videos and a banner,
/// and tells the game what happens through its events.
/// <para>
/// Everything happens on the main thread. Calls made from another thread are moved to the main
/// thread. Events are never raised inside the call that causes them: they are queued and raised
/// once a frame, after the frame's updates, in the order they happened. An event queued by a
/// listener is raised at the next frame.
/// </para>
/// <para>
/// The network's clocks (loads, countdowns, videos) run on unscaled time, so a paused game (time
/// scale 0) still loads and plays ads; they stop while the application is paused
/// (<see cref="OnApplicationPause"/>).
/// </para>
/// </summary>
public sealed partial class AdNetwork
{
    public const string PluginVersion = "Beatrova Local Ads 1.0.0";

    private const string LogTag = "LocalAds: ";

    private readonly Engine _engine;
    private readonly HashSet<AdUnit> _units = new();
    /// <summary>
    /// Raise fills this queue and RaiseQueued empties the other; the two are swapped once a frame.
    /// </summary>
    private Queue<Action> _events = new();
    private Queue<Action> _raising = new();
    private int _creativeIndex;
    /// <summary>
    /// True after a refused Init on a network that is not running. It makes IsReady answer
    /// InvalidAppKey instead of NotInitialised.
    /// </summary>
    private bool _initRefused;

    /// <summary>
    /// The connection state seen last, kept so that WatchNetwork reacts to changes only.
    /// </summary>
    private bool _networkWasAvailable;

    public AdNetwork(Engine engine, AdNetworkSettings? settings = null)
    {
        _engine = engine;
        Settings = settings ?? new AdNetworkSettings();
        _networkWasAvailable = Settings.NetworkAvailable;
        // Without this hook no load would finish and no queued event would be raised.
        engine.FrameUpdated += Tick;
    }

    private enum LoadState
    {
        None,
        Loading,
        Loaded,
    }

    public AdNetworkSettings Settings { get; }

    /// <summary>Shows the ads to the player. Without one, full-screen ads fail to show: nobody could close them.</summary>
    public IAdPresenter? Presenter { get; set; }

    public bool IsInitialised { get; private set; }

    public string? AppKey { get; private set; }

    public string? UserId { get; private set; }

    /// <summary>Whether rewards are sent to the game (on) or only to the ad server (off, the default).</summary>
    public bool ClientSideCallbacks { get; private set; }

    public bool TracksNetworkState { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>The full-screen ad that is up, or null.</summary>
    public ShowingAd? Showing { get; private set; }

    /// <summary>The network of this engine, created with the engine's <see cref="AdNetworkSettings"/> service (or defaults) on first use.</summary>
    public static AdNetwork For(Engine engine)
    {
        var network = engine.GetService<AdNetwork>();
        if (network is null)
        {
            network = new AdNetwork(engine, engine.GetService<AdNetworkSettings>());
            // Registering the network as a service makes later calls for this engine return the
            // same one, with its listeners and loads.
            engine.SetService(network);
        }

        return network;
    }

    public void SetClientSideCallbacks(bool enabled)
    {
        if (!OffMainThread(() => SetClientSideCallbacks(enabled)))
        {
            ClientSideCallbacks = enabled;
        }
    }

    /// <summary>This installation's advertising id: stable, and not the device id itself.</summary>
    public string GetAdvertiserId()
    {
        // Two hashes over differently salted text give 64 bits each: hi fills the first half of
        // the Guid, lo the second. The salts and the hash must not change, or every installation
        // would get a new id.
        var hi = Fnv1a("advertiser:" + _engine.Device.DeviceId);
        var lo = Fnv1a(_engine.Device.DeviceId + ":advertiser");
        var g = new Guid((int)(hi >> 32), (short)(hi >> 16), (short)hi, BitConverter.GetBytes(lo));
        return g.ToString("D", CultureInfo.InvariantCulture);
    }

    /// <summary>Checks how the game is wired to the network and writes the findings to the debug log.</summary>
    public IReadOnlyList<string> ValidateIntegration()
    {
        // The app key is masked and the user id only noted as set or not, because these lines go
        // to the log. The listener figures count events that have a listener, not the listeners
        // themselves.
        var lines = new List<string>
        {
            "--- integration check ---",
            "plugin: " + PluginVersion,
            "app key: " + (AppKey is null ? "not set yet (Init takes it)" : LogRedaction.Mask(AppKey)),
            "client-side callbacks: " + (ClientSideCallbacks ? "on" : "off (rewards reach the ad server only)"),
            "user id: " + (UserId is null ? "not set" : "set"),
            "presenter: " + (Presenter is null ? "none (full-screen ads will fail to show)" : Presenter.GetType().Name),
            $"listeners: interstitial {CountInterstitialListeners()}/7, rewarded video {CountRewardedListeners()}/8, banner {CountBannerListeners()}/6",
            "--- end of integration check ---",
        };
        foreach (var line in lines)
        {
            _engine.Log.Line(LogTag + line);
        }

        return lines;
    }

    public void SetUserId(string userId)
    {
        if (!OffMainThread(() => SetUserId(userId)))
        {
            UserId = userId;
        }
    }

    /// <summary>
    /// Starts the network for the given ad units. A second call adds units and, when it names the
    /// rewarded video unit, loads a rewarded video now if none is loaded or loading. An unknown app
    /// key leaves the network uninitialised: its loads fail.
    /// </summary>
    public void Init(string? appKey, params AdUnit[] units)
    {
        if (OffMainThread(() => Init(appKey, units)))
        {
            return;
        }

        if (string.IsNullOrEmpty(appKey) || !Settings.KnownAppKeys.Contains(appKey))
        {
            // A bad key on a running network changes nothing but the log; the network goes on with
            // its first key.
            _initRefused = !IsInitialised;
            _engine.Log.Error($"{LogTag}init refused: the app key '{LogRedaction.Mask(appKey)}' is not known to the network.");
            return;
        }

        // The units of such a call are dropped as well, since the return comes before they are
        // added.
        if (AppKey is not null && !string.Equals(AppKey, appKey, StringComparison.Ordinal))
        {
            _engine.Log.Error($"{LogTag}init with a second app key '{LogRedaction.Mask(appKey)}' ignored; the network runs with '{LogRedaction.Mask(AppKey)}'.");
            return;
        }

        var first = !IsInitialised;
        AppKey = appKey;
        IsInitialised = true;
        _initRefused = false;
        foreach (var unit in units)
        {
            _units.Add(unit);
        }

        if (first)
        {
            _engine.Log.Line($"{LogTag}initialised with {string.Join(", ", units)}.");
        }

        // Looks at this call's units, not at all units so far, so a later Init for the banner
        // alone does not start a rewarded load.
        if (units.Contains(AdUnit.RewardedVideo))
        {
            EnsureRewardedLoading();
        }
    }

    /// <summary>Whether to load a rewarded video again as soon as the connection comes back.</summary>
    public void ShouldTrackNetworkState(bool track)
    {
        if (!OffMainThread(() => ShouldTrackNetworkState(track)))
        {
            TracksNetworkState = track;
        }
    }

    /// <summary>The application went to the background (true) or came back (false): the network's clocks stop meanwhile.</summary>
    public void OnApplicationPause(bool isPaused)
    {
        // The thread test comes first, so IsPaused is read only on the main thread. A repeated
        // value is ignored and not logged again.
        if (OffMainThread(() => OnApplicationPause(isPaused)) || IsPaused == isPaused)
        {
            return;
        }

        IsPaused = isPaused;
        _engine.Log.Line(LogTag + (isPaused ? "paused." : "resumed."));
    }

    /// <summary>The player closes the full-screen ad. False when it is not the ad that is up or may not be closed yet.</summary>
    public bool Close(ShowingAd ad)
    {
        // From another thread the answer is false although the posted call may still close the ad,
        // so only a caller on the main thread can rely on the result.
        if (!_engine.IsMainThread)
        {
            _engine.Post(() => Close(ad));
            return false;
        }

        // The reference test also covers a second close of the same ad: Showing is null by then
        // and the answer is false.
        if (!ReferenceEquals(ad, Showing) || !ad.CanClose)
        {
            return false;
        }

        // The state is cleared before the presenter is called, so a presenter that throws or calls
        // Close again finds the ad already gone.
        ad.IsClosed = true;
        Showing = null;
        CallPresenter(p => p.Dismiss(ad));
        if (ad.Kind == AdKind.Interstitial)
        {
            Raise(() => InterstitialClosed?.Invoke());
            return true;
        }

        Raise(() => RewardedVideoClosed?.Invoke());
        // With AfterClose the reward is queued behind the closed event, and only for a video that
        // played to its end. With AtEnd it was granted in AdvanceShowing.
        if (ad.HasEnded && Settings.RewardTiming == RewardTiming.AfterClose)
        {
            GrantReward(ad);
        }

        // Runs whether or not the video was watched to the end, so the next one is on its way.
        StartRewardedLoad();
        return true;
    }

    /// <summary>The player clicks the full-screen ad.</summary>
    public void Click(ShowingAd ad)
    {
        if (OffMainThread(() => Click(ad)) || !ReferenceEquals(ad, Showing))
        {
            return;
        }

        if (ad.Kind == AdKind.Interstitial)
        {
            Raise(() => InterstitialClicked?.Invoke());
        }
        else
        {
            // Not null here, because ShowRewardedVideo gives each rewarded ad a placement.
            var placement = ad.Placement!;
            Raise(() => RewardedVideoClicked?.Invoke(placement));
        }
    }

    /// <summary>
    /// Connection changes and queued events are handled even while paused; only the clocks stop.
    /// Raising comes last, so what the clocks queue in this tick goes out in the same frame.
    /// </summary>
    private void Tick()
    {
        WatchNetwork();
        if (!IsPaused)
        {
            var dt = _engine.Clock.UnscaledDeltaTime;
            AdvanceInterstitial(dt);
            AdvanceRewarded(dt);
            AdvanceBanner(dt);
            AdvanceShowing(dt);
        }

        RaiseQueued();
    }

    private void AdvanceShowing(double dt)
    {
        var ad = Showing;
        if (ad is null)
        {
            return;
        }

        // Time counts for both kinds, but only a rewarded video has an end to report.
        ad.Elapsed += dt;
        if (ad.Kind != AdKind.RewardedVideo || ad.HasEnded || ad.Elapsed < ad.Length)
        {
            return;
        }

        // Keeps the end, and with it the AtEnd reward, from being handled again in later frames
        // while the ad stays up.
        ad.HasEnded = true;
        Raise(() => RewardedVideoEnded?.Invoke());
        if (Settings.RewardTiming == RewardTiming.AtEnd)
        {
            GrantReward(ad);
        }
    }

    private void WatchNetwork()
    {
        var available = Settings.NetworkAvailable;
        if (available == _networkWasAvailable)
        {
            return;
        }

        _networkWasAvailable = available;
        _engine.Log.Line(LogTag + (available ? "connection back." : "connection lost."));
        // Cuts short a retry wait. A rewarded video that is up needs no load here, because its
        // Close starts one.
        if (available && TracksNetworkState && _rewarded == LoadState.None && Showing?.Kind != AdKind.RewardedVideo)
        {
            StartRewardedLoad();
        }
    }

    private bool IsReady(AdUnit unit, out AdError error)
    {
        if (IsInitialised && _units.Contains(unit))
        {
            error = default;
            return true;
        }

        // Both codes mean the unit cannot load; the refused one points to the app key.
        error = AdErrorCode.Error(_initRefused ? AdErrorCode.InvalidAppKey : AdErrorCode.NotInitialised);
        return false;
    }

    /// <summary>
    /// Null means the load succeeds. A missing connection wins over a forced error, and a forced
    /// error wins over the fill rate.
    /// </summary>
    private AdError? LoadOutcome(AdError? forced)
    {
        if (!Settings.NetworkAvailable)
        {
            return AdErrorCode.Error(AdErrorCode.NoConnection);
        }

        if (forced is not null)
        {
            return forced;
        }

        var fill = Settings.FillRate;
        if (fill >= 1)
        {
            return null;
        }

        // With a fill rate of 0.25, a draw of 0.1 gives an ad and 0.6 gives NoFill. Rates of 0 and
        // below, or 1 and above, are settled without drawing a random number.
        return fill > 0 && _engine.Random.Value < fill ? null : AdErrorCode.Error(AdErrorCode.NoFill);
    }

    /// <summary>
    /// Reads the picture of the creative to be shown next back into memory on a worker: pictures
    /// wait in the art cache until drawn, and the ad's first frame must not read one.
    /// </summary>
    private void PrefetchNextCreative()
    {
        var ads = Settings.HouseAds;
        if (ads.Count > 0 && ads[_creativeIndex % ads.Count].Picture is { } picture && !picture.Texture.HasPixels)
        {
            Task.Run(picture.Texture.Prefetch);
        }
    }

    private HouseAd NextCreative()
    {
        var ads = Settings.HouseAds;
        if (ads.Count == 0)
        {
            return HouseAd.Placeholder;
        }

        var ad = ads[_creativeIndex % ads.Count];
        _creativeIndex = (_creativeIndex + 1) % ads.Count;
        return ad;
    }

    private bool TryPresent(ShowingAd ad)
    {
        var presenter = Presenter;
        if (presenter is null)
        {
            RaiseShowFailed(ad.Kind, new AdError(AdErrorCode.ShowFailed, "No presenter is attached: nobody could see or close the ad"));
            return false;
        }

        // Set before the presenter runs, so a presenter that looks at the network during Present
        // already finds its ad there.
        Showing = ad;
        try
        {
            presenter.Present(ad);
            return true;
        }
        catch (Exception ex)
        {
            // An ad the player cannot see could never be closed, and the game waits for the close.
            Showing = null;
            ad.IsClosed = true;
            _engine.Log.Error($"{LogTag}the presenter failed to show the ad: {ex.GetType().Name}: {ex.Message}");
            RaiseShowFailed(ad.Kind, new AdError(AdErrorCode.ShowFailed, "The ad could not be presented"));
            return false;
        }
    }

    private void RaiseShowFailed(AdKind kind, AdError error)
    {
        if (kind == AdKind.Interstitial)
        {
            Raise(() => InterstitialShowFailed?.Invoke(error));
        }
        else
        {
            Raise(() => RewardedVideoShowFailed?.Invoke(error));
        }
    }

    /// <summary>
    /// Without a presenter the call is skipped. A failing presenter is only logged, so the caller
    /// still queues its events and finishes its own changes.
    /// </summary>
    private void CallPresenter(Action<IAdPresenter> call)
    {
        var presenter = Presenter;
        if (presenter is null)
        {
            return;
        }

        try
        {
            call(presenter);
        }
        catch (Exception ex)
        {
            _engine.Log.Error($"{LogTag}the presenter failed: {ex.GetType().Name}: {ex.Message}");
        }
    }

    /// <summary>
    /// The queued lambda reads the event's listeners when it runs, not when it is queued, so a
    /// listener added in between still gets the event.
    /// </summary>
    private void Raise(Action raise) => _events.Enqueue(raise);

    private void RaiseQueued()
    {
        // Events queued by listeners wait for the next frame, so a listener that asks again cannot loop here.
        (_raising, _events) = (_events, _raising);
        while (_raising.TryDequeue(out var raise))
        {
            // Guards each event separately, so a failing listener does not hold up the remaining
            // events and the queue is empty before the next swap. Within one event, the listeners
            // after the failing one are skipped.
            try
            {
                raise();
            }
            catch (Exception ex)
            {
                _engine.Log.Error($"{LogTag}a listener failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }

    /// <summary>
    /// True means the call was posted and the caller must return at once. The posted call enters
    /// the same method again on the main thread, where this gives false and the body runs.
    /// </summary>
    private bool OffMainThread(Action call)
    {
        if (_engine.IsMainThread)
        {
            return false;
        }

        _engine.Post(call);
        return true;
    }

    /// <summary>
    /// One per event with any listener, which is why the report's totals are 7, 8 and 6.
    /// </summary>
    private static int Count(Delegate? d) => d is null ? 0 : 1;

    /// <summary>
    /// The 64-bit FNV-1a constants, applied to whole UTF-16 characters and not to bytes, so results
    /// differ from a byte-wise FNV-1a of the same text. The multiplication is meant to wrap around
    /// at 64 bits.
    /// </summary>
    private static ulong Fnv1a(string text)
    {
        var hash = 14695981039346656037UL;
        foreach (var c in text)
        {
            hash ^= c;
            hash *= 1099511628211UL;
        }

        return hash;
    }
}
