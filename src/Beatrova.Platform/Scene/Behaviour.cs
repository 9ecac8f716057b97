using System.Collections;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Physics;
using Beatrova.Platform.Timing;

namespace Beatrova.Platform.Scene;

/// <summary>
/// A component with a lifecycle. The runtime calls, in this order: <see cref="Awake"/> when the
/// object is first active, <see cref="OnEnable"/> each time it becomes active and enabled,
/// <see cref="Start"/> before its first frame, then <see cref="FixedUpdate"/>, <see cref="Update"/>
/// and <see cref="LateUpdate"/> once a frame, <see cref="OnDisable"/> when it stops being active and
/// enabled and <see cref="OnDestroy"/> when destroyed (only if it was awake).
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    /// <summary>Whether OnEnable ran last (and OnDisable not since).</summary>
    internal bool EnabledNotified { get; set; }

    internal int RegistrationIndex { get; set; } = -1;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsDestroyed)
            {
                return;
            }

            _enabled = value;
            Engine.Scenes.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => !IsDestroyed && _enabled && HasOwner && GameObject.ActiveInHierarchy;

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Another trigger area started to overlap one of this object's trigger areas.</summary>
    protected internal virtual void OnTriggerEnter2D(Collider2D other)
    {
    }

    /// <summary>Another trigger area stopped overlapping (also when it was deactivated or destroyed).</summary>
    protected internal virtual void OnTriggerExit2D(Collider2D other)
    {
    }

    /// <summary>
    /// Starts a timed sequence. It runs at once up to its first yield, then resumes as its yields
    /// say. The sequences of an object end when the object is deactivated or destroyed.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Engine.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine is not null)
        {
            Engine.Coroutines.Stop(coroutine);
        }
    }

    public void StopCoroutine(IEnumerator? routine)
    {
        if (routine is not null)
        {
            Engine.Coroutines.Stop(this, routine);
        }
    }

    public void StopAllCoroutines() => Engine.Coroutines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of scaled time.</summary>
    public void Invoke(Action action, float seconds) => Engine.DelayedCalls.Schedule(this, action, seconds, repeat: 0);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/>, then every <paramref name="repeat"/> seconds.</summary>
    public void InvokeRepeating(Action action, float seconds, float repeat) =>
        Engine.DelayedCalls.Schedule(this, action, seconds, repeat);

    public void CancelInvoke() => Engine.DelayedCalls.CancelAll(this);

    public void CancelInvoke(Action action) => Engine.DelayedCalls.Cancel(this, action);

    public bool IsInvoking() => Engine.DelayedCalls.HasAny(this);
}
