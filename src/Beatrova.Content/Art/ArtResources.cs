using Beatrova.Platform.Graphics;
using Beatrova.Platform.Resources;

namespace Beatrova.Content.Art;

/// <summary>
/// Serves the art through the resource store: "Art/&lt;name&gt;" as a <see cref="Sprite"/> or
/// <see cref="Texture2D"/>, "Rigs/&lt;key&gt;" as a <see cref="CharacterRig"/>. Letter case is
/// ignored; anything else answers null so another store can be asked.
/// </summary>
public sealed class ArtResources(ArtLibrary library) : IResourceStore
{
    public const string ArtFolder = "Art/";
    public const string RigFolder = "Rigs/";

    private readonly Dictionary<string, string> _byLowerName = library.Names.ToDictionary(n => n, n => n, StringComparer.OrdinalIgnoreCase);

    public ArtLibrary Library { get; } = library;

    public T? Load<T>(string path)
        where T : class
    {
        if (path.StartsWith(RigFolder, StringComparison.OrdinalIgnoreCase))
        {
            return typeof(T) == typeof(CharacterRig) ? Library.Cast.Find(path[RigFolder.Length..]) as T : null;
        }

        if (!path.StartsWith(ArtFolder, StringComparison.OrdinalIgnoreCase) || !_byLowerName.TryGetValue(path[ArtFolder.Length..], out var name))
        {
            return null;
        }

        if (typeof(T) == typeof(Sprite))
        {
            return Library.FindSprite(name) as T;
        }

        return typeof(T) == typeof(Texture2D) ? Library.FindSprite(name)?.Texture as T : null;
    }
}
