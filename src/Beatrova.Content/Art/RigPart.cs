using System.Numerics;

namespace Beatrova.Content.Art;

/// <summary>
/// One piece of a character. <see cref="Position"/> is where the part's pivot sits in its parent
/// (pixels, y up; for the root, in the character's space whose origin is between the feet).
/// <see cref="Sprite"/> is the art drawn at the pivot (its own pivot is in the sprite); a part may
/// swap to one of its <see cref="Variants"/> (mouth shapes, eye states) by variant key.
/// </summary>
public sealed record RigPart(string Name, string? Parent, Vector2 Position, float Rotation, int Order, string Sprite)
{
    /// <summary>Variant key → sprite name, e.g. "Open" → "Rio/mouth_Open". The rest sprite is one of them.</summary>
    public IReadOnlyDictionary<string, string> Variants { get; init; } = new Dictionary<string, string>();

    /// <summary>The variant shown when a pose names none.</summary>
    public string? DefaultVariant { get; init; }
}
