using Beatrova.Platform.Scene;

namespace Beatrova.Game.Core;

/// <summary>
/// The three ways a manager becomes the process-wide instance. Each manager keeps its own
/// <c>m_Instance</c> field and registers its reset with <c>Engine.RegisterStaticReset</c>; these
/// helpers hold the rules so every manager applies them the same way. An instance whose scene
/// object has been destroyed counts as absent.
/// </summary>
public static class ProcessInstance
{
    /// <summary>
    /// Keep-the-first form: when a live instance other than <paramref name="candidate"/> exists,
    /// the candidate's whole scene object is destroyed at once and false is returned; otherwise
    /// the candidate becomes the instance (surviving scene loads when asked) and true is returned.
    /// </summary>
    public static bool ClaimFirst<T>(ref T? slot, T candidate, bool surviveLoads = true)
        where T : Behaviour
    {
        if (slot.IsAlive() && !ReferenceEquals(slot, candidate))
        {
            EngineObject.DestroyImmediate(candidate.GameObject);
            return false;
        }

        slot = candidate;
        if (surviveLoads)
        {
            EngineObject.DontDestroyOnLoad(candidate.GameObject);
        }

        return true;
    }

    /// <summary>Latest-creation form: the candidate replaces whatever instance there was.</summary>
    public static void ClaimLatest<T>(ref T? slot, T candidate, bool surviveLoads = true)
        where T : Behaviour
    {
        slot = candidate;
        if (surviveLoads)
        {
            EngineObject.DontDestroyOnLoad(candidate.GameObject);
        }
    }

    /// <summary>
    /// Created-on-first-use form: answers the live instance, or creates one on a new scene object
    /// named <paramref name="objectName"/> that survives scene loads. The slot is set before the
    /// component wakes, so its Awake already sees itself as the instance.
    /// </summary>
    public static T GetOrCreate<T>(ref T? slot, string objectName)
        where T : Behaviour, new()
    {
        if (slot.IsAlive())
        {
            return slot;
        }

        var go = new GameObject(objectName, active: false);
        var component = go.AddComponent<T>();
        slot = component;
        EngineObject.DontDestroyOnLoad(go);
        go.SetActive(true);
        return component;
    }

    /// <summary>The instance in the slot if it is still alive, else null.</summary>
    public static T? Live<T>(T? slot)
        where T : Behaviour => slot.IsAlive() ? slot : null;
}
