using System.Numerics;
using Beatrova.Platform.Input;
using Beatrova.Platform.Log;
using Beatrova.Platform.Scene;

namespace Beatrova.Platform.Hosting;

/// <summary>
/// Runs an engine headless on a stepped clock: every frame takes exactly <see cref="FrameTime"/>
/// of (simulated) real time. Tests press keys, click controls by name and read state.
/// </summary>
public sealed class TestHost : IDisposable
{
    private double _now;

    public TestHost(float frameTime = 1f / 60f, Func<EngineOptions, EngineOptions>? configure = null)
    {
        FrameTime = frameTime;
        Input = new ScriptedInputSource();
        Log = new MemoryLogSink();
        var debugLog = new DebugLog();
        debugLog.AddSink(Log);
        var options = new EngineOptions
        {
            RealTime = () => _now,
            InputSource = Input,
            Log = debugLog,
        };
        Engine = new Engine(configure is null ? options : configure(options));
    }

    public Engine Engine { get; }

    public ScriptedInputSource Input { get; }

    /// <summary>Every debug line written so far.</summary>
    public MemoryLogSink Log { get; }

    public float FrameTime { get; set; }

    /// <summary>Simulated real seconds since the host started.</summary>
    public double Now => _now;

    /// <summary>Runs one frame of <paramref name="seconds"/> (default: the frame time).</summary>
    public void Frame(double? seconds = null)
    {
        var dt = seconds ?? FrameTime;
        _now += dt;
        Engine.RunFrame(dt);
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Frame();
        }
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of frame time have passed.</summary>
    public void StepSeconds(double seconds)
    {
        var frames = (int)Math.Ceiling((seconds / FrameTime) - 1e-9);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Runs frames until the condition holds; false if it did not within <paramref name="maxSeconds"/>.</summary>
    public bool StepUntil(Func<bool> condition, double maxSeconds = 30)
    {
        var limit = _now + maxSeconds;
        while (!condition())
        {
            if (_now >= limit)
            {
                return false;
            }

            Frame();
        }

        return true;
    }

    /// <summary>A key going down, delivered with the next frame; at <paramref name="time"/> on the host's clock (<see cref="Now"/>), or at that frame's time.</summary>
    public void KeyDown(Key key, double time = double.NaN) => Input.KeyDown(key, time);

    public void KeyUp(Key key, double time = double.NaN) => Input.KeyUp(key, time);

    /// <summary>Text typed into the next frame (what a text field takes).</summary>
    public void Type(string text) => Input.Type(text);

    /// <summary>A key pressed and released within the next frame.</summary>
    public void TapKey(Key key)
    {
        Input.KeyDown(key);
        Input.KeyUp(key);
    }

    /// <summary>Presses and releases the pointer at a canvas point (1280×720, y up) in the next frame.</summary>
    public void ClickAt(Vector2 canvasPoint)
    {
        Input.PointerDown(canvasPoint);
        Input.PointerUp(canvasPoint);
    }

    /// <summary>
    /// Clicks the centre of the active UI element with this name, through the same pointer path
    /// as the mouse, and runs one frame. Fails when no such element is showing.
    /// </summary>
    public void Click(string name)
    {
        var go = GameObject.Find(name) ?? throw new InvalidOperationException($"No active object named '{name}'.");
        var rt = go.RectTransform ?? throw new InvalidOperationException($"'{name}' is not a UI element.");
        ClickAt(rt.WorldRect.Center);
        Frame();
    }

    /// <summary>Pointer down on the named element now, released after <paramref name="holdFrames"/> frames.</summary>
    public void Press(string name, int holdFrames)
    {
        var go = GameObject.Find(name) ?? throw new InvalidOperationException($"No active object named '{name}'.");
        var p = go.RectTransform?.WorldRect.Center ?? throw new InvalidOperationException($"'{name}' is not a UI element.");
        Input.PointerDown(p);
        Step(Math.Max(1, holdFrames));
        Input.PointerUp(p);
        Frame();
    }

    public GameObject? Find(string name) => GameObject.Find(name);

    public T? Find<T>(bool includeInactive = false)
        where T : class => GameObject.FindFirstObjectOfType<T>(includeInactive);

    public void Dispose() => Engine.Dispose();
}
