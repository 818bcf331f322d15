using System.Collections;

namespace Velmoran.Platform.Core;

/// <summary>
/// A timed routine: an iterator stepped once per frame after the per-frame updates. It may yield
/// null (resume next frame), a <see cref="WaitForSeconds"/> (scaled time), a
/// <see cref="WaitForSecondsRealtime"/>, a <see cref="WaitUntil"/>, another routine or iterator
/// (resume when it ends). A zero wait resumes on the next frame. The handle stops it.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> stack = new();
    private object? waitingOn;
    private double resumeAt;
    private long yieldedOnFrame = -1;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Behaviour Owner { get; }

    /// <summary>False once the routine has ended or was stopped.</summary>
    public bool isRunning { get; private set; } = true;

    public void Stop()
    {
        if (!isRunning) return;
        isRunning = false;
        stack.Clear();
        Owner.ForgetRoutine(this);
    }

    /// <summary>Advances the routine if its wait is over. Returns false once it has ended.</summary>
    internal bool Step(Clock clock)
    {
        if (!isRunning) return false;
        // Every wait, including a zero one, lasts at least until the next frame.
        if (clock.frameCount <= yieldedOnFrame || !WaitOver(clock)) return true;
        waitingOn = null;
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            if (!top.MoveNext())
            {
                // Its last step may have stopped it (deactivating its own object clears the stack).
                if (!isRunning) return false;
                stack.Pop();
                continue;
            }
            if (!isRunning) return false;
            var y = top.Current;
            yieldedOnFrame = clock.frameCount;
            switch (y)
            {
                case null:
                    waitingOn = NextFrame;
                    return true;
                case WaitForSeconds w:
                    waitingOn = w;
                    resumeAt = clock.time + w.seconds;
                    return true;
                case WaitForSecondsRealtime w:
                    waitingOn = w;
                    resumeAt = clock.unscaledTime + w.seconds;
                    return true;
                case WaitUntil u:
                    waitingOn = u;
                    return true;
                case Routine other:
                    waitingOn = other;
                    return true;
                case IEnumerator nested:
                    stack.Push(nested);
                    yieldedOnFrame = -1;
                    continue;
                default:
                    waitingOn = NextFrame;
                    return true;
            }
        }
        Stop();
        return false;
    }

    private static readonly object NextFrame = new();

    private bool WaitOver(Clock clock) => waitingOn switch
    {
        null => true,
        WaitForSeconds => clock.time >= resumeAt,
        WaitForSecondsRealtime => clock.unscaledTime >= resumeAt,
        WaitUntil u => u.condition(),
        Routine other => !other.isRunning,
        _ => true,
    };
}

/// <summary>Waits the given seconds of scaled time (frozen while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public readonly float seconds = seconds;
}

/// <summary>Waits the given seconds of unscaled time.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public readonly float seconds = seconds;
}

/// <summary>Waits until the condition holds, checked once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public readonly Func<bool> condition = condition;
}

/// <summary>All running routines of a scene, stepped in start order once per frame.</summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> running = new();

    public int Count => running.Count;

    internal void Add(Routine r) => running.Add(r);

    /// <summary>Steps every routine whose wait is over. Routines started during the pass are
    /// appended and skipped by the frame gate, so nothing resumes twice in one frame.</summary>
    internal void StepAll(Clock clock)
    {
        for (int i = 0; i < running.Count; i++) running[i].Step(clock);
        running.RemoveAll(static r => !r.isRunning);
    }

    internal void StopAll()
    {
        for (int i = 0; i < running.Count; i++) running[i].Stop();
        running.Clear();
    }
}
