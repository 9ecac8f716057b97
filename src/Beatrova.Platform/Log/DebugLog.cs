namespace Beatrova.Platform.Log;

/// <summary>
/// The debug log: plain lines and error lines, nothing else. Lines go to every sink; a failing
/// sink never breaks the caller.
/// </summary>
public sealed class DebugLog
{
    private readonly List<ILogSink> _sinks = new();
    private readonly object _gate = new();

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

    private void Write(string text, bool isError)
    {
        // Lines can come from worker threads (service completions); sinks are called one at a time.
        lock (_gate)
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
    }
}
