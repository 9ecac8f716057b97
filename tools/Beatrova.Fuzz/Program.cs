/*
 * Reads the command line, then either replays one chart case or runs two fuzzing passes one after
 * the other, first over the game's own charts and then over imported formats. Each pass hands its
 * session a fuzzer, a callback that says whether to go on, and a callback that saves a faulty
 * text. Seed and output folder are shared by both passes, while each has its own session and fault
 * count. The exit code joins the two counts at the end.
 */
using System.Globalization;
using Beatrova.Platform.Device;

namespace Beatrova.Fuzz;

/// <summary>
/// The chart fuzzer as a command: damages the shipped and hand-made charts for as long as asked
/// and feeds them to the game's chart reader, then does the same with hand-made community chart
/// files (.sm, .ssc, .osu, .qua) and the import readers. Exit code 0 when every case ended in a
/// chart or the reader's own refusal, 1 when a case faulted (each faulty text is written to the
/// output folder), 2 for a wrong command line.
/// </summary>
public static class Program
{
    /// <summary>
    /// The defaults named here are written out by hand and must be kept equal to the initial values
    /// of the locals in Main.
    /// </summary>
    private const string Usage =
        "usage: Beatrova.Fuzz [--seconds N] [--seed S] [--cases N] [--case N] [--content DIR] [--out DIR]\n" +
        "  --seconds N   run for N seconds of wall time (default 60), half on the game's charts, half on imported ones\n" +
        "  --seed S      seed of the run (default 1); the same seed makes the same cases\n" +
        "  --cases N     stop after N cases of each kind instead of after a time\n" +
        "  --case N      run only case N of the seed and write its text to the output folder\n" +
        "  --content DIR content folder whose Data/ charts are damaged (default: the repository's)\n" +
        "  --out DIR     where the texts of faulty cases go (default: fuzz-failures)";

    // A lone surrogate cannot go into a file as it is; --case makes the exact text again.
    private static readonly System.Text.UTF8Encoding s_lenientUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    public static int Main(string[] args)
    {
        // Covers both passes together: with 60, the chart pass ends at 30 s and the import pass at
        // 60 s after the common start.
        double seconds = 60;
        ulong seed = 1;
        int? cases = null;
        int? single = null;
        string? content = null;
        string? output = "fuzz-failures";
        for (var i = 0; i < args.Length; i++)
        {
            // Null when the option is the last word on the line; the parsers and the null checks
            // below then refuse it, so an option without a value ends in exit code 2.
            var value = i + 1 < args.Length ? args[i + 1] : null;
            // Each arm stores its value and answers whether it was usable. NumberStyles.None lets
            // only digits through, so "-1" and " 5" are refused, and the finite check keeps
            // infinity out of the deadline arithmetic.
            var ok = args[i] switch
            {
                "--seconds" => double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && seconds >= 0 && double.IsFinite(seconds),
                "--seed" => ulong.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out seed),
                "--cases" => TryCount(value, out cases),
                "--case" => TryCount(value, out single),
                "--content" => (content = value) is not null,
                "--out" => (output = value) is not null,
                "--help" or "-h" => false,
                _ => false,
            };
            // Arguments are taken left to right and the first refused one ends the run, so --help
            // gives 0 only when everything before it was good.
            if (!ok)
            {
                Console.Error.WriteLine(args[i] is "--help" or "-h" ? Usage : $"Beatrova.Fuzz: bad argument '{args[i]}' {value}\n{Usage}");
                return args[i] is "--help" or "-h" ? 0 : 2;
            }

            // Skips the value just used; together with the loop's own step this moves on by one
            // option and value pair.
            i++;
        }

        // Not null here: --out without a value has already returned 2.
        var outputFolder = output!;
        // Only a folder named by the user must exist. Without --content the lookup may find
        // nothing, and the run then starts from the hand-made charts alone.
        if (content is not null && !Directory.Exists(Path.Combine(content, "Data")))
        {
            Console.Error.WriteLine($"Beatrova.Fuzz: {content} has no Data folder.");
            return 2;
        }

        var shipped = SeedCharts.FromContent(content);
        var session = new FuzzSession(seed, SeedCharts.All(content));
        Console.WriteLine($"Chart fuzz: seed {seed}, {shipped.Count} shipped charts and {SeedCharts.HandMade.Count} hand-made ones to start from.");

        using var fuzzer = new ChartFuzzer();
        // Creates the folder on the first fault, so a clean run of many cases leaves none behind.
        // Seed and case number in the name are what --case needs to make the text again.
        void Report(int n, FuzzInput input, FuzzResult result)
        {
            Directory.CreateDirectory(outputFolder);
            var file = Path.Combine(outputFolder, $"seed{seed}-case{n}.json");
            File.WriteAllText(file, input.Text, s_lenientUtf8);
            Console.WriteLine($"FAULT case {n} ({input.Description}): {result.Detail}\n  text written to {file}");
        }

