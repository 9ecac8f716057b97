/*
 * Checks which message the toast holds as host time is stepped forward. The messages come from
 * start-up options, from a due notification or from direct calls to PopupToast.Show, and are read
 * through PopupToast.Instance once the fixture has reached the menu.
 */
using Beatrova.Game.Scenes;
using Beatrova.Game.Screens;
using Beatrova.Game.Services;
using Beatrova.Platform.Sdk;
using Beatrova.Platform.Sdk.Notifications;

namespace Beatrova.Tests.Game.Screens;

/// <summary>The toast on the real main scene: the start-up notice, a reminder that comes due, and its queue.</summary>
public sealed class ToastTests
{
    [Fact]
    public void The_stores_notice_from_start_up_shows_once_the_menu_is_up()
    {
        const string notice = "Your saved progress was damaged and has been reset.";
        using var fixture = new MenuFixture(MenuFixture.Returning(), new MainSceneOptions { StartupNotices = [notice] });
        fixture.RunToMenu();

        Assert.Equal(notice, PopupToast.Instance!.CurrentMessage);
        Assert.True(PopupToast.Instance.m_Box!.ActiveSelf);

        // It goes by itself, on real time.
        fixture.Host.StepSeconds(PopupToast.ShowSeconds + 0.1);
        Assert.Null(PopupToast.Instance.CurrentMessage);
        Assert.False(PopupToast.Instance.m_Box.ActiveSelf);
    }

    [Fact]
    public void A_reminder_that_comes_due_while_the_game_is_open_shows_in_the_toast()
    {
        var folder = Directory.CreateTempSubdirectory("beatrova-toast-").FullName;
        try
        {
            var clock = new ManualClock();
            // Booting is held back so that the services are installed in the engine before
            // BootScene loads; RunToMenu comes only after that.
            using var fixture = new MenuFixture(MenuFixture.Returning(), boot: false);
            using var services = SdkServices.Create(SdkOptions.ForFolders(folder, null, clock));
            services.Install(fixture.Host.Engine);
            BootScene.Load(fixture.Host.Engine, fixture.Content);
            fixture.RunToMenu();

            // The reminders are scheduled a day apart from now; the first one's day comes.
            var first = services.Notifications.GetPending().OrderBy(n => n.FireTimeUtc).First();
            Assert.Contains(first.Text, Beatrova.Tests.Game.Services.PushNotificationManagerTests.MessageTexts);
            // Two clocks are at work: the manual one decides whether the reminder is due, and
            // stepping the host gives the game time to notice it.
            clock.UtcNow = first.FireTimeUtc.AddSeconds(1);
            fixture.Host.StepSeconds(1.5);

            Assert.Equal(first.Text, PopupToast.Instance!.CurrentMessage);
        }
        finally
        {
            // The using variables live inside the try block, so the services and the fixture are
            // disposed before the folder is deleted.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Messages_queue_one_after_another_and_the_same_one_is_not_shown_twice_in_a_row()
    {
        using var fixture = new MenuFixture(MenuFixture.Returning());
        fixture.RunToMenu();
        var toast = PopupToast.Instance!;

        PopupToast.Show("one");
        // This repeats the message on show and is dropped. QueuedCount leaves out the message
        // being shown, so only "two" is counted.
        PopupToast.Show("one");
        PopupToast.Show("two");
        Assert.Equal("one", toast.CurrentMessage);
        Assert.Equal(1, toast.QueuedCount);

        fixture.Host.StepSeconds(PopupToast.ShowSeconds + 0.1);
        Assert.Equal("two", toast.CurrentMessage);
        fixture.Host.StepSeconds(PopupToast.ShowSeconds + 0.1);
        Assert.Null(toast.CurrentMessage);
    }
}
