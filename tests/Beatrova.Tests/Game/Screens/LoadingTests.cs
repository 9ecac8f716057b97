/*
 * Steps the boot scene's loading popup through a MenuFixture host and checks how the main scene is
 * loaded behind it. Time on the popup runs in order: for the first second asyncLoad is null, then
 * the load runs and holds at 0.9, and the scene is let in once it is loaded and three seconds have
 * passed. Wait and Broken are plugged in as ExtraLoading to make that load slow or make it fail.
 * CountingStore wraps the fixture's resources to show that content fetched ahead by worker threads
 * is not fetched again. PopupLoading.Instance and PanelMenu.Instance tell the tests which scene is
 * up.
 */
using System.Text;
using Beatrova.Game.Scenes;
using Beatrova.Game.Screens;
using Beatrova.Game.Settings;
using Beatrova.Platform.Audio;
using Beatrova.Platform.Resources;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Ui;

namespace Beatrova.Tests.Game.Screens;

/// <summary>The loading popup on the real boot and main scenes: when the main scene is let in, and what the label says meanwhile.</summary>
public sealed class LoadingTests
{
    /// <summary>
    /// The load starts one second in, so the expected time is the larger of 1 + loadSeconds and 3.
    /// A 0.4 s load is ready at 1.4 and waits for 3, a 6 s load gives 7, and 2.5 s gives 3.5, which
    /// still shows three dots because dots count whole seconds.
    /// </summary>
    [Theory]
    [InlineData(0.4, 3.0, 3)]
    [InlineData(6.0, 7.0, 7)]
    [InlineData(2.0, 3.0, 3)]
    [InlineData(2.5, 3.5, 3)]
    public void The_main_scene_is_let_in_at_the_later_of_loaded_and_three_seconds(double loadSeconds, double expectedAt, int dotsThen)
    {
        // Declared before it is built because the lambda captures the variable, not its value.
        // ExtraLoading must therefore not be called until the constructor has returned and the
        // assignment is done.
        MenuFixture? fixture = null;
        fixture = new MenuFixture(options: new MainSceneOptions { ExtraLoading = () => Wait(fixture!, loadSeconds) });
        using var _ = fixture;
        var popup = PopupLoading.Instance!;
        var labels = new List<(float Time, string Text)>();
        float? allowedAt = null;
        string? labelThen = null;
        GameScene? arrived = null;
        // Subscribed after the fixture is built, and ??= keeps the first scene to load from then
        // on.
        fixture.Host.Engine.Scenes.SceneLoaded += (scene, _) => arrived ??= scene;

        // The 15 second cap is over twice the slowest case, so a scene that never arrives ends in
        // a failed assertion and not an endless loop.
        while (arrived is null && fixture.Host.Now < 15)
        {
            fixture.Host.Frame();
            labels.Add((popup.m_Time, popup.m_TextLoading!.Value));
            // Records the first allowed frame, before the scene change can touch the popup's
            // label.
            if (allowedAt is null && popup.IsActivationAllowed)
            {
                allowedAt = popup.m_Time;
                labelThen = popup.m_TextLoading.Value;
            }
        }

        Assert.NotNull(arrived);
        Assert.Equal(MainScene.Name, arrived.Name);
        Assert.NotNull(allowedAt);
        // The permission is seen only at frame ends, so it may be read slightly after the exact
        // moment.
        Assert.InRange(allowedAt.Value, expectedAt, expectedAt + 0.05);
        Assert.Equal("Loading" + new string('.', dotsThen), labelThen);

        // Whole dots only, one more each second: never a dot ahead of the clock.
        Assert.All(labels, l => Assert.Equal("Loading" + new string('.', (int)l.Time), l.Text));
        // Guards against rounding up: at 2.97 s the label must still have two dots. It also proves
        // that a frame was sampled in that narrow window.
        Assert.Contains(labels, l => l.Time is > 2.95f and < 3f && l.Text == "Loading..");

        fixture.Host.Step();
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.Contains("Change Scene Success", fixture.Host.Log.Lines);
    }

    [Fact]
    public void Content_got_ahead_of_the_load_is_got_once_and_makes_nothing_of_the_scene_before_it()
    {
        // Booting is left to the test so that the boot scene receives content built on the
        // counting store.
        using var fixture = new MenuFixture(boot: false);
        var store = new CountingStore(fixture.Resources);
        var content = new MainSceneContent(store, fixture.Preferences);
        BootScene.Load(fixture.Host.Engine, content);
        content.StartLoading();

        // The workers get the music while the popup's first second passes, before the load begins.
        SpinWait.SpinUntil(() => MainSceneContent.MusicPaths.All(store.WasAsked), TimeSpan.FromSeconds(20));

        Assert.All(MainSceneContent.MusicPaths, p => Assert.True(store.WasAsked(p), p + " was not got ahead"));
        // Half a second stays inside the popup's first second, so the music was fetched with no
        // scene load under way.
        fixture.Host.StepSeconds(0.5);
        Assert.Null(PopupLoading.Instance!.asyncLoad);
        Assert.Null(PanelMenu.Instance);

        fixture.Host.StepUntil(() => PanelMenu.Instance is not null, 10);
        Assert.NotNull(PanelMenu.Instance);
        // A count of two would mean that the scene load asked again for something the workers had
        // already fetched.
        Assert.All(MainSceneContent.MusicPaths.Concat(MainSceneContent.VoicePaths), p => Assert.Equal(1, store.Count(p)));
        for (var i = 0; i < MainSceneContent.MusicPaths.Length; i++)
        {
            // Reads through the inner store, which bypasses the counter, and expects the very same
            // clip object at the matching index.
            Assert.Same(fixture.Resources.Load<AudioClip>(MainSceneContent.MusicPaths[i]), content.Music[i]);
        }
    }

