namespace Beatrova.Content.Music.Composition;

/// <summary>A chord: root in semitones above the tonic and the intervals above the root.</summary>
internal readonly record struct ChordShape(int Root, int[] Intervals)
{
    public bool ContainsPitchClass(int tonic, int midi)
    {
        var pc = (((midi - tonic - Root) % 12) + 12) % 12;
        foreach (var i in Intervals)
        {
            if (i % 12 == pc)
            {
                return true;
            }
        }

        return false;
    }
}
