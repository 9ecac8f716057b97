using Beatrova.Platform.Scene;

namespace Beatrova.Game.Runtime;

/// <summary>A list of components made from one template under one parent; it only ever grows.</summary>
public sealed class MiniPool<T> : List<T>
    where T : Component
{
    public Template? prefab;

    public Transform? parent;

    /// <summary>Stores the template and parent, then tops the list up to <paramref name="amount"/> copies.</summary>
    public void Init(int amount, Template prefab, Transform? parent)
    {
        this.prefab = prefab;
        this.parent = parent;
        Init(amount);
    }

    /// <summary>Tops the list up to <paramref name="amount"/> copies of the stored template.</summary>
    public void Init(int amount)
    {
        while (Count < amount)
        {
            AddNewItem();
        }
    }

    /// <exception cref="InvalidOperationException">There is no template, or its copies lack a <typeparamref name="T"/>.</exception>
    public T AddNewItem()
    {
        var template = prefab ?? throw new InvalidOperationException($"MiniPool<{typeof(T).Name}> has no template.");
        var go = parent is null ? template.Instantiate() : template.Instantiate(parent);
        go.Transform.LocalScale = System.Numerics.Vector3.One;
        var item = go.GetComponent<T>()
            ?? throw new InvalidOperationException($"Copies of '{template.Name}' have no {typeof(T).Name}.");
        Add(item);
        return item;
    }
}
