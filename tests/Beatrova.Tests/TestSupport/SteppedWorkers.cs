using Beatrova.Platform.Sdk;

namespace Beatrova.Tests.TestSupport;

/// <summary>
/// The services' workers as a test runs them: work and completions queue up until
/// <see cref="RunQueued"/> runs them, on a worker thread (they never run on the engine's main
/// thread, as in the game). With nothing queued and nothing in flight, nothing more can happen.
/// </summary>
public sealed class SteppedWorkers : TaskScheduler, IDisposable
{
    /// <summary>How long work waiting on a file or the local test server may take before the test fails.</summary>
    private static readonly TimeSpan Stuck = TimeSpan.FromSeconds(30);

    private readonly object _gate = new();
    private readonly List<Task> _queue = new();
    private readonly ManualResetEventSlim _queued = new();
    private Thread? _running;

    public SteppedWorkers() => Workers = new ServiceWorkers(this);

    public void Dispose() => _queued.Dispose();

    /// <summary>What the services are given.</summary>
    public ServiceWorkers Workers { get; }

    public int Queued
    {
        get
        {
            lock (_gate)
            {
                return _queue.Count;
            }
        }
    }

    /// <summary>True when nothing is queued and no work is in flight.</summary>
    public bool IsIdle => Queued == 0 && Workers.InFlight == 0;

    /// <summary>Runs what is queued, and what that queues, on a worker thread; answers how many tasks ran.</summary>
    public int RunQueued()
    {
        var ran = 0;
        var thread = new Thread(() =>
        {
            while (Take() is { } task)
            {
                TryExecuteTask(task);
                ran++;
            }
        })
        {
            IsBackground = true,
            Name = "Stepped service worker",
        };
        _running = thread;
        thread.Start();
        thread.Join();
        _running = null;
        return ran;
    }

    /// <summary>
    /// Blocks until work waiting on a file or the network has queued its next step or finished.
    /// Fails the test when it has not after a long while: that work is stuck.
    /// </summary>
    public void WaitForInFlight()
    {
        var until = Environment.TickCount64 + (long)Stuck.TotalMilliseconds;
        while (Queued == 0 && Workers.InFlight > 0)
        {
            Assert.True(Environment.TickCount64 < until, $"{Workers.InFlight} service tasks neither finished nor went on within {Stuck.TotalSeconds} s");

            // Woken by the next queued step; the short wait only re-reads the in-flight count.
            _queued.Wait(5);
        }
    }

    protected override void QueueTask(Task task)
    {
        lock (_gate)
        {
            _queue.Add(task);
            _queued.Set();
        }
    }

    // Only the worker thread may run a task in place; a waiting test thread must not.
    protected override bool TryExecuteTaskInline(Task task, bool taskWasPreviouslyQueued) =>
        Thread.CurrentThread == _running && (!taskWasPreviouslyQueued || TryDequeue(task)) && TryExecuteTask(task);

    protected override bool TryDequeue(Task task)
    {
        lock (_gate)
        {
            return _queue.Remove(task);
        }
    }

    protected override IEnumerable<Task> GetScheduledTasks()
    {
        lock (_gate)
        {
            return _queue.ToList();
        }
    }

    private Task? Take()
    {
        lock (_gate)
        {
            if (_queue.Count == 0)
            {
                _queued.Reset();
                return null;
            }

            var task = _queue[0];
            _queue.RemoveAt(0);
            return task;
        }
    }
}
