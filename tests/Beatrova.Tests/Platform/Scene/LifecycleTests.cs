/*
 * Steps a TestHost frame by frame and checks when scene objects receive their callbacks. Small
 * Behaviour subclasses write what happens to them into lists, and the tests compare those lists
 * with the expected order. The same stepping drives coroutines, tweens, delayed calls and 2D
 * trigger events. A frame is 1/60 s, so times and frame counts can be converted into each other,
 * and the order of SetActive, Destroy and Step calls in a test is part of what it checks.
 */
using System.Collections;
using System.Numerics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Physics;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Timing;

namespace Beatrova.Tests.Platform.Scene;

public sealed class LifecycleTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Overrides the callbacks under test and appends each name as it runs, so the list holds both
    /// order and count. Tests clear it between phases to look at one transition at a time.
    /// </summary>
    private sealed class Recorder : Behaviour
    {
        public List<string> Calls { get; } = new();

        public string Prefix { get; set; } = "";

        protected internal override void Awake() => Calls.Add(Prefix + "Awake");

        protected internal override void OnEnable() => Calls.Add(Prefix + "OnEnable");

        protected internal override void Start() => Calls.Add(Prefix + "Start");

        protected internal override void FixedUpdate() => Calls.Add(Prefix + "FixedUpdate");

        protected internal override void Update() => Calls.Add(Prefix + "Update");

        protected internal override void LateUpdate() => Calls.Add(Prefix + "LateUpdate");

        protected internal override void OnDisable() => Calls.Add(Prefix + "OnDisable");

        protected internal override void OnDestroy() => Calls.Add(Prefix + "OnDestroy");
    }

    [Fact]
    public void Lifecycle_runs_in_order_from_creation_to_end_of_frame_destruction()
    {
        var go = new GameObject("Thing", active: false);
        var r = go.AddComponent<Recorder>();
        Assert.Empty(r.Calls);

        go.SetActive(true);
        // Both callbacks run inside SetActive, before any frame; Start waits for the next step.
        Assert.Equal(["Awake", "OnEnable"], r.Calls);

        _host.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate"], r.Calls);

        r.Calls.Clear();
        go.SetActive(false);
        _host.Step();
        go.SetActive(true);
        // The step taken while inactive adds nothing, and reactivation repeats neither Awake nor
        // Start.
        Assert.Equal(["OnDisable", "OnEnable"], r.Calls);

        r.Calls.Clear();
        EngineObject.Destroy(go);
        // Destroy only schedules the removal. The object still gets its complete next frame, and
        // OnDisable and OnDestroy follow LateUpdate.
        Assert.False(go.IsDestroyed);
        _host.Step();
        Assert.True(go.IsDestroyed);
        Assert.Equal(["FixedUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy"], r.Calls);
    }

    [Fact]
    public void Destroy_immediate_and_inactive_parent_hiding_children()
    {
        var parent = new GameObject("Parent");
        var child = new GameObject("Child");
        child.Transform.SetParent(parent.Transform);
        var r = child.AddComponent<Recorder>();
        _host.Step();

        parent.SetActive(false);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        // The child's component is disabled through its parent while the child's own ActiveSelf
        // stays true.
        Assert.Equal("OnDisable", r.Calls[^1]);

        r.Calls.Clear();
        _host.Step();
        Assert.Empty(r.Calls);

        EngineObject.DestroyImmediate(parent);
        Assert.True(child.IsDestroyed);
        // OnDisable was already delivered when the parent was hidden, so destruction adds only
        // OnDestroy.
        Assert.Equal(["OnDestroy"], r.Calls);
        Assert.Null(GameObject.FindIncludingInactive("Child"));
    }

    [Fact]
    public void A_component_added_to_an_inactive_object_wakes_only_when_activated()
    {
        var go = new GameObject("Sleeper", active: false);
        var r = go.AddComponent<Recorder>();
        // Three frames pass to show that even Awake is held back, not just the per-frame
        // callbacks.
        _host.Step(3);
        Assert.Empty(r.Calls);
        go.SetActive(true);
        _host.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate"], r.Calls);
    }

    private sealed class Sequencer : Behaviour
    {
        public List<string> Marks { get; } = new();

        public float Counter { get; set; }

        /// <summary>
        /// Marks the game time after each wait, so the list shows how many waits finished and on
        /// which frame. Nothing runs until StartCoroutine drives the iterator.
        /// </summary>
        public IEnumerator Waits(float seconds, int count)
        {
            for (var i = 0; i < count; i++)
            {
                yield return new WaitForSeconds(seconds);
                Marks.Add($"{Time.TimeAsDouble:0.000}");
            }
        }

        protected internal override void Update() => Counter++;
    }

    [Fact]
    public void Waits_end_on_the_frame_their_time_is_reached()
    {
        var go = new GameObject("Seq");
        var s = go.AddComponent<Sequencer>();
        _host.Step();
        s.StartCoroutine(s.Waits(1f, 4));
        _host.StepSeconds(4.01);
        // One frame ran before the coroutine started, so the clock stood at about 0.017. Each wait
        // adds one second with no extra frame: a late resume would accumulate and show up in the
        // later marks.
        Assert.Equal(["1.017", "2.017", "3.017", "4.017"], s.Marks);
    }

    [Fact]
    public void Time_scale_zero_freezes_waits_tweens_and_delayed_calls_but_not_frame_calls()
    {
        var go = new GameObject("Seq");
        var s = go.AddComponent<Sequencer>();
        _host.Step();
        s.StartCoroutine(s.Waits(0.5f, 1));
        var value = 0f;
        Tweens.To(() => value, v => value = v, 10f, 1f);
        var fired = false;
        s.Invoke(() => fired = true, 0.5f);

        // Six frames are 0.1 s, less than the 0.5 s wait and delayed call and the 1 s tween, so
        // all three are under way when time freezes.
        _host.Step(6);
        Time.TimeScale = 0f;
        var frozenValue = value;
        var counter = s.Counter;
        _host.StepSeconds(5);

        Assert.Empty(s.Marks);
        Assert.False(fired);
        Assert.Equal(frozenValue, value);
        // Five seconds at 60 frames a second are 300 calls: Update keeps running at time scale
        // zero.
        Assert.Equal(counter + 300, s.Counter);

        Time.TimeScale = 1f;
        // Together with the 0.1 s before the freeze this makes 1.1 s of scaled time, enough for
        // the tween to end on exactly 10.
        _host.StepSeconds(1);
        Assert.Single(s.Marks);
        Assert.True(fired);
        Assert.Equal(10f, value);
    }

    [Fact]
    public void Sequences_end_when_their_object_is_deactivated()
    {
        var go = new GameObject("Seq");
        var s = go.AddComponent<Sequencer>();
        _host.Step();
        s.StartCoroutine(s.Waits(0.5f, 10));
        _host.StepSeconds(0.6);
        Assert.Single(s.Marks);
        // Switching off and on with no frame between still ends the coroutine; the three seconds
        // below would otherwise add more marks.
        go.SetActive(false);
        go.SetActive(true);
        _host.StepSeconds(3);
        Assert.Single(s.Marks);
        Assert.Equal(0, _host.Engine.Coroutines.RunningCount);
    }

    [Fact]
    public void One_frame_step_is_capped_so_a_hitch_does_not_teleport_the_game()
    {
        _host.Frame(2.0);
        // A two-second frame is cut to at most a third of a second; the small margin absorbs float
        // rounding.
        Assert.True(Time.DeltaTime <= 1f / 3f + 1e-6f);
    }

    private sealed class TriggerLog : Behaviour
    {
        public List<string> Events { get; } = new();

        protected internal override void OnTriggerEnter2D(Collider2D other) => Events.Add("enter " + other.GameObject.Name);

        protected internal override void OnTriggerExit2D(Collider2D other) => Events.Add("exit " + other.GameObject.Name);
    }

    [Fact]
    public void Triggers_report_enter_and_leave_also_when_the_other_is_deactivated()
    {
        var zone = new GameObject("Zone");
        zone.AddComponent<BoxCollider2D>().Size = new Vector2(2, 2);
        var log = zone.AddComponent<TriggerLog>();

        var note = new GameObject("Note");
        note.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);
        note.Transform.Position = new Vector3(0, 5, 0);
        _host.Step();
        Assert.Empty(log.Events);

        // The zone reaches up to y = 1 and the note's lower edge is at 1.1 - 0.25 = 0.85, so they
        // overlap. At y = 3 the edge is at 2.75, well clear.
        note.Transform.Position = new Vector3(0, 1.1f, 0);
        _host.Step();
        Assert.Equal(["enter Note"], log.Events);

        note.Transform.Position = new Vector3(0, 3f, 0);
        _host.Step();
        Assert.Equal(["enter Note", "exit Note"], log.Events);

        note.Transform.Position = Vector3.Zero;
        _host.Step();
        // No step follows, so the exit event has to be delivered inside SetActive.
        note.SetActive(false);
        Assert.Equal(["enter Note", "exit Note", "enter Note", "exit Note"], log.Events);
    }
}
