/*
 * Runs a copy of the app's build as a child process and judges it from outside, by its output
 * lines and by the JSON state file it keeps rewriting. The copy is made first, and the folder
 * above it is checked for content, so that only the copied songs can be used. The test then waits
 * for the line that says the audio started, and polls the state file through ReadInst until the
 * instrumental is under way.
 */
using System.Reflection;
using System.Text.Json;
using Beatrova.Game.SongPlay;
using Beatrova.Platform.Resources;

namespace Beatrova.Tests.App;

/// <summary>
/// The app's build output copied to a folder with no source tree above it, started there: it finds
/// the songs beside itself and plays a song with its rendered music.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Process")]
public sealed class CopiedBuildTests(DisplayFixture display) : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [SkippableFact]
    public void A_build_copied_to_an_unrelated_folder_starts_a_song_with_its_music()
    {
        var screen = display.Require();
        // The build's path is stored in the test assembly as metadata; Single throws unless
        // exactly one entry has this key.
        var build = typeof(CopiedBuildTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "AppBuildFolder").Value!;
        Assert.True(File.Exists(Path.Combine(build, "Beatrova.dll")), "no app build at " + build);
        Assert.True(Directory.Exists(Path.Combine(build, "content", "songs")), "the build carries no content/songs: " + build);

        var copy = Path.Combine(_dir.Path, "games", "Beatrova");
        CopyTree(build, copy);
        // The search starts at the copy's parent because the copy has content of its own; a hit
        // here would mean other songs could stand in for it.
        Assert.Null(ResourceStore.FindContentFolder(Path.GetDirectoryName(copy)!));

        var state = Path.Combine(_dir.Path, "state.json");
        using var game = ChildProcess.GameAt(Path.Combine(copy, "Beatrova.dll"), screen, null, "--data-dir", Path.Combine(_dir.Path, "data"), "--song", "Firstlight", "--autoplay", "--state-dump", state, "--exit-after", "80");
        var started = game.WaitFor(l => l.Contains(SongGenerate.AudioStartedLine + "Firstlight"), Timeout);
        Assert.True(started, "the song's audio did not start:\n" + string.Join('\n', game.Lines()));
        Assert.DoesNotContain(game.Lines(), l => l.StartsWith("Content:", StringComparison.Ordinal));

        // The music plays from a clip rendered from the song's description beside the copy.
        JsonElement inst = default;
        // The lambda keeps its last reading in inst, which the checks below and the failure
        // message use. A position past 0.5 shows that playback moves, not merely that it was
        // requested.
        var playing = SpinWait.SpinUntil(
            () =>
            {
                inst = ReadInst(state);
                return inst.ValueKind == JsonValueKind.Object && inst.GetProperty("playing").GetBoolean() && inst.GetProperty("time").GetDouble() > 0.5;
            },
            TimeSpan.FromSeconds(20));
        Assert.True(playing, "the instrumental is not playing: " + inst);
        Assert.InRange(inst.GetProperty("length").GetDouble(), 30, 600);
        // The peak is the loudest sample divided by 32768, so 16384 gives 0.5 and silence gives 0,
        // which the lower bound rejects.
        Assert.InRange(inst.GetProperty("peak").GetDouble(), 0.05, 1.0);
    }

    private static JsonElement ReadInst(string path)
    {
        // The file may be missing or the match still null, where GetProperty throws
        // InvalidOperationException. Such cases return an element of kind Undefined, so the caller
        // simply polls again.
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            // Clone is needed because the element would otherwise die with the document, which is
            // disposed on return.
            return doc.RootElement.GetProperty("match").GetProperty("audio").GetProperty("inst").Clone();
        }
        catch (Exception ex) when (ex is IOException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            return default;
        }
    }

    private static void CopyTree(string from, string to)
    {
        // Folders come first because File.Copy does not create them; it also throws if the target
        // file exists, so the destination must be fresh.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }

        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }
}
