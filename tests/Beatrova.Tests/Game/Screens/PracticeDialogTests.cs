/*
 * Takes a song from free play into practice and checks the dialog on the way. Open brings a
 * MenuFixture to the free play list, with progress set if a test needs it; the test then adds a
 * song through PracticeSongs, opens its pre-start dialog from the card and clicks Practice. What
 * was chosen must arrive in Conductor.Practice when Start is clicked, while a closed difficulty
 * must not open the dialog at all. ScreenRegistry's front entry tells which screen is on top after
 * a step.
 */
using Beatrova.Game.Core;
using Beatrova.Game.Screens;
using Beatrova.Game.SongData;
using Beatrova.Platform.Input;
using Beatrova.Platform.Ui;

namespace Beatrova.Tests.Game.Screens;

/// <summary>Free play's Practice: the dialog beside Play, its sections, tempos and loop, and the practice it starts.</summary>
public sealed class PracticeDialogTests
{
    /// <summary>
    /// The progress callback runs after the menu is up, when the player data exists, and before
    /// free play opens, so the list and its dialogs are built on that progress.
    /// </summary>
    private static MenuFixture Open(Action<Beatrova.Game.Progress.PlayerData>? progress = null)
    {
        var fixture = new MenuFixture(MenuFixture.Returning());
        fixture.RunToMenu();
        progress?.Invoke(fixture.Player);
        fixture.OpenFreePlay();
        return fixture;
    }

    [Fact]
    public void Practice_beside_play_opens_the_dialog_whose_choices_start_the_practice()
    {
        using var fixture = Open(player => player.SetLevelStar(1, 1, SongMode.NORMAL));
        // The difficulty the screens call NORMAL is SongMode.HARD in code: both labels below read
        // NORMAL, yet the plan carries HARD. A chart added under SongMode.NORMAL would be the
        // wrong one here.
        var form = PracticeSongs.Add(fixture.Resources, "Firstlight", SongMode.HARD, 80);
        fixture.ClickInList(fixture.Card("Firstlight").m_ButtonPlay!);
        var freePlay = fixture.FreePlay;

        // One star: the dialog opens at the second difficulty, which is opened.
        Assert.Equal("NORMAL", freePlay.m_TextMode!.Value);
        Assert.True(freePlay.m_ButtonPractice!.Interactable);

        fixture.Click(freePlay.m_ButtonPractice);
        var dialog = freePlay.m_PanelPracticeSetup!;
        Assert.Equal(PanelPracticeSetup.ScreenName, ScreenRegistry.For(fixture.Host.Engine).Front?.Name);
        Assert.Equal("FIRSTLIGHT", dialog.m_TextSongName!.Value);
        Assert.Equal("NORMAL", dialog.m_TextMode!.Value);
        Assert.Equal("Intro", dialog.m_TextSection!.Value);
        Assert.Equal("at 0:00  ·  0:08 long", dialog.m_TextSectionTime!.Value);
        // Intro is the first section, so there is nothing to go back to and the button is hidden.
        Assert.False(dialog.m_ButtonSectionPrevious!.GameObject.ActiveSelf);
        Assert.Equal("100 %", dialog.m_TextTempo!.Value);

        // Chorus 2 (the sixth section), at 80 %, looped: its time is shown at that tempo.
        for (var i = 0; i < 5; i++)
        {
            fixture.Click(dialog.m_ButtonSectionNext!);
        }

        // Four clicks lead from 100 % to 80 %, which is 5 points a click.
        for (var i = 0; i < 4; i++)
        {
            fixture.Click(dialog.m_ButtonSlower!);
        }

        fixture.Click(dialog.m_ToggleLoop!);
        var chorus = form.Sections[5];
        Assert.Equal("Chorus 2", dialog.m_TextSection.Value);
        Assert.Equal("80 %", dialog.m_TextTempo.Value);
        // A slower tempo stretches the song, so both the start and the length are divided by 0.8:
        // a section of 8 s is shown as 10 s, and its start moves back because all that comes
        // before it is slower too.
        Assert.Equal("at " + SongFormSection.Clock(chorus.StartSeconds / 0.8) + "  ·  " + SongFormSection.Clock((chorus.EndSeconds - chorus.StartSeconds) / 0.8) + " long", dialog.m_TextSectionTime.Value);

        fixture.Click(dialog.m_ButtonStart!);
        var plan = fixture.Conductor.Practice;
        Assert.NotNull(plan);
        // The section index counts from 0, so the five clicks on Next from Intro give 5, the sixth
        // section.
        Assert.Equal(("Firstlight", SongMode.HARD, 5, 80, true), (plan.SongName, plan.Mode, plan.SectionIndex, plan.TempoPercent, plan.IsLoop));
        Assert.True(fixture.Conductor.IsStartGame);
        // The clip's name shows that the instrumental made for 80 % was loaded, not the full-speed
        // one.
        Assert.Equal(TrackPath.For("Firstlight", TrackPath.Instrumental, 80), fixture.Conductor.m_AudioInst!.Clip!.Name);
        fixture.Host.Step();
        Assert.False(freePlay.GameObject.ActiveInHierarchy);
        Assert.False(fixture.Menu.GameObject.ActiveInHierarchy);
        Assert.Equal(PanelIngame.MatchScreen, ScreenRegistry.For(fixture.Host.Engine).Front?.Name);
    }

