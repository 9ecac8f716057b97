/*
 * Tests the ad overlay from the player's side: ads are requested through RewardAdsManager, time is
 * stepped by the fixture's host, and objects are found and clicked by name. Start must run before
 * an overlay is used, since it builds a game screen, creates the overlay, loads the ads and waits
 * for the banner. Results are read from the scene, from the ad network's state, from the logged
 * event lines and from a shared list of callbacks. Tests that change the house ads do so before
 * Start. The last test leaves the overlay out and drives the network directly.
 */
using System.Numerics;
using Beatrova.Game.Ads;
using Beatrova.Game.Core;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Input;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Sdk.Ads;
using Beatrova.Platform.Ui;

namespace Beatrova.Tests.Game.Ads;

/// <summary>The ads as the player meets them: through the overlay, clicked by name like the mouse does.</summary>
public sealed class AdOverlayTests : IDisposable
{
    private readonly AdsFixture _f = new();
    /// <summary>
    /// Callbacks add their names here in order, so one comparison shows both which ones ran and how
    /// often.
    /// </summary>
    private readonly List<string> _calls = new();
    /// <summary>
    /// Set by Start; null until then.
    /// </summary>
    private AdOverlay _overlay = null!;

    public void Dispose() => _f.Dispose();

    /// <summary>A game screen with a button under where the ads appear, the ad objects and the overlay.</summary>
    private void Start()
    {
        var game = UiBuilder.Canvas("GameCanvas");
        // At 1280 by 720 the button lies under every ad, so a click that leaks through adds "game
        // button" to the list.
        UiBuilder.Button(game.Transform, "GameButton", "Next", new Vector2(1280, 720), Color.Grey, () => _calls.Add("game button"));
        game.GameObject.SetActive(true);
        _overlay = AdOverlay.Create(_f.Network);
        _f.StartLoaded();
        // Waiting here means that each test using Start begins with the banner already up.
        Assert.True(_f.Host.StepUntil(() => _f.Network.IsBannerDisplayed, 2));
    }

    private bool Showing(string name) => _f.Host.Find(name) is not null;

    [Fact]
    public void An_interstitial_covers_the_game_and_its_close_button_appears_only_after_the_countdown()
    {
        Start();
        RewardAdsManager.Instance.ShowInterstitial(() => _calls.Add("closed"), null, IsSkipCappingTime: true);
        _f.Host.Step();

        Assert.True(Showing(AdOverlay.ScreenName));
        Assert.True(Showing(AdOverlay.CountdownName));
        Assert.False(Showing(AdOverlay.CloseName));
        Assert.Equal("Close in 3", _f.Host.Find("AdCountdownText")!.GetComponent<Text>()!.Value);
        // A click away from the ad's buttons, Enter and Escape are all tried during the countdown.
        // None may close the ad or reach the game button below.
        _f.Host.ClickAt(new Vector2(100, 100));
        _f.Host.TapKey(Key.Enter);
        _f.Host.TapKey(Key.Escape);
        _f.Host.Step();
        Assert.Empty(_calls);
        Assert.NotNull(_f.Network.Showing);

        // The countdown began at 3, so three more seconds finish it and the close button takes its
        // place.
        _f.Host.StepSeconds(3);
        Assert.False(Showing(AdOverlay.CountdownName));
        _f.Host.Click(AdOverlay.CloseName);
        _f.Host.Step(2);

        Assert.Equal(["closed"], _calls);
        Assert.False(Showing(AdOverlay.ScreenName));
        Assert.Null(_f.Network.Showing);
    }

    [Fact]
    public void Clicking_the_picture_of_an_ad_reports_a_click_and_keeps_it_up()
    {
        Start();
        RewardAdsManager.Instance.ShowInterstitial(null, null, IsSkipCappingTime: true);
        _f.Host.Step();

        _f.Host.Click(AdOverlay.CreativeName);
        _f.Host.Step();

        // The click is seen through the event line that the mediation controller logs, as the ad
        // itself stays as it was.
        Assert.Contains(IronSourceMediationController.EventTag + "I got InterstitialAdClickedEvent", _f.Lines);
        Assert.NotNull(_f.Network.Showing);
    }

