/*
 * Starts songs that lack a chart, an instrumental or an opponent record, or whose chart breaks
 * off, by four routes: Play in free play, the second song of a week, the first song of a week, and
 * Next after a win. Prepared brings a MenuFixture to the menu and then applies the fault; the test
 * walks its route and notes the error count just before the failing start. ExpectToldAndLogged
 * then checks the toast and the new error lines. ExpectTheGameGoesOn comes last, because it starts
 * another song and so changes the state the other checks read.
 */
using Beatrova.Game.Core;
using Beatrova.Game.Progress;
using Beatrova.Game.Runtime;
using Beatrova.Game.Screens;
using Beatrova.Game.SongData;
using Beatrova.Platform.Storage;

namespace Beatrova.Tests.Game.Screens;

/// <summary>
/// Songs with a part missing or broken, started from the screens of the real main scene: a short
/// message in the window, the player left where they were, the game running on, and an error
/// line that names what is missing.
/// </summary>
public sealed class MissingContentTests
{
    // The second song of week 5, whose first song has another opponent.
    public const string Song = "Hayride";
    /// <summary>
    /// SongMode.NORMAL reads the chart whose file name ends in "-easy", as the paths in Faults
    /// show, so the suffix can't be taken from the enum's name.
    /// </summary>
    public const SongMode Mode = SongMode.NORMAL;

