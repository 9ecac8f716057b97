/*
 * Drives the story panel through a MenuFixture and checks what the panel and its neighbours then
 * hold. A test gets a fixture, runs it to the menu, opens the story, acts by clicks or key taps
 * and reads the panel's members, so RunToMenu has to come before OpenStory. Tests that depend on
 * which songs are open write the preference store before the fixture is built from it; the others
 * start from Returning. Positions in the list count from 0, while titles and week ids count from
 * 1.
 */
using System.Numerics;
using Beatrova.Game.Core;
using Beatrova.Game.Progress;
using Beatrova.Game.Screens;
using Beatrova.Game.SongData;
using Beatrova.Platform.Input;
using Beatrova.Platform.Storage;
using Beatrova.Platform.Ui;

namespace Beatrova.Tests.Game.Screens;

/// <summary>The story panel on the real main scene: weeks, lock state, arrows, difficulties and Play.</summary>
public sealed class StoryModeTests
{
    [Fact]
    public void A_new_installation_opens_at_week_1_whose_first_two_lines_are_unlocked_and_week_2_is_all_locked()
    {
        using var fixture = Returning();
        fixture.OpenStory();
        var story = fixture.Story;

        // No week is wholly open yet: the first whose first song is.
        Assert.Equal("Week 1", story.m_TextBossName!.Value);
        // Each line carries its place in the week, and its alpha tells its state: 1 for an open
        // song, 0.5 for a locked one. One dimmed line out of three is enough to lock the whole
        // week.
        Assert.Equal(["1. Firstlight", "2. Skipstone", "3. Kitestring"], Lines(story));
        Assert.Equal([1f, 1f, 0.5f], Alphas(story));
        AssertLocked(story, locked: true);
        // Assert.Same compares references, so the avatar must be the very sprite held in the
        // panel's array. Index 1 goes with week 1, although that week stands at position 0.
        Assert.Same(story.m_WeekSprites[1], story.m_ImageBossAvatar!.Sprite);

        fixture.Click(story.m_ButtonBossNext!);
        Assert.Equal("Week 2", story.m_TextBossName.Value);
        AssertLocked(story, locked: true);
        Assert.Equal(["1. Rivets", "2. Foghorn", "3. Tidewalk"], Lines(story));
        Assert.Equal([0.5f, 0.5f, 0.5f], Alphas(story));
    }

    /// <summary>
    /// A wholly open week wins over an earlier one that is only partly open, and among wholly open
    /// weeks the earliest wins. With Rivets alone no week is complete, so the fallback picks week
    /// 1, whose first song is open. Adding Foghorn and Tidewalk completes week 2, giving position
    /// 1. In the last row Kitestring completes week 1, so the answer is 0 whatever the other three
    /// songs open.
    /// </summary>
    public static TheoryData<string, int> Openings => new()
    {
        // Unlocked songs beyond the first two of week 1 (always open), and the week opened on.
        { "", 0 },
        { "Kitestring", 0 },
        { "Rivets", 0 },
        { "Rivets,Foghorn,Tidewalk", 1 },
        { "Lullabend,Velveteen,Hushwire,Rivets", 2 },
        { "Kitestring,Voltage,Solder,Resistor", 0 },
    };

    [Theory]
    [MemberData(nameof(Openings))]
    public void Before_any_week_is_played_the_list_opens_on_the_first_week_that_can_be_played(string unlocked, int position)
    {
        var store = MenuFixture.Returning();
        // SetString replaces the whole unlock list. Firstlight and Skipstone are deliberately
        // absent from it, so the rows also depend on those two being open without being stored.
        store.SetString(Keys.key_unlocked_song, "tutorial," + unlocked);
        using var fixture = new MenuFixture(store);
        fixture.RunToMenu();
        fixture.OpenStory();

        Assert.Equal(position, fixture.Story.m_CurrentWeekDataID);
        Assert.Equal("Week " + (position + 1), fixture.Story.m_TextBossName!.Value);
    }

