using Beatrova.Game.Core;
using Beatrova.Game.SongData;
using Beatrova.Soak;

namespace Beatrova.Tests.Tools;

/// <summary>
/// A short soak: a few songs, the densest among them, one after another in one headless game
/// with auto-play. The whole table is the Beatrova.Soak command.
/// </summary>
public sealed class SoakTests : IDisposable
{
    private readonly TempFolder _cache = new();

    public void Dispose() => _cache.Dispose();

    [Fact]
    public void Songs_played_one_after_another_are_all_won_with_bounded_pools_and_flat_memory()
    {
        // Lastcall to Daybreak goes on by the win panel's Next, the others by Home and a new start.
        (string, SongMode)[] matches =
        [
            ("Tutorial", SongMode.NORMAL),
            ("Voltage", SongMode.HARD),
            ("Lastcall", SongMode.CRAZY),
            ("Daybreak", SongMode.CRAZY),
            ("Tutorial", SongMode.NORMAL),
        ];
        using var soak = new SoakRunner(new SoakOptions { Matches = matches, CacheFolder = _cache.Path, ContentFolder = RepoContent.Folder });

        soak.Run();

        Assert.True(soak.Problems.Count == 0, string.Join("\n", soak.Problems));
        Assert.Equal(matches.Length, soak.Matches.Count);
        Assert.All(soak.Matches, m => Assert.True(m.Won && m.Perfect == m.PlayerNotes && m.Miss == 0, m.ToString()));

        // The Hard charts of week 7 put the most notes out at once: the note pools grow past what they preload.
        Assert.Contains(soak.Matches, m => m.NotesOnScreenAtMost > 20 && m.NoteCopiesMade > soak.Matches[0].NoteCopiesMade);
        Assert.Equal(soak.Matches[^2].NoteCopiesMade, soak.Matches[^1].NoteCopiesMade);
    }

    [Fact]
    public void The_soak_command_takes_its_songs_and_refuses_what_it_does_not_know()
    {
        Assert.Equal(2, Soak.Program.Main(["--mode", "medium"]));
        Assert.Equal(2, Soak.Program.Main(["--song", "Nosuchsong"]));

        var all = SoakRunner.AllMatches();
        Assert.Equal(WeekTable.SongNames.Length * 3, all.Distinct().Count());
        Assert.Equal(all.Count, all.Distinct().Count());
    }
}
