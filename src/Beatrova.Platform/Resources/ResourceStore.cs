using Beatrova.Platform.Audio;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Log;
using StbImageSharp;

namespace Beatrova.Platform.Resources;

/// <summary>
/// Resources by path without extension, from the content folder first and then from the
/// providers registered in code, so a file dropped into the folder (a real Sounds/&lt;song&gt;/Inst.ogg)
/// replaces a generated one. Paths match ignoring letter case. Files give text (.json, .txt),
/// audio clips (.ogg, .wav) and pictures (.png, as a texture or a whole-picture sprite). What was
/// loaded is kept per path and type and handed out again; audio clips only for as long as
/// something else still holds them.
/// </summary>
public sealed class ResourceStore : IResourceStore
{
    public const string ContentFolderName = "content";

    /// <summary>The largest text file read; content texts are far smaller, and a bigger one is damage.</summary>
    public const long MaxTextFileBytes = 16 * 1024 * 1024;

    /// <summary>The longest recording or picture read from the content folder.</summary>
    public const long MaxBinaryFileBytes = 512L * 1024 * 1024;

    private static readonly string[] s_textExtensions = [".json", ".txt"];
    private static readonly string[] s_audioExtensions = [".ogg", ".wav"];
    private static readonly string[] s_imageExtensions = [".png"];

    // A file that failed to read once is not read (and reported) again every time it is asked for.
    private static readonly object s_failed = new();

    private readonly Dictionary<(string Key, Type Type), object> _cache = new();
    private readonly List<IResourceProvider> _providers = new();
    private readonly object _gate = new();
    private readonly DebugLog? _log;

