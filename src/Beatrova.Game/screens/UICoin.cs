using System.Globalization;
using Beatrova.Game.Progress;
using Beatrova.Game.Runtime;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Ui;

namespace Beatrova.Game.Screens;

/// <summary>
/// The coin balance on a screen: follows "UpdateCoin" while shown. A balance below zero (an
/// unlock may take more than there is) shows in a warning colour.
/// </summary>
public sealed class UICoin : Behaviour
{
    public Text? m_TextCoin;

    /// <summary>Colour of a balance of zero or more; set in the layout.</summary>
    public Color m_Color = Color.White;

    /// <summary>Colour of a balance below zero; set in the layout.</summary>
    public Color m_DebtColor = Color.FromRgb(0xFF6B6B);

    private bool m_IsListening;

    /// <summary>A balance as the screens show it, grouped by thousands ("12,500").</summary>
    public static string CoinText(int coins) => coins.ToString("N0", CultureInfo.InvariantCulture);

    protected override void OnEnable()
    {
        EventManager.StartListening(EventName.UpdateCoin, UpdateCoin);
        m_IsListening = EventManager.Instance is not null;
        UpdateCoin();
    }

    protected override void OnDisable()
    {
        if (m_IsListening)
        {
            EventManager.StopListening(EventName.UpdateCoin, UpdateCoin);
            m_IsListening = false;
        }
    }

    public void UpdateCoin()
    {
        if (!m_TextCoin.IsAlive() || !PlayerData.HasInstance)
        {
            return;
        }

        var coins = PlayerData.Instance.GetCoin();
        m_TextCoin.Value = CoinText(coins);
        m_TextCoin.Color = coins < 0 ? m_DebtColor : m_Color;
    }
}
