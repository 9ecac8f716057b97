/*
 * Builds the practice panel under a given root and returns its PanelPractice component. Build runs
 * in one pass: backdrop, card, labels and buttons first, then the component, which is registered
 * with its engine's ScreenRegistry and handed references to the controls. Positions count from the
 * card's middle, with higher y further up. No press is handled here, and song, section and result
 * texts start empty, so their content has to come through those references.
 */
using System.Numerics;
using Beatrova.Game.Screens;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Ui;
using static Beatrova.Game.Scenes.ResultPanels;
using static Beatrova.Game.Scenes.ResultPanelsLayout;

namespace Beatrova.Game.Scenes;

/// <summary>The practice panel over the match, in the pause screen's style: what is practised, the tempo a restart plays at, and the ways on.</summary>
public static class PracticePanelLayout
{
    /// <summary>
    /// Content has to stay within 260 units above and below the middle: the title's top edge is at
    /// 196 + 36 = 232, and LEAVE's bottom edge at -214 - 28 = -242.
    /// </summary>
    public static readonly Vector2 CardSize = new(600f, 520f);

    public static PanelPractice Build(RectTransform root, ResultPanelArt art)
    {
        var panel = UiBuilder.Element(root, "PanelPractice");
        AddBackdrop(panel);
        var card = Card(panel, art, CardSize);
        var title = Label(card, "Title", "PRACTICE", 54f, TextMain, new Vector2(0f, 196f), new Vector2(520f, 72f), outline: 4f);
        var song = Label(card, "TextSong", "", 28f, WinTitle, new Vector2(0f, 142f), new Vector2(540f, 38f), outline: 2f);
        song.ShrinkToFit = true;
        var section = Label(card, "TextSection", "", 22f, TextSoft, new Vector2(0f, 106f), new Vector2(540f, 32f));
        section.ShrinkToFit = true;
        Label(card, "LabelTempo", "TEMPO", 20f, TextSoft, new Vector2(0f, 64f), new Vector2(200f, 28f));
        // The two tempo buttons mirror each other at x -140 and 140. Their inner edges lie at 102
        // and the tempo text reaches 90, so 12 units stay free on each side; widening the text
        // needs the buttons moved too.
        var slower = WideButton(card, "ButtonSlower", art, "-", "Violet", Violet, new Vector2(76f, 60f), new Vector2(-140f, 22f), 40f);
        var tempo = Label(card, "TextTempo", "100 %", 40f, TextMain, new Vector2(0f, 22f), new Vector2(180f, 56f), outline: 3f);
        var faster = WideButton(card, "ButtonFaster", art, "+", "Violet", Violet, new Vector2(76f, 60f), new Vector2(140f, 22f), 40f);
        var result = Label(card, "TextResult", "", 22f, TextMain, new Vector2(0f, -56f), new Vector2(560f, 64f), outline: 2f);
        result.Wrap = true;
        // Starts hidden because it shares its place with RESUME: the text covers y -88 to -24 and
        // the button -98 to -26. Showing one calls for hiding the other.
        result.GameObject.SetActive(false);
        var resume = WideButton(card, "ButtonResume", art, "RESUME", "Green", Green, new Vector2(300f, 72f), new Vector2(0f, -62f));
        var restart = WideButton(card, "ButtonRestart", art, "RESTART", "Gold", Gold, new Vector2(300f, 64f), new Vector2(0f, -142f), 28f);
        var leave = WideButton(card, "ButtonLeave", art, "LEAVE", "Pink", Coral, new Vector2(240f, 56f), new Vector2(0f, -214f), 26f);

        var practice = panel.GameObject.AddComponent<PanelPractice>();
        ScreenRegistry.For(practice.Engine).Register(practice, PanelPractice.ScreenName, PanelPractice.ScreenOrder);
        practice.m_TextTitle = title;
        practice.m_TextSong = song;
        practice.m_TextSection = section;
        practice.m_TextTempo = tempo;
        practice.m_TextResult = result;
        practice.m_ButtonResume = resume;
        practice.m_ButtonRestart = restart;
        practice.m_ButtonSlower = slower;
        practice.m_ButtonFaster = faster;
        practice.m_ButtonLeave = leave;
        return practice;
    }
}
