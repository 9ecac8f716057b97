using Beatrova.Game.Core;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Log;
using Beatrova.Platform.Scene;

namespace Beatrova.Game.Runtime;

/// <summary>
/// The bus of named notifications and the queue of actions for its next per-frame step.
/// Listeners of an event run in the order they were added (twice if added twice).
/// <para>
/// The bus belongs to the main thread. A call from any other thread (the remote configuration
/// fetch completes on a service worker thread) is handed over to the main thread through the
/// next-frame queue, so the name table is only ever touched there; its listeners then run at
/// the bus's next per-frame step.
/// </para>
/// </summary>
public sealed class EventManager : Behaviour
{
    private static EventManager? m_Instance;

    /// <summary>One event per name that has ever had a listener.</summary>
    public Dictionary<string, Action>? eventDictionary;

    /// <summary>The next-frame actions, first in first out.</summary>
    private readonly Queue<Action> eventStack = new();

    // The queue is the one thing other threads touch.
    private readonly object _stackGate = new();

    static EventManager() => Engine.RegisterStaticReset(() => m_Instance = null);

    /// <summary>The live bus, or null.</summary>
    public static EventManager? Instance => ProcessInstance.Live(m_Instance);

    protected override void Awake()
    {
        if (!ProcessInstance.ClaimFirst(ref m_Instance, this))
        {
            return;
        }

        eventDictionary ??= new Dictionary<string, Action>(StringComparer.Ordinal);
    }

    /// <summary>Adds a listener to the named event; lost when there is no bus yet. An empty listener is not stored.</summary>
    public static void StartListening(string eventName, Action? listener)
    {
        var bus = Instance;
        if (bus is null || listener is null)
        {
            return;
        }

        if (!IsOnMainThread)
        {
            bus.Enqueue(() => StartListening(eventName, listener));
            return;
        }

        var table = bus.eventDictionary!;
        table[eventName] = table.TryGetValue(eventName, out var existing) ? existing + listener : listener;
    }

    /// <summary>Removes one registration of the listener from the named event, if both exist.</summary>
    public static void StopListening(string eventName, Action? listener)
    {
        var bus = Instance;
        if (bus is null)
        {
            return;
        }

        if (!IsOnMainThread)
        {
            bus.Enqueue(() => StopListening(eventName, listener));
            return;
        }

        var table = bus.eventDictionary!;
        if (table.TryGetValue(eventName, out var existing))
        {
            // An event keeps its name even when its last listener leaves.
            table[eventName] = (existing - listener) ?? NoListeners;
        }
    }

    /// <summary>
    /// Calls every listener of the named event now, in the caller's frame. From another thread,
    /// the raise is queued for the bus's next per-frame step instead.
    /// </summary>
    public static void TriggerEvent(string eventName)
    {
        var bus = Instance;
        if (bus is null)
        {
            return;
        }

        if (!IsOnMainThread)
        {
            bus.Enqueue(() => TriggerEvent(eventName));
            return;
        }

        if (bus.eventDictionary!.TryGetValue(eventName, out var listeners))
        {
            listeners?.Invoke();
        }
    }

    /// <summary>Number of actions waiting for the next per-frame step.</summary>
    public int PendingCount
    {
        get
        {
            lock (_stackGate)
            {
                return eventStack.Count;
            }
        }
    }

    /// <summary>Queues an action for the bus's next per-frame step; dropped when there is no bus or it is empty.</summary>
    public static void AddEventNextFrame(Action? listener)
    {
        if (listener is not null)
        {
            Instance?.Enqueue(listener);
        }
    }

    /// <summary>Runs the queue until it is empty; actions queued meanwhile run in this same step.</summary>
    protected override void Update()
    {
        while (TryDequeue(out var action))
        {
            // Taken off before it runs: a failing action is reported once and cannot block the queue.
            try
            {
                action();
            }
            catch (Exception ex)
            {
                Debug.LogError($"Next-frame action failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }

    private static void NoListeners()
    {
    }

    private static bool IsOnMainThread => !Engine.HasCurrent || Engine.Current.IsMainThread;

    private void Enqueue(Action action)
    {
        lock (_stackGate)
        {
            eventStack.Enqueue(action);
        }
    }

    private bool TryDequeue(out Action action)
    {
        lock (_stackGate)
        {
            return eventStack.TryDequeue(out action!);
        }
    }
}
