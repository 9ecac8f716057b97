using System.Globalization;
using System.Runtime.InteropServices;

namespace Beatrova.Platform.Log;

/// <summary>
/// The debug log: plain lines and error lines, nothing else. Lines go to every sink; a failing
/// sink never breaks the caller. A line repeated word for word more than
/// <see cref="RepeatLimit"/> times within <see cref="RepeatWindowSeconds"/> (a service failing at
/// every poll) is held back for the rest of that time, and one line then says how many were.
/// </summary>
public sealed class DebugLog
{
    /// <summary>How many copies of one line a window lets through.</summary>
    public const int RepeatLimit = 10;

    public const double RepeatWindowSeconds = 60;

    /// <summary>Distinct recent lines remembered; beyond this the ones whose window is over are let go.</summary>
    private const int RememberedLines = 256;

    private readonly List<ILogSink> _sinks = new();
    private readonly object _gate = new();
    private readonly Func<double> _seconds;
    // Sized once and holding structs: a line written for the first time allocates nothing here
    // (the match writes its audio-start line inside frames that must not allocate).
    private readonly Dictionary<(string Text, bool IsError), Repeats> _recent = new(RememberedLines + 1);

    /// <param name="seconds">A clock in seconds for the repeat windows; the system's tick count when null.</param>
    public DebugLog(Func<double>? seconds = null)
    {
        _seconds = seconds ?? (static () => Environment.TickCount64 / 1000.0);
    }

    public void AddSink(ILogSink sink)
    {
        lock (_gate)
        {
            _sinks.Add(sink);
        }
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (_gate)
        {
            _sinks.Remove(sink);
        }
    }

    public void Line(string text) => Write(text, isError: false);

    public void Error(string text) => Write(text, isError: true);

    /// <summary>Writes the counts of lines still held back (at exit).</summary>
    public void FlushRepeats()
    {
        lock (_gate)
        {
            FlushRepeatsLocked();
        }
    }

    private void Write(string text, bool isError)
    {
        text ??= "";

        // Lines can come from worker threads (service completions); sinks are called one at a time.
        lock (_gate)
        {
            var now = _seconds();
            var key = (text, isError);
            if (_recent.Count >= RememberedLines && !_recent.ContainsKey(key))
            {
                Forget(now);
            }

            ref var repeats = ref CollectionsMarshal.GetValueRefOrAddDefault(_recent, key, out var known);
            if (known && now - repeats.WindowStart < RepeatWindowSeconds)
            {
                repeats.Count++;
                if (repeats.Count > RepeatLimit)
                {
                    repeats.Held++;
                    return;
                }
            }
            else
            {
                if (repeats.Held > 0)
                {
                    WriteToSinks(HeldLine(text, repeats.Held), isError);
                }

                repeats = new Repeats { WindowStart = now, Count = 1 };
            }

            WriteToSinks(text, isError);
        }
    }

    private void Forget(double now)
    {
        var over = new List<(string, bool)>();
        foreach (var (key, repeats) in _recent)
        {
            if (now - repeats.WindowStart >= RepeatWindowSeconds)
            {
                over.Add(key);
                if (repeats.Held > 0)
                {
                    WriteToSinks(HeldLine(key.Text, repeats.Held), key.IsError);
                }
            }
        }

        foreach (var key in over)
        {
            _recent.Remove(key);
        }

        if (_recent.Count >= RememberedLines)
        {
            // Every one is recent: the oldest counts are told and the slate starts clean.
            FlushRepeatsLocked();
        }
    }

    private void FlushRepeatsLocked()
    {
        foreach (var (key, repeats) in _recent)
        {
            if (repeats.Held > 0)
            {
                WriteToSinks(HeldLine(key.Text, repeats.Held), key.IsError);
            }
        }

        _recent.Clear();
    }

    private static string HeldLine(string text, int held) =>
        $"Log: the line \"{LogText.Outside(text, 120)}\" came {held.ToString(CultureInfo.InvariantCulture)} more time(s) within {RepeatWindowSeconds.ToString(CultureInfo.InvariantCulture)} s and was not repeated.";

    private void WriteToSinks(string text, bool isError)
    {
        foreach (var sink in _sinks)
        {
            try
            {
                sink.Write(text, isError);
            }
            catch (Exception)
            {
                // A broken log must not break the game.
            }
        }
    }

    private struct Repeats
    {
        public double WindowStart;
        public int Count;
        public int Held;
    }
}
