/*
 * Builds the settings manager and panel on top of a match scene, with a fake display and, unless a
 * test passes its own store, settings held in memory. Tests drive the panel through key taps and
 * pointer clicks, each followed by a frame, then read the settings, notices and close count.
 */
using System.Numerics;
using Beatrova.Game.Scenes;
using Beatrova.Game.Screens;
using Beatrova.Game.Settings;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Ui;

namespace Beatrova.Tests.TestSupport;

/// <summary>The match scene with the settings manager and the settings screen as the main scene holds them, and a fake window.</summary>
internal sealed class SettingsScreenFixture : IDisposable
{
    public SettingsScreenFixture(SettingsStore? store = null)
    {
        Match = new MatchFixture(frameTime: 1f / 100f);
        // Display and store are registered before the manager and panel are built, so both are in
        // place when those are created. Display and Notices already exist here because property
        // initializers run before the constructor body.
        Host.Engine.SetService<Beatrova.Platform.Hosting.IDisplayControl>(Display);
        Host.Engine.SetService(store ?? SettingsStore.InMemory());
        Manager = SettingsLayout.BuildManager(Notices.Add);
        var canvas = UiBuilder.Canvas("MenuCanvas", MainScene.MenuSortOrder);
        canvas.GameObject.SetActive(true);
        Panel = SettingsLayout.BuildPanel(canvas.RectTransform!, new MenuStyle(Host.Engine.Resources, new MenuArt()), () => ClosedCount++);
        Host.Step();
    }

    public MatchFixture Match { get; }

    public Beatrova.Platform.Hosting.TestHost Host => Match.Host;

    public FakeDisplay Display { get; } = new();

    public SettingsManager Manager { get; }

    public PanelSettings Panel { get; }

    public GameSettings Settings => Manager.Settings;

    public List<string> Notices { get; } = new();

    public int ClosedCount { get; private set; }

    public bool IsOpen => Panel.GameObject.ActiveInHierarchy;

    public void Open()
    {
        Panel.Show();
        Host.Step();
    }

    public void Tap(Beatrova.Platform.Input.Key key)
    {
        Host.TapKey(key);
        Host.Step();
    }

    /// <summary>
    /// Throws when the button or its text is missing, so a misspelled name fails the test at once.
    /// </summary>
    public string Label(string buttonName) => Host.Find(buttonName)!.GetComponentInChildren<Text>()!.Value;

    /// <summary>Clicks a slider at a fraction of its width, through the pointer.</summary>
    public void ClickSlider(string name, float fraction)
    {
        // For a slider at X 100 with width 200, a fraction of 0.25 clicks at 150, halfway up its
        // height.
        var rect = Host.Find(name)!.RectTransform!.WorldRect;
        Host.ClickAt(new Vector2(rect.X + (rect.Width * fraction), rect.Center.Y));
        Host.Step();
    }

    public GameObject? Find(string name) => Host.Find(name);

    public void Dispose() => Match.Dispose();
}
