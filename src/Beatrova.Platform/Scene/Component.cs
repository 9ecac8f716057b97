using Beatrova.Platform.Hosting;

namespace Beatrova.Platform.Scene;

/// <summary>A part of a scene object. Behaviour (lifecycle, sequences) lives in <see cref="Behaviour"/>.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;
    private Engine? _engine;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached.");

    public Transform Transform => GameObject.Transform;

    /// <summary>
    /// The engine this component runs in, set when it is added to an object. Components reach the
    /// clock, input, resources and services through it rather than through <see cref="Engine.Current"/>.
    /// </summary>
    public Engine Engine => _engine ?? throw new InvalidOperationException("Component is not attached.");

    public override string Name
    {
        get => GameObject.Name;
        // Renames the owning object, so its other components report the new name too.
        set => GameObject.Name = value;
    }

    public string Tag => GameObject.Tag;

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => GameObject.GetComponentInParent<T>();

    internal void Attach(GameObject gameObject)
    {
        _gameObject = gameObject;
        _engine = gameObject.Engine;
    }

    /// <summary>
    /// Lets Behaviour.IsActiveAndEnabled test for an owner without the exception the GameObject
    /// getter throws.
    /// </summary>
    internal bool HasOwner => _gameObject is not null;
}
