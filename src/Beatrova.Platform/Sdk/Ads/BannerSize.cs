namespace Beatrova.Platform.Sdk.Ads;

/// <summary>
/// A banner's size in design pixels of the 1280×720 window. The standard banner is the 728×90
/// strip, centred on the bottom edge: screens keep the rectangle from x 276 to 1004 over the
/// bottom <see cref="StandardHeight"/> pixels free of anything the player has to see or press.
/// </summary>
public readonly record struct BannerSize(float Width, float Height, string Description)
{
    public const float StandardWidth = 728f;

    public const float StandardHeight = 90f;

    public static BannerSize Standard { get; } = new(StandardWidth, StandardHeight, "BANNER");

    /// <summary>A thin strip over the whole width, for layouts that can spare the width but not the height.</summary>
    public static BannerSize FullWidth { get; } = new(1280f, 64f, "FULL_WIDTH");
}
