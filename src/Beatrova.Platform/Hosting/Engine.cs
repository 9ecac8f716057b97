using Beatrova.Platform.Audio;
using Beatrova.Platform.Device;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Input;
using Beatrova.Platform.Log;
using Beatrova.Platform.Physics;
using Beatrova.Platform.Resources;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Storage;
using Beatrova.Platform.Timing;
using Beatrova.Platform.Ui;

namespace Beatrova.Platform.Hosting;

/// <summary>
/// One running game: the frame clock, the scenes and their objects, sequences, tweens, physics,
/// input, audio, drawing and the device services. Everything runs on the thread that calls
/// <see cref="RunFrame"/>. The latest engine created is <see cref="Current"/>.
/// </summary>
public sealed class Engine : IDisposable
{
    private static readonly List<Action> s_staticResets = new();
    private static Engine? s_current;

    private readonly Func<double> _realTime;
    private readonly Queue<Action> _mainThreadQueue = new();
    private readonly object _queueGate = new();
    private readonly Queue<Action> _runNow = new();
    private bool _disposed;

    public Engine(EngineOptions options)
    {
        lock (s_staticResets)
        {
            foreach (var reset in s_staticResets)
            {
                reset();
            }
        }

        s_current = this;
        MainThreadId = Environment.CurrentManagedThreadId;
        _realTime = options.RealTime;
        Log = options.Log ?? new DebugLog();
        BackgroundLoading = options.BackgroundLoading;
        Clock = new FrameClock();
        Input = new InputState();
        InputSource = options.InputSource ?? new ScriptedInputSource();
        Renderer = options.Renderer ?? new NullRenderBackend();
        Audio = options.Audio ?? new VirtualAudioBackend(() => Clock.UnscaledTime);
        Preferences = options.Preferences ?? new MemoryPreferenceStore();
        Device = options.Device ?? new FixedDeviceServices();
        Random = options.Random ?? new SeededRandom(options.RandomSeed);
        Resources = options.Resources ?? new EmptyResourceStore();
        TextMeasurer = options.TextMeasurer ?? new ApproximateTextMeasurer();
        Scenes = new SceneManager(this);
        Coroutines = new CoroutineScheduler(this);
        DelayedCalls = new DelayedCalls(this);
        Tweens = new TweenRunner(this);
        Physics = new PhysicsWorld2D(this);
        DrawList = new DrawList();

        // The UI and the scene drawing come with every engine; a host may replace them.
        UiEvents = new EventSystem(this);
        SceneRenderer = new SceneRenderer(this);
    }

    /// <summary>The engine game code talks to.</summary>
    public static Engine Current => s_current ?? throw new InvalidOperationException("No engine is running.");

    public static bool HasCurrent => s_current is not null;

    /// <summary>
    /// Registers a reset of a process-wide value (a static instance); it runs whenever a new
    /// engine is created, so tests start clean.
    /// </summary>
    public static void RegisterStaticReset(Action reset)
    {
        lock (s_staticResets)
        {
            s_staticResets.Add(reset);
        }
    }

