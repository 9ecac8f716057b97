/*
 * Loads resources through a ResourceStore backed by a counting provider, forces garbage
 * collections between loads, and reads from the counters whether the store asked the provider
 * again. A count of 1 after two loads means the object was kept, 2 means it was made anew.
 */
using System.Runtime.CompilerServices;
using Beatrova.Platform.Audio;
using Beatrova.Platform.Resources;

namespace Beatrova.Tests.Platform.Audio;

/// <summary>Song clips are tens of megabytes: the resource store keeps them only while someone holds them.</summary>
public sealed class SongMemoryTests
{
    private readonly Counting _provider = new();
    private readonly ResourceStore _store = new(null);

    public SongMemoryTests() => _store.AddProvider(_provider);

    [Fact]
    public void A_clip_someone_holds_is_handed_out_again()
    {
        var held = _store.Load<AudioClip>("Sounds/Song/Inst");
        Collect();

        // This use also keeps the clip reachable during the collection above; a local that is not
        // read again may be collected early.
        Assert.Same(held, _store.Load<AudioClip>("Sounds/Song/Inst"));
        Assert.Equal(1, _provider.Clips);
    }

    [Fact]
    public void A_clip_nobody_holds_is_let_go_and_made_again_when_asked_for()
    {
        LoadAndDrop();
        Collect();

        Assert.NotNull(_store.Load<AudioClip>("Sounds/Song/Inst"));
        Assert.Equal(2, _provider.Clips);
    }

    [Fact]
    public void Other_resources_are_kept_for_good()
    {
        _ = _store.Load<TextAsset>("Data/Song/Song");
        Collect();
        _ = _store.Load<TextAsset>("Data/Song/Song");

        Assert.Equal(1, _provider.Texts);
    }

    /// <summary>
    /// The first pass finds unreachable objects, the wait lets their finalizers run, and the second
    /// pass reclaims what those still held.
    /// </summary>
    private static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    /// <summary>
    /// Kept out of line so the clip's reference dies with this frame and cannot linger in the
    /// calling test's.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void LoadAndDrop() => Assert.NotNull(_store.Load<AudioClip>("Sounds/Song/Inst"));

    /// <summary>Makes a new object at every request, as a provider that renders or reads would.</summary>
    private sealed class Counting : IResourceProvider
    {
        public int Clips { get; private set; }

        public int Texts { get; private set; }

        public T? Load<T>(string path)
            where T : class
        {
            if (typeof(T) == typeof(AudioClip))
            {
                Clips++;
                return AudioClip.Silent(path, 1f, 1000) as T;
            }

            Texts++;
            return new TextAsset(path, "{}") as T;
        }
    }
}
