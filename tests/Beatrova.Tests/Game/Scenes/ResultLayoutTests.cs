/*
 * Checks the pause, win, lose and rate screens that ResultPanels.Build makes for the in-game
 * panel, all taken from one ResultsFixture per test. The layout tests show one screen at a time,
 * measure its world rectangles in pixels of a 1280×720 screen, and hide it again before the next.
 * The others check the hand-over to the panel, a repeated build, the blocking of clicks and the
 * loading overlay's events.
 */
using Beatrova.Game.Scenes;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Ui;

namespace Beatrova.Tests.Game.Scenes;

public sealed class ResultLayoutTests : IDisposable
{
    private readonly ResultsFixture _f = new();

    public void Dispose() => _f.Dispose();

    private GameObject[] Screens =>
    [
        _f.Panels.PanelPause.GameObject, _f.Win.GameObject, _f.Lose.GameObject, _f.Rate.GameObject,
    ];

    [Fact]
    public void Every_screen_starts_hidden_and_is_handed_to_the_in_game_panel()
    {
        Assert.All(Screens, s => Assert.False(s.ActiveSelf));
        Assert.False(_f.Panels.LoadingAds.ActiveSelf);
        Assert.False(_f.Panels.PauseButton.GameObject.ActiveSelf);
        Assert.Same(_f.Panels.PauseButton, _f.Ingame.m_ButtonPause);
        Assert.Same(_f.Panels.PanelPause.GameObject, _f.Ingame.m_PanelPause);
        Assert.Same(_f.Win, _f.Ingame.m_PanelWin);
        Assert.Same(_f.Lose, _f.Ingame.m_PanelLose);
        Assert.Same(_f.Rate, _f.Ingame.m_PopupRate);
        Assert.Same(_f.Panels.LoadingAds, _f.Ingame.m_PanelLoadingAds);
        Assert.True(_f.Panels.Canvas.SortOrder > 0);
    }

    [Fact]
    public void Laying_the_screens_out_again_answers_the_first_set_and_makes_no_second_canvas()
    {
        // The fixture has already built the screens, so this second call must find the existing
        // ones.
        var again = ResultPanels.Build(_f.Ingame);

        Assert.Same(_f.Panels.PanelWin, again.PanelWin);
        Assert.Same(_f.Panels.Canvas, again.Canvas);
        // Inactive canvases are searched too, so a hidden duplicate would also be found.
        Assert.Single(_f.Ingame.GameObject.GetComponentsInChildren<Canvas>(includeInactive: true), c => c.Name == ResultPanels.CanvasName);
    }

    [Fact]
    public void Every_card_and_button_stays_clear_of_the_banner_strip_and_on_screen()
    {
        foreach (var screen in Screens)
        {
            screen.SetActive(true);
            foreach (var rt in screen.GetComponentsInChildren<RectTransform>(includeInactive: true))
            {
                // The screen's root, its backdrop and its rays are exempt: they may cover the
                // banner strip or run past the edges.
                if (rt == screen.RectTransform || rt.Name == "Backdrop" || rt.Name == "Rays")
                {
                    continue;
                }

                var r = rt.WorldRect;
                // YMin is the lowest edge since y grows upwards; the 0.01 absorbs float rounding.
                Assert.True(r.YMin >= ResultPanelsLayout.BannerHeight - 0.01f, $"{screen.Name}/{rt.Name} reaches down to {r.YMin}");
                Assert.True(r.XMin >= 0 && r.XMax <= 1280 && r.YMax <= 720, $"{screen.Name}/{rt.Name} leaves the screen: {r}");
            }

            screen.SetActive(false);
        }
    }

    [Fact]
    public void Every_text_and_button_of_a_card_stays_inside_the_cards_frame()
    {
        // The drawn frame is about a dozen pixels wide: a text reaching into it reads as running over the edge.
        const float Frame = 14f;
        foreach (var screen in Screens)
        {
            screen.SetActive(true);
            foreach (var card in screen.GetComponentsInChildren<RectTransform>(includeInactive: false).Where(rt => rt.Name == "Card"))
            {
                var inner = card.WorldRect;
                foreach (var rt in card.GameObject.GetComponentsInChildren<RectTransform>(includeInactive: false))
                {
                    // Texts and buttons alone are held to the inner area; the card itself and its
                    // pictures may touch the frame.
                    if (rt.GetComponent<Text>() is null && rt.GetComponent<Button>() is null)
                    {
                        continue;
                    }

                    var r = rt.WorldRect;
                    // A card from x = 100 to 500 leaves 114 to 486 for its content, give or take
                    // 0.01.
                    Assert.True(
                        r.XMin >= inner.XMin + Frame - 0.01f && r.XMax <= inner.XMax - Frame + 0.01f && r.YMin >= inner.YMin + Frame - 0.01f && r.YMax <= inner.YMax - Frame + 0.01f,
                        $"{screen.Name}/{rt.Name} {r} reaches into the frame of its card {inner}");
                }
            }

            screen.SetActive(false);
        }
    }

    [Fact]
    public void A_screen_takes_every_click_so_nothing_under_it_is_pressed_through()
    {
        // The pause button has to be active, or the click would miss it for the wrong reason.
        _f.Panels.PauseButton.GameObject.SetActive(true);
        _f.Ingame.ShowLoseMiss();
        _f.Host.Step();
        var pause = _f.Panels.PauseButton.RectTransform.WorldRect.Center;
        var events = (EventSystem)_f.Host.Engine.UiEvents!;

        // The raycast shows who takes the point, and the click below shows that the pause screen
        // indeed stays down.
        Assert.Equal("Backdrop", events.Raycast(pause)?.Name);
        _f.Host.ClickAt(pause);
        _f.Host.Step();
        Assert.False(_f.IsPauseUp);
    }

    [Fact]
    public void The_loading_overlay_follows_the_last_of_the_two_events()
    {
        Beatrova.Game.Runtime.EventManager.TriggerEvent(Beatrova.Game.Runtime.EventName.TurnOnLoading);
        // Raised twice but ended once below: the overlay must follow the latest event and not
        // count them, or one would still be outstanding.
        Beatrova.Game.Runtime.EventManager.TriggerEvent(Beatrova.Game.Runtime.EventName.TurnOnLoading);
        Assert.True(_f.Panels.LoadingAds.ActiveSelf);
        Beatrova.Game.Runtime.EventManager.TriggerEvent(Beatrova.Game.Runtime.EventName.TurnOffLoading);
        Assert.False(_f.Panels.LoadingAds.ActiveSelf);
    }
}
