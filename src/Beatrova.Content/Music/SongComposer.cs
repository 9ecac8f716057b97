/*
 * Builds a song's score in one pass over its validated sections. Each section is unrolled into
 * bars, and two lists that share an index, the bars and their parsed chords, grow together. The
 * melody writer fills the note and phrase lists from them, the arrangement writer makes the parts,
 * and everything goes into one SongScore. The tempo overload composes at the song's own tempo and
 * scales the result afterwards.
 */
using Beatrova.Content.Music.Composition;

namespace Beatrova.Content.Music;

/// <summary>Turns a song description into its score. Deterministic: one description, one score.</summary>
public static class SongComposer
{
    /// <summary>The score at <paramref name="tempo"/> times the song's own tempo: the same notes, every time scaled.</summary>
    public static SongScore Compose(SongDescription description, double tempo) => Compose(description).AtTempo(tempo);

    public static SongScore Compose(SongDescription description)
    {
        SongDescriptionJson.Validate(description);
        var tonic = Harmony.KeyPitchClass(description.Key);
        var scale = Harmony.ScaleIntervals(description.Scale);

        var bars = new List<SongBar>();
        var chords = new List<ChordShape>();
        var lift = LiftFrom(description);
        var seen = new Dictionary<string, int>();
        for (var si = 0; si < description.Sections.Count; si++)
        {
            var section = description.Sections[si];
            // Counts from 0: the first chorus gets 0, the next one 1.
            var occurrence = seen.GetValueOrDefault(section.Name);
            seen[section.Name] = occurrence + 1;
            var transpose = si >= lift ? description.Arrangement.Lift : 0;
            var progression = section.Chords ?? description.Chords;
            for (var b = 0; b < section.Bars; b++)
            {
                var p = description.Vocals.PhraseBars;
                // For "call" with two-bar phrases, bars 0-1 go to the opponent, 2-3 to the player,
                // 4-5 to the opponent again.
                VocalSide? side = section.Vocal switch
                {
                    "call" => (b / p) % 2 == 0 ? VocalSide.Opponent : VocalSide.Player,
                    "opponent" => VocalSide.Opponent,
                    "player" => VocalSide.Player,
                    _ => null,
                };
                // The count restarts with each section, so each one opens on the first chord of
                // its progression.
                var chord = progression[b % progression.Count];
                bars.Add(new SongBar(bars.Count, si, section.Name, section.Energy, side, chord, transpose, occurrence));
                chords.Add(Harmony.ParseChord(chord));
            }
        }

        var barChords = chords.ToArray();
        var notes = new List<VocalNote>();
        var phrases = new List<VocalPhrase>();
        new MelodyWriter(description, tonic, scale, barChords).Write(bars, notes, phrases);
        var parts = new ArrangementWriter(description, bars, barChords, tonic, scale).Write();
        return new SongScore(description, bars, notes, phrases, parts);
    }

    /// <summary>The index of the section the key lifts from: the last return of the lift section, or past the end.</summary>
    private static int LiftFrom(SongDescription d)
    {
        var name = d.Arrangement.LiftSection;
        var returns = Enumerable.Range(0, d.Sections.Count).Where(i => d.Sections[i].Name == name).ToList();
        // With sections verse, chorus, verse, chorus and "chorus" as the lift section, this gives
        // 3; int.MaxValue is an index no section reaches, so nothing is transposed.
        return d.Arrangement.Lift != 0 && returns.Count >= 2 ? returns[^1] : int.MaxValue;
    }
}
