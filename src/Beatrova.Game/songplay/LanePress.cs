using Beatrova.Game.Core;

namespace Beatrova.Game.SongPlay;

/// <summary>
/// A lane going down or up at <paramref name="SongTime"/> seconds on the song clock (negative
/// during the count-in). Keys, the mouse and auto-play all become these; a replay feeds recorded
/// ones back in their place.
/// </summary>
public readonly record struct LanePress(NotePos Lane, bool IsDown, double SongTime, PressSource Source);