    [Fact]
    public void Escape_closes_an_interstitial_once_it_may_be_closed()
    {
        Start();
        RewardAdsManager.Instance.ShowInterstitial(() => _calls.Add("closed"), null, IsSkipCappingTime: true);
        // Just past the three-second countdown; the same key pressed earlier leaves the ad open.
        _f.Host.StepSeconds(3.1);

        _f.Host.TapKey(Key.Escape);
        _f.Host.Step(3);

        Assert.Equal(["closed"], _calls);
    }

    [Fact]
    public void A_rewarded_video_counts_down_and_pays_when_closed_after_its_end()
    {
        Start();
        RewardAdsManager.Instance.ShowRewardAds(WatchVideoRewardType.X3_COIN, () => _calls.Add("paid"), null);
        _f.Host.StepSeconds(1.2);
        Assert.Equal("Reward in 3 s", _f.Host.Find("AdCountdownText")!.GetComponent<Text>()!.Value);
        Assert.Equal("Skip (no reward)", _f.Host.Find(AdOverlay.CloseName)!.GetComponentInChildren<Text>()!.Value);
        var progress = _f.Host.Find("AdProgress")!.GetComponent<Image>()!;
        // The bar is still in its first third, so the Escape below comes well before the end of
        // the video.
        Assert.InRange(progress.FillAmount, 0.2f, 0.3f);
        // Escape must not act as the skip button, since that would lose the player's reward by a
        // stray key press.
        _f.Host.TapKey(Key.Escape);
        _f.Host.Step();
        Assert.NotNull(_f.Network.Showing);

        _f.WatchToEnd();
        _f.Host.Step();
        Assert.True(Showing("AdRewardNote"));
        Assert.Equal("Reward earned: 1 Bonus", _f.Host.Find("AdRewardNoteText")!.GetComponent<Text>()!.Value);
        // The same button changes its label from skip to close once the reward is earned.
        Assert.Equal("Close", _f.Host.Find(AdOverlay.CloseName)!.GetComponentInChildren<Text>()!.Value);
        _f.Host.Click(AdOverlay.CloseName);
        _f.Host.Step(3);

        // A single entry shows that the reward is paid once, although the video has both ended and
        // been closed.
        Assert.Equal(["paid"], _calls);
    }

    [Fact]
    public void Skipping_a_rewarded_video_pays_nothing()
    {
        Start();
        RewardAdsManager.Instance.ShowRewardAds(WatchVideoRewardType.UNLOCK_SONG, () => _calls.Add("paid"), null);
        _f.Host.StepSeconds(2);

        // At two seconds this button still means skip, so pressing it gives up the reward.
        _f.Host.Click(AdOverlay.CloseName);
        // The extra seconds leave time for a late payment to show up before the list is checked.
        _f.Host.StepSeconds(5);

        Assert.Empty(_calls);
        Assert.False(Showing(AdOverlay.ScreenName));
    }

    [Fact]
    public void The_banner_sits_at_the_bottom_centre_in_the_standard_size_and_a_click_opens_and_closes_its_landing_card()
    {
        Start();
        var banner = _f.Host.Find(AdOverlay.BannerName)!.RectTransform!.WorldRect;
        // Centred in a 1280 wide window, the left edge is (1280 - 728) / 2 = 276. World y grows
        // upwards, so 0 is the bottom edge.
        Assert.Equal(new RectF(276, 0, 728, 90), banner);
        Assert.Equal("Week 1", _f.Host.Find("AdBannerTitle")!.GetComponent<Text>()!.Value);

        _f.Host.Click(AdOverlay.BannerName);
        _f.Host.Step();
        Assert.True(Showing(AdOverlay.LandingName));
        // The overlay's card and the network's own state must agree that the landing page is open.
        Assert.True(_f.Network.IsLandingShowing);

        _f.Host.Click(AdOverlay.LandingCloseName);
        _f.Host.Step();
        Assert.False(Showing(AdOverlay.LandingName));
        Assert.Contains(IronSourceMediationController.EventTag + "I got BannerAdScreenDismissedEvent", _f.Lines);
        // The game button lies under the banner and the card, and neither click may have reached
        // it.
        Assert.Empty(_calls);
    }

