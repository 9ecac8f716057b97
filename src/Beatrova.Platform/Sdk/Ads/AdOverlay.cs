/*
 * Shows the ads that AdNetwork hands out and sends the player's clicks back to it. Create builds
 * all the widgets once and then sets itself as the network's presenter; from there the network
 * calls Present, ShowBanner and PresentLanding, and each one refills the same widgets with a new
 * creative. Close clicks and Escape don't hide anything here: they call the network, and the
 * screen goes away when Dismiss or DismissLanding is called on the overlay. While a full-window ad
 * is up, Update calls Refresh, which reads the live ShowingAd and rewrites texts only when they
 * change.
 */
using System.Globalization;
using System.Numerics;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Ui;

namespace Beatrova.Platform.Sdk.Ads;

/// <summary>
/// Puts the local ad network's ads in the window, on two canvases of their own above the game:
/// the banner on <see cref="BannerSortOrder"/>, the full-window ads and the banner's landing card
/// on <see cref="ScreenSortOrder"/>. A full-window ad covers everything and takes every click;
/// its close button appears when the network allows it. Escape closes what may be closed
/// without losing anything (an interstitial after its countdown, a video after its end, the
/// landing card).
/// </summary>
public sealed class AdOverlay : Behaviour, IAdPresenter, ICancelHandler
{
    public const int BannerSortOrder = 900;
    public const int ScreenSortOrder = 1000;

    public const string ScreenName = "AdScreen";

    /// <summary>The overlay's name among the screens.</summary>
    public const string OverlayScreen = "ad";
    public const string CreativeName = "AdCreative";
    public const string CloseName = "AdClose";
    public const string CountdownName = "AdCountdown";
    public const string BannerName = "AdBanner";
    public const string LandingName = "AdLanding";
    public const string LandingCloseName = "AdLandingClose";

    private static readonly Color Ink = Color.FromRgb(0x14122B);
    private static readonly Color Chip = Color.FromRgb(0x14122B, 0.82f);
    private static readonly Color Hot = Color.FromRgb(0xFF4FA3);
    private static readonly Color Gold = Color.FromRgb(0xFFD23F);
    /// <summary>
    /// Shared by the countdown chip and the close button of the full-window ad, so that one can
    /// take the other's place exactly.
    /// </summary>
    private static readonly Vector2 ChipSize = new(260f, 52f);
    private static readonly Vector2 TopRow = new(-20f, -20f);
    /// <summary>
    /// One chip below TopRow: 20 + 52 for the chip + a gap of 12 = 84.
    /// </summary>
    private static readonly Vector2 SecondRow = new(-20f, -84f);

    /// <summary>
    /// Set by Create after the component is added, so the handlers below check for null before they
    /// use it.
    /// </summary>
    private AdNetwork? _network;
    private ShowingAd? _ad;
    /// <summary>
    /// What the texts were last written for. -1 can't match a real countdown, since Remaining never
    /// falls below 0, so it forces the next Refresh to write.
    /// </summary>
    private int _shownSeconds = -1;
    private bool _shownEnded;
    private bool _shownGranted;
    /// <summary>
    /// Read by the check that Create gives to ScreenRegistry; it decides whether this overlay wants
    /// Escape at the moment.
    /// </summary>
    private bool _listeningCancel;

    private GameObject _screen = null!;
    private Image _creative = null!;
    private HouseAdArt _creativeArt = null!;
    private Text _creativeTitle = null!;
    private Text _creativeTagline = null!;
    private GameObject _countdown = null!;
    private Text _countdownText = null!;
    private Button _close = null!;
    private Text _closeLabel = null!;
    private GameObject _player = null!;
    private Image _progress = null!;
    private AdEqualizer _equalizer = null!;
    private GameObject _rewardNote = null!;
    private Text _rewardNoteText = null!;

    private GameObject _banner = null!;
    private Image _bannerImage = null!;
    private HouseAdArt _bannerArt = null!;
    private Text _bannerTitle = null!;
    private Text _bannerTagline = null!;

    private GameObject _landing = null!;
    private Image _landingImage = null!;
    private HouseAdArt _landingArt = null!;
    private Text _landingTitle = null!;
    private Text _landingTagline = null!;

    /// <summary>The ad that is up, as this overlay shows it.</summary>
    public ShowingAd? Showing => _ad;

