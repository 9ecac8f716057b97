/*
 * Checks when the rating popup appears, what each answer stores and whether the rating page opens.
 * Most tests use Run, one game session built on a preference store that the test owns, so two runs
 * on the same store act as a restart. The answer lives in PlayerData as 0, 1 or 2 and survives
 * with the store, while the limit of one popup a run is kept by the session itself. The last tests
 * leave Run for fuller fixtures, to check the popup after a week's win and the link it gets from
 * the settings.
 */
using Beatrova.Game.Core;
using Beatrova.Game.Progress;
using Beatrova.Game.Scenes;
using Beatrova.Game.Screens;
using Beatrova.Game.Settings;
using Beatrova.Platform.Device;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Storage;
using Beatrova.Platform.Ui;

namespace Beatrova.Tests.Game.Screens;

public sealed class RatePopupTests
{
    /// <summary>One run of the game on a preference store that outlives it: the store, the in-game panel and its screens.</summary>
    private sealed class Run : IDisposable
    {
        /// <summary>
        /// The order matters. The device is replaced before anything that might use it is created,
        /// and the panel object stays inactive until ResultPanels.Build has added its panels, so it
        /// wakes with them in place. The step at the end lets the new objects start.
        /// </summary>
        public Run(MemoryPreferenceStore preferences, IDeviceServices? device = null)
        {
            Game = new GameFixture(preferences);
            if (device is not null)
            {
                Game.Host.Engine.Device = device;
            }

            Game.CreateReadData();
            Game.CreateEventManager();
            Game.CreatePlayerData();
            var hud = new GameObject("PanelIngame", active: false, rectTransform: true);
            hud.AddComponent<Canvas>();
            Ingame = hud.AddComponent<PanelIngame>();
            Panels = ResultPanels.Build(Ingame);
            hud.SetActive(true);
            Game.Host.Step();
        }

        public GameFixture Game { get; }

        public PanelIngame Ingame { get; }

        public ResultPanelSet Panels { get; }

        public PopupRate Popup => Panels.PopupRate;

        public bool IsPopupUp => Popup.GameObject.ActiveInHierarchy;

        /// <summary>
        /// Filled by the callbacks that the tests hand in, so its content shows how often the popup
        /// closed and which callback was called.
        /// </summary>
        public List<string> Closed { get; } = new();

        /// <summary>A won match's Next: the popup when it is due, else straight on.</summary>
        public void WinAndNext()
        {
            Ingame.ShowWin(0, new Beatrova.Game.SongPlay.MatchStats(20));
            Game.Host.StepSeconds(2.1);
            Game.Host.Click("ButtonNext");
        }

