using Beatrova.Game.SongData;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Resources;
using Beatrova.Platform.Sdk.Ads;

namespace Beatrova.Game.Ads;

/// <summary>
/// The ad network's inventory: one house ad per story week, with the week's pictures from the
/// art ("Art/HouseAd_Week1", "Art/HouseBanner_Week1", ...) when the resource store has them, and
/// the game's own drawing of an ad (<see cref="HouseAdPainter"/>) where it has not.
/// </summary>
public static class HouseAdCatalogue
{
    public static string PicturePath(int weekId) => $"Art/HouseAd_Week{weekId}";

    public static string BannerPath(int weekId) => $"Art/HouseBanner_Week{weekId}";

    public static List<HouseAd> Build(IResourceStore? resources)
    {
        var ads = new List<HouseAd>();
        foreach (var week in WeekTable.Weeks)
        {
            if (week.Id == 0)
            {
                continue;
            }

            var accent = Color.FromRgba(WeekTable.WeekColors[week.Id]);
            var background = Color.Lerp(Color.FromRgb(0x14122B), accent, 0.22f);
            ads.Add(new HouseAd(
                $"{week.Label}: {week.Title}",
                string.Join(" · ", week.Songs),
                background,
                accent,
                Load(resources, PicturePath(week.Id)),
                Load(resources, BannerPath(week.Id)),
                HouseAdPainter.Instance));
        }

        return ads;
    }

    private static Sprite? Load(IResourceStore? resources, string path)
    {
        try
        {
            return resources?.Load<Sprite>(path);
        }
        catch (Exception)
        {
            // A picture that cannot be read leaves the drawn ad in its place.
            return null;
        }
    }
}