    public Canvas BannerCanvas { get; private set; } = null!;

    public Canvas ScreenCanvas { get; private set; } = null!;

    /// <summary>Builds the overlay, makes it the network's presenter and keeps it across scene loads.</summary>
    public static AdOverlay Create(AdNetwork network)
    {
        var bannerCanvas = UiBuilder.Canvas("AdBannerCanvas", BannerSortOrder);
        bannerCanvas.KeyboardNavigation = false;
        var screenCanvas = UiBuilder.Canvas("AdOverlayCanvas", ScreenSortOrder);
        var overlay = screenCanvas.GameObject.AddComponent<AdOverlay>();
        overlay._network = network;
        overlay.BannerCanvas = bannerCanvas;
        overlay.ScreenCanvas = screenCanvas;
        overlay.BuildBanner(bannerCanvas.Transform);
        overlay.BuildScreen(screenCanvas.Transform);
        overlay.BuildLanding(screenCanvas.Transform);
        // Switched on only now, when the network, the canvases and all the widget fields are set.
        bannerCanvas.GameObject.SetActive(true);
        screenCanvas.GameObject.SetActive(true);
        DontDestroyOnLoad(bannerCanvas.GameObject);
        DontDestroyOnLoad(screenCanvas.GameObject);
        // Set after the build, because every presenter call touches widgets that the Build methods
        // create.
        network.Presenter = overlay;

        // Over every game screen; Escape is the ad's only while what is up may be closed.
        ScreenRegistry.For(Hosting.Engine.Current).Register(OverlayScreen, ScreenRegistry.OverlayOrder,
            () => overlay.IsAlive() && (overlay._ad is not null || overlay._landing.ActiveSelf), overlay, () => overlay.IsActiveAndEnabled && overlay._listeningCancel);
        // The banner may have been loaded and displayed before this overlay existed; its
        // ShowBanner call is made up for here.
        if (network.Banner is { } loaded && network.IsBannerDisplayed)
        {
            overlay.ShowBanner(loaded);
        }

        return overlay;
    }

    /// <summary>
    /// Resets the shared widgets for the new ad. _ad has to be set before Refresh runs, since
    /// Refresh reads it without a null check.
    /// </summary>
    public void Present(ShowingAd ad)
    {
        _ad = ad;
        // Without this, a new ad whose first second equals the last one written would keep the old
        // text.
        _shownSeconds = -1;
        ShowCreative(ad.Creative, _creative, _creativeArt, _creativeTitle, _creativeTagline, fullWindow: true);
        var rewarded = ad.Kind == AdKind.RewardedVideo;
        _player.SetActive(rewarded);
        _rewardNote.SetActive(false);

        // An interstitial's close takes the countdown's place; a video keeps its countdown above the skip.
        _close.RectTransform.PlaceAt(Anchors.TopRight, rewarded ? SecondRow : TopRow, ChipSize);
        // Refresh never sets this label for an interstitial, so a "Skip (no reward)" left by an
        // earlier video would stay on the button.
        _closeLabel.Value = "Close";
        _close.GameObject.SetActive(false);
        _screen.SetActive(true);
        ListenForCancel(true);
        // Fills in countdown and buttons at once, so nothing of the previous ad shows until the
        // next Update.
        Refresh();
    }

    public void Dismiss(ShowingAd ad)
    {
        // A dismissal for an ad that is no longer the current one is ignored: if B was presented
        // after A, a late Dismiss(A) leaves B on the screen.
        if (!ReferenceEquals(ad, _ad))
        {
            return;
        }

        _ad = null;
        _screen.SetActive(false);
        // The landing card may still be open under the ad that just went, and it needs Escape too.
        ListenForCancel(_landing.ActiveSelf);
    }

    /// <summary>
    /// Places the strip anew on each call, since banners differ in size and edge; any position
    /// other than Top goes to the bottom.
    /// </summary>
    public void ShowBanner(BannerAd banner)
    {
        var rt = _banner.GetComponent<Image>()!.RectTransform;
        var anchor = banner.Position == BannerPosition.Top ? Anchors.Top : Anchors.Bottom;
        rt.PlaceAt(anchor, Vector2.Zero, new Vector2(banner.Size.Width, banner.Size.Height));
        ShowCreative(banner.Creative, _bannerImage, _bannerArt, _bannerTitle, _bannerTagline, fullWindow: false);
        _banner.SetActive(true);
    }

