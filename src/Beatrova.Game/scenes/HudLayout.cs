using System.Numerics;
using Beatrova.Game.Core;
using Beatrova.Game.Screens;
using Beatrova.Game.SongPlay;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Ui;

namespace Beatrova.Game.Scenes;

/// <summary>
/// Where the match's own figures stand on the in-game panel's canvas (1280×720, offsets from the
/// screen's centre): the accuracy and the miss gauge left of the lanes, the combo right of them
/// (the player's side), the hit-error bar in the strip between the zones and the banner, the
/// EARLY/LATE words under each lane's judgement picture, the tutorial's key prompts over the
/// zones, and the badge that tells the player which side of the score bar is theirs.
/// </summary>
public static class HudLayout
{
    /// <summary>One world unit of the match camera in canvas units.</summary>
    public const float PixelsPerUnit = 36f;

    /// <summary>The combo, right of the lanes at the height of their middle, clear of the player's singer.</summary>
    public static readonly Vector2 ComboCentre = new(248f, 84f);

    public const float ComboSize = 64f;

    /// <summary>The accuracy, left of the lanes and above the opponent's head.</summary>
    public static readonly Vector2 AccuracyCentre = new(-250f, 150f);

    public const float AccuracySize = 34f;

    /// <summary>The miss gauge: a column of 20 segments just left of the lane backdrop, from the zones' height up.</summary>
    public const float GaugeX = -186f;

    public const float GaugeBottom = -222f;

    public static readonly Vector2 SegmentSize = new(12f, 10f);

    public const float SegmentPitch = 13.5f;

    /// <summary>The hit-error bar: 300 wide and 12 high, in the 16-unit strip between the zones' bottom and the banner.</summary>
    public static readonly Vector2 BarSize = new(300f, 12f);

    public static readonly Vector2 BarCentre = new(0f, -260f);

    public static readonly Vector2 TickSize = new(3f, 16f);

    /// <summary>Each word sits this far above its lane's judgement picture's centre, clear of the neighbouring lanes' letters.</summary>
    public const float TimingWordAbove = 25f;

    public const float TimingWordSize = 19f;

    /// <summary>The tutorial's key caps: just above each receptor, under the lower judgement pictures.</summary>
    public const float KeyCapAbove = 46f;

    public static readonly Vector2 KeyCapSize = new(70f, 32f);

    /// <summary>The tutorial's line, across the lanes between the zones and the count-in.</summary>
    public static readonly Vector2 TutorialLineCentre = new(0f, -60f);

    public const string TutorialLine = "Hit each note as it meets its zone";

    public static readonly Color Outline = Color.FromRgb(0x120C26);

    public static readonly Color Caption = Color.FromRgb(0xC9C2EA);

    /// <summary>The band behind the hit-error bar and the judgement windows drawn on it, from the widest in.</summary>
    public static readonly Color BarBack = new(0.05f, 0.04f, 0.1f, 0.85f);

    public static readonly Color PlayerBadge = Color.FromRgb(0x37CFA0);

    /// <summary>The plates behind the figures.</summary>
    public static readonly Color Plate = new(0.05f, 0.035f, 0.11f, 0.62f);

    /// <summary>Builds the HUD under <paramref name="parent"/> and the component that drives it on <paramref name="host"/>.</summary>
    public static MatchHud Build(GameObject host, RectTransform parent, Func<string, Sprite?> art)
    {
        var look = new ResultPanelArt(art);
        var root = UiBuilder.Group(parent, "MatchHud");
        root.Stretch();
        var hud = host.AddComponent<MatchHud>();
        hud.m_Root = root.GameObject;
        for (var i = 0; i < ResultPanelsLayout.Judgements.Length; i++)
        {
            // The layout lists PERFECT first; the HUD indexes by judgement value, MISS first.
            hud.m_JudgementColors[(int)GoalBeat.PERFECT - i] = ResultPanelsLayout.Judgements[i].Color;
        }

        BuildCombo(root, hud, look);
        BuildAccuracy(root, hud, look);
        BuildMissGauge(root, hud, look);
        BuildHitBar(root, hud, look);
        BuildTimingWords(root, hud);
        BuildTutorial(root, hud, look);
        return hud;
    }

    /// <summary>"YOU" on a badge under the player's portrait at the score bar's right end.</summary>
    public static void BuildPlayerBadge(RectTransform parent, Vector2 portraitTop, Vector2 portraitSize, Func<string, Sprite?> art)
    {
        var look = new ResultPanelArt(art);
        var size = new Vector2(52f, 22f);
        var badge = UiBuilder.Image(parent, "PlayerBadge", PlayerBadge, size, look.Rounded);
        badge.Type = ImageType.Sliced;
        badge.PixelsPerUnitMultiplier = ResultPanelArt.RoundedRadius / 10f;
        badge.RaycastTarget = false;
        badge.RectTransform.PlaceAt(Anchors.Top, portraitTop + new Vector2(0f, 8f - portraitSize.Y), size);
        var text = UiBuilder.Text(badge.RectTransform, "TextYou", "YOU", 16f, Outline);
        text.RectTransform.Stretch();
    }

