namespace Beatrova.Platform.Resources;

/// <summary>
/// Resources registered by path: ready objects or factories that make them on first use (a
/// song's audio is synthesised only when a match asks for it). Paths match ignoring letter
/// case; one path may hold objects of several types.
/// </summary>
public sealed class MemoryResourceProvider : IResourceProvider
{
    private readonly Dictionary<string, List<Entry>> _entries = new(StringComparer.OrdinalIgnoreCase);
    private readonly object _gate = new();

    public int Count
    {
        get
        {
            lock (_gate)
            {
                return _entries.Sum(e => e.Value.Count);
            }
        }
    }

    /// <summary>Registers <paramref name="value"/>; replaces what the path held of the same type.</summary>
    /// <exception cref="ArgumentException">The path breaks the path rules.</exception>
    public void Add<T>(string path, T value)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(path, new Entry(typeof(T), value, null));
    }

    /// <summary>Registers a factory, run once on the first load of the path as <typeparamref name="T"/>.</summary>
    /// <exception cref="ArgumentException">The path breaks the path rules.</exception>
    public void Add<T>(string path, Func<T> factory)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(factory);
        Put(path, new Entry(typeof(T), null, factory));
    }

    public bool Contains(string path)
    {
        lock (_gate)
        {
            return _entries.ContainsKey(path);
        }
    }

    public void Remove(string path)
    {
        lock (_gate)
        {
            _entries.Remove(path);
        }
    }

    public T? Load<T>(string path)
        where T : class
    {
        Entry? found = null;
        lock (_gate)
        {
            if (!_entries.TryGetValue(path, out var list))
            {
                return null;
            }

            foreach (var e in list)
            {
                if (typeof(T).IsAssignableFrom(e.Type))
                {
                    found = e;
                    break;
                }
            }
        }

        // The factory runs outside the lock: it may take a while, and may load other resources.
        return found?.Get() as T;
    }

    private void Put(string path, Entry entry)
    {
        if (!ResourcePath.TryValidate(path, out var valid, out var problem))
        {
            throw new ArgumentException($"Resource path '{ResourcePath.ForLog(path)}' is refused: {problem}.", nameof(path));
        }

        lock (_gate)
        {
            if (!_entries.TryGetValue(valid, out var list))
            {
                list = new List<Entry>(1);
                _entries[valid] = list;
            }

            list.RemoveAll(e => e.Type == entry.Type);
            list.Add(entry);
        }
    }

    private sealed class Entry(Type type, object? value, Func<object>? factory)
    {
        private readonly Lazy<object?>? _made = factory is null ? null : new Lazy<object?>(factory);

        public Type Type { get; } = type;

        public object? Get() => _made is null ? value : _made.Value;
    }
}
