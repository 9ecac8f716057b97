/*
 * Builds the free-play screen's controls for imported charts and hands them to a PanelFreePlay
 * through its fields; no click handler is attached here. Build makes the header and the empty-list
 * line at once, but leaves cards to a delegate stored on the panel, so BuildCard runs only when
 * that delegate is called. The dialog hangs from the screen's root rather than from the list's
 * content, and BuildDialog returns its parts as out values for Build to store.
 */
using System.Numerics;
using Beatrova.Game.Screens;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Ui;

namespace Beatrova.Game.Scenes;

/// <summary>
/// The free-play list's "Your songs" part: the heading after the built-in cards (sort buttons,
/// Import), the line shown while there are none, the cards of imported charts (made as needed at
/// the end of the list), and the Import dialog with its path field and recent paths.
/// </summary>
public static class YourSongsLayout
{
    /// <summary>
    /// The sort and import buttons in the header are 52 high, so a lower value has to stay above
    /// that to hold them.
    /// </summary>
    public const float HeaderHeight = 76f;

    /// <summary>
    /// BuildDialog's fixed offsets leave room for exactly this many rows: with 3 the last ends 390
    /// below the dialog's top and the result text begins at 400. A fourth would run from 394 to
    /// 434, over that text.
    /// </summary>
    public const int RecentShown = 3;

    public static readonly Color Accent = Color.FromRgb(0x3FA7FF);

