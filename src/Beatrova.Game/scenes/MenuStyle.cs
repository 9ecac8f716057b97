using System.Numerics;
using Beatrova.Game.Screens;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Resources;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Ui;

namespace Beatrova.Game.Scenes;

/// <summary>
/// How the menus look: the palette, the sizes of texts, and builders for the parts every screen
/// shares (buttons, round arrow buttons, panels, titles), so all screens match. Pictures come
/// from the art by name ("Sprites/" + name) and fall back to the menus' own shapes.
/// </summary>
public sealed class MenuStyle
{
    public const string SpriteFolder = "Art/";

    /// <summary>Height of the banner at the bottom centre: nothing to read or press goes there.</summary>
    public const float BannerStrip = Platform.Sdk.Ads.BannerSize.StandardHeight;

    public const float TitleSize = 46f;
    public const float HeadingSize = 34f;
    public const float BodySize = 26f;
    public const float SmallSize = 21f;

    public static readonly Color Night = Color.FromRgb(0x140B2A);
    public static readonly Color Dusk = Color.FromRgb(0x3B1A5E);
    public static readonly Color PanelColor = Color.FromRgb(0x231642, 0.94f);
    public static readonly Color CardColor = Color.FromRgb(0x2E1E52);
    public static readonly Color Backdrop = Color.FromRgb(0x07040F, 0.72f);
    public static readonly Color TextColor = Color.FromRgb(0xFFFFFF);
    public static readonly Color MutedText = Color.FromRgb(0xC5BCE6);
    public static readonly Color Outline = Color.FromRgb(0x12081F, 0.9f);
    public static readonly Color Pink = Color.FromRgb(0xFF4FA3);
    public static readonly Color Blue = Color.FromRgb(0x3FA7FF);
    public static readonly Color Green = Color.FromRgb(0x2FCB7E);
    public static readonly Color Gold = Color.FromRgb(0xFFB82E);
    public static readonly Color Violet = Color.FromRgb(0x8E63F0);
    public static readonly Color Grey = Color.FromRgb(0x5E5876);
    public static readonly Color StarColor = Color.FromRgb(0xFFD23F);
    public static readonly Color EmptyStar = Color.FromRgb(0x4A3D6B);

    /// <summary>Share of an art button's height taken by the lip under its face.</summary>
    public const float ArtButtonLip = 10f / 112f;

    /// <summary>A drawn button shows its press by its picture; the tint only deepens it a little.</summary>
    public static readonly Color DrawnPressTint = new(0.92f, 0.92f, 0.92f, 1f);

    /// <summary>The difficulties' tones: EASY, NORMAL, HARD.</summary>
    public static readonly Tone[] ModeTones = [Tone.Green, Tone.Gold, Tone.Pink];

    /// <summary>The free-play difficulty labels' colours: EASY, NORMAL, HARD.</summary>
    public static readonly Color[] ModeColors = [Color.FromRgb(0x4BE08F), Color.FromRgb(0xFFC447), Color.FromRgb(0xFF5C6C)];

    /// <summary>The button colours the art has, by name.</summary>
    public enum Tone
    {
        Pink,
        Blue,
        Green,
        Gold,
        Violet,
        Grey,
    }

    private readonly IResourceStore m_Resources;
    private readonly Dictionary<string, Sprite?> m_Art = new(StringComparer.Ordinal);

    public MenuStyle(IResourceStore resources, MenuArt shapes)
    {
        m_Resources = resources;
        Shapes = shapes;
    }

    public MenuArt Shapes { get; }

    public static Color ToneColor(Tone tone) => tone switch
    {
        Tone.Pink => Pink,
        Tone.Blue => Blue,
        Tone.Green => Green,
        Tone.Gold => Gold,
        Tone.Violet => Violet,
        _ => Grey,
    };