    /// <summary>A store that counts how often each path is asked for.</summary>
    private sealed class CountingStore(IResourceStore inner) : IResourceStore
    {
        /// <summary>
        /// Worker threads write here while the test thread polls, hence the concurrent dictionary.
        /// Paths differing only in case share one count.
        /// </summary>
        private readonly System.Collections.Concurrent.ConcurrentDictionary<string, int> _asked = new(StringComparer.OrdinalIgnoreCase);

        public T? Load<T>(string path)
            where T : class
        {
            // Counted before the inner load runs, so WasAsked turns true when a request begins,
            // not when its result is ready.
            _asked.AddOrUpdate(path, 1, (_, n) => n + 1);
            return inner.Load<T>(path);
        }

        public bool WasAsked(string path) => _asked.ContainsKey(path);

        public int Count(string path) => _asked.GetValueOrDefault(path);
    }

    [Fact]
    public void The_load_starts_a_second_after_the_popup_and_holds_at_nine_tenths_until_let_in()
    {
        using var fixture = new MenuFixture();
        var popup = PopupLoading.Instance!;
        // 0.9 s and then 1.2 s in total bracket the one second mark at which the load begins.
        fixture.Host.StepSeconds(0.9);
        Assert.Null(popup.asyncLoad);
        fixture.Host.StepSeconds(0.3);
        Assert.NotNull(popup.asyncLoad);

        // At 2.2 s the load has done its work but the three seconds are not up, so it waits at 0.9
        // while the bar already shows full.
        fixture.Host.StepSeconds(1);
        Assert.Equal(0.9f, popup.asyncLoad!.Progress);
        Assert.False(popup.asyncLoad.AllowSceneActivation);
        Assert.Null(PanelMenu.Instance);
        Assert.Equal(1f, popup.m_ProgressFill!.FillAmount);
    }

    [Fact]
    public void A_main_scene_that_fails_to_load_is_reported_on_the_popup_instead_of_counting_dots_for_ever()
    {
        using var fixture = new MenuFixture(options: new MainSceneOptions { ExtraLoading = Broken });
        var popup = PopupLoading.Instance!;
        // Five seconds is past both the start of the load and the three second minimum, so neither
        // can explain the menu's absence.
        fixture.Host.StepSeconds(5);

        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Null(PanelMenu.Instance);
        Assert.Contains("could not be loaded", popup.m_TextLoading!.Value, StringComparison.Ordinal);
        Assert.Contains(fixture.Host.Log.Errors, e => e.Contains("Loading the game failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Another_scene_loading_meanwhile_leaves_the_popup_up()
    {
        using var fixture = new MenuFixture();
        var popup = PopupLoading.Instance!;
        // An empty scene added beside the boot scene raises a load of its own, which the popup
        // must not take for the main scene's.
        fixture.Host.Engine.Scenes.Register(new SceneDefinition("Other", _ => { }));
        fixture.Host.Engine.Scenes.LoadScene("Other", LoadSceneMode.Additive);
        fixture.Host.Step();

        Assert.True(popup.GameObject.ActiveSelf);
        Assert.DoesNotContain("Change Scene Success", fixture.Host.Log.Lines);
    }

    /// <summary>
    /// As an iterator it reads the start time on the first move, not when called, so the wait is
    /// measured from when the load reaches it. The 1e-9 keeps rounding in the clock from costing an
    /// extra frame.
    /// </summary>
    private static IEnumerable<float> Wait(MenuFixture fixture, double seconds)
    {
        var start = fixture.Host.Now;
        while (fixture.Host.Now - start < seconds - 1e-9)
        {
            yield return -1f;
        }
    }

    /// <summary>
    /// The yield before the throw makes the failure come on the second move, with the load already
    /// under way.
    /// </summary>
    private static IEnumerable<float> Broken()
    {
        yield return -1f;
        throw new InvalidDataException("the content is damaged");
    }

    [Theory]
    [InlineData(null, "arrows or D, F, J, K")]
    [InlineData("""{"version":1,"keys":{"left":["Left","A"],"down":["Down","S"],"up":["Up","W"],"right":["Right","L"]}}""", "← or A, ↓ or S, ↑ or W, → or L")]
    [InlineData("""{"version":1,"keys":{"left":["Z"],"down":["X"],"up":["N"],"right":["M"]}}""", "Z, X, N, M")]
    public void The_popups_tip_names_the_players_own_keys(string? settingsFile, string keysSaid)
    {
        using var fixture = new MenuFixture(MenuFixture.Returning(), boot: false);
        if (settingsFile is not null)
        {
            var problems = new List<string>();
            // The settings service must be in place before BootScene.Load, since the tip is read
            // one frame after it. With no settings file the default keys are named.
            fixture.Host.Engine.SetService(SettingsStore.InMemory(SettingsFile.Parse(Encoding.UTF8.GetBytes(settingsFile), problems)));
            // An empty list shows that the bindings were accepted, so a wrong tip cannot be blamed
            // on a rejected file.
            Assert.Empty(problems);
        }

        BootScene.Load(fixture.Host.Engine, fixture.Content);
        fixture.Host.Frame();

        var tip = fixture.Host.Find("TextTip")!.GetComponent<Text>()!.Value;
        Assert.Equal($"Tip: press a lane's key ({keysSaid}) as its note meets the moon, drop, star or bolt.", tip);
    }
}
