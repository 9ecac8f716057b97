namespace Beatrova.Platform.Sdk.Ads;

/// <summary>
/// The full-screen ad that is up. The network advances it once a frame; a presenter reads it to
/// draw countdowns and to know when the close button may appear.
/// </summary>
public sealed class ShowingAd
{
    internal ShowingAd(AdKind kind, HouseAd creative, AdPlacement? placement, double length)
    {
        Kind = kind;
        Creative = creative;
        Placement = placement;
        Length = length;
    }

    public AdKind Kind { get; }

    public HouseAd Creative { get; }

    /// <summary>The rewarded placement; null for an interstitial.</summary>
    public AdPlacement? Placement { get; }

    /// <summary>Interstitial: seconds until it may be closed. Rewarded video: the video's length.</summary>
    public double Length { get; }

    /// <summary>Seconds the ad has been up (frozen while the application is paused).</summary>
    public double Elapsed { get; internal set; }

    /// <summary>Seconds left of the close countdown or of the video, never below 0.</summary>
    public double Remaining => Math.Max(0, Length - Elapsed);

    /// <summary>Share of the countdown or video done, 0 to 1.</summary>
    public double Progress => Length <= 0 ? 1 : Math.Clamp(Elapsed / Length, 0, 1);

    /// <summary>A rewarded video that played to its end.</summary>
    public bool HasEnded { get; internal set; }

    /// <summary>A rewarded video whose reward the network sent.</summary>
    public bool RewardGranted { get; internal set; }

    public bool IsClosed { get; internal set; }

    /// <summary>
    /// Whether the player may close it now: an interstitial once its countdown ran out, a rewarded
    /// video at any time (closing before the end forfeits the reward).
    /// </summary>
    public bool CanClose => !IsClosed && (Kind == AdKind.RewardedVideo || Elapsed >= Length);
}
