namespace Beatrova.Benchmarks;

/// <summary>This process's resident memory from /proc: now, and its peak since the last reset.</summary>
public static class ProcessMemory
{
    /// <summary>Resident bytes now (VmRSS).</summary>
    public static long Resident() => Read("VmRSS:");

    /// <summary>Peak resident bytes (VmHWM) since start or <see cref="ResetPeak"/>.</summary>
    public static long Peak() => Read("VmHWM:");

    /// <summary>Seconds of processor time this process (all its threads) has used so far.</summary>
    public static double CpuSeconds()
    {
        // Fields 14 and 15 of /proc/self/stat, after the command name in parentheses: user and system time in ticks.
        var stat = File.ReadAllText("/proc/self/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        var ticks = long.Parse(fields[11], System.Globalization.CultureInfo.InvariantCulture) + long.Parse(fields[12], System.Globalization.CultureInfo.InvariantCulture);
        return ticks / 100.0;
    }

    /// <summary>Starts the peak over from the resident size now.</summary>
    public static void ResetPeak() => File.WriteAllText("/proc/self/clear_refs", "5");

    private static long Read(string key)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith(key, StringComparison.Ordinal))
            {
                var parts = line[key.Length..].Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
                return long.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture) * 1024;
            }
        }

        return 0;
    }
}
