using System.Runtime.InteropServices;

namespace Beatrova.Desktop.Hosting;

/// <summary>The processor time the calling thread has used (Linux's per-thread clock), for telling work from waiting.</summary>
public static partial class ThreadCpuClock
{
    private const int ClockThreadCpuTime = 3;

    /// <summary>Processor seconds the calling thread has used so far; 0 where there is no such clock.</summary>
    public static double Seconds()
    {
        if (!OperatingSystem.IsLinux())
        {
            return 0;
        }

        return clock_gettime(ClockThreadCpuTime, out var ts) == 0 ? ts.Seconds + (ts.Nanoseconds / 1e9) : 0;
    }

    [LibraryImport("libc")]
    private static partial int clock_gettime(int clock, out TimeSpec time);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
