using System.Numerics;
using Beatrova.Platform.Timing;

namespace Beatrova.Platform.Graphics;

/// <summary>A key of a skeleton timeline; <see cref="Ease"/> shapes the way to the next key.</summary>
public readonly record struct SkeletonKey(float Time, Vector4 Value, Ease Ease = Ease.Linear);