    private static void BuildCombo(RectTransform root, MatchHud hud, ResultPanelArt look)
    {
        var combo = UiBuilder.Element(root, "Combo").Centre(new Vector2(190f, 100f), ComboCentre);
        // Wide enough for four digits at full size: a text that shrinks to fit is measured anew at every change.
        Backing(combo, look, "ComboBacking", new Vector2(150f, 100f), Vector2.Zero);
        var number = Label(combo, "TextCombo", "0", ComboSize, Color.White, new Vector2(0f, 12f), new Vector2(190f, 72f), 0f);
        Label(combo, "TextComboLabel", "COMBO", 20f, Caption, new Vector2(0f, -34f), new Vector2(170f, 26f), 0f);
        combo.GameObject.SetActive(false);
        hud.m_Combo = combo;
        hud.m_TextCombo = number;
    }

    private static void BuildAccuracy(RectTransform root, MatchHud hud, ResultPanelArt look)
    {
        var group = UiBuilder.Element(root, "Accuracy").Centre(new Vector2(170f, 70f), AccuracyCentre);

        // The whole percent ends where the hundredths begin: two texts, so neither is made anew as it changes.
        Backing(group, look, "AccuracyBacking", new Vector2(150f, 70f), new Vector2(0f, -2f));
        hud.m_TextAccuracyWhole = Label(group, "TextAccuracyWhole", "100", AccuracySize, Color.White, new Vector2(-36f, 10f), new Vector2(90f, 44f), 0f, TextAlign.MiddleRight);
        hud.m_TextAccuracyHundredths = Label(group, "TextAccuracyHundredths", ".00%", AccuracySize * 0.7f, Color.White, new Vector2(39f, 6f), new Vector2(60f, 36f), 0f, TextAlign.MiddleLeft);
        Label(group, "TextAccuracyLabel", "ACCURACY", 16f, Caption, new Vector2(0f, -22f), new Vector2(170f, 22f), 0f);
        group.GameObject.SetActive(true);
    }

    private static void BuildMissGauge(RectTransform root, MatchHud hud, ResultPanelArt look)
    {
        var count = SongGenerate.MaxMissTime;
        var height = (count * SegmentPitch) + 56f;
        var gauge = UiBuilder.Element(root, "MissGauge").Centre(new Vector2(46f, height), new Vector2(GaugeX, GaugeBottom + (height / 2f)));
        hud.m_MissSegments = new Image?[count];
        for (var i = 0; i < count; i++)
        {
            var segment = UiBuilder.Image(gauge, "Credit" + (i + 1).ToString("00", System.Globalization.CultureInfo.InvariantCulture), hud.m_CreditColor, SegmentSize);
            segment.RaycastTarget = false;
            segment.RectTransform.PlaceAt(Anchors.Bottom, new Vector2(0f, i * SegmentPitch), SegmentSize);
            hud.m_MissSegments[i] = segment;
        }

        var top = count * SegmentPitch;
        Backing(gauge, look, "MissBacking", new Vector2(58f, 50f), new Vector2(0f, -(height / 2f) + top + 24f));
        hud.m_TextMissCredits = Label(gauge, "TextMissCredits", "20", 24f, Color.White, new Vector2(0f, -(height / 2f) + top + 14f), new Vector2(46f, 28f), 0f);
        Label(gauge, "TextMissLabel", "MISSES", 12f, Caption, new Vector2(0f, -(height / 2f) + top + 36f), new Vector2(60f, 16f), 0f);
        hud.m_MissGauge = gauge;
        gauge.GameObject.SetActive(true);
    }

    private static void BuildHitBar(RectTransform root, MatchHud hud, ResultPanelArt look)
    {
        var bar = UiBuilder.Image(root, "HitErrorBar", BarBack, BarSize + new Vector2(8f, 6f), look.Rounded);
        bar.Type = ImageType.Sliced;
        bar.PixelsPerUnitMultiplier = ResultPanelArt.RoundedRadius / 5f;
        bar.RaycastTarget = false;
        bar.RectTransform.Centre(BarSize + new Vector2(8f, 6f), BarCentre);
        var rt = bar.RectTransform;

        // The judgement windows, widest first: each reaches its distance limit out of the 1.1 units a press can reach.
        (float Distance, GoalBeat Judgement)[] windows =
        [
            (GoalNote.CoolDistance, GoalBeat.COOL),
            (GoalNote.GreatDistance, GoalBeat.GREAT),
            (GoalNote.PerfectDistance, GoalBeat.PERFECT),
        ];
        foreach (var (distance, judgement) in windows)
        {
            var width = BarSize.X * distance / MatchFeedback.ReachUnits;
            var band = UiBuilder.Image(rt, "Window" + judgement, hud.m_JudgementColors[(int)judgement].WithAlpha(0.28f), new Vector2(width, 4f));
            band.RaycastTarget = false;
        }

        var centre = UiBuilder.Image(rt, "Centre", Color.White.WithAlpha(0.9f), new Vector2(2f, BarSize.Y + 4f));
        centre.RaycastTarget = false;
        hud.m_BarHalfWidth = BarSize.X / 2f;
        hud.m_Ticks = new Image?[MatchFeedback.KeptTicks];
        for (var i = 0; i < hud.m_Ticks.Length; i++)
        {
            var tick = UiBuilder.Image(rt, "Tick", Color.White.WithAlpha(0f), TickSize);
            tick.RaycastTarget = false;
            hud.m_Ticks[i] = tick;
        }

        // The running mean: a small pointer over the bar.
        var mean = UiBuilder.Image(rt, "Mean", Color.White, new Vector2(12f, 7f), look.Disc);
        mean.RaycastTarget = false;
        mean.RectTransform.AnchoredPosition = new Vector2(0f, (BarSize.Y / 2f) + 6f);
        mean.GameObject.SetActive(false);
        hud.m_Mean = mean.RectTransform;
    }