    /// <summary>The art's picture of that name, or null.</summary>
    public Sprite? Art(string name)
    {
        // The loading work asks from its worker threads; the screens, later, from the main thread.
        // The store hands every thread the same picture, so two that ask at once both keep it.
        lock (m_Art)
        {
            if (m_Art.TryGetValue(name, out var kept))
            {
                return kept;
            }
        }

        var sprite = m_Resources.Load<Sprite>(SpriteFolder + name);
        lock (m_Art)
        {
            m_Art.TryAdd(name, sprite);
            return m_Art[name];
        }
    }

    public Sprite Background => Art("MenuBackground") ?? Shapes.Gradient("Menu", Dusk, Night);

    public Sprite LoadingBackground => Art("LoadingBackground") ?? Shapes.Gradient("Loading", Color.FromRgb(0x4A1E6E), Night);

    /// <summary>A full-screen picture (or gradient) behind a screen; it takes the pointer, so nothing under it does.</summary>
    public Image Screen(Transform parent, string name, Sprite? sprite = null)
    {
        var image = UiBuilder.Panel(parent, name, Color.White, sprite ?? Background);
        image.Type = ImageType.Simple;
        image.RaycastTarget = true;
        return image;
    }

    /// <summary>A darkened backdrop over what is behind a dialog; it takes the pointer.</summary>
    public Image Dim(Transform parent, string name)
    {
        var image = UiBuilder.Panel(parent, name, Backdrop);
        image.RaycastTarget = true;
        return image;
    }

