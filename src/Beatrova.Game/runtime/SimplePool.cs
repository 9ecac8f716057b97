using System.Globalization;
using System.Numerics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Log;
using Beatrova.Platform.Scene;

namespace Beatrova.Game.Runtime;

/// <summary>
/// Pools of scene objects by name, each holding the inactive copies of one template, so notes
/// and effects shown again and again are not built and destroyed each time. Inactive copies
/// wait under the "PoolingRoot" object, which outlives scene loads like the pools themselves.
/// </summary>
public static class SimplePool
{
    /// <summary>The default quantity when a pool is created.</summary>
    public const int DEFAULT_POOL_SIZE = 3;

    public const string RootName = "PoolingRoot";

    private static Transform? m_sRoot;

    private static readonly Dictionary<string, Pool> pools = new(StringComparer.Ordinal);

    static SimplePool() => Engine.RegisterStaticReset(() =>
    {
        pools.Clear();
        m_sRoot = null;
    });

    /// <summary>The pool root, created on first need and again after it was destroyed.</summary>
    internal static Transform Root
    {
        get
        {
            if (m_sRoot is null || m_sRoot.IsDestroyed)
            {
                var go = new GameObject(RootName);
                EngineObject.DontDestroyOnLoad(go);
                m_sRoot = go.Transform;
            }

            return m_sRoot;
        }
    }

    /// <summary>
    /// Makes sure a pool named <paramref name="name"/> exists for <paramref name="prefab"/> and
    /// holds at least <paramref name="qty"/> inactive copies. Each copy is activated once and
    /// deactivated again on the way. Nothing happens for a new pool without a template.
    /// </summary>
    public static void Preload(Template? prefab, int qty = DEFAULT_POOL_SIZE, string? name = null)
    {
        name ??= prefab?.Name;
        if (name is null)
        {
            return;
        }

        Init(prefab, qty, name);
        if (!pools.TryGetValue(name, out var pool) || qty <= 0)
        {
            return;
        }

        var root = Root;
        var spawned = new GameObject[qty];
        for (var i = 0; i < qty; i++)
        {
            spawned[i] = pool.Spawn(Vector3.Zero, Quaternion.Identity);
            spawned[i].Transform.SetParent(root);
        }

        foreach (var go in spawned)
        {
            Despawn(go);
        }
    }

    /// <summary>Takes a copy from the pool <paramref name="name"/>, placed and active; null (with an error line) when there is no such pool.</summary>
    public static GameObject? Spawn(string name, Vector3 pos, Quaternion rot)
    {
        if (!pools.TryGetValue(name, out var pool))
        {
            Debug.LogError("No pool named " + name);
            return null;
        }

        return pool.Spawn(pos, rot);
    }

    /// <summary>Spawns from the pool named after the template, creating it with one copy first if needed.</summary>
    public static GameObject Spawn(Template pb, Vector3 pos, Quaternion rot)
    {
        if (!pools.ContainsKey(pb.Name))
        {
            Preload(pb, 1, pb.Name);
        }

        return pools[pb.Name].Spawn(pos, rot);
    }

    /// <summary>Returns an object to its pool; an object no pool made is destroyed instead.</summary>
    public static void Despawn(GameObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        var member = obj.GetComponent<PoolMember>();
        if (member?.myPool is null)
        {
            EngineObject.Destroy(obj);
            return;
        }

        member.myPool.Despawn(obj);
        obj.Transform.SetParent(Root);
    }

    public static bool IsHasPool(string name) => pools.ContainsKey(name);

    /// <summary>Inactive copies in the pool, 0 when there is no such pool.</summary>
    public static int GetPoolingObjectCount(string name) => pools.TryGetValue(name, out var pool) ? pool.Count : 0;

    /// <summary>Destroys inactive copies from the top of the pool's stack until at most <paramref name="amount"/> remain.</summary>
    public static void ClampPools(string name, int amount)
    {
        if (pools.TryGetValue(name, out var pool))
        {
            pool.Clamp(amount);
        }
    }

    /// <summary>Destroys every inactive copy of every pool and forgets the pools; active copies are left alone.</summary>
    public static void Release()
    {
        foreach (var pool in pools.Values)
        {
            pool.Release();
        }

        pools.Clear();
    }

    /// <summary>Destroys the pool's inactive copies and forgets it.</summary>
    public static void Release(string name)
    {
        if (pools.Remove(name, out var pool))
        {
            pool.Release();
        }
    }

    private static void Init(Template? prefab, int qty, string name)
    {
        if (prefab is not null && !pools.ContainsKey(name))
        {
            pools[name] = new Pool(prefab, qty);
        }
    }

    /// <summary>The inactive copies of one template and the running number that names new ones.</summary>
    public sealed class Pool
    {
        private readonly Stack<GameObject> inactive;

        public Pool(Template prefab, int initialQty)
        {
            this.prefab = prefab;
            inactive = new Stack<GameObject>(Math.Max(initialQty, 0));
        }

        public int nextId = 1;

        public Template prefab;

        /// <summary>Inactive copies waiting in the pool.</summary>
        public int Count => inactive.Count;

        /// <summary>Reuses the copy despawned last, or makes a new one named "template (n)".</summary>
        public GameObject Spawn(Vector3 pos, Quaternion rot)
        {
            GameObject? obj = null;
            while (inactive.Count > 0)
            {
                var top = inactive.Pop();
                if (!top.IsDestroyed)
                {
                    obj = top;
                    break;
                }
            }

            if (obj is null)
            {
                obj = prefab.Instantiate(pos, rot);
                obj.Name = prefab.Name + " (" + nextId.ToString(CultureInfo.InvariantCulture) + ")";
                nextId++;
                obj.AddComponent<PoolMember>().myPool = this;
            }

            obj.Transform.Position = pos;
            obj.Transform.Rotation = rot;
            obj.SetActive(true);
            return obj;
        }

        /// <summary>Deactivates the object and keeps it, once, however often it is despawned.</summary>
        public void Despawn(GameObject obj)
        {
            obj.SetActive(false);
            if (!inactive.Contains(obj))
            {
                inactive.Push(obj);
            }
        }

        public void Clamp(int amount)
        {
            while (inactive.Count > Math.Max(amount, 0))
            {
                EngineObject.Destroy(inactive.Pop());
            }
        }

        public void Release()
        {
            while (inactive.Count > 0)
            {
                EngineObject.Destroy(inactive.Pop());
            }
        }
    }

    /// <summary>Marks a copy made by a pool; an object without it is not a pool object.</summary>
    public sealed class PoolMember : Component
    {
        public Pool? myPool;
    }
}
