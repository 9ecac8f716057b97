using Beatrova.Game.Ads;
using Beatrova.Game.Progress;
using Beatrova.Game.Runtime;
using Beatrova.Game.Services;
using Beatrova.Platform.Hosting;

namespace Beatrova.Tests.Game.Services;

/// <summary>
/// The one place where threads meet: remote configuration completes on service worker threads
/// while the main thread registers listeners, raises events and restarts ad pacing's
/// interstitial cooldown. Many thousands of rounds: no exception, every raise reaching its listeners on the
/// main thread, and no cooldown length that is not one of the values written.
/// </summary>
public sealed class ThreadStressTests : IDisposable
{
    private const int Workers = 3;
    private const int RoundsPerWorker = 4000;

    // Different in both 32-bit halves, so half of one and half of the other is neither.
    private const double LengthA = 33.300000000000004;
    private const double LengthB = 7.0000000000000009e-3;

    private readonly ServicesFixture _game = new();
    private readonly List<Exception> _reported = new();

    public ThreadStressTests() => _game.Host.Engine.ExceptionReported += ex => _reported.Add(ex);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Worker_completions_of_remote_configuration_race_main_thread_registrations_and_cooldown_restarts()
    {
        var sdk = _game.Install();
        var remote = sdk.Core.RemoteConfig;
        _game.CreateEventManager();
        var cooldown = RemoteInterstitialTime.Instance;

        // Ad pacing registers its listener of "UpdateRemoteConfigs" when it is created.
        var ads = RewardAdsManager.Instance;

        var raisesSeen = 0;
        var raisesOffMain = 0;
        EventManager.StartListening(EventName.UpdateRemoteConfigs, () =>
        {
            raisesSeen++;
            if (!Engine.Current.IsMainThread)
            {
                Interlocked.Increment(ref raisesOffMain);
            }
        });

        var firebase = _game.CreateFirebaseManager();
        Assert.True(_game.RunUntil(() => firebase.m_FirebaseRemoteConfigManager?.m_FetchSuccessCallback is not null));
        _game.RunUntilIdle();
        var fetchSuccess = firebase.m_FirebaseRemoteConfigManager!.m_FetchSuccessCallback!;
        var raisesBefore = raisesSeen;

        // Without a server the one real fetch fails with its error line; nothing after it may add one.
        var errorsBefore = _game.Errors.Count;

        var workerListenerCalls = 0;
        var allowed = new HashSet<double> { RemoteInterstitialTime.BuiltInSeconds, FirebaseRemoteConfigManager.DefaultRemoteInterstitialTime, LengthA, LengthB };
        var start = new ManualResetEventSlim();
        var stopWriter = new ManualResetEventSlim();
        var workerFaults = new List<Exception>();
        void Guarded(Action body)
        {
            start.Wait();
            try
            {
                body();
            }
            catch (Exception ex)
            {
                lock (workerFaults)
                {
                    workerFaults.Add(ex);
                }
            }
        }

        var workers = Enumerable.Range(0, Workers).Select(w => new Thread(() => Guarded(() =>
        {
            for (var i = 0; i < RoundsPerWorker; i++)
            {
                // The fetch's own completion, the way the SDK delivers it; and a raise straight on the bus.
                fetchSuccess();
                EventManager.TriggerEvent(EventName.UpdateRemoteConfigs);
                if (i % 100 == 0)
                {
                    EventManager.StartListening("WorkerEvent" + w, () => Interlocked.Increment(ref workerListenerCalls));
                }
            }
        }))).ToList();

        // The listener as first described, run on the worker itself, with a new value each time.
        var writer = new Thread(() => Guarded(() =>
        {
            for (var i = 0; !stopWriter.IsSet; i++)
            {
                remote.SetDefaultsAsync(new Dictionary<string, object> { [Keys.key_remote_interstitial_time] = i / 2 % 2 == 0 ? LengthA : LengthB });
                if (i % 2 == 0)
                {
                    ads.UpdateRemoteConfigs();
                }
                else
                {
                    cooldown.UpdateRemoteConfigs();
                }
            }
        }));
        workers.ForEach(t => t.Start());
        writer.Start();
        start.Set();

        var mainListenerCalls = 0;
        var registered = 0;
        var seenA = 0;
        var seenB = 0;
        for (var round = 0; round < 200_000 && (workers.Any(t => t.IsAlive) || seenA < 1000 || seenB < 1000); round++)
        {
            // Song cards register when they are made; the cooldown restarts with whatever length is stored.
            EventManager.StartListening(EventName.UpdateCost, () => mainListenerCalls++);
            EventManager.StartListening("Card" + registered, () => mainListenerCalls++);
            registered++;
            ads.RefreshCooldownInterstital();
            var length = ads.m_CurrentInterstitialCooldownTime;
            Assert.True(allowed.Contains(length), $"a cooldown of {length:R} was started, a length never written");
            Assert.True(allowed.Contains(cooldown.Seconds), $"a cooldown length of {cooldown.Seconds:R} was never written");
            seenA += length == LengthA ? 1 : 0;
            seenB += length == LengthB ? 1 : 0;
            if (round % 50 == 0)
            {
                _game.Host.Frame();
            }
        }

        stopWriter.Set();
        writer.Join();
        workers.ForEach(t => t.Join());
        _game.RunUntilIdle();

        Assert.Empty(workerFaults);
        Assert.Empty(_reported);
        Assert.Equal(errorsBefore, _game.Errors.Count);
        Assert.Equal(0, raisesOffMain);

        // Every raise from a worker, posted or queued, reached the listener once.
        Assert.Equal(2 * Workers * RoundsPerWorker, raisesSeen - raisesBefore);
        Assert.True(seenA >= 1000 && seenB >= 1000, $"the main thread read the length {seenA} and {seenB} times while it changed");

        // Registrations from both sides all arrived.
        EventManager.TriggerEvent(EventName.UpdateCost);
        Assert.Equal(registered, mainListenerCalls);
        for (var w = 0; w < Workers; w++)
        {
            EventManager.TriggerEvent("WorkerEvent" + w);
        }

        Assert.Equal(Workers * (RoundsPerWorker / 100), workerListenerCalls);
        Assert.Equal(0, EventManager.Instance!.PendingCount);
    }
}
