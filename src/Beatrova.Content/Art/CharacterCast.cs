/*
 * Builds every character's rig once and then answers lookups by key. Build runs each design
 * through its own CharacterRigBuilder, merges all part recipes into one map by name, and checks
 * the result against the character list before calling the private constructor. That check is what
 * lets Rigs index the dictionary without a test.
 */
using Beatrova.Game.SongData;

namespace Beatrova.Content.Art;

/// <summary>
/// The thirteen singers: the player's Rio, the companion Kessa, the tutorial coach Tock and the
/// ten week opponents, each as a rig with its part sprites.
/// </summary>
public sealed class CharacterCast
{
    private readonly Dictionary<string, CharacterRig> _rigs;
    private readonly Dictionary<string, CharacterDesign> _designs;

    private CharacterCast(Dictionary<string, CharacterRig> rigs, Dictionary<string, CharacterDesign> designs, Dictionary<string, SpriteRecipe> recipes)
    {
        _rigs = rigs;
        _designs = designs;
        PartRecipes = recipes;
    }

    /// <summary>Rigs in the order of <see cref="ArtNames.Characters"/>.</summary>
    public IReadOnlyList<CharacterRig> Rigs => [.. ArtNames.Characters.Select(k => _rigs[k])];

    internal IReadOnlyDictionary<string, SpriteRecipe> PartRecipes { get; }

    /// <summary>
    /// The exact key is tried first; only on a miss are the rigs scanned ignoring case. An unknown
    /// key gives null here and an exception from Get.
    /// </summary>
    public CharacterRig? Find(string key) =>
        _rigs.TryGetValue(key, out var rig) ? rig : _rigs.Values.FirstOrDefault(r => string.Equals(r.Key, key, StringComparison.OrdinalIgnoreCase));

    public CharacterRig Get(string key) => Find(key) ?? throw new KeyNotFoundException($"No character '{key}'.");

    /// <summary>
    /// Going through Get turns a key in any letter case into the rig's own spelling, which the
    /// case-sensitive design map needs.
    /// </summary>
    internal CharacterDesign Design(string key) => _designs[Get(key).Key];

    public static CharacterCast Build()
    {
        var rigs = new Dictionary<string, CharacterRig>(StringComparer.Ordinal);
        var designs = new Dictionary<string, CharacterDesign>(StringComparer.Ordinal);
        var recipes = new Dictionary<string, SpriteRecipe>(StringComparer.Ordinal);
        foreach (var design in CastDesigns.All())
        {
            var builder = new CharacterRigBuilder(design);
            rigs[design.Key] = builder.Build();
            designs[design.Key] = design;
            foreach (var r in builder.Recipes)
            {
                // Add throws on a repeated part name, so one character's part can't silently
                // replace another's.
                recipes.Add(r.Name, r);
            }
        }

        // The check runs one way only: a design missing from the list is accepted and can be found
        // by key, but does not appear in Rigs.
        foreach (var key in ArtNames.Characters)
        {
            if (!rigs.ContainsKey(key))
            {
                throw new InvalidOperationException($"The week table names '{key}' but the cast has no design for it.");
            }
        }

        return new CharacterCast(rigs, designs, recipes);
    }

    internal static bool IsOpponent(string key) => WeekTable.AllOpponentKeys.Contains(key);
}
