/*
 * Keeps the list of loaded scenes, builds new ones from registered definitions and searches their
 * objects. Both LoadScene and LoadSceneAsync end in BuildScene; the first gets there within the
 * call, the second through AdvanceLoads, which has to be called repeatedly to spread the loading
 * work. While a scene is being built, _building redirects new objects to it; otherwise they go to
 * ActiveScene. The persistent scene is kept outside _scenes, which is why replacing or unloading
 * scenes leaves its objects alone.
 */
using Beatrova.Platform.Hosting;

namespace Beatrova.Platform.Scene;

/// <summary>
/// Owns the loaded scenes and every object's lifecycle: waking, enabling, starting, the
/// once-a-frame calls, disabling and destruction (now or at the end of the frame), and scene
/// loading, also additively in the background with held activation.
/// </summary>
public sealed partial class SceneManager
{
    private const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly Engine _engine;
    private readonly List<GameScene> _scenes = new();
    private readonly Dictionary<string, SceneDefinition> _definitions = new(StringComparer.Ordinal);
    /// <summary>
    /// A behaviour's RegistrationIndex is its position here; entries may be null, so loops must
    /// check each slot.
    /// </summary>
    private readonly List<Behaviour?> _behaviours = new(1024);
    private readonly List<Behaviour> _pendingStart = new(256);
    private readonly List<Behaviour> _startBatch = new(256);
    private readonly List<EngineObject> _destroyQueue = new(64);
    private readonly List<EngineObject> _destroyBatch = new(64);
    private readonly List<SceneLoadOperation> _loads = new();
    /// <summary>
    /// Spare lists for the activation walks; more than one can be in use when walks nest.
    /// </summary>
    private readonly Stack<List<GameObject>> _walkBuffers = new();
    private GameScene? _building;
    private int _nullSlots;

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        PersistentScene = new GameScene(PersistentSceneName, persistent: true);
        ActiveScene = new GameScene("Untitled");
        // PersistentScene is deliberately not added: LoadedScenes, GetScene and SetActiveScene do
        // not see it, while AllScenes appends it.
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
    /// Names compare ordinally, so case matters, and registering a name again replaces the earlier
    /// definition.
    /// </summary>
    public void Register(SceneDefinition definition) => _definitions[definition.Name] = definition;

    public bool IsRegistered(string name) => _definitions.ContainsKey(name);

    public GameScene? GetScene(string name) => _scenes.Find(s => s.Name == name);

    /// <summary>
    /// A scene that is not in _scenes, the persistent one included, is ignored without an error.
    /// </summary>
    public void SetActiveScene(GameScene scene)
    {
        if (_scenes.Contains(scene))
        {
            ActiveScene = scene;
        }
    }

    /// <summary>Loads a scene now: its loading work and its objects, in this call.</summary>
    public GameScene LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Replace)
    {
        var def = GetDefinition(name);
        if (def.PreloadAction is not null)
        {
            // Enumerating is what runs the work. The yielded values, progress or a request to
            // wait, have no effect here, and an exception reaches the caller before any scene is
            // unloaded.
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
        if (op.Work is null)
        {
            // Without preload work the operation is ready at once, yet the scene is built only in
            // AdvanceLoads, so the caller can still set AllowSceneActivation on the returned
            // object.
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

        // Iterates a copy, since destroying a root may change the root list.
        foreach (var root in scene.RootList.ToArray())
        {
            DestroyNow(root);
        }

        scene.IsLoaded = false;
        _scenes.Remove(scene);
        // Keeps ActiveScene pointing at a listed scene: the most recently added one left, or a
        // fresh empty one when none remain.
        if (ActiveScene == scene)
        {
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
        if (mode == LoadSceneMode.Replace)
        {
            // With A and B loaded, unloading the last of them makes UnloadScene add an empty
            // "Untitled" scene as the active one. The RemoveAll below drops that placeholder, and
            // the new scene then takes its place.
            foreach (var s in _scenes.ToArray())
            {
                UnloadScene(s);
            }

            _scenes.RemoveAll(s => s.RootList.Count == 0 && s.Name == "Untitled");
        }

        var scene = new GameScene(def.Name);
        _scenes.Add(scene);
        // An additive load normally leaves the active scene alone, but it takes over from the
        // "Untitled" one, for example when it is the first load after construction.
        if (mode == LoadSceneMode.Replace || ActiveScene.Name == "Untitled")
        {
            ActiveScene = scene;
        }

        // Saved and restored so that a build started inside another build returns to the outer
        // scene, also when BuildAction throws.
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

        // Taken once, so all loads share the budget. The time is checked after a step, so each
        // unfinished load still advances by at least one step when the budget is already spent.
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
                        // Work fills only the first 0.9 of the range, the rest stands for building
                        // the scene: a step of 0.5 reports 0.45. A negative step leaves the last
                        // value in place.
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
                    // While activation is held the operation stays in _loads at 0.9 and is looked
                    // at again on each call.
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
                // IsDone becomes true on failure as well, so a caller has to look at Error to tell
                // the outcomes apart.
                op.Error = ex;
                op.IsDone = true;
                _loads.Remove(op);
                i--;
                _engine.Log.Error($"Loading scene {op.SceneName} failed: {ex.Message}");
            }
        }
    }

    /// <summary>
    /// Expects an object without a parent, because it moves the object between the scenes' root
    /// lists.
    /// </summary>
    internal void MoveToPersistent(GameObject root)
    {
        if (root.Scene == PersistentScene)
        {
            return;
        }

        root.Scene.RemoveRoot(root);
        PersistentScene.AddRoot(root);
        SetSceneRecursive(root.Transform, PersistentScene);
    }

    /// <summary>
    /// Every object holds its own Scene reference, so the whole subtree has to be rewritten when
    /// its root moves.
    /// </summary>
    private static void SetSceneRecursive(Transform t, GameScene scene)
    {
        t.GameObject.Scene = scene;
        foreach (var c in t.ChildList)
        {
            SetSceneRecursive(c, scene);
        }
    }

    // ---- queries ---------------------------------------------------------------------------

    internal GameObject? FindObject(string name, bool includeInactive)
    {
        foreach (var scene in AllScenes())
        {
            foreach (var root in scene.RootList)
            {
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
        // ActiveSelf is enough because the walk starts at a root: an inactive ancestor has already
        // cut off everything below it.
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

    /// <summary>
    /// Unlike FindObject it has no option for inactive objects; an inactive object hides its whole
    /// subtree.
    /// </summary>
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
        foreach (var s in _scenes)
        {
            yield return s;
        }

        yield return PersistentScene;
    }
}
