namespace Beatrova.Game.Progress;

/// <summary>The stored keys of the player's progress. Some field names differ from the stored strings; the strings are what is on disk.</summary>
public static class Keys
{
    /// <summary>Coin balance (int, 0 when absent).</summary>
    public const string key_coin = "key_coin";

    /// <summary>1 once a single-song match has been won (int, 0 when absent).</summary>
    public const string key_first_match_pass = "key_first_match";

    /// <summary>Pass level (int, 0 when absent).</summary>
    public const string key_passed_song = "key_passed_song";

    /// <summary>Unlocked song names joined by "," ("tutorial" when absent).</summary>
    public const string key_unlocked_song = "key_song";

    /// <summary>Prefix of the per-song star records, followed by the song id ("0,0,0" when absent).</summary>
    public const string key_star_song = "key_star_";

    /// <summary>Rate question: 0 not answered, 1 rated, 2 declined (int, 0 when absent).</summary>
    public const string key_rate = "key_rate";

    /// <summary>Not a preference: the remote configuration key of the interstitial cooldown.</summary>
    public const string key_remote_interstitial_time = "remote_inter_time";
}
