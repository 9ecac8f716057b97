/*
 * Finds the clip key at or before a time, takes its sprites unchanged and eases its part poses
 * towards the next key, filling the caller's buffers.
 */
using Beatrova.Platform.Timing;

namespace Beatrova.Content.Art;

/// <summary>Evaluates a clip at a time into part changes and sprite names.</summary>
public static class RigSampler
{
    public static void Sample(CharacterRig rig, RigClip clip, float time, Span<PartPose> poses, Span<string?> sprites)
    {
        var keys = clip.Keys;
        var duration = clip.Duration;
        if (clip.Loop && duration > 0f)
        {
            // With duration 2, time 5 wraps to 1 and -0.5 to 1.5; exactly 2 wraps to 0.
            time %= duration;
            if (time < 0f)
            {
                time += duration;
            }
        }

        time = Math.Clamp(time, 0f, duration);
        var k = 0;
        // The <= lets the last of several keys at the same time win.
        while (k + 1 < keys.Count && keys[k + 1].Time <= time)
        {
            k++;
        }

        var (a, aSprites) = rig.PoseArrays(keys[k].Pose);
        aSprites.AsSpan().CopyTo(sprites);
        if (k + 1 >= keys.Count)
        {
            a.AsSpan().CopyTo(poses);
            return;
        }

        var (b, _) = rig.PoseArrays(keys[k + 1].Pose);
        var span = keys[k + 1].Time - keys[k].Time;
        var t = span <= 0f ? 1f : Easing.Evaluate(keys[k + 1].Ease, (time - keys[k].Time) / span);
        for (var i = 0; i < poses.Length; i++)
        {
            poses[i] = PartPose.Lerp(a[i], b[i], t);
        }
    }
}
