/*
 * Drives behaviours from one flat list: each joins it in OnComponentAdded, and DestroyComponent
 * later uses its stored index to empty that slot. GameObject.SetActive and Behaviour.Enabled lead
 * to Wake or OnDisable, with the Awoken and EnabledNotified flags keeping those calls paired.
 * RunStarts has to come before the update passes, which skip whatever has not started. Immediate
 * and background loads both end in BuildScene, which routes new objects into the scene under
 * construction. RunDeferredDestroys is the only place where the list shrinks, so it belongs
 * outside the update passes.
 */
using Beatrova.Platform.Hosting;

namespace Beatrova.Platform.Scene;

/// <summary>
/// Owns the loaded scenes and every object's lifecycle: waking, enabling, starting, the
/// once-a-frame calls, disabling and destruction (now or at the end of the frame), and scene
/// loading, also additively in the background with held activation.
/// </summary>
public sealed class SceneManager
{
    private const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly Engine _engine;
    private readonly List<GameScene> _scenes = new();
    private readonly Dictionary<string, SceneDefinition> _definitions = new(StringComparer.Ordinal);
    /// <summary>
    /// A behaviour sits at its RegistrationIndex. Destruction leaves null in the slot instead of
    /// removing it, so the other indices and any running pass stay valid.
    /// </summary>
    private readonly List<Behaviour?> _behaviours = new(1024);
    /// <summary>
    /// Behaviours that have not started yet, including those on inactive objects, which may wait
    /// here for many frames.
    /// </summary>
    private readonly List<Behaviour> _pendingStart = new(256);
    private readonly List<Behaviour> _startBatch = new(256);
    private readonly List<EngineObject> _destroyQueue = new(64);
    private readonly List<EngineObject> _destroyBatch = new(64);
    private readonly List<SceneLoadOperation> _loads = new();
    /// <summary>
    /// A stack of spare lists, because a lifecycle call can change another object's activation and
    /// so begin a second walk while the first is still iterating.
    /// </summary>
    private readonly Stack<List<GameObject>> _walkBuffers = new();
    private GameScene? _building;
    private int _nullSlots;

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        // Kept out of the scene list, so a Single load never unloads it and GetScene does not find
        // it.
        PersistentScene = new GameScene(PersistentSceneName, persistent: true);
        ActiveScene = new GameScene("Untitled");
        _scenes.Add(ActiveScene);
    }

    /// <summary>Raised when a scene has been loaded and its objects created.</summary>
    public event Action<GameScene, LoadSceneMode>? SceneLoaded;

    /// <summary>The scene new objects go to, unless a scene is being built.</summary>
    public GameScene ActiveScene { get; private set; }

    /// <summary>Holds the objects kept across scene loads.</summary>
    public GameScene PersistentScene { get; }

    public IReadOnlyList<GameScene> LoadedScenes => _scenes;

    internal GameScene SceneForNewObjects => _building ?? ActiveScene;

    /// <summary>
    /// Registering a name again replaces its definition; a background load already started keeps
    /// the one it was given.
    /// </summary>
    public void Register(SceneDefinition definition) => _definitions[definition.Name] = definition;

    public bool IsRegistered(string name) => _definitions.ContainsKey(name);

    public GameScene? GetScene(string name) => _scenes.Find(s => s.Name == name);

    public void SetActiveScene(GameScene scene)
    {
        // A scene that is not in the list, such as an unloaded one or the persistent one, is
        // ignored.
        if (_scenes.Contains(scene))
        {
            ActiveScene = scene;
        }
    }

    /// <summary>Loads a scene now: its loading work and its objects, in this call.</summary>
    public GameScene LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var def = GetDefinition(name);
        if (def.PreloadAction is not null)
        {
            // The steps do their work as they are enumerated; the progress values they yield are
            // not needed here.
            foreach (var _ in def.PreloadAction())
            {
            }
        }

        return BuildScene(def, mode);
    }

    /// <summary>Starts loading a scene in the background; see <see cref="SceneLoadOperation"/>.</summary>
    public SceneLoadOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Additive)
    {
        var op = new SceneLoadOperation(GetDefinition(name), mode);
        op.Work = op.Definition.PreloadAction?.Invoke().GetEnumerator();
        // Without loading work the operation counts as finished at once, so the next AdvanceLoads
        // can build it.
        if (op.Work is null)
        {
            op.WorkDone = true;
        }

        _loads.Add(op);
        return op;
    }

    public void UnloadScene(GameScene scene)
    {
        if (scene.IsPersistent || !_scenes.Contains(scene))
        {
            return;
        }

        // Iterates over a copy, because destroying a root removes it from the scene's own list.
        foreach (var root in scene.RootList.ToArray())
        {
            DestroyNow(root);
        }

        scene.IsLoaded = false;
        _scenes.Remove(scene);
        if (ActiveScene == scene)
        {
            // Falls back to the last scene in the list, or to a new empty one, so new objects
            // still have a scene to go to.
            ActiveScene = _scenes.Count > 0 ? _scenes[^1] : NewEmptyScene();
        }
    }

    private GameScene NewEmptyScene()
    {
        var s = new GameScene("Untitled");
        _scenes.Add(s);
        return s;
    }

    private SceneDefinition GetDefinition(string name) =>
        _definitions.TryGetValue(name, out var def) ? def : throw new InvalidOperationException($"Scene '{name}' is not registered.");

    private GameScene BuildScene(SceneDefinition def, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            foreach (var s in _scenes.ToArray())
            {
                UnloadScene(s);
            }

            // Drops the empty placeholder that unloading the last scene created. With scenes A and
            // B, unloading both leaves only "Untitled"; it goes here and the new scene takes its
            // place.
            _scenes.RemoveAll(s => s.RootList.Count == 0 && s.Name == "Untitled");
        }

        var scene = new GameScene(def.Name);
        _scenes.Add(scene);
        // An additive load normally leaves the active scene alone, but takes over when that is
        // still the "Untitled" placeholder.
        if (mode == LoadSceneMode.Single || ActiveScene.Name == "Untitled")
        {
            ActiveScene = scene;
        }

        // The outer value is restored afterwards, even if the build throws, so a scene loaded from
        // inside another build does not redirect the rest of the outer scene's objects.
        var previous = _building;
        _building = scene;
        try
        {
            def.BuildAction(scene);
        }
        finally
        {
            _building = previous;
        }

        SceneLoaded?.Invoke(scene, mode);
        return scene;
    }

    /// <summary>Advances background loads; runs loading work for about <paramref name="budgetSeconds"/> of real time.</summary>
    internal void AdvanceLoads(double budgetSeconds)
    {
        if (_loads.Count == 0)
        {
            return;
        }

        // The clock is started once for all loads, so they share the budget. A load reached after
        // it is spent still gets one step per call and cannot be starved by those before it.
        var start = _engine.RealTime();
        for (var i = 0; i < _loads.Count; i++)
        {
            var op = _loads[i];
            try
            {
                while (!op.WorkDone)
                {
                    if (!op.Work!.MoveNext())
                    {
                        op.WorkDone = true;
                        break;
                    }

                    var p = op.Work.Current;
                    if (p >= 0)
                    {
                        // Loading work fills only the first nine tenths: a yielded 0.5 is shown as
                        // 0.45. The remainder is added once the scene is built.
                        op.Progress = Math.Clamp(p, 0f, 1f) * 0.9f;
                    }

                    // A negative step asks to wait for the next frame.
                    if (p < 0 || _engine.RealTime() - start >= budgetSeconds)
                    {
                        break;
                    }
                }

                if (op.WorkDone)
                {
                    op.Progress = 0.9f;
                    // A load that is held back stays in the list and is looked at again on each
                    // call, so allowing it later is enough to let it in.
                    if (op.AllowSceneActivation)
                    {
                        _loads.RemoveAt(i);
                        i--;
                        op.Scene = BuildScene(op.Definition, op.Mode);
                        op.Progress = 1f;
                        op.IsDone = true;
                    }
                }
            }
            catch (Exception ex)
            {
                op.Error = ex;
                op.IsDone = true;
                _loads.Remove(op);
                i--;
                _engine.Log.Error($"Loading scene {op.SceneName} failed: {ex.Message}");
            }
        }
    }

    internal void MoveToPersistent(GameObject root)
    {
        if (root.Scene == PersistentScene)
        {
            return;
        }

        // The order matters: AddRoot overwrites root.Scene, which is needed here to find the list
        // the root is leaving.
        root.Scene.RemoveRoot(root);
        PersistentScene.AddRoot(root);
        // Each object stores its own scene, so the descendants have to be updated along with the
        // root.
        SetSceneRecursive(root.Transform, PersistentScene);
    }

    private static void SetSceneRecursive(Transform t, GameScene scene)
    {
        t.GameObject.Scene = scene;
        foreach (var c in t.ChildList)
        {
            SetSceneRecursive(c, scene);
        }
    }

    // ---- lifecycle -------------------------------------------------------------------------

    internal void OnComponentAdded(Component component)
    {
        if (component is not Behaviour b)
        {
            return;
        }

        // Registration comes before waking, so a component destroyed during its own Awake already
        // has a slot to clear.
        b.RegistrationIndex = _behaviours.Count;
        _behaviours.Add(b);
        _pendingStart.Add(b);
        // On an active object Awake and OnEnable run before AddComponent returns. On an inactive
        // one they wait for PropagateActivation, which gives builders time to set fields.
        if (b.GameObject.ActiveInHierarchy)
        {
            Wake(b);
        }
    }

    internal void OnEnabledChanged(Behaviour b)
    {
        // Nothing is called while the object is inactive; Wake reads the Enabled value when the
        // object is activated.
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
            // Only OnDisable is called here. Unlike deactivation of the object, disabling a
            // component does not stop its coroutines.
            Call(b, static x => x.OnDisable());
        }
    }

    private void Wake(Behaviour b)
    {
        if (!b.Awoken)
        {
            // The flag is set before the call, so activation changes made inside Awake cannot run
            // Awake a second time. Awake also runs for a disabled component; only OnEnable depends
            // on Enabled.
            b.Awoken = true;
            Call(b, static x => x.Awake());
            // Awake may have destroyed the component or deactivated its object, and then OnEnable
            // must not follow.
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
        var list = RentWalk();
        // The subtree is gathered before any call, because Awake and OnEnable may add, move or
        // destroy objects. Each object is therefore checked again when its turn comes.
        CollectActiveSubtree(root, list);
        foreach (var go in list)
        {
            if (go.IsDestroyed || !go.ActiveInHierarchy)
            {
                continue;
            }

            var comps = go.ComponentList;
            // An index loop, because Awake may add components to this same object; the list can
            // grow during the loop, which a foreach would not allow.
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
        CollectActiveChildren(root, list);
        foreach (var go in list)
        {
            // An object that is active again was reactivated by an earlier OnDisable and must keep
            // running.
            if (go.IsDestroyed || go.ActiveInHierarchy)
            {
                continue;
            }

            var comps = go.ComponentList;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Behaviour b && !b.IsDestroyed)
                {
                    // Coroutines end with deactivation, while delayed calls are left scheduled;
                    // those are cancelled only on destruction.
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
        // An inactive object hides its whole subtree: an active child below it was not active in
        // the hierarchy, so nothing changes for it.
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

    private List<GameObject> RentWalk() => _walkBuffers.Count > 0 ? _walkBuffers.Pop() : new List<GameObject>(32);

    private void ReturnWalk(List<GameObject> list)
    {
        // Clearing drops the references to the objects but keeps the list's capacity for the next
        // walk.
        list.Clear();
        _walkBuffers.Push(list);
    }

    internal void RunStarts()
    {
        if (_pendingStart.Count == 0)
        {
            return;
        }

        // Works in two passes, because Start may add components and so change the pending list.
        // Those newcomers wait for the next call.
        _startBatch.Clear();
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            // Destruction does not remove a behaviour from the pending list; it is dropped here.
            // From a destroyed, an active and an inactive entry, only the active one enters the
            // batch and only the inactive one stays pending.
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
            // Checked again, because the Start of an earlier behaviour in the batch may have
            // disabled or destroyed this one.
            if (!b.IsDestroyed && !b.Started && b.IsActiveAndEnabled)
            {
                b.Started = true;
                Call(b, static x => x.Start());
            }
            else if (!b.IsDestroyed && !b.Started)
            {
                // Disabled in the meantime, so it goes back to waiting for its Start.
                _pendingStart.Add(b);
            }
        }

        _startBatch.Clear();
    }

    internal void RunFixedUpdates()
    {
        // The count is fixed up front, so behaviours added during the pass wait for the next one.
        // It stays a valid bound because destruction only empties slots.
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
            // A behaviour can be awake and enabled before its Start has run; Started keeps it out
            // until then.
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
            // The state is read afresh, so a behaviour that was disabled during the Update pass
            // gets no LateUpdate.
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
            // The static lambdas used in this class capture nothing and receive the behaviour as
            // an argument, so no closure is allocated per call.
            call(b);
        }
        catch (Exception ex)
        {
            _engine.ReportException(b, ex);
        }
    }

    // ---- destruction -----------------------------------------------------------------------

    internal void QueueDestroy(EngineObject obj)
    {
        // An object queued twice is kept once; it stays alive and usable until
        // RunDeferredDestroys.
        if (!_destroyQueue.Contains(obj))
        {
            _destroyQueue.Add(obj);
        }
    }

    internal void RunDeferredDestroys()
    {
        // OnDisable and OnDestroy may queue further objects, so the loop goes on until the queue
        // is empty. If destroying X queues Y, the first batch holds X, the second Y, and both are
        // gone after this call.
        while (_destroyQueue.Count > 0)
        {
            _destroyBatch.Clear();
            _destroyBatch.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            foreach (var obj in _destroyBatch)
            {
                // An object that already went with its parent in this batch is skipped by the
                // check in DestroyNow.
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
            // Has to come before the Component case, since a transform is a component too. An
            // object cannot exist without its transform, so the whole object goes.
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
        // Inactive descendants are included, and parents come before their children.
        CollectAll(go, list);

        // Everything that was running stops first, then everything is told it is destroyed.
        foreach (var o in list)
        {
            // A copy, because OnDisable may add or remove components on this object.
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

            // Set after the object's components are done, so their OnDestroy can still use it as a
            // live object.
            o.IsDestroyed = true;
        }

        // Only the top of the subtree is unlinked from what remains; its descendants stay attached
        // to their destroyed parents.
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
            // For a component destroyed on its own this is where OnDisable happens; when a whole
            // object goes, the first pass has normally cleared the flag already.
            if (b.EnabledNotified)
            {
                b.EnabledNotified = false;
                Call(b, static x => x.OnDisable());
            }

            // A component whose object was never active has not been awake, so it is not told
            // about its end.
            if (b.Awoken)
            {
                Call(b, static x => x.OnDestroy());
            }

            if (b.RegistrationIndex >= 0 && b.RegistrationIndex < _behaviours.Count && _behaviours[b.RegistrationIndex] == b)
            {
                // Emptied and not removed, because a removal would shift the later behaviours and
                // an update pass in progress would skip one.
                _behaviours[b.RegistrationIndex] = null;
                _nullSlots++;
            }
        }

        // Comes after the calls above, so the component does not yet count as destroyed in its own
        // OnDisable and OnDestroy.
        c.IsDestroyed = true;
        if (removeFromOwner)
        {
            c.GameObject.ComponentList.Remove(c);
        }
    }

    private void CompactBehaviours()
    {
        // Moving the whole list for a few gaps is not worth it; null slots are skipped cheaply
        // until 256 have gathered.
        if (_nullSlots < 256)
        {
            return;
        }

        var w = 0;
        for (var r = 0; r < _behaviours.Count; r++)
        {
            var b = _behaviours[r];
            if (b is null)
            {
                continue;
            }

            // Survivors move down in order and their stored index moves with them, or
            // DestroyComponent would miss their slot. A, null, B becomes A at 0 and B at 1, and
            // the one leftover slot is cut off below.
            b.RegistrationIndex = w;
            _behaviours[w++] = b;
        }

        _behaviours.RemoveRange(w, _behaviours.Count - w);
        _nullSlots = 0;
    }

    // ---- queries ---------------------------------------------------------------------------

    internal GameObject? FindObject(string name, bool includeInactive)
    {
        foreach (var scene in AllScenes())
        {
            foreach (var root in scene.RootList)
            {
                // The search goes depth first, so a match deep under an earlier root wins over a
                // later root with the same name.
                var found = FindIn(root, name, includeInactive);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    private static GameObject? FindIn(GameObject go, string name, bool includeInactive)
    {
        // An inactive object ends the search for its whole subtree, even where a child is marked
        // active itself.
        if (!includeInactive && !go.ActiveSelf)
        {
            return null;
        }

        if (go.Name == name)
        {
            return go;
        }

        foreach (var c in go.Transform.ChildList)
        {
            var found = FindIn(c.GameObject, name, includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    internal GameObject? FindWithTag(string tag)
    {
        foreach (var scene in AllScenes())
        {
            foreach (var root in scene.RootList)
            {
                var found = FindTagIn(root, tag);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    private static GameObject? FindTagIn(GameObject go, string tag)
    {
        // There is no option to include inactive objects here, unlike the search by name.
        if (!go.ActiveSelf)
        {
            return null;
        }

        if (go.CompareTag(tag))
        {
            return go;
        }

        foreach (var c in go.Transform.ChildList)
        {
            var found = FindTagIn(c.GameObject, tag);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    internal T? FindFirstOfType<T>(bool includeInactive)
        where T : class
    {
        foreach (var scene in AllScenes())
        {
            foreach (var root in scene.RootList)
            {
                // Uses the same depth-first order and skipping of inactive subtrees. T may also be
                // an interface, since components are matched by a type test.
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>The loaded scenes, then the scene of kept objects.</summary>
    public IEnumerable<GameScene> AllScenes()
    {
        // The list is enumerated lazily, so loading or unloading a scene inside a loop over this
        // result makes the enumeration throw.
        foreach (var s in _scenes)
        {
            yield return s;
        }

        yield return PersistentScene;
    }
}
