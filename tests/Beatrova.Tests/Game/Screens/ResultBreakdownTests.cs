/*
 * Plays charts with presses at a fixed distance from the notes and checks what the result panels
 * make of them: counts, histogram, mean and spread, and the offer to move the audio offset. Play
 * builds the song, queues the presses and steps until the win or lose panel is up; the tests then
 * read that panel's m_Breakdown. Taking the offer changes the shared settings, which reach the
 * conductor and the settings screen, where the change can be undone. SettingsScreenFixture holds
 * the match, the settings and the screen together, so one test can follow a value through the
 * three.
 */
using Beatrova.Desktop.Graphics;
using Beatrova.Game.Core;
using Beatrova.Game.Screens;
using Beatrova.Game.SongPlay;
using Beatrova.Platform.Input;
using Beatrova.Platform.Ui;

namespace Beatrova.Tests.Game.Screens;

/// <summary>
/// The result panels' breakdown on the real match scene, and its offer to move the audio offset
/// by the presses' mean, taken on the panel and undone on the settings screen.
/// </summary>
public sealed class ResultBreakdownTests : IDisposable
{
    private readonly SettingsScreenFixture _f = new();

    public void Dispose() => _f.Dispose();

    private SongGenerate Conductor => _f.Match.Conductor;

    private PanelIngame Ingame => PanelIngame.Instance!;

