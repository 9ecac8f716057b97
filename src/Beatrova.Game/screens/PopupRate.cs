using Beatrova.Game.Core;
using Beatrova.Game.Progress;
using Beatrova.Game.Settings;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Log;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Ui;

namespace Beatrova.Game.Screens;

/// <summary>
/// Asks the player to rate the game, at most once a run and only until they rate or decline.
/// Every answer closes the popup and hands control back through the close callback; Escape is
/// "later".
/// </summary>
public sealed class PopupRate : Behaviour, ICancelHandler
{
    /// <summary>The name and order of the rate popup among the screens.</summary>
    public const string ScreenName = "rate";

    public const int ScreenOrder = ScreenBands.Popup;

    /// <summary>The game's own page, where the player leaves a rating; settings.json's "rateLink" replaces it.</summary>
    public const string DefaultLinkRate = GameSettings.DefaultRateLink;

    /// <summary>Stored rate states.</summary>
    public const int RateStateRated = 1;

    public const int RateStateDeclined = 2;

    /// <summary>The page opened by Rate; a setting. Only an http or https address is opened.</summary>
    public string linkRate = DefaultLinkRate;

    /// <summary>Run when the popup closes by any answer; replaced at every opening, kept after use.</summary>
    public Callback? m_CloseCallback;

    public void SetCallback(Callback? callback) => m_CloseCallback = callback;

    protected override void OnEnable()
    {
        if (PlayerData.HasInstance)
        {
            PlayerData.Instance.ShowRate();
        }
    }

    /// <summary>Stores "rated" and goes on before the page opens, so a page that fails to open costs nothing.</summary>
    public void OnRate()
    {
        if (PlayerData.HasInstance)
        {
            PlayerData.Instance.SetRateGameState(RateStateRated);
        }

        m_CloseCallback?.Invoke();
        OpenLink(linkRate);
        GameObject.SetActive(false);
    }

    /// <summary>Asks again in a later run: nothing is stored.</summary>
    public void OnLater()
    {
        m_CloseCallback?.Invoke();
        GameObject.SetActive(false);
    }

    /// <summary>Never asks again.</summary>
    public void OnDeny()
    {
        if (PlayerData.HasInstance)
        {
            PlayerData.Instance.SetRateGameState(RateStateDeclined);
        }

        m_CloseCallback?.Invoke();
        GameObject.SetActive(false);
    }

    public void OnCancel(BaseEventData eventData)
    {
        OnLater();
        eventData.Use();
    }

    /// <summary>Whether the link is one the popup opens: an absolute http or https address.</summary>
    public static bool IsOpenableLink(string? link) => GameSettings.IsWebAddress(link);

    private static void OpenLink(string? link)
    {
        if (!IsOpenableLink(link))
        {
            Debug.LogError("Rate link not opened, it is not an http or https address: " + LogText.Outside(link));
            return;
        }

        try
        {
            if (!Engine.Current.Device.OpenUrl(link!))
            {
                Debug.LogError("Rate link could not be opened: " + LogText.Outside(link));
            }
        }
        catch (Exception ex)
        {
            // The answer is stored and the game has gone on; a broken link handler ends here.
            Debug.LogError("Rate link could not be opened: " + ex.Message);
        }
    }
}
