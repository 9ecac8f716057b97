using Beatrova.Game.Core;

namespace Beatrova.Game.Scenes;

/// <summary>How this run's main scene starts: normally at the menu; or straight into one song.</summary>
public sealed class MainSceneOptions
{
    /// <summary>A song of the week table to start at once instead of the menu's first frame, or null.</summary>
    public string? Song { get; init; }

    public SongMode SongMode { get; init; } = SongMode.HARD;

    /// <summary>A kept replay to play at once instead of the menu's first frame, or null.</summary>
    public int? Replay { get; init; }

    /// <summary>The player's notes press themselves in every match of the run.</summary>
    public bool AutoPlay { get; init; }

    /// <summary>Lines shown to the player once the menu is up (saved data that had to be reset).</summary>
    public IReadOnlyList<string> StartupNotices { get; init; } = [];

    /// <summary>More loading work after the scene's own (negative steps wait for the next frame).</summary>
    public Func<IEnumerable<float>>? ExtraLoading { get; init; }
}
