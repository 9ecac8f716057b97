using System.Numerics;
using Beatrova.Platform.Timing;

namespace Beatrova.Platform.Graphics;

/// <summary>
/// One named animation of a controller: how long it lasts, whether it loops, and how it poses
/// the object, by property curves and sprite tracks (sampled at the time into the state) and/or
/// a sampling callback. A non-looping state that ends moves on to <see cref="Next"/>, or to the
/// controller's default state.
/// </summary>
public sealed class AnimatorState
{
    private readonly List<PropertyCurve> _curves = new();
    private readonly List<SpriteTrack> _spriteTracks = new();
    private Ease _ease = Ease.Linear;

    internal AnimatorState(string name, float duration, bool loop, int index)
    {
        Name = name;
        Duration = MathF.Max(0f, duration);
        Loop = loop;
        Index = index;
    }

    public string Name { get; }

    /// <summary>Length in seconds.</summary>
    public float Duration { get; }

    public bool Loop { get; }

    /// <summary>Where a non-looping state goes when it ends; the controller's default state when null.</summary>
    public string? Next { get; private set; }

    /// <summary>Called every evaluated frame while this is the current state, with the normalised time (0 to 1).</summary>
    public Action<Animator, float>? Sampler { get; private set; }

    public IReadOnlyList<PropertyCurve> Curves => _curves;

    public IReadOnlyList<SpriteTrack> SpriteTracks => _spriteTracks;

    internal int Index { get; }

    public AnimatorState Then(string next)
    {
        Next = next;
        return this;
    }

    public AnimatorState OnSample(Action<Animator, float> sampler)
    {
        Sampler = sampler;
        return this;
    }

    /// <summary>The easing the following shorthand curves use between their keys.</summary>
    public AnimatorState Easing(Ease ease)
    {
        _ease = ease;
        return this;
    }

    public AnimatorState Curve(PropertyCurve curve)
    {
        _curves.Add(curve);
        return this;
    }

    public AnimatorState Curve(string path, AnimatedProperty property, params AnimationKey[] keys) =>
        Curve(new PropertyCurve(path, property, keys));

    /// <summary>Local position (anchored position for UI) in x and y.</summary>
    public AnimatorState Position(string path, params (float Time, Vector2 Value)[] keys) => Pair(path, AnimatedProperty.PositionX, AnimatedProperty.PositionY, keys, relative: false);

    /// <summary>Movement in x and y added to the object's rest position.</summary>
    public AnimatorState Offset(string path, params (float Time, Vector2 Value)[] keys) => Pair(path, AnimatedProperty.PositionX, AnimatedProperty.PositionY, keys, relative: true);

    /// <summary>Rotation about z, in degrees.</summary>
    public AnimatorState Rotation(string path, params (float Time, float Degrees)[] keys)
    {
        var ease = _ease;
        return Curve(new PropertyCurve(path, AnimatedProperty.RotationZ, keys.Select(k => new AnimationKey(k.Time, k.Degrees, ease))));
    }

    /// <summary>Local scale in x and y.</summary>
    public AnimatorState Scale(string path, params (float Time, Vector2 Value)[] keys) => Pair(path, AnimatedProperty.ScaleX, AnimatedProperty.ScaleY, keys, relative: false);

    /// <summary>Uniform local scale in x and y.</summary>
    public AnimatorState Scale(string path, params (float Time, float Value)[] keys) =>
        Scale(path, keys.Select(k => (k.Time, new Vector2(k.Value, k.Value))).ToArray());

    /// <summary>All four colour channels of the object's graphic or sprite renderer.</summary>
    public AnimatorState Color(string path, params (float Time, Color Value)[] keys)
    {
        var ease = _ease;
        Curve(new PropertyCurve(path, AnimatedProperty.ColorR, keys.Select(k => new AnimationKey(k.Time, k.Value.R, ease))));
        Curve(new PropertyCurve(path, AnimatedProperty.ColorG, keys.Select(k => new AnimationKey(k.Time, k.Value.G, ease))));
        Curve(new PropertyCurve(path, AnimatedProperty.ColorB, keys.Select(k => new AnimationKey(k.Time, k.Value.B, ease))));
        return Curve(new PropertyCurve(path, AnimatedProperty.ColorA, keys.Select(k => new AnimationKey(k.Time, k.Value.A, ease))));
    }

    /// <summary>Only the alpha of the object's graphic or sprite renderer.</summary>
    public AnimatorState Alpha(string path, params (float Time, float Value)[] keys)
    {
        var ease = _ease;
        return Curve(new PropertyCurve(path, AnimatedProperty.ColorA, keys.Select(k => new AnimationKey(k.Time, k.Value, ease))));
    }

    /// <summary>Sprite frames at explicit times.</summary>
    public AnimatorState Sprites(string path, params (float Time, Sprite? Sprite)[] frames)
    {
        _spriteTracks.Add(new SpriteTrack(path, frames));
        return this;
    }

    /// <summary>Sprite frames one after another, each shown for <paramref name="frameSeconds"/>.</summary>
    public AnimatorState Sprites(string path, float frameSeconds, params Sprite[] frames) =>
        Sprites(path, frames.Select((s, i) => (i * frameSeconds, (Sprite?)s)).ToArray());

    private AnimatorState Pair(string path, AnimatedProperty x, AnimatedProperty y, (float Time, Vector2 Value)[] keys, bool relative)
    {
        var ease = _ease;
        Curve(new PropertyCurve(path, x, keys.Select(k => new AnimationKey(k.Time, k.Value.X, ease)), relative));
        return Curve(new PropertyCurve(path, y, keys.Select(k => new AnimationKey(k.Time, k.Value.Y, ease)), relative));
    }
}
