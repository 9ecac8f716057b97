using Beatrova.Platform.Input;

namespace Beatrova.Desktop.Input;

/// <summary>
/// Turns what the window saw in one frame into key events without losing or doubling any.
/// raylib's key state alone misses a tap that starts and ends between two polls, and its press
/// queue alone misses releases; the tracker reads the queue first, then settles every key
/// against its state now, so a tap gives down+up and a held key gives one down.
/// </summary>
internal sealed class KeyEventTracker
{
    private readonly bool[] _reported = new bool[256];

    /// <summary>Whether the key was last reported down.</summary>
    public bool IsReportedDown(Key key) => _reported[(int)key];

    /// <param name="pressed">Keys that went down since the last frame, in order (the press queue).</param>
    /// <param name="downNow">Each key's state now, indexed by <see cref="Key"/>.</param>
    /// <param name="output">Receives the events in order.</param>
    public void Update(ReadOnlySpan<Key> pressed, ReadOnlySpan<bool> downNow, List<KeyEvent> output)
    {
        foreach (var key in pressed)
        {
            if (key == Key.None)
            {
                continue;
            }

            var k = (int)key;

            // A second press in the same frame means a release went by between them.
            if (_reported[k])
            {
                output.Add(new KeyEvent(key, false));
            }

            output.Add(new KeyEvent(key, true));
            _reported[k] = true;
        }

        var n = Math.Min(downNow.Length, _reported.Length);
        for (var k = 1; k < n; k++)
        {
            if (_reported[k] != downNow[k])
            {
                _reported[k] = downNow[k];
                output.Add(new KeyEvent((Key)k, downNow[k]));
            }
        }
    }
}
