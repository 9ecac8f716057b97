namespace Beatrova.Content.Art;

/// <summary>A rectangle's page and top-left pixel in that page.</summary>
public readonly record struct AtlasPlacement(int Page, int X, int Y);
