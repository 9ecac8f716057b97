/*
 * Checks the event bus behind EventManager: listeners registered by event name, and a queue of
 * actions that the next step of the host works off. The static methods act on the current
 * Instance, so nearly every test creates a bus first; one leaves it out to show what is lost.
 * Listeners mostly append to _calls, whose content then proves both order and number of runs. The
 * worker tests join their thread before the last step, so everything it raised is already queued
 * when the main thread steps.
 */
using Beatrova.Game.Runtime;

namespace Beatrova.Tests.Game.Runtime;

public sealed class EventBusTests : IDisposable
{
    private readonly GameFixture _game = new();
    private readonly List<string> _calls = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Listeners_run_in_registration_order_and_a_double_registration_runs_twice()
    {
        _game.CreateEventManager();
        // Kept in a variable because StopListening finds a listener by delegate equality; the same
        // delegate is registered twice and removed later.
        Action a = () => _calls.Add("a");
        EventManager.StartListening("UpdateCost", a);
        EventManager.StartListening("UpdateCost", () => _calls.Add("b"));
        EventManager.StartListening("UpdateCost", a);
        EventManager.StartListening("Other", () => _calls.Add("other"));

        EventManager.TriggerEvent("UpdateCost");
        Assert.Equal(["a", "b", "a"], _calls);

        _calls.Clear();
        // One call takes away one registration, and the last one goes first: a, b, a becomes a, b
        // and not b, a.
        EventManager.StopListening("UpdateCost", a);
        EventManager.TriggerEvent("UpdateCost");
        Assert.Equal(["a", "b"], _calls);

        _calls.Clear();
        // This removes the remaining a. The next two calls change nothing: a newly written lambda
        // is a different delegate from the registered b even with the same body, and the unknown
        // name has no listeners. Event names are case-sensitive, so "updatecost" adds no second b.
        EventManager.StopListening("UpdateCost", a);
        EventManager.StopListening("UpdateCost", () => _calls.Add("b"));
        EventManager.StopListening("Unknown", a);
        EventManager.TriggerEvent("UpdateCost");
        EventManager.TriggerEvent("updatecost");
        Assert.Equal(["b"], _calls);
    }

    /// <summary>
    /// The cases cross two questions: is the null the first registration of its name or does it
    /// follow a real one, and does it come from the main thread or a worker? With a listener
    /// present, the first raise gives a and the second a, b, hence a, a, b; without one only b is
    /// heard.
    /// </summary>
    [Theory]
    [InlineData("first", false)]
    [InlineData("after a listener", false)]
    [InlineData("first", true)]
    [InlineData("after a listener", true)]
    public void An_empty_listener_is_never_stored_nor_invoked(string when, bool fromWorker)
    {
        _game.CreateEventManager();
        if (when == "after a listener")
        {
            EventManager.StartListening("UpdateCost", () => _calls.Add("a"));
        }

        if (fromWorker)
        {
            var worker = new Thread(() => EventManager.StartListening("UpdateCost", null));
            worker.Start();
            worker.Join();
            // Gives a registration handed over by the worker its turn on the main thread before
            // the first raise.
            _game.Host.Step();
        }
        else
        {
            EventManager.StartListening("UpdateCost", null);
        }

        EventManager.AddEventNextFrame(null);
        EventManager.TriggerEvent("UpdateCost");
        // Works off the queue, so a null action stored by AddEventNextFrame would surface here as
        // an error or stay in PendingCount.
        _game.Host.Step();
        EventManager.StartListening("UpdateCost", () => _calls.Add("b"));
        EventManager.TriggerEvent("UpdateCost");

        Assert.Equal(when == "first" ? ["b"] : ["a", "a", "b"], _calls);
        Assert.Equal(0, EventManager.Instance!.PendingCount);
        Assert.Empty(_game.Errors);
        Assert.All(EventManager.Instance.eventDictionary!.Values, Assert.NotNull);
    }

    [Fact]
    public void Raising_an_event_without_listeners_does_nothing()
    {
        var bus = _game.CreateEventManager();

        EventManager.TriggerEvent(EventName.UpdateCoin);

        // The raise must not leave an entry for the name either; the lookup only reads the table.
        Assert.Empty(bus.eventDictionary!);
    }

    [Fact]
    public void Without_a_bus_registrations_and_queued_actions_are_lost()
    {
        Assert.Null(EventManager.Instance);
        EventManager.StartListening("UpdateCost", () => _calls.Add("early"));
        EventManager.AddEventNextFrame(() => _calls.Add("queued"));
        EventManager.TriggerEvent("UpdateCost");

        // A bus created later does not catch up: neither the early listener, nor the queued
        // action, nor the earlier raise reaches it, even after two steps.
        _game.CreateEventManager();
        EventManager.TriggerEvent("UpdateCost");
        _game.Host.Step(2);

        Assert.Empty(_calls);
    }

