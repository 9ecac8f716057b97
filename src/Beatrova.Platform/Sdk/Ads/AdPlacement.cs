namespace Beatrova.Platform.Sdk.Ads;

/// <summary>A rewarded placement: its name and what it grants, as the network's dashboard would set it up.</summary>
public sealed record AdPlacement(string PlacementName, string RewardName, int RewardAmount)
{
    public static AdPlacement Default { get; } = new("DefaultRewardedVideo", "Bonus", 1);
}
