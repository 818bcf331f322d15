namespace Velmoran.Platform.Core;

/// <summary>
/// A wait of scaled time and then an action: the form of a timed routine that waits and acts,
/// made once by its behaviour and started as often as needed without allocating anything.
///
/// It keeps a routine's rules: it runs among the scene's routines in the order they were
/// started, resumes after the per-frame updates of the frame its wait ends (a zero wait on the
/// next frame), is frozen while the time scale is 0, and ends when its object is deactivated or
/// its behaviour destroyed. Started again from its own action it goes on in place, as a routine
/// does at its next wait (a sequence of steps, or a step each frame); started again from
/// anywhere else it begins afresh, as a newly started routine.
/// </summary>
public sealed class Delay
{
    private readonly Behaviour owner;
    private readonly Action action;
    private double resumeAt;
    private long startedOnFrame;
    // Each start afresh is a new run; the runner's entry of an older run is over.
    private int run;
    private bool acting;
    private bool stoppedWhileActing;

    public Delay(Behaviour owner, Action action)
    {
        this.owner = owner;
        this.action = action;
        // Known to its behaviour from the start, so starting it never grows a list.
        owner.delays.Add(this);
    }

    /// <summary>True while waiting, and while its action runs.</summary>
    public bool isRunning { get; private set; }

    /// <summary>Waits <paramref name="seconds"/> of scaled time, then acts. Like starting a
    /// routine, it does nothing on an inactive object or a destroyed behaviour.</summary>
    public void Start(float seconds)
    {
        var scene = owner.gameObject.scene;
        var clock = scene.Time;
        if (acting && !stoppedWhileActing)
        {
            // The action's next wait: the same run, in the same place among the routines.
            resumeAt = clock.time + seconds;
            startedOnFrame = clock.frameCount;
            return;
        }
        // A routine's body stopped by its own step goes quietly, whatever it yields after.
        if (acting && owner.HasEnded) return;
        Stop();
        if (owner.HasEnded)
        {
            scene.Log.Warning("delay not started: " + owner.name + " is inactive or destroyed");
            return;
        }
        run++;
        isRunning = true;
        resumeAt = clock.time + seconds;
        startedOnFrame = clock.frameCount;
        scene.Routines.Add(this, run);
    }

    /// <summary>Ends the wait without acting; a delay that is not running is left as it is.</summary>
    public void Stop()
    {
        if (!isRunning) return;
        isRunning = false;
        if (acting) stoppedWhileActing = true;
    }

    internal bool IsRun(int entryRun) => isRunning && run == entryRun;

    internal void Step(Clock clock)
    {
        // Every wait, including a zero one, lasts at least until the next frame.
        if (clock.frameCount <= startedOnFrame || clock.time < resumeAt) return;
        long waitStarted = startedOnFrame;
        acting = true;
        stoppedWhileActing = false;
        action();
        acting = false;
        // Not started again by its action (and not stopped by it): it has ended.
        if (isRunning && startedOnFrame == waitStarted) Stop();
    }
}
