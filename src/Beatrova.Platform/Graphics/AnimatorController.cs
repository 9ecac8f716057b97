using Beatrova.Platform.Timing;

namespace Beatrova.Platform.Graphics;

/// <summary>
/// An animation state machine shared by any number of animators: named states, named triggers
/// that lead into states, and a default state where an animator starts and where non-looping
/// states return when they end. State changes blend over a short eased crossfade.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> _states = new();
    private readonly Dictionary<string, AnimatorState> _stateByName = new(StringComparer.Ordinal);
    private readonly List<string> _triggers = new();
    private readonly Dictionary<string, int> _triggerIndex = new(StringComparer.Ordinal);
    private readonly List<AnimatorTransition> _transitions = new();

    public AnimatorController(string name) => Name = name;

    public string Name { get; }

    /// <summary>The state animators start in; the first state added unless set.</summary>
    public string? DefaultState { get; set; }

    /// <summary>Default blend time between states, in seconds.</summary>
    public float CrossfadeDuration { get; set; } = 0.1f;

    public Ease CrossfadeEase { get; set; } = Ease.InOutQuad;

    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>Every trigger name this controller knows, in the order first used.</summary>
    public IReadOnlyList<string> TriggerNames => _triggers;

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public AnimatorState AddState(string name, float duration, bool loop = false)
    {
        if (_stateByName.ContainsKey(name))
        {
            throw new InvalidOperationException($"Controller '{Name}' already has a state '{name}'.");
        }

        var state = new AnimatorState(name, duration, loop, _states.Count);
        _states.Add(state);
        _stateByName[name] = state;
        DefaultState ??= name;
        return state;
    }

    /// <summary>Adds a state and describes it in <paramref name="build"/>.</summary>
    public AnimatorController State(string name, float duration, bool loop, Action<AnimatorState>? build = null)
    {
        var state = AddState(name, duration, loop);
        build?.Invoke(state);
        return this;
    }

    public AnimatorController Default(string state)
    {
        DefaultState = state;
        return this;
    }

    /// <summary>The trigger leads to <paramref name="target"/> from the listed states, or from any state when none are listed.</summary>
    public AnimatorController Trigger(string trigger, string target, params string[] from) => AddTransition(trigger, target, null, from);

    /// <summary>As <see cref="Trigger(string, string, string[])"/>, with its own blend time.</summary>
    public AnimatorController Trigger(string trigger, string target, float crossfade, params string[] from) => AddTransition(trigger, target, crossfade, from);

    public AnimatorState? GetState(string name) => _stateByName.GetValueOrDefault(name);

    public bool HasState(string name) => _stateByName.ContainsKey(name);

    public bool HasTrigger(string name) => _triggerIndex.ContainsKey(name);

    internal int TriggerIndexOf(string name) => _triggerIndex.TryGetValue(name, out var i) ? i : -1;

    /// <summary>What is wrong with the controller: transitions to or from unknown states, an unknown default or next state.</summary>
    public IReadOnlyList<string> Validate()
    {
        var problems = new List<string>();
        if (_states.Count == 0)
        {
            problems.Add($"Controller '{Name}' has no states.");
        }

        if (DefaultState is not null && !HasState(DefaultState))
        {
            problems.Add($"Default state '{DefaultState}' does not exist.");
        }

        foreach (var s in _states)
        {
            if (s.Next is not null && !HasState(s.Next))
            {
                problems.Add($"State '{s.Name}' goes on to unknown state '{s.Next}'.");
            }
        }

        foreach (var t in _transitions)
        {
            if (!HasState(t.Target))
            {
                problems.Add($"Trigger '{t.Trigger}' leads to unknown state '{t.Target}'.");
            }

            foreach (var f in t.From)
            {
                if (!HasState(f))
                {
                    problems.Add($"Trigger '{t.Trigger}' starts from unknown state '{f}'.");
                }
            }
        }

        return problems;
    }

    private AnimatorController AddTransition(string trigger, string target, float? crossfade, string[] from)
    {
        if (!_triggerIndex.TryGetValue(trigger, out var index))
        {
            index = _triggers.Count;
            _triggers.Add(trigger);
            _triggerIndex[trigger] = index;
        }

        _transitions.Add(new AnimatorTransition(trigger, target, from.ToArray(), crossfade, index));
        return this;
    }
}
