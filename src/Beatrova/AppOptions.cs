using Beatrova.Desktop.Hosting;
using Beatrova.Game.Core;

namespace Beatrova;

/// <summary>What the command line asked for.</summary>
public sealed record AppOptions
{
    /// <summary>The user's data folder (preferences, logs, screenshots).</summary>
    public required string DataDirectory { get; init; }

    /// <summary>--windowed was given: a window whatever the saved settings say.</summary>
    public bool Windowed { get; init; }

    /// <summary>--fps was given: it wins over the saved frame cap.</summary>
    public bool FpsGiven { get; init; }

    /// <summary>Whether <see cref="DataDirectory"/> came from the command line (a portable or test installation).</summary>
    public bool IsDataDirectoryGiven { get; init; }

    /// <summary>Wall seconds after which the app exits with code 0.</summary>
    public double? ExitAfterSeconds { get; init; }

    public IReadOnlyList<ScheduledScreenshot> Screenshots { get; init; } = [];

    public bool Fullscreen { get; init; }

    /// <summary>Frames per second to hold; 0 runs unlimited.</summary>
    public int Fps { get; init; } = 60;

    public bool VSync { get; init; }

    /// <summary>A song to start directly, or null for the normal start.</summary>
    public string? Song { get; init; }

    /// <summary>A chart file or folder to import without opening the window, or null.</summary>
    public string? ImportPath { get; init; }

    /// <summary>A kept replay to play at once, by its number, or null.</summary>
    public int? Replay { get; init; }

    /// <summary>The difficulty of <see cref="Song"/>.</summary>
    public SongMode SongMode { get; init; } = SongMode.HARD;

    /// <summary>The player's notes of <see cref="Song"/> press themselves.</summary>
    public bool AutoPlay { get; init; }

    /// <summary>Automation for the crash tests: write progress in a loop, reporting each write.</summary>
    public bool StressProgress { get; init; }

    /// <summary>A file to keep the game's state in as JSON for scripted players, or null.</summary>
    public string? StateDumpPath { get; init; }

    /// <summary>A file to write every frame's time to (--frame-log), or null.</summary>
    public string? FrameLogPath { get; init; }
}
