using System.Collections;
using Velmoran.Platform.Core;

namespace Velmoran.Platform.Tests.Core;

public class DelayTests
{
    /// <summary>A behaviour with one delay that logs each act with its frame, and can run a
    /// sequence of waits through it as a routine runs its steps.</summary>
    private sealed class Timed : Behaviour
    {
        public readonly List<string> log;
        public readonly Delay delay;
        public string mark = "act";
        public readonly Queue<float> nextWaits = new();
        public bool deactivateOnAct;
        public bool logging = true;
        public int acts;

        public Timed(List<string> log)
        {
            this.log = log;
            delay = new Delay(this, Act);
        }

        private void Act()
        {
            acts++;
            if (logging) log.Add($"{mark} {Time.frameCount}");
            if (deactivateOnAct) gameObject.SetActive(false);
            if (nextWaits.Count > 0) delay.Start(nextWaits.Dequeue());
        }

        public IEnumerator StartDelayAfter(float wait)
        {
            yield return new WaitForSeconds(wait);
            log.Add($"start {Time.frameCount}");
            delay.Start(0f);
        }

        public IEnumerator Routine(string name, float wait, int times)
        {
            for (int i = 0; i < times; i++)
            {
                yield return new WaitForSeconds(wait);
                log.Add($"{name} {Time.frameCount}");
            }
        }
    }

    private static (SceneFixture f, Timed t, List<string> log) Make()
    {
        var f = new SceneFixture();
        var log = new List<string>();
        var t = f.Scene.CreateObject("t").AddComponent(new Timed(log));
        f.Step();
        return (f, t, log);
    }

    [Fact]
    public void A_delay_acts_once_when_its_scaled_wait_is_over_and_a_zero_wait_on_the_next_frame()
    {
        var (f, t, log) = Make();
        t.delay.Start(0.5f);
        Assert.True(t.delay.isRunning);
        f.StepSeconds(0.45f);
        Assert.Empty(log);
        f.Scene.Time.timeScale = 0f;
        f.StepSeconds(2f);
        Assert.Empty(log);
        f.Scene.Time.timeScale = 1f;
        f.StepSeconds(0.1f);
        Assert.Single(log);
        Assert.False(t.delay.isRunning);
        f.StepSeconds(1f);
        Assert.Single(log);

        log.Clear();
        t.delay.Start(0f);
        long started = f.Scene.Time.frameCount;
        Assert.Empty(log);
        f.Step();
        Assert.Equal([$"act {started + 1}"], log);

        // Started with no wait by a routine in the runner's pass: the next frame too.
        log.Clear();
        t.StartRoutine(t.StartDelayAfter(0.1f));
        f.StepSeconds(0.2f);
        Assert.Equal(2, log.Count);
        Assert.Equal(long.Parse(log[0].Split(' ')[1]) + 1, long.Parse(log[1].Split(' ')[1]));
    }

    [Fact]
    public void Started_again_by_its_action_it_keeps_its_place_among_the_routines_and_from_elsewhere_it_begins_afresh()
    {
        var (f, t, log) = Make();
        // Three steps of the delay and of a routine started after it, the same waits: in the
        // frames both are due, the delay goes first, as the routine started first would.
        t.nextWaits.Enqueue(0.2f);
        t.nextWaits.Enqueue(0f);
        t.delay.Start(0.2f);
        t.StartRoutine(t.Routine("routine", 0.2f, 2));
        f.StepSeconds(0.5f);
        var acts = log.Where(l => l.StartsWith("act")).ToList();
        var steps = log.Where(l => l.StartsWith("routine")).ToList();
        Assert.Equal(3, acts.Count);
        Assert.Equal(2, steps.Count);
        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(acts[i].Split(' ')[1], steps[i].Split(' ')[1]);
            Assert.True(log.IndexOf(acts[i]) < log.IndexOf(steps[i]), string.Join(", ", log));
        }
        // The zero wait of the last step: the frame right after the second act.
        Assert.Equal(long.Parse(acts[1].Split(' ')[1]) + 1, long.Parse(acts[2].Split(' ')[1]));
        Assert.Equal(0, f.Scene.Routines.Count);

