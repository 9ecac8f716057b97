/*
 * Invoke runs over an array copy of the listener list, rebuilt only when _dirty says the list has
 * changed, so repeated calls without changes copy nothing.
 */
using Beatrova.Platform.Hosting;

namespace Beatrova.Platform.Ui;

/// <summary>A list of listeners taking one value, called in the order they were added (see <see cref="UiEvent"/>).</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new(2);
    private Action<T>[] _snapshot = [];
    private bool _dirty;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        // With the same listener added twice, the later entry goes; an unknown listener leaves the
        // copy valid.
        var i = _listeners.LastIndexOf(listener);
        if (i >= 0)
        {
            _listeners.RemoveAt(i);
            _dirty = true;
        }
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    public void Invoke(T value)
    {
        if (_dirty)
        {
            _snapshot = _listeners.ToArray();
            _dirty = false;
        }

        // Held in a local because a listener may call Invoke again, which can replace the field
        // while this loop is still running.
        var snapshot = _snapshot;
        for (var i = 0; i < snapshot.Length; i++)
        {
            try
            {
                snapshot[i](value);
            }
            catch (Exception ex)
            {
                if (Engine.HasCurrent)
                {
                    Engine.Current.ReportException(null, ex);
                }
            }
        }
    }
}
