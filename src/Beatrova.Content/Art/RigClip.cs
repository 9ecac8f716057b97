using Beatrova.Platform.Timing;

namespace Beatrova.Content.Art;

/// <summary>
/// A short animation made of pose keys. Part changes are eased between keys; variants (mouth,
/// eyes) step: the variant of the latest key at or before the time shows. When the clip starts
/// it blends from whatever pose was showing over <see cref="BlendIn"/> seconds. A clip that does
/// not loop goes on to <see cref="Next"/> when it ends (or holds its last key when that is null).
/// </summary>
public sealed class RigClip
{
    public RigClip(string name, IReadOnlyList<ClipKey> keys, bool loop, string? next = null, float blendIn = 0.08f, Ease blendEase = Ease.OutCubic)
    {
        if (keys.Count == 0)
        {
            throw new ArgumentException("A clip needs at least one key.", nameof(keys));
        }

        for (var i = 1; i < keys.Count; i++)
        {
            if (keys[i].Time < keys[i - 1].Time)
            {
                throw new ArgumentException($"Clip '{name}': keys must be in time order.", nameof(keys));
            }
        }

        Name = name;
        Keys = keys;
        Loop = loop;
        Next = next;
        BlendIn = blendIn;
        BlendEase = blendEase;
    }

    public string Name { get; }

    public IReadOnlyList<ClipKey> Keys { get; }

    public bool Loop { get; }

    public string? Next { get; }

    public float BlendIn { get; }

    public Ease BlendEase { get; }

    public float Duration => Keys[^1].Time;
}
