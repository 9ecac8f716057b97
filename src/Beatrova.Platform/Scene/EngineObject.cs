namespace Beatrova.Platform.Scene;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object stays a valid C# reference but
/// answers <see cref="IsDestroyed"/>; use <see cref="EngineObjectExtensions.IsAlive"/> where the
/// reference may point at something already gone.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref s_nextId);
    }

    public int InstanceId { get; }

    public bool IsDestroyed { get; internal set; }

    public abstract string Name { get; set; }

    public override string ToString() => Name;

    /// <summary>Destroys the object at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        EngineOf(obj).Scenes.QueueDestroy(obj);
    }

    /// <summary>Destroys the object now.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        EngineOf(obj).Scenes.DestroyNow(obj);
    }

    /// <summary>Keeps a root object (or the root of a component's object) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => null,
        };
        if (go is null || go.IsDestroyed)
        {
            return;
        }

        go.Engine.Scenes.MoveToPersistent(go.Transform.Root.GameObject);
    }

    /// <summary>The engine an object lives in: its own for a scene object or a component, else the current one.</summary>
    private static Hosting.Engine EngineOf(EngineObject obj) => obj switch
    {
        GameObject go => go.Engine,
        Component { HasOwner: true } c => c.Engine,
        _ => Hosting.Engine.Current,
    };
}

public static class EngineObjectExtensions
{
    /// <summary>True for a non-null reference to an object that has not been destroyed.</summary>
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this EngineObject? obj) =>
        obj is not null && !obj.IsDestroyed;
}
