namespace Beatrova.Platform.Graphics;

/// <summary>Sprite frames of one object over a state: each key's sprite shows from its time until the next key.</summary>
public sealed class SpriteTrack
{
    private readonly (float Time, Sprite? Sprite)[] _keys;

    public SpriteTrack(string path, IEnumerable<(float Time, Sprite? Sprite)> keys)
    {
        Path = path;
        _keys = keys.OrderBy(k => k.Time).ToArray();
        if (_keys.Length == 0)
        {
            throw new ArgumentException("A sprite track needs at least one frame.", nameof(keys));
        }
    }

    public string Path { get; }

    public IReadOnlyList<(float Time, Sprite? Sprite)> Keys => _keys;

    public Sprite? Evaluate(float time)
    {
        var keys = _keys;
        var found = keys[0].Sprite;
        for (var i = 1; i < keys.Length && keys[i].Time <= time; i++)
        {
            found = keys[i].Sprite;
        }

        return found;
    }
}
