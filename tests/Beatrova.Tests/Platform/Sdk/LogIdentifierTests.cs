using Beatrova.Platform.Log;
using Beatrova.Platform.Sdk.Ads;

namespace Beatrova.Tests.Platform.Sdk;

/// <summary>
/// Logs are read by people the player sends them to: the ad start-up writes its lines, but no
/// line carries the advertising id, the device id or an app key, only their last characters.
/// </summary>
public sealed class LogIdentifierTests
{
    [Theory]
    [InlineData(AdNetworkSettings.DefaultAppKey)]
    [InlineData("not-a-key-of-this-network")]
    public void The_ad_start_up_logs_no_identifier_or_key_in_full(string appKey)
    {
        using var ads = new AdsFixture();
        ads.Start(adapter => adapter.Android_Key = appKey);
        ads.Host.StepSeconds(2);
        ads.Network.ValidateIntegration();

        var secrets = new[] { ads.Network.GetAdvertiserId(), ads.Device.DeviceId, appKey, AdNetworkSettings.DefaultAppKey };
        foreach (var line in ads.Lines)
        {
            foreach (var secret in secrets)
            {
                Assert.DoesNotContain(secret, line, StringComparison.OrdinalIgnoreCase);
            }
        }

        Assert.Contains("Advertiser id : ****" + ads.Network.GetAdvertiserId()[^4..], ads.Lines);
        Assert.Contains(ads.Lines, l => l.Contains("app key", StringComparison.Ordinal) && l.Contains("****" + appKey[^4..], StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(null, "(none)")]
    [InlineData("", "(none)")]
    [InlineData("short", "****")]
    [InlineData("12345678", "****")]
    [InlineData("bvr-4e71c0a9d2", "****a9d2")]
    public void A_masked_value_shows_at_most_its_last_four_characters(string? value, string shown) =>
        Assert.Equal(shown, LogRedaction.Mask(value));
}
