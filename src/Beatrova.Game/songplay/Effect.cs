using Beatrova.Game.Runtime;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Timing;

namespace Beatrova.Game.SongPlay;

/// <summary>A short-lived pooled effect: it ages on game time and returns itself to its pool.</summary>
public class Effect : Behaviour
{
    /// <summary>Lifetime given at every enable; templates may set another.</summary>
    public float m_DefaultLifeTime = 2f;

    /// <summary>Seconds left.</summary>
    public float m_LifeTime = 3f;

    public Transform m_Transform = null!;

    protected override void Awake() => m_Transform = Transform;

    public virtual void Setup(float lifeTime) => m_LifeTime = lifeTime;

    /// <summary>Every spawn from the pool starts with the full default lifetime.</summary>
    protected override void OnEnable() => m_LifeTime = m_DefaultLifeTime;

    protected override void Update() => OnRunning();

    public virtual void OnRunning()
    {
        m_LifeTime -= Time.DeltaTime;
        if (m_LifeTime <= 0)
        {
            Deactive();
        }
    }

    /// <summary>Back to the pool, if the effect is still out.</summary>
    public void Deactive()
    {
        if (GameObject.ActiveSelf && PrefabManager.HasInstance)
        {
            PrefabManager.Instance.DespawnPool(GameObject);
        }
    }
}