    /// <summary>
    /// The week pictures carry the game's logo in their top-left corner, so the AD badge sits in
    /// the top-right beside the close button, on the full-window ad and on the banner's landing
    /// card (the same picture, smaller) alike.
    /// </summary>
    [Fact]
    public void The_AD_badge_keeps_off_the_top_left_corner_where_the_pictures_carry_the_logo()
    {
        Start();
        RewardAdsManager.Instance.ShowInterstitial(null, null, IsSkipCappingTime: true);
        _f.Host.Step();
        // The close button exists only after the countdown, and the badge's place is measured
        // against it.
        _f.Host.StepSeconds(3);
        AssertBadgeBesideClose(AdOverlay.CreativeName, "AdBadge", AdOverlay.CloseName);
        // The full-window ad has to go before the banner can be clicked to open its landing card.
        _f.Host.Click(AdOverlay.CloseName);
        _f.Host.Step(2);

        _f.Host.Click(AdOverlay.BannerName);
        _f.Host.Step();
        AssertBadgeBesideClose("AdLandingCard", "AdLandingBadge", AdOverlay.LandingCloseName);
    }

    /// <summary>
    /// Compares world rectangles, so the same check fits the full-window picture and the smaller
    /// card. All three objects must be showing when it is called.
    /// </summary>
    private void AssertBadgeBesideClose(string pictureName, string badgeName, string closeName)
    {
        var picture = _f.Host.Find(pictureName)!.RectTransform!.WorldRect;
        var badge = _f.Host.Find(badgeName)!.RectTransform!.WorldRect;
        var close = _f.Host.Find(closeName)!.RectTransform!.WorldRect;

        // Right half of the picture, in its top band, and clear of the close button.
        Assert.True(badge.XMin >= picture.Center.X, $"{badgeName} at {badge} lies in the left half of {picture}");
        // The whole badge must lie in the top fifth. For a picture from 0 to 720 its lower edge
        // must be at 576 or higher.
        Assert.True(badge.YMin >= picture.YMax - (picture.Height * 0.2f), $"{badgeName} at {badge} is not in the top band of {picture}");
        // The badge must end left of the button, or lie wholly below or above it. A badge to the
        // right at the same height fails.
        Assert.True(badge.XMax <= close.XMin || badge.YMax <= close.YMin || badge.YMin >= close.YMax, $"{badgeName} at {badge} overlaps {closeName} at {close}");
    }

    [Fact]
    public void The_overlay_draws_above_the_game_and_the_banner_never_takes_the_keyboard()
    {
        Start();
        // The full-window ad must cover the banner as well as the game.
        Assert.True(_overlay.ScreenCanvas.SortOrder > _overlay.BannerCanvas.SortOrder);
        Assert.False(_overlay.BannerCanvas.KeyboardNavigation);

        _f.Host.TapKey(Key.Enter);
        _f.Host.Step();
        _f.Host.TapKey(Key.Enter);
        _f.Host.Step();

        // The two Enter presses together must give exactly one press of the game button.
        Assert.Equal(["game button"], _calls);
    }

