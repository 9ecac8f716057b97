namespace Beatrova.Game.Core;

/// <summary>What a rewarded video is shown for.</summary>
public enum WatchVideoRewardType
{
    NONE = 0,
    X3_COIN = 1,
    ADD_COIN = 2,
    UNLOCK_SONG = 3,
}
