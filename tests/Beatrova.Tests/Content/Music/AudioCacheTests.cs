/*
 * Checks how SongAudioCache keeps rendered songs on disk and how SongSoundSource answers the
 * game's sound paths from it. The tests tell a render from a read by RenderCount, and making a
 * second cache on the same folder stands for the next start of the game. Later tests spoil the
 * folder or a file on purpose; the music must still come out the same as a direct render. Each
 * test has a folder name of its own under the system's temporary folder, removed in Dispose if it
 * exists as a folder.
 */
using Beatrova.Content.Music;
using Beatrova.Platform.Log;

namespace Beatrova.Tests.Content.Music;

public sealed class AudioCacheTests : IDisposable
{
    /// <summary>
    /// Only a name at this point. The cache's constructor makes the folder, and some tests put
    /// something else there first.
    /// </summary>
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

        // A new cache has nothing in memory, so a count of 0 proves that the clip was read from
        // the file.
        var second = new SongAudioCache(m_Folder);
        var loaded = second.GetVoices(d);
        Assert.Equal(0, second.RenderCount);
        Assert.Equal(clip.Name, loaded.Name);
        Assert.True(loaded.Samples.SequenceEqual(clip.Samples));

        // The file's path depends on the description, so a changed tempo leads to another path and
        // a new render. Storing it must also remove the song's older file, leaving one wav.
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
        // Rendering both tracks together must give the same samples as rendering each alone.
        Assert.True(tracks.Instrumental!.Samples.SequenceEqual(SongAudioRenderer.RenderInstrumental(ShortSong.Description).Samples));
        Assert.True(tracks.Voices!.Samples.SequenceEqual(SongAudioRenderer.RenderVoices(ShortSong.Description).Samples));

