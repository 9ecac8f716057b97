/*
 * Imports songs made by ImportFixtures and checks both the command's output and the audio that
 * results. The command tests go through Run, which parses real arguments, runs the import against
 * a temporary data folder and hands back the exit code with the printed lines. The audio tests
 * encode a generated WAV, decode it again and look for its click at a known time, directly or
 * through ImportedSongLibrary and its cache folder. Each test has its own temporary folder,
 * deleted on Dispose.
 */
using Beatrova.Game.SongData.Import;
using Beatrova.Platform.Audio;

namespace Beatrova.Tests.App;

/// <summary>"--import PATH": the songs imported without a window, one line per chart, and the exit code.</summary>
public sealed class ImportCommandTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Puts --data-dir ahead of the caller's arguments, so that imports land in the temporary
    /// folder. Parsing must yield an import path, or the test fails before anything is imported.
    /// Empty entries are dropped from the split, so the final newline adds no extra line to the
    /// result.
    /// </summary>
    private (int Code, string[] Lines) Run(params string[] args)
    {
        var options = Beatrova.AppCommandLine.Parse(["--data-dir", _temp.File("data"), .. args], TextWriter.Null, TextWriter.Null, out _);
        Assert.NotNull(options?.ImportPath);
        using var output = new StringWriter();
        var code = Beatrova.ImportCommand.Run(options, options.ImportPath, output);
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void A_folder_prints_a_line_per_chart_and_exits_0_with_the_songs_in_the_data_folders_songs_folder()
    {
        ImportFixtures.WritePack(_temp.File("pack"), count: 6);

        var (code, lines) = Run("--import", _temp.File("pack"));

        Assert.Equal(0, code);
        // The whole output is compared, order included. The refused eight-key chart gets its
        // reason in place but does not change the exit code, and the summary counts only the
        // accepted ones: four chart lines, three imported.
        Assert.Equal(
            [
                "Tone Keys / Normal: 6 notes",
                "Tone Lanes / Easy: 6 notes",
                "steps.sm / Medium: refused: a 8-key chart (dance-double): only four-key charts are played",
                "Tone Steps / Hard: 6 notes",
                $"3 charts imported into {Path.Combine(_temp.File("data"), "songs")}; they are listed under \"Your songs\" in free play.",
            ],
            lines);
        Assert.Equal(3, Directory.GetDirectories(Path.Combine(_temp.File("data"), ImportedSongLibrary.FolderName)).Length);
    }

    [Fact]
    public void A_file_of_refused_charts_only_exits_1_with_the_reasons()
    {
        Directory.CreateDirectory(_temp.File("five"));
        // Five keys is the only thing meant to be refused here: the audio file the chart names is
        // written beside it. With no chart accepted, the exit code becomes 1.
        File.WriteAllText(_temp.File("five/five.osu"), ImportFixtures.Osu("Five Keys", "tone.wav", 4, keys: 5));
        File.WriteAllBytes(_temp.File("five/tone.wav"), ImportFixtures.ToneWav(2));

        var (code, lines) = Run("--import", _temp.File("five/five.osu"));

        Assert.Equal(1, code);
        Assert.Equal(["five.osu / Normal: refused: a 5-key chart: only four-key charts are played", "Nothing was imported."], lines);
    }
}

/// <summary>Audio encoded by the system's own encoders (oggenc, lame), decoded by the game: gapless, and once into the cache.</summary>
[Trait("Category", "Process")]
public sealed class ImportedAudioTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Theory]
    [InlineData("tone.ogg")]
    [InlineData("tone.mp3")]
    public void Encoded_audio_decodes_with_the_music_where_the_chart_has_it_to_the_millisecond(string file)
    {
        File.WriteAllBytes(_temp.File("tone.wav"), ImportFixtures.ToneWav(4, [1000]));
        ImportFixtures.Encode(_temp.File("tone.wav"), _temp.File(file));

        var clip = AudioFiles.Decode(file, File.ReadAllBytes(_temp.File(file)));

        // The MP3 encoder's delay is in its LAME header and the decoder's own is known: a gapless decode.
        Assert.Equal(1000, ImportFixtures.FirstClickMs(clip), 1.0);
        // The source is 4 seconds long, so a decoded length outside 3.97 to 4.03 seconds fails,
        // such as when padding added by the encoder is left in.
        Assert.Equal(4.0, clip.LengthAsDouble, 0.03);
    }

    [Fact]
    public void An_imported_songs_audio_is_decoded_once_into_the_audio_cache()
    {
        var song = _temp.File("pack/Steps");
        Directory.CreateDirectory(song);
        File.WriteAllBytes(_temp.File("tone.wav"), ImportFixtures.ToneWav(3, [1000]));
        ImportFixtures.Encode(_temp.File("tone.wav"), Path.Combine(song, "tone.mp3"));
        File.WriteAllText(Path.Combine(song, "steps.sm"), ImportFixtures.Sm("Tone Steps", "tone.mp3", 4));
        var cache = _temp.File("cache");
        var library = new ImportedSongLibrary(_temp.File("songs"), cache);

        // The import itself must fill the cache: the single cached file is looked up right after
        // it, before LoadAudio is called.
        Assert.Contains("Tone Steps / Hard: 4 notes", library.Import(_temp.File("pack")).Select(l => l.ToString()));

        var cached = Assert.Single(Directory.GetFiles(cache));
        Assert.StartsWith("import-", Path.GetFileName(cached), StringComparison.Ordinal);
        // Taken before the second library loads the chart. An unchanged write time afterwards
        // shows that the cached file was reused, not written again.
        var written = File.GetLastWriteTimeUtc(cached);
        var chart = library.Songs.Single().Charts.Single();

        // Another run (a new library) finds it in the cache and does not decode or write it again.
        var clip = new ImportedSongLibrary(_temp.File("songs"), cache).LoadAudio(chart);
        Assert.Equal(written, File.GetLastWriteTimeUtc(cached));
        Assert.Equal(1000, ImportFixtures.FirstClickMs(clip), 1.0);
    }
}
