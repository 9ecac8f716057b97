namespace Beatrova.Benchmarks;

/// <summary>This process's resident memory from /proc: now, and its peak since the last reset.</summary>
public static class ProcessMemory
{
    /// <summary>Resident bytes now (VmRSS).</summary>
    public static long Resident() => Read("VmRSS:");

    /// <summary>Peak resident bytes (VmHWM) since start or <see cref="ResetPeak"/>.</summary>
    public static long Peak() => Read("VmHWM:");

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
