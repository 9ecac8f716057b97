namespace Beatrova.Platform.Sdk.Ads;

/// <summary>
/// A banner's size in design pixels of the 1280×720 window. The standard banner is a full-width
/// strip 64 pixels high: screens keep the bottom <see cref="StandardHeight"/> pixels free of
/// anything the player has to see or press.
/// </summary>
public readonly record struct BannerSize(float Width, float Height, string Description)
{
    public const float StandardHeight = 64f;

    public static BannerSize Standard { get; } = new(1280f, StandardHeight, "BANNER");

    /// <summary>The wide leaderboard strip, for layouts that have room for it.</summary>
    public static BannerSize Leaderboard { get; } = new(728f, 90f, "LEADERBOARD");
}
