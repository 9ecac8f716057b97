using System.Numerics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Timing;
using Beatrova.Platform.Ui;

namespace Beatrova.Platform.Graphics;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object. Triggers set by name are kept until
/// a transition uses them (a trigger that cannot fire yet from the current state stays pending)
/// or they are reset; names the controller does not know are ignored and recorded in
/// <see cref="IgnoredTriggers"/>. The animator evaluates after the frame's updates, on scaled
/// time by default, so a paused game holds the pose and its pending triggers.
/// <para>
/// A property is written only while the current state animates it, or while a crossfade blends
/// it back to the value it had when the animator first bound (its rest value), so game code may
/// set what the states leave alone.
/// </para>
/// </summary>
public sealed partial class Animator : Behaviour
{
    /// <summary>
    /// One entry for each pair of path and property, shared by the states that animate it. The
    /// index maps below point into this list, so entries keep their places until Rebind clears it.
    /// </summary>
    private readonly List<Binding> _bindings = new();
    private readonly List<SpriteBinding> _spriteBindings = new();
    private readonly List<string> _ignored = new();
    /// <summary>
    /// Indexed by state, then by curve, giving a place in _bindings. Rebind fills it by position in
    /// the controller's state list and Sample reads it by the state's Index, so those two have to
    /// agree.
    /// </summary>
    private int[][] _curveBinding = [];
    private int[][] _spriteBinding = [];
    /// <summary>
    /// Pending triggers, indexed as the controller numbers its trigger names.
    /// </summary>
    private bool[] _triggers = [];
    private AnimatorController? _controller;
    /// <summary>
    /// The controller the maps were built for. It lags behind _controller when one is assigned
    /// before Awake, and EnsureBound notices the difference.
    /// </summary>
    private AnimatorController? _bound;
    private AnimatorState? _state;
    private float _stateTime;
    private bool _fading;
    private float _fadeElapsed;
    private float _fadeDuration;
    private float _speed = 1f;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            // Assigning the same controller again leaves the running state and the pending
            // triggers alone.
            if (_controller == value)
            {
                return;
            }

