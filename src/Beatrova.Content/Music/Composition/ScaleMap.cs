namespace Beatrova.Content.Music.Composition;

/// <summary>Scale degrees to MIDI notes around one base note (degree 0 = the tonic at the base).</summary>
internal sealed class ScaleMap(int baseMidi, int[] intervals)
{
    public int BaseMidi { get; } = baseMidi;

    public int Midi(int degree)
    {
        var octave = (int)Math.Floor(degree / 7.0);
        var index = degree - (octave * 7);
        return BaseMidi + intervals[index] + (12 * octave);
    }

    /// <summary>The degree nearest to <paramref name="degree"/> (within a fifth) whose note belongs to the chord.</summary>
    public int SnapToChord(int degree, ChordShape chord, int tonic, int min, int max)
    {
        for (var d = 0; d <= 4; d++)
        {
            foreach (var c in d == 0 ? [degree] : new[] { degree - d, degree + d })
            {
                if (c >= min && c <= max && chord.ContainsPitchClass(tonic, Midi(c)))
                {
                    return c;
                }
            }
        }

        return degree;
    }
}