        // The folder already holds both tracks by now. The source must find them whatever the
        // letter case of the path.
        var source = new SongSoundSource(new SongLibrary([ShortSong.Description]), new SongAudioCache(m_Folder));
        Assert.True(source.Load("Sounds/testbed/INST")!.Samples.SequenceEqual(tracks.Instrumental.Samples));
        Assert.True(source.Load("Sounds/Testbed/Voices")!.Samples.SequenceEqual(tracks.Voices.Samples));
        Assert.Equal("Sounds/Testbed/Voices", source.Load("Sounds/Testbed/Voices")!.Name);
        // An unknown song, an unknown track and a path outside Sounds all give null.
        Assert.Null(source.Load("Sounds/Unknown/Inst"));
        Assert.Null(source.Load("Sounds/Testbed/Drums"));
        Assert.Null(source.Load("Data/Testbed/Testbed"));
    }


    [Theory]
    [InlineData("Sounds/Testbed/Inst", "Sounds/Testbed/Voices")]
    [InlineData("Sounds/Testbed/Voices", "Sounds/Testbed/Inst")]
    public void A_track_asked_for_again_while_the_other_is_kept_is_read_again(string twice, string other)
    {
        // Two starts of one song can overlap (a worker getting it ready and a set-up): the second
        // request for a track must not wait on the kept pair, which has given that track away.
        var source = new SongSoundSource(new SongLibrary([ShortSong.Description]), new SongAudioCache(m_Folder));
        var first = source.Load(twice)!;
        var again = source.Load(twice)!;
        // Different objects with equal samples: the second request gets a clip of its own, not the
        // one already handed out.
        Assert.NotSame(first, again);
        Assert.True(again.Samples.SequenceEqual(first.Samples));
        // The other track must still come out right after the repeated request, under its own name
        // and with its own samples.
        var rest = source.Load(other)!;
        Assert.Equal(other, rest.Name);
        var tracks = new SongAudioCache(m_Folder).GetTracks(ShortSong.Description);
        var expected = other.EndsWith("Inst", StringComparison.Ordinal) ? tracks.Instrumental! : tracks.Voices!;
        Assert.True(rest.Samples.SequenceEqual(expected.Samples));
    }
    [Fact]
    public void A_cache_folder_removed_while_the_game_runs_is_made_again_with_the_next_render()
    {
        var d = ShortSong.Description;
        var cache = new SongAudioCache(m_Folder);
        // Deletes the folder the constructor has just made. The cache must make it again when it
        // writes, not only at start.
        Directory.Delete(m_Folder, recursive: true);

        cache.GetTracks(d);
        Assert.True(File.Exists(cache.PathFor(d, "inst")));
        Assert.True(File.Exists(cache.PathFor(d, "voices")));

        // And the next start reads them instead of rendering them again.
        var next = new SongAudioCache(m_Folder);
        next.GetTracks(d);
        Assert.Equal(0, next.RenderCount);
    }

    [Fact]
    public void ADamagedCacheFileIsRenderedAgain()
    {
        var d = ShortSong.Description;
        var cache = new SongAudioCache(m_Folder);
        var path = cache.PathFor(d, "inst");
        Directory.CreateDirectory(m_Folder);
        // Four bytes are too short for a wav header, so the file exists at the right path but
        // cannot be read as audio.
        File.WriteAllBytes(path, [1, 2, 3, 4]);
        var clip = cache.GetInstrumental(d);
        Assert.Equal(1, cache.RenderCount);
        Assert.Equal(SongComposer.Compose(d).TotalFrames, clip.SampleFrames);
        // The fresh render must also replace the damaged file, or the next start would have to
        // render again.
        Assert.Equal(clip.Wav.ToArray(), File.ReadAllBytes(path));
    }

    [Theory]
    [InlineData("a file where the folder goes")]
    [InlineData("a folder under a file")]
    public void A_cache_folder_that_cannot_be_made_leaves_the_tracks_in_memory(string how)
    {
        // A plain file now has the folder's name, so neither that folder nor one below it can be
        // created.
        File.WriteAllText(m_Folder, "not a folder");
        var folder = how == "a file where the folder goes" ? m_Folder : Path.Combine(m_Folder, "audio");
        var log = new DebugLog();
        var lines = new MemoryLogSink();
        log.AddSink(lines);

        var cache = new SongAudioCache(folder, log);
        var tracks = cache.GetTracks(ShortSong.Description);

        // The cache reports the lost disk through IsOnDisk and an error line, yet both tracks are
        // rendered as usual.
        Assert.False(cache.IsOnDisk);
        Assert.True(tracks.Instrumental!.Samples.SequenceEqual(SongAudioRenderer.RenderInstrumental(ShortSong.Description).Samples));
        Assert.True(tracks.Voices!.Samples.SequenceEqual(SongAudioRenderer.RenderVoices(ShortSong.Description).Samples));
        Assert.Contains(lines.Errors, e => e.Contains("cannot be made", StringComparison.Ordinal));
        // Removed here because Dispose only deletes a directory, and this is a file.
        File.Delete(m_Folder);
    }

    [Theory]
    [InlineData("inst")]
    [InlineData("voices")]
    public void A_track_the_disk_will_not_take_still_plays_and_leaves_no_part_file(string refused)
    {
        var d = ShortSong.Description;
        var cache = new SongAudioCache(m_Folder);

        // Something in the way of the part file makes the write fail as a full disk would.
        Directory.CreateDirectory(cache.PathFor(d, refused) + SongAudioCache.PartSuffix);
        var tracks = cache.GetTracks(d);

        Assert.True(tracks.Instrumental!.Samples.SequenceEqual(SongAudioRenderer.RenderInstrumental(d).Samples));
        Assert.True(tracks.Voices!.Samples.SequenceEqual(SongAudioRenderer.RenderVoices(d).Samples));
        // The refused track must not appear under its final name, where the next start would take
        // it for a finished render.
        Assert.False(File.Exists(cache.PathFor(d, refused)));
        Assert.Empty(Directory.GetFiles(m_Folder, "*" + SongAudioCache.PartSuffix));
        var other = refused == "inst" ? "voices" : "inst";
        Assert.True(File.Exists(cache.PathFor(d, other)), "the track the disk took is kept");

        // A single track asked for alone, too.
        var voices = new SongAudioCache(m_Folder).GetVoices(d with { Bpm = 151 });
        Assert.True(voices.SampleFrames > 0);
    }

    [Fact]
    public void Part_files_left_by_a_crash_are_removed_at_start_and_a_fifo_in_the_cache_is_rendered_over()
    {
        Directory.CreateDirectory(m_Folder);
        // The suffix marks a write that never finished. The constructor must clear it away before
        // any track is asked for.
        File.WriteAllBytes(Path.Combine(m_Folder, "testbed-inst-abc.wav" + SongAudioCache.PartSuffix), new byte[1000]);
        var d = ShortSong.Description;
        var cache = new SongAudioCache(m_Folder);
        Assert.Empty(Directory.GetFiles(m_Folder));

        // Opening a FIFO for reading waits until someone writes to it, so a cache that simply
        // opened this path would hang.
        SpecialFiles.MakeFifo(cache.PathFor(d, "inst"));
        var clip = SpecialFiles.WithoutBlocking(cache.PathFor(d, "inst"), () => cache.GetInstrumental(d));

        Assert.Equal(1, cache.RenderCount);
        // Reading the bytes back shows that an ordinary file has taken the FIFO's place.
        Assert.Equal(clip.Wav.ToArray(), File.ReadAllBytes(cache.PathFor(d, "inst")));
    }
}