            _controller = value;
            // Before Awake the controller is just stored; Awake then binds it and OnEnable enters
            // its default state.
            if (Awoken)
            {
                Rebind();
                EnterDefault();
            }
        }
    }

    /// <summary>Multiplies the animation time (0 holds the pose).</summary>
    public float Speed
    {
        get => _speed;
        // Negative, NaN and infinite speeds become 0, so time cannot run backwards or turn
        // invalid.
        set => _speed = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Scaled;

    /// <summary>Keep the state over a deactivation; by default an animator starts again in the default state when re-enabled.</summary>
    public bool KeepStateOnDisable { get; set; }

    public string? CurrentStateName => _state?.Name;

    /// <summary>Seconds into the current state.</summary>
    public float StateTime => _stateTime;

    /// <summary>Share of the current state played (counting loops: 2.5 is half-way through the third pass).</summary>
    public float NormalizedTime => _state is null || _state.Duration <= 0f ? 1f : _stateTime / _state.Duration;

    public bool IsInTransition => _fading;

    /// <summary>The trigger names the controller knows.</summary>
    public IReadOnlyList<string> TriggerNames => _controller?.TriggerNames ?? [];

    /// <summary>Names given to <see cref="SetTrigger"/> that the controller does not know, each once, in order.</summary>
    public IReadOnlyList<string> IgnoredTriggers => _ignored;

    /// <summary>Raised with the state's name whenever a state is entered.</summary>
    public event Action<string>? StateEntered;

    public void SetTrigger(string name)
    {
        var index = _controller?.TriggerIndexOf(name) ?? -1;
        if (index < 0)
        {
            if (!_ignored.Contains(name))
            {
                _ignored.Add(name);
                Engine.Log.Line($"Animator on '{Name}': trigger '{name}' is unknown to controller '{_controller?.Name ?? "(none)"}' and was ignored.");
            }

            return;
        }

        EnsureTriggerSlots();
        _triggers[index] = true;
    }

    public void ResetTrigger(string name)
    {
        var index = _controller?.TriggerIndexOf(name) ?? -1;
        // A known name can still lie beyond the array before the first bind; such a trigger cannot
        // be set, so there is nothing to clear.
        if (index >= 0 && index < _triggers.Length)
        {
            _triggers[index] = false;
        }
    }

    /// <summary>Whether the trigger is set and waiting for a transition.</summary>
    public bool IsTriggerSet(string name)
    {
        var index = _controller?.TriggerIndexOf(name) ?? -1;
        return index >= 0 && index < _triggers.Length && _triggers[index];
    }

    /// <summary>Jumps into a state at once, without blending, and poses it.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var state = _controller?.GetState(stateName);
        if (state is null)
        {
            Engine.Log.Line($"Animator on '{Name}': no state '{stateName}' to play.");
            return;
        }

        EnsureBound();
        _state = state;
        _stateTime = MathF.Max(0f, normalizedTime) * state.Duration;
        _fading = false;
        StateEntered?.Invoke(state.Name);
        Sample();
    }

    /// <summary>Blends into a state over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration)
    {
        var state = _controller?.GetState(stateName);
        if (state is null)
        {
            Engine.Log.Line($"Animator on '{Name}': no state '{stateName}' to blend into.");
            return;
        }

        EnsureBound();
        Begin(state, duration);
        Sample();
    }

    /// <summary>Resolves the controller's targets again and takes their present values as rest values.</summary>
    public void Rebind()
    {
        // The rest values are read from the objects as they stand now, so a rebind in
        // mid-animation makes the current pose the rest pose.
        _bound = _controller;
        _bindings.Clear();
        _spriteBindings.Clear();
        // A fresh array, so triggers that were pending before the bind are lost, and the indexes
        // match the new controller's names.
        _triggers = new bool[_controller?.TriggerNames.Count ?? 0];
        if (_controller is null)
        {
            _curveBinding = [];
            _spriteBinding = [];
            _state = null;
            return;
        }

        var states = _controller.States;
        _curveBinding = new int[states.Count][];
        _spriteBinding = new int[states.Count][];
        for (var s = 0; s < states.Count; s++)
        {
            var curves = states[s].Curves;
            var map = new int[curves.Count];
            for (var c = 0; c < curves.Count; c++)
            {
                map[c] = BindingFor(curves[c].Path, curves[c].Property);
            }

            _curveBinding[s] = map;

            var tracks = states[s].SpriteTracks;
            var spriteMap = new int[tracks.Count];
            for (var k = 0; k < tracks.Count; k++)
            {
                spriteMap[k] = SpriteBindingFor(tracks[k].Path);
            }

            _spriteBinding[s] = spriteMap;
        }
    }

    /// <summary>Advances the animation by <paramref name="deltaSeconds"/> (already scaled) and poses the object.</summary>
    public void Evaluate(float deltaSeconds)
    {
        if (_controller is null)
        {
            return;
        }

        EnsureBound();
        // The first evaluation without a state only enters the default one at time 0; the delta is
        // not spent on it.
        if (_state is null)
        {
            EnterDefault();
            return;
        }

        var dt = deltaSeconds * _speed;
        // Written as a negation so that NaN stops here too. Triggers are not looked at either,
        // which is how they stay pending while time stands still.
        if (!(dt > 0f))
        {
            return;
        }

        _stateTime += dt;
        if (_fading)
        {
            _fadeElapsed += dt;
        }

        // Time past the end is not carried over: at 0.95 of a 1-second state, a step of 0.1 poses
        // 1.0 and starts the next state at 0, not at 0.05.
        if (!_state.Loop && _stateTime >= _state.Duration)
        {
            var next = _state.Next ?? _controller.DefaultState;
            var target = next is null ? null : _controller.GetState(next);
            // When the follower is missing or is the state itself, the state stays current and
            // LocalTime holds its last pose.
            if (target is not null && target != _state)
            {
                // Pose the end of the finished state, then blend from there.
                _stateTime = _state.Duration;
                Sample();
                Begin(target, _controller.CrossfadeDuration);
            }
        }

        // Runs after the step above, so triggers are matched against the state just entered. Both
        // changes can happen in one call, and StateEntered is then raised for each.
        FireTriggers();
        Sample();
    }

    protected internal override void Awake() => EnsureBound();

    protected internal override void OnEnable()
    {
        EnsureBound();
        // The first enabling enters the default state even with KeepStateOnDisable, since there is
        // no state to keep yet. A kept state goes on with its time and its pending triggers.
        if (!KeepStateOnDisable || _state is null)
        {
            Array.Clear(_triggers);
            EnterDefault();
        }
    }

    protected internal override void LateUpdate()
    {
        var clock = Engine.Clock;
        Evaluate(UpdateMode == AnimatorUpdateMode.Unscaled ? clock.UnscaledDeltaTime : clock.DeltaTime);
    }

    private void EnsureBound()
    {
        // The count test catches a controller whose number of states changed after the bind, which
        // would leave Sample indexing maps of the wrong size.
        if (_bound != _controller || (_controller is not null && _curveBinding.Length != _controller.States.Count))
        {
            Rebind();
        }
    }

    private void EnsureTriggerSlots()
    {
        var n = _controller?.TriggerNames.Count ?? 0;
        if (_triggers.Length < n)
        {
            Array.Resize(ref _triggers, n);
        }
    }

    /// <summary>
    /// Switches without a blend. If the controller has no default state or does not find it, the
    /// state becomes null, nothing is posed, and Evaluate tries again on its next call.
    /// </summary>
    private void EnterDefault()
    {
        _fading = false;
        var name = _controller?.DefaultState;
        var state = name is null ? null : _controller!.GetState(name);
        _state = state;
        _stateTime = 0f;
        if (state is not null)
        {
            StateEntered?.Invoke(state.Name);
            Sample();
        }
    }

    /// <summary>
    /// The order of the transitions is their priority: the first one whose trigger is set, whose
    /// source fits and whose target exists wins, and the search ends. Triggers passed over stay
    /// set.
    /// </summary>
    private void FireTriggers()
    {
        var controller = _controller!;
        EnsureTriggerSlots();
        var transitions = controller.Transitions;
        for (var i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (!_triggers[t.TriggerIndex] || !t.AllowsFrom(_state!.Name))
            {
                continue;
            }

            var target = controller.GetState(t.Target);
            if (target is null)
            {
                continue;
            }

            // Cleared before Begin raises StateEntered, so a handler that sets the same trigger
            // again is not undone.
            _triggers[t.TriggerIndex] = false;
            Begin(target, t.Crossfade ?? controller.CrossfadeDuration);
            return;
        }
    }

    /// <summary>
    /// Starts a state at time 0, with a fade when crossfade is above 0. It writes no pose itself;
    /// its callers sample afterwards.
    /// </summary>
    private void Begin(AnimatorState target, float crossfade)
    {
        for (var i = 0; i < _bindings.Count; i++)
        {
            var b = _bindings[i];
            // Reads the live value rather than the old state's curve, so a fade that interrupts
            // another goes on from the half-blended pose without a jump.
            b.Snapshot = b.Read();
            // Only values the animator was driving are led back to rest; what game code has set
            // stays untouched.
            b.BlendBack = b.Written;
        }

        _state = target;
        _stateTime = 0f;
        _fading = crossfade > 0f;
        _fadeElapsed = 0f;
        _fadeDuration = crossfade;
        // Raised once all the fade fields are set, so a handler may itself start another state.
        StateEntered?.Invoke(target.Name);
    }

    private void Sample()
    {
        var state = _state;
        if (state is null)
        {
            return;
        }

        var weight = 1f;
        var fading = _fading;
        if (fading)
        {
            if (_fadeElapsed >= _fadeDuration)
            {
                _fading = false;
            }
            else
            {
                weight = Easing.Evaluate(_controller!.CrossfadeEase, _fadeElapsed / _fadeDuration);
            }
        }

        var t = LocalTime(state);
        for (var i = 0; i < _bindings.Count; i++)
        {
            _bindings[i].Target = float.NaN;
        }

        var curves = state.Curves;
        var map = _curveBinding[state.Index];
        for (var c = 0; c < curves.Count; c++)
        {
            var b = _bindings[map[c]];
            var v = curves[c].Evaluate(t);
            b.Target = curves[c].Relative ? b.Rest + v : v;
        }

        for (var i = 0; i < _bindings.Count; i++)
        {
            var b = _bindings[i];
            var animated = !float.IsNaN(b.Target);
            if (!animated)
            {
                if (!(fading && b.BlendBack))
                {
                    b.Written = false;
                    continue;
                }

                b.Target = b.Rest;
            }

            b.Write(fading ? b.Snapshot + ((b.Target - b.Snapshot) * weight) : b.Target);
            b.Written = animated || _fading;
        }

        var tracks = state.SpriteTracks;
        var spriteMap = _spriteBinding[state.Index];
        for (var k = 0; k < tracks.Count; k++)
        {
            _spriteBindings[spriteMap[k]].Write(tracks[k].Evaluate(t));
        }

        if (state.Sampler is { } sampler)
        {
            try
            {
                sampler(this, state.Duration <= 0f ? 1f : t / state.Duration);
            }
            catch (Exception ex)
            {
                Engine.ReportException(this, ex);
            }
        }
    }

    private float LocalTime(AnimatorState state)
    {
        if (state.Duration <= 0f)
        {
            return 0f;
        }

        // 2.5 seconds into a 1-second state gives 0.5 when it loops and 1 when it does not. A loop
        // at exactly its duration reads as 0.
        return state.Loop ? _stateTime % state.Duration : MathF.Min(_stateTime, state.Duration);
    }

    /// <summary>
    /// Returns the existing binding for the pair or adds one, so states that animate the same
    /// property share one rest value.
    /// </summary>
    private int BindingFor(string path, AnimatedProperty property)
    {
        for (var i = 0; i < _bindings.Count; i++)
        {
            if (_bindings[i].Property == property && string.Equals(_bindings[i].Path, path, StringComparison.Ordinal))
            {
                return i;
            }
        }

        var target = Resolve(path);
        var binding = new Binding(path, property, target);
        // Read before any state writes through this new binding; relative curves and blends back
        // to rest build on this value.
        binding.Rest = binding.Read();
        _bindings.Add(binding);
        return _bindings.Count - 1;
    }

    private int SpriteBindingFor(string path)
    {
        for (var i = 0; i < _spriteBindings.Count; i++)
        {
            if (string.Equals(_spriteBindings[i].Path, path, StringComparison.Ordinal))
            {
                return i;
            }
        }

        _spriteBindings.Add(new SpriteBinding(path, Resolve(path)));
        return _spriteBindings.Count - 1;
    }

    private Transform? Resolve(string path)
    {
        if (path.Length == 0)
        {
            return Transform;
        }

        var found = Transform.Find(path);
        if (found is null)
        {
            Engine.Log.Line($"Animator on '{Name}': no child '{path}' to animate.");
        }

        return found;
    }
}
