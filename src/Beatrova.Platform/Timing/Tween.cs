namespace Beatrova.Platform.Timing;

/// <summary>
/// A number animated from its value at the start to a target over a duration, in scaled time
/// (so a paused game holds it). A tween belongs to no object: it runs to its end even when the
/// object it animates is hidden, unless <see cref="Kill"/> is called.
/// </summary>
public sealed class Tween
{
    private readonly Action<float> _apply;
    private Action? _onComplete;

    internal Tween(float from, float to, float duration, Action<float> apply)
    {
        From = from;
        To = to;
        Duration = Math.Max(0f, duration);
        _apply = apply;
    }

    public float From { get; }

    public float To { get; }

    public float Duration { get; }

    public float Elapsed { get; private set; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>Runs on unscaled time (ignores pause).</summary>
    public bool IgnoreTimeScale { get; private set; }

    public bool IsComplete { get; private set; }

    public bool IsKilled { get; private set; }

    public bool IsActive => !IsComplete && !IsKilled;

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetUpdate(bool ignoreTimeScale)
    {
        IgnoreTimeScale = ignoreTimeScale;
        return this;
    }

    public Tween OnComplete(Action action)
    {
        _onComplete = action;
        return this;
    }

    public void Kill() => IsKilled = true;

    /// <summary>Jumps to the end value and completes.</summary>
    public void Complete()
    {
        if (!IsActive)
        {
            return;
        }

        Elapsed = Duration;
        _apply(To);
        Finish();
    }

    /// <returns>false once the tween is over.</returns>
    internal bool Advance(float scaledDelta, float unscaledDelta)
    {
        if (!IsActive)
        {
            return false;
        }

        Elapsed += IgnoreTimeScale ? unscaledDelta : scaledDelta;
        if (Duration <= 0f || Elapsed >= Duration - 1e-6f)
        {
            _apply(To);
            Finish();
            return false;
        }

        var k = Easing.Evaluate(Ease, Elapsed / Duration);
        _apply(From + ((To - From) * k));
        return true;
    }

    private void Finish()
    {
        IsComplete = true;
        _onComplete?.Invoke();
    }
}
