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
    private IEnumerator? current;
    // Only a routine that runs a nested iterator needs somewhere to keep the ones it interrupted.
    private Stack<IEnumerator>? outer;
    private object? waitingOn;
    private double resumeAt;
    private long yieldedOnFrame = -1;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        current = body;
    }

    public Behaviour Owner { get; }

    /// <summary>False once the routine has ended or was stopped.</summary>
    public bool isRunning { get; private set; } = true;

    public void Stop()
    {
        if (!isRunning) return;
        isRunning = false;
        current = null;
        outer?.Clear();
        Owner.ForgetRoutine(this);
    }

    /// <summary>Advances the routine if its wait is over. Returns false once it has ended.</summary>
    internal bool Step(Clock clock)
    {
        if (!isRunning) return false;
        // Every wait, including a zero one, lasts at least until the next frame.
        if (clock.frameCount <= yieldedOnFrame || !WaitOver(clock)) return true;
        waitingOn = null;
        while (current != null)
        {
            var top = current;
            if (!top.MoveNext())
            {
                // Its last step may have stopped it (deactivating its own object ends it).
                if (!isRunning) return false;
                current = outer is { Count: > 0 } ? outer.Pop() : null;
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
                    (outer ??= new Stack<IEnumerator>()).Push(top);
                    current = nested;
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

/// <summary>Waits the given seconds of scaled time (frozen while the time scale is 0). It holds
/// nothing of the routine that yields it, so one kept in a field serves every wait of its length.</summary>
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

/// <summary>All running routines and delays of a scene, stepped in start order once per frame.</summary>
public sealed class RoutineRunner
{
    /// <summary>A routine, or one run of a delay (a delay started afresh is a new entry at the
    /// end, as a new routine would be; its old entry is left behind and dropped).</summary>
    private readonly struct Entry(Routine? routine, Delay? delay, int run)
    {
        public readonly Routine? routine = routine;
        public readonly Delay? delay = delay;
        public readonly int run = run;

        public bool isOver => routine != null ? !routine.isRunning : !delay!.IsRun(run);
    }

    private readonly List<Entry> running = new();

    public int Count => running.Count;

    internal void Add(Routine r) => running.Add(new Entry(r, null, 0));

    internal void Add(Delay d, int run) => running.Add(new Entry(null, d, run));

    /// <summary>Steps every routine and delay whose wait is over. Those started during the pass
    /// are appended and skipped by the frame gate, so nothing resumes twice in one frame.</summary>
    internal void StepAll(Clock clock)
    {
        for (int i = 0; i < running.Count; i++)
        {
            var e = running[i];
            if (e.routine != null) e.routine.Step(clock);
            else if (e.delay!.IsRun(e.run)) e.delay.Step(clock);
        }
        running.RemoveAll(static e => e.isOver);
    }

    internal void StopAll()
    {
        for (int i = 0; i < running.Count; i++)
        {
            var e = running[i];
            if (e.routine != null) e.routine.Stop();
            else if (e.delay!.IsRun(e.run)) e.delay.Stop();
        }
        running.Clear();
    }
}
