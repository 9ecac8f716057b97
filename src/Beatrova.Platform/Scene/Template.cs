using System.Numerics;

namespace Beatrova.Platform.Scene;

/// <summary>
/// A template of a scene object: a named builder. Every copy is built fresh by the builder,
/// which creates the object inactive and sets it up; <see cref="Instantiate(Vector3, Quaternion, Transform?)"/>
/// then places it and activates it (unless the template says it starts inactive).
/// </summary>
public sealed class Template
{
    private readonly Func<GameObject> _build;

    public Template(string name, Func<GameObject> build, bool startsActive = true)
    {
        Name = name;
        _build = build;
        StartsActive = startsActive;
    }

    /// <summary>The template's object name; copies are built with this name.</summary>
    public string Name { get; }

    public bool StartsActive { get; }

    /// <summary>Number of copies made so far.</summary>
    public int CopiesMade { get; private set; }

    public GameObject Instantiate() => Instantiate(Vector3.Zero, Quaternion.Identity, null);

    public GameObject Instantiate(Transform parent) => Instantiate(Vector3.Zero, Quaternion.Identity, parent, worldPositionStays: false);

    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null, bool worldPositionStays = true)
    {
        var go = _build();
        go.Name = Name;
        CopiesMade++;
        if (parent is not null)
        {
            go.Transform.SetParent(parent, worldPositionStays: false);
        }

        if (worldPositionStays || parent is null)
        {
            go.Transform.Position = position;
            go.Transform.Rotation = rotation;
        }
        else
        {
            go.Transform.LocalPosition = position;
            go.Transform.LocalRotation = rotation;
        }

        if (StartsActive && !go.ActiveSelf)
        {
            go.SetActive(true);
        }

        return go;
    }

    public override string ToString() => Name;
}