        // Replays a chart case, never an import one, and returns before either pass, so --seconds
        // and --cases have no effect here. The text is written whatever the outcome, under the
        // same name a fault in a full run would get.
        if (single is { } only)
        {
            var (input, mode) = session.MakeCase(only);
            var result = fuzzer.Run(input.Text, mode);
            Directory.CreateDirectory(outputFolder);
            var file = Path.Combine(outputFolder, $"seed{seed}-case{only}.json");
            File.WriteAllText(file, input.Text, s_lenientUtf8);
            Console.WriteLine($"case {only} ({input.Description}), {mode}: {result.Outcome}: {result.Detail}\n  text written to {file}");
            return result.IsFault ? 1 : 0;
        }

        var start = DesktopDeviceServices.ReadUtcClock();
        var deadline = start.AddSeconds(seconds / 2);
        var nextReport = start.AddSeconds(10);
        session.Run(fuzzer, 0, n =>
        {
            // A case limit replaces the clock entirely and also skips the progress lines: with
            // --cases 3, numbers 0, 1 and 2 pass and 3 stops the run.
            if (cases is { } limit)
            {
                return n < limit;
            }

            var now = DesktopDeviceServices.ReadUtcClock();
            if (now >= nextReport)
            {
                Console.WriteLine($"  {n} cases, {session.Faults.Count} faults");
                // Counted from now rather than from the last due time, so one slow case does not
                // cause a burst of overdue lines.
                nextReport = now.AddSeconds(10);
            }

            return now < deadline;
        }, Report);

        var took = (DesktopDeviceServices.ReadUtcClock() - start).TotalSeconds;
        Console.WriteLine($"{session.CasesRun} cases in {took:0.0} s: {session.Charts} read as charts, {session.Refused} refused, {session.Faults.Count} faults; largest read allocated {session.LargestAllocation / (1024.0 * 1024.0):0.0} MB.");
        Console.WriteLine("  by kind: " + string.Join(", ", session.CasesByKind.Select(k => $"{k.Key} {k.Value}")));

        // The deadline counts from the start of the chart pass, so time that pass overran is taken
        // from this one. A case limit applies to each pass separately.
        var imports = RunImports(seed, cases, start.AddSeconds(seconds), outputFolder);
        return session.Faults.Count == 0 && imports == 0 ? 0 : 1;
    }

    /// <summary>The import readers' cases, until <paramref name="deadline"/> or <paramref name="cases"/>; the number of faults.</summary>
    private static int RunImports(ulong seed, int? cases, DateTime deadline, string outputFolder)
    {
        var session = new ImportFuzzSession(seed);
        var fuzzer = new ImportFuzzer();
        var start = DesktopDeviceServices.ReadUtcClock();
        Console.WriteLine($"Import fuzz: seed {seed}, {ImportSeeds.All.Count} hand-made chart files ({string.Join(", ", ImportSeeds.All.Select(s => Path.GetExtension(s.FileName)))}) to start from.");
        // The file keeps its seed's extension, as in seed1-import5.osu, and "import" in the name
        // keeps it apart from chart case 5 of the same run.
        session.Run(fuzzer, 0, n => cases is { } limit ? n < limit : DesktopDeviceServices.ReadUtcClock() < deadline, (n, fileName, input, result) =>
        {
            Directory.CreateDirectory(outputFolder);
            var file = Path.Combine(outputFolder, $"seed{seed}-import{n}{Path.GetExtension(fileName)}");
            File.WriteAllText(file, input.Text, s_lenientUtf8);
            Console.WriteLine($"FAULT import case {n} ({input.Description}): {result.Detail}\n  text written to {file}");
        });

        var took = (DesktopDeviceServices.ReadUtcClock() - start).TotalSeconds;
        Console.WriteLine($"{session.CasesRun} import cases in {took:0.0} s: {session.Charts} gave charts, {session.Refused} refused, {session.Faults.Count} faults.");
        Console.WriteLine("  by format: " + string.Join(", ", session.CasesByFormat.Select(k => $"{k.Key} {k.Value}")));
        return session.Faults.Count;
    }

    /// <summary>
    /// Zero is accepted and makes a pass run no cases, since no number is below it. Null, signs,
    /// spaces and values beyond int fail and leave the count null, which Main reads as not given.
    /// </summary>
    private static bool TryCount(string? text, out int? count)
    {
        var ok = int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n);
        count = ok ? n : null;
        return ok;
    }
}
