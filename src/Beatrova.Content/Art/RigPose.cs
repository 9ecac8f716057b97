namespace Beatrova.Content.Art;

/// <summary>
/// A named pose: the change of each part from rest (parts not listed stay at rest) and the
/// variant each swappable part shows (parts not listed show their default variant).
/// </summary>
public sealed class RigPose(string name, IReadOnlyDictionary<string, PartPose> parts, IReadOnlyDictionary<string, string> swaps)
{
    public string Name { get; } = name;

    public IReadOnlyDictionary<string, PartPose> Parts { get; } = parts;

    public IReadOnlyDictionary<string, string> Swaps { get; } = swaps;

    public PartPose Get(string part) => Parts.TryGetValue(part, out var p) ? p : PartPose.Rest;
}
