/*
 * Checks how one song's stars are read from, changed in and written to a preference named
 * key_star_ plus the song id. The text holds three whole numbers parted by commas, in the order
 * NORMAL, HARD, CRAZY. Reading never fails: a piece that can't be read becomes 0 and the record is
 * reported in one error line, while the stored text stays as it was until SaveData. Tests put raw
 * text in the fixture's preferences, load a record, then compare stars, stored text and log.
 */
using Beatrova.Game.Core;
using Beatrova.Game.Progress;

namespace Beatrova.Tests.Game.Progress;

public sealed class LevelAchievementTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    private LevelAchievement Load(int songID)
    {
        var record = new LevelAchievement();
        record.LoadData(songID);
        return record;
    }

    [Fact]
    public void A_song_never_won_has_no_key_and_reads_0_for_every_difficulty()
    {
        var record = Load(9);

        Assert.Equal([0, 0, 0], record.GetStars());
        // Reading alone must not create the key.
        Assert.False(_game.Preferences.HasKey("key_star_9"));
        Assert.Empty(_game.Errors);
    }

    /// <summary>
    /// The last value says whether an error is expected. Signs are accepted, so "+3" reads as 3
    /// without complaint, but a space, a decimal point or a number beyond the int range turns just
    /// that piece into 0. Missing pieces are filled with 0 and a fourth is dropped, and both count
    /// as damage.
    /// </summary>
    [Theory]
    [InlineData("1,0,1", new[] { 1, 0, 1 }, false)]
    [InlineData("0,0,0", new[] { 0, 0, 0 }, false)]
    [InlineData("-1,12,+3", new[] { -1, 12, 3 }, false)]
    [InlineData("1,x,1", new[] { 1, 0, 1 }, true)]
    [InlineData("1", new[] { 1, 0, 0 }, true)]
    [InlineData("1,1", new[] { 1, 1, 0 }, true)]
    [InlineData("1,1,1,1", new[] { 1, 1, 1 }, true)]
    [InlineData("", new[] { 0, 0, 0 }, true)]
    [InlineData("1, 1,0", new[] { 1, 0, 0 }, true)]
    [InlineData("1.0,1,1", new[] { 0, 1, 1 }, true)]
    [InlineData("99999999999,1,1", new[] { 0, 1, 1 }, true)]
    [InlineData("1,,1", new[] { 1, 0, 1 }, true)]
    public void Stored_star_strings_read_as_exactly_three_entries(string stored, int[] stars, bool foreign)
    {
        _game.Preferences.SetString("key_star_5", stored);

        var record = Load(5);

        Assert.Equal(stars, record.GetStars());
        Assert.Equal(stars[1], record.GetStarFromMode(SongMode.HARD));
        Assert.Equal(stored, _game.Preferences.GetString("key_star_5"));
        if (foreign)
        {
            // One error covers the whole record, however many of its pieces are bad.
            var error = Assert.Single(_game.Errors);
            Assert.Contains("key_star_5", error, StringComparison.Ordinal);
        }
        else
        {
            Assert.Empty(_game.Errors);
        }
    }

    /// <summary>
    /// A raw line break in the stored text could start a false log line, and an escape character
    /// could steer a terminal, so both must appear in the log as visible escapes.
    /// </summary>
    [Theory]
    [InlineData("1,0,0" + "\n2026-01-01 00:00:00.000 ERROR forged", "1,0,0\\n2026")]
    [InlineData("\u001b[2J1,0", "\\u001b[2J1,0")]
    public void A_damaged_record_is_logged_escaped(string stored, string shown)
    {
        _game.Preferences.SetString("key_star_5", stored);

        new LevelAchievement().LoadData(5);

        var error = Assert.Single(_game.Errors);
        Assert.Contains(shown, error, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error);
        Assert.DoesNotContain('\u001b', error);
    }

    [Fact]
    public void A_damaged_record_of_megabytes_makes_a_short_log_line()
    {
        _game.Preferences.SetString("key_star_5", new string('9', 4_000_000));

        var record = new LevelAchievement();
        record.LoadData(5);

        Assert.Equal([0, 0, 0], record.GetStars());
        var error = Assert.Single(_game.Errors);
        // The log line has to stay short whatever the size of the value, so it gives the length,
        // 4000000, in place of the full text.
        Assert.True(error.Length < 400, $"the line is {error.Length} characters");
        Assert.Contains("(4000000 characters)", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_foreign_record_is_rewritten_in_the_game_s_form_only_when_saved()
    {
        _game.Preferences.SetString("key_star_5", "2,oops");
        var record = Load(5);
        Assert.Equal("2,oops", _game.Preferences.GetString("key_star_5"));

        // Loading turned "2,oops" into 2,0,0, and setting CRAZY fills the third place, which gives
        // 2,0,1.
        record.SetStarToMode(1, SongMode.CRAZY);
        record.SaveData();

        Assert.Equal("2,0,1", _game.Preferences.GetString("key_star_5"));
        Assert.Contains("SaveData 5=2,0,1---key=key_star_5", _game.Lines);
    }

    [Fact]
    public void Winning_HARD_after_NORMAL_stores_1_1_0_and_saving_again_logs_again()
    {
        _game.Preferences.SetString("key_star_3", "1,0,0");
        var record = Load(3);

        record.SetStarToMode(1, SongMode.HARD);
        record.SaveData();
        // The star is already 1 here, yet SaveData still writes its log line, hence two equal
        // lines below.
        record.SetStarToMode(1, SongMode.HARD);
        record.SaveData();

        Assert.Equal("1,1,0", _game.Preferences.GetString("key_star_3"));
        Assert.Equal(2, _game.Lines.Count(l => l == "SaveData 3=1,1,0---key=key_star_3"));
    }

    [Fact]
    public void Difficulties_outside_the_three_read_0_and_change_nothing()
    {
        var record = new LevelAchievement();
        record.Init(2);

        // The valid difficulties are 0 to 2, so 3 and -1 lie just past each end and must be
        // ignored without an exception.
        record.SetStarToMode(1, (SongMode)3);
        record.SetStarToMode(1, (SongMode)(-1));

        Assert.Equal([0, 0, 0], record.GetStars());
        Assert.Equal(0, record.GetStarFromMode((SongMode)3));
    }

    [Fact]
    public void The_stars_handed_out_are_a_copy()
    {
        var record = new LevelAchievement();
        record.Init(2);
        record.SetStarToMode(1, SongMode.NORMAL);

        var copy = record.GetStars();
        // Both an overwrite and an added entry are tried, since either would break the three-entry
        // rule if the list were shared.
        copy[0] = 0;
        copy.Add(5);

        Assert.Equal([1, 0, 0], record.GetStars());
        Assert.Equal(1, record.GetStarFromMode(SongMode.NORMAL));
    }
}
