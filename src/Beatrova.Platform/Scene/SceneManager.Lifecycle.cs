/*
 * Drives Behaviour callbacks from three flags on the component: Awoken, EnabledNotified and
 * Started. Adding a component, changing its enabled state or activating its object leads to Wake,
 * which issues Awake and OnEnable; OnEnabledChanged and PropagateDeactivation issue the matching
 * OnDisable. New behaviours also wait in _pendingStart until RunStarts finds them active and
 * enabled, and the frame loops skip a behaviour until it has Started. User code runs through Call
 * and may change the hierarchy meanwhile, so state is checked again after callbacks and walks use
 * snapshots.
 */
using Beatrova.Platform.Hosting;

namespace Beatrova.Platform.Scene;

/// <summary>The components' lifecycle: waking, enabling and disabling as objects become active or not, and the calls of every frame (start, fixed update, update, late update).</summary>
public sealed partial class SceneManager
{
    internal void OnComponentAdded(Component component)
    {
        if (component is not Behaviour b)
        {
            return;
        }

        // The index is the slot the behaviour takes in _behaviours, so it must be read before the
        // Add.
        b.RegistrationIndex = _behaviours.Count;
        _behaviours.Add(b);
        // Queued even when the object is inactive or the behaviour disabled; RunStarts leaves it
        // waiting until both allow a start.
        _pendingStart.Add(b);
        if (b.GameObject.ActiveInHierarchy)
        {
            Wake(b);
        }
    }

    internal void OnEnabledChanged(Behaviour b)
    {
        // Nothing is lost by returning here: Wake reads Enabled again when PropagateActivation
        // reaches the object.
        if (!b.GameObject.ActiveInHierarchy)
        {
            return;
        }

        if (b.Enabled)
        {
            Wake(b);
        }
        else if (b.EnabledNotified)
        {
            b.EnabledNotified = false;
            Call(b, static x => x.OnDisable());
        }
    }

    /// <summary>
    /// Awake does not depend on Enabled, so a disabled behaviour on an active object is awoken but
    /// gets no OnEnable. Each flag is set before its callback, so a nested Wake on the same
    /// behaviour does not repeat the call.
    /// </summary>
    private void Wake(Behaviour b)
    {
        if (!b.Awoken)
        {
            b.Awoken = true;
            Call(b, static x => x.Awake());
            // Awake may have destroyed the behaviour or deactivated its object; OnEnable must then
            // not follow.
            if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy)
            {
                return;
            }
        }

        if (b.Enabled && !b.EnabledNotified)
        {
            b.EnabledNotified = true;
            Call(b, static x => x.OnEnable());
        }
    }

    internal void PropagateActivation(GameObject root)
    {
        // The subtree is copied first, parents before children, because the callbacks below may
        // re-parent, create or destroy objects while the loop runs.
        var list = RentWalk();
        CollectActiveSubtree(root, list);
        foreach (var go in list)
        {
            if (go.IsDestroyed || !go.ActiveInHierarchy)
            {
                continue;
            }

            var comps = go.ComponentList;
            // An indexed loop tolerates components added by a callback. OnComponentAdded has
            // already woken such a component, and the flags turn the second Wake into a no-op.
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Behaviour b && !b.IsDestroyed)
                {
                    Wake(b);
                }
            }
        }

        ReturnWalk(list);
    }

    internal void PropagateDeactivation(GameObject root)
    {
        var list = RentWalk();

        // The root is already inactive itself; its descendants that are active themselves were active.
        list.Add(root);
        // Children that are not ActiveSelf are left out with their subtrees: they were inactive
        // before and have had their OnDisable.
        CollectActiveChildren(root, list);
        foreach (var go in list)
        {
            if (go.IsDestroyed || go.ActiveInHierarchy)
            {
                continue;
            }

            var comps = go.ComponentList;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Behaviour b && !b.IsDestroyed)
                {
                    // Coroutines stop even for a disabled behaviour, whereas OnEnabledChanged
                    // alone leaves them running.
                    _engine.Coroutines.StopAll(b);
                    if (b.EnabledNotified)
                    {
                        b.EnabledNotified = false;
                        Call(b, static x => x.OnDisable());
                    }
                }
            }
        }

        ReturnWalk(list);
    }

    private static void CollectActiveSubtree(GameObject go, List<GameObject> list)
    {
        if (!go.ActiveSelf)
        {
            return;
        }

        list.Add(go);
        CollectActiveChildren(go, list);
    }

    private static void CollectActiveChildren(GameObject go, List<GameObject> list)
    {
        var children = go.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            CollectActiveSubtree(children[i].GameObject, list);
        }
    }

    /// <summary>
    /// Callbacks can start another walk inside a walk, so each takes its own list from the stack
    /// instead of sharing one.
    /// </summary>
    private List<GameObject> RentWalk() => _walkBuffers.Count > 0 ? _walkBuffers.Pop() : new List<GameObject>(32);

    private void ReturnWalk(List<GameObject> list)
    {
        // Cleared before pooling so that the spare list does not keep objects reachable.
        list.Clear();
        _walkBuffers.Push(list);
    }

    internal void RunStarts()
    {
        if (_pendingStart.Count == 0)
        {
            return;
        }

        // Ready behaviours move to a separate batch before any Start runs. One added by a Start
        // call lands in _pendingStart and waits for the next RunStarts.
        _startBatch.Clear();
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            if (b.IsDestroyed || b.Started)
            {
                _pendingStart.RemoveAt(i);
                i--;
            }
            else if (b.IsActiveAndEnabled)
            {
                _startBatch.Add(b);
                _pendingStart.RemoveAt(i);
                i--;
            }
        }

        foreach (var b in _startBatch)
        {
            if (!b.IsDestroyed && !b.Started && b.IsActiveAndEnabled)
            {
                b.Started = true;
                Call(b, static x => x.Start());
            }
            else if (!b.IsDestroyed && !b.Started)
            {
                _pendingStart.Add(b);
            }
        }

        _startBatch.Clear();
    }

    internal void RunFixedUpdates()
    {
        // The count is fixed up front, so behaviours registered during the loop are not visited in
        // this pass. Slots can be null, hence the check.
        var count = _behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if (b is not null && b.Started && b.IsActiveAndEnabled)
            {
                Call(b, static x => x.FixedUpdate());
            }
        }
    }

    internal void RunUpdates()
    {
        var count = _behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if (b is not null && b.Started && b.IsActiveAndEnabled)
            {
                Call(b, static x => x.Update());
            }
        }
    }

    internal void RunLateUpdates()
    {
        var count = _behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if (b is not null && b.Started && b.IsActiveAndEnabled)
            {
                Call(b, static x => x.LateUpdate());
            }
        }
    }

    /// <summary>Runs a lifecycle call; an exception is logged and does not stop the frame.</summary>
    internal void Call(Behaviour b, Action<Behaviour> call)
    {
        try
        {
            call(b);
        }
        catch (Exception ex)
        {
            _engine.ReportException(b, ex);
        }
    }
}
