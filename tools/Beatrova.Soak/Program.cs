/*
 * Turns the command line into a list of matches, has a SoakRunner play them and reports what it
 * found. Main collects the filters and settings, cuts the full table of songs and difficulties
 * down to the matches asked for, and hands the list over in SoakOptions. The runner calls back
 * after each match to print a progress line and gathers problems as text. Those problems alone
 * decide between exit codes 0 and 1 once the run is over.
 */
using System.Globalization;
using Beatrova.Game.Core;
using Beatrova.Platform.Device;

namespace Beatrova.Soak;

/// <summary>
/// The soak as a command: every song at every difficulty (or the ones asked for), one after
/// another in one headless game with auto-play. Exit code 0 when the run passed, 1 with the
/// list of problems otherwise, 2 for a wrong command line.
/// </summary>
public static class Program
{
    private const string Usage =
        "usage: Beatrova.Soak [--song NAME]... [--mode easy|normal|hard]... [--first N] [--rounds N] [--real-audio] [--cache DIR] [--content DIR]\n" +
        "  --song NAME    play this song (repeatable; default: every song of the week table)\n" +
        "  --mode M       at this difficulty (repeatable; default: all three)\n" +
        "  --first N      only the first N matches of that list\n" +
        "  --rounds N     play the whole list N times over (default 1)\n" +
        "  --real-audio   render the songs' music instead of silent tracks of the same length\n" +
        "  --cache DIR    where rendered art and music are kept between runs (default: beatrova-soak-cache in the temp folder)\n" +
        "  --content DIR  the content folder (default: the repository's)";

    public static int Main(string[] args)
    {
        var songs = new List<string>();
        var modes = new List<SongMode>();
        int? first = null;
        var rounds = 1;
        var realAudio = false;
        string? cache = Path.Combine(Path.GetTempPath(), "beatrova-soak-cache");
        string? content = null;
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            // Stays true for each option but --real-audio, the one switch that stands alone.
            var takesValue = true;
            // Each arm stores its value and answers whether it was acceptable. For --real-audio
            // the first assignment yields false, which makes the right side run as well, so both
            // variables are set and the arm is true. Zero is refused for --first and --rounds.
            var ok = args[i] switch
            {
                "--song" => value is not null && Add(songs, value),
                "--mode" => TryMode(value, out var mode) && Add(modes, mode),
                "--first" => int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && (first = n) > 0,
                "--rounds" => int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out rounds) && rounds > 0,
                "--real-audio" => (takesValue = false) || (realAudio = true),
                "--cache" => (cache = value) is not null,
                "--content" => (content = value) is not null,
                _ => false,
            };
            if (!ok)
            {
                var help = args[i] is "--help" or "-h";
                Console.Error.WriteLine(help ? Usage : $"Beatrova.Soak: bad argument '{args[i]}' {value}\n{Usage}");
                return help ? 0 : 2;
            }

            // After --real-audio nothing is skipped, so in "--real-audio --rounds 2" the loop's
            // own step lands on --rounds.
            i += takesValue ? 1 : 0;
        }

        // The matches keep the table's order, all songs at one difficulty before the next,
        // whatever order the options came in. Song names ignore case, and an empty filter lets
        // everything through. The --first limit counts what is left after filtering.
        var matches = SoakRunner.AllMatches()
            .Where(m => (songs.Count == 0 || songs.Contains(m.Song, StringComparer.OrdinalIgnoreCase)) && (modes.Count == 0 || modes.Contains(m.Mode)))
            .Take(first ?? int.MaxValue)
            .ToList();
        // Repeats the list as a whole, after the limit: --first 3 --rounds 2 plays A, B, C, A, B,
        // C, six matches.
        matches = [.. Enumerable.Repeat(matches, rounds).SelectMany(m => m)];
        // Rounds is at least 1 here, so an empty list means that the filters matched nothing. One
        // unknown song name beside a known one goes unreported.
        if (matches.Count == 0)
        {
            Console.Error.WriteLine("Beatrova.Soak: no song of the week table matches.");
            return 2;
        }

        var cacheFolder = cache!;
        var start = DesktopDeviceServices.ReadUtcClock();
        Console.WriteLine($"Soak: {matches.Count} matches, {(realAudio ? "rendered" : "silent")} music, cache in {cacheFolder}.");
        // The constructor already builds the engine and the match scene, and throws when no
        // content folder is given or found. Progress runs inside the runner's loop, after a match
        // has been checked and measured.
        using var soak = new SoakRunner(new SoakOptions
        {
            Matches = matches,
            CacheFolder = cacheFolder,
            ContentFolder = content,
            RealAudio = realAudio,
            Progress = m => Console.WriteLine(
                $"  {m.Song,-12} {m.Mode,-6} {(m.Won ? "won " : "LOST")} {m.Perfect}/{m.PlayerNotes} perfect, {m.Miss} missed, " +
                $"{m.SecondsPlayed:0} s, at most {m.NotesOnScreenAtMost} notes out, {m.NoteCopiesMade} note copies, {SoakRunner.Mb(m.ManagedBytesAfter)} managed"),
        });
        // Stops early when a match does not start or the win panel's button never appears. Each
        // such stop adds a problem, so a shortened run cannot count as passed.
        soak.Run();

        var took = (DesktopDeviceServices.ReadUtcClock() - start).TotalSeconds;
        foreach (var problem in soak.Problems)
        {
            Console.WriteLine("PROBLEM " + problem);
        }

        Console.WriteLine($"{soak.Matches.Count} matches in {took:0} s: {(soak.Problems.Count == 0 ? "passed" : soak.Problems.Count + " problems")}.");
        return soak.Problems.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// Returns true so that adding can be the last step of a condition in the option switch; a
    /// value that failed its check before the &amp;&amp; is not added.
    /// </summary>
    private static bool Add<T>(List<T> list, T value)
    {
        list.Add(value);
        return true;
    }

    /// <summary>
    /// Ignores letter case, and null falls to the last arm and fails. Output prints the enum's own
    /// names, so matches chosen with "--mode easy" are listed as NORMAL.
    /// </summary>
    private static bool TryMode(string? text, out SongMode mode)
    {
        // The player's names: NORMAL is shown as "easy", HARD as "normal", CRAZY as "hard".
        (var ok, mode) = text?.ToLowerInvariant() switch
        {
            "easy" => (true, SongMode.NORMAL),
            "normal" => (true, SongMode.HARD),
            "hard" => (true, SongMode.CRAZY),
            _ => (false, SongMode.NORMAL),
        };
        return ok;
    }
}