    public void HideBanner() => _banner.SetActive(false);

    public void PresentLanding(BannerAd banner)
    {
        // The card shows the full-window picture, not the banner strip's.
        ShowCreative(banner.Creative, _landingImage, _landingArt, _landingTitle, _landingTagline, fullWindow: true);
        _landing.SetActive(true);
        ListenForCancel(true);
    }

    public void DismissLanding()
    {
        _landing.SetActive(false);
        // A full-window ad that is still up keeps Escape for itself.
        ListenForCancel(_ad is not null);
    }

    /// <summary>
    /// Passes Escape to whatever is on top: the full-window ad first, then the landing card. It
    /// only asks the network to close; the widgets change when the network calls back.
    /// </summary>
    public void OnCancel(BaseEventData eventData)
    {
        var network = _network;
        if (network is null)
        {
            return;
        }

        // An interstitial is passed on without a look at CanClose, so what Escape does during its
        // countdown is decided in AdNetwork.Close.
        if (_ad is { } ad)
        {
            // A video closed early loses its reward: that takes a click, not a stray Escape.
            if (ad.Kind == AdKind.Interstitial || ad.HasEnded)
            {
                network.Close(ad);
            }

            // Leaves even when nothing was closed, so that Escape during a running video doesn't
            // close a landing card behind it.
            return;
        }

        if (_landing.ActiveSelf)
        {
            network.DismissLanding();
        }
    }

    protected internal override void Update()
    {
        if (_ad is not null)
        {
            Refresh();
        }
    }

    protected internal override void OnDestroy()
    {
        ListenForCancel(false);
        // Clears the presenter only if it is still this overlay; otherwise destroying an old
        // overlay would detach the one that replaced it.
        if (_network is { } network && ReferenceEquals(network.Presenter, this))
        {
            network.Presenter = null;
        }
    }

    /// <summary>
    /// Brings the widgets in line with the ad's live state. Needs _ad to be set; Present and Update
    /// see to that.
    /// </summary>
    private void Refresh()
    {
        var ad = _ad!;
        // Rounded up, so 4.2 seconds left reads 5 and 0 appears only when the time is really over.
        var seconds = (int)Math.Ceiling(ad.Remaining);
        var phase = (float)ad.Elapsed;
        // Driven by Elapsed and not by a clock of its own, so the drawing stands still while the
        // ad is paused. One second adds 2.4 radians.
        _creativeArt.Spin = phase * 2.4f;
        if (ad.Kind == AdKind.Interstitial)
        {
            var canClose = ad.CanClose;
            // Button and countdown share one spot, so exactly one of them is on.
            _close.GameObject.SetActive(canClose);
            _countdown.SetActive(!canClose);
            // Refresh runs every frame; the string is built only when the whole second changes.
            if (!canClose && seconds != _shownSeconds)
            {
                _shownSeconds = seconds;
                _countdownText.Value = "Close in " + seconds.ToString(CultureInfo.InvariantCulture);
            }

            // Everything below is for videos: it uses the player widgets and a placement, which an
            // interstitial doesn't have.
            return;
        }

        // A video can be closed at any time; the label below says whether that costs the reward.
        _close.GameObject.SetActive(true);
        _progress.FillAmount = (float)ad.Progress;
        // After the end the bars go back to phase 0 and turn gold.
        _equalizer.Phase = ad.HasEnded ? 0f : phase;
        _equalizer.Color = ad.HasEnded ? Gold : Color.White;
        // Seconds alone aren't enough: they stay at 0 after the end, while RewardGranted can still
        // turn true and has to change the note.
        if (seconds == _shownSeconds && ad.HasEnded == _shownEnded && ad.RewardGranted == _shownGranted)
        {
            return;
        }

        _shownSeconds = seconds;
        _shownEnded = ad.HasEnded;
        _shownGranted = ad.RewardGranted;
        _countdown.SetActive(true);
        _countdownText.Value = ad.HasEnded ? "Video complete" : "Reward in " + seconds.ToString(CultureInfo.InvariantCulture) + " s";
        _closeLabel.Value = ad.HasEnded ? "Close" : "Skip (no reward)";
        _rewardNote.SetActive(ad.HasEnded);
        // Only rewarded videos get this far, and the network must have given them a placement.
        var placement = ad.Placement!;
        _rewardNoteText.Value = ad.RewardGranted
            ? $"Reward earned: {placement.RewardAmount.ToString(CultureInfo.InvariantCulture)} {placement.RewardName}"
            : "Close the video to collect your reward";
    }

