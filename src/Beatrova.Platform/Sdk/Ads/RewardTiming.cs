namespace Beatrova.Platform.Sdk.Ads;

/// <summary>When the network sends the rewarded event of a video that was watched to its end.</summary>
public enum RewardTiming
{
    /// <summary>As soon as the video ends, before the player closes it.</summary>
    AtEnd = 0,

    /// <summary>Just after the closed event (some networks confirm the reward late).</summary>
    AfterClose = 1,

    /// <summary>Never: the reward is lost on the way.</summary>
    Never = 2,
}
