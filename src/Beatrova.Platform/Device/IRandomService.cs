namespace Beatrova.Platform.Device;

/// <summary>The game's random numbers (seedable, so runs can be reproduced).</summary>
public interface IRandomService
{
    /// <summary>A whole number from <paramref name="minInclusive"/> to <paramref name="maxExclusive"/> - 1.</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    float Range(float min, float max);

    /// <summary>A number from 0 to 1.</summary>
    float Value { get; }
}
