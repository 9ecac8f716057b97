namespace Beatrova.Platform.Sdk.Ads;

/// <summary>
/// Puts the network's ads in front of the player. The network decides everything; a presenter only
/// shows what it is told, reads the live state of what it shows once a frame, and reports the
/// player's clicks back through <see cref="AdNetwork.Close"/>, <see cref="AdNetwork.Click"/>,
/// <see cref="AdNetwork.ClickBanner"/> and <see cref="AdNetwork.DismissLanding"/>.
/// </summary>
public interface IAdPresenter
{
    /// <summary>A full-screen ad opens; it stays until <see cref="Dismiss"/>.</summary>
    void Present(ShowingAd ad);

    void Dismiss(ShowingAd ad);

    /// <summary>The banner shows, or changes to a new creative.</summary>
    void ShowBanner(BannerAd banner);

    void HideBanner();

    /// <summary>The banner was clicked and opens its landing card.</summary>
    void PresentLanding(BannerAd banner);

    void DismissLanding();
}
