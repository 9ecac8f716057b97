using Beatrova.Platform.Storage;

namespace Beatrova.TestChild;

/// <summary>
/// Work the tests run in a separate process so they can kill it at any moment. Each finished
/// step is reported on standard output only after its call has returned, as "done N .".
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 4 && args[0] == "prefs-burst")
        {
            return PrefsBurst(args[1], args[2], int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture));
        }

        Console.Error.WriteLine("usage: prefs-burst <db file> <key prefix> <count>");
        return 2;
    }

    /// <summary>Numbered ints under their own keys and the latest step as a string under one key.</summary>
    private static int PrefsBurst(string file, string prefix, int count)
    {
        using var store = SqlitePreferenceStore.Open(file);
        var output = Console.Out;
        output.WriteLine("open .");
        output.Flush();
        for (var i = 0; i < count; i++)
        {
            store.SetInt($"{prefix}.{i}", i);
            store.SetString("last", $"{prefix}:{i}");
            // The terminator shows the line arrived whole.
            output.WriteLine($"done {i} .");
            output.Flush();
        }

        return 0;
    }
}
