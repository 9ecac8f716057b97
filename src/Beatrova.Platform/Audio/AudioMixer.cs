using Beatrova.Platform.Hosting;

namespace Beatrova.Platform.Audio;

/// <summary>
/// Volumes per group and overall, as a service of the engine. Sources multiply their own volume
/// by their group's and pick up changes on their next frame.
/// </summary>
public sealed class AudioMixer
{
    private readonly float[] _groups = [1f, 1f, 1f];
    private float _master = 1f;

    /// <summary>Goes up with every change, so a source re-applies its volume only when needed.</summary>
    public int Version { get; private set; }

    public float MasterVolume
    {
        get => _master;
        set
        {
            var v = Clamp(value);
            if (v != _master)
            {
                _master = v;
                Version++;
            }
        }
    }

    /// <summary>The engine's mixer; one is made and registered on first use.</summary>
    public static AudioMixer For(Engine engine)
    {
        var mixer = engine.GetService<AudioMixer>();
        if (mixer is null)
        {
            mixer = new AudioMixer();
            engine.SetService(mixer);
        }

        return mixer;
    }

    public float GetVolume(AudioGroup group) => _groups[Index(group)];

    public void SetVolume(AudioGroup group, float volume)
    {
        var i = Index(group);
        var v = Clamp(volume);
        if (v != _groups[i])
        {
            _groups[i] = v;
            Version++;
        }
    }

    /// <summary>The group's volume times the master volume.</summary>
    public float EffectiveVolume(AudioGroup group) => _master * _groups[Index(group)];

    private static int Index(AudioGroup group) => group switch
    {
        AudioGroup.Music => 0,
        AudioGroup.Vocals => 1,
        AudioGroup.Effects => 2,
        _ => throw new ArgumentOutOfRangeException(nameof(group)),
    };

    private static float Clamp(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
