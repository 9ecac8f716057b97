/*
 * Checks that the preference store and the SDK services can have one database file open together
 * and lose nothing. The test opens both over the same folders, writes through them in turn, closes
 * them, then opens both again and reads back. The path check shows that the services really sit on
 * the preferences file.
 */
using Beatrova.Platform.Sdk;
using Beatrova.Platform.Sdk.Notifications;
using Beatrova.Platform.Storage;

namespace Beatrova.Tests.Platform.Sdk;

public sealed class SharedDatabaseTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void The_preference_store_and_the_services_share_prefs_db_and_both_read_back_after_a_restart()
    {
        var folders = DataFolders.UnderDirectory(_folder.Path);
        var clock = new ManualClock();
        using (var prefs = SqlitePreferenceStore.Open(folders))
        using (var sdk = SdkServices.Create(SdkOptions.ForFolders(folders, clock)))
        {
            sdk.Notifications.RegisterChannel(new NotificationChannel { Id = "day-1", Name = "day-1" });
            for (var i = 0; i < 20; i++)
            {
                prefs.SetInt("key_coin", i);
                sdk.Core.Analytics.LogEvent("level_start", "level", i.ToString(System.Globalization.CultureInfo.InvariantCulture));
                sdk.Notifications.Schedule(new LocalNotification { Title = "t", Text = "n" + i, FireTime = clock.LocalNow.AddDays(1) }, "day-1");
            }
        }

        using var prefsAgain = SqlitePreferenceStore.Open(folders);
        using var sdkAgain = SdkServices.Create(SdkOptions.ForFolders(folders, clock));

        Assert.Equal(folders.PreferencesPath, sdkAgain.Database.FilePath);
        // The loop overwrites this one key, so only its last value, 19, is left, while the events
        // and notifications add up to 20.
        Assert.Equal(19, prefsAgain.GetInt("key_coin"));
        Assert.Equal(20, sdkAgain.Core.Analytics.ReadRecent(50).Count);
        Assert.Equal(20, sdkAgain.Notifications.GetPending().Count);
    }
}