    /// <summary>
    /// Call this once per panel: another call would add a second header, empty line and dialog, and
    /// point the panel's fields at the new ones. The import button is made by the caller and only
    /// stored here, beside the header's own.
    /// </summary>
    public static void Build(PanelFreePlay panel, RectTransform root, RectTransform content, MenuStyle style, Button import)
    {
        // The same 40 units narrower than the list as the cards in BuildCard; change both together
        // to keep their edges in line.
        var width = FreePlayLayout.ListSize.X - 40f;
        var header = UiBuilder.Element(content, "YourSongsHeader");
        header.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, HeaderHeight));
        style.Label(header, "Title", "YOUR SONGS", Anchors.Left, new Vector2(8f, -4f), new Vector2(300f, 50f), MenuStyle.HeadingSize, MenuStyle.TextColor, TextAlign.MiddleLeft, outline: true);
        // The three buttons are laid out from the right edge: import covers 0 to 180, difficulty
        // 196 to 386 and title 396 to 566, so widening one means moving those to its left.
        var byTitle = style.Button(header, "ButtonSortTitle", "BY TITLE", Anchors.Right, new Vector2(-396f, -4f), new Vector2(170f, 52f), MenuStyle.Tone.Violet, MenuStyle.SmallSize);
        var byDifficulty = style.Button(header, "ButtonSortDifficulty", "BY DIFFICULTY", Anchors.Right, new Vector2(-196f, -4f), new Vector2(190f, 52f), MenuStyle.Tone.Violet, MenuStyle.SmallSize);
        var importHere = style.Button(header, "ButtonImportInList", "IMPORT…", Anchors.Right, new Vector2(0f, -4f), new Vector2(180f, 52f), MenuStyle.Tone.Blue, MenuStyle.SmallSize);
        header.GameObject.SetActive(true);

        var empty = style.Label(content, "TextYourSongsEmpty", PanelFreePlay.EmptyYourSongsText, Anchors.Top, Vector2.Zero, new Vector2(width, 70f), MenuStyle.SmallSize, MenuStyle.MutedText);
        empty.Wrap = true;
        // Placed again to give the line the same top-centre anchor and centre pivot as the header
        // and the cards, so one way of positioning suits all three.
        empty.GameObject.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, 70f));

        panel.m_ButtonImport = import;
        panel.m_YourSongsHeader = header.GameObject;
        panel.m_ButtonSortTitle = byTitle;
        panel.m_ButtonSortDifficulty = byDifficulty;
        panel.m_ButtonImportInList = importHere;
        panel.m_TextYourSongsEmpty = empty;
        var count = 0;
        // The counter is captured by the delegate and raised before use, so the first card is
        // number 1 and numbers keep rising across calls.
        panel.m_MakeImportedCard = () => BuildCard(content, style, ++count);

        var dialog = BuildDialog(root, style, out var field, out var doImport, out var close, out var recentHeading, out var recent, out var result);
        // The dialog is looked up through the panel's field on each call, not captured now: the
        // field is only assigned on the next line.
        ScreenRegistry.For(panel.Engine).Register(PanelFreePlay.ImportScreen, PanelFreePlay.ImportScreenOrder, () => panel.m_PanelImport);
        panel.m_PanelImport = dialog;
        panel.m_InputPath = field;
        panel.m_ButtonDoImport = doImport;
        panel.m_ButtonCloseImport = close;
        panel.m_RecentButtons = recent;
        panel.m_TextRecent = recentHeading;
        panel.m_TextImportResult = result;
    }

    private static UIImportedSong BuildCard(RectTransform content, MenuStyle style, int number)
    {
        const float height = FreePlayLayout.CardHeight;
        // At least two digits, the same in every culture: 7 gives "YourSong07" and 123 gives
        // "YourSong123".
        var card = UiBuilder.Element(content, "YourSong" + number.ToString("00", System.Globalization.CultureInfo.InvariantCulture));
        card.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(FreePlayLayout.ListSize.X - 40f, height));
        // All visuals go under this child, which the component receives as m_Content, apart from
        // the card object that carries the component itself.
        var inner = UiBuilder.Element(card, "Content");
        style.CardFace(inner, "Face", height);
        var accent = style.Panel(inner, "Accent", Anchors.Left, new Vector2(10f, 0f), new Vector2(10f, height - 30f), Accent);
        accent.RaycastTarget = false;
        var title = style.Label(inner, "TextTitle", "", Anchors.Left, new Vector2(40f, 26f), new Vector2(560f, 46f), MenuStyle.HeadingSize, MenuStyle.TextColor, TextAlign.MiddleLeft, outline: true);
        title.ShrinkToFit = true;
        var artist = style.Label(inner, "TextArtist", "", Anchors.Left, new Vector2(42f, -12f), new Vector2(560f, 28f), MenuStyle.SmallSize, MenuStyle.MutedText, TextAlign.MiddleLeft);
        var difficulty = style.Label(inner, "TextDifficulty", "", Anchors.Left, new Vector2(42f, -42f), new Vector2(560f, 30f), MenuStyle.SmallSize, MenuStyle.Gold, TextAlign.MiddleLeft);
        var best = style.Label(inner, "TextBest", "", Anchors.Right, new Vector2(-224f, 0f), new Vector2(200f, 40f), MenuStyle.BodySize, MenuStyle.TextColor, TextAlign.MiddleRight, outline: true);

        // Under the best accuracy, clear of a long title.
        var replay = style.Button(inner, "ButtonReplay", "WATCH REPLAY", Anchors.Right, new Vector2(-224f, -28f), new Vector2(196f, 44f), MenuStyle.Tone.Violet, MenuStyle.SmallSize, active: false);
        var play = style.Button(inner, "ButtonPlay", "PLAY", Anchors.Right, new Vector2(-24f, 0f), new Vector2(180f, 68f), MenuStyle.Tone.Green, MenuStyle.BodySize);
        inner.GameObject.SetActive(true);

        var ui = card.GameObject.AddComponent<UIImportedSong>();
        ui.m_Content = inner.GameObject;
        ui.m_TextTitle = title;
        ui.m_TextArtist = artist;
        ui.m_TextDifficulty = difficulty;
        ui.m_TextBest = best;
        ui.m_ButtonPlay = play;
        ui.m_ButtonReplay = replay;
        // Switched on only after the component's fields are filled, so whatever runs on activation
        // finds them set.
        card.GameObject.SetActive(true);
        return ui;
    }

    private static GameObject BuildDialog(RectTransform root, MenuStyle style, out InputField field, out Button doImport, out Button close, out Text recentHeading, out List<Button> recent, out Text result)
    {
        var panel = UiBuilder.Element(root, "PanelImport");
        style.Dim(panel, "Dim");
        var dialog = style.Panel(panel, "Dialog", Anchors.Center, new Vector2(0f, 10f), new Vector2(980f, 600f), art: "PanelDark");
        // The box takes pointer hits itself, so a press between its controls lands on it and not
        // on what lies behind.
        dialog.RaycastTarget = true;
        var d = dialog.RectTransform;
        close = style.IconButton(d, "ButtonClose", "Close", style.Shapes.Cross, Anchors.TopRight, new Vector2(-16f, -16f), 60f, MenuStyle.Tone.Grey);
        style.Label(d, "Title", "IMPORT SONGS", Anchors.Top, new Vector2(0f, -30f), new Vector2(600f, 52f), MenuStyle.HeadingSize, MenuStyle.TextColor, outline: true);
        var hint = style.Label(d, "TextHint", "Type or paste the path of a chart file (.sm, .ssc, .osu, .qua) or of a folder of them. Their audio (.ogg, .mp3, .wav) comes along.", Anchors.Top, new Vector2(0f, -92f), new Vector2(900f, 56f), MenuStyle.SmallSize, MenuStyle.MutedText);
        hint.Wrap = true;

        // Offsets are from the dialog's centre line: the frame spans -460 to 260 and the import
        // button 275 to 465, which leaves a gap of 15.
        var frame = style.Panel(d, "PathFrame", Anchors.Top, new Vector2(-100f, -168f), new Vector2(720f, 62f), Color.FromRgb(0x120A24));
        var fieldText = style.Label(frame.RectTransform, "TextPath", "", Anchors.Left, new Vector2(16f, 0f), new Vector2(690f, 50f), MenuStyle.SmallSize, MenuStyle.TextColor, TextAlign.MiddleLeft);
        fieldText.Wrap = false;
        // The input component sits on the frame's own object, so the whole box is the field and
        // not just its text.
        field = frame.GameObject.AddComponent<InputField>();
        field.TextComponent = fieldText;
        field.TargetGraphic = frame;
        field.Placeholder = "/home/you/Music/charts/My Song";
        field.TextColor = MenuStyle.TextColor;
        field.PlaceholderColor = MenuStyle.Grey;
        field.ShownLength = 52;
        doImport = style.Button(d, "ButtonDoImport", "IMPORT", Anchors.Top, new Vector2(370f, -168f), new Vector2(190f, 62f), MenuStyle.Tone.Green, MenuStyle.BodySize);

        recentHeading = style.Label(d, "TextRecent", "RECENT", Anchors.Top, new Vector2(-370f, -226f), new Vector2(160f, 30f), MenuStyle.SmallSize, MenuStyle.MutedText, TextAlign.MiddleLeft);
        recent = new List<Button>(RecentShown);
        for (var i = 0; i < RecentShown; i++)
        {
            // Rows start at 262, 306 and 350 below the top, 40 high with a gap of 4. They begin
            // hidden with a dash as label, until there is a path to show.
            var button = style.Button(d, "ButtonRecent" + (i + 1), "-", Anchors.Top, new Vector2(0f, -262f - (i * 44f)), new Vector2(900f, 40f), MenuStyle.Tone.Grey, MenuStyle.SmallSize, active: false);
            recent.Add(button);
        }

        result = style.Label(d, "TextResult", "", Anchors.Bottom, new Vector2(0f, 20f), new Vector2(900f, 180f), MenuStyle.SmallSize, MenuStyle.TextColor, TextAlign.UpperLeft);
        result.Wrap = true;
        // The dialog starts hidden, and the outer object is returned, so showing or hiding it
        // takes the dimmed backdrop along.
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }
}
