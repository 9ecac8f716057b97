namespace Beatrova.Content.Art;

/// <summary>Every recipe of the game, gathered from the art families.</summary>
internal static class ArtCatalog
{
    public static IEnumerable<SpriteRecipe> Recipes(CharacterCast cast)
    {
        foreach (var r in cast.PartRecipes.Values)
        {
            yield return r;
        }
    }
}
