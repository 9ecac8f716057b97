/*
 * Keeps started sequences in one list and steps each when its wait is over. Start runs a sequence
 * to its first yield; after that the Resume passes test the wait recorded on each Coroutine and
 * hand the ready ones to Step, which advances the top enumerator and records the next wait. Finish
 * only marks and counts an ended sequence, so a pass can go on by index; Compact removes the
 * marked ones after the end-of-frame pass.
 */
using System.Collections;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Scene;

namespace Beatrova.Platform.Timing;

/// <summary>
/// Runs timed sequences. A sequence runs at once to its first yield; then it resumes in the
/// frame phase its yield names: null → next frame, <see cref="WaitForSeconds"/> → once that much
/// scaled time has passed, <see cref="WaitForEndOfFrame"/> → at the end of the frame,
/// <see cref="WaitForFixedUpdate"/> → at the next physics step, a nested sequence, another
/// <see cref="Coroutine"/> or a <see cref="SceneLoadOperation"/> → when that is done.
/// </summary>
public sealed class CoroutineScheduler
{
    // Float sums of fixed frame steps land a hair short of round numbers; a wait counts as
    // elapsed within this margin so a 1 s wait at 60 fps ends on frame 60, not 61.
    private const double Tolerance = 1e-5;

    private readonly Engine _engine;
    private readonly List<Coroutine> _running = new(128);
    private int _finished;

    internal CoroutineScheduler(Engine engine) => _engine = engine;

    /// <summary>
    /// Ended sequences stay in the list until Compact runs, so they are subtracted here.
    /// </summary>
    public int RunningCount => _running.Count - _finished;

    internal Coroutine Start(Behaviour? owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(owner, routine);
        if (owner is not null && !owner.HasOwnerActive())
        {
            _engine.Log.Error($"Coroutine couldn't be started because the game object '{owner.GameObject.Name}' is inactive!");
            // Set directly, not through Finish: this sequence was never listed, so counting it
            // would make RunningCount too low. A sequence that yields it carries on at once.
            co.IsDone = true;
            return co;
        }

        // Listed before its first step, because that step may already end it and Finish counts on
        // it being in the list.
        _running.Add(co);
        Step(co);
        return co;
    }

    /// <summary>Starts a sequence that belongs to no object (it ends only by itself or by <see cref="Stop"/>).</summary>
    public Coroutine StartDetached(IEnumerator routine) => Start(null, routine);

    internal void Stop(Coroutine co)
    {
        if (!co.IsDone)
        {
            Finish(co);
        }
    }

    internal void Stop(Behaviour owner, IEnumerator routine)
    {
        // Finish leaves the list itself unchanged, which is what allows it to be called inside
        // this foreach.
        foreach (var co in _running)
        {
            if (!co.IsDone && co.Owner == owner && co.Routine == routine)
            {
                Finish(co);
            }
        }
    }

    internal void StopAll(Behaviour owner)
    {
        for (var i = 0; i < _running.Count; i++)
        {
            var co = _running[i];
            if (!co.IsDone && co.Owner == owner)
            {
                Finish(co);
            }
        }
    }

    /// <summary>
    /// Marks every sequence before dropping the list, so that code still holding a Coroutine sees
    /// it as done.
    /// </summary>
    internal void StopAllEverywhere()
    {
        foreach (var co in _running)
        {
            co.IsDone = true;
        }

        _running.Clear();
        _finished = 0;
    }

    internal void ResumeFixedStep() => Resume(Coroutine.WaitKind.FixedUpdate);

    internal void ResumeFramePhase() => Resume(null);

    internal void ResumeEndOfFrame()
    {
        Resume(Coroutine.WaitKind.EndOfFrame);
        Compact();
    }

