/*
 * Runs ImportedSongLibrary on real temporary folders: a downloads folder as the source and a data
 * folder that holds the songs and the audio cache. Import takes a file or folder, copies the
 * playable songs into the library's folder and returns one line per accepted or refused chart;
 * Scan builds the same song list from what already lies in that folder. The tests compare those
 * lines, the Songs list and the files on disk. A refusal is reported as a line, not thrown.
 */
using Beatrova.Game.Core;
using Beatrova.Game.SongData.Import;

namespace Beatrova.Tests.Game.SongData.Import;

/// <summary>The songs folder: importing files and folders into it, reading it at start, and refusing what is not safe to play.</summary>
[Collection(nameof(ImportedSongLibraryTests))]
public sealed class ImportedSongLibraryTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public ImportedSongLibraryTests()
    {
        // Only the source is made here; the data folder does not exist yet when a library is first
        // created.
        Directory.CreateDirectory(Source);
    }

    private string Source => Path.Combine(_temp.Path, "downloads");

    private string Data => Path.Combine(_temp.Path, "data");

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Every call gives a fresh library over the same folders, so a second one knows only what the
    /// first left on disk.
    /// </summary>
    private ImportedSongLibrary NewLibrary() => new(ImportedSongLibrary.FolderIn(Data), Path.Combine(Data, "cache", "audio"));

    [Fact]
    public void A_folder_of_songs_is_copied_into_the_songs_folder_one_line_per_chart_and_read_again_at_the_next_start()
    {
        ImportFixtures.WritePack(Source, count: 8);
        var library = NewLibrary();

        var lines = library.Import(Source);

        // A refused chart is listed under its file name, an accepted one under its song title. The
        // refused double chart in steps.sm does not keep the Hard chart of the same song out.
        Assert.Equal(
            [
                "Tone Keys / Normal: 8 notes",
                "Tone Lanes / Easy: 8 notes",
                "steps.sm / Medium: refused: a 8-key chart (dance-double): only four-key charts are played",
                "Tone Steps / Hard: 8 notes",
            ],
            lines.Select(l => l.ToString()));
        Assert.Equal(["Tone Keys", "Tone Lanes", "Tone Steps"], library.Songs.Select(s => s.Title));
        Assert.True(File.Exists(Path.Combine(library.Folder, "Tone Steps", "steps.sm")));
        Assert.True(File.Exists(Path.Combine(library.Folder, "Tone Steps", "tone.wav")));
        Assert.Equal([Source], library.RecentPaths());

        // The next start reads the copies: the source may be gone.
        Directory.Delete(Source, recursive: true);
        var again = NewLibrary();
        again.Scan();
        // Single demands exactly one playable chart per song. The score key must be equal for the
        // copy, so it cannot depend on where the song was imported from.
        Assert.Equal(library.Songs.Select(s => (s.Title, s.Charts.Single().ScoreKey)), again.Songs.Select(s => (s.Title, s.Charts.Single().ScoreKey)));
        // The audio must resolve to the copy, as the source folder has just been deleted.
        Assert.All(again.Songs, s => Assert.StartsWith(again.Folder, s.Charts[0].AudioPath, StringComparison.Ordinal));
    }

    [Fact]
    public void Importing_the_same_chart_again_keeps_one_copy_and_a_single_file_imports_alone()
    {
        ImportFixtures.WritePack(Source);
        var library = NewLibrary();

        library.Import(Path.Combine(Source, "Keys", "keys.osu"));
        library.Import(Path.Combine(Source, "Keys", "keys.osu"));

        var song = Assert.Single(library.Songs);
        Assert.Equal("Tone Keys", song.Title);
        // The second import must recognise the chart it already has instead of making another
        // folder for it.
        Assert.Single(Directory.GetDirectories(library.Folder));
    }

    /// <summary>
    /// Each row holds the music tag, what to plant beside the chart, and the expected refusal or
    /// part of it. Escapes are tried with forward slashes, an absolute path, backslashes and a
    /// symbolic link.
    /// </summary>
    public static TheoryData<string, string, string> Hostile => new()
    {
        { "#MUSIC:../secret.wav;", "secret.wav", "its audio path '../secret.wav' leads out of the song's folder" },
        { "#MUSIC:/etc/hostname;", "", "its audio path '/etc/hostname' leads out of the song's folder" },
        { "#MUSIC:..\\..\\secret.wav;", "secret.wav", "leads out of the song's folder" },
        { "#MUSIC:link.wav;", "link", "its audio 'link.wav' is a link that leads out of the song's folder" },
        { "#MUSIC:tone.ogg;", "fake", "its audio tone.ogg is not Ogg Vorbis audio (nor any audio that is played)" },
        { "#MUSIC:gone.ogg;", "", "its audio file 'gone.ogg' is not in the song's folder" },
        { "#MUSIC:short.wav;", "short", "its audio short.wav lasts less than a second" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_chart_whose_audio_is_outside_its_folder_missing_or_not_audio_is_refused_with_the_reason(string music, string plant, string reason)
    {
        var song = Path.Combine(Source, "Song");
        Directory.CreateDirectory(song);
        // A real three-second tone, so a chart pointing at it can be refused only for where the
        // file lies, not for what it contains.
        File.WriteAllBytes(Path.Combine(Source, "secret.wav"), ImportFixtures.ToneWav(3));
        // Values without a case add nothing to the song's folder; secret.wav already lies one
        // level above it.
        switch (plant)
        {
            case "link":
                File.CreateSymbolicLink(Path.Combine(song, "link.wav"), Path.Combine(Source, "secret.wav"));
                break;
            case "fake":
                File.WriteAllText(Path.Combine(song, "tone.ogg"), "<html>this is not a song</html>");
                break;
            case "short":
                File.WriteAllBytes(Path.Combine(song, "short.wav"), ImportFixtures.ToneWav(0.2));
                break;
        }

        // Relies on the fixture writing the tag exactly as "#MUSIC:x;"; otherwise nothing is
        // replaced and the row tests a missing file named x.
        File.WriteAllText(Path.Combine(song, "song.sm"), ImportFixtures.Sm("Hostile", "x", 4).Replace("#MUSIC:x;", music, StringComparison.Ordinal));
        var library = NewLibrary();

        var lines = library.Import(song);

        var line = Assert.Single(lines, l => l.Difficulty == "Hard");
        // Compares the reason with itself when the refusal contains it, and otherwise with the
        // whole refusal, so a failure shows the actual text.
        Assert.Equal(reason, line.Refusal is { } r && r.Contains(reason, StringComparison.Ordinal) ? reason : line.Refusal);
        Assert.Empty(library.Songs);
        Assert.False(Directory.Exists(Path.Combine(library.Folder, "Hostile")));
    }

    [Fact]
    public void A_chart_file_larger_than_any_chart_and_paths_that_are_not_charts_are_refused_in_one_line()
    {
        // The nine characters of the title tag put the file nine bytes over the limit.
        File.WriteAllText(Path.Combine(Source, "huge.sm"), "#TITLE:x;" + new string(' ', (int)ImportLimits.MaxChartFileBytes));
        File.WriteAllText(Path.Combine(Source, "notes.txt"), "hello");
        var library = NewLibrary();

        Assert.Equal(["huge.sm: refused: larger than 8 MB, larger than any chart"], library.Import(Source).Select(l => l.ToString()));
        // Importing the folder passed over notes.txt without a line; naming the file directly gets
        // a refusal.
        Assert.Equal(["notes.txt: refused: not a chart file (.sm, .ssc, .osu or .qua)"], library.Import(Path.Combine(Source, "notes.txt")).Select(l => l.ToString()));
        Assert.Contains("there is no such file or folder", Assert.Single(library.Import(Path.Combine(Source, "nowhere"))).Refusal, StringComparison.Ordinal);
        // Paths that brought in no song are not remembered.
        Assert.Empty(library.RecentPaths());
    }

    [Fact]
    public void Songs_dropped_into_the_songs_folder_are_read_at_start_and_a_file_claiming_to_be_audio_is_refused()
    {
        var library = NewLibrary();
        ImportFixtures.WritePack(library.Folder);
        // Overwrites the audio of one song with text; the other two must still load.
        File.WriteAllText(Path.Combine(library.Folder, "Steps", "tone.wav"), "RIFF? no");

        var lines = library.Scan();

        Assert.Equal(["Tone Keys", "Tone Lanes"], library.Songs.Select(s => s.Title));
        Assert.Contains(lines, l => l.ToString() == "Tone Steps / Hard: refused: its audio tone.wav is not Ogg Vorbis, MP3 or WAV audio");
    }

    [Fact]
    public void A_song_is_found_by_its_title_and_difficulty_whatever_their_letter_case()
    {
        ImportFixtures.WritePack(Source);
        var library = NewLibrary();
        library.Import(Source);

        Assert.Equal("Normal", library.Find("TONE KEYS", "normal")?.Chart.Difficulty);
        // Hard exists in this pack, but for Tone Steps, so title and difficulty have to match
        // within one song.
        Assert.Null(library.Find("Tone Keys", "Hard"));
        Assert.Null(library.Find("Nothing", "Normal"));
    }
}
