using Beatrova.Platform.Resources;

namespace Beatrova.Tests.TestSupport;

/// <summary>
/// Resources in memory, matched ignoring letter case like the real store; remembers every request.
/// Safe to ask from several threads at once, as the loading workers do.
/// </summary>
public sealed class MemoryResourceStore : IResourceStore
{
    private readonly Dictionary<string, object> _items = new(StringComparer.OrdinalIgnoreCase);

    public List<string> Requests { get; } = new();

    private readonly Lock _gate = new();
    private readonly Lock _hold = new();

    /// <summary>
    /// Until disposed, requests from other threads (the loading workers) wait, so a test can act
    /// before a worker's load can finish, whatever the scheduling; the holding thread goes on.
    /// </summary>
    public IDisposable HoldOtherThreads()
    {
        _hold.Enter();
        return new Release(_hold);
    }

    // Disposed on the thread that held it, as a using block does.
    private sealed class Release(Lock hold) : IDisposable
    {
        public void Dispose() => hold.Exit();
    }

    public void Add(string path, object item)
    {
        lock (_gate)
        {
            _items[path] = item;
        }
    }

    public void Remove(string path)
    {
        lock (_gate)
        {
            _items.Remove(path);
        }
    }

    /// <summary>A text resource named after the path's last element, as a file-backed store would name it.</summary>
    public void AddText(string path, string text) => Add(path, new TextAsset(path[(path.LastIndexOf('/') + 1)..], text));

    public T? Load<T>(string path)
        where T : class
    {
        // Waits while another thread holds the store (the holder itself passes).
        lock (_hold)
        {
        }

        lock (_gate)
        {
            Requests.Add(path);
            return _items.TryGetValue(path, out var item) ? item as T : null;
        }
    }
}
