/*
 * Exercises start-up, sign-in and the show/hide callback of the social service on a real database
 * in a temporary folder. Open builds a service from a database, a manual clock, the folder that
 * holds the profile file and a log whose lines the tests read. A test puts the profile in place
 * first, then opens the service and calls Init. Trouble during Init shows in the log and in the
 * service's state, not as an exception.
 */
using Beatrova.Platform.Log;
using Beatrova.Platform.Sdk;
using Beatrova.Platform.Sdk.Social;

namespace Beatrova.Tests.Platform.Sdk;

public sealed class SocialServiceTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly ManualClock _clock = new();
    private readonly MemoryLogSink _lines = new();
    private readonly DebugLog _log = new();
    /// <summary>
    /// Kept so that Dispose can close the databases before it disposes the folder they live in; a
    /// test may open more than one on the same file.
    /// </summary>
    private readonly List<SdkDatabase> _dbs = new();

    public SocialServiceTests() => _log.AddSink(_lines);

    public void Dispose()
    {
        _dbs.ForEach(d => d.Dispose());
        _folder.Dispose();
    }

    private SocialService Open(string? databasePath = null)
    {
        var db = SdkDatabase.OpenFile(databasePath ?? _folder.File("prefs.db"));
        _dbs.Add(db);
        return new SocialService(db, _clock, _folder.Path, _log);
    }

    [Fact]
    public void Start_up_calls_back_and_activations_are_recorded_across_runs()
    {
        var social = Open();
        Assert.False(social.IsInitialized);
        // This refused call must not be recorded: the count at the end is 2, one per run, and
        // would be 3 if it were.
        Assert.Throws<InvalidOperationException>(social.ActivateApp);

        var completions = 0;
        social.Init(() => completions++, null);
        social.ActivateApp();

        Assert.Equal(1, completions);
        Assert.True(social.IsInitialized);
        Assert.False(social.IsLoggedIn);
        Assert.Null(social.CurrentUser);

        var again = Open();
        again.Init(null, null);
        again.ActivateApp();
        Assert.Equal(2, again.ActivationCount);
    }

    [Theory]
    [InlineData("""{"user_id": "player-42"}""", "player-42")]
    [InlineData("""{"user_id": ""}""", null)]
    [InlineData("""{"user_id": 42}""", null)]
    [InlineData("""{"name": "x"}""", null)]
    [InlineData("not json", null)]
    public void A_user_is_signed_in_only_with_a_usable_local_profile(string profile, string? expected)
    {
        File.WriteAllText(_folder.File(SocialService.ProfileFileName), profile);
        var social = Open();

        social.Init(null, null);

        Assert.True(social.IsInitialized);
        Assert.Equal(expected, social.CurrentUser?.UserId);
        Assert.Equal(expected is not null, social.IsLoggedIn);
        // An unusable profile costs one error line but not the start-up, which still counts as
        // initialized.
        Assert.Equal(expected is null ? 1 : 0, _lines.Errors.Count);
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("/dev/zero")]
    [InlineData("huge")]
    public void A_profile_that_is_not_a_small_regular_file_signs_nobody_in_without_waiting(string kind)
    {
        var path = _folder.File(SocialService.ProfileFileName);
        switch (kind)
        {
            case "fifo":
                SpecialFiles.MakeFifo(path);
                break;
            case "huge":
                // Starts like a good profile; sparse, so it costs no disk.
                using (var file = new FileStream(path, FileMode.CreateNew))
                {
                    file.Write("{\"user_id\": \"player-42\", \"pad\": \""u8);
                    file.SetLength(300L * 1024 * 1024);
                }

                break;
            default:
                // The kind is itself the link's target here, and reading /dev/zero has no end.
                File.CreateSymbolicLink(path, kind);
                break;
        }

        var social = Open();
        // Opening a fifo for reading normally waits for a writer, so a plain open during Init
        // would hang here.
        SpecialFiles.WithoutBlocking(path, () =>
        {
            social.Init(null, null);
            return 0;
        });

        Assert.True(social.IsInitialized);
        Assert.False(social.IsLoggedIn);
        Assert.Contains(_lines.Errors, e => e.Contains("could not be read", StringComparison.Ordinal));
    }

    [Fact]
    public void A_broken_store_fails_start_up_but_still_calls_back()
    {
        // The folder itself is passed as the database file, which SQLite cannot open. Open does
        // not throw for it; the failure shows once Init runs.
        var social = Open(_folder.Path);
        var called = false;

        // Storing the negated state proves two things with one flag: the callback ran, and the
        // service was not initialized at that moment.
        social.Init(() => called = !social.IsInitialized, null);

        Assert.True(called);
        Assert.Single(_lines.Errors);
    }

    [Fact]
    public void Screens_of_the_service_hide_and_show_the_game_through_the_callback()
    {
        var social = Open();
        var seen = new List<bool>();
        social.Init(null, seen.Add);

        social.SetGameShown(false);
        social.SetGameShown(true);

        Assert.Equal([false, true], seen);
    }
}
