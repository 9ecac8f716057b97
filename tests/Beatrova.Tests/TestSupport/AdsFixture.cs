using Beatrova.Game.Ads;
using Beatrova.Game.Runtime;
using Beatrova.Platform.Device;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Sdk.Ads;

namespace Beatrova.Tests.TestSupport;

/// <summary>
/// A headless engine with the local ad network (quick loads, a recording presenter) and builders
/// that compose the ad objects the way the main scene does.
/// </summary>
public sealed class AdsFixture : IDisposable
{
    private readonly bool _ownsHost;

    /// <param name="host">An engine someone else set up (and disposes); a new one when null.</param>
    public AdsFixture(PlatformKind platform = PlatformKind.Desktop, TestHost? host = null)
    {
        _ownsHost = host is null;
        Host = host ?? new TestHost();
        Device = Host.Engine.Device as FixedDeviceServices ?? new FixedDeviceServices();
        Device.Platform = platform;
        Host.Engine.Device = Device;
        Settings = new AdNetworkSettings
        {
            LoadSeconds = 0.5,
            InterstitialCloseDelaySeconds = 3,
            RewardedVideoSeconds = 4,
            RewardedRetrySeconds = 10,
            BannerRefreshSeconds = 0,
        };
        Settings.HouseAds.Add(new HouseAd("Week 1", "Rooftop Warm-Up", Color.Black, Color.White));
        Settings.HouseAds.Add(new HouseAd("Week 2", "Brass Harbor", Color.Black, Color.White));
        Network = new AdNetwork(Host.Engine, Settings);
        Host.Engine.SetService(Network);
        Presenter = new RecordingAdPresenter();
        Network.Presenter = Presenter;
    }

    public TestHost Host { get; }

    public FixedDeviceServices Device { get; }

    public AdNetworkSettings Settings { get; }

    public AdNetwork Network { get; }

    public RecordingAdPresenter Presenter { get; }

    public AdsManager? Ads { get; private set; }

    public IronSourceMediationController? Adapter { get; private set; }

    public IReadOnlyList<string> Lines => Host.Log.Lines;

    public EventManager CreateEventManager() => GameFixture.Create<EventManager>("EventManager");

    /// <summary>The adapter object starts inactive; the manager refers to it and activates it, as in the scene.</summary>
    public AdsManager CreateAdsManager(string adapterName = "IronSourceMediation", Action<IronSourceMediationController>? setupAdapter = null)
    {
        var adapterObject = new GameObject(adapterName, active: false);
        var adapter = adapterObject.AddComponent<IronSourceMediationController>();
        setupAdapter?.Invoke(adapter);
        var ads = GameFixture.Create<AdsManager>("AdsManager", a => a.m_AdsMediationController = adapter);
        Ads ??= ads;
        Adapter ??= adapter;
        return ads;
    }

    /// <summary>Bus, ad manager and adapter, and one frame for the adapter to start.</summary>
    public void Start(Action<IronSourceMediationController>? setupAdapter = null)
    {
        CreateEventManager();
        CreateAdsManager(setupAdapter: setupAdapter);
        Host.Step();
    }

    /// <summary>Started, then run until both an interstitial and a rewarded video are loaded.</summary>
    public void StartLoaded(Action<IronSourceMediationController>? setupAdapter = null)
    {
        Start(setupAdapter);
        Assert.True(Host.StepUntil(() => Network.IsInterstitialReady() && Network.IsRewardedVideoAvailable(), 5), "ads did not load");
    }

    /// <summary>Runs frames until the interstitial cooldown is open.</summary>
    public void WaitOutInterstitialCooldown() =>
        Assert.True(Host.StepUntil(() => !RewardAdsManager.Instance.IsOnCappingTime(), 60));

    /// <summary>Runs frames until the video that is up has ended.</summary>
    public void WatchToEnd() => Assert.True(Host.StepUntil(() => Network.Showing is { HasEnded: true }, 30));

    public void CloseShowing()
    {
        var ad = Network.Showing ?? throw new InvalidOperationException("no ad is up");
        Assert.True(Network.Close(ad));
    }

    public int CountLines(string line) => Lines.Count(l => l == line);

    public void Dispose()
    {
        if (_ownsHost)
        {
            Host.Dispose();
        }
    }
}