    private void ListenForCancel(bool listen) => _listeningCancel = listen;

    /// <summary>
    /// Fills one set of widgets (window, banner or card) from an ad. The widgets are reused, so
    /// both cases, picture and drawn, have to set everything the other may have changed.
    /// </summary>
    private static void ShowCreative(HouseAd ad, Image image, HouseAdArt art, Text title, Text tagline, bool fullWindow)
    {
        var picture = fullWindow ? ad.Picture : ad.BannerPicture;
        image.Sprite = picture;
        // White leaves the picture's own colours as they are; without a picture the image is a
        // plain area in the ad's background colour.
        image.Color = picture is null ? ad.Background : Color.White;
        image.PreserveAspect = false;
        art.Show(ad);
        // Title and tagline belong to the drawn form only; with a picture they are hidden, though
        // their text is still set.
        var drawn = picture is null;
        art.GameObject.SetActive(drawn);
        title.GameObject.SetActive(drawn);
        tagline.GameObject.SetActive(drawn);
        title.Value = ad.Title;
        tagline.Value = ad.Tagline;
        title.Color = Color.White;
        title.OutlineColor = Ink;
        // White moved 35% of the way to the accent colour, so the line stays light but matches the
        // ad.
        tagline.Color = Color.Lerp(Color.White, ad.Accent, 0.35f);
    }

    private void BuildBanner(Transform canvas)
    {
        // Stays inactive until ShowBanner, which also replaces the standard size and position
        // given here.
        var button = UiBuilder.Button(canvas, BannerName, "", new Vector2(BannerSize.StandardWidth, BannerSize.StandardHeight), Color.White, active: false);
        button.RectTransform.PlaceAt(Anchors.Bottom, Vector2.Zero, new Vector2(BannerSize.StandardWidth, BannerSize.StandardHeight));
        button.Navigation = NavigationMode.None;
        button.PressedScale = 0.98f;
        button.OnClick.AddListener(() => _network?.ClickBanner());
        _banner = button.GameObject;
        _bannerImage = (Image)button.TargetGraphic!;

        var artRt = UiBuilder.Element(button.RectTransform, "AdBannerArt");
        _bannerArt = artRt.GameObject.AddComponent<HouseAdArt>();
        artRt.GameObject.SetActive(true);

        _bannerTitle = UiBuilder.Text(button.RectTransform, "AdBannerTitle", "", 30f, alignment: TextAlign.MiddleLeft);
        // In the 90-pixel strip these insets leave 44 pixels for the title and 32 for the tagline
        // below; as 40 + 50 = 90, the two meet without overlapping.
        _bannerTitle.RectTransform.Stretch(70f, 40f, 120f, 6f);
        _bannerTitle.ShrinkToFit = true;
        _bannerTitle.Wrap = false;
        _bannerTitle.OutlineWidth = 2f;
        _bannerTagline = UiBuilder.Text(button.RectTransform, "AdBannerTagline", "", 20f, alignment: TextAlign.MiddleLeft);
        _bannerTagline.RectTransform.Stretch(70f, 8f, 120f, 50f);
        _bannerTagline.ShrinkToFit = true;
        _bannerTagline.Wrap = false;

        // Ends at x 44 (6 + 38), clear of the texts, which start at 70.
        AddBadge(button.RectTransform, "AdBannerBadge", new Vector2(6f, -6f), new Vector2(38f, 20f), 14f);
    }