    /// <summary>
    /// A panel of a fixed size at a point of its parent: the art's nine-slice panel of that name
    /// when there is one (its border scaled to suit the size), else a rounded shape in <paramref name="color"/>.
    /// </summary>
    public Image Panel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null, string? art = null, bool active = true)
    {
        var sprite = art is null ? null : Art(art);
        var image = UiBuilder.Image(parent, name, sprite is null ? color ?? PanelColor : Color.White, size, sprite ?? Shapes.RoundedPanel, active: false);
        image.Type = ImageType.Sliced;
        if (sprite is not null)
        {
            // The border may take at most a third of the panel's smaller side.
            var border = MathF.Max(sprite.Border.X, sprite.Border.Y);
            image.PixelsPerUnitMultiplier = MathF.Max(1f, border / (MathF.Min(size.X, size.Y) / 3f));
        }

        image.RectTransform.PlaceAt(anchor, position, size);
        if (active)
        {
            image.GameObject.SetActive(true);
        }

        return image;
    }

    /// <summary>A text in a box of its own.</summary>
    public Text Label(Transform parent, string name, string value, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color? color = null, TextAlign align = TextAlign.MiddleCenter, bool outline = false, bool active = true)
    {
        var text = UiBuilder.Text(parent, name, value, fontSize, color ?? TextColor, align, active: false);
        text.RectTransform.PlaceAt(anchor, position, size);
        text.ShrinkToFit = true;
        text.MinFontSize = fontSize * 0.6f;
        if (outline)
        {
            text.OutlineColor = Outline;
            text.OutlineWidth = fontSize >= HeadingSize ? 3f : 2f;
        }

        if (active)
        {
            text.GameObject.SetActive(true);
        }

        return text;
    }

    /// <summary>The screen's title, with an outline.</summary>
    public Text Title(Transform parent, string name, string value, Vector2 position) =>
        Label(parent, name, value, Anchors.Top, position, new Vector2(700f, 64f), TitleSize, TextColor, outline: true);

    /// <summary>A button in one of the game's tones with a white label: the art's button, else a rounded shape.</summary>
    public Button Button(Transform parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, Tone tone, float fontSize = BodySize, bool active = true)
    {
        var art = Art("Button" + tone + "Normal");
        var button = UiBuilder.Button(parent, name, label, size, art is null ? ToneColor(tone) : Color.White, sprite: art ?? Shapes.RoundedPanel, fontSize: fontSize, active: false);
        button.RectTransform.PlaceAt(anchor, position, size);
        var lip = 0f;
        if (button.TargetGraphic is Image image)
        {
            image.Type = ImageType.Sliced;
            if (art is not null)
            {
                // The art's border keeps its proportion to the button's height; its raised face
                // sits above a lip, and the label with it.
                image.PixelsPerUnitMultiplier = MathF.Max(1f, art.Rect.Height / size.Y);
                lip = size.Y * ArtButtonLip;

                // The art draws hover (lighter, with a halo) and press; a tint would only darken the hover.
                if (Art("Button" + tone + "Hover") is { } hover && Art("Button" + tone + "Pressed") is { } pressed)
                {
                    var swap = button.GameObject.AddComponent<SpriteSwap>();
                    swap.m_Control = button;
                    swap.m_Image = image;
                    swap.m_Normal = art;
                    swap.m_Hover = hover;
                    swap.m_Pressed = pressed;
                    button.Colors = button.Colors with { Highlighted = Color.White, Selected = Color.White, Pressed = DrawnPressTint };
                }
            }
        }

        if (button.RectTransform.Find("Label") is RectTransform labelRect && labelRect.GameObject.GetComponent<Text>() is { } text)
        {
            labelRect.Stretch(10f, 4f + lip, 10f, 4f);
            text.OutlineColor = Outline;
            text.OutlineWidth = 2f;
            text.MinFontSize = fontSize * 0.55f;
        }

        if (active)
        {
            button.GameObject.SetActive(true);
        }

        return button;
    }

    /// <summary>Moves a button's label right of a sign placed at its left end.</summary>
    public void InsetLabel(Button button, float left)
    {
        var art = button.TargetGraphic is Image { Sprite: { } sprite } && !ReferenceEquals(sprite, Shapes.RoundedPanel);
        var lip = art ? button.RectTransform.Size.Y * ArtButtonLip : 0f;
        if (button.RectTransform.Find("Label") is RectTransform label)
        {
            label.Stretch(left, 4f + lip, 10f, 4f);
        }
    }

    /// <summary>A card's face stretched over its parent: the art's card panel, else a rounded shape.</summary>
    public Image CardFace(Transform parent, string name, float height)
    {
        var art = Art("PanelCard");
        var face = UiBuilder.Panel(parent, name, art is null ? CardColor : Color.White, art ?? Shapes.RoundedPanel);
        face.Type = ImageType.Sliced;
        face.RaycastTarget = false;
        if (art is not null)
        {
            face.PixelsPerUnitMultiplier = MathF.Max(1f, MathF.Max(art.Border.X, art.Border.Y) / (height / 3f));
        }

        return face;
    }

    /// <summary>
    /// A round button with a sign on it: the art's round button of <paramref name="symbol"/>
    /// (Previous, Next, Close, Plus…), else a disc in <paramref name="tone"/> with <paramref name="fallbackIcon"/>.
    /// </summary>
    public Button IconButton(Transform parent, string name, string symbol, Sprite fallbackIcon, Vector2 anchor, Vector2 position, float size, Tone tone, bool active = true)
    {
        var art = Art("Symbol" + symbol);
        var button = UiBuilder.Button(parent, name, "", new Vector2(size), art is null ? ToneColor(tone) : Color.White, sprite: art ?? Shapes.Disc, active: false);
        button.RectTransform.PlaceAt(anchor, position, new Vector2(size));
        if (button.TargetGraphic is Image image)
        {
            image.PreserveAspect = true;
        }

        if (art is null)
        {
            var glyph = UiBuilder.Image(button.RectTransform, "Icon", TextColor, new Vector2(size * 0.5f), fallbackIcon);
            glyph.PreserveAspect = true;
            glyph.RaycastTarget = false;
        }

        if (active)
        {
            button.GameObject.SetActive(true);
        }

        return button;
    }

    /// <summary>A picture of a fixed size at a point of its parent.</summary>
    public Image Picture(Transform parent, string name, Sprite? sprite, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null, bool active = true)
    {
        var image = UiBuilder.Image(parent, name, color ?? Color.White, size, sprite, active: false);
        image.RectTransform.PlaceAt(anchor, position, size);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        if (active)
        {
            image.GameObject.SetActive(true);
        }

        return image;
    }

    /// <summary>The game's logo: the art's picture (<paramref name="artName"/>), else the name in bold lettering.</summary>
    public GameObject Logo(Transform parent, Vector2 position, Vector2 size, string artName = "Logo")
    {
        if (Art(artName) is { } logo)
        {
            return Picture(parent, "Logo", logo, Anchors.Center, position, size).GameObject;
        }

        var group = UiBuilder.Element(parent, "Logo").PlaceAt(Anchors.Center, position, size);
        var shadow = Label(group, "Shadow", "BEATROVA", Anchors.Center, new Vector2(5f, -6f), size, size.Y * 0.78f, Color.FromRgb(0x1A0730));
        shadow.ShrinkToFit = true;
        var word = Label(group, "Word", "BEATROVA", Anchors.Center, Vector2.Zero, size, size.Y * 0.78f, Color.FromRgb(0xFFD23F));
        word.OutlineColor = Color.FromRgb(0xD8247A);
        word.OutlineWidth = 5f;
        var note = Label(group, "Note", "\u266B", Anchors.TopRight, new Vector2(-4f, 10f), new Vector2(size.Y * 0.6f), size.Y * 0.5f, Pink);
        note.OutlineColor = Outline;
        note.OutlineWidth = 2f;
        group.GameObject.SetActive(true);
        return group.GameObject;
    }

    /// <summary>A row of three stars: empty ones behind, the full ones (the <see cref="Screens.UIStar"/>'s stars) in front.</summary>
    public Screens.UIStar Stars(Transform parent, string name, Vector2 anchor, Vector2 position, float starSize, bool active = true)
    {
        var gap = starSize * 0.18f;
        var width = (3 * starSize) + (2 * gap);
        var rt = UiBuilder.Element(parent, name).PlaceAt(anchor, position, new Vector2(width, starSize));
        var star = Art("StarFull") ?? Shapes.Star;
        var empty = Art("StarEmpty") ?? Shapes.Star;
        var emptyColor = Art("StarEmpty") is null ? EmptyStar : Color.White;
        var fullColor = Art("StarFull") is null ? StarColor : Color.White;
        var ui = rt.GameObject.AddComponent<Screens.UIStar>();
        for (var i = 0; i < 3; i++)
        {
            var x = (i * (starSize + gap)) + (starSize / 2f);
            Picture(rt, "Empty" + (i + 1), empty, Anchors.Left, new Vector2(x - (starSize / 2f), 0f), new Vector2(starSize), emptyColor);
            var full = Picture(rt, "Star" + (i + 1), star, Anchors.Left, new Vector2(x - (starSize / 2f), 0f), new Vector2(starSize), fullColor);
            ui.m_Stars.Add(full.GameObject);
        }

        if (active)
        {
            rt.GameObject.SetActive(true);
        }

        return ui;
    }

    /// <summary>The coin balance in a small pill: a coin and a number that follows the balance.</summary>
    public Screens.UICoin CoinPill(Transform parent, string name, Vector2 anchor, Vector2 position)
    {
        var pill = Panel(parent, name, anchor, position, new Vector2(200f, 56f), Color.FromRgb(0x12081F, 0.8f), active: false);
        Picture(pill.RectTransform, "Coin", Art("Coin") ?? Shapes.Coin, Anchors.Left, new Vector2(10f, 0f), new Vector2(38f), Art("Coin") is null ? Gold : Color.White);
        var amount = Label(pill.RectTransform, "Amount", "0", Anchors.Left, new Vector2(56f, 0f), new Vector2(134f, 44f), BodySize, TextColor, TextAlign.MiddleLeft);
        var coin = pill.GameObject.AddComponent<Screens.UICoin>();
        coin.m_TextCoin = amount;
        coin.m_Color = TextColor;
        pill.GameObject.SetActive(true);
        return coin;
    }
}
