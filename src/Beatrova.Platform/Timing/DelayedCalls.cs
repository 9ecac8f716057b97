/*
 * Holds each pending call with its due time on the scaled clock. Schedule adds an entry, Run goes
 * through the list and fires what is due, and the cancel methods remove entries by owner. The
 * clock must have moved to a later frame before a new entry can fire.
 */
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Scene;

namespace Beatrova.Platform.Timing;

/// <summary>
/// Operations called after a delay of scaled time (and optionally again at an interval). A
/// delayed call belongs to its object: destroying the object cancels it; deactivating does not.
/// </summary>
public sealed class DelayedCalls
{
    private const double Tolerance = 1e-5;

    private readonly Engine _engine;
    private readonly List<Entry> _entries = new(32);

    internal DelayedCalls(Engine engine) => _engine = engine;

    public int Count => _entries.Count;

    /// <summary>
    /// A negative delay counts as zero; a repeat of zero or less makes the call fire once.
    /// </summary>
    internal void Schedule(Behaviour? owner, Action action, float seconds, float repeat)
    {
        _entries.Add(new Entry
        {
            Owner = owner,
            Action = action,
            FireAt = _engine.Clock.Time + Math.Max(0f, seconds),
            Repeat = repeat,
            ScheduledFrame = _engine.Clock.FrameCount,
        });
    }

    /// <summary>Schedules a call that belongs to no object.</summary>
    public void Schedule(Action action, float seconds) => Schedule(null, action, seconds, 0f);

    /// <summary>
    /// Delegates compare by target and method, so naming the same method again matches the
    /// scheduled one.
    /// </summary>
    internal void Cancel(Behaviour owner, Action action) =>
        _entries.RemoveAll(e => e.Owner == owner && e.Action == action);

    internal void CancelAll(Behaviour owner)
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            if (_entries[i].Owner == owner)
            {
                _entries.RemoveAt(i);
            }
        }
    }

    internal bool HasAny(Behaviour owner)
    {
        foreach (var e in _entries)
        {
            if (e.Owner == owner)
            {
                return true;
            }
        }

        return false;
    }

    internal void Clear() => _entries.Clear();

    internal void Run()
    {
        var now = _engine.Clock.Time;
        var frame = _engine.Clock.FrameCount;
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            // The frame test makes even a zero delay wait for the next frame, and keeps calls
            // scheduled by an action out of this pass.
            if (e.ScheduledFrame >= frame || now < e.FireAt - Tolerance)
            {
                continue;
            }

            if (e.Repeat > 0)
            {
                // Steps from the due time, not from now, so lateness does not add up: due at 2.0
                // and run at 2.01 with a repeat of 0.5, it is next due at 2.5. Entry is a struct,
                // so the copy must be written back.
                e.FireAt += e.Repeat;
                _entries[i] = e;
            }
            else
            {
                _entries.RemoveAt(i);
                i--;
            }

            if (e.Owner is { IsDestroyed: true })
            {
                continue;
            }

            try
            {
                e.Action();
            }
            catch (Exception ex)
            {
                // A failing action is reported and the remaining entries still run; a repeating
                // one stays scheduled.
                _engine.ReportException(e.Owner, ex);
            }
        }
    }

    private struct Entry
    {
        public Behaviour? Owner;
        public Action Action;
        public double FireAt;
        public float Repeat;
        public long ScheduledFrame;
    }
}
