/*
 * Tests how chart sections count their events down and hand them over through spawnAction.
 * ReadSong parses a small chart, Arm resets each section and gives it to a Driver, and stepping
 * the host then runs the sections frame by frame. What is handed over collects in _handed, with
 * the frame it came in. Arming must come before stepping, since it sets both the countdown and the
 * receiver.
 */
using Beatrova.Game.Core;
using Beatrova.Game.SongData;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Timing;

namespace Beatrova.Tests.Game.SongData;

public sealed class TimelineTests : IDisposable
{
    private readonly GameFixture _game = new();
    private readonly List<(NoteType Type, NotePos Pos, float Length, double Time, long Frame)> _handed = new();

    public void Dispose() => _game.Dispose();

    /// <summary>Steps the sections once a frame, as the conductor does during a match.</summary>
    private sealed class Driver : Behaviour
    {
        public List<Note> Sections { get; } = new();

        protected internal override void Update()
        {
            // Sections run in chart order, so events due in the same frame arrive section by
            // section.
            foreach (var section in Sections)
            {
                section.Update();
            }
        }
    }

    private Driver Arm(Song song)
    {
        return GameFixture.Create<Driver>("Driver", d =>
        {
            foreach (var section in song.notes)
            {
                section.SetDelayTime(0);
                // The frame number is stored beside the event, because its time is the charted one
                // and does not tell when it was handed over.
                section.spawnAction = (type, pos, length, time) => _handed.Add((type, pos, length, time, Time.FrameCount));
                d.Sections.Add(section);
            }
        });
    }

    private Song ReadSong(string json)
    {
        var data = _game.CreateReadData();
        _game.Resources.AddText("Data/Probe/Probe", json);
        return data.GetSongFromData("Probe", SongMode.HARD);
    }

    [Fact]
    public void Due_events_are_handed_over_in_list_order_and_a_paused_clock_holds_them()
    {
        _game.Host.FrameTime = 0.1f;
        // At 0.1 s a frame, the first step releases the two events at 0 and the third active step
        // reaches 0.3 s. Chart times and lengths are in ms and arrive in seconds: 500 becomes 0.5.
        // Lane code 5 lands on LEFT.
        var song = ReadSong(ChartText.Of(
            "Probe",
            (false, [(0, 1, 500), (260, 5, 0), (250, 2, 1000), (300, 3, 0)]),
            (true, [(0, 3, 0)])));
        Arm(song);

        _game.Host.Step();
        Assert.Equal([(NoteType.ENEMY, NotePos.DOWN, 0.5f, 0.0), (NoteType.PLAYER, NotePos.RIGHT, 0f, 0.0)], _handed.Select(h => (h.Type, h.Pos, h.Length, h.Time)));

        Time.TimeScale = 0;
        _game.Host.Step(50);
        Assert.Equal(2, _handed.Count);

        Time.TimeScale = 1;
        _game.Host.Step();
        Assert.Equal(2, _handed.Count);

        // 0.3 s of game time in, the three later events are all due in the same frame: list order, not time order.
        _game.Host.Step();
        var late = _handed.Skip(2).ToList();
        Assert.Equal([(NotePos.LEFT, 0.26), (NotePos.UP, 0.25), (NotePos.RIGHT, 0.3)], late.Select(h => (h.Pos, h.Time)));
        Assert.Single(late.Select(h => h.Frame).Distinct());
        Assert.All(song.notes.SelectMany(n => n.sectionNotes), n => Assert.True(n.IsSpawned));

        // Ten more frames add nothing, so a spawned event is not handed over twice.
        _game.Host.Step(10);
        Assert.Equal(5, _handed.Count);
    }

    [Fact]
    public void Re_arming_returns_every_event_to_waiting_for_the_next_match()
    {
        _game.Host.FrameTime = 0.5f;
        var song = ReadSong(ChartText.Of("Probe", (false, ChartText.Lane(0, 100, 400))));
        Arm(song);
        _game.Host.Step(2);
        Assert.Equal(2, _handed.Count);

        var section = song.notes[0];
        // The delay is taken off each time: 0.1 - 0.25 = -0.15 and 0.4 - 0.25 = 0.15. A negative
        // countdown is already due, so a single 0.5 s frame releases both events.
        section.SetDelayTime(0.25f);
        Assert.All(section.sectionNotes, n => Assert.False(n.IsSpawned));
        Assert.Equal([-0.15, 0.15], section.sectionNotes.Select(n => Math.Round(n.m_TimeToSpawn, 6)));

        _handed.Clear();
        _game.Host.Step();
        Assert.Equal(2, _handed.Count);
    }

    [Theory]
    [InlineData(0, NotePos.LEFT)]
    [InlineData(1, NotePos.DOWN)]
    [InlineData(2, NotePos.UP)]
    [InlineData(3, NotePos.RIGHT)]
    [InlineData(4, NotePos.LEFT)]
    [InlineData(7, NotePos.LEFT)]
    [InlineData(-1, NotePos.LEFT)]
    public void Lane_codes_outside_one_to_three_play_on_LEFT(int code, NotePos lane)
    {
        Assert.Equal(lane, new SectionNote { noteID = code }.GetNotePos());
    }

    [Fact]
    public void One_event_counts_down_on_the_scaled_frame_time()
    {
        var note = new SectionNote { time = 250 };
        // 250 ms less the 0.05 s delay leaves 0.2 s. The first 0.1 s frame leaves 0.1, the second
        // brings it to zero, and zero counts as ready.
        note.Init(0.05f);
        Assert.Equal(0.2, note.m_TimeToSpawn, 6);
        Assert.False(note.IsReadySpawn());

        _game.Host.Frame(0.1);
        note.Update();
        Assert.False(note.IsReadySpawn());
        _game.Host.Frame(0.1);
        note.Update();
        Assert.True(note.IsReadySpawn());
    }
}