    private void BuildScreen(Transform canvas)
    {
        var screen = UiBuilder.Element(canvas, ScreenName);
        _screen = screen.GameObject;
        var backdrop = UiBuilder.Panel(screen, "AdBackdrop", Ink);
        // Takes the clicks that nothing above it takes, so none reach the game.
        backdrop.RaycastTarget = true;

        var creative = UiBuilder.Button(screen, CreativeName, "", Vector2.Zero, Color.White);
        creative.RectTransform.Stretch();
        creative.Navigation = NavigationMode.None;
        // The button fills the window; shrinking it on a press would bare the backdrop at the
        // edges. The press shows as a slight darkening instead.
        creative.PressedScale = 1f;
        creative.Colors = creative.Colors with { Highlighted = Color.White, Pressed = new Color(0.92f, 0.92f, 0.92f, 1f) };
        // Built once for all ads, so the handler looks up the current ad at the moment of the
        // click.
        creative.OnClick.AddListener(() =>
        {
            if (_ad is { } ad)
            {
                _network?.Click(ad);
            }
        });
        _creative = (Image)creative.TargetGraphic!;
        BuildDrawnCreative(creative.RectTransform, "AdArt", "AdTitle", "AdTagline", 84f, 34f, out _creativeArt, out _creativeTitle, out _creativeTagline);

        // Beside the countdown: the week pictures keep their logo in the top-left corner.
        var badge = AddBadge(screen, "AdBadge", Vector2.Zero, new Vector2(64f, 34f), 22f);
        // Left of the countdown and centred on its height: x = -20 - 260 - 12 = -292, y = -20 -
        // (52 - 34) / 2 = -29.
        badge.RectTransform.PlaceAt(Anchors.TopRight, new Vector2(TopRow.X - ChipSize.X - 12f, TopRow.Y - ((ChipSize.Y - 34f) / 2f)), new Vector2(64f, 34f));

        var countdown = UiBuilder.Image(screen, CountdownName, Chip, ChipSize);
        countdown.RectTransform.PlaceAt(Anchors.TopRight, TopRow, ChipSize);
        // A click on the countdown goes through to the creative behind it.
        countdown.RaycastTarget = false;
        _countdown = countdown.GameObject;
        _countdownText = UiBuilder.Text(countdown.RectTransform, "AdCountdownText", "", 26f);

        // Has no place yet: Present puts it in the first or second row, depending on the kind of
        // ad.
        _close = UiBuilder.Button(screen, CloseName, "Close", ChipSize, Hot, fontSize: 28f, active: false);
        _close.OnClick.AddListener(() =>
        {
            if (_ad is { } ad)
            {
                _network?.Close(ad);
            }
        });
        // The button is still inactive here, so the search has to include inactive objects.
        _closeLabel = _close.GetComponentInChildren<Text>(includeInactive: true)!;

        var player = UiBuilder.Element(screen, "AdPlayer");
        // Parent of the progress bar, the equalizer and the reward note, so Present can switch all
        // the video parts with one call.
        _player = player.GameObject;
        var track = UiBuilder.Image(player, "AdProgressTrack", Chip, new Vector2(1280f, 14f));
        track.RectTransform.PlaceAt(Anchors.Bottom, Vector2.Zero, new Vector2(1280f, 14f));
        track.RaycastTarget = false;
        _progress = UiBuilder.Panel(track.RectTransform, "AdProgress", Hot);
        // Refresh moves the bar by FillAmount alone, from 0 at the left to 1 over the full width.
        _progress.Type = ImageType.Filled;
        _progress.FillMethod = FillMethod.Horizontal;
        _progress.FillOrigin = FillOrigin.Left;
        _progress.FillAmount = 0f;
        _progress.RaycastTarget = false;

        var eqBack = UiBuilder.Image(player, "AdPlaying", Chip, new Vector2(96f, 64f));
        eqBack.RectTransform.PlaceAt(Anchors.BottomRight, new Vector2(-20f, 34f), new Vector2(96f, 64f));
        eqBack.RaycastTarget = false;
        var eqRt = UiBuilder.Element(eqBack.RectTransform, "AdPlayingBars");
        eqRt.Stretch(14f, 12f, 14f, 12f);
        _equalizer = eqRt.GameObject.AddComponent<AdEqualizer>();
        eqRt.GameObject.SetActive(true);

        var note = UiBuilder.Image(player, "AdRewardNote", Chip, new Vector2(520f, 72f), active: false);
        // Centred, it spans x 380 to 900 of the 1280 design width, clear of the equalizer chip
        // that starts at 1164.
        note.RectTransform.PlaceAt(Anchors.Bottom, new Vector2(0f, 40f), new Vector2(520f, 72f));
        note.RaycastTarget = false;
        _rewardNote = note.GameObject;
        _rewardNoteText = UiBuilder.Text(note.RectTransform, "AdRewardNoteText", "", 32f, Gold);
        _rewardNoteText.ShrinkToFit = true;
        player.GameObject.SetActive(true);
    }

