/*
 * Compares the song descriptions and configuration texts on disk with the week table. Each test
 * gets its own copy of the repository's two content folders, made in the constructor and removed
 * on disposal, so files can be damaged without touching the committed ones. The damage helpers
 * alter one file and return the start of the message that the check should then give.
 */
using Beatrova.Content.Music;
using Beatrova.Game.SongData;

namespace Beatrova.Tests.Content.Music;

/// <summary>The configuration texts are made from the week table, and the check says where the content left it.</summary>
// No engine and no process-wide instance: runs beside the other tests.
[Collection(nameof(SongConfigFilesTests))]
public sealed class SongConfigFilesTests : IDisposable
{
    private readonly TempFolder _content = new();

    public SongConfigFilesTests()
    {
        foreach (var folder in new[] { ContentPaths.SongsFolderName, "configs" })
        {
            Directory.CreateDirectory(Path.Combine(_content.Path, folder));
            foreach (var file in Directory.GetFiles(Path.Combine(RepoContent.Folder, folder), "*.json"))
            {
                File.Copy(file, Path.Combine(_content.Path, folder, Path.GetFileName(file)));
            }
        }
    }

    public void Dispose() => _content.Dispose();

    private string SongFile(string song) => Path.Combine(_content.Path, ContentPaths.SongsFolderName, song + ".json");

    private string ConfigFile(string song) => Path.Combine(_content.Path, SongConfigFiles.RelativePath(song));

    private List<string> Problems() => SongConfigFiles.Problems(_content.Path, SongLibrary.Load(Path.Combine(_content.Path, ContentPaths.SongsFolderName)));

    [Fact]
    public void The_committed_content_agrees_with_the_week_table_and_rows_carry_the_tables_id_week_and_opponent()
    {
        // This reads the committed content itself rather than the copy, so it fails as soon as the
        // repository and the table disagree.
        Assert.Empty(SongConfigFiles.Problems(RepoContent.Folder, SongLibrary.Load(ContentPaths.SongsFolder(RepoContent.Folder))));
        // The whole text is compared, property order and closing line break included.
        Assert.Equal("""{"songID":13,"weekID":5,"songName":"Cidermill","bossName":"Juniper"}""" + "\n", SongConfigFiles.Text("Cidermill"));
        Assert.Null(SongConfigFiles.Row("Nowhere"));
    }

    /// <summary>
    /// Each row pairs a kind of damage with the song it is done to. The first two songs must be in
    /// the week table and the last two must not, or the damage would be of another kind.
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "stale", "Foghorn" },
        { "missing description", "Hayride" },
        { "unknown description", "Testbed" },
        { "unknown configuration", "Bonus" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void Each_way_the_content_leaves_the_week_table_is_named(string damage, string song)
    {
        // Choosing the case also does the damage, so this has to run before the problems are
        // gathered.
        var expected = damage switch
        {
            "stale" => Change(ConfigFile(song), "\"bossName\":\"Brassjaw\"", "\"bossName\":\"Vela\"", "stale: "),
            "missing description" => Remove(SongFile(song), "missing: "),
            "unknown description" => Add(SongFile(song), ShortSong.Json, "not in the week table: "),
            _ => Add(ConfigFile(song), """{"songID":3,"weekID":1,"songName":"Bonus","bossName":"Vela"}""", "not in the week table: "),
        };

        var problems = Problems();
        // One damaged file must give exactly one problem, with no follow-on messages about the
        // same song.
        Assert.Single(problems);
        Assert.StartsWith(expected, problems[0], StringComparison.Ordinal);
        Assert.Contains(song, problems[0], StringComparison.Ordinal);
    }

    [Fact]
    public void Writing_the_texts_mends_every_stale_or_missing_one()
    {
        // One text is missing and another is stale, on two different songs, which gives the count
        // of two below.
        File.Delete(ConfigFile(WeekTable.SongNames[^1]));
        File.WriteAllText(ConfigFile(WeekTable.TutorialSong), "{}");
        Assert.Equal(2, Problems().Count);

        // The count covers every song of the table, not just the two that needed mending.
        Assert.Equal(WeekTable.SongNames.Length, SongConfigFiles.WriteAll(_content.Path).Count);
        Assert.Empty(Problems());
    }

    private static string Change(string path, string find, string replace, string prefix)
    {
        var text = File.ReadAllText(path);
        // Without this check a fragment that is no longer in the file would leave it unchanged,
        // and the test would fail later with no hint why.
        Assert.Contains(find, text, StringComparison.Ordinal);
        File.WriteAllText(path, text.Replace(find, replace, StringComparison.Ordinal));
        return prefix;
    }

    private static string Remove(string path, string prefix)
    {
        File.Delete(path);
        return prefix;
    }

    private static string Add(string path, string text, string prefix)
    {
        File.WriteAllText(path, text);
        return prefix;
    }
}
