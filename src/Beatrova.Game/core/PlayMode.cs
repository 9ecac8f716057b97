namespace Beatrova.Game.Core;

public enum PlayMode
{
    /// <summary>A story week, its songs in a row.</summary>
    WEEK = 0,

    /// <summary>One song of free play.</summary>
    SONG = 1,
}
