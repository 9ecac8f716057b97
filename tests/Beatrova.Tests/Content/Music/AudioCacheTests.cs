using Beatrova.Content.Music;

namespace Beatrova.Tests.Content.Music;

public sealed class AudioCacheTests : IDisposable
{
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "beatrova-cache-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(m_Folder))
        {
            Directory.Delete(m_Folder, recursive: true);
        }
    }

    [Fact]
    public void ARenderIsKeptAndReusedUntilTheDescriptionChanges()
    {
        var d = ShortSong.Description;
        var first = new SongAudioCache(m_Folder);
        var clip = first.GetVoices(d);
        Assert.Equal(1, first.RenderCount);
        Assert.Equal("Sounds/Testbed/Voices", clip.Name);
        Assert.True(File.Exists(first.PathFor(d, "voices")));

        var second = new SongAudioCache(m_Folder);
        var loaded = second.GetVoices(d);
        Assert.Equal(0, second.RenderCount);
        Assert.Equal(clip.Name, loaded.Name);
        Assert.True(loaded.Samples.SequenceEqual(clip.Samples));

        var edited = d with { Bpm = 152 };
        Assert.NotEqual(second.PathFor(d, "voices"), second.PathFor(edited, "voices"));
        second.GetVoices(edited);
        Assert.Equal(1, second.RenderCount);
        Assert.False(File.Exists(second.PathFor(d, "voices")), "the stale render of the song is removed");
        Assert.Single(Directory.GetFiles(m_Folder, "*.wav"));
    }

    [Fact]
    public void BothTracksRenderTogetherOnceAndAnswerTheGamesPaths()
    {
        var cache = new SongAudioCache(m_Folder);
        var tracks = cache.GetTracks(ShortSong.Description);
        Assert.Equal(2, cache.RenderCount);
        Assert.True(tracks.Instrumental!.Samples.SequenceEqual(SongAudioRenderer.RenderInstrumental(ShortSong.Description).Samples));
        Assert.True(tracks.Voices!.Samples.SequenceEqual(SongAudioRenderer.RenderVoices(ShortSong.Description).Samples));

        var source = new SongSoundSource(new SongLibrary([ShortSong.Description]), new SongAudioCache(m_Folder));
        Assert.True(source.Load("Sounds/testbed/INST")!.Samples.SequenceEqual(tracks.Instrumental.Samples));
        Assert.True(source.Load("Sounds/Testbed/Voices")!.Samples.SequenceEqual(tracks.Voices.Samples));
        Assert.Equal("Sounds/Testbed/Voices", source.Load("Sounds/Testbed/Voices")!.Name);
        Assert.Null(source.Load("Sounds/Unknown/Inst"));
        Assert.Null(source.Load("Sounds/Testbed/Drums"));
        Assert.Null(source.Load("Data/Testbed/Testbed"));
    }

    [Fact]
    public void ADamagedCacheFileIsRenderedAgain()
    {
        var d = ShortSong.Description;
        var cache = new SongAudioCache(m_Folder);
        var path = cache.PathFor(d, "inst");
        Directory.CreateDirectory(m_Folder);
        File.WriteAllBytes(path, [1, 2, 3, 4]);
        var clip = cache.GetInstrumental(d);
        Assert.Equal(1, cache.RenderCount);
        Assert.Equal(SongComposer.Compose(d).TotalFrames, clip.SampleFrames);
        Assert.Equal(clip.Wav.ToArray(), File.ReadAllBytes(path));
    }
}
