using System.Numerics;
using Beatrova.Game.Screens;
using Beatrova.Game.Settings;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Input;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Ui;

namespace Beatrova.Game.Scenes;

/// <summary>
/// The boot scene, the app's first: only the loading popup, which brings the main scene in.
/// <see cref="Load"/> registers both scenes and opens this one.
/// </summary>
public static class BootScene
{
    public const string Name = "Boot";

    public const string CanvasName = "BootCanvas";

    /// <summary>Over everything the main scene draws while it comes in.</summary>
    public const int SortOrder = 500;

    /// <summary>The art the popup shows, got ahead by the app while its window opens.</summary>
    public static readonly string[] Pictures = ["LoadingBackground", LogoPicture];

    /// <summary>The logo as a picture of its own, so the popup never waits for the menus' sheet.</summary>
    public const string LogoPicture = "LoadingLogo";

    public const string Tip = "Tip: press a lane's key (arrows or D, F, J, K) as its note meets the moon, drop, star or bolt.";

    /// <summary>The tip for the player's keys: a player who chose other keys is told those.</summary>
    public static string TipFor(KeyBindings? keys)
    {
        if (keys is null || keys.SameAs(KeyBindings.Defaults()))
        {
            return Tip;
        }

        var lanes = new string[KeyBindings.LaneCount];
        for (var lane = 0; lane < lanes.Length; lane++)
        {
            var first = KeyNames.ToDisplay(keys.Get(lane, 0));
            var second = keys.Get(lane, 1);
            lanes[lane] = second == Key.None ? first : first + " or " + KeyNames.ToDisplay(second);
        }

        return $"Tip: press a lane's key ({string.Join(", ", lanes)}) as its note meets the moon, drop, star or bolt.";
    }

    /// <summary>Registers the boot scene and the main scene and opens the boot scene.</summary>
    public static void Load(Engine engine, MainSceneContent content)
    {
        engine.Scenes.Register(new SceneDefinition(Name, _ => Build(content.Style)));
        engine.Scenes.Register(MainScene.Definition(content));
        engine.Scenes.LoadScene(Name);
    }

    public static PopupLoading Build(MenuStyle style)
    {
        var canvas = UiBuilder.Canvas(CanvasName, SortOrder);
        canvas.KeyboardNavigation = false;
        var root = canvas.RectTransform!;
        style.Screen(root, "Background", style.LoadingBackground);
        style.Logo(root, new Vector2(0f, 110f), new Vector2(760f, 160f), LogoPicture);

        // Left-aligned from a fixed edge, so the word stays put as the dots come.
        var loading = style.Label(root, "TextLoading", PopupLoading.LoadingText(0), Anchors.Center, new Vector2(40f, -92f), new Vector2(260f, 50f), MenuStyle.HeadingSize, MenuStyle.TextColor, TextAlign.MiddleLeft, outline: true);
        loading.ShrinkToFit = true;

        var track = style.Panel(root, "ProgressTrack", Anchors.Center, new Vector2(0f, -146f), new Vector2(440f, 18f), Color.FromRgb(0x12081F, 0.85f));
        track.RaycastTarget = false;
        var fill = UiBuilder.Panel(track.RectTransform, "ProgressFill", MenuStyle.Pink, active: false);
        fill.RectTransform.Stretch(4f, 4f, 4f, 4f);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        fill.GameObject.SetActive(true);

        var tip = style.Label(root, "TextTip", Tip, Anchors.Center, new Vector2(0f, -206f), new Vector2(900f, 32f), MenuStyle.SmallSize, MenuStyle.MutedText);
        var version = style.Label(root, "TextVersion", "", Anchors.BottomRight, new Vector2(-22f, 14f), new Vector2(300f, 30f), MenuStyle.SmallSize, MenuStyle.MutedText, TextAlign.MiddleRight);

        var popup = canvas.GameObject.AddComponent<PopupLoading>();
        tip.Value = TipFor(popup.Engine.GetService<SettingsStore>()?.Current.Keys);
        ScreenRegistry.For(popup.Engine).Register(popup, PopupLoading.ScreenName, PopupLoading.ScreenOrder);
        popup.m_TextLoading = loading;
        popup.m_TextVersion = version;
        popup.m_ProgressFill = fill;
        canvas.GameObject.SetActive(true);
        return popup;
    }
}
