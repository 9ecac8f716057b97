namespace Beatrova.Platform.Graphics;

/// <summary>A trigger's way into a state: from any state (no <see cref="From"/> states) or only from the listed ones.</summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(string trigger, string target, IReadOnlyList<string> from, float? crossfade, int triggerIndex)
    {
        Trigger = trigger;
        Target = target;
        From = from;
        Crossfade = crossfade;
        TriggerIndex = triggerIndex;
    }

    public string Trigger { get; }

    public string Target { get; }

    public IReadOnlyList<string> From { get; }

    /// <summary>Blend time in seconds; the controller's default when null.</summary>
    public float? Crossfade { get; }

    internal int TriggerIndex { get; }

    internal bool AllowsFrom(string state)
    {
        if (From.Count == 0)
        {
            return true;
        }

        for (var i = 0; i < From.Count; i++)
        {
            if (string.Equals(From[i], state, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }
}
