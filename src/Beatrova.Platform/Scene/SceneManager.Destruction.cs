/*
 * Tears down objects and components, either at once through DestroyNow or in a batch when
 * RunDeferredDestroys drains the queue filled by QueueDestroy. Both routes end in DestroyNow,
 * which takes down a whole object subtree or a single component. Destroyed behaviours leave null
 * slots in the shared behaviour list, and these are squeezed out only after a drain.
 */
using Beatrova.Platform.Hosting;

namespace Beatrova.Platform.Scene;

/// <summary>Destroying objects and components, now or at the end of the frame, and dropping the destroyed from the lists of behaviours.</summary>
public sealed partial class SceneManager
{
    internal void QueueDestroy(EngineObject obj)
    {
        if (!_destroyQueue.Contains(obj))
        {
            _destroyQueue.Add(obj);
        }
    }

    internal void RunDeferredDestroys()
    {
        // OnDisable and OnDestroy may queue further objects, so each round copies the queue to a
        // batch and clears it before iterating, and the loop repeats until nothing is left.
        while (_destroyQueue.Count > 0)
        {
            _destroyBatch.Clear();
            _destroyBatch.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            foreach (var obj in _destroyBatch)
            {
                DestroyNow(obj);
            }
        }

        _destroyBatch.Clear();
        CompactBehaviours();
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        switch (obj)
        {
            case GameObject go:
                DestroyGameObject(go);
                break;
            // Must precede the Component case: an object can't exist without its transform, so
            // destroying the transform destroys the object.
            case Transform t:
                DestroyGameObject(t.GameObject);
                break;
            case Component c:
                DestroyComponent(c, removeFromOwner: true);
                break;
        }
    }

    private void DestroyGameObject(GameObject go)
    {
        var list = new List<GameObject>();
        CollectAll(go, list);

        // Everything that was running stops first, then everything is told it is destroyed.
        foreach (var o in list)
        {
            // Iterates over a copy because the callbacks can add or remove components.
            foreach (var c in o.ComponentList.ToArray())
            {
                if (c is Behaviour b && !b.IsDestroyed)
                {
                    _engine.Coroutines.StopAll(b);
                    _engine.DelayedCalls.CancelAll(b);
                    if (b.EnabledNotified)
                    {
                        b.EnabledNotified = false;
                        Call(b, static x => x.OnDisable());
                    }
                }
            }
        }

        foreach (var o in list)
        {
            foreach (var c in o.ComponentList.ToArray())
            {
                DestroyComponent(c, removeFromOwner: false);
            }

            o.IsDestroyed = true;
        }

        // Only the top object is unlinked; its descendants stay attached to their destroyed
        // parents.
        if (go.Transform.Parent is null)
        {
            go.Scene.RemoveRoot(go);
        }
        else
        {
            go.Transform.DetachFromParentForDestroy();
        }
    }

    private static void CollectAll(GameObject go, List<GameObject> list)
    {
        list.Add(go);
        foreach (var c in go.Transform.ChildList)
        {
            CollectAll(c.GameObject, list);
        }
    }

    private void DestroyComponent(Component c, bool removeFromOwner)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (c is Behaviour b)
        {
            _engine.Coroutines.StopAll(b);
            _engine.DelayedCalls.CancelAll(b);
            // Clearing the flag before the call keeps OnDisable from running twice, including
            // after the first pass of DestroyGameObject.
            if (b.EnabledNotified)
            {
                b.EnabledNotified = false;
                Call(b, static x => x.OnDisable());
            }

            if (b.Awoken)
            {
                Call(b, static x => x.OnDestroy());
            }

            // The slot is nulled rather than removed, so the RegistrationIndex of later behaviours
            // stays valid.
            if (b.RegistrationIndex >= 0 && b.RegistrationIndex < _behaviours.Count && _behaviours[b.RegistrationIndex] == b)
            {
                _behaviours[b.RegistrationIndex] = null;
                _nullSlots++;
            }
        }

        c.IsDestroyed = true;
        if (removeFromOwner)
        {
            c.GameObject.ComponentList.Remove(c);
        }
    }

    private void CompactBehaviours()
    {
        if (_nullSlots < 256)
        {
            return;
        }

        // Slides survivors down in order and renumbers them: [A, null, C] becomes [A, C] with C's
        // index going from 2 to 1, then the one leftover slot is cut.
        var w = 0;
        for (var r = 0; r < _behaviours.Count; r++)
        {
            var b = _behaviours[r];
            if (b is null)
            {
                continue;
            }

            b.RegistrationIndex = w;
            _behaviours[w++] = b;
        }

        _behaviours.RemoveRange(w, _behaviours.Count - w);
        _nullSlots = 0;
    }
}
