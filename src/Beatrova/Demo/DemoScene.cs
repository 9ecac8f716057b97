/*
 * Builds one scene in code and hands it to the engine. Load installs the renderer, registers Build
 * under Name and asks for that scene; Build then places the labels, moving shapes, button, lanes
 * and marquee. The helpers set up each object while it is inactive and activate it last, so its
 * behaviours do not run with half-set properties. Movement and input handling live in the attached
 * behaviours, and this class keeps no state between calls.
 */
using System.Numerics;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Input;
using Beatrova.Platform.Scene;

namespace Beatrova.Demo;

/// <summary>
/// A small scene that exercises the desktop platform: moving and turning sprites, texts in
/// boxes with outlines and wrapping, a clip rectangle, a button for the mouse and keys, and
/// four lane pads for D F J K and the arrows.
/// </summary>
internal static class DemoScene
{
    public const string Name = "Demo";

    public static void Load(Engine engine)
    {
        // The renderer and the scene definition are in place before LoadScene, which finds the
        // scene by its registered name.
        engine.SceneRenderer = new DemoSceneRenderer(engine);
        engine.Scenes.Register(new SceneDefinition(Name, Build));
        engine.Scenes.LoadScene(Name);
    }

    private static void Build(GameScene scene)
    {
        Label("Title", new Vector2(640, 650), "BEATROVA", 64, Color.FromRgb(0xFFE066), new Vector2(900, 90), outline: Color.FromRgb(0x8A2BE2), outlineWidth: 3);
        Label("Subtitle", new Vector2(640, 592), "Platform check: sprites, text, clipping, mouse and keys", 24, Color.FromRgb(0xC8D0FF), new Vector2(1000, 40));

        var checker = DemoTextures.Checker(64, 8, 0x4DABF7, 0x1864AB);
        var spinner = Shape("Spinner", new Vector2(190, 420), checker, Color.White, new Vector2(150, 150));
        // Center repeats the shape's position because DemoMotion writes the position each frame;
        // left at zero, it would pull the spinner to the origin.
        Motion(spinner, m =>
        {
            m.Center = new Vector2(190, 420);
            m.DegreesPerSecond = 45f;
            m.PulseAmount = 0.08f;
        });

        var disc = DemoTextures.SoftDisc(128);
        var orbiter = Shape("Orbiter", new Vector2(1090, 420), disc, Color.FromRgb(0x69DB7C), new Vector2(80, 80));
        Motion(orbiter, m =>
        {
            m.Center = new Vector2(1090, 420);
            m.OrbitRadius = 95f;
            m.OrbitSpeed = 0.4f;
        });

        // Sits at the centre of the orbiter's circle. OrbitRadius stays 0 here, so the note only
        // bobs 12 units up and down and turns, the negative speed reversing the spinner's
        // direction.
        var note = Shape("Note", new Vector2(1090, 420), DemoTextures.PixelNote(), Color.White, new Vector2(96, 96));
        Motion(note, m =>
        {
            m.Center = new Vector2(1090, 420);
            m.BobHeight = 12f;
            m.DegreesPerSecond = -20f;
        });

        var glow = Shape("Glow", new Vector2(190, 420), disc, Color.FromRgb(0xFF8787, 0.55f), new Vector2(260, 260));
        // The glow shares the spinner's centre but is larger and created later, so it is moved
        // ahead of its siblings to lie behind the spinner instead of covering it.
        glow.GameObject.Transform.SetAsFirstSibling();

        BuildButton();
        BuildLanes();
        BuildMarquee();

        Label("Wrapped", new Vector2(640, 500), "Texts wrap inside their boxes, keep their alignment at any window size and stay sharp when the window is scaled.", 20, Color.FromRgb(0xE9ECEF), new Vector2(560, 60), align: TextAlign.UpperCenter, lineSpacing: 1.15f);

        var status = Label("Status", new Vector2(640, 22), "", 17, Color.FromRgb(0xADB5BD), new Vector2(1240, 30), align: TextAlign.MiddleLeft, wrap: false);
        var statusGo = new GameObject("StatusDriver", active: false);
        // The driver gets its label while still inactive, so it has one from its first active
        // frame.
        statusGo.AddComponent<DemoStatus>().Label = status;
        statusGo.SetActive(true);
    }

    private static void BuildButton()
    {
        var go = new GameObject("Button", active: false);
        go.Transform.Position = new Vector3(640, 380, 0);
        var face = go.AddComponent<DemoShape>();
        face.Size = new Vector2(320, 90);
        face.Color = Color.FromRgb(0x3A5BD9);
        var caption = go.AddComponent<DemoLabel>();
        caption.Text = "Click me (or Space)";
        caption.FontSize = 28;
        caption.BoxSize = new Vector2(320, 90);
        var button = go.AddComponent<DemoButton>();
        // Copies the face's size so that the clickable area matches the drawn one. Vector2 is a
        // value type, so a later change to the face's size must be repeated here.
        button.Size = face.Size;
        button.Face = face;
        button.Caption = caption;
        button.Sound = Engine.Current.Audio.CreateVoice(DemoSounds.Blip("click", 880f, 0.12f));
        go.SetActive(true);
    }

