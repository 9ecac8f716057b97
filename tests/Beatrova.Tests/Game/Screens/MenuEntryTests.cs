/*
 * Checks which main-menu button holds the keyboard selection after a player opens a screen from
 * the menu and leaves it again. The tests build the real main scene on a GameFixture, open
 * settings, story mode or free play with a click, leave by Escape or a back button, and then read
 * EventSystem.Current. The first-match preference has to be stored before MainScene.Build, and the
 * scene gets two steps before the first click.
 */
using Beatrova.Game.Scenes;
using Beatrova.Game.Screens;
using Beatrova.Game.Settings;
using Beatrova.Platform.Input;
using Beatrova.Platform.Ui;

namespace Beatrova.Tests.Game.Screens;

public sealed class MenuEntryTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case and disposes it afterwards, so
    /// a case works on a fixture of its own.
    /// </summary>
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_main_menu_opens_settings_and_Back_returns_to_the_menu_with_the_entry_selected()
    {
        // A player who has won before gets the menu rather than the tutorial.
        _game.Preferences.SetInt(Beatrova.Game.Progress.Keys.key_first_match_pass, 1);
        MainScene.Build(new MainSceneContent(_game.Resources, _game.Preferences));
        _game.Host.Step(2);
        Assert.NotNull(SettingsManager.Instance);
        Assert.Null(_game.Host.Find(SettingsLayout.PanelName));

        _game.Host.Click("ButtonSettings");
        Assert.NotNull(_game.Host.Find(SettingsLayout.PanelName));
        Assert.NotNull(_game.Host.Find("KeyLeft1"));
        Assert.False(PanelMenu.Instance!.GameObject.ActiveInHierarchy);

        _game.Host.TapKey(Key.Escape);
        _game.Host.Step();
        Assert.Null(_game.Host.Find(SettingsLayout.PanelName));
        Assert.Equal("ButtonSettings", EventSystem.Current!.CurrentSelected?.Name);
        Assert.True(PanelMenu.Instance!.GameObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("ButtonStoryMode", "escape")]
    [InlineData("ButtonStoryMode", "back")]
    [InlineData("ButtonFreePlay", "escape")]
    [InlineData("ButtonFreePlay", "back")]
    public void Leaving_a_list_for_the_menu_chooses_its_entry_for_the_keyboard(string entry, string how)
    {
        _game.Preferences.SetInt(Beatrova.Game.Progress.Keys.key_first_match_pass, 1);
        MainScene.Build(new MainSceneContent(_game.Resources, _game.Preferences));
        _game.Host.Step(2);
        _game.Host.Click(entry);

        if (how == "escape")
        {
            _game.Host.TapKey(Key.Escape);
            _game.Host.Step();
        }
        else
        {
            // The back button belongs to the list that was opened, so it is taken from that panel.
            // The click goes to the centre of its rectangle on the screen, so it passes through
            // hit testing as a pointer would.
            var menu = PanelMenu.Instance!;
            var back = entry == "ButtonStoryMode" ? menu.m_PanelStoryMode!.m_ButtonBack! : menu.m_PanelFreePlay!.m_ButtonBack!;
            _game.Host.ClickAt(back.GameObject.RectTransform!.WorldRect.Center);
            _game.Host.Frame();
        }

        Assert.False(PanelMenu.Instance!.m_PanelStoryMode!.GameObject.ActiveSelf || PanelMenu.Instance.m_PanelFreePlay!.GameObject.ActiveSelf, "the list is still open");
        Assert.Equal(entry, EventSystem.Current!.CurrentSelected?.Name);
    }
}
