/*
 * Plays short made-up songs on the real match scene and reads the HUD's fields after chosen
 * moments. Play adds a song, starts it, queues presses at exact song times and steps the host
 * until a given song time; tests then step further to watch words, ticks and scales settle. The
 * conductor's m_Feedback holds the combo and press counts that the HUD's display is compared with.
 * The miss gauge test taps real lane keys instead, and the EARLY/LATE rule is also checked
 * directly through MatchHud.TimingWord.
 */
using Beatrova.Game.Core;
using Beatrova.Game.Scenes;
using Beatrova.Game.Screens;
using Beatrova.Game.SongData;
using Beatrova.Game.SongPlay;
using Beatrova.Platform.Input;

namespace Beatrova.Tests.Game.Screens;

/// <summary>The match's HUD on the real match scene: combo, EARLY/LATE, the hit-error bar, the miss gauge and the tutorial's prompts.</summary>
public sealed class MatchHudTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no match state carries over.
    /// Frames of 10 ms set how finely the tests can stop.
    /// </summary>
    private readonly MatchFixture _match = new(frameTime: 1f / 100f);

    public void Dispose() => _match.Dispose();

    private SongGenerate Conductor => _match.Conductor;

    /// <summary>
    /// Looked up on each use, so it needs the match panel to exist by the time a test reads it.
    /// </summary>
    private MatchHud Hud => PanelIngame.Instance!.GetComponent<MatchHud>()!;

    /// <summary>Starts <paramref name="song"/> at HARD with player notes at <paramref name="times"/> (ms) on the lanes given, pressed at the offsets given.</summary>
    private void Play(string song, (double TimeMs, int Lane, double OffsetMs)[] notes, double untilSongTime)
    {
        _match.AddSong(song, SongMode.HARD, 30, (true, [.. notes.Select(n => (n.TimeMs, n.Lane, 0.0))]));
        Assert.True(_match.Start(song, SongMode.HARD));
        // With live input off, the presses queued below are what the notes are judged by.
        Conductor.IsPlayerInput = false;
        // An offset of NaN marks a note that is left unpressed, so that it goes by as a miss.
        foreach (var (time, lane, offset) in notes.Where(n => !double.IsNaN(n.OffsetMs)))
        {
            // Milliseconds become song seconds: a note at 2000 with an offset of -100 is pressed
            // at 1.9 and released at 1.93.
            var at = (time + offset) / 1000;
            Conductor.QueuePress(new LanePress((NotePos)lane, true, at, PressSource.KEY));
            Conductor.QueuePress(new LanePress((NotePos)lane, false, at + 0.03, PressSource.KEY));
        }

        // The target may be negative, because song time runs below zero before the song begins.
        // The 20 second limit makes a stalled song fail here.
        Assert.True(_match.Host.StepUntil(() => Conductor.SongTime >= untilSongTime, 20));
    }

    [Theory]
    [InlineData(GoalBeat.GREAT, -40.0, MatchHud.EarlyWord)]
    [InlineData(GoalBeat.COOL, 75.0, MatchHud.LateWord)]
    [InlineData(GoalBeat.BAD, -200.0, MatchHud.EarlyWord)]
    [InlineData(GoalBeat.PERFECT, 12.0, null)]
    [InlineData(GoalBeat.PERFECT, -12.0, null)]
    public void Every_judged_press_short_of_perfect_says_early_or_late(GoalBeat judgement, double offsetMs, string? word)
    {
        // The judgement is given by hand and the offset only sets the press time against a note at
        // 2 s, so -40 ms means 1.96. Its sign picks the word, while PERFECT gives none on either
        // side.
        var press = new HitJudgement(NoteType.PLAYER, NotePos.UP, judgement, PressSource.KEY, 2 + (offsetMs / 1000), 2);
        Assert.Equal(word, MatchHud.TimingWord(press));

        // Misses and the opponent's notes say neither.
        Assert.Null(MatchHud.TimingWord(new HitJudgement(NoteType.PLAYER, NotePos.UP, GoalBeat.MISS, PressSource.NONE, 2.3, 2)));
        Assert.Null(MatchHud.TimingWord(new HitJudgement(NoteType.ENEMY, NotePos.UP, judgement, PressSource.NONE, 2, 2)));
    }

    [Fact]
    public void An_early_press_shows_early_over_its_lane_and_a_tick_left_of_the_bars_middle_then_both_fade()
    {
        // HARD: 3.41 units a second; 100 ms early is 0.34 units, a GREAT.
        Play("Firstlight", [(2000, 1, -100)], 2.0);

        // Play stops at 2.0, about 0.1 s after the press at 1.9, so the word is still close to
        // full strength.
        var word = Hud.m_TimingWords[(int)NotePos.DOWN]!;
        Assert.Equal(MatchHud.EarlyWord, word.Value);
        Assert.True(word.Color.A > 0.9f);
        Assert.All([0, 2, 3], lane => Assert.Equal("", Hud.m_TimingWords[lane]!.Value));

        var tick = Hud.m_Ticks[0]!;
        var range = Conductor.m_Feedback.RangeMs;
        // The offset as a share of RangeMs is scaled to half the bar's width: half of RangeMs
        // early would sit halfway out to the left.
        Assert.Equal(-100 / range * Hud.m_BarHalfWidth, tick.RectTransform.AnchoredPosition.X, 2);
        // The tick's own alpha is put into the expected colour, so only the hue is compared and
        // fading cannot upset it.
        Assert.Equal(Hud.m_JudgementColors[(int)GoalBeat.GREAT].WithAlpha(tick.Color.A), tick.Color);
        Assert.True(Hud.m_Mean!.GameObject.ActiveSelf);
        // With a single press the mean is that press, so its marker lies on the tick.
        Assert.Equal(tick.RectTransform.AnchoredPosition.X, Hud.m_Mean.AnchoredPosition.X, 3);

        _match.Host.StepSeconds(1);
        Assert.Equal("", word.Value);
        // The tick outlasts the word's second at most by TickSeconds, so it must be fully
        // transparent by now.
        _match.Host.StepSeconds(MatchHud.TickSeconds);
        Assert.Equal(0f, tick.Color.A);
    }

    [Fact]
    public void The_combo_shows_from_five_and_pops_at_ten_and_a_miss_hides_it()
    {
        (double, int, double)[] notes = [.. Enumerable.Range(0, 10).Select(i => (1000.0 + (i * 250), i % 4, 0.0)), (4000.0, 0, double.NaN)];
        // Ten notes 250 ms apart run from 1.0 to 3.25 s, and an eleventh at 4.0 is never pressed.
        // Stopping at 1.8 is just past the fourth note at 1.75, so the combo is 4, one short of
        // showing.
        Play("Firstlight", notes, 1.0 + (3 * 0.25) + 0.05);
        Assert.False(Hud.m_Combo!.GameObject.ActiveSelf);

        Assert.True(_match.Host.StepUntil(() => Conductor.m_Feedback.Combo == 5, 3));
        // StepUntil stops as soon as the conductor's count changes; one more step lets the HUD
        // catch up.
        _match.Host.Step();
        Assert.True(Hud.m_Combo.GameObject.ActiveSelf);
        Assert.Equal("5", Hud.m_TextCombo!.Value);
        // Five makes the combo appear at normal size; the enlarged pop is expected at ten.
        Assert.Equal(1f, Hud.m_Combo.LocalScale.X, 3);

        Assert.True(_match.Host.StepUntil(() => Conductor.m_Feedback.Combo == 10, 3));
        _match.Host.Step();
        Assert.Equal("10", Hud.m_TextCombo.Value);
        Assert.True(Hud.m_Combo.LocalScale.X > 1.3f, "no pop at 10: " + Hud.m_Combo.LocalScale.X);
        _match.Host.StepSeconds(MatchHud.PopSeconds);
        Assert.Equal(1f, Hud.m_Combo.LocalScale.X, 3);

        // The last note goes by unpressed.
        Assert.True(_match.Host.StepUntil(() => _match.Stats.miss == 1, 5));
        _match.Host.Step();
        Assert.False(Hud.m_Combo.GameObject.ActiveSelf);
        // The miss ends the running combo but leaves the best one of the match at ten.
        Assert.Equal(10, Conductor.m_Feedback.Match.MaxCombo);
    }

    /// <summary>
    /// 14 and 15 misses sit on either side of the point where the warning starts.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(14, false)]
    [InlineData(15, true)]
    [InlineData(19, true)]
    public void The_miss_gauge_lights_a_segment_per_credit_left_and_warns_from_five(int misses, bool warns)
    {
        // The song has no notes, so each tap hits nothing and costs one miss credit.
        _match.AddSong("Firstlight", SongMode.HARD, 30, (true, []));
        Assert.True(_match.Start("Firstlight", SongMode.HARD));
        // Waits for a lane button to become active before tapping, so that the first tap counts
        // too.
        Assert.True(_match.Host.StepUntil(() => _match.Button(NotePos.LEFT).IsActive, 8));
        for (var i = 0; i < misses; i++)
        {
            _match.Host.TapKey(MatchLayout.LaneKeys[i % 4]);
            _match.Host.Step();
        }

        _match.Host.Step();
        var left = SongGenerate.MaxMissTime - misses;
        Assert.Equal(left, _match.Stats.missTime);
        Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), Hud.m_TextMissCredits!.Value);
        // Lit means any colour but the spent one, so the count holds even while the warning
        // changes the segments' colour.
        var lit = Hud.m_MissSegments.Count(s => s!.Color != Hud.m_SpentColor);
        Assert.Equal(left, lit);
        var first = Hud.m_MissSegments[0]!.Color;
        Assert.Equal(warns, first != Hud.m_CreditColor);
        if (warns)
        {
            // Red, pulsing towards white: the gauge breathes.
            Assert.True(first.R > 0.9f && first.G < 0.75f, "not a warning colour: " + first);
        }
    }

    [Fact]
    public void The_tutorial_shows_the_bound_keys_over_the_zones_and_its_line_fades_after_four_hits()
    {
        (double, int, double)[] notes = [.. Enumerable.Range(0, 6).Select(i => (1000.0 + (i * 400), i % 4, 0.0))];
        // Both keys are bound before the song starts, and the prompt must show the two together.
        // The other lanes are left as they were and show their arrow alone.
        var up = _match.Conductor.GetBeatButton(NotePos.UP)!;
        up.m_KeyCode = Key.W;
        up.m_KeyCodeAlt = Key.J;
        // Stops at song time -1, two seconds ahead of the first note at 1000 ms.
        Play(WeekTable.TutorialSong, notes, -1.0);

        // Before the first note: the keys as bound, the line in full.
        Assert.True(Hud.m_Tutorial!.ActiveInHierarchy);
        Assert.Equal(["←", "↓", "W  J", "→"], Hud.m_TutorialKeys.Select(t => t!.Value));
        Assert.Equal(1f, Hud.m_TutorialLine!.Alpha);
        Assert.True(Hud.IsTutorialLineShown);

        // Three presses leave the line at full strength and the fourth starts the fade, which pins
        // the threshold from both sides.
        Assert.True(_match.Host.StepUntil(() => Conductor.m_Feedback.Match.Presses == 3, 6));
        _match.Host.Step();
        Assert.Equal(1f, Hud.m_TutorialLine.Alpha);
        Assert.True(_match.Host.StepUntil(() => Conductor.m_Feedback.Match.Presses == 4, 3));
        // The extra 0.05 s covers the frame in which the fade begins.
        _match.Host.StepSeconds(MatchHud.TutorialFadeSeconds + 0.05);
        Assert.Equal(0f, Hud.m_TutorialLine.Alpha);
        Assert.False(Hud.IsTutorialLineShown);

        // The key prompts stay for the whole tutorial.
        Assert.True(Hud.m_Tutorial.ActiveInHierarchy);
    }

    [Fact]
    public void Other_songs_show_no_tutorial_prompts()
    {
        // Stops at the same song time as the tutorial test, when prompts would be up if this were
        // the tutorial.
        Play("Firstlight", [(2000, 0, 0)], -1.0);
        Assert.False(Hud.m_Tutorial!.ActiveInHierarchy);
        // The HUD itself is showing, so the missing prompts are not just a hidden HUD.
        Assert.True(Hud.m_Root!.ActiveInHierarchy);
    }
}
