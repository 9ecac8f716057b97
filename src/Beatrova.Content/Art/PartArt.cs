using SkiaSharp;

namespace Beatrova.Content.Art;

/// <summary>A part's drawing around its pivot (y down) and the area it stays inside.</summary>
internal sealed record PartArt(SKRect Bounds, Action<SKCanvas> Draw);
