/*
 * Follows the social service from the manager's side: start-up, the signed-in user, failure, and
 * the freezing of time while the service covers the game. Each test creates a manager object and
 * steps the host, since the result of initialising arrives through a callback in a later frame.
 * What happened is read from the log lines, the SDK's own counters and the engine clock.
 */
using Beatrova.Game.Services;
using Beatrova.Platform.Sdk.Social;

namespace Beatrova.Tests.Game.Services;

public sealed class FacebookManagerTests : IDisposable
{
    private readonly ServicesFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Start_up_initialises_reports_activation_and_a_later_start_only_reports_activation()
    {
        var sdk = _game.Install();

        var first = ServicesFixture.Create<FacebookManager>("FacebookManager");
        _game.Host.Step();
        Assert.True(sdk.Social.IsInitialized);
        Assert.Equal(1, sdk.Social.ActivationCount);
        // No profile file was written, so the id is empty text and not null.
        Assert.Equal("", first.m_FacebookID);
        Assert.Equal(["INIT success"], _game.Lines);

        // The SDK is already initialised, so this manager only adds an activation: the count goes
        // from 1 to 2 and the INIT line stays single.
        ServicesFixture.Create<FacebookManager>("FacebookManager (later scene)");
        _game.Host.Step();
        Assert.Equal(2, sdk.Social.ActivationCount);
        Assert.Single(_game.Lines, "INIT success");
    }

    [Fact]
    public void A_signed_in_user_id_is_kept_but_never_written_to_the_log()
    {
        // The profile is in place before the services are installed, so initialising finds a
        // signed-in user.
        File.WriteAllText(Path.Combine(_game.ConfigFolder, SocialService.ProfileFileName), """{"user_id": "u-5551234"}""");
        _game.Install();

        var manager = ServicesFixture.Create<FacebookManager>("FacebookManager");
        _game.Host.Step();

        Assert.Equal("u-5551234", manager.m_FacebookID);
        Assert.Equal(["INIT success", "A social user is signed in"], _game.Lines);
        // Looks for the digits alone, so an id logged without its prefix would be caught too.
        Assert.DoesNotContain(_game.Lines, l => l.Contains("5551234", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_or_missing_social_service_is_logged_and_the_game_carries_on()
    {
        // No SDK is installed yet: the manager must log that and let the frames run on.
        ServicesFixture.Create<FacebookManager>("FacebookManager");
        _game.Host.Step(3);
        Assert.Equal(["Failed to initialise the social service: none is installed"], _game.Lines);

        // A folder where the database should be: start-up fails, the callback still comes.
        Directory.CreateDirectory(_game.DatabasePath);
        _game.Install();
        // Clears the lines of the first attempt, so the checks below see the second one alone.
        _game.Host.Log.Clear();
        ServicesFixture.Create<FacebookManager>("FacebookManager (2)");
        _game.Host.Step(3);
        Assert.Contains("Failed to initialise the social service", _game.Lines);
        Assert.DoesNotContain("INIT success", _game.Lines);
    }

    [Fact]
    public void The_services_screen_freezes_time_and_gives_back_the_scale_from_before()
    {
        var sdk = _game.Install();
        ServicesFixture.Create<FacebookManager>("FacebookManager");
        _game.Host.Step();
        var clock = _game.Host.Engine.Clock;

        sdk.Social.SetGameShown(false);
        var frozenAt = clock.Time;
        _game.Host.Step(30);
        // Thirty frames passed without moving game time, so the clock really stood still.
        Assert.Equal(frozenAt, clock.Time);
        sdk.Social.SetGameShown(true);
        Assert.Equal(1f, clock.TimeScale);

        // A game paused before the screen came stays paused after it.
        clock.TimeScale = 0f;
        // The scale before hiding was 0, so showing the game must bring back 0 and not 1. Hiding
        // twice in a row must not upset that.
        sdk.Social.SetGameShown(false);
        sdk.Social.SetGameShown(false);
        sdk.Social.SetGameShown(true);
        Assert.Equal(0f, clock.TimeScale);

        clock.TimeScale = 0.5f;
        // Showing without a hide before it has nothing to give back, so the present scale of 0.5
        // stays.
        sdk.Social.SetGameShown(true);
        Assert.Equal(0.5f, clock.TimeScale);
    }
}