    [Fact]
    public void Unlocking_the_one_locked_song_of_a_week_makes_it_playable_at_the_next_opening()
    {
        using var fixture = Returning();
        fixture.OpenStory();
        Assert.Equal("Week 1", fixture.Story.m_TextBossName!.Value);
        AssertLocked(fixture.Story, locked: true);
        // ActiveInHierarchy is also false when a parent is switched off, so this holds whether the
        // button itself or a panel above it is hidden.
        Assert.False(fixture.Story.m_ButtonPlay!.GameObject.ActiveInHierarchy);

        // The song is unlocked while the panel is up, and the panel is then closed and opened
        // again. Only the state after the second opening is checked, not whether an open panel
        // refreshes itself.
        fixture.Player.UnlockSong("Kitestring");
        fixture.Click(fixture.Story.m_ButtonBack!);
        fixture.OpenStory();

        Assert.Equal("Week 1", fixture.Story.m_TextBossName.Value);
        AssertLocked(fixture.Story, locked: false);
        Assert.Equal([1f, 1f, 1f], Alphas(fixture.Story));
    }

    /// <summary>
    /// The list has seven weeks, at positions 0 to 6. The rows take the first, one in the middle
    /// and the last: only the middle one has a neighbour on both sides and so shows both arrows.
    /// </summary>
    [Theory]
    [InlineData(0, true, false)]
    [InlineData(3, true, true)]
    [InlineData(6, false, true)]
    public void The_arrows_show_only_where_a_step_stays_in_the_list(int position, bool next, bool previous)
    {
        using var fixture = Returning();
        fixture.OpenStory();
        var story = fixture.Story;
        // At most one of the two loops does any work, depending on which side of the target the
        // panel opened. Both count on a click moving the position by one; a click that left it
        // unchanged would keep the loop running forever.
        while (story.m_CurrentWeekDataID > position)
        {
            fixture.Click(story.m_ButtonBossPrevious!);
        }

        while (story.m_CurrentWeekDataID < position)
        {
            fixture.Click(story.m_ButtonBossNext!);
        }

        Assert.Equal("Week " + (position + 1), story.m_TextBossName!.Value);
        Assert.Equal(next, story.m_ButtonBossNext!.GameObject.ActiveSelf);
        Assert.Equal(previous, story.m_ButtonBossPrevious!.GameObject.ActiveSelf);
        Assert.Equal(7, story.m_WeekDatas.Count);
    }