    [Fact]
    public void A_house_ad_with_pictures_shows_them_instead_of_the_drawn_ad()
    {
        var picture = new Sprite("week picture", Texture2D.CreateWhite());
        var banner = new Sprite("week banner", Texture2D.CreateWhite());
        // The list is replaced before Start, because Start creates the overlay and loads the ads
        // that it shows.
        _f.Settings.HouseAds.Clear();
        _f.Settings.HouseAds.Add(new HouseAd("Week 5", "Harvest Lights", Color.Black, Color.White, picture, banner));
        Start();
        // Assert.Same compares references, so a lookalike white sprite would not pass.
        Assert.Same(banner, _f.Host.Find(AdOverlay.BannerName)!.GetComponent<Image>()!.Sprite);
        Assert.False(Showing("AdBannerTitle"));

        RewardAdsManager.Instance.ShowInterstitial(null, null, IsSkipCappingTime: true);
        _f.Host.Step();

        Assert.Same(picture, _f.Host.Find(AdOverlay.CreativeName)!.GetComponent<Image>()!.Sprite);
        Assert.False(Showing("AdTitle"));
        Assert.False(Showing("AdArt"));
        // The badge stays even though the picture replaces the drawn title and art.
        Assert.True(Showing("AdBadge"));
    }

    [Fact]
    public void A_house_ad_without_pictures_is_drawn_by_the_painter_the_game_gave_it()
    {
        var painter = new RecordingPainter();
        _f.Settings.HouseAds.Clear();
        // Naming the last argument leaves both pictures at their defaults, so the overlay has to
        // draw the ad through the painter.
        _f.Settings.HouseAds.Add(new HouseAd("Week 5", "Harvest Lights", Color.Black, Color.White, Painter: painter));
        Start();
        RewardAdsManager.Instance.ShowInterstitial(null, null, IsSkipCappingTime: true);
        _f.Host.Step();

        Assert.True(Showing("AdArt"));
        Assert.Equal("Week 5", _f.Host.Find("AdTitle")!.GetComponent<Text>()!.Value);

        // The banner strip and the full window, each with the ad's own colours.
        Assert.Contains(painter.Calls, c => c.Width > 1000f && c.Height > 600f);
        // Shape tells the banner from the window: 728 / 90 is about 8.1, while 1280 / 720 is about
        // 1.8.
        Assert.Contains(painter.Calls, c => c.Width / c.Height > 4f);
        Assert.All(painter.Calls, c => Assert.Equal((Color.Black, Color.White), (c.Background, c.Accent)));
    }

    [Fact]
    public void With_no_ads_from_the_game_the_network_shows_a_plain_card_that_names_no_game()
    {
        // The network on its own, without the game's adapter (which gives it the week ads).
        _f.Settings.HouseAds.Clear();
        var network = _f.Network;
        // Start is not called here, so the test initialises the network and loads the ad itself,
        // for interstitials only.
        network.Init(AdNetworkSettings.DefaultAppKey, AdUnit.Interstitial);
        network.LoadInterstitial();
        Assert.True(_f.Host.StepUntil(network.IsInterstitialReady, 5));
        network.ShowInterstitial();

        var creative = network.Showing!.Creative;
        // An empty list of house ads makes the network fall back to its shared placeholder.
        Assert.Same(HouseAd.Placeholder, creative);
        Assert.Null(creative.Painter);
        Assert.Equal("Advertisement", creative.Title);
        // The game's own catalogue does set a painter, even when built from null, so the plain
        // card belongs to the network alone.
        Assert.Equal(HouseAdPainter.Instance, HouseAdCatalogue.Build(null)[0].Painter);
    }

    /// <summary>
    /// Draws nothing; it notes the size and colours of each paint request so that the test can tell
    /// which surfaces were painted.
    /// </summary>
    private sealed class RecordingPainter : IHouseAdPainter
    {
        public List<(float Width, float Height, Color Background, Color Accent)> Calls { get; } = new();

        public void Paint(in UiDrawContext context, Color background, Color accent, float spin) =>
            Calls.Add((context.Rect.Width, context.Rect.Height, background, accent));
    }
}
