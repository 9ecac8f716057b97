namespace Beatrova.Platform.Sdk;

/// <summary>
/// Where the services' background work runs and completes: the thread pool in the game. Tests
/// hand the services a scheduler they run themselves, so that once it has nothing queued and
/// nothing is in flight they know that nothing more will happen, without waiting to see.
/// </summary>
public sealed class ServiceWorkers
{
    private int _inFlight;

    public ServiceWorkers(TaskScheduler scheduler)
    {
        ArgumentNullException.ThrowIfNull(scheduler);
        Scheduler = scheduler;
    }

    /// <summary>The thread pool: what the game runs on.</summary>
    public static ServiceWorkers ThreadPool { get; } = new(TaskScheduler.Default);

    /// <summary>Runs the work and the completions the services and their callers hang on it.</summary>
    public TaskScheduler Scheduler { get; }

    /// <summary>Work started here that has not finished, including work waiting on a file or the network.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    public Task<T> Run<T>(Func<T> work) =>
        Track(Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.DenyChildAttach, Scheduler));

    /// <summary>
    /// Runs asynchronous work. Its awaits continue on <see cref="Scheduler"/> (they must not leave
    /// it with ConfigureAwait(false)), so a stepped scheduler sees all of it.
    /// </summary>
    public Task Run(Func<Task> work) =>
        Track(Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.DenyChildAttach, Scheduler).Unwrap());

    public Task<T> Run<T>(Func<Task<T>> work) =>
        Track(Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.DenyChildAttach, Scheduler).Unwrap());

    private TTask Track<TTask>(TTask task)
        where TTask : Task
    {
        Interlocked.Increment(ref _inFlight);

        // Synchronous, so it runs after the completion has queued the continuations others hung
        // on the task: when the count reaches zero those are already queued.
        _ = task.ContinueWith(
            static (_, state) => Interlocked.Decrement(ref ((ServiceWorkers)state!)._inFlight),
            this,
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
        return task;
    }
}
