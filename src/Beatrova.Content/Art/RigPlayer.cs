using System.Numerics;
using Beatrova.Platform.Timing;

namespace Beatrova.Content.Art;

/// <summary>
/// Plays a rig's clips: triggers start clips, clips blend in from the pose on show, one-shot
/// clips hand over to their next clip. Each frame it leaves one <see cref="PartPose"/> and one
/// sprite name per part; nothing is allocated after construction.
/// </summary>
public sealed class RigPlayer
{
    private readonly CharacterRig _rig;
    private readonly IReadOnlyDictionary<string, RigClip> _clips;
    private readonly PartPose[] _poses;
    private readonly PartPose[] _from;
    private readonly string?[] _sprites;
    private float _blendElapsed;

    public RigPlayer(CharacterRig rig, IReadOnlyDictionary<string, RigClip>? clips = null, string? startClip = null)
    {
        _rig = rig;
        _clips = clips ?? rig.Clips;
        _poses = new PartPose[rig.Parts.Count];
        _from = new PartPose[rig.Parts.Count];
        _sprites = new string?[rig.Parts.Count];
        Clip = _clips[startClip ?? (_clips.ContainsKey(rig.IdleClip) ? rig.IdleClip : _clips.Keys.First())];
        _blendElapsed = float.PositiveInfinity;
        Sample();
    }

    public RigClip Clip { get; private set; }

    /// <summary>Seconds into the current clip.</summary>
    public float Time { get; private set; }

    /// <summary>Playback speed; set it to the song's beats per second so the idle bob lands on the beat.</summary>
    public float Speed { get; set; } = 1f;

    public ReadOnlySpan<PartPose> Poses => _poses;

    /// <summary>The sprite each part shows now.</summary>
    public ReadOnlySpan<string?> Sprites => _sprites;

    /// <summary>Fires an animator trigger; false when the rig has no such trigger.</summary>
    public bool Trigger(string trigger)
    {
        if (!_rig.Triggers.TryGetValue(trigger, out var clip) || !_clips.ContainsKey(clip))
        {
            return false;
        }

        Play(clip);
        return true;
    }

    public void Play(string clip)
    {
        Array.Copy(_poses, _from, _poses.Length);
        Clip = _clips[clip];
        Time = 0f;
        _blendElapsed = 0f;
        Sample();
    }

    public void Update(float deltaTime)
    {
        if (deltaTime <= 0f)
        {
            return;
        }

        Time += deltaTime * Speed;
        _blendElapsed += deltaTime;
        if (!Clip.Loop && Time >= Clip.Duration && Clip.Next is { } next && _clips.ContainsKey(next))
        {
            var over = Time - Clip.Duration;
            Sample();
            Play(next);
            Time = over;
        }

        Sample();
    }

    public void ComputeWorld(Span<Matrix3x2> world) => _rig.ComputeWorld(_poses, world);

    private void Sample()
    {
        RigSampler.Sample(_rig, Clip, Time, _poses, _sprites);
        if (_blendElapsed < Clip.BlendIn)
        {
            var w = Easing.Evaluate(Clip.BlendEase, _blendElapsed / Clip.BlendIn);
            for (var i = 0; i < _poses.Length; i++)
            {
                _poses[i] = PartPose.Lerp(_from[i], _poses[i], w);
            }
        }
    }
}
