using Beatrova.Game.Core;

namespace Beatrova.Game.Progress;

/// <summary>What the replay book tells of a replay without reading its presses: for lists and for choosing which to keep.</summary>
public readonly record struct ReplayEntry(int Id, string Song, string Title, SongMode Mode, bool Won, double Accuracy, bool IsAutoPlayed, string PlayedAt);