    public int MainThreadId { get; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    /// <summary>Long loads run on workers while frames go on (<see cref="EngineOptions.BackgroundLoading"/>).</summary>
    public bool BackgroundLoading { get; set; }

    public FrameClock Clock { get; }

    public SceneManager Scenes { get; }

    public CoroutineScheduler Coroutines { get; }

    public DelayedCalls DelayedCalls { get; }

    public TweenRunner Tweens { get; }

    public PhysicsWorld2D Physics { get; }

    public InputState Input { get; }

    public IInputSource InputSource { get; set; }

    public IRenderBackend Renderer { get; set; }

    public IAudioBackend Audio { get; }

    public DebugLog Log { get; }

    public IPreferenceStore Preferences { get; set; }

    public IDeviceServices Device { get; set; }

    public IRandomService Random { get; set; }

    public IResourceStore Resources { get; set; }

    public ITextMeasurer TextMeasurer { get; set; }

    /// <summary>Turns pointer input into UI events; set by the UI layer.</summary>
    public IUiEventDispatcher? UiEvents { get; set; }

    /// <summary>Fills the draw list from the scene; set by the graphics layer.</summary>
    public ISceneRenderer? SceneRenderer { get; set; }

    public DrawList DrawList { get; }

    /// <summary>Sprite renderers the scene drawing keeps room for (<see cref="ReserveDrawing"/>).</summary>
    public int ReservedSprites { get; private set; }

    /// <summary>
    /// Keeps room for <paramref name="extraSprites"/> more sprites on screen than the last frame
    /// drew: in the draw list now, and in the scene drawing's own buffer at its next frame. Called
    /// at a set-up that knows it will show many more (a dense chart's notes), so no frame of it
    /// grows a buffer.
    /// </summary>
    public void ReserveDrawing(int extraSprites)
    {
        var sprites = Math.Max(ReservedSprites, (DrawList.CommandCount + extraSprites) * 2);
        ReservedSprites = sprites;

        // Two triangles a sprite; a command for each unless neighbours share a texture and tint.
        DrawList.EnsureCapacity(sprites, Math.Max(DrawList.VertexCount * 2, DrawList.VertexCount + (extraSprites * 6)) + 1024);
    }

    /// <summary>Shared services by type (the SDK stand-ins, settings).</summary>
    public Dictionary<Type, object> Services { get; } = new();

    /// <summary>Real time budget per frame for background scene loading.</summary>
    public double LoadBudgetSeconds { get; set; } = 0.008;

    /// <summary>Set when the window asked to close.</summary>
    public bool QuitRequested { get; set; }

    /// <summary>Raised once a frame after the once-a-frame calls (before drawing).</summary>
    public event Action? FrameUpdated;

    /// <summary>Raised once a frame after the frame was handed to the window.</summary>
    public event Action? FrameRendered;

    /// <summary>
    /// Raised once a frame after the once-a-frame calls and the timed sequences they wait on,
    /// before delayed calls, tweens and the late calls: a point in the frame that does not depend
    /// on the order in which objects were created.
    /// </summary>
    public event Action? SequencesResumed;

    /// <summary>Raised when an exception escaped a lifecycle call or a sequence.</summary>
    public event Action<Exception>? ExceptionReported;

    public double RealTime() => _realTime();

    public T? GetService<T>()
        where T : class => Services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void SetService<T>(T service)
        where T : class => Services[typeof(T)] = service;

    /// <summary>Actions posted for the next frame that have not run yet.</summary>
    public int PostedCount
    {
        get
        {
            lock (_queueGate)
            {
                return _mainThreadQueue.Count;
            }
        }
    }

    /// <summary>Runs an action on the main thread at the start of the next frame; callable from any thread.</summary>
    public void Post(Action action)
    {
        lock (_queueGate)
        {
            _mainThreadQueue.Enqueue(action);
        }
    }

    /// <summary>
    /// One frame: time, input, UI events, background loads, starts, the physics step, the
    /// once-a-frame calls, sequences, delayed calls and tweens, late calls, drawing, end-of-frame
    /// sequences and deferred destruction, in that order.
    /// </summary>
    public void RunFrame(double realDeltaSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        s_current = this;
        Clock.Advance(realDeltaSeconds);
        Clock.FrameRealTime = _realTime();

        RunPosted();

        Input.BeginFrame(InputSource, Clock.FrameRealTime);
        if (Input.Frame.QuitRequested)
        {
            QuitRequested = true;
        }

        try
        {
            UiEvents?.Process(Input);
        }
        catch (Exception ex)
        {
            ReportException(null, ex);
        }

        Scenes.AdvanceLoads(LoadBudgetSeconds);
        Scenes.RunStarts();

        Physics.Step();
        Scenes.RunFixedUpdates();
        Coroutines.ResumeFixedStep();

        Scenes.RunUpdates();
        Coroutines.ResumeFramePhase();
        RaiseSequencesResumed();
        DelayedCalls.Run();
        Tweens.Advance();
        Scenes.RunLateUpdates();
        FrameUpdated?.Invoke();

        Audio.Update();

        DrawList.Clear();
        try
        {
            SceneRenderer?.Build(DrawList);
        }
        catch (Exception ex)
        {
            ReportException(null, ex);
        }
        Renderer.Render(DrawList);
        FrameRendered?.Invoke();

        Coroutines.ResumeEndOfFrame();
        Scenes.RunDeferredDestroys();
    }

    private void RaiseSequencesResumed()
    {
        try
        {
            SequencesResumed?.Invoke();
        }
        catch (Exception ex)
        {
            ReportException(null, ex);
        }
    }

    internal void ReportException(Behaviour? where, Exception ex)
    {
        var place = where is null ? "a sequence" : $"{where.GetType().Name} on '{(where.IsDestroyed ? "?" : where.GameObject.Name)}'";
        Log.Error($"Exception in {place}: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
        ExceptionReported?.Invoke(ex);
    }

    private void RunPosted()
    {
        lock (_queueGate)
        {
            while (_mainThreadQueue.Count > 0)
            {
                _runNow.Enqueue(_mainThreadQueue.Dequeue());
            }
        }

        while (_runNow.Count > 0)
        {
            var a = _runNow.Dequeue();
            try
            {
                a();
            }
            catch (Exception ex)
            {
                ReportException(null, ex);
            }
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Coroutines.StopAllEverywhere();
        Audio.Dispose();
        Preferences.Dispose();
        if (s_current == this)
        {
            s_current = null;
        }
    }
}
