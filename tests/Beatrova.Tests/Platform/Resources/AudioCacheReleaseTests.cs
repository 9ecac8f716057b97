/*
 * Checks which resources the store keeps alive by itself. A counting provider shows when the store
 * had to make a resource anew, and weak references show whether the garbage collector could take
 * one that the test had dropped.
 */
using System.Runtime.CompilerServices;
using Beatrova.Platform.Audio;
using Beatrova.Platform.Resources;

namespace Beatrova.Tests.Platform.Resources;

/// <summary>
/// Song audio is tens of megabytes a song. The resource store hands out the same clip while it
/// is in use and lets it go afterwards; a session that plays every song must not hold them all.
/// </summary>
public sealed class AudioCacheReleaseTests
{
    private readonly CountingProvider _provider = new();
    private readonly ResourceStore _store;

    public AudioCacheReleaseTests()
    {
        // The counting provider is the one added here, so its counters show when a load was not
        // served from the store.
        _store = new ResourceStore(null);
        _store.AddProvider(_provider);
    }

    [Fact]
    public void A_clip_in_use_is_handed_out_again_and_one_nobody_holds_is_let_go()
    {
        var playing = _store.Load<AudioClip>("Sounds/Daybreak/Inst");
        Assert.Same(playing, _store.Load<AudioClip>("Sounds/Daybreak/Inst"));
        Assert.Equal(1, _provider.ClipsMade);

        var released = LoadAndDrop("Sounds/Voltage/Inst");
        Collect();

        Assert.False(released.TryGetTarget(out _), "a clip nobody holds is still kept");
        Assert.NotNull(_store.Load<AudioClip>("Sounds/Voltage/Inst"));
        // One for Daybreak and two for Voltage, which had to be made again after its first clip
        // was collected.
        Assert.Equal(3, _provider.ClipsMade);
        Assert.Same(playing, _store.Load<AudioClip>("Sounds/Daybreak/Inst"));
        // Keeps the clip reachable up to this point; the runtime may otherwise treat a local as
        // dead after its last use.
        GC.KeepAlive(playing);
    }

    [Fact]
    public void Texts_stay_loaded_whether_held_or_not()
    {
        var text = LoadAndDropText("Data/Daybreak/Daybreak");
        Collect();

        Assert.True(text.TryGetTarget(out var kept));
        Assert.Same(kept, _store.Load<TextAsset>("Data/Daybreak/Daybreak"));
        Assert.Equal(1, _provider.TextsMade);
    }

    /// <summary>
    /// Kept out of line so that no strong reference to the clip lingers in the calling test's
    /// frame, where it would keep the clip alive through Collect.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference<AudioClip> LoadAndDrop(string path) => new(_store.Load<AudioClip>(path)!);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference<TextAsset> LoadAndDropText(string path) => new(_store.Load<TextAsset>(path)!);

    private static void Collect()
    {
        // The second collection takes objects that only became free once their finalizers had run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    private sealed class CountingProvider : IResourceProvider
    {
        public int ClipsMade { get; private set; }

        public int TextsMade { get; private set; }

        public T? Load<T>(string path)
            where T : class
        {
            if (typeof(T) == typeof(AudioClip))
            {
                ClipsMade++;
                // T is known only at run time here, so the cast goes through "as"; the typeof
                // check above ensures it succeeds.
                return AudioClip.Silent(path, 30f, 8000) as T;
            }

            if (typeof(T) == typeof(TextAsset))
            {
                TextsMade++;
                return new TextAsset(path, "{}") as T;
            }

            return null;
        }
    }
}
