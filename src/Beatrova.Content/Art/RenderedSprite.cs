using System.Numerics;

namespace Beatrova.Content.Art;

/// <summary>Pixels of one recipe, trimmed, straight-alpha RGBA, and where its pivot sits (pixels from the top-left).</summary>
internal sealed record RenderedSprite(string Name, int Width, int Height, byte[] Rgba, Vector2 PivotPixels, Vector4 Border, bool TouchesEdge, bool IsEmpty);
