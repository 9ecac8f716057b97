/*
 * Keeps running totals of art rendering and cache traffic, set from inside this assembly and
 * readable anywhere; ToString joins them into one summary line with times in seconds to three
 * decimals.
 */
namespace Beatrova.Content.Art;

/// <summary>What loading has cost so far.</summary>
public sealed class ArtLoadStats
{
    public int SpritesRendered { get; internal set; }

    public int SheetsRendered { get; internal set; }

    public int SheetsFromCache { get; internal set; }

    public double RenderSeconds { get; internal set; }

    public double CacheReadSeconds { get; internal set; }

    public double CacheWriteSeconds { get; internal set; }

    public override string ToString() =>
        $"{SpritesRendered} sprites in {SheetsRendered} sheets rendered in {RenderSeconds:F3} s; {SheetsFromCache} sheets read from cache in {CacheReadSeconds:F3} s; cache writes {CacheWriteSeconds:F3} s";
}
