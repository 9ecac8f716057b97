/*
 * Builds the practice dialog as one hidden object tree and returns its PanelPracticeSetup
 * component. Build stacks a dimmer, an opaque backing and the visible dialog, fills the dialog
 * from top to bottom, and leaves the loop switch to LoopSwitch. It then registers the component,
 * hands it the controls, and switches the root on and off once. That order matters, since waking
 * wires the buttons from the fields set before it.
 */
using System.Numerics;
using Beatrova.Game.Screens;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Ui;

namespace Beatrova.Game.Scenes;

/// <summary>Free play's practice dialog, over the pre-start dialog: the section to start at, the tempo, the loop switch and Start.</summary>
public static class PracticeSetupLayout
{
    /// <summary>
    /// Names the root object. Dimmer, backing and dialog all hang under it, so switching that one
    /// object shows or hides the whole dialog.
    /// </summary>
    public const string Name = "PanelPracticeSetup";

    // Larger than the pre-start dialog it opens over, so none of that one shows beside it.
    public static readonly Vector2 DialogSize = new(820f, 520f);

    /// <summary>
    /// Positions inside the dialog count from the dialog's own middle, which itself sits 20 units
    /// above the middle of the root; only the close button hangs from the top right corner.
    /// </summary>
    public static PanelPracticeSetup Build(Transform parent, MenuStyle style)
    {
        var root = UiBuilder.Element(parent, Name);
        style.Dim(root, "Dim");

        // The drawn panel lets a little through; the pre-start dialog under it must not show.
        var under = style.Panel(root, "Under", Anchors.Center, new Vector2(0f, 20f), DialogSize - new Vector2(16f, 16f), MenuStyle.PanelColor.WithAlpha(1f));
        // The backing is 804 by 504, which keeps it 8 units inside the dialog's edge on each side,
        // so its opaque colour does not stick out past the drawn frame. It is there to be seen
        // only, so it takes no pointer hits.
        under.RaycastTarget = false;
        var dialog = style.Panel(root, "Dialog", Anchors.Center, new Vector2(0f, 20f), DialogSize, art: "PanelDark");
        // The dialog's own surface takes pointer hits, so a press between its controls stops here
        // and does not fall through to what lies below.
        dialog.RaycastTarget = true;
        var d = dialog.RectTransform;
        var close = style.IconButton(d, "ButtonClose", "Close", style.Shapes.Cross, Anchors.TopRight, new Vector2(-16f, -16f), 60f, MenuStyle.Tone.Grey);
        style.Label(d, "Title", "PRACTICE", Anchors.Center, new Vector2(0f, 200f), new Vector2(420f, 56f), 42f, MenuStyle.Gold, outline: true);
        var songName = style.Label(d, "TextSongName", "", Anchors.Center, new Vector2(-60f, 148f), new Vector2(420f, 40f), MenuStyle.BodySize, MenuStyle.TextColor, outline: true);
        // Entry 2 is only the colour to start with; the panel receives the whole ModeColors array
        // further down and can recolour this text from it.
        var mode = style.Label(d, "TextMode", "", Anchors.Center, new Vector2(200f, 148f), new Vector2(160f, 40f), MenuStyle.BodySize, MenuStyle.ModeColors[2], outline: true);

        style.Label(d, "LabelStart", "START AT", Anchors.Center, new Vector2(0f, 96f), new Vector2(300f, 26f), MenuStyle.SmallSize, MenuStyle.MutedText);
        // The arrow's height of 50 lies between the section name at 58 and its time at 24, so the
        // pair reads as belonging to both lines. The arrows' inner edges are at 230 - 29 = 201 and
        // the texts reach 190, leaving 11 units.
        var previous = style.IconButton(d, "ButtonSectionPrevious", "Previous", style.Shapes.ArrowLeft, Anchors.Center, new Vector2(-230f, 50f), 58f, MenuStyle.Tone.Violet);
        var section = style.Label(d, "TextSection", "", Anchors.Center, new Vector2(0f, 58f), new Vector2(380f, 46f), 36f, MenuStyle.TextColor, outline: true);
        var sectionTime = style.Label(d, "TextSectionTime", "", Anchors.Center, new Vector2(0f, 24f), new Vector2(380f, 28f), MenuStyle.SmallSize, MenuStyle.MutedText);
        var next = style.IconButton(d, "ButtonSectionNext", "Next", style.Shapes.ArrowRight, Anchors.Center, new Vector2(230f, 50f), 58f, MenuStyle.Tone.Violet);

        style.Label(d, "LabelTempo", "TEMPO", Anchors.Center, new Vector2(0f, -20f), new Vector2(300f, 26f), MenuStyle.SmallSize, MenuStyle.MutedText);
        // The tempo arrows use the same pictures as the section arrows, so only the object names
        // and the fields assigned below tell them apart. Their gap to the text is again 11 units:
        // 130 - 29 = 101 against 90.
        var slower = style.IconButton(d, "ButtonSlower", "Previous", style.Shapes.ArrowLeft, Anchors.Center, new Vector2(-130f, -62f), 58f, MenuStyle.Tone.Violet);
        var tempo = style.Label(d, "TextTempo", "100 %", Anchors.Center, new Vector2(0f, -62f), new Vector2(180f, 50f), 38f, MenuStyle.TextColor, outline: true);
        var faster = style.IconButton(d, "ButtonFaster", "Next", style.Shapes.ArrowRight, Anchors.Center, new Vector2(130f, -62f), 58f, MenuStyle.Tone.Violet);

        var loop = LoopSwitch(style, d);
        var start = style.Button(d, "ButtonStart", "START", Anchors.Center, new Vector2(0f, -190f), new Vector2(300f, 80f), MenuStyle.Tone.Green, MenuStyle.HeadingSize);

        var panel = root.GameObject.AddComponent<PanelPracticeSetup>();
        ScreenRegistry.For(panel.Engine).Register(panel, PanelPracticeSetup.ScreenName, PanelPracticeSetup.ScreenOrder);
        panel.m_TextSongName = songName;
        panel.m_TextMode = mode;
        panel.m_ModeColors = MenuStyle.ModeColors;
        panel.m_TextSection = section;
        panel.m_TextSectionTime = sectionTime;
        panel.m_TextTempo = tempo;
        panel.m_ButtonSectionPrevious = previous;
        panel.m_ButtonSectionNext = next;
        panel.m_ButtonSlower = slower;
        panel.m_ButtonFaster = faster;
        panel.m_ToggleLoop = loop;
        panel.m_ButtonStart = start;
        panel.m_ButtonClose = close;

        // Woken now, with the menus' canvas active, so it wires its buttons as it is made.
        root.GameObject.SetActive(true);
        // Put away again at once, so the caller gets a hidden dialog and has to switch the root on
        // to show it. A control assigned to the panel after the waking above would come too late
        // for the wiring.
        root.GameObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Makes a standard toggle and then redraws its box and tick with the menu's rounded shapes.
    /// Each restyling step applies only if that part is an Image; otherwise the toggle keeps the
    /// look UiBuilder gave it and still works.
    /// </summary>
    private static Toggle LoopSwitch(MenuStyle style, RectTransform parent)
    {
        var toggle = UiBuilder.Toggle(parent, "ToggleLoop", "Loop the section", new Vector2(300f, 40f), MenuStyle.Night, MenuStyle.Green, fontSize: 26f);
        toggle.RectTransform.PlaceAt(Anchors.Center, new Vector2(0f, -120f), new Vector2(300f, 40f));
        if (toggle.TargetGraphic is Image box)
        {
            box.Sprite = style.Shapes.RoundedPanel;
            box.Type = ImageType.Sliced;
            // A larger multiplier draws the sliced corners smaller, which suits a small box; the
            // tick inside it uses 4 for tighter corners still.
            box.PixelsPerUnitMultiplier = 3f;
            // The zero size does not matter, because Stretch fits the rim to the box right after.
            // As a child of the box it follows when the box is moved or resized.
            var rim = UiBuilder.Image(box.RectTransform, "Rim", MenuStyle.MutedText, Vector2.Zero, style.Shapes.RoundedFrame);
            rim.RectTransform.Stretch();
            rim.Type = ImageType.Sliced;
            rim.PixelsPerUnitMultiplier = 2.4f;
            // The rim lies over the box, so it must let the pointer through to the graphic that
            // the toggle reacts with.
            rim.RaycastTarget = false;
        }

        if (toggle.Checkmark is Image check)
        {
            check.Sprite = style.Shapes.RoundedPanel;
            check.Type = ImageType.Sliced;
            check.PixelsPerUnitMultiplier = 4f;
        }

        toggle.GameObject.SetActive(true);
        return toggle;
    }
}