    [Fact]
    public void Queued_actions_run_first_in_first_out_at_the_next_step_and_actions_queued_meanwhile_run_in_the_same_step()
    {
        _game.CreateEventManager();
        _game.Host.Step();
        EventManager.AddEventNextFrame(() =>
        {
            _calls.Add("first");
            // Goes to the back of the queue, behind "second", which was queued before the step
            // began. The same step still reaches it because the queue is worked until it is empty.
            EventManager.AddEventNextFrame(() => _calls.Add("queued by first"));
        });
        EventManager.AddEventNextFrame(() => _calls.Add("second"));
        Assert.Empty(_calls);

        _game.Host.Step();

        Assert.Equal(["first", "second", "queued by first"], _calls);
        Assert.Equal(0, EventManager.Instance!.PendingCount);
        // A further step adds no call, so an action leaves the queue once it has run.
        _game.Host.Step();
        Assert.Equal(3, _calls.Count);
    }

    [Fact]
    public void A_failing_queued_action_is_reported_once_and_does_not_block_the_queue()
    {
        _game.CreateEventManager();
        EventManager.AddEventNextFrame(() => throw new InvalidOperationException("reward lost"));
        EventManager.AddEventNextFrame(() => _calls.Add("after"));

        // Three steps, so an action that stayed in the queue after throwing would be reported more
        // than once and break the Single below.
        _game.Host.Step(3);

        Assert.Equal(["after"], _calls);
        Assert.Contains("reward lost", Assert.Single(_game.Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_bus_destroys_itself_and_the_first_keeps_its_listeners()
    {
        var first = _game.CreateEventManager();
        EventManager.StartListening("UpdateCost", () => _calls.Add("kept"));

        var second = _game.CreateEventManager();
        EventManager.TriggerEvent("UpdateCost");

        // True without any step in between: the second bus goes while it is being created, and the
        // static calls keep reaching the first.
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(first, EventManager.Instance);
        Assert.Equal(["kept"], _calls);
    }

    [Fact]
    public void A_raise_from_a_worker_thread_runs_its_listeners_on_the_main_thread_at_the_next_step()
    {
        _game.CreateEventManager();
        var mainThread = Environment.CurrentManagedThreadId;
        var listenerThreads = new List<int>();
        EventManager.StartListening(EventName.UpdateRemoteConfigs, () => listenerThreads.Add(Environment.CurrentManagedThreadId));
        _game.Host.Step();

        var worker = new Thread(() => EventManager.TriggerEvent(EventName.UpdateRemoteConfigs));
        worker.Start();
        worker.Join();
        // The worker has finished by now, so an empty list means that the raise was put off, not
        // that it is still on its way.
        Assert.Empty(listenerThreads);

        _game.Host.Step();
        Assert.Equal([mainThread], listenerThreads);
    }

    [Fact]
    public void Raises_from_a_worker_thread_are_safe_while_the_main_thread_keeps_registering()
    {
        _game.CreateEventManager();
        // A plain counter is enough because the listener runs on the main thread only; run on the
        // worker as well, it could lose counts.
        var heard = 0;
        EventManager.StartListening(EventName.UpdateRemoteConfigs, () => heard++);
        const int raises = 2000;
        using var started = new ManualResetEventSlim();
        // An exception that escapes a thread ends the whole process, so it is caught there and
        // asserted after the join.
        Exception? workerFailure = null;
        var worker = new Thread(() =>
        {
            try
            {
                started.Set();
                for (var i = 0; i < raises; i++)
                {
                    EventManager.TriggerEvent(EventName.UpdateRemoteConfigs);
                }
            }
            catch (Exception ex)
            {
                workerFailure = ex;
            }
        });
        worker.Start();
        started.Wait();

        // Song cards register as they are created; each new name grows the table under the worker's feet.
        for (var i = 0; worker.IsAlive || i < 500; i++)
        {
            EventManager.StartListening("UpdateCost" + i, () => { });
            if (i % 50 == 0)
            {
                _game.Host.Step();
            }
        }

        worker.Join();
        // Delivers the raises queued since the last step in the loop; only then can the count
        // reach exactly 2000.
        _game.Host.Step();

        Assert.Null(workerFailure);
        Assert.Equal(raises, heard);
        Assert.Empty(_game.Errors);
    }
}
