using Beatrova.Game.SongData;

namespace Beatrova.Game.SongPlay;

/// <summary>
/// The practice side of a match: the plan the player chose, the chart at that tempo (a copy of
/// the song's chart with every time scaled, the song's own chart left as it is), where the match
/// starts on the song clock, and where a looped section goes back to its start.
/// </summary>
internal sealed class MatchPractice
{
    /// <summary>The plan being practised; null outside practice.</summary>
    public PracticePlan? Plan { get; private set; }

    /// <summary>The song's own chart, as the chart cache keeps it.</summary>
    public Song? Source { get; private set; }

    /// <summary>The chart at the plan's tempo, which the match plays.</summary>
    public Song? Chart { get; private set; }

    /// <summary>Times the section has gone back to its start since the practice began or was restarted.</summary>
    public int Loops { get; set; }

    public bool IsOn => Plan is not null;

    /// <summary>Where the match starts on the song clock: the section's start in practice, else the song's.</summary>
    public double StartTime => Plan?.StartTime ?? 0;

    /// <summary>Where a looped section goes back to its start; never outside a loop.</summary>
    public double LoopEnd => Plan is { IsLoop: true } plan ? plan.EndTime : double.PositiveInfinity;

    public void Begin(PracticePlan plan, Song source, Song chart)
    {
        Plan = plan;
        Source = source;
        Chart = chart;
        Loops = 0;
    }

    public void End()
    {
        Plan = null;
        Source = null;
        Chart = null;
        Loops = 0;
    }

    /// <summary>
    /// A copy of <paramref name="source"/> at <paramref name="tempo"/> times the song's tempo: the
    /// same sections and events (those the crowding filter kept at the song's own tempo), every time
    /// divided by the tempo, as the song's score is when it is rendered at that tempo.
    /// </summary>
    public static Song Scale(Song source, double tempo)
    {
        ArgumentNullException.ThrowIfNull(source);
        var song = new Song
        {
            songName = source.songName,
            fileName = source.fileName,
            songMode = source.songMode,
            bpm = (float)(source.bpm * tempo),
            sections = source.sections,
            needsVoices = source.needsVoices,
            player1 = source.player1,
            player2 = source.player2,
            speed = source.speed,
            validScore = source.validScore,
            player1StartPoint = source.player1StartPoint,
            player2StartPoint = source.player2StartPoint,
        };
        foreach (var section in source.notes)
        {
            var copy = new Note
            {
                noteID = section.noteID,
                lengthInSteps = section.lengthInSteps,
                bpm = (int)Math.Round(section.bpm * tempo),
                changeBPM = section.changeBPM,
                mustHitSection = section.mustHitSection,
                typeOfSection = section.typeOfSection,
            };
            foreach (var e in section.sectionNotes)
            {
                copy.sectionNotes.Add(new SectionNote { time = e.time / tempo, noteID = e.noteID, pressTime = (float)(e.pressTime / tempo) });
            }

            song.notes.Add(copy);
        }

        return song;
    }
}
