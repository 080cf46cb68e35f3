/*
 * Runs an enumerator step by step, with nested enumerators kept on a stack. Advance moves the top
 * one until it yields a wait; Accept records that wait as a kind plus a frame, a deadline or an
 * object; IsReady tests it later, and the scheduler then calls Advance again. isDone is the one
 * end flag, set when the outermost body finishes, on Stop, or when a body or custom wait throws.
 */
using System.Collections;

namespace Engine;

/// <summary>A running routine of a component. Yield it from another routine to wait for its end.</summary>
public sealed class Routine
{
    private enum WaitKind
    {
        NextFrame,
        Scaled,
        Real,
        EndOfFrame,
        Custom,
        Routine,
    }

    /// <summary>
    /// The top is the body now running; those below wait for it to finish.
    /// </summary>
    private readonly Stack<IEnumerator> m_stack = new();
    private WaitKind m_kind;
    private double m_deadline;
    private int m_frame;
    private IRoutineWait? m_custom;
    private Routine? m_waitFor;

    internal Routine(SceneComponent? owner, IEnumerator body)
    {
        this.owner = owner;
        m_stack.Push(body);
    }

    internal SceneComponent? owner { get; }

    public bool isDone { get; private set; }

    public bool isRunning => !isDone;

    internal bool waitsForEndOfFrame => m_kind == WaitKind.EndOfFrame;

    /// <summary>
    /// Only sets the flag: a step in progress runs on to its next yield, and the scheduler drops
    /// the routine in its next sweep.
    /// </summary>
    internal void Stop() => isDone = true;

    /// <summary>Whether the current wait is over, in the normal routine phase or the end-of-frame phase.</summary>
    internal bool IsReady(bool endOfFramePhase)
    {
        switch (m_kind)
        {
            case WaitKind.EndOfFrame:
                return endOfFramePhase && Time.frameCount >= m_frame;
            case WaitKind.NextFrame:
                // A yield in frame 10 is ready from frame 11 on.
                return !endOfFramePhase && Time.frameCount > m_frame;
            case WaitKind.Scaled:
                // The epsilon keeps rounding in the summed times from costing an extra frame.
                return !endOfFramePhase && Time.timeAsDouble + Time.Epsilon >= m_deadline;
            case WaitKind.Real:
                return !endOfFramePhase && Time.realtimeAsDouble + Time.Epsilon >= m_deadline;
            case WaitKind.Routine:
                // A routine that was stopped or failed also ends the wait.
                return !endOfFramePhase && m_waitFor!.isDone;
            case WaitKind.Custom:
                if (endOfFramePhase)
                {
                    return false;
                }
                try
                {
                    return !m_custom!.keepWaiting;
                }
                catch (Exception e)
                {
                    // A wait that throws ends the routine; otherwise it would throw again in each
                    // frame.
                    Fail(e);
                    return false;
                }
            default:
                return false;
        }
    }

    /// <summary>Runs the body to its next yield.</summary>
    internal void Advance()
    {
        while (!isDone)
        {
            var top = m_stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Fail(e);
                return;
            }
            // The body may have stopped its own routine during the step, so what it yielded is
            // ignored.
            if (isDone)
            {
                return;
            }
            if (!moved)
            {
                m_stack.Pop();
                if (m_stack.Count == 0)
                {
                    isDone = true;
                    return;
                }
                // A finished nested body resumes its parent at once, with no frame in between.
                continue;
            }
            if (Accept(top.Current))
            {
                return;
            }
        }
    }

    // false: the yielded value was a nested body that runs right away
    private bool Accept(object? yielded)
    {
        // Drops the previous wait's objects so that a finished wait is not kept alive.
        m_custom = null;
        m_waitFor = null;
        switch (yielded)
        {
            case null:
                m_kind = WaitKind.NextFrame;
                m_frame = Time.frameCount;
                return true;
            case WaitSeconds w:
                m_kind = WaitKind.Scaled;
                m_deadline = Time.timeAsDouble + w.seconds;
                return true;
            case WaitRealSeconds w:
                m_kind = WaitKind.Real;
                m_deadline = Time.realtimeAsDouble + w.seconds;
                return true;
            case WaitEndOfFrame:
                m_kind = WaitKind.EndOfFrame;
                // Yielded in the normal phase of frame 10, it resumes at the end of frame 10.
                // Yielded in the end-of-frame phase of frame 10, it waits for that of frame 11, so
                // a loop runs once per frame.
                m_frame = Scheduler.inEndOfFrame ? Time.frameCount + 1 : Time.frameCount;
                return true;
            case Routine r:
                m_kind = WaitKind.Routine;
                m_waitFor = r;
                return true;
            // Tested before IEnumerator, so a type that is both is polled as a wait and not run as
            // a nested body.
            case IRoutineWait custom:
                m_kind = WaitKind.Custom;
                m_custom = custom;
                return true;
            case IEnumerator nested:
                m_stack.Push(nested);
                return false;
            default:
                // Any other value waits one frame, as null does.
                m_kind = WaitKind.NextFrame;
                m_frame = Time.frameCount;
                return true;
        }
    }

    private void Fail(Exception e)
    {
        isDone = true;
        if (owner is not null)
        {
            owner.LogHookFailure(e, "routine");
        }
        else
        {
            Log.Exception(e);
        }
    }
}
