using Beatrova.Platform.Hosting;

namespace Beatrova.Platform.Scene;

/// <summary>
/// A scene object: a name, a tag, a transform and a list of components. Objects are created in
/// the scene that is being built (or the active scene) and can be moved across scenes only by
/// parenting or <see cref="EngineObject.DontDestroyOnLoad"/>.
/// </summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new(4);
    private string _name;
    private bool _activeSelf;

    /// <summary>Creates an active object with a plain transform.</summary>
    public GameObject(string name = "GameObject")
        : this(name, active: true, rectTransform: false)
    {
    }

    /// <summary>
    /// Creates an object. Scene builders create objects inactive, add components and set their
    /// fields, then activate them: components wake (Awake) only when their object first becomes
    /// active, so they see the values set in the scene.
    /// </summary>
    public GameObject(string name, bool active, bool rectTransform = false)
    {
        _name = name;
        _activeSelf = active;
        Engine = Engine.Current;
        Transform = rectTransform ? new RectTransform() : new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        Scene = Engine.Scenes.SceneForNewObjects;
        Scene.AddRoot(this);
    }

    /// <summary>The engine the object was made in; its components reach it through <see cref="Component.Engine"/>.</summary>
    public Engine Engine { get; }

    public override string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    public string Tag { get; set; } = "Untagged";

    public int Layer { get; set; }

    public Transform Transform { get; }

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>The scene the object's root belongs to.</summary>
    public GameScene Scene { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed)
            {
                return false;
            }

            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.GameObject._activeSelf)
                {
                    return false;
                }
            }

            return true;
        }
    }

    internal List<Component> ComponentList => _components;

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (IsDestroyed || _activeSelf == value)
        {
            return;
        }

        var parentActive = Transform.Parent?.GameObject.ActiveInHierarchy ?? true;
        _activeSelf = value;
        if (!parentActive)
        {
            return;
        }

        if (value)
        {
            Engine.Scenes.PropagateActivation(this);
        }
        else
        {
            Engine.Scenes.PropagateDeactivation(this);
        }
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        }

        if (typeof(T) == typeof(Transform) || typeof(T) == typeof(RectTransform))
        {
            throw new InvalidOperationException("An object has exactly one transform.");
        }

        var component = new T();
        component.Attach(this);
        _components.Add(component);
        Engine.Scenes.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component)
        where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in Transform.Children)
        {
            if (!includeInactive && !child.GameObject.ActiveSelf)
            {
                continue;
            }

            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    public void CollectInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetComponents(results);
        foreach (var child in Transform.Children)
        {
            if (!includeInactive && !child.GameObject.ActiveSelf)
            {
                continue;
            }

            child.GameObject.CollectInChildren(results, includeInactive);
        }
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>First active object with this name in any loaded scene, or null.</summary>
    public static GameObject? Find(string name) => Engine.Current.Scenes.FindObject(name, includeInactive: false);

    /// <summary>First object (active or not) with this name in any loaded scene, or null.</summary>
    public static GameObject? FindIncludingInactive(string name) => Engine.Current.Scenes.FindObject(name, includeInactive: true);

    /// <summary>First active object carrying this tag, or null.</summary>
    public static GameObject? FindWithTag(string tag) => Engine.Current.Scenes.FindWithTag(tag);

    /// <summary>First active component of this type in any loaded scene, or null.</summary>
    public static T? FindFirstObjectOfType<T>(bool includeInactive = false)
        where T : class => Engine.Current.Scenes.FindFirstOfType<T>(includeInactive);

    internal void SetActiveSelfSilently(bool value) => _activeSelf = value;
}