    private void Resume(Coroutine.WaitKind? phaseKind)
    {
        var clock = _engine.Clock;
        var frame = clock.FrameCount;
        // The count is taken once, so sequences started during this pass, which have already run
        // to their first yield, are not visited again in it.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var co = _running[i];
            if (co.IsDone)
            {
                continue;
            }

            bool ready;
            if (phaseKind is { } k)
            {
                // An end-of-frame wait may end in the frame that yielded it; a fixed-step wait
                // must come from an earlier frame.
                ready = co.Kind == k && (k == Coroutine.WaitKind.EndOfFrame || co.YieldFrame < frame);
            }
            else
            {
                // End-of-frame and fixed-step waits fall to the default and are left to their own
                // passes. A sequence waiting for another resumes in this same pass if the other
                // ends earlier in the list, otherwise in the next frame's pass.
                ready = co.Kind switch
                {
                    Coroutine.WaitKind.NextFrame => co.YieldFrame < frame,
                    Coroutine.WaitKind.Seconds => co.YieldFrame < frame && clock.Time >= co.ResumeAt - Tolerance,
                    Coroutine.WaitKind.Realtime => co.YieldFrame < frame && clock.UnscaledTime >= co.ResumeAt - Tolerance,
                    Coroutine.WaitKind.Condition => co.Condition!() != co.ConditionNegated,
                    Coroutine.WaitKind.Coroutine => co.WaitingFor!.IsDone,
                    Coroutine.WaitKind.SceneLoad => co.WaitingForLoad!.IsDone,
                    _ => false,
                };
            }

            if (ready)
            {
                Step(co);
            }
        }
    }

    private void Step(Coroutine co)
    {
        // Loops while the sequence can go on without waiting: after a nested enumerator starts or
        // ends, or when the yielded wait is already over. None of these costs a frame.
        while (!co.IsDone)
        {
            var top = co.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                // An exception in a nested enumerator ends the whole sequence, outer levels
                // included; the other sequences keep running.
                _engine.ReportException(co.Owner, ex);
                Finish(co);
                return;
            }

            if (co.IsDone)
            {
                // Stopped from inside its own step.
                return;
            }

            if (!moved)
            {
                // The nested enumerator has ended, so the one that yielded it continues in the
                // same frame; with none left, the sequence is over.
                co.Stack.Pop();
                if (co.Stack.Count == 0)
                {
                    Finish(co);
                    return;
                }

                continue;
            }

            var clock = _engine.Clock;
            co.YieldFrame = clock.FrameCount;
            switch (top.Current)
            {
                case null:
                    co.Kind = Coroutine.WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    co.Kind = Coroutine.WaitKind.Seconds;
                    // Counted from the clock's time at the yield: a wait of 1 s yielded at 2.0
                    // gives 3.0, and the first later frame that reaches it, less the tolerance,
                    // resumes the sequence.
                    co.ResumeAt = clock.Time + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    co.Kind = Coroutine.WaitKind.Realtime;
                    co.ResumeAt = clock.UnscaledTime + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    co.Kind = Coroutine.WaitKind.EndOfFrame;
                    return;
                case WaitForFixedUpdate:
                    co.Kind = Coroutine.WaitKind.FixedUpdate;
                    return;
                case WaitUntil u:
                    co.Kind = Coroutine.WaitKind.Condition;
                    co.Condition = u.Condition;
                    co.ConditionNegated = false;
                    // Tested at once, so a condition that already holds does not hold the sequence
                    // up until the next frame.
                    if (u.Condition())
                    {
                        continue;
                    }

                    return;
                case WaitWhile w:
                    co.Kind = Coroutine.WaitKind.Condition;
                    co.Condition = w.Condition;
                    co.ConditionNegated = true;
                    if (!w.Condition())
                    {
                        continue;
                    }

                    return;
                case Coroutine other:
                    co.Kind = Coroutine.WaitKind.Coroutine;
                    co.WaitingFor = other;
                    if (other.IsDone)
                    {
                        continue;
                    }

                    return;
                case SceneLoadOperation op:
                    co.Kind = Coroutine.WaitKind.SceneLoad;
                    co.WaitingForLoad = op;
                    if (op.IsDone)
                    {
                        continue;
                    }

                    return;
                // Runs inside this same Coroutine, so stopping it also stops the nested part.
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                // A yielded value of any other type waits for the next frame, just as null does.
                default:
                    co.Kind = Coroutine.WaitKind.NextFrame;
                    return;
            }
        }
    }

    /// <summary>
    /// Drops the wait's references so that an ended sequence keeps neither a condition's closure
    /// nor another sequence alive. The list entry stays until Compact.
    /// </summary>
    private void Finish(Coroutine co)
    {
        co.IsDone = true;
        co.Condition = null;
        co.WaitingFor = null;
        co.WaitingForLoad = null;
        _finished++;
    }

    private void Compact()
    {
        if (_finished == 0)
        {
            return;
        }

        // By hand: RemoveAll's predicate would be made on the first call, in the middle of a match.
        var w = 0;
        // Moves the survivors forward in their order, then cuts the tail: with A, B (done) and C,
        // C moves to index 1 and one entry is removed from index 2.
        for (var r = 0; r < _running.Count; r++)
        {
            if (!_running[r].IsDone)
            {
                _running[w++] = _running[r];
            }
        }

        _running.RemoveRange(w, _running.Count - w);
        _finished = 0;
    }
}

/// <summary>
/// Start's test of an owner; whether the behaviour itself is enabled plays no part in it.
/// </summary>
internal static class BehaviourCoroutineExtensions
{
    /// <summary>Sequences may be started from Awake/OnEnable of an object being activated.</summary>
    public static bool HasOwnerActive(this Behaviour b) => !b.IsDestroyed && b.GameObject.ActiveInHierarchy;
}
