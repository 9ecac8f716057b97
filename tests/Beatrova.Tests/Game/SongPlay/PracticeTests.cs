/*
 * Checks practice by the song clock: where a section starts, which clips play, how a loop goes
 * back and what the practice panel does. Plan turns a section's name into a PracticePlan,
 * InitPractice starts it, and the tests step frames until SongTime reaches a point worked out from
 * that plan. Chart and section times are at the song's own tempo, notes in milliseconds and
 * sections in seconds, while SongTime, StartTime and EndTime are seconds at the practice tempo.
 */
using Beatrova.Game.Core;
using Beatrova.Game.Screens;
using Beatrova.Game.SongData;
using Beatrova.Game.SongPlay;

namespace Beatrova.Tests.Game.SongPlay;

/// <summary>Practice: a section of a song at another tempo, looped or not, counting for nothing.</summary>
public sealed class PracticeTests : IDisposable
{
    private const string SongName = "Daybreak";

    private readonly ResultsFixture f = new(frameTime: 1f / 60f);

    public void Dispose() => f.Dispose();

    private SongGenerate Conductor => f.Conductor;

    /// <summary>
    /// The plan carries both the section's index and the section itself, taken from the same form
    /// so that they agree. The mode has to be that of the chart given to InitPractice.
    /// </summary>
    private PracticePlan Plan(SongForm form, string section, int tempo, bool loop, SongMode mode = SongMode.CRAZY)
    {
        var index = PracticeSongs.Section(form, section);
        return new PracticePlan(SongName, mode, index, form.Sections[index], tempo, loop);
    }

    [Theory]
    [InlineData(50, 0)]
    [InlineData(100, 0)]
    [InlineData(150, 0)]
    [InlineData(50, 40)]
    [InlineData(150, -25)]
    public void A_practice_from_a_section_puts_its_first_note_on_the_music_at_that_tempo(int tempo, int offsetMs)
    {
        var form = PracticeSongs.Add(f.Match.Resources, SongName, SongMode.CRAZY, tempo);
        var chart = f.Match.Chart(SongName, SongMode.CRAZY);
        var plan = Plan(form, "Chorus 2", tempo, loop: false);
        // The 1 ms of slack keeps a note that sits on the section's start from being lost to
        // rounding when seconds are turned into milliseconds.
        var firstMs = chart.notes.SelectMany(n => n.sectionNotes).Where(e => e.time >= (plan.Section.StartSeconds * 1000) - 1).Min(e => e.time);
        // Milliseconds become seconds, then shrink or stretch with the tempo: at 150 percent a
        // note at 60000 ms is due at 60 / 1.5 = 40 s.
        var expected = firstMs / 1000 / plan.Tempo;
        Conductor.m_AudioOffset = offsetMs / 1000f;

        Assert.True(Conductor.InitPractice(chart, plan));
        Assert.Equal(TrackPath.For(SongName, TrackPath.Instrumental, tempo), Conductor.m_AudioInst!.Clip!.Name);
        Assert.Equal(TrackPath.For(SongName, TrackPath.Vocals, tempo), Conductor.m_AudioVoice!.Clip!.Name);

        // The count-in runs one travel time into the section's start, over the music leading into it.
        var travel = SongGenerate.GetDelayTime(SongMode.CRAZY);
        f.Host.Step();
        // Compared to one decimal only, because a frame has already moved the clock on from the
        // exact start.
        Assert.Equal(plan.StartTime - travel, Conductor.SongTime, 1);
        // A note is handed over one travel time before it is due, so the first must appear within
        // one travel time of the count-in's start.
        Assert.True(f.Host.StepUntil(() => Conductor.m_BeatNotes.Count > 0, travel));
        Assert.True(Conductor.IsStartCountTime, "the lead-in plays from the count-in's start");

        // The first note handed over is the section's first, due at its chart time at this tempo; nothing before it comes.
        Assert.Equal(expected, Conductor.m_BeatNotes.Min(n => n.m_HitTime), 9);
        // The earliest note tells which lane's button to look at below.
        var hit = Conductor.m_BeatNotes.First(n => n.m_HitTime == Conductor.m_BeatNotes.Min(m => m.m_HitTime));
        Assert.True(f.Host.StepUntil(() => Conductor.SongTime >= expected, travel + 1));
        Assert.True(f.Match.Button(hit.m_NotePos).IsActive, "the lanes are on before the section's first note");

        // When the song clock is at the note's time, so is the music the player hears (less the offset).
        Assert.Equal(Conductor.SongTime, Conductor.m_AudioInst.TimeAsDouble - Conductor.m_AudioOffset, 3);
        Assert.Equal(Conductor.m_AudioInst.TimeAsDouble, Conductor.m_AudioVoice.TimeAsDouble, 3);
        // The wait stops on the first frame at or past the note, so the clock is at most one frame
        // beyond it.
        Assert.InRange(Conductor.SongTime - expected, 0, f.Host.FrameTime + 1e-6);
    }

