using System.Globalization;

namespace Beatrova.Benchmarks;

/// <summary>A process's resident memory and processor time from /proc: this process's, or another's by id.</summary>
public static class ProcessMemory
{
    private static readonly System.Buffers.SearchValues<char> s_addressRange = System.Buffers.SearchValues.Create("0123456789abcdef-");

    /// <summary>Resident bytes now (VmRSS).</summary>
    public static long Resident(string pid = "self") => Read(pid, "VmRSS:");

    /// <summary>Peak resident bytes (VmHWM) since start or <see cref="ResetPeak"/>.</summary>
    public static long Peak(string pid = "self") => Read(pid, "VmHWM:");

    /// <summary>Starts the peak over from the resident size now.</summary>
    public static void ResetPeak() => File.WriteAllText("/proc/self/clear_refs", "5");

    /// <summary>Seconds of processor time the process (all its threads) has used so far.</summary>
    public static double CpuSeconds(int pid) => CpuSeconds(pid.ToString(CultureInfo.InvariantCulture));

    public static double CpuSeconds(string pid = "self")
    {
        // Fields 14 and 15 of /proc/PID/stat, after the command name in parentheses: user and system time in ticks.
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        return ticks / 100.0;
    }

    /// <summary>Where a process's resident memory is: its own (anonymous, the heaps) and mapped files, the biggest named.</summary>
    public static MemoryBreakdown Breakdown(int pid)
    {
        var files = new Dictionary<string, long>(StringComparer.Ordinal);
        long anon = 0, total = 0;
        string? mapping = null;
        foreach (var line in File.ReadLines($"/proc/{pid}/smaps"))
        {
            if (IsMappingHeader(line))
            {
                var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                mapping = parts.Length >= 6 ? parts[5].Trim() : "";
                continue;
            }

            if (line.StartsWith("Rss:", StringComparison.Ordinal) && mapping is not null)
            {
                var kb = long.Parse(line[4..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
                total += kb;
                if (mapping.StartsWith('/') && !mapping.StartsWith("/memfd:", StringComparison.Ordinal) && !mapping.StartsWith("/SYSV", StringComparison.Ordinal))
                {
                    files[mapping] = files.GetValueOrDefault(mapping) + kb;
                }
                else
                {
                    anon += kb;
                }
            }
        }

        var top = files.OrderByDescending(f => f.Value).Take(3).Select(f => (Path.GetFileName(f.Key), f.Value)).ToList();
        return new MemoryBreakdown(total, anon, files.Values.Sum(), files.Count, top);
    }

    /// <summary>A mapping's first line: "start-end perms offset dev inode [path]".</summary>
    private static bool IsMappingHeader(string line)
    {
        var space = line.IndexOf(' ');
        if (space <= 0)
        {
            return false;
        }

        var range = line.AsSpan(0, space);
        return range.Contains('-') && !range.ContainsAnyExcept(s_addressRange);
    }

    private static long Read(string pid, string key)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
        {
            if (line.StartsWith(key, StringComparison.Ordinal))
            {
                var parts = line[key.Length..].Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
                return long.Parse(parts[0], CultureInfo.InvariantCulture) * 1024;
            }
        }

        return 0;
    }
}

/// <summary>Resident bytes in all, of the process's own (heaps, anonymous and shared-memory mappings) and of mapped files.</summary>
public sealed record MemoryBreakdown(long Resident, long Own, long Files, int FileCount, List<(string Name, long Bytes)> BiggestFiles)
{
    public override string ToString() =>
        FormattableString.Invariant($"{Resident / 1048576.0:0} MB resident: {Own / 1048576.0:0} MB the process's own (heaps, anonymous), {Files / 1048576.0:0} MB of {FileCount} mapped files (biggest {string.Join(", ", BiggestFiles.Select(f => $"{f.Name} {f.Bytes / 1048576.0:0}"))})");
}