    /// <summary>
    /// Builds four pads from one table, each with a letter key and an arrow key that trigger the
    /// same lane. A new row adds a pad 180 units further right and a higher tone.
    /// </summary>
    private static void BuildLanes()
    {
        (string Name, string Caption, Key[] Keys, uint Lit)[] lanes =
        [
            ("LaneLeft", "\u2190  D", [Key.D, Key.Left], 0xC77DFF),
            ("LaneDown", "\u2193  F", [Key.F, Key.Down], 0x4DABF7),
            ("LaneUp", "\u2191  J", [Key.J, Key.Up], 0x69DB7C),
            ("LaneRight", "\u2192  K", [Key.K, Key.Right], 0xFF6B6B),
        ];
        for (var i = 0; i < lanes.Length; i++)
        {
            var go = new GameObject(lanes[i].Name, active: false);
            // Centres fall at x = 370, 550, 730 and 910, symmetric about 640; pads 160 wide leave
            // gaps of 20.
            go.Transform.Position = new Vector3(370 + (i * 180), 130, 0);
            var face = go.AddComponent<DemoShape>();
            face.Size = new Vector2(160, 100);
            var caption = go.AddComponent<DemoLabel>();
            caption.Text = lanes[i].Caption;
            caption.FontSize = 30;
            caption.BoxSize = face.Size;
            caption.OutlineColor = Color.Black.WithAlpha(0.7f);
            caption.OutlineWidth = 2;
            var lane = go.AddComponent<DemoLane>();
            lane.Keys = lanes[i].Keys;
            lane.Face = face;
            lane.Lit = Color.FromRgb(lanes[i].Lit);
            // Each lane sounds four semitones above the last: about 392, 494, 622 and 784 Hz, an
            // octave in all. Dividing by 12f matters, since integer division would give 0, 0, 0
            // and 1.
            lane.Sound = Engine.Current.Audio.CreateVoice(DemoSounds.Blip(lanes[i].Name, 392f * MathF.Pow(2f, i * 4 / 12f)));
            go.SetActive(true);
        }
    }

    /// <summary>
    /// Nests the moving text under the frame object that carries the clip, since DemoClip applies
    /// to its object's children. The frame's 620 width leaves a 10 unit border on each side of the
    /// 600 wide clip.
    /// </summary>
    private static void BuildMarquee()
    {
        var frame = Shape("MarqueeFrame", new Vector2(640, 255), null, Color.FromRgb(0x0B0B18), new Vector2(620, 44));
        var clip = frame.GameObject.AddComponent<DemoClip>();
        clip.Size = new Vector2(600, 44);

        var text = new GameObject("MarqueeText", active: false);
        // The text's position is relative to the frame, matching DemoMarquee, which writes
        // LocalPosition.
        text.Transform.SetParent(frame.Transform, worldPositionStays: false);
        var label = text.AddComponent<DemoLabel>();
        label.Text = "\u266A  This line scrolls inside a clip rectangle  \u2605  nothing of it shows outside the dark frame  \u266B";
        label.FontSize = 24;
        label.Color = Color.FromRgb(0xFFD8A8);
        label.BoxSize = new Vector2(1200, 44);
        label.Wrap = false;
        label.Align = TextAlign.MiddleLeft;
        var marquee = text.AddComponent<DemoMarquee>();
        // The 1200 wide box starts with its left edge at 900 - 600 = 300, exactly the clip's right
        // edge, so the text enters from there. With a Span of 1500 it runs to x = -600 before
        // jumping back, 12.5 seconds at the default speed of 120.
        marquee.From = new Vector2(900, 0);
        marquee.Span = 1500f;
        text.SetActive(true);
    }

    private static DemoShape Shape(string name, Vector2 position, Texture2D? texture, Color color, Vector2 size)
    {
        var go = new GameObject(name, active: false);
        go.Transform.Position = new Vector3(position, 0);
        var shape = go.AddComponent<DemoShape>();
        shape.Texture = texture;
        shape.Color = color;
        shape.Size = size;
        go.SetActive(true);
        return shape;
    }

    /// <summary>
    /// Adds movement to a shape that Shape has already activated, so the object is switched off
    /// again until configure has set the new component's values.
    /// </summary>
    private static void Motion(DemoShape shape, Action<DemoMotion> configure)
    {
        var go = shape.GameObject;
        go.SetActive(false);
        configure(go.AddComponent<DemoMotion>());
        go.SetActive(true);
    }

    /// <summary>
    /// Text, box and outline go in before activation. The default outline has width 0, so callers
    /// wanting one must pass both a colour and a width, as the title does.
    /// </summary>
    private static DemoLabel Label(string name, Vector2 position, string text, float size, Color color, Vector2 box, TextAlign align = TextAlign.MiddleCenter, bool wrap = true, Color outline = default, float outlineWidth = 0, float lineSpacing = 1f)
    {
        var go = new GameObject(name, active: false);
        go.Transform.Position = new Vector3(position, 0);
        var label = go.AddComponent<DemoLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.BoxSize = box;
        label.Align = align;
        label.Wrap = wrap;
        label.OutlineColor = outline;
        label.OutlineWidth = outlineWidth;
        label.LineSpacing = lineSpacing;
        go.SetActive(true);
        return label;
    }
}
