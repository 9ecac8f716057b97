/*
 * Checks the audio part of the state dump by running a game fixture, writing the dump to a
 * temporary file and reading the JSON back. One test covers the menu with no match, the other a
 * tutorial before and after its audio starts. The dump is attached before the fixture runs and
 * reflects the moment Write is called, so each phase needs its own Write and Read.
 */
using System.Text.Json;
using Beatrova.Platform.Audio;

namespace Beatrova.Tests.App;

/// <summary>The song's tracks in the state file: which clip plays, how long and how loud it is, and where it is.</summary>
public sealed class StateDumpAudioTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Without_a_match_set_up_the_tracks_are_null()
    {
        using var fixture = new MenuFixture(MenuFixture.Returning());
        var path = _dir.File("state.json");
        var dump = StateDump.Attach(fixture.Host.Engine, path);
        fixture.RunToMenu();
        dump.Write();
        var audio = Read(path).GetProperty("audio");
        // GetProperty throws on a missing name, so the dump has to write the tracks as explicit
        // nulls and not leave them out.
        Assert.Equal(JsonValueKind.Null, audio.GetProperty("inst").ValueKind);
        Assert.Equal(JsonValueKind.Null, audio.GetProperty("voices").ValueKind);
    }

    [Fact]
    public void Shows_each_song_track_with_its_clip_length_loudest_sample_and_position()
    {
        using var fixture = new MenuFixture();
        // 30000 mono samples at 1000 per second last 30 s. The loudest is negative: 16384 / 32768
        // gives the expected peak of 0.5, while 8192 would give only 0.25, so the peak must use
        // absolute values.
        var samples = new short[30000];
        samples[700] = -16384;
        samples[701] = 8192;
        // The clip goes in before the fixture runs, so the tutorial finds it under this path when
        // it loads its tracks.
        fixture.Resources.Add("Sounds/Tutorial/Inst", AudioClip.FromSamples("Tutorial Inst", 1000, 1, samples));
        var path = _dir.File("state.json");
        var dump = StateDump.Attach(fixture.Host.Engine, path);
        fixture.RunToMenu();
        dump.Write();
        // Set up for the tutorial, silent through the count-in.
        var counting = Read(path).GetProperty("audio").GetProperty("inst");
        Assert.Equal("Tutorial Inst", counting.GetProperty("clip").GetString());
        Assert.False(counting.GetProperty("playing").GetBoolean());

        Assert.True(fixture.Host.StepUntil(() => fixture.Conductor.IsStartCountTime, 20), "the tutorial's audio did not start");
        fixture.Host.StepSeconds(0.5);
        dump.Write();
        var audio = Read(path).GetProperty("audio");
        var inst = audio.GetProperty("inst");
        Assert.Equal("Tutorial Inst", inst.GetProperty("clip").GetString());
        Assert.Equal(30.0, inst.GetProperty("length").GetDouble(), 3);
        Assert.Equal(0.5, inst.GetProperty("peak").GetDouble(), 4);
        Assert.True(inst.GetProperty("playing").GetBoolean(), inst.ToString());
        // Half a second was stepped after the audio started; the margin of 0.2 s either way allows
        // for start and frame timing.
        Assert.InRange(inst.GetProperty("time").GetDouble(), 0.3, 0.7);

        // The fixture's vocals are silence: a reader can tell them from music.
        var voices = audio.GetProperty("voices");
        Assert.Equal(0.0, voices.GetProperty("peak").GetDouble());
        Assert.Equal(30.0, voices.GetProperty("length").GetDouble(), 3);
    }

    private static JsonElement Read(string path)
    {
        // Disposing the document invalidates its elements, so the match element is cloned to
        // outlive this method.
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.GetProperty("match").Clone();
    }
}
