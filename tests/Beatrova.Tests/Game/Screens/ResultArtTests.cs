using System.Numerics;
using Beatrova.Game.Scenes;
using Beatrova.Game.Screens;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Ui;

namespace Beatrova.Tests.Game.Screens;

/// <summary>The screens with the game's art: drawn buttons in their three states, the art's panel, coin and portrait.</summary>
public sealed class ResultArtTests : IDisposable
{
    private readonly GameFixture _game = new();
    private readonly Dictionary<string, Sprite> _art = new();
    private readonly ResultPanelSet _panels;

    public ResultArtTests()
    {
        // Five colours in three states give fifteen sprites, named colour first and state last,
        // such as ButtonGreenHover.
        foreach (var color in new[] { "Green", "Pink", "Violet", "Gold", "Grey" })
        {
            foreach (var state in new[] { "Normal", "Hover", "Pressed" })
            {
                Add("Button" + color + state, 240, 112, new Vector4(52));
            }
        }

        Add(ResultPanels.PanelArt, 256, 256, new Vector4(64));
        Add(ResultPanels.CoinArt, 112, 112, default);
        Add(ResultPanels.PlayerAvatar, 256, 256, default);

        _game.CreateReadData();
        _game.CreateEventManager();
        _game.CreatePlayerData();
        // The canvas starts inactive and is switched on only after Build has put the panels under
        // it.
        var hud = new GameObject("PanelIngame", active: false, rectTransform: true);
        hud.AddComponent<Canvas>();
        var ingame = hud.AddComponent<PanelIngame>();
        // A name missing from the dictionary comes back as null, so the panels learn that there is
        // no art for it.
        _panels = ResultPanels.Build(ingame, art: name => _art.GetValueOrDefault(name));
        hud.SetActive(true);
        ingame.ShowWin(0, new Beatrova.Game.SongPlay.MatchStats(20));
        // Time for the win panel to finish opening, so its buttons stand still and take the
        // pointer when a test begins.
        _game.Host.StepSeconds(2.1);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Four zero bytes a pixel, 107,520 for a 240 by 112 button. The tests compare the sprite
    /// objects, not their pixels, so blank pictures will do.
    /// </summary>
    private void Add(string name, int width, int height, Vector4 border) =>
        _art[name] = new Sprite(name, new Texture2D(name, width, height, new byte[width * height * 4]), border: border);

    private static Image Face(Button button) => button.RectTransform.Find("Face")!.GetComponent<Image>()!;

    [Fact]
    public void A_drawn_button_shows_its_hover_and_pressed_pictures_and_takes_no_tint()
    {
        var next = _panels.PanelWin.m_ButtonNext!;
        var centre = next.RectTransform.WorldRect.Center;
        Assert.Same(_art["ButtonGreenNormal"], Face(next).Sprite);
        // The drawn picture stands alone: no separate Lip child is built beside the face.
        Assert.Null(next.RectTransform.Find("Lip"));

        _game.Host.Input.PointerPosition = centre;
        _game.Host.Step();
        Assert.Same(_art["ButtonGreenHover"], Face(next).Sprite);
        // The tint stays white under the pointer, so the hover shows through the change of picture
        // alone.
        Assert.Equal(Color.White, Face(next).Tint);

        _game.Host.Input.PointerDown(centre);
        _game.Host.Step();
        Assert.Same(_art["ButtonGreenPressed"], Face(next).Sprite);

        // The pointer leaves the button before it is let go, so the release is no click. The panel
        // still being up at the end shows that NEXT was not taken.
        _game.Host.Input.PointerPosition = new Vector2(5, 700);
        _game.Host.Input.PointerUp(new Vector2(5, 700));
        _game.Host.Step();
        Assert.Same(_art["ButtonGreenNormal"], Face(next).Sprite);
        Assert.True(_panels.PanelWin.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_cards_coin_and_player_portrait_come_from_the_art()
    {
        var card = _panels.PanelWin.GameObject.Transform.Find("Card")!;
        Assert.Same(_art[ResultPanels.PanelArt], card.Find("Face")!.GetComponent<Image>()!.Sprite);
        Assert.Null(card.Find("Edge"));
        Assert.Same(_art[ResultPanels.CoinArt], card.FindDeep("CoinIcon")!.GetComponent<Image>()!.Sprite);
        Assert.Same(_art[ResultPanels.PlayerAvatar], _panels.PanelLose.m_ImagePlayerIcon1!.Sprite);
        Assert.True(_panels.PanelLose.m_ImagePlayerIcon1.Enabled);
    }

    [Fact]
    public void A_button_that_cannot_be_pressed_fades_as_a_whole()
    {
        var watch = _panels.PanelWin.m_ButtonWatchX3!;
        watch.Interactable = false;
        _panels.PanelWin.IsWatchedAds = true;
        _game.Host.Step();

        // The fade sits on the CanvasGroup, which covers the button's children too, while the face
        // keeps its white tint.
        Assert.Equal(0.45f, watch.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(Color.White, Face(watch).Tint);
    }
}
