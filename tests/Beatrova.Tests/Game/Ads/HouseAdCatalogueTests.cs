/*
 * Checks that house ads are built from the story week table, with pictures looked up in a resource
 * store, and that the adapter supplies them only to a network whose own inventory is empty. The
 * first test calls HouseAdCatalogue.Build directly, the second goes through a full start-up.
 */
using Beatrova.Game.Ads;
using Beatrova.Game.SongData;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Hosting;

namespace Beatrova.Tests.Game.Ads;

public sealed class HouseAdCatalogueTests
{
    [Fact]
    public void There_is_one_house_ad_per_story_week_with_its_pictures_where_the_store_has_them()
    {
        using var host = new TestHost();
        var store = new MemoryResourceStore();
        var picture = new Sprite("week 2", Texture2D.CreateWhite());
        var banner = new Sprite("week 2 banner", Texture2D.CreateWhite());
        // Picture names count weeks from 1 and the list counts from 0, so week 2 is ads[1].
        store.Add("Art/HouseAd_Week2", picture);
        store.Add("Art/HouseBanner_Week2", banner);

        var ads = HouseAdCatalogue.Build(store);

        Assert.Equal(WeekTable.Weeks.Length - 1, ads.Count);
        Assert.Equal("Week 2: Brass Harbor", ads[1].Title);
        Assert.Equal("Rivets · Foghorn · Tidewalk", ads[1].Tagline);
        Assert.Equal((picture, banner), (ads[1].Picture, ads[1].BannerPicture));
        Assert.All(ads.Where((_, i) => i != 1), ad => Assert.Null(ad.Picture));
        // The colour table is one ahead of the list: ads[6] is week 7 and takes entry 7.
        Assert.Equal(Color.FromRgba(WeekTable.WeekColors[7]), ads[6].Accent);
        Assert.Equal(7, HouseAdCatalogue.Build(null).Count);
    }

    [Fact]
    public void The_adapter_gives_an_empty_network_the_week_ads_and_leaves_a_given_inventory_alone()
    {
        using var empty = new AdsFixture();
        // Must come before start-up, when the adapter looks at the inventory.
        empty.Settings.HouseAds.Clear();
        empty.StartLoaded();
        Assert.Equal(7, empty.Settings.HouseAds.Count);

        using var given = new AdsFixture();
        given.StartLoaded();
        Assert.Equal(["Week 1", "Week 2"], given.Settings.HouseAds.Select(a => a.Title));
    }
}
