using System.Collections;
using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.Timing;

/// <summary>
/// A running timed routine: an iterator a component started. Yield null for the next frame,
/// a <see cref="WaitForSeconds"/>, <see cref="WaitForEndOfFrame"/>, <see cref="WaitUntil"/>,
/// another iterator (run to its end first) or another routine (waited for).
/// </summary>
public sealed class Coroutine : YieldInstruction
{
    /// <summary>
    /// Game time is a sum of float frame lengths, so a deadline that falls exactly on a frame
    /// (1 s after 50 frames of 0.02 s) can come out a few nanoseconds short of it.
    /// </summary>
    private const double DeadlineTolerance = 1e-5;

    private readonly Stack<IEnumerator> _stack = new();

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Push(routine);
    }

    public Component Owner { get; }

    /// <summary>True once the routine has run to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    internal WaitKind Wait { get; private set; }

    internal double Deadline { get; private set; }

    internal int ResumeFrame { get; private set; }

    internal Func<bool>? Condition { get; private set; }

    internal Coroutine? Awaited { get; private set; }

    internal void Stop()
    {
        IsDone = true;
        _stack.Clear();
        Condition = null;
        Awaited = null;
    }

    /// <summary>Whether the routine may resume now, in the frame-phase pass.</summary>
    internal bool ReadyInFramePass(GameTime time)
    {
        if (IsDone || time.FrameCount < ResumeFrame)
        {
            return false;
        }

        return Wait switch
        {
            WaitKind.NextFrame => true,
            WaitKind.Seconds => time.TimeAsDouble >= Deadline - DeadlineTolerance,
            WaitKind.Until => Condition!(),
            WaitKind.Routine => Awaited!.IsDone,
            _ => false,
        };
    }

    /// <summary>Runs the routine to its next wait. Returns false when it has finished.</summary>
    internal bool Advance(GameTime time)
    {
        double waitFrom = NextWaitStart(time);
        while (_stack.Count > 0 && !IsDone)
        {
            IEnumerator top = _stack.Peek();
            bool more = top.MoveNext();

            // The routine may have stopped itself (or deactivated its object) while it ran.
            if (IsDone)
            {
                return false;
            }

            if (!more)
            {
                _stack.Pop();
                continue;
            }

            object? yielded = top.Current;
            switch (yielded)
            {
                case null:
                    SetWait(WaitKind.NextFrame, time);
                    return true;
                case WaitForSeconds seconds:
                    SetWait(WaitKind.Seconds, time);
                    Deadline = waitFrom + seconds.Seconds;
                    return true;
                case WaitForEndOfFrame:
                    Wait = WaitKind.EndOfFrame;
                    ResumeFrame = time.FrameCount;
                    return true;
                case WaitUntil until:
                    SetWait(WaitKind.Until, time);
                    Condition = until.Condition;

                    // A condition that already holds still waits one frame, like every other wait.
                    return true;
                case Coroutine other:
                    if (other.IsDone)
                    {
                        continue;
                    }

                    SetWait(WaitKind.Routine, time);
                    Awaited = other;
                    return true;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                default:
                    SetWait(WaitKind.NextFrame, time);
                    return true;
            }
        }

        IsDone = true;
        return false;
    }

    /// <summary>
    /// Where a wait for seconds yielded now counts from: the deadline just reached when the
    /// routine is resuming from one on time (so repeated waits keep to the clock instead of
    /// drifting by each frame's overshoot), otherwise the current time.
    /// </summary>
    private double NextWaitStart(GameTime time)
    {
        double now = time.TimeAsDouble;
        if (Wait == WaitKind.Seconds && now - Deadline < time.DeltaTime)
        {
            return Deadline;
        }

        // Fell a whole frame or more behind (waits shorter than a frame): start afresh.
        return now;
    }

    private void SetWait(WaitKind kind, GameTime time)
    {
        Wait = kind;
        Condition = null;
        Awaited = null;
        ResumeFrame = time.FrameCount + 1;
    }

    internal enum WaitKind
    {
        NextFrame,
        Seconds,
        EndOfFrame,
        Until,
        Routine,
    }
}
