using System.Numerics;
using Beatrova.Game.Runtime;
using Beatrova.Game.SongData;
using Beatrova.Game.SongPlay;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Resources;
using Beatrova.Platform.Scene;

namespace Beatrova.Game.Scenes;

/// <summary>
/// What the game itself puts into the resource store: the opponents' character templates under
/// "Characters/". The music and the art come from their own providers, added by the app; the
/// content folder comes first, so anything dropped there replaces what is made here.
/// </summary>
public static class GameContent
{
    /// <summary>Height of a character on stage, in world units.</summary>
    public const float CharacterHeight = 7f;

    /// <summary>A provider of the eleven opponents' templates, each showing the art's full figure (or avatar) when there is one.</summary>
    public static MemoryResourceProvider CharacterTemplates(Func<string, Sprite?> sprite)
    {
        var provider = new MemoryResourceProvider();
        foreach (var key in WeekTable.AllOpponentKeys)
        {
            var opponent = key;
            provider.Add(PrefabManager.CharacterFolder + opponent, () => CharacterTemplate(opponent, sprite));
        }

        return provider;
    }

    /// <summary>A singer on stage: the character and, when the art has one, its figure.</summary>
    public static Template CharacterTemplate(string key, Func<string, Sprite?> sprite) => new(key, () =>
    {
        var go = new GameObject(key, active: false);
        go.AddComponent<Character>();
        if ((sprite("Figure_" + key) ?? sprite("Avatar_" + key)) is { } figure)
        {
            var body = new GameObject("Figure", active: true);
            body.Transform.SetParent(go.Transform, worldPositionStays: false);
            var renderer = body.AddComponent<SpriteRenderer>();
            renderer.Sprite = figure;
            var size = figure.WorldSize;
            var scale = size.Y > 0f ? CharacterHeight / size.Y : 1f;
            body.Transform.LocalScale = new Vector3(scale, scale, 1f);
        }

        return go;
    });
}