    private static void BuildTimingWords(RectTransform root, MatchHud hud)
    {
        for (var lane = 0; lane < 4; lane++)
        {
            var place = new Vector2(MatchLayout.LaneX[lane] * PixelsPerUnit, ((MatchLayout.LaneY + MatchLayout.JudgementHeight(lane)) * PixelsPerUnit) + TimingWordAbove);
            var word = Label(root, "TextTiming" + (NotePos)lane, "", TimingWordSize, hud.m_LateColor.WithAlpha(0f), place, new Vector2(78f, 24f), 2.5f);
            word.OutlineColor = Outline.WithAlpha(0f);
            hud.m_TimingWords[lane] = word;
            hud.m_TimingWordPlaces[lane] = place;
        }
    }

    private static void BuildTutorial(RectTransform root, MatchHud hud, ResultPanelArt look)
    {
        var group = UiBuilder.Group(root, "Tutorial", active: false);
        group.Stretch();
        for (var lane = 0; lane < 4; lane++)
        {
            var at = new Vector2(MatchLayout.LaneX[lane] * PixelsPerUnit, (MatchLayout.LaneY * PixelsPerUnit) + KeyCapAbove);
            var cap = UiBuilder.Image(group, "KeyCap" + (NotePos)lane, new Color(0.07f, 0.05f, 0.14f, 0.88f), KeyCapSize, look.Rounded);
            cap.Type = ImageType.Sliced;
            cap.PixelsPerUnitMultiplier = ResultPanelArt.RoundedRadius / 8f;
            cap.RaycastTarget = false;
            cap.RectTransform.Centre(KeyCapSize, at);
            hud.m_TutorialKeys[lane] = Label(cap.RectTransform, "TextKey", "", 22f, Color.White, Vector2.Zero, KeyCapSize - new Vector2(4f, 2f), 2f);
            hud.m_TutorialKeys[lane]!.ShrinkToFit = true;
        }

        var lineSize = new Vector2(520f, 44f);
        var line = UiBuilder.Image(group, "TutorialLine", new Color(0.07f, 0.05f, 0.14f, 0.8f), lineSize, look.Rounded);
        line.Type = ImageType.Sliced;
        line.PixelsPerUnitMultiplier = ResultPanelArt.RoundedRadius / 14f;
        line.RaycastTarget = false;
        line.RectTransform.Centre(lineSize, TutorialLineCentre);
        Label(line.RectTransform, "TextTutorialLine", TutorialLine, 26f, Color.White, Vector2.Zero, lineSize - new Vector2(16f, 4f), 2.5f).ShrinkToFit = true;
        hud.m_TutorialLine = line.GameObject.AddComponent<CanvasGroup>();
        hud.m_Tutorial = group.GameObject;
    }

    /// <summary>
    /// A soft dark plate behind a group of figures: they read over any stage without outlines,
    /// which would cost nine passes a letter.
    /// </summary>
    private static void Backing(RectTransform parent, ResultPanelArt look, string name, Vector2 size, Vector2 at)
    {
        var plate = UiBuilder.Image(parent, name, Plate, size, look.Rounded);
        plate.Type = ImageType.Sliced;
        plate.PixelsPerUnitMultiplier = ResultPanelArt.RoundedRadius / 14f;
        plate.RaycastTarget = false;
        plate.RectTransform.Centre(size, at);
    }

    private static Text Label(RectTransform parent, string name, string value, float size, Color color, Vector2 at, Vector2 box, float outline, TextAlign align = TextAlign.MiddleCenter)
    {
        var text = UiBuilder.Text(parent, name, value, size, color, align);
        text.RectTransform.Centre(box, at);
        text.Wrap = false;
        text.OutlineColor = Outline;
        text.OutlineWidth = outline;
        text.RaycastTarget = false;
        return text;
    }
}
