using Beatrova.Game.Core;

namespace Beatrova.Game.SongPlay;

/// <summary>
/// One judgement of a match, as the match publishes it (<see cref="JudgementFeed"/>): a press on a
/// note (PERFECT to BAD), a press on an empty lane (MISS, no note), a player's note that went by
/// unpressed (MISS, no press), or an opponent's note finishing by itself (<see cref="Side"/> ENEMY,
/// no press). Times are song-clock seconds: 0 is the start of the audio.
/// </summary>
/// <param name="Side">Whose note or press it was.</param>
/// <param name="Lane">The lane.</param>
/// <param name="Judgement">MISS to PERFECT.</param>
/// <param name="Source">What pressed; NONE when nothing did.</param>
/// <param name="SongTime">When it happened: the press's own time, or the moment the note went by or finished.</param>
/// <param name="NoteTime">When the judged note was level with its button; NaN when there was no note (an empty lane).</param>
public readonly record struct HitJudgement(NoteType Side, NotePos Lane, GoalBeat Judgement, PressSource Source, double SongTime, double NoteTime)
{
    /// <summary>A press judged on a note: it has an offset.</summary>
    public bool IsPressOnNote => Source != PressSource.NONE && !double.IsNaN(NoteTime);

    /// <summary>Press time minus the note's time in milliseconds (negative: early); NaN unless <see cref="IsPressOnNote"/>.</summary>
    public double OffsetMs => IsPressOnNote ? (SongTime - NoteTime) * 1000.0 : double.NaN;
}
