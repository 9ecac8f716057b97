/*
 * Holds the state of one timed sequence, while CoroutineScheduler does the work: it pushes and
 * pops the enumerator stack, sets the wait kind together with the field that kind reads, and marks
 * the end.
 */
using System.Collections;
using Beatrova.Platform.Scene;

namespace Beatrova.Platform.Timing;

/// <summary>A running timed sequence. Yield it from another sequence to wait for its end.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal Coroutine(Behaviour? owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
        Stack.Push(routine);
    }

    public Behaviour? Owner { get; }

    internal IEnumerator Routine { get; }

    internal Stack<IEnumerator> Stack { get; } = new(2);

    public bool IsDone { get; internal set; }

    internal WaitKind Kind { get; set; }

    internal double ResumeAt { get; set; }

    /// <summary>
    /// Clock frame of the latest yield; comparing it with the current frame keeps a next-frame wait
    /// from ending in the frame it began.
    /// </summary>
    internal long YieldFrame { get; set; }

    internal Func<bool>? Condition { get; set; }

    internal bool ConditionNegated { get; set; }

    internal Coroutine? WaitingFor { get; set; }

    internal SceneLoadOperation? WaitingForLoad { get; set; }

    internal enum WaitKind
    {
        NextFrame,
        Seconds,
        Realtime,
        EndOfFrame,
        FixedUpdate,
        Condition,
        Coroutine,
        SceneLoad,
    }
}
