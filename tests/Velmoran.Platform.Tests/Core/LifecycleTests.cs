/*
 * Checks how engine callbacks, routines and searches follow the state of objects and behaviours.
 * Each test builds its own SceneFixture, changes active flags, enabled flags or destroys things,
 * and steps frames where the engine has to catch up. Switches is the probe: it counts OnEnable and
 * OnDisable, and on request starts a routine while it is being destroyed. A behaviour counts as
 * live when its own flag and its object are both on.
 */
using System.Collections;
using Velmoran.Platform.Core;

namespace Velmoran.Platform.Tests.Core;

/// <summary>Enable, disable and destroy as objects and behaviours change state in odd orders.</summary>
public class LifecycleTests
{
    private sealed class Switches : Behaviour
    {
        public int enables, disables;
        public Routine? begunOnDestroy;
        public bool startInOnDestroy;
        protected internal override void OnEnable() => enables++;
        protected internal override void OnDisable() => disables++;

        /// <summary>
        /// Starts a routine at the worst moment, in the middle of destruction, and keeps the handle
        /// so the test can see afterwards that it does not run.
        /// </summary>
        protected internal override void OnDestroy()
        {
            if (startInOnDestroy) begunOnDestroy = StartRoutine(Forever());
        }

        /// <summary>
        /// Has no end of its own, so a handle that reports not running was refused or stopped by
        /// the engine.
        /// </summary>
        public static IEnumerator Forever()
        {
            while (true) yield return null;
        }
    }

    [Fact]
    public void Each_disable_answers_one_enable_whatever_the_order_of_flag_and_object_changes()
    {
        var f = new SceneFixture();
        var go = f.Scene.CreateObject("go");
        var b = go.AddComponent<Switches>();
        f.Step();
        Assert.Equal((1, 0), (b.enables, b.disables));

        b.enabled = false;          // disabled: one OnDisable
        go.SetActive(false);        // already disabled: nothing more
        go.SetActive(true);         // still disabled: nothing
        Assert.Equal((1, 1), (b.enables, b.disables));

        go.SetActive(false);
        b.enabled = true;           // object inactive: still not live
        Assert.Equal((1, 1), (b.enables, b.disables));
        // Toggling the flag under an inactive object never makes the behaviour live, so neither
        // count moves.
        b.enabled = false;
        b.enabled = true;
        Assert.Equal((1, 1), (b.enables, b.disables));
        go.SetActive(true);         // now live again
        Assert.Equal((2, 1), (b.enables, b.disables));
    }

    [Fact]
    public void A_routine_cannot_outlive_its_object_nor_start_on_an_inactive_one()
    {
        var f = new SceneFixture();
        var go = f.Scene.CreateObject("go");
        var b = go.AddComponent(new Switches { startInOnDestroy = true });
        f.Step();

        go.SetActive(false);
        // A refused start still returns a handle rather than null; it reports not running and the
        // runner's count stays at 0.
        var onInactive = b.StartRoutine(Switches.Forever());
        Assert.False(onInactive.isRunning);
        Assert.Equal(0, f.Scene.Routines.Count);

        go.SetActive(true);
        f.Scene.Destroy(go);
        f.Step(3);
        Assert.NotNull(b.begunOnDestroy);
        Assert.False(b.begunOnDestroy!.isRunning);
        Assert.Equal(0, f.Scene.Routines.Count);
        // The behaviour is already destroyed here, and the call still answers with a handle that
        // is not running.
        Assert.False(b.StartRoutine(Switches.Forever()).isRunning);
    }

    [Fact]
    public void Components_of_an_inactive_object_are_found_only_when_asked_for()
    {
        var f = new SceneFixture();
        var hidden = f.Scene.CreateObject("hidden");
        var b = hidden.AddComponent<Switches>();
        hidden.SetActive(false);
        Assert.Null(f.Scene.FindFirst<Switches>());
        // The search begins at the object itself: hidden has no children, yet the same call with
        // includeInactive finds its own component.
        Assert.Null(hidden.GetComponentInChildren<Switches>());
        Assert.Same(b, f.Scene.FindFirst<Switches>(includeInactive: true));
        Assert.Same(b, hidden.GetComponentInChildren<Switches>(includeInactive: true));
        hidden.SetActive(true);
        Assert.Same(b, f.Scene.FindFirst<Switches>());
    }

    [Fact]
    public void Objects_are_found_by_tag_only_while_active()
    {
        var f = new SceneFixture();
        var level = f.Scene.CreateObject("level");
        // Made before hero with the same tag, so a search that ignored the active state could come
        // upon this one first.
        var hidden = new GameObject(f.Scene, "hidden", level) { tag = "Player" };
        var hero = new GameObject(f.Scene, "hero", level) { tag = "Player" };
        hidden.SetActive(false);
        Assert.Same(hero, f.Scene.FindWithTag("Player"));
        // The hero's own flag stays on; the inactive parent alone takes it out of the search.
        level.SetActive(false);
        Assert.Null(f.Scene.FindWithTag("Player"));
    }
}
