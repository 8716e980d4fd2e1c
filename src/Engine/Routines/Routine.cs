using System.Collections;

namespace Engine;

/// <summary>
/// A running step sequence on a behaviour. Yield null or a wait object to pause; yield an enumerator to run it inside
/// this one; yield another routine to wait for it to end. Any other yielded value waits one frame.
/// </summary>
public sealed class Routine
{
    private readonly List<IEnumerator> stack = new(2);
    private RoutineWaitKind waitKind;
    private int frameMark;
    private long stepMark;
    private double resumeAt;
    private Routine? awaited;
    private CustomWait? customWait;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        this.owner = owner;
        stack.Add(body);
    }

    public bool isDone { get; private set; }

    internal Behaviour owner { get; }

    public void Stop()
    {
        if (isDone)
            return;
        Finish();
    }

    internal void Finish()
    {
        isDone = true;
        stack.Clear();
        awaited = null;
        customWait = null;
        owner.ForgetRoutine(this);
    }

    /// <summary>Whether the wait begun in an earlier frame's stage is over, for the routine stage.</summary>
    internal bool IsReadyInFrameStage()
    {
        if (frameMark >= Time.frameCount)
            return false;
        switch (waitKind)
        {
            case RoutineWaitKind.Seconds:
                return Time.timeAsDouble + Time.Tolerance >= resumeAt;
            case RoutineWaitKind.RealSeconds:
                return Time.realtimeSinceStartupAsDouble + Time.Tolerance >= resumeAt;
            case RoutineWaitKind.Routine:
                return awaited is null || awaited.isDone;
            case RoutineWaitKind.Custom:
                return IsCustomWaitOver();
            default:
                return true;
        }
    }

    internal bool IsReadyAfterStep(long completedSteps) => completedSteps > stepMark;

    /// <summary>Runs the steps until the next wait, or to the end.</summary>
    internal void Advance()
    {
        while (!isDone)
        {
            var top = stack[^1];
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Debug.LogException(e, owner);
                Finish();
                return;
            }

            if (isDone)
                return;
            if (!moved)
            {
                stack.RemoveAt(stack.Count - 1);
                (top as IDisposable)?.Dispose();
                if (stack.Count == 0)
                    Finish();
                continue;
            }

            if (BeginWait(top.Current))
                return;
        }
    }

    /// <summary>Sets up the wait for a yielded value; false when the routine goes straight on.</summary>
    private bool BeginWait(object? yielded)
    {
        frameMark = Time.frameCount;
        switch (yielded)
        {
            case IEnumerator nested:
                stack.Add(nested);
                return false;
            case Routine other when other.isDone:
                return false;
            case Routine other:
                awaited = other;
                return Schedule(RoutineWaitKind.Routine);
            case WaitForSeconds wait:
                resumeAt = Time.timeAsDouble + wait.seconds;
                return Schedule(RoutineWaitKind.Seconds);
            case WaitForSecondsRealtime wait:
                resumeAt = Time.realtimeSinceStartupAsDouble + wait.seconds;
                return Schedule(RoutineWaitKind.RealSeconds);
            case WaitForFixedUpdate:
                stepMark = RoutineScheduler.completedSteps;
                return Schedule(RoutineWaitKind.FixedStep);
            case WaitForEndOfFrame:
                return Schedule(RoutineWaitKind.EndOfFrame);
            case CustomWait wait:
                customWait = wait;
                return Schedule(RoutineWaitKind.Custom);
            default:
                return Schedule(RoutineWaitKind.NextFrame);
        }
    }

    private bool Schedule(RoutineWaitKind kind)
    {
        waitKind = kind;
        RoutineScheduler.Add(this, kind);
        return true;
    }

    private bool IsCustomWaitOver()
    {
        try
        {
            return customWait is null || !customWait.keepWaiting;
        }
        catch (Exception e)
        {
            Debug.LogException(e, owner);
            Finish();
            return false;
        }
    }
}
