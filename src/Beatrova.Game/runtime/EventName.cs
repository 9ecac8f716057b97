namespace Beatrova.Game.Runtime;

/// <summary>The names of the bus's events.</summary>
public static class EventName
{
    /// <summary>The coin balance was stored anew.</summary>
    public const string UpdateCoin = "UpdateCoin";

    /// <summary>A song card unlocked its song; every card redraws its controls.</summary>
    public const string UpdateCost = "UpdateCost";

    /// <summary>An interstitial is about to show: the in-game panel shows its loading overlay.</summary>
    public const string TurnOnLoading = "TurnOnLoading";

    /// <summary>An interstitial showed, failed, opened or closed: the overlay goes.</summary>
    public const string TurnOffLoading = "TurnOffLoading";

    /// <summary>Fetched remote values are available. Raised from a service worker thread.</summary>
    public const string UpdateRemoteConfigs = "UpdateRemoteConfigs";

    /// <summary>The reward cooldown reached 0.</summary>
    public const string CheckBonus = "CheckBonus";
}