        /// <summary>
        /// The popup must be gone as soon as the click returns, without another step.
        /// </summary>
        public void Answer(string button)
        {
            Game.Host.Click(button);
            Assert.False(IsPopupUp);
        }

        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// The columns are the button, the state it stores and whether the page opens. Later stores 0,
    /// the same as no answer yet, which is why it alone lets the question come back after a
    /// restart.
    /// </summary>
    public static TheoryData<string, int, bool> Answers => new()
    {
        { "ButtonRate", 1, true },
        { "ButtonDeny", 2, false },
        { "ButtonLater", 0, false },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_popup_comes_once_a_run_and_after_rate_or_deny_never_again_across_restarts(string answer, int state, bool opensPage)
    {
        var preferences = new MemoryPreferenceStore();
        using (var first = new Run(preferences))
        {
            Assert.True(PlayerData.Instance.IsGoodToShowRateGame());
            first.WinAndNext();
            Assert.True(first.IsPopupUp);
            // Set once the popup is up, so that closing it reports here.
            first.Popup.m_CloseCallback = () => first.Closed.Add("closed");
            first.Answer(answer);

            Assert.Equal(["closed"], first.Closed);
            Assert.Equal(state, PlayerData.Instance.GetRateGameState());
            var device = (FixedDeviceServices)first.Game.Host.Engine.Device;
            Assert.Equal(opensPage ? [PopupRate.DefaultLinkRate] : [], device.OpenedUrls);

            // Whatever the answer, not again in this run.
            first.WinAndNext();
            Assert.False(first.IsPopupUp);
        }

        // The first run is disposed by now, so the preference store is what links the two. The
        // popup comes back for state 0 and stays away for 1 and 2.
        using var second = new Run(preferences);
        second.WinAndNext();
        Assert.Equal(state == 0, second.IsPopupUp);
    }

    [Fact]
    public void Closing_by_escape_is_later_and_keeps_the_question_for_the_next_run()
    {
        var preferences = new MemoryPreferenceStore();
        using var run = new Run(preferences);
        run.Ingame.ShowRate(() => run.Closed.Add("closed"));
        run.Game.Host.Step();

        run.Game.Host.TapKey(Beatrova.Platform.Input.Key.Escape);
        run.Game.Host.Step();

        Assert.False(run.IsPopupUp);
        Assert.Equal(["closed"], run.Closed);
        // The two checks hold different things: the stored answer is still open, yet the popup
        // isn't due again, because this run has already shown it.
        Assert.Equal(0, PlayerData.Instance.GetRateGameState());
        Assert.False(PlayerData.Instance.IsGoodToShowRateGame());
    }

    [Fact]
    public void Showing_the_popup_twice_keeps_only_the_second_callback()
    {
        using var run = new Run(new MemoryPreferenceStore());
        run.Ingame.ShowRate(() => run.Closed.Add("first"));
        run.Ingame.ShowRate(() => run.Closed.Add("second"));

        run.Answer("ButtonLater");

        Assert.Equal(["second"], run.Closed);
    }

    /// <summary>
    /// A link opens if it is a full http or https address. An ftp link, for example, opens nothing
    /// and logs an error that starts with "Rate link not opened", but the state still becomes 1 and
    /// the callback still runs.
    /// </summary>
    [Theory]
    [InlineData("https://beatrova.example/rate", true)]
    [InlineData("http://beatrova.example/rate?from=game", true)]
    [InlineData("ftp://beatrova.example/rate", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("beatrova.example/rate", false)]
    [InlineData("", false)]
    public void Rate_opens_the_link_only_when_it_is_a_web_address_and_the_answer_counts_either_way(string link, bool opened)
    {
        using var run = new Run(new MemoryPreferenceStore());
        run.Popup.linkRate = link;
        run.Ingame.ShowRate(() => run.Closed.Add("closed"));

        run.Answer("ButtonRate");

        var device = (FixedDeviceServices)run.Game.Host.Engine.Device;
        Assert.Equal(opened ? [link] : [], device.OpenedUrls);
        Assert.Equal(["closed"], run.Closed);
        Assert.Equal(1, PlayerData.Instance.GetRateGameState());
        Assert.Equal(!opened, run.Game.Errors.Any(e => e.StartsWith("Rate link not opened", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_link_handler_that_fails_costs_nothing_the_answer_is_stored_and_the_game_goes_on()
    {
        // The device throws when asked to open a page. The exception must end as an error line,
        // worded differently from the one for a refused link, and must stop neither the stored
        // answer nor the close callback.
        using var run = new Run(new MemoryPreferenceStore(), new FailingDevice());
        run.Ingame.ShowRate(() => run.Closed.Add("closed"));

        run.Answer("ButtonRate");
        run.Game.Host.Step();

        Assert.Equal(["closed"], run.Closed);
        Assert.Equal(1, PlayerData.Instance.GetRateGameState());
        Assert.Contains(run.Game.Errors, e => e.StartsWith("Rate link could not be opened", StringComparison.Ordinal));
    }

    [Fact]
    public void A_week_win_answered_with_rate_opens_the_weeks_and_the_page()
    {
        using var f = new ResultsFixture(frameTime: 1f / 50f);
        // Three winnable songs of 1 s under auto-play carry the week to its result inside the
        // limit of 60. The rating question then comes between Next and the menu, so the weeks may
        // open only after it is answered.
        foreach (var name in new[] { "Firstlight", "Skipstone", "Kitestring" })
        {
            f.AddWinnable(name, SongMode.CRAZY, seconds: 1f);
        }

        f.Conductor.IsActiveAutoPlay = true;
        Assert.True(f.Conductor.InitGame(f.Week(1), SongMode.CRAZY));
        Assert.True(f.RunToResult(60));
        f.Host.StepSeconds(2.1);
        f.Click("ButtonNext");
        f.Click("ButtonRate");

        Assert.Equal([ResultsFixture.StoryMode], f.MenuOpened);
        Assert.Equal([PopupRate.DefaultLinkRate], ((FixedDeviceServices)f.Host.Engine.Device).OpenedUrls);
    }

    [Theory]
    [InlineData("https://example.org/our-page", "https://example.org/our-page")]
    [InlineData(null, "https://beatrova.example/rate")]
    public void The_main_scene_gives_the_popup_the_rate_link_of_the_settings(string? setting, string opened)
    {
        // With boot: false the fixture leaves the scene unloaded, so the settings can be put into
        // the engine first; BootScene.Load then finds them. Without a setting the popup keeps its
        // default link.
        using var fixture = new MenuFixture(MenuFixture.Returning(), boot: false);
        if (setting is not null)
        {
            fixture.Host.Engine.SetService(SettingsStore.InMemory(new GameSettings { RateLink = setting }));
        }

        BootScene.Load(fixture.Host.Engine, fixture.Content);
        fixture.RunToMenu();

        Assert.Equal(opened, PanelIngame.Instance!.m_PopupRate!.linkRate);
    }

    /// <summary>
    /// A device whose browser call fails. The other members return fixed values, so that nothing
    /// else about the run differs; the clock stands still, and UtcNow is worked out from LocalNow
    /// with the time zone of the machine.
    /// </summary>
    private sealed class FailingDevice : IDeviceServices
    {
        public string ApplicationVersion => "1.0.0";

        public PlatformKind Platform => PlatformKind.Desktop;

        public string DeviceId => "failing";

        public int SleepTimeout { get; set; }

        public DateTime LocalNow => new(2026, 12, 22, 12, 0, 0, DateTimeKind.Local);

        public DateTime UtcNow => LocalNow.ToUniversalTime();

        public bool OpenUrl(string url) => throw new InvalidOperationException("no browser");
    }
}
