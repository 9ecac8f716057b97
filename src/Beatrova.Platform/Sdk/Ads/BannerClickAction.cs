namespace Beatrova.Platform.Sdk.Ads;

/// <summary>What a click on the banner does after the clicked event.</summary>
public enum BannerClickAction
{
    /// <summary>Opens a full-window landing card (screen presented; dismissed when closed).</summary>
    Landing = 0,

    /// <summary>Hands the player to another application (left application).</summary>
    LeaveApplication = 1,

    /// <summary>Nothing beyond the clicked event.</summary>
    None = 2,
}