    /// <summary>
    /// The fault strings must match the cases in Prepared word for word: a string without a case
    /// falls into its default branch, which removes the opponent record.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        // fault, what the error line names, what the message says
        { "chart missing", "Data/Hayride/Hayride-easy", "missing" },
        { "chart broken", "Data/Hayride/Hayride-easy", "can't be read" },
        { "instrumental missing", "Sounds/Hayride/Inst", "Sounds/Hayride/Inst" },
        { "opponent record missing", "Gallo", "Gallo" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Free_play_stays_in_its_dialog_and_says_what_is_wrong(string fault, string named, string said)
    {
        using var fixture = Prepared(fault);
        fixture.OpenFreePlay();
        fixture.ClickInList(fixture.Card(Song).m_ButtonPlay!);
        // Counted after the dialog is open, so that errors logged on the way there can't satisfy
        // the check; the line has to come from the failing Play.
        var errorsBefore = fixture.Host.Log.Errors.Count;

        fixture.Click(fixture.FreePlay.m_ButtonPlay!);
        fixture.Host.Step();

        Assert.False(fixture.Conductor.IsStartGame);
        Assert.True(fixture.FreePlay.IsPreStartOpen);
        Assert.True(fixture.FreePlay.GameObject.ActiveSelf);
        ExpectToldAndLogged(fixture, errorsBefore, named, said);
        ExpectTheGameGoesOn(fixture);
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void Story_mode_stays_on_its_week_and_says_what_is_wrong(string fault, string named, string said)
    {
        // The week's first song plays and is won; then the week goes on to the broken one.
        using var fixture = Prepared(fault);
        // Prepared adds just the faulted song, so the song before it needs parts of its own. Its 3
        // s under auto-play end well inside the 30 s limit below.
        fixture.AddSong("Cidermill", Mode, seconds: 3f);
        fixture.Conductor.IsActiveAutoPlay = true;
        // Week ids count from 0: id 4 is the week shown as "Week 5".
        fixture.Player.m_SelectedWeekID = 4;
        fixture.OpenStory();
        Assert.Equal("Week 5", fixture.Story.m_TextBossName!.Value);
        fixture.Click(fixture.Story.m_ButtonPlay!);
        Assert.True(fixture.Conductor.IsStartGame);
        var errorsBefore = fixture.Host.Log.Errors.Count;

        // The index in the week counts from 0 too, so 1 means that Cidermill is done and Hayride
        // is up. The two steps after it leave time for the failed start to bring the player back.
        Assert.True(fixture.Host.StepUntil(() => fixture.Conductor.m_CurrentWeekSongID == 1, 30));
        fixture.Host.Step(2);

        // The week cannot go on: the player is back on the weeks, not on an empty stage.
        Assert.False(fixture.Conductor.IsStartGame);
        Assert.True(fixture.Story.GameObject.ActiveInHierarchy);
        ExpectToldAndLogged(fixture, errorsBefore, named, said);
        ExpectTheGameGoesOn(fixture);
    }

    [Theory]
    [InlineData("chart broken", "Data/Cidermill/Cidermill-easy", "can't be read")]
    [InlineData("instrumental missing", "Sounds/Cidermill/Inst", "Sounds/Cidermill/Inst")]
    public void A_week_whose_first_song_cannot_start_keeps_the_player_on_the_weeks(string fault, string named, string said)
    {
        using var fixture = Prepared(fault, "Cidermill");
        fixture.Player.m_SelectedWeekID = 4;
        fixture.OpenStory();
        // Recorded rather than assumed: the rule is that a failed start leaves the menu's active
        // state as it was, whichever that is.
        var menuShown = PanelMenu.Instance!.GameObject.ActiveSelf;
        var errorsBefore = fixture.Host.Log.Errors.Count;

        fixture.Click(fixture.Story.m_ButtonPlay!);
        fixture.Host.Step();

        Assert.False(fixture.Conductor.IsStartGame);
        Assert.True(fixture.Story.GameObject.ActiveInHierarchy);
        Assert.Equal(menuShown, PanelMenu.Instance.GameObject.ActiveSelf);
        ExpectToldAndLogged(fixture, errorsBefore, named, said);
        ExpectTheGameGoesOn(fixture);
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void Next_after_a_win_goes_to_free_play_and_says_what_is_wrong(string fault, string named, string said)
    {
        // Cidermill comes just before Hayride in the table; a win's Next leads on to it.
        using var fixture = Prepared(fault);
        fixture.AddSong("Cidermill", Mode, seconds: 3f);
        fixture.Conductor.IsActiveAutoPlay = true;
        fixture.OpenFreePlay();
        fixture.ClickInList(fixture.Card("Cidermill").m_ButtonPlay!);
        fixture.Click(fixture.FreePlay.m_ButtonPlay!);
        Assert.True(fixture.Host.StepUntil(() => fixture.Host.Find("ButtonNext") is not null, 30), "no win panel");
        fixture.Host.StepSeconds(0.5);
        var errorsBefore = fixture.Host.Log.Errors.Count;

        fixture.Host.Click("ButtonNext");
        // The rating question may come between Next and the following song. Later closes it and
        // lets the way to Hayride go on; when no question comes, the click on Next has already led
        // there.
        if (fixture.Host.Find("ButtonLater") is not null)
        {
            fixture.Host.Click("ButtonLater");
        }

        fixture.Host.Step();
        Assert.False(fixture.Conductor.IsStartGame);
        Assert.True(fixture.FreePlay.GameObject.ActiveInHierarchy);
        ExpectToldAndLogged(fixture, errorsBefore, named, said);
        ExpectTheGameGoesOn(fixture);
    }

    /// <summary>
    /// Builds the fixture in a fixed order. The first-match preference is stored first, so that the
    /// game comes up in the menu; the songs are unlocked once the menu runs and the player data is
    /// there; the fault comes last, so that the menu itself starts on whole content and the song
    /// fails when it is started.
    /// </summary>
    private static MenuFixture Prepared(string fault, string song = Song)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(Keys.key_first_match_pass, 1);
        var fixture = new MenuFixture(store);
        fixture.AddSong(song, Mode);
        fixture.RunToMenu();
        foreach (var name in new[] { "Cidermill", Song, "Lampwick" })
        {
            fixture.Player.UnlockSong(name);
        }

        switch (fault)
        {
            case "chart missing":
                fixture.Resources.Remove(ReadData.GetChartPath(song, Mode));
                break;
            case "chart broken":
                // The text stops inside the first section of notes. The path still resolves but
                // the JSON can't be parsed, which is what separates "can't be read" from
                // "missing".
                fixture.Resources.AddText(ReadData.GetChartPath(song, Mode), "{\"song\":{\"song\":\"Skipstone\",\"notes\":[{\"lengthInSteps\":");
                break;
            case "instrumental missing":
                fixture.Resources.Remove("Sounds/" + song + "/Inst");
                break;
            default:
                // The record is found through the boss name in the song's own configuration,
                // ignoring case, and all entries of that name go, so no duplicate can stand in for
                // it.
                PrefabManager.Instance.m_BossDatas.RemoveAll(b => string.Equals(b.name, ReadData.Instance.GetSongConfig(song)!.bossName, StringComparison.OrdinalIgnoreCase));
                break;
        }

        return fixture;
    }

    private static void ExpectToldAndLogged(MenuFixture fixture, int errorsBefore, string named, string said)
    {
        var message = PopupToast.Instance!.CurrentMessage;
        Assert.NotNull(message);
        Assert.Contains(said, message, StringComparison.Ordinal);
        // The message must fit the toast: one line of 10 to 90 characters, both ends included. The
        // details belong in the error line, which is checked separately.
        Assert.DoesNotContain('\n', message);
        Assert.InRange(message.Length, 10, 90);

        var errors = fixture.Host.Log.Errors.Skip(errorsBefore).ToList();
        Assert.Contains(errors, e => e.Contains(named, StringComparison.Ordinal));
    }

    /// <summary>The frames run on without an exception, and a song that has all its parts still starts.</summary>
    private static void ExpectTheGameGoesOn(MenuFixture fixture)
    {
        // The handler is attached before the two seconds run, so an exception in a frame after the
        // failed start is counted. Kitestring is added only now and started straight on the
        // conductor, which shows that the failure left nothing behind that blocks a start.
        var exceptions = 0;
        fixture.Host.Engine.ExceptionReported += _ => exceptions++;
        fixture.Host.StepSeconds(2);
        Assert.Equal(0, exceptions);

        fixture.AddSong("Kitestring", Mode);
        Assert.True(fixture.Conductor.InitGame(ReadData.Instance.GetSongFromData("Kitestring", Mode), Mode));
        Assert.True(fixture.Conductor.IsStartGame);
    }
}
