/*
 * Guards against garbage collection pauses by requiring that drawing, and then whole frames,
 * allocate no managed memory once a scene is warm. `BuildWarmScene` fills the shared test host
 * with animated sprites and a varied menu, then steps it until first-use work is over. Each test
 * then takes a reading of the thread's allocations, repeats its work 300 times and expects a
 * difference of exactly zero. Anything that allocates inside a measured loop, including test code,
 * would fail it.
 */
using System.Numerics;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Timing;
using Beatrova.Platform.Ui;

namespace Beatrova.Tests.Platform.Ui;

public sealed class AllocationTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>A stage with moving singers and a menu using every kind of element, warmed up.</summary>
    private void BuildWarmScene()
    {
        // The scene needs a camera for the sprites to be drawn through.
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.OrthographicSize = 6f;
        var sprite = UiFixture.Sprite(64, 64);
        var controller = new AnimatorController("Bob")
            .State("Idle", 1f, loop: true, s => s.Offset("", (0f, Vector2.Zero), (0.5f, new Vector2(0, 0.3f)), (1f, Vector2.Zero)).Rotation("", (0f, -5f), (1f, 5f)))
            .State("Hit", 0.2f, loop: false, s => s.Color("", (0f, Color.Red), (0.2f, Color.White)))
            .Trigger("Hit", "Hit");
        for (var i = 0; i < 40; i++)
        {
            // Created inactive and switched on once its components are set, so they don't start up
            // half configured.
            var go = new GameObject($"Note{i}", active: false);
            // Lays the notes out in rows of ten: number 23 lands at x = 3 - 5 = -2 and y = 2 - 2 =
            // 0.
            go.Transform.Position = new Vector3((i % 10) - 5, (i / 10) - 2, 0);
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            // Neighbouring notes get different orders and alternate flips, so the renderer has
            // real sorting to do.
            r.SortingOrder = i % 3;
            r.FlipX = i % 2 == 0;
            go.AddComponent<Animator>().Controller = controller;
            go.SetActive(true);
        }

        var canvas = UiBuilder.Canvas("Menu");
        UiBuilder.Panel(canvas.Transform, "Back", new Color(0, 0, 0, 0.5f));
        UiBuilder.Text(canvas.Transform, "Title", "A title that shrinks", 48f).ShrinkToFit = true;
        UiBuilder.Button(canvas.Transform, "Play", "Play", new Vector2(200, 80), Color.Grey);
        UiBuilder.Slider(canvas.Transform, "Bar", new Vector2(300, 20), Color.Black, Color.Green, Color.White).RectTransform.AnchoredPosition = new Vector2(0, -100);
        UiBuilder.Toggle(canvas.Transform, "Auto", "Auto", new Vector2(200, 40), Color.Grey, Color.Green).RectTransform.AnchoredPosition = new Vector2(0, -160);
        var radial = UiBuilder.Image(canvas.Transform, "Timer", Color.Blue, new Vector2(80, 80));
        radial.Type = ImageType.Filled;
        radial.FillMethod = FillMethod.Radial360;
        radial.FillAmount = 0.6f;
        // The border makes this a sprite with fixed edges, a different way of building vertices
        // from the plain images.
        UiBuilder.Image(canvas.Transform, "Frame", Color.White, new Vector2(160, 90), UiFixture.Sprite(30, 30, border: new Vector4(8, 8, 8, 8)));
        var list = UiBuilder.ScrollList(canvas.Transform, "List", new Vector2(300, 200), 8f, out var content);
        list.GameObject.RectTransform!.AnchoredPosition = new Vector2(350, 0);
        // Twelve rows of 40 need at least 480 units in a list 200 high, so the content overflows
        // and has to be clipped.
        for (var i = 0; i < 12; i++)
        {
            UiBuilder.Button(content, $"Row{i}", $"Row {i}", new Vector2(0, 40), Color.Grey);
        }

        // The head bone hangs from the root and is the one that rotates, so its slot has to be
        // placed through the parent each frame.
        var data = new SkeletonData("P").AddBone("root", null, Vector2.Zero).AddBone("head", "root", new Vector2(0, 5))
            .AddSlot("body", "root", sprite, new Vector2(4, 6)).AddSlot("face", "head", sprite, new Vector2(3, 3));
        data.AddAnimation("idle", 1f).Rotate("head", (0f, -10f), (0.5f, 10f), (1f, -10f));
        var portrait = UiBuilder.Element(canvas.Transform, "Portrait").Centre(new Vector2(150, 150));
        var view = portrait.GameObject.AddComponent<SkeletonView>();
        view.SkeletonData = data;
        view.StartingAnimation = "idle";
        portrait.GameObject.SetActive(true);
        canvas.GameObject.SetActive(true);

        // The pointer rests on a row of the list; the keyboard has a selection showing.
        _host.Input.PointerPosition = new Vector2(990, 380);
        var events = (EventSystem)_host.Engine.UiEvents!;
        events.SetSelected(GameObject.Find("Play"));
        events.IsHighlightShowing = true;
        // Lets caches and growing buffers reach their working size before anything is measured.
        // Skipping this would count one-time allocations as a cost of each frame.
        _host.Step(120);
    }

    [Fact]
    public void Drawing_a_warm_scene_allocates_nothing()
    {
        BuildWarmScene();
        var renderer = _host.Engine.SceneRenderer!;
        var list = _host.Engine.DrawList;
        list.Clear();
        renderer.Build(list);
        // An empty or unclipped scene would also allocate nothing, so the test first makes sure
        // there is plenty to draw and that clipping takes part.
        Assert.True(list.VertexCount > 300, $"only {list.VertexCount} vertices drawn");
        Assert.Contains(list.Commands.ToArray(), c => c.Kind == DrawKind.PushClip);

        var before = ThreadAllocations.Start();
        for (var i = 0; i < 300; i++)
        {
            // The same list is reused, so the result depends on `Clear` keeping the storage it has
            // already grown.
            list.Clear();
            renderer.Build(list);
        }

        Assert.Equal(0, ThreadAllocations.Since(before));
    }

    [Fact]
    public void Whole_frames_of_a_warm_scene_with_pointer_events_and_animators_allocate_nothing()
    {
        BuildWarmScene();
        var before = ThreadAllocations.Start();
        for (var i = 0; i < 300; i++)
        {
            // Moves the pointer up through 40 positions and then back to the start, 300 to 339 and
            // again 300, so that pointer handling has changing input to work on during the
            // measured frames.
            _host.Input.PointerPosition = new Vector2(990, 300 + (i % 40));
            _host.Step();
        }

        Assert.Equal(0, ThreadAllocations.Since(before));
    }
}
