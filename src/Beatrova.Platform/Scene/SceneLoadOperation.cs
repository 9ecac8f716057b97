namespace Beatrova.Platform.Scene;

/// <summary>
/// A scene loading in the background. Its progress runs from 0 to 0.9 while the loading work
/// runs; while <see cref="AllowSceneActivation"/> is false it stops at 0.9. Once allowed, the
/// scene's objects are created in a later frame, progress becomes 1 and <see cref="IsDone"/> true.
/// A timed sequence can yield the operation to wait for it.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(SceneDefinition definition, LoadSceneMode mode)
    {
        Definition = definition;
        Mode = mode;
    }

    internal SceneDefinition Definition { get; }

    internal IEnumerator<float>? Work { get; set; }

    internal bool WorkDone { get; set; }

    public LoadSceneMode Mode { get; }

    public string SceneName => Definition.Name;

    public float Progress { get; internal set; }

    public bool AllowSceneActivation { get; set; } = true;

    public bool IsDone { get; internal set; }

    public GameScene? Scene { get; internal set; }

    /// <summary>An error raised by the loading work or the build; the load then stops.</summary>
    public Exception? Error { get; internal set; }
}