    [Fact]
    public void A_stored_week_past_the_list_opens_the_last_week_rather_than_nothing()
    {
        using var fixture = Returning();
        // The stored id must be set before OpenStory, because the week is picked at opening.
        // IsWeekChosen goes with it, so that the stored id decides and not the lock state, which
        // would lead to week 1 here. An id of 12 lies beyond the seven weeks and ends up on the
        // last one.
        fixture.Player.m_SelectedWeekID = 12;
        fixture.Player.IsWeekChosen = true;
        fixture.OpenStory();

        Assert.Equal("Week 7", fixture.Story.m_TextBossName!.Value);
        Assert.False(fixture.Story.m_ButtonBossNext!.GameObject.ActiveSelf);
        Assert.True(fixture.Story.m_ButtonBossPrevious!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Hard_stays_chosen_across_weeks()
    {
        using var fixture = Returning();
        fixture.OpenStory();
        var story = fixture.Story;
        Assert.Equal(SongMode.NORMAL, story.m_SongMode);
        AssertModes(story, selected: 0);

        // The button at index 2 stands for SongMode.CRAZY, which players see as HARD; the enum
        // names run one step ahead of the labels. Two steps forward and one back then take the
        // panel through both arrows and leave it on another week than the one where the choice was
        // made.
        fixture.Click(story.m_ButtonModes[2]!);
        fixture.Click(story.m_ButtonBossNext!);
        fixture.Click(story.m_ButtonBossNext!);
        fixture.Click(story.m_ButtonBossPrevious!);

        Assert.Equal(SongMode.CRAZY, story.m_SongMode);
        AssertModes(story, selected: 2);
    }

    [Fact]
    public void Play_starts_the_week_at_its_first_song_and_the_list_comes_back_on_the_week_just_played_at_its_difficulty()
    {
        // Weeks 1 and 2 are both completely open here. The panel therefore opens on week 1, and
        // the test has to step to week 2 itself, which proves that Play takes the week on show.
        var store = new MemoryPreferenceStore();
        store.SetInt(Keys.key_first_match_pass, 1);
        store.SetString(Keys.key_unlocked_song, "tutorial,Firstlight,Skipstone,Kitestring,Rivets,Foghorn,Tidewalk");
        using var fixture = new MenuFixture(store);
        // The match can start only if the fixture has this song at the difficulty chosen below. It
        // has to match both the first song of week 2 and the mode of button 1, or Play would leave
        // the panels up.
        fixture.AddSong("Rivets", SongMode.HARD);
        fixture.RunToMenu();
        fixture.OpenStory();
        Assert.Equal("Week 1", fixture.Story.m_TextBossName!.Value);
        fixture.Click(fixture.Story.m_ButtonBossNext!);
        fixture.Click(fixture.Story.m_ButtonModes[1]!);
        fixture.Click(fixture.Story.m_ButtonPlay!);

        var conductor = fixture.Conductor;
        Assert.True(conductor.IsStartGame);
        Assert.Equal(PlayMode.WEEK, conductor.m_PlayMode);
        // This is the id of the week, counted from 1; the same week has position 1 in the panel's
        // list.
        Assert.Equal(2, conductor.m_WeekData!.id);
        Assert.Equal("Rivets", conductor.m_Song!.songName);
        Assert.Equal(SongMode.HARD, conductor.m_SongMode);
        Assert.False(fixture.Story.GameObject.ActiveSelf);
        Assert.False(fixture.Menu.GameObject.ActiveSelf);

        // Leaving the match leads back to the weeks, with the menu still hidden, on the week just
        // played at its difficulty; so does every later opening of the list in this run.
        conductor.OnHome();
        Assert.True(fixture.Story.GameObject.ActiveSelf);
        Assert.Equal(("Week 2", SongMode.HARD), (fixture.Story.m_TextBossName!.Value, fixture.Story.m_SongMode));
        Assert.False(fixture.Menu.GameObject.ActiveSelf);
        // Browsing on to week 3 without playing must not change what is remembered: after Back,
        // the list opens on week 2 again, the last week played.
        fixture.Click(fixture.Story.m_ButtonBossNext!);
        fixture.Click(fixture.Story.m_ButtonBack!);
        Assert.True(fixture.Menu.GameObject.ActiveSelf);
        fixture.OpenStory();
        Assert.Equal("Week 2", fixture.Story.m_TextBossName!.Value);
    }

    [Fact]
    public void A_week_whose_first_song_cannot_start_keeps_the_panels_and_says_why()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(Keys.key_first_match_pass, 1);
        // All three songs of week 1 are open, so Play can be pressed. The fixture is given no song
        // to load, though, and that is what stops the match from starting.
        store.SetString(Keys.key_unlocked_song, "tutorial,Firstlight,Skipstone,Kitestring");
        using var fixture = new MenuFixture(store);
        fixture.RunToMenu();
        fixture.OpenStory();
        fixture.Click(fixture.Story.m_ButtonPlay!);

        Assert.False(fixture.Conductor.IsStartGame);
        Assert.True(fixture.Story.GameObject.ActiveSelf);
        Assert.True(fixture.Menu.GameObject.ActiveSelf);
        // Only the presence of a message is checked, so its wording can change without breaking
        // this test.
        Assert.NotNull(PopupToast.Instance!.CurrentMessage);
    }

    [Fact]
    public void The_keyboard_steps_weeks_and_difficulties_and_Escape_goes_back()
    {
        using var fixture = Returning();

        // The menu's first entry is chosen already.
        Assert.Equal(fixture.Menu.m_ButtonStoryMode!.GameObject, EventSystem.Current!.CurrentSelected);
        // A tapped key is followed by a Step before anything is asserted, so that a frame runs in
        // which the input can take effect. The same pair repeats for every key below.
        fixture.Host.TapKey(Key.Enter);
        fixture.Host.Step();
        Assert.True(fixture.Story.GameObject.ActiveSelf);

        // Week 1 is locked, so there is no Play: the selection starts on an arrow, on to week 2 and back.
        Assert.Equal(fixture.Story.m_ButtonBossNext!.GameObject, EventSystem.Current.CurrentSelected);
        fixture.Host.TapKey(Key.Enter);
        fixture.Host.Step();
        Assert.Equal("Week 2", fixture.Story.m_TextBossName!.Value);
        // Week 2 has neighbours on both sides, so both arrows are visible and Left can move the
        // selection from the next arrow to the previous one.
        fixture.Host.TapKey(Key.Left);
        fixture.Host.Step();
        Assert.Equal(fixture.Story.m_ButtonBossPrevious!.GameObject, EventSystem.Current.CurrentSelected);
        fixture.Host.TapKey(Key.Enter);
        fixture.Host.Step();
        Assert.Equal("Week 1", fixture.Story.m_TextBossName!.Value);

        // The arrow that hid itself hands the selection to the other one.
        Assert.Equal(fixture.Story.m_ButtonBossNext!.GameObject, EventSystem.Current.CurrentSelected);

        // The selection is put straight on the middle difficulty. The first one is the current
        // mode and not interactable, so Right is tried between two buttons that can both be
        // pressed.
        Select(fixture, fixture.Story.m_ButtonModes[1]!);
        fixture.Host.TapKey(Key.Right);
        fixture.Host.Step();
        Assert.Equal(fixture.Story.m_ButtonModes[2]!.GameObject, EventSystem.Current.CurrentSelected);
        fixture.Host.TapKey(Key.Enter);
        fixture.Host.Step();
        Assert.Equal(SongMode.CRAZY, fixture.Story.m_SongMode);

        fixture.Host.TapKey(Key.Escape);
        fixture.Host.Step();
        Assert.False(fixture.Story.GameObject.ActiveSelf);
        Assert.True(fixture.Menu.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Builds a fixture on the store from MenuFixture.Returning and runs it to the menu. The caller
    /// owns the result and disposes it with using.
    /// </summary>
    private static MenuFixture Returning()
    {
        var fixture = new MenuFixture(MenuFixture.Returning());
        fixture.RunToMenu();
        return fixture;
    }

    /// <summary>
    /// Puts the keyboard selection on a control without walking there by arrow keys, then runs one
    /// frame so that the next tap starts from the new selection. It needs a running fixture, since
    /// EventSystem.Current must already exist.
    /// </summary>
    private static void Select(MenuFixture fixture, Selectable control)
    {
        EventSystem.Current!.IsHighlightShowing = true;
        EventSystem.Current.SetSelected(control.GameObject);
        fixture.Host.Step();
    }

    private static string[] Lines(PanelStoryMode story) => [story.m_TextTrack1!.Value, story.m_TextTrack2!.Value, story.m_TextTrack3!.Value];

    /// <summary>
    /// One alpha per song line, in the order of the week's songs, so it can be compared side by
    /// side with the result of Lines.
    /// </summary>
    private static float[] Alphas(PanelStoryMode story) => [.. story.m_TextTracks.Select(t => t!.Color.A)];

    /// <summary>
    /// Checks that the lock state and everything showing it agree: a locked week has the lock and
    /// the requirement text on and the play panel off, and an open week has exactly the reverse.
    /// </summary>
    private static void AssertLocked(PanelStoryMode story, bool locked)
    {
        Assert.Equal(!locked, story.IsWeekUnlocked);
        Assert.Equal(locked, story.m_Lock!.ActiveSelf);
        Assert.Equal(!locked, story.m_PanelPlay!.ActiveSelf);
        Assert.Equal(locked, story.m_TextRequire!.ActiveSelf);
    }

    /// <summary>
    /// The chosen difficulty is the larger button and cannot be pressed again; the other two are
    /// smaller and can. For selected 2 the scales are 0.9, 0.9 and 1.1, and only the last button is
    /// not interactable.
    /// </summary>
    private static void AssertModes(PanelStoryMode story, int selected)
    {
        for (var i = 0; i < 3; i++)
        {
            var button = story.m_ButtonModes[i]!;
            var scale = i == selected ? 1.1f : 0.9f;
            Assert.Equal(new Vector3(scale), button.Transform.LocalScale);
            Assert.Equal(i != selected, button.Interactable);
        }
    }
}