    /// <summary>A song of <paramref name="notes"/> player notes 400 ms apart on one lane, each pressed <paramref name="lateMs"/> late (HARD).</summary>
    private void Play(int notes, double lateMs, bool winnable = true)
    {
        // Twenty notes fall at 400, 800 and so on up to 8000 ms.
        var times = Enumerable.Range(0, notes).Select(i => 400.0 + (i * 400)).ToArray();
        // The song outlasts its last note by 1.5 s, so late presses are still judged: with 20
        // notes it is 9.5 s long.
        var seconds = (float)(times[^1] / 1000) + 1.5f;
        if (winnable)
        {
            _f.Match.AddSong("Firstlight", SongMode.HARD, seconds, (true, ChartText.Lane(0, times)));
        }
        else
        {
            // The opponent's notes outweigh the player's: a loss whatever the presses.
            _f.Match.AddSong("Firstlight", SongMode.HARD, seconds, (true, ChartText.Lane(0, times)), (false, ChartText.Lane(1, [.. times.SelectMany(t => new[] { t + 80, t + 160, t + 240, t + 320 })])));
        }

        Assert.True(_f.Match.Start("Firstlight", SongMode.HARD));
        // Live input is off, so the queued presses are the ones that count.
        Conductor.IsPlayerInput = false;
        foreach (var t in times)
        {
            // Times are queued in seconds. For the first note and 25 ms late, the key goes down at
            // 0.425 and up at 0.465, well before the next note.
            Conductor.QueuePress(new LanePress(NotePos.LEFT, true, (t + lateMs) / 1000, PressSource.KEY));
            Conductor.QueuePress(new LanePress(NotePos.LEFT, false, (t + lateMs + 40) / 1000, PressSource.KEY));
        }

        // Either panel ends the wait, so a play with the wrong outcome shows up in the test's own
        // checks and not as a timeout here.
        Assert.True(_f.Host.StepUntil(() => Ingame.m_PanelWin!.GameObject.ActiveInHierarchy || Ingame.m_PanelLose!.GameObject.ActiveInHierarchy, seconds + 10));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Twenty_presses_25_ms_late_offer_plus_25_ms_which_moves_the_offset_and_the_settings_can_undo_it(bool win)
    {
        // Starting from 40 and not from 0 tells adding from replacing: the offer must give 40 + 25
        // = 65, and the undo must return to 40.
        _f.Settings.AudioOffsetMs = 40;
        Play(20, 25, win);
        var breakdown = win ? Ingame.m_PanelWin!.m_Breakdown! : Ingame.m_PanelLose!.m_Breakdown!;
        Assert.Equal(win, Ingame.m_PanelWin!.GameObject.ActiveInHierarchy);

        Assert.True(breakdown.m_ButtonOffset!.GameObject.ActiveInHierarchy);
        Assert.Equal("Apply +25 ms to the audio offset", breakdown.m_TextOffsetButton!.Value);
        // All presses are late by the same 25 ms, so the spread around the mean is zero.
        Assert.Equal("Mean +25.0 ms late · spread 0.0 ms", breakdown.m_TextOffsets!.Value);
        Assert.Equal("20", breakdown.m_TextMaxCombo!.Value);

        breakdown.m_ButtonOffset.Press();
        _f.Host.Step();
        Assert.Equal(65, _f.Settings.AudioOffsetMs);
        // The conductor holds the offset in seconds, so 65 ms arrives as 0.065.
        Assert.Equal(0.065f, Conductor.m_AudioOffset, 6);
        Assert.False(breakdown.m_ButtonOffset.GameObject.ActiveSelf);
        Assert.Equal("Audio offset now +65 ms (undo in Settings)", breakdown.m_TextOffsetDone!.Value);

        _f.Open();
        var undo = _f.Panel.m_ButtonUndoOffset!;
        Assert.True(undo.GameObject.ActiveInHierarchy);
        // The hint and the undo button take turns: one is hidden while the other shows.
        Assert.False(_f.Panel.m_OffsetHint!.GameObject.ActiveSelf);
        Assert.Equal("Undo the results' change (back to +40 ms)", undo.GetComponentInChildren<Text>()!.Value);
        undo.Press();
        _f.Host.Step();
        Assert.Equal(40, _f.Settings.AudioOffsetMs);
        Assert.Equal("+40 ms", _f.Panel.m_TextOffset!.Value);
        Assert.False(undo.GameObject.ActiveSelf);
        Assert.True(_f.Panel.m_OffsetHint.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_replay_of_a_late_play_shows_its_offsets_but_offers_no_offset_change()
    {
        Play(20, 25);
        var win = Ingame.m_PanelWin!;
        // The first, real play does make the offer. Without this check, the zero after the replay
        // could pass for the wrong reason.
        Assert.Equal(25, win.m_Breakdown!.m_OffsetChange);
        Assert.True(Conductor.LastReplayId > 0);

        // Watched again: the same presses, made on the offset of then, move nothing now.
        Conductor.IsPlayerInput = true;
        // The replay button is pressed only after the panel's delay has run out.
        _f.Host.StepSeconds(PanelWin.ButtonsDelay + 0.1);
        win.m_ButtonWatchReplay!.Press();
        _f.Host.Step();
        // The panel has to be seen closed first, or the wait below would end at once on the first
        // play's result.
        Assert.False(win.GameObject.ActiveInHierarchy);
        Assert.True(_f.Host.StepUntil(() => win.GameObject.ActiveInHierarchy, 20));
        Assert.True(Conductor.IsReplayMatched);
        Assert.Equal("Mean +25.0 ms late · spread 0.0 ms", win.m_Breakdown.m_TextOffsets!.Value);
        // The mean is still shown, but a change of 0 means there is nothing to apply, and the
        // button stays hidden.
        Assert.Equal(0, win.m_Breakdown.m_OffsetChange);
        Assert.False(win.m_Breakdown.m_ButtonOffset!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The first case has a large mean but is one press short; the other two have enough presses
    /// but a mean of only 8 ms, late or early.
    /// </summary>
    [Theory]
    [InlineData(19, 40.0)]
    [InlineData(20, 8.0)]
    [InlineData(20, -8.0)]
    public void Fewer_than_20_presses_or_a_mean_within_10_ms_offer_nothing(int presses, double lateMs)
    {
        Play(presses, lateMs);

        var breakdown = Ingame.m_PanelWin!.m_Breakdown!;
        Assert.False(breakdown.m_ButtonOffset!.GameObject.ActiveSelf);
        Assert.Equal(0, breakdown.m_OffsetChange);
    }

    [Fact]
    public void An_early_mean_offers_a_lower_offset_with_a_minus_sign()
    {
        // A press 30 ms early falls before its note: the first goes down at 370 ms.
        Play(24, -30);

        var breakdown = Ingame.m_PanelWin!.m_Breakdown!;
        Assert.Equal(-30, breakdown.m_OffsetChange);
        // The sign is the typographic minus, U+2212, not the keyboard's hyphen, so a text
        // comparison must use the same character.
        Assert.Equal("Apply −30 ms to the audio offset", breakdown.m_TextOffsetButton!.Value);
        breakdown.ApplyOffset();
        // The offset was 0 before, so the applied change is the whole value.
        Assert.Equal(-30, _f.Settings.AudioOffsetMs);
    }

    [Fact]
    public void Every_letter_of_the_match_its_panels_and_an_early_breakdown_is_one_the_font_holds()
    {
        // Early presses: the minus signs of the offer and the mean; the pause panel's slower button.
        Play(24, -30);
        var held = FontAtlas.Codepoints().ToHashSet();
        // Hidden texts are included, which brings in the panels that are not open. Control
        // characters such as line breaks are skipped, as they are not drawn; a rune above U+FFFF
        // is capped for that test only, because it would not fit in a char. What is left is listed
        // by object name and code point, so a failure says which text needs which letter.
        var missing = Ingame.GameObject.GetComponentsInChildren<Text>(includeInactive: true)
            .SelectMany(t => t.Value.EnumerateRunes().Where(r => !char.IsControl((char)Math.Min(r.Value, 0xFFFF)) && !held.Contains(r.Value)).Select(r => $"{t.GameObject.Name}: U+{r.Value:X4}"))
            .ToList();

        Assert.Empty(missing);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_arrow_keys_reach_the_offer_from_the_panels_main_button_and_Enter_takes_it(bool win)
    {
        Play(20, 25, win);
        var breakdown = win ? Ingame.m_PanelWin!.m_Breakdown! : Ingame.m_PanelLose!.m_Breakdown!;
        var main = win ? Ingame.m_PanelWin!.m_ButtonNext! : Ingame.m_PanelLose!.m_ButtonRetry!;
        // The walk starts from a known button, so it does not depend on what the panel selected
        // when it opened.
        EventSystem.Current!.SetSelected(main.GameObject);

        // The offer stands right of the panel's main button, under the histogram; on the win panel
        // Right goes by the video's button first when it is lit (it is nearer, up and right of Next).
        if (win)
        {
            Assert.True(Ingame.m_PanelWin!.m_ButtonWatchX3!.Interactable);
            _f.Tap(Key.Right);
            Assert.Equal(Ingame.m_PanelWin.m_ButtonWatchX3.GameObject.Name, EventSystem.Current.CurrentSelected?.Name);
        }

        _f.Tap(Key.Right);
        Assert.Equal(breakdown.m_ButtonOffset!.GameObject.Name, EventSystem.Current.CurrentSelected?.Name);
        _f.Tap(Key.Enter);
        // Enter applied the offer just as a press would: 0 + 25.
        Assert.Equal(25, _f.Settings.AudioOffsetMs);
        Assert.False(breakdown.m_ButtonOffset.GameObject.ActiveSelf);
    }

    [Fact]
    public void Setting_the_offset_by_hand_leaves_nothing_to_undo()
    {
        Play(20, 25);
        Ingame.m_PanelWin!.m_Breakdown!.ApplyOffset();
        _f.Open();
        Assert.True(_f.Panel.m_ButtonUndoOffset!.GameObject.ActiveInHierarchy);

        // One step up from the applied 25 gives 26. A change by hand also clears the remembered
        // earlier offset, so the undo button goes away.
        _f.Panel.m_ButtonOffsetUp!.Press();
        _f.Host.Step();
        Assert.Equal(26, _f.Settings.AudioOffsetMs);
        Assert.False(_f.Panel.m_ButtonUndoOffset.GameObject.ActiveSelf);
        Assert.Null(_f.Manager.OffsetBeforeOffer);
    }

    [Fact]
    public void The_lose_panel_shows_the_five_counts_and_the_histogram_of_its_presses()
    {
        Play(20, 25, winnable: false);

        Assert.True(Ingame.m_PanelLose!.GameObject.ActiveInHierarchy);
        var breakdown = Ingame.m_PanelLose.m_Breakdown!;
        // The panel's numbers are compared with the conductor's own tally, in the order perfect,
        // great, cool, bad, miss.
        var tally = Conductor.m_Feedback.Match;
        Assert.Equal(
            [tally.Perfect, tally.Great, tally.Cool, tally.Bad, tally.Miss],
            breakdown.m_TextCounts.Select(t => int.Parse(t!.Value, System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(20, tally.Presses);

        // Every press in one bar, drawn at full height in the colour of its judgement.
        var bar = breakdown.m_Bars[tally.BinOf(25)]!;
        // The tallest bar fills the histogram's height. With all 20 presses in the bin of +25 ms
        // that bar is the tallest, and the other bins have height zero.
        Assert.Equal(breakdown.m_BarHeight, bar.RectTransform.Size.Y);
        Assert.Equal(breakdown.m_JudgementColors[(int)ResultBreakdown.BinJudgement(tally.BinOf(25))], bar.Color);
        Assert.Equal(HitTally.HistogramBins - 1, breakdown.m_Bars.Count(b => b!.RectTransform.Size.Y == 0));
    }
}
