namespace Beatrova.Game.SongPlay;

/// <summary>What made a lane press: a key, the mouse on a lane's control, or auto-play. NONE: no press (a note that went by).</summary>
public enum PressSource
{
    NONE = -1,
    KEY = 0,
    MOUSE = 1,
    AUTO = 2,
}