        // Started again from outside while it waits: its first wait is dropped, and it now comes
        // after a routine started in between.
        log.Clear();
        t.delay.Start(0.3f);
        t.StartRoutine(t.Routine("routine", 0.4f, 1));
        f.StepSeconds(0.2f);
        t.delay.Start(0.2f);
        f.StepSeconds(0.3f);
        Assert.Equal(2, log.Count);
        Assert.Equal(log[0].Split(' ')[1], log[1].Split(' ')[1]);
        Assert.StartsWith("routine", log[0]);
        Assert.StartsWith("act", log[1]);
    }

    [Fact]
    public void A_stopped_delay_never_acts_and_starts_again_as_new()
    {
        var (f, t, log) = Make();
        for (int round = 0; round < 3; round++)
        {
            t.delay.Start(0.2f);
            f.StepSeconds(0.1f);
            t.delay.Stop();
            Assert.False(t.delay.isRunning);
            f.StepSeconds(0.3f);
            Assert.Empty(log);
        }
        t.delay.Stop(); // stopping a stopped delay is harmless
        t.delay.Start(0.2f);
        f.StepSeconds(0.25f);
        Assert.Single(log);
        Assert.Equal(0, f.Scene.Routines.Count);
    }

    [Fact]
    public void A_delay_ends_with_its_object_deactivated_or_its_behaviour_destroyed_and_does_not_start_on_them()
    {
        var (f, t, log) = Make();
        t.delay.Start(0.2f);
        t.gameObject.SetActive(false);
        Assert.False(t.delay.isRunning);
        t.delay.Start(0.1f);
        t.gameObject.SetActive(true);
        f.StepSeconds(0.5f);
        Assert.Empty(log);

        Assert.Contains(f.Engine.Log.Lines, l => l.Text.StartsWith("delay not started"));

        // Its own act deactivating the object ends it there, quietly, whatever the act starts after.
        f.Engine.Log.Clear();
        t.deactivateOnAct = true;
        t.nextWaits.Enqueue(0.1f);
        t.delay.Start(0.1f);
        f.StepSeconds(0.15f);
        Assert.Single(log);
        t.deactivateOnAct = false;
        t.gameObject.SetActive(true);
        f.StepSeconds(0.5f);
        Assert.Single(log);
        Assert.False(t.delay.isRunning);
        Assert.DoesNotContain(f.Engine.Log.Lines, l => l.Text.StartsWith("delay not started"));

        t.delay.Start(0.2f);
        f.Scene.Destroy(t.gameObject);
        f.StepSeconds(0.5f);
        Assert.Single(log);
        Assert.False(t.delay.isRunning);
        Assert.Equal(0, f.Scene.Routines.Count);
    }

    [Fact]
    public void Delays_started_acted_and_stopped_over_and_over_allocate_nothing()
    {
        var (f, t, log) = Make();
        void Round()
        {
            t.nextWaits.Enqueue(0f);
            t.delay.Start(0.05f);
            f.StepSeconds(0.1f);
            t.delay.Start(0.05f);
            t.delay.Stop();
            t.delay.Start(0.05f);
            t.delay.Start(0.02f);
            f.StepSeconds(0.1f);
        }
        t.logging = false;
        for (int i = 0; i < 20; i++) Round(); // the runner's list reaches its size
        // The quietest of three runs: with other tests running the runtime now and then charges
        // a thread a few bytes at a random place, while an allocation of ours shows in every run.
        long quietest = long.MaxValue;
        for (int run = 0; run < 3; run++)
        {
            int acts = t.acts;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) Round();
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal(300, t.acts - acts);
        }
        Assert.Equal(0, quietest);
    }
}
