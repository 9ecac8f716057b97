using Beatrova.Game.Core;

namespace Beatrova.Soak;

/// <summary>What a soak plays and with what.</summary>
public sealed class SoakOptions
{
    /// <summary>The songs and difficulties, played in this order.</summary>
    public required IReadOnlyList<(string Song, SongMode Mode)> Matches { get; init; }

    /// <summary>Where rendered art (and, with <see cref="RealAudio"/>, music) is cached between runs.</summary>
    public required string CacheFolder { get; init; }

    /// <summary>The content folder; the repository's when null.</summary>
    public string? ContentFolder { get; init; }

    /// <summary>Seconds of one frame of the stepped clock.</summary>
    public float FrameTime { get; init; } = 1f / 60f;

    /// <summary>Render the songs' music instead of silent tracks of the same length.</summary>
    public bool RealAudio { get; init; }

    /// <summary>Told after each song.</summary>
    public Action<SoakMatch>? Progress { get; init; }
}