    /// <param name="contentRoot">The content folder; null for a store that only has providers.</param>
    /// <param name="log">Where refused paths and unreadable files are reported.</param>
    public ResourceStore(string? contentRoot, DebugLog? log = null)
    {
        ContentRoot = contentRoot is null ? null : Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentRoot));
        _log = log;
    }

    public string? ContentRoot { get; }

    public IReadOnlyList<IResourceProvider> Providers
    {
        get
        {
            lock (_gate)
            {
                return _providers.ToList();
            }
        }
    }

    /// <summary>Objects kept so far (for the state dump).</summary>
    public int CachedCount
    {
        get
        {
            lock (_gate)
            {
                return _cache.Count;
            }
        }
    }

    /// <summary>The store on the content folder found from the application's folder upwards.</summary>
    public static ResourceStore ForApplication(DebugLog? log = null) => new(FindContentFolder(AppContext.BaseDirectory), log);

    /// <summary>
    /// The nearest folder named "content" in <paramref name="startDirectory"/> or one of its
    /// parents: beside the program when installed, the repository's folder when run from a build.
    /// </summary>
    public static string? FindContentFolder(string startDirectory)
    {
        for (var dir = new DirectoryInfo(Path.GetFullPath(startDirectory)); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, ContentFolderName);
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    public void AddProvider(IResourceProvider provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        lock (_gate)
        {
            _providers.Add(provider);
        }
    }

    /// <summary>Forgets what was loaded, so files changed on disk are read again.</summary>
    public void ClearCache()
    {
        lock (_gate)
        {
            _cache.Clear();
        }
    }

    public T? Load<T>(string path)
        where T : class
    {
        if (!ResourcePath.TryValidate(path, out var valid, out var problem))
        {
            _log?.Error($"Resources: refused path '{ResourcePath.ForLog(path)}' ({problem}).");
            return null;
        }

        var key = (ResourcePath.Key(valid), typeof(T));
        lock (_gate)
        {
            if (_cache.TryGetValue(key, out var kept) && Alive(kept) is { } found)
            {
                return found as T;
            }
        }

        // A damaged file is reported and the generated resource, if any, stands in for it.
        var loaded = LoadFromDisk<T>(valid, out var unreadable) ?? LoadFromProviders<T>(valid);
        if (loaded is not null || unreadable)
        {
            lock (_gate)
            {
                // Another thread may have got there first: everyone gets the same object.
                if (_cache.TryGetValue(key, out var raced) && Alive(raced) is { } first)
                {
                    return first as T;
                }

                // A song's audio is tens of megabytes: kept only while something plays it, so a
                // long session does not end up holding every song it played.
                _cache[key] = loaded is AudioClip ? new WeakReference<object>(loaded) : loaded ?? s_failed;
            }
        }

        return loaded as T;
    }

    /// <summary>What a cache entry holds, or null when it held a clip that has been let go.</summary>
    private static object? Alive(object entry) =>
        entry is WeakReference<object> weak ? (weak.TryGetTarget(out var target) ? target : null) : entry;

    private object? LoadFromDisk<T>(string path, out bool unreadable)
        where T : class
    {
        unreadable = false;
        if (ContentRoot is null)
        {
            return null;
        }

        var t = typeof(T);
        var extensions =
            t == typeof(TextAsset) ? s_textExtensions :
            t == typeof(AudioClip) ? s_audioExtensions :
            t == typeof(Texture2D) || t == typeof(Sprite) ? s_imageExtensions :
            null;
        if (extensions is null)
        {
            return null;
        }

        var file = FindFile(path, extensions);
        if (file is null)
        {
            return null;
        }

        if (t == typeof(Sprite))
        {
            // The sprite shares the texture kept for the same path.
            var texture = Load<Texture2D>(path);
            return texture is null ? null : new Sprite(texture.Name, texture);
        }

        var name = Path.GetFileNameWithoutExtension(file);
        try
        {
            if (t == typeof(TextAsset))
            {
                // Read whole, a text of any size would take the memory with it.
                return new TextAsset(name, RegularFile.ReadAllText(file, MaxTextFileBytes));
            }

            // Only regular files, so a FIFO or a device in the content folder cannot hang a load.
            var bytes = RegularFile.ReadAllBytes(file, MaxBinaryFileBytes);
            if (t == typeof(AudioClip))
            {
                return file.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)
                    ? WavDecoder.Decode(name, bytes)
                    : OggDecoder.Decode(name, bytes);
            }

            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            return new Texture2D(name, image.Width, image.Height, image.Data);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Decoders throw what they like on damaged data; a bad file never takes the game down.
            _log?.Error($"Resources: could not read '{path}' from {Path.GetFileName(file)}: {ex.Message}");
            unreadable = true;
            return null;
        }
    }

    private object? LoadFromProviders<T>(string path)
        where T : class
    {
        IResourceProvider[] providers;
        lock (_gate)
        {
            providers = _providers.ToArray();
        }

        foreach (var provider in providers)
        {
            try
            {
                if (provider.Load<T>(path) is { } found)
                {
                    return found;
                }
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                _log?.Error($"Resources: making '{path}' failed: {ex.GetType().Name}: {ex.Message}");
            }
        }

        return null;
    }

    /// <summary>The file for the path with one of the extensions, matching every part ignoring case.</summary>
    private string? FindFile(string path, string[] extensions)
    {
        var root = ContentRoot!;
        var parts = path.Split('/');

        // Most lookups are spelled as on disk: try that first.
        var exactBase = Path.Combine(root, Path.Combine(parts));
        foreach (var ext in extensions)
        {
            if (File.Exists(exactBase + ext))
            {
                return Contained(root, exactBase + ext);
            }
        }

        var dir = root;
        for (var i = 0; i < parts.Length - 1; i++)
        {
            var next = MatchEntry(Directory.Exists(dir) ? Directory.EnumerateDirectories(dir) : [], parts[i], null);
            if (next is null)
            {
                return null;
            }

            dir = next;
        }

        if (!Directory.Exists(dir))
        {
            return null;
        }

        foreach (var ext in extensions)
        {
            var file = MatchEntry(Directory.EnumerateFiles(dir), parts[^1], ext);
            if (file is not null)
            {
                return Contained(root, file);
            }
        }

        return null;
    }

    private static string? MatchEntry(IEnumerable<string> entries, string part, string? extension)
    {
        string? best = null;
        foreach (var entry in entries)
        {
            var name = Path.GetFileName(entry);
            string stem;
            if (extension is null)
            {
                stem = name;
            }
            else
            {
                if (!name.EndsWith(extension, StringComparison.OrdinalIgnoreCase))
                {
                    continue;
                }

                stem = name[..^extension.Length];
            }

            if (!string.Equals(stem, part, StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            // Several spellings of one name (possible on Linux): take the same one every time.
            if (best is null || string.CompareOrdinal(entry, best) < 0)
            {
                best = entry;
            }
        }

        return best;
    }

    private static string? Contained(string root, string file)
    {
        var full = Path.GetFullPath(file);
        return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }
}