    [Fact]
    public void A_looped_section_goes_back_to_its_start_with_its_notes_again()
    {
        var form = PracticeSongs.Add(f.Match.Resources, SongName, SongMode.CRAZY, 150);
        var chart = f.Match.Chart(SongName, SongMode.CRAZY);
        var plan = Plan(form, "Chorus", 150, loop: true);
        Conductor.IsActiveAutoPlay = true;
        Assert.True(Conductor.InitPractice(chart, plan));
        // Only sections the player must hit are counted. Both ends are moved 1 ms earlier, so a
        // note on the section's end belongs to the next section and isn't counted.
        var inSection = chart.notes.Where(n => n.mustHitSection).SelectMany(n => n.sectionNotes)
            .Count(e => e.time >= (plan.Section.StartSeconds * 1000) - 1 && e.time < (plan.Section.EndSeconds * 1000) - 1);
        Assert.True(inSection > 10);

        for (var loop = 1; loop <= 2; loop++)
        {
            // The first wait runs through the opening pass, so the counts checked below are those
            // of the second and third passes. The extra 10 s leaves room for the lead-in.
            Assert.True(f.Host.StepUntil(() => Conductor.PracticeLoops == loop, plan.EndTime - plan.StartTime + 10));

            // Back at its start: one travel time before it, the counts of the pass that ended gone.
            Assert.Equal(plan.StartTime - SongGenerate.GetDelayTime(SongMode.CRAZY), Conductor.SongTime, 1);
            Assert.Equal(0, f.Stats.perfect);
            Assert.True(Conductor.IsStartGame);
            Assert.True(Conductor.IsPractice);
            // Stops 0.05 s short of the end, because going back to the start clears the counts
            // that are about to be read.
            Assert.True(f.Host.StepUntil(() => Conductor.SongTime >= plan.EndTime - 0.05, plan.EndTime - plan.StartTime + 5));

            // Every player note of the section came again and was played.
            Assert.Equal(inSection, f.Stats.perfect);
            Assert.Equal(0, f.Stats.miss);
        }

        Assert.False(f.IsWinUp || f.IsLoseUp);
    }

    [Fact]
    public void The_practice_panel_takes_the_pause_restarts_at_another_tempo_and_leaves_for_free_play()
    {
        // Both tempos are added at once, as the restart below needs the clips for 85 as well as
        // those for 100.
        var form = PracticeSongs.Add(f.Match.Resources, SongName, SongMode.HARD, 100, 85);
        var chart = f.Match.Chart(SongName, SongMode.HARD);
        Assert.True(Conductor.InitPractice(chart, Plan(form, "Verse 2", 100, loop: false, SongMode.HARD)));
        Assert.True(f.RunToAudio());
        f.Host.StepSeconds(1);

        f.Ingame.m_ButtonPause!.Press();
        f.Host.Step();
        var panel = f.Ingame.m_PanelPractice!;
        Assert.True(panel.GameObject.ActiveInHierarchy);
        // In a practice the pause button brings up the practice panel instead of the usual pause
        // panel, with time stopped in the same way.
        Assert.False(f.IsPauseUp);
        Assert.Equal(0f, f.Host.Engine.Clock.TimeScale);
        Assert.Equal(PanelPractice.ScreenName, Beatrova.Platform.Ui.ScreenRegistry.For(f.Host.Engine).Front?.Name);

        f.Click("ButtonSlower");
        f.Click("ButtonSlower");
        f.Click("ButtonSlower");
        Assert.Equal(85, panel.m_TempoPercent);
        f.Click("ButtonRestart");
        f.Host.Step();
        Assert.False(panel.GameObject.ActiveInHierarchy);
        Assert.Equal(1f, f.Host.Engine.Clock.TimeScale);
        Assert.Equal(85, Conductor.Practice!.TempoPercent);
        Assert.Equal(TrackPath.For(SongName, TrackPath.Instrumental, 85), Conductor.m_AudioInst!.Clip!.Name);
        // StartTime is read from the conductor's new plan: at 85 percent the same section begins
        // later on the song clock than it did at 100.
        Assert.Equal(Conductor.Practice.StartTime - SongGenerate.GetDelayTime(SongMode.HARD), Conductor.SongTime, 1);

        f.Host.StepSeconds(2);
        // Escape must bring up the same panel as the pause button, this time in the restarted
        // practice.
        f.Host.TapKey(Beatrova.Platform.Input.Key.Escape);
        f.Host.Step();
        Assert.True(panel.GameObject.ActiveInHierarchy);
        f.Click("ButtonLeave");
        f.Host.Step();
        Assert.Equal([ResultsFixture.FreePlay], f.MenuOpened);
        Assert.False(Conductor.IsPractice);
        Assert.False(Conductor.IsStartGame);
        // Leaving happens from a paused panel, so the time scale has to be put back or the menu
        // would open with time stopped.
        Assert.Equal(1f, f.Host.Engine.Clock.TimeScale);
    }
}
