using Beatrova.Platform.Device;
using Beatrova.Platform.Log;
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

        if (args.Length == 3 && args[0] == "open-url")
        {
            return OpenUrl(args[1], args[2]);
        }

        if (args.Length == 2 && args[0] == "prefs-show")
        {
            return PrefsShow(args[1]);
        }

        Console.Error.WriteLine("usage: prefs-burst <db file> <key prefix> <count> | open-url <data folder> <url> | prefs-show <data folder>");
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

    /// <summary>Opens a link the way the game's rate popup does, from whatever folder the child was started in.</summary>
    private static int OpenUrl(string dataFolder, string url)
    {
        var log = new DebugLog();
        log.AddSink(new ConsoleLogSink());
        var opened = new DesktopDeviceServices(DataFolders.UnderDirectory(dataFolder), log).OpenUrl(url);
        Console.Out.WriteLine(opened ? "opened ." : "not opened .");
        return opened ? 0 : 1;
    }

    /// <summary>Opens the store as the game does, shows what it read and tries one write.</summary>
    private static int PrefsShow(string dataFolder)
    {
        var log = new DebugLog();
        log.AddSink(new ConsoleLogSink());
        using (var store = SqlitePreferenceStore.OpenOrInMemory(DataFolders.UnderDirectory(dataFolder), log, out var notice))
        {
            Console.Out.WriteLine($"coins {store.GetInt("key_coin")} .");
            Console.Out.WriteLine($"stars {store.GetString("key_star_3", "none")} .");
            Console.Out.WriteLine($"notice {notice ?? "none"} .");
            store.SetInt("key_coin", store.GetInt("key_coin") + 1);
            Console.Out.WriteLine($"saved {(store.SaveProblem is null ? "yes" : "no: " + store.SaveProblem)} .");
        }

        return 0;
    }
}