    private void BuildLanding(Transform canvas)
    {
        var landing = UiBuilder.Element(canvas, LandingName);
        _landing = landing.GameObject;
        var dim = UiBuilder.Panel(landing, "AdLandingBackdrop", Ink.WithAlpha(0.8f));
        // Blocks clicks beside the card; they don't close it, only the Close button and Escape ask
        // for that.
        dim.RaycastTarget = true;
        // 960×540 has the proportions of the 1280×720 window, so a full-window picture isn't
        // distorted although PreserveAspect is off.
        var card = UiBuilder.Image(landing, "AdLandingCard", Color.White, new Vector2(960f, 540f));
        _landingImage = card;
        BuildDrawnCreative(card.RectTransform, "AdLandingArt", "AdLandingTitle", "AdLandingTagline", 52f, 28f, out _landingArt, out _landingTitle, out _landingTagline);
        var close = UiBuilder.Button(card.RectTransform, LandingCloseName, "Close", new Vector2(150f, 52f), Hot);
        close.RectTransform.PlaceAt(Anchors.TopRight, new Vector2(-14f, -14f), new Vector2(150f, 52f));

        // Beside Close, as on the full-window ad: the week pictures keep their logo in the top-left corner.
        var badge = AddBadge(card.RectTransform, "AdLandingBadge", Vector2.Zero, new Vector2(56f, 30f), 20f);
        // The same rule as on the full-window ad, with this button's size: x = -14 - 150 - 12 =
        // -176, y = -14 - 11 = -25.
        badge.RectTransform.PlaceAt(Anchors.TopRight, new Vector2(-14f - 150f - 12f, -14f - ((52f - 30f) / 2f)), new Vector2(56f, 30f));
        close.OnClick.AddListener(() => _network?.DismissLanding());
    }

    /// <summary>
    /// Builds the parts for an ad without a picture, shared by the window and the landing card. The
    /// callers keep the parts, and ShowCreative switches them on or off.
    /// </summary>
    private static void BuildDrawnCreative(RectTransform parent, string artName, string titleName, string taglineName, float titleSize, float taglineSize, out HouseAdArt art, out Text title, out Text tagline)
    {
        var artRt = UiBuilder.Element(parent, artName);
        art = artRt.GameObject.AddComponent<HouseAdArt>();
        artRt.GameObject.SetActive(true);
        title = UiBuilder.Text(parent, titleName, "", titleSize, alignment: TextAlign.LowerLeft);
        // Given as shares of the parent, so one layout fits both sizes: 8% to 56% across is x 102
        // to 717 in the window and 77 to 538 on the card. The title sits low and the tagline high
        // in its box, which keeps them together.
        title.RectTransform.Place(new Vector2(0.08f, 0.5f), new Vector2(0.56f, 0.78f), new Vector2(0f, 0f), Vector2.Zero, Vector2.Zero);
        title.ShrinkToFit = true;
        title.OutlineWidth = 4f;
        tagline = UiBuilder.Text(parent, taglineName, "", taglineSize, alignment: TextAlign.UpperLeft);
        tagline.RectTransform.Place(new Vector2(0.08f, 0.28f), new Vector2(0.56f, 0.48f), new Vector2(0f, 0f), Vector2.Zero, Vector2.Zero);
        tagline.ShrinkToFit = true;
    }

    /// <summary>
    /// Adds the "AD" mark, which lets clicks through to what lies below. It is anchored top left;
    /// callers that want it elsewhere place the returned image again.
    /// </summary>
    private static Image AddBadge(RectTransform parent, string name, Vector2 offset, Vector2 size, float fontSize)
    {
        var badge = UiBuilder.Image(parent, name, Gold, size);
        badge.RectTransform.PlaceAt(Anchors.TopLeft, offset, size);
        badge.RaycastTarget = false;
        UiBuilder.Text(badge.RectTransform, name + "Text", "AD", fontSize, Ink);
        return badge;
    }
}
