using Beatrova.Platform.Timing;

namespace Beatrova.Content.Art;

/// <summary>At <see cref="Time"/> seconds the clip reaches <see cref="Pose"/>, eased from the previous key with <see cref="Ease"/>.</summary>
public readonly record struct ClipKey(float Time, string Pose, Ease Ease = Ease.InOutSine);
