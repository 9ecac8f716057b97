/*
 * Yields the cast's part recipes, then those of each art family, lazily; ArtLibrary builds its
 * tables from this sequence and throws when two recipes share a name.
 */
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

        foreach (var r in NoteArt.Recipes().Concat(JudgeArt.Recipes()).Concat(UiArt.Recipes()).Concat(StageArt.Recipes()).Concat(PortraitArt.Recipes(cast)).Concat(WeekArt.Recipes(cast)).Concat(AdArt.Recipes(cast)))
        {
            yield return r;
        }
    }
}
