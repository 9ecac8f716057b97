using Beatrova.Platform.Timing;

namespace Beatrova.Platform.Graphics;

/// <summary>A value at a time (seconds into a state); <see cref="Ease"/> shapes the way to the next key.</summary>
public readonly record struct AnimationKey(float Time, float Value, Ease Ease = Ease.Linear);
