using System.Numerics;
using Beatrova.Game.Screens;
using Beatrova.Game.SongData;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Ui;

namespace Beatrova.Game.Scenes;

/// <summary>
/// The main menu's layout: the logo, the two entries stacked in the middle, the coin balance at
/// the top right, Quit and Settings at the top left. Positions are offsets from the screen's centre
/// (1280×720, y up) unless a corner anchor is named.
/// </summary>
public static class MenuLayout
{
    public const string Name = "PanelMenu";

    public static readonly Vector2 EntrySize = new(440f, 92f);

    /// <summary>Centre of the story entry, from the screen's centre.</summary>
    public static readonly Vector2 StoryEntry = new(0f, -10f);

    /// <summary>Centre of the free-play entry, from the screen's centre.</summary>
    public static readonly Vector2 FreePlayEntry = new(0f, -126f);

    /// <summary>Builds the menu inactive: the caller activates it once its start is set.</summary>
    public static PanelMenu BuildInactive(Transform parent, MenuStyle style, PanelStoryMode story, PanelFreePlay freePlay)
    {
        var root = UiBuilder.Element(parent, Name);
        style.Screen(root, "Background");

        // The singers flank the entries when the art has their portraits.
        if (style.Art("Avatar_" + WeekTable.PlayerKey) is { } player)
        {
            style.Picture(root, "Player", player, Anchors.Center, new Vector2(-430f, -70f), new Vector2(330f, 400f));
        }

        if (style.Art("Avatar_" + WeekTable.CompanionKey) is { } companion)
        {
            style.Picture(root, "Companion", companion, Anchors.Center, new Vector2(430f, -70f), new Vector2(330f, 400f));
        }

        style.Logo(root, new Vector2(0f, 190f), new Vector2(720f, 150f));
        style.Label(root, "Tagline", "Four lanes. One stage. Out-sing them all.", Anchors.Center, new Vector2(0f, 92f), new Vector2(720f, 36f), MenuStyle.BodySize, MenuStyle.MutedText);

        var storyButton = style.Button(root, "ButtonStoryMode", "STORY MODE", Anchors.Center, StoryEntry, EntrySize, MenuStyle.Tone.Pink, MenuStyle.HeadingSize);
        var freeButton = style.Button(root, "ButtonFreePlay", "FREE PLAY", Anchors.Center, FreePlayEntry, EntrySize, MenuStyle.Tone.Blue, MenuStyle.HeadingSize);
        var quit = style.Button(root, "ButtonQuit", "QUIT", Anchors.TopLeft, new Vector2(24f, -24f), new Vector2(140f, 56f), MenuStyle.Tone.Grey, MenuStyle.SmallSize);
        var settingsButton = style.Button(root, "ButtonSettings", "SETTINGS", Anchors.TopLeft, new Vector2(180f, -24f), new Vector2(190f, 56f), MenuStyle.Tone.Violet, MenuStyle.SmallSize);
        style.CoinPill(root, "Coins", Anchors.TopRight, new Vector2(-24f, -24f));
        style.Label(root, "Hint", "Arrow keys and Enter to choose  \u2022  Esc to go back", Anchors.Bottom, new Vector2(0f, MenuStyle.BannerStrip + 14f), new Vector2(760f, 30f), MenuStyle.SmallSize, MenuStyle.MutedText);

        var menu = root.GameObject.AddComponent<PanelMenu>();
        ScreenRegistry.For(menu.Engine).Register(menu, PanelMenu.ScreenName, PanelMenu.ScreenOrder);
        menu.m_PanelStoryMode = story;
        menu.m_PanelFreePlay = freePlay;
        menu.m_ButtonStoryMode = storyButton;
        menu.m_ButtonFreePlay = freeButton;
        menu.m_ButtonSettings = settingsButton;
        menu.m_ButtonQuit = quit;
        return menu;
    }
}
