/*
 * Appends each entry with its error flag to one list, in arrival order, until Clear empties it;
 * one lock guards every access, so threads may write while others read.
 */
namespace Beatrova.Platform.Log;

/// <summary>Keeps every line in memory, for tests and the state dump.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(string Line, bool IsError)> _lines = new();
    private readonly object _gate = new();

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_gate)
            {
                // ToList copies while the lock is held, so a caller can walk its snapshot while
                // later writes go on.
                return _lines.Select(l => l.Line).ToList();
            }
        }
    }

    public IReadOnlyList<string> Errors
    {
        get
        {
            lock (_gate)
            {
                return _lines.Where(l => l.IsError).Select(l => l.Line).ToList();
            }
        }
    }

    public void Write(string line, bool isError)
    {
        lock (_gate)
        {
            _lines.Add((line, isError));
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            _lines.Clear();
        }
    }
}
