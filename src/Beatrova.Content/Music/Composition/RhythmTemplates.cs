namespace Beatrova.Content.Music.Composition;

/// <summary>
/// One-bar rhythms for sung lines (x a syllable, - held, . rest). Every busy template still
/// lands on most quarter beats, so even the easiest chart has something to play.
/// </summary>
internal static class RhythmTemplates
{
    public static readonly string[][] Body =
    [
        ["x---x---x---x---", "x-------x---x---", "x---x---x-x-x---", "x---x-x-x---x---"],
        ["x-x-x---x-x-x---", "x---x-x-x---x-x-", "x-x-x-x-x---x---", "x-x-x-x-x-x-x---", "x---x-x-x-x-x-x-"],
        ["x-xxx-x-x-xxx---", "x-x-xxx-x-x-x-x-", "xx-xx-x-x-x-xx--", "x-x-x-xxx-x-x---", "x--xx-x-x--xx-x-"],
    ];

    public static readonly string[][] Ending =
    [
        ["x---x---x-----..", "x---x---x---x-..", "x-------x-----.."],
        ["x-x-x---x-----..", "x---x-x-x-----..", "x-x-x-x-x---x-.."],
        ["x-xxx-x-x-----..", "x-x-xxx-x---x-..", "xx-xx-x-x-----.."],
    ];

    public static readonly string[] HookBody =
    [
        "x-x-x---x-x-x-x-", "x---x-x-x-x-x---", "x-x-x-x-x---x-x-", "x--x--x-x-x-x---",
    ];

    public static readonly string[] HookEnding = ["x-x-x---x-------", "x---x-x-x-------", "x-x-x-x-x-------"];

    /// <summary>Onsets of a template as (step, length in steps).</summary>
    public static List<(int Step, int Length)> Onsets(string template)
    {
        var result = new List<(int, int)>();
        for (var s = 0; s < template.Length; s++)
        {
            if (template[s] != 'x')
            {
                continue;
            }

            var length = 1;
            while (s + length < template.Length && template[s + length] == '-')
            {
                length++;
            }

            result.Add((s, length));
        }

        return result;
    }

    /// <summary>A density level 0..2 drawn around the song's density.</summary>
    public static int Level(ref SplitMix64 rng, double density)
    {
        var w0 = Math.Max(0.05, 1 - (1.6 * density));
        var w1 = 0.6;
        var w2 = Math.Max(0.0, (1.6 * density) - 0.6);
        var r = rng.NextDouble() * (w0 + w1 + w2);
        return r < w0 ? 0 : r < w0 + w1 ? 1 : 2;
    }
}
