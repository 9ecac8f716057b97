using System.Globalization;
using Beatrova.Game.Core;
using Beatrova.Game.Progress;
using Beatrova.Game.Screens;
using Beatrova.Game.SongData;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Storage;

namespace Beatrova.Automation;

/// <summary>
/// The hidden --stress-progress mode, for the crash tests: the game starts as always, and once
/// its player data store is up this writes progress through it as fast as frames allow (a coin,
/// an unlocked song, a star, in turn; each star as a win writes it, in one transaction with a row
/// of the scores table). Every write is announced on standard
/// output before it is made and reported after it has returned:
/// <c>begin N key=value .</c> then <c>done N key=value .</c> (or <c>failed …</c> when the disk
/// refused it). At the start the progress as the
/// game read it is printed: <c>ready coins=… songs=… stars=… .</c>, and each message the toast
/// shows the player: <c>toast … .</c>
/// </summary>
public sealed class ProgressStress : Behaviour
{
    public const int WritesPerFrame = 20;

    private TextWriter m_Out = Console.Out;
    private bool IsReady;
    private int m_Step;
    private int m_WritesSeen;
    private string? m_ToastShown;

    /// <summary>Starts writing once the game's player data store is up; kept across scene loads.</summary>
    public static void Attach()
    {
        var go = new GameObject(nameof(ProgressStress), active: false);
        go.AddComponent<ProgressStress>();
        go.SetActive(true);
        DontDestroyOnLoad(go);
    }

    protected override void Update()
    {
        // What the player is told in the toast, so a test outside the window can read it too.
        var toast = PopupToast.Instance?.CurrentMessage;
        if (toast is not null && toast != m_ToastShown)
        {
            m_Out.WriteLine($"toast {toast} .");
        }

        m_ToastShown = toast;
        if (!PlayerData.HasInstance || !ReadData.HasInstance)
        {
            return;
        }

        var player = PlayerData.Instance;
        if (!IsReady)
        {
            IsReady = true;
            m_WritesSeen = (Engine.Current.Preferences as SqlitePreferenceStore)?.WriteCount ?? 0;
            m_Out.WriteLine($"ready coins={player.GetCoin().ToString(CultureInfo.InvariantCulture)} songs={string.Join(",", player.m_UnlockedSongs)} stars={AllStars(player)} .");
        }

        for (var i = 0; i < WritesPerFrame; i++)
        {
            WriteOne(player);
        }
    }

    private void WriteOne(PlayerData player)
    {
        var n = m_Step++;
        var store = Engine.Current.Preferences;
        var catalogue = ReadData.Instance.m_SongConfigs;
        switch (n % 3)
        {
            case 0:
                {
                    var coins = player.GetCoin() + 1;
                    Announce(n, Keys.key_coin, coins.ToString(CultureInfo.InvariantCulture));
                    player.AddCoin(1);
                    Report(n, Keys.key_coin, store.GetInt(Keys.key_coin, -1).ToString(CultureInfo.InvariantCulture));
                    break;
                }

            case 1 when catalogue.FirstOrDefault(c => !player.m_UnlockedSongs.Contains(c.songName)) is { } locked:
                {
                    Announce(n, Keys.key_unlocked_song, string.Join(",", [.. player.m_UnlockedSongs, locked.songName]));
                    player.UnlockSong(locked.songName);
                    Report(n, Keys.key_unlocked_song, store.GetString(Keys.key_unlocked_song, "?"));
                    break;
                }

            default:
                {
                    // Every song and difficulty in turn, a star set and cleared again, each with its score row as a win writes them.
                    var song = catalogue[(n / 3) % catalogue.Count];
                    var mode = (SongMode)(n / 3 / catalogue.Count % 3);
                    var stars = player.GetLevelStars(song.songID);
                    stars[(int)mode] = 1 - stars[(int)mode];
                    var key = Keys.key_star_song + song.songID.ToString(CultureInfo.InvariantCulture);
                    Announce(n, key, string.Join(",", stars));
                    var entry = new ScoreEntry(song.songName, mode, 100, n, 1, 0, 0, 0, 0, true);
                    store.SetTogether(() =>
                    {
                        player.SetLevelStar(song.songID, stars[(int)mode], mode);
                        player.m_Scores.Record(entry, Engine.Current.Device.UtcNow);
                    });
                    Report(n, key, store.GetString(key, "?"));
                    break;
                }
        }
    }

    private void Announce(int n, string key, string value) => m_Out.WriteLine($"begin {n.ToString(CultureInfo.InvariantCulture)} {key}={value} .");

    private void Report(int n, string key, string value)
    {
        // A write the disk refused holds in memory only: that is not saved progress.
        var written = Engine.Current.Preferences is not SqlitePreferenceStore store || store.WriteCount > m_WritesSeen;
        m_WritesSeen = (Engine.Current.Preferences as SqlitePreferenceStore)?.WriteCount ?? 0;
        m_Out.WriteLine($"{(written ? "done" : "failed")} {n.ToString(CultureInfo.InvariantCulture)} {key}={value} .");
    }

    private static string AllStars(PlayerData player) =>
        string.Join(";", ReadData.Instance.m_SongConfigs.Select(c => c.songID.ToString(CultureInfo.InvariantCulture) + ":" + string.Join(",", player.GetLevelStars(c.songID))));
}
