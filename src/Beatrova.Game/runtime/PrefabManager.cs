using System.Collections;
using System.Collections.Immutable;
using System.Numerics;
using Beatrova.Game.Core;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Scene;

namespace Beatrova.Game.Runtime;

/// <summary>
/// The in-game templates by name, the standard pools filled at creation, spawning and
/// despawning by name, and the opponents' presentation records. The first one created stays.
/// </summary>
public sealed class PrefabManager : Behaviour
{
    /// <summary>Resource folder of the opponents' character templates.</summary>
    public const string CharacterFolder = "Characters/";

    /// <summary>The pools filled at creation, in order, with their copies: enough for a busy screen.</summary>
    public static readonly ImmutableArray<(string Name, int Amount)> StandardPools =
    [
        ("EffectArrow_Left", 10),
        ("EffectArrow_Down", 10),
        ("EffectArrow_Up", 10),
        ("EffectArrow_Right", 10),
        ("EffectMusicNote_Left", 10),
        ("EffectMusicNote_Down", 10),
        ("EffectMusicNote_Up", 10),
        ("EffectMusicNote_Right", 10),
        ("BeatLeft", 12),
        ("BeatDown", 12),
        ("BeatUp", 12),
        ("BeatRight", 12),
        ("EnemyBeat", 12),
    ];

    private static PrefabManager? m_Instance;

    /// <summary>Opponent records, searched in list order; set in the scene.</summary>
    public List<BossData> m_BossDatas = new();

    /// <summary>The in-game templates; set in the scene.</summary>
    public Template?[] m_IngameObjectPrefabs = [];

    public Dictionary<string, Template> m_IngameObjectPrefabDic = new(StringComparer.Ordinal);

    static PrefabManager() => Engine.RegisterStaticReset(() => m_Instance = null);

    public static PrefabManager Instance =>
        ProcessInstance.Live(m_Instance) ?? throw new InvalidOperationException("There is no template registry (PrefabManager) in the scene.");

    public static bool HasInstance => m_Instance.IsAlive();

    protected override void Awake()
    {
        if (ProcessInstance.ClaimFirst(ref m_Instance, this))
        {
            InitPrefab();
        }
    }

    /// <summary>Registers the templates (the first of a name wins) and fills the standard pools.</summary>
    public void InitPrefab()
    {
        foreach (var prefab in m_IngameObjectPrefabs)
        {
            if (prefab is not null)
            {
                m_IngameObjectPrefabDic.TryAdd(prefab.Name, prefab);
            }
        }

        foreach (var (name, amount) in StandardPools)
        {
            CreatePool(name, GetPrefabByName(name), amount);
        }
    }

    public Template? GetPrefabByName(string name) => m_IngameObjectPrefabDic.GetValueOrDefault(name);

    public void CreatePool(string name, Template? prefab, int amount) => SimplePool.Preload(prefab, amount, name);

    public bool HasPool(string name) => SimplePool.IsHasPool(name);

    public void ClearPools() => SimplePool.Release();

    public void ReleasePools(string name) => SimplePool.Release(name);

    public GameObject? SpawnPool(string name) => SpawnPool(name, Vector3.Zero);

    /// <summary>A copy from the pool of that name at <paramref name="pos"/>; the pool is made on first use; null without a template.</summary>
    public GameObject? SpawnPool(string name, Vector3 pos)
    {
        if (!SimplePool.IsHasPool(name))
        {
            if (GetPrefabByName(name) is not { } prefab)
            {
                return null;
            }

            SimplePool.Preload(prefab, 1, name);
        }

        return SimplePool.Spawn(name, pos, Quaternion.Identity);
    }

    public void DespawnPool(GameObject? go) => SimplePool.Despawn(go);

    /// <summary>Despawns after <paramref name="delay"/> seconds of game time, unless the object was despawned or destroyed meanwhile.</summary>
    public void DespawnPool(GameObject? go, float delay)
    {
        if (go is null)
        {
            return;
        }

        if (delay <= 0)
        {
            SimplePool.Despawn(go);
            return;
        }

        StartCoroutine(coDespawn(go, delay));
    }

    private static IEnumerator coDespawn(GameObject go, float delay)
    {
        yield return Yielders.Get(delay);
        if (go.IsAlive() && go.ActiveSelf)
        {
            SimplePool.Despawn(go);
        }
    }

    /// <summary>The first record whose name equals <paramref name="bossName"/> ignoring letter case, or null.</summary>
    public BossData? GetBossData(string? bossName)
    {
        if (bossName is null)
        {
            return null;
        }

        foreach (var data in m_BossDatas)
        {
            if (data is not null && string.Equals(data.name, bossName, StringComparison.OrdinalIgnoreCase))
            {
                return data;
            }
        }

        return null;
    }

    public Sprite? GetBossAvatar(string? bossName) => GetBossData(bossName)?.bossAvatar;

    public object? GetBossSkeletonData(string? bossName) => GetBossData(bossName)?.skeletonData;

    /// <summary>The character template at "Characters/" + <paramref name="prefabName"/>, or null.</summary>
    public Template? GetBossPrefab(string prefabName) => Engine.Current.Resources.Load<Template>(CharacterFolder + prefabName);
}
