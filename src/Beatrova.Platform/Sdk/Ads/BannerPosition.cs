/*
 * Picks the window edge for a banner; an unset value means Bottom.
 */
namespace Beatrova.Platform.Sdk.Ads;

public enum BannerPosition
{
    Bottom = 0,
    Top = 1,
}
