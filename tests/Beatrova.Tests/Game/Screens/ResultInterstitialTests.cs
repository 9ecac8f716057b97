/*
 * Checks that opening a result panel asks for an interstitial and that the cooldown in
 * RewardAdsManager decides the outcome. Results and ads run on one host, so stepping it moves both
 * the panels and the cooldown. Each case first sets the cooldown as running or run out, then opens
 * a panel and steps once.
 */
using Beatrova.Game.Ads;
using Beatrova.Game.SongPlay;
using Beatrova.Platform.Sdk.Ads;

namespace Beatrova.Tests.Game.Screens;

/// <summary>The win and lose panels ask ad pacing for an interstitial as they open, and its cooldown decides whether one shows.</summary>
public sealed class ResultInterstitialTests : IDisposable
{
    private readonly ResultsFixture _f = new();
    private readonly AdsFixture _ads;

    public ResultInterstitialTests()
    {
        _ads = new AdsFixture(host: _f.Host);
        _ads.StartLoaded();
    }

    public void Dispose()
    {
        // Taken down before the results fixture, whose host it runs on.
        _ads.Dispose();
        _f.Dispose();
    }

    private static RewardAdsManager Pacing => RewardAdsManager.Instance;

    [Theory]
    [InlineData("win", true)]
    [InlineData("win", false)]
    [InlineData("lose", true)]
    [InlineData("lose", false)]
    [InlineData("lose by misses", true)]
    [InlineData("lose by misses", false)]
    public void Opening_a_result_panel_shows_an_interstitial_only_once_the_cooldown_has_run_out(string panel, bool cooldownOver)
    {
        if (cooldownOver)
        {
            _ads.WaitOutInterstitialCooldown();
        }

        Assert.Equal(!cooldownOver, Pacing.IsOnCappingTime());
        // Kept for the refused case, where the time left must have gone down.
        var cooldownBefore = Pacing.m_CurrentInterstitialCooldownTime;

        switch (panel)
        {
            case "win":
                _f.Ingame.ShowWin(0, new MatchStats(20));
                break;
            case "lose":
                _f.Ingame.ShowLose(0, 3, 0.4f, 10, 30, null);
                break;
            default:
                _f.Ingame.ShowLoseMiss();
                break;
        }

        _f.Host.Step();
        Assert.True(panel == "win" ? _f.IsWinUp : _f.IsLoseUp, panel + " is not up");
        if (cooldownOver)
        {
            Assert.Equal(AdKind.Interstitial, _ads.Network.Showing?.Kind);
            // An ad that shows starts the full cooldown again; one decimal of precision allows for
            // the step already taken.
            Assert.Equal(Pacing.m_InterstitialCooldownTime, Pacing.m_CurrentInterstitialCooldownTime, 1);
        }
        else
        {
            Assert.Null(_ads.Network.Showing);
            // Time goes on counting down from where it was, so asking too early does not lengthen
            // the wait.
            Assert.True(Pacing.m_CurrentInterstitialCooldownTime < cooldownBefore, "a refused request restarted the cooldown");
        }
    }
}