    [Fact]
    public void An_unopened_difficulty_cannot_be_practised_and_escape_closes_the_dialog_back_to_the_pre_start()
    {
        // No stars are set here, so the second difficulty is closed. The click on the disabled
        // button is made all the same, to show that it opens nothing.
        using var fixture = Open();
        PracticeSongs.Add(fixture.Resources, "Firstlight", SongMode.NORMAL);
        fixture.ClickInList(fixture.Card("Firstlight").m_ButtonPlay!);
        var freePlay = fixture.FreePlay;
        fixture.Click(freePlay.m_ButtonNext!);
        Assert.False(freePlay.m_ButtonPractice!.Interactable);
        fixture.Click(freePlay.m_ButtonPractice);
        Assert.False(freePlay.m_PanelPracticeSetup!.GameObject.ActiveSelf);

        fixture.Click(freePlay.m_ButtonPrevious!);
        fixture.Click(freePlay.m_ButtonPractice);
        Assert.True(freePlay.m_PanelPracticeSetup.GameObject.ActiveSelf);
        // Escape takes away one layer: the practice dialog goes, while the pre-start dialog under
        // it stays and becomes the front screen.
        fixture.Host.TapKey(Key.Escape);
        fixture.Host.Step(2);
        Assert.False(freePlay.m_PanelPracticeSetup.GameObject.ActiveSelf);
        Assert.Equal(PanelFreePlay.PreStartScreen, ScreenRegistry.For(fixture.Host.Engine).Front?.Name);
        Assert.False(fixture.Conductor.IsStartGame);
    }

    [Fact]
    public void The_dialog_hides_the_pre_start_under_it_and_names_the_difficulty_in_its_colour()
    {
        using var fixture = Open();
        PracticeSongs.Add(fixture.Resources, "Firstlight", SongMode.NORMAL);
        fixture.ClickInList(fixture.Card("Firstlight").m_ButtonPlay!);
        var freePlay = fixture.FreePlay;
        fixture.Click(freePlay.m_ButtonPractice!);
        var dialog = freePlay.m_PanelPracticeSetup!;

        // Nothing of the pre-start dialog (its close button least of all) reaches out beside the
        // practice dialog, and the practice dialog's face is opaque, so nothing of it shows through.
        var face = ((Beatrova.Platform.Scene.RectTransform)dialog.GameObject.RectTransform!.Find("Dialog")!).WorldRect;
        var under = freePlay.m_PanelPreStart!.RectTransform!.Find("Dialog")!;
        foreach (var rt in under.GameObject.GetComponentsInChildren<Beatrova.Platform.Scene.RectTransform>(includeInactive: false))
        {
            var r = rt.WorldRect;
            Assert.True(r.XMin >= face.XMin && r.XMax <= face.XMax && r.YMin >= face.YMin && r.YMax <= face.YMax, $"the pre-start's {rt.Name} {r} shows beside the practice dialog {face}");
        }

        var opaque = dialog.GameObject.RectTransform!.Find("Under")!.GetComponent<Image>()!;
        Assert.Equal(1f, opaque.Color.A);
        Assert.Equal(freePlay.m_TextMode!.Color, dialog.m_TextMode!.Color);
    }
}
