namespace Beatrova.Content.Art;

/// <summary>Where each rectangle went (in input order) and the size of each page.</summary>
public sealed record AtlasLayout(IReadOnlyList<AtlasPlacement> Placements, IReadOnlyList<(int Width, int Height)> PageSizes);
