/*
 * Drives coroutine-like routines on a test behaviour and checks when they run, wait, resume and
 * end. Each test gets a scene and a Recorder from Make, starts iterator methods through
 * StartRoutine, then steps the fixture's engine by frames or seconds. The Recorder's log is the
 * evidence: its order shows which part of a routine ran, and when. The fixture steps at 1/60 s, so
 * the stepped times leave a few frames of slack on either side of a wait.
 */
using System.Collections;
using Velmoran.Platform.Core;

namespace Velmoran.Platform.Tests.Core;

public class RoutineTests
{
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> log = new();

        /// <summary>
        /// Logs once before the wait and once after it, so the log shows which half has run;
        /// nothing runs until the routine is started.
        /// </summary>
        public IEnumerator WaitThen(float seconds, string mark)
        {
            log.Add("begin");
            yield return new WaitForSeconds(seconds);
            log.Add(mark);
        }

        public IEnumerator Frames(int count)
        {
            for (int i = 0; i < count; i++)
            {
                log.Add("frame " + Time.frameCount);
                yield return null;
            }
        }

        public IEnumerator WaitThenDeactivate(float seconds)
        {
            yield return new WaitForSeconds(seconds);
            gameObject.SetActive(false);
        }

        /// <summary>
        /// Yields another iterator rather than a wait, so this body goes on only once the inner one
        /// has finished.
        /// </summary>
        public IEnumerator Outer()
        {
            yield return WaitThen(0.5f, "inner done");
            log.Add("outer done");
        }
    }

    private static (SceneFixture, Recorder) Make()
    {
        var f = new SceneFixture();
        var r = f.Scene.CreateObject("r").AddComponent<Recorder>();
        // One frame passes before any routine starts, so the tests begin on a scene that is
        // already running. The Recorder overrides no hooks, which leaves its log empty here.
        f.Step();
        return (f, r);
    }

    [Fact]
    public void A_routine_runs_at_once_up_to_its_first_wait_and_resumes_when_the_wait_is_over()
    {
        var (f, r) = Make();
        r.StartRoutine(r.WaitThen(1f, "after"));
        Assert.Equal(["begin"], r.log);
        // 0.9 s is 54 frames, short of the 60 that a 1 s wait needs; the 12 frames stepped next
        // carry it past.
        f.StepSeconds(0.9f);
        Assert.Equal(["begin"], r.log);
        f.StepSeconds(0.2f);
        Assert.Equal(["begin", "after"], r.log);
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_waits_and_one_lets_them_finish()
    {
        var (f, r) = Make();
        r.StartRoutine(r.WaitThen(0.5f, "after"));
        f.Scene.Time.timeScale = 0f;
        // Three seconds is six times the wait, yet at scale zero none of it counts. Afterwards
        // 0.55 s must still cover the full 0.5 s.
        f.StepSeconds(3f);
        Assert.Equal(["begin"], r.log);
        f.Scene.Time.timeScale = 1f;
        f.StepSeconds(0.55f);
        Assert.Equal(["begin", "after"], r.log);
    }

    [Fact]
    public void Realtime_waits_ignore_the_time_scale()
    {
        var (f, r) = Make();
        IEnumerator Body()
        {
            yield return new WaitForSecondsRealtime(0.5f);
            r.log.Add("real");
        }
        f.Scene.Time.timeScale = 0f;
        r.StartRoutine(Body());
        f.StepSeconds(0.6f);
        Assert.Equal(["real"], r.log);
    }

    [Fact]
    public void Zero_waits_and_null_resume_on_the_next_frame_never_the_same_one()
    {
        var (f, r) = Make();
        r.StartRoutine(r.WaitThen(0f, "zero"));
        r.StartRoutine(r.Frames(3));
        long start = f.Scene.Time.frameCount;
        Assert.Equal(["begin", $"frame {start}"], r.log);
        f.Step();
        // Routines resume in the order they were started, so "zero" comes before the second frame
        // mark.
        Assert.Equal(["begin", $"frame {start}", "zero", $"frame {start + 1}"], r.log);
    }

    [Fact]
    public void Stopping_a_handle_ends_that_routine_only_and_restarting_begins_it_afresh()
    {
        var (f, r) = Make();
        var first = r.StartRoutine(r.WaitThen(0.3f, "first"));
        r.StartRoutine(r.WaitThen(0.3f, "second"));
        r.StopRoutine(first);
        Assert.False(first.isRunning);
        var again = r.StartRoutine(r.WaitThen(0.6f, "restarted"));
        f.StepSeconds(0.4f);
        // All three bodies logged "begin" on starting, even the one stopped at once. After 0.4 s
        // only the 0.3 s wait is over; the restarted 0.6 s wait ends within the next 0.3 s.
        Assert.Equal(["begin", "begin", "begin", "second"], r.log);
        f.StepSeconds(0.3f);
        Assert.Contains("restarted", r.log);
        Assert.DoesNotContain("first", r.log);
        Assert.False(again.isRunning);
        r.StopRoutine(again); // stopping a finished handle is harmless
        r.StopRoutine(null);
    }

    [Fact]
    public void Nested_routines_run_inside_their_caller()
    {
        var (f, r) = Make();
        r.StartRoutine(r.Outer());
        f.StepSeconds(0.6f);
        Assert.Equal(["begin", "inner done", "outer done"], r.log);
    }

    [Fact]
    public void Routines_end_with_their_object_and_when_it_is_deactivated()
    {
        var (f, r) = Make();
        var other = f.Scene.CreateObject("other").AddComponent<Recorder>();
        f.Step();
        var onDestroyed = r.StartRoutine(r.WaitThen(0.2f, "never"));
        var onDeactivated = other.StartRoutine(other.WaitThen(0.2f, "never"));
        // Destruction is deferred while deactivation takes hold on the object directly, so the two
        // ways of ending a routine are tried side by side. Stepping 0.5 s goes well past both 0.2
        // s waits.
        f.Scene.Destroy(r.gameObject);
        other.gameObject.SetActive(false);
        f.StepSeconds(0.5f);
        Assert.False(onDestroyed.isRunning);
        Assert.False(onDeactivated.isRunning);
        Assert.DoesNotContain("never", r.log);
        Assert.DoesNotContain("never", other.log);
        // Ended routines must also leave the scene's collection, not merely report that they are
        // not running.
        Assert.Equal(0, f.Scene.Routines.Count);
    }

    [Fact]
    public void A_routine_whose_last_act_deactivates_its_own_object_ends_cleanly()
    {
        var (f, r) = Make();
        // The deactivation comes from inside the routine while it is being resumed, so the scene
        // has to cope with a routine ending during its own step.
        var routine = r.StartRoutine(r.WaitThenDeactivate(0.1f));
        f.StepSeconds(0.2f);
        Assert.False(r.gameObject.activeSelf);
        Assert.False(routine.isRunning);
        Assert.Equal(0, f.Scene.Routines.Count);
    }
}
