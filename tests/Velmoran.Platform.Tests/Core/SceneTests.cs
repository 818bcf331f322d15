/*
 * Checks the scene's frame loop and object model: hook order, fixed steps, spawning, destruction,
 * activation, transforms and scene switching. Most tests attach a Journal or Counter behaviour,
 * step the fixture's engine and compare what was recorded. Journals in one test usually share a
 * single list, so it holds the order of calls across objects. The frame time passed to Step is
 * often part of the test, as it decides how many 20 ms fixed steps fall into the frame. Many
 * effects, such as Start, destruction and a switch of scene, show only after a further step.
 */
using Microsoft.Xna.Framework;
using Velmoran.Platform.Core;

namespace Velmoran.Platform.Tests.Core;

public class SceneTests
{
    /// <summary>Writes every hook it sees into a shared journal.</summary>
    private class Journal : Behaviour
    {
        /// <summary>
        /// Set in the object initialiser, before the component is added, so that no hook is missed;
        /// while it is null the hooks record nothing.
        /// </summary>
        public List<string>? journal;
        public int order;
        /// <summary>
        /// Exposes the field through the overridden property, so each instance can pick its own
        /// place in the start order.
        /// </summary>
        public override int StartOrder => order;
        private string Tag => gameObject.name;
        protected internal override void Start() => journal?.Add(Tag + ".Start");
        protected internal override void Update() => journal?.Add(Tag + ".Update");
        protected internal override void LateUpdate() => journal?.Add(Tag + ".LateUpdate");
        protected internal override void FixedUpdate() => journal?.Add(Tag + ".FixedUpdate");
        protected internal override void OnDestroy() => journal?.Add(Tag + ".OnDestroy");
    }

    /// <summary>
    /// Counts calls instead of naming them, for tests where only the number of updates and fixed
    /// steps matters.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int updates, fixedSteps;
        protected internal override void Update() => updates++;
        protected internal override void FixedUpdate() => fixedSteps++;
    }

    [Fact]
    public void One_frame_runs_start_then_fixed_steps_then_update_then_late_update()
    {
        var f = new SceneFixture();
        var journal = new List<string>();
        f.Scene.CreateObject("a").AddComponent(new Journal { journal = journal });
        // A frame of 0.02 s holds exactly one fixed step, so each hook appears once.
        f.Step(1, 0.02f);
        Assert.Equal(["a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate"], journal);
    }

    [Fact]
    public void Start_order_puts_lower_values_first_and_otherwise_keeps_the_order_of_adding()
    {
        var f = new SceneFixture();
        var journal = new List<string>();
        // The order of adding works against the expected result: the loader comes first with 10
        // and the hero last with -10. The two in the middle tie at 0 and show that ties keep their
        // order.
        f.Scene.CreateObject("loader").AddComponent(new Journal { journal = journal, order = 10 });
        f.Scene.CreateObject("first").AddComponent(new Journal { journal = journal });
        f.Scene.CreateObject("second").AddComponent(new Journal { journal = journal });
        f.Scene.CreateObject("hero").AddComponent(new Journal { journal = journal, order = -10 });
        // One millisecond is too short for a fixed step, and the filter below drops the update
        // hooks.
        f.Step(1, 0.001f);
        Assert.Equal(["hero.Start", "first.Start", "second.Start", "loader.Start"],
            journal.Where(j => j.EndsWith(".Start")));
    }

    [Theory]
    [InlineData(1f, 0.1f, 5)]     // 0.1 s at full speed: five 20 ms steps
    [InlineData(0.5f, 0.1f, 2)]   // half speed: 0.05 s of scaled time, two steps, remainder kept
    [InlineData(0f, 0.1f, 0)]     // paused: no fixed steps at all
    public void Fixed_steps_come_from_an_accumulator_of_scaled_time(float scale, float frame, int steps)
    {
        var f = new SceneFixture();
        var c = f.Scene.CreateObject("c").AddComponent<Counter>();
        f.Scene.Time.timeScale = scale;
        f.Step(1, frame);
        Assert.Equal(steps, c.fixedSteps);
        Assert.Equal(1, c.updates); // the frame itself always runs, with a frame time of 0 when paused
        // Compared to five decimals because the product is rounded: at half speed 0.1 s should
        // give about 0.05 s.
        Assert.Equal(frame * scale, f.Scene.Time.deltaTime, 5);
    }

    [Fact]
    public void Sixty_frames_a_second_give_fifty_fixed_steps_a_second()
    {
        var f = new SceneFixture();
        var c = f.Scene.CreateObject("c").AddComponent<Counter>();
        f.Step(60);
        // Sixty frames of 1/60 s add up to about 1 s, or fifty steps of 20 ms. Rounding in the sum
        // can leave the last step just short, so 49 is accepted too.
        Assert.InRange(c.fixedSteps, 49, 50);
    }

    [Fact]
    public void Spawned_copies_are_named_after_the_template_and_start_before_their_first_update()
    {
        var f = new SceneFixture();
        var journal = new List<string>();
        // The builder fills a new root for each spawn, so both copies get their own Journal and
        // Sparkle child while writing to the same list.
        var coin = new Template("Coin", root =>
        {
            root.AddComponent(new Journal { journal = journal });
            new GameObject(root.scene, "Sparkle", root);
        });
        var a = f.Scene.Spawn(coin, new Vector3(1, 2, 0), 0);
        var b = f.Scene.Spawn(coin, new Vector3(3, 4, 0), 90);
        Assert.Equal("Coin(Clone)", a.name);
        Assert.Equal("Coin(Clone)", b.name);
        Assert.NotNull(a.FindChild("Sparkle"));
        Assert.Equal(new Vector3(3, 4, 0), b.position);
        Assert.Equal(90, b.rotation);
        f.Step(1, 0.001f);
        // Each phase runs over both copies before the next begins. The short frame keeps
        // FixedUpdate out of the list.
        Assert.Equal(["Coin(Clone).Start", "Coin(Clone).Start", "Coin(Clone).Update", "Coin(Clone).Update",
            "Coin(Clone).LateUpdate", "Coin(Clone).LateUpdate"], journal);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_or_for_its_delay_in_scaled_time()
    {
        var f = new SceneFixture();
        var journal = new List<string>();
        var now = f.Scene.CreateObject("now");
        now.AddComponent(new Journal { journal = journal });
        var later = f.Scene.CreateObject("later");
        var child = new GameObject(f.Scene, "child", later);
        child.AddComponent(new Journal { journal = journal });
        f.Step();
        f.Scene.Destroy(now);
        // The child is not destroyed by name; it must go, and get its OnDestroy, because its
        // parent goes.
        f.Scene.Destroy(later, 0.5f);
        Assert.False(now.isDestroyed); // still there for the rest of this frame
        f.Step();
        Assert.True(now.isDestroyed);
        Assert.Null(f.Scene.Find("now"));
        f.Scene.Time.timeScale = 0;
        // A full second passes at scale zero, twice the delay, and must not bring the destruction
        // closer.
        f.StepSeconds(1f);
        Assert.False(later.isDestroyed); // a delay is scaled time
        f.Scene.Time.timeScale = 1;
        // The delay already used one frame before the pause, so these 30 frames make 31 against
        // the 30 that 0.5 s needs.
        f.StepSeconds(0.5f);
        Assert.True(later.isDestroyed);
        Assert.True(child.isDestroyed);
        Assert.Contains("now.OnDestroy", journal);
        Assert.Contains("child.OnDestroy", journal);
        journal.Clear();
        f.Step();
        Assert.Empty(journal); // destroyed behaviours get no more calls
    }

    [Fact]
    public void Inactive_objects_are_not_found_by_name_and_their_behaviours_wait_to_start()
    {
        var f = new SceneFixture();
        var journal = new List<string>();
        var root = f.Scene.CreateObject("Menu");
        var panel = new GameObject(f.Scene, "Panel", root);
        panel.AddComponent(new Journal { journal = journal });
        // Only the root is switched off; the panel waits because its parent is inactive.
        root.SetActive(false);
        f.Step();
        Assert.Empty(journal);
        Assert.Null(f.Scene.Find("Panel"));
        Assert.Same(panel, root.FindChild("Panel")); // children are found active or not
        Assert.Same(panel, f.Scene.FindIncludingInactive("Panel"));
        root.SetActive(true);
        f.Step();
        // Start comes first in the journal, so no update reached the panel before it, even though
        // a frame had passed while it was inactive.
        Assert.Equal("Panel.Start", journal[0]);
        Assert.Same(panel, f.Scene.Find("Panel"));
    }

    [Fact]
    public void Child_transforms_follow_their_parent_and_a_negative_x_scale_mirrors_them()
    {
        var f = new SceneFixture();
        var hero = f.Scene.CreateObject("Hero", new Vector3(10, 5, 0));
        var weapon = new GameObject(f.Scene, "Hero_weapon", hero) { localPosition = new Vector3(0.5f, 0.2f, 0) };
        // The parent's position plus the local offset: 10 + 0.5 and 5 + 0.2.
        Assert.Equal(new Vector3(10.5f, 5.2f, 0), weapon.position);
        hero.localScale = new Vector3(-1, 1, 1);
        // The scale of -1 turns the x offset from 0.5 to -0.5, so x becomes 9.5 while y stays at
        // 5.2.
        Assert.Equal(new Vector3(9.5f, 5.2f, 0), weapon.position);
        // Scale applies before rotation: the mirrored offset (-0.5, 0.2) turned by 90 degrees
        // becomes (-0.2, -0.5), which puts the weapon at (9.8, 4.5).
        hero.localRotation = 90;
        var p = weapon.position;
        Assert.Equal(9.8f, p.X, 4);
        Assert.Equal(4.5f, p.Y, 4);
        // Setting a world position under a mirrored and rotated parent has to work back to the
        // matching local offset, so reading it again gives zero only within rounding.
        weapon.position = new Vector3(0, 0, 0);
        Assert.Equal(Vector3.Zero, weapon.position, new Vec3Comparer());
        // Leaving the parent keeps the world position and the rotation of 90 degrees that came
        // from the hero.
        weapon.SetParent(null);
        Assert.Equal(Vector3.Zero, weapon.position, new Vec3Comparer());
        Assert.Equal(90, weapon.rotation, 4);
    }

    private sealed class Vec3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Vectors that count as equal within the tolerance must share a hash code, and a constant
        /// is a simple way to guarantee that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void Scene_loading_holds_the_switch_over_until_allowed_and_replaces_everything()
    {
        var f = new SceneFixture();
        var journal = new List<string>();
        f.Scene.CreateObject("old").AddComponent(new Journal { journal = journal });
        f.Engine.RegisterScene("11", s => s.CreateObject("level").AddComponent(new Journal { journal = journal }));
        // Lets the old scene run a frame before the load is asked for, so its behaviour is live
        // when it gets replaced.
        f.Step();
        var load = f.Engine.LoadSceneAsync("11");
        // Asking for a load builds nothing yet; the pending scene appears only once frames are
        // stepped.
        Assert.Null(f.Engine.PendingScene);
        f.Step(5);
        Assert.Equal(0.9f, load.progress);
        Assert.False(load.isDone);
        Assert.Equal("test", f.Engine.Scene.name);
        var waiting = f.Engine.PendingScene;
        Assert.NotNull(waiting?.FindIncludingInactive("level"));   // built, for the host to read ahead
        load.allowSceneActivation = true;
        f.Step();
        // The scene that waited becomes the current one as the same object, so whatever a host
        // prepared on it stays valid.
        Assert.Same(waiting, f.Engine.Scene);
        Assert.Null(f.Engine.PendingScene);
        Assert.True(load.isDone);
        Assert.Equal(1f, load.progress);
        Assert.Equal("11", f.Engine.Scene.name);
        Assert.Contains("old.OnDestroy", journal);
        // A further frame gives the new scene's behaviours the chance to start.
        f.Step();
        Assert.Contains("level.Start", journal);
        Assert.NotNull(f.Engine.Scene.Find("level"));
    }

    [Fact]
    public void A_second_load_drops_the_scene_the_first_one_built()
    {
        var f = new SceneFixture();
        Scene? dropped = null;
        // The builder adds no objects; it only hands out the scene so the test can see what
        // becomes of it.
        f.Engine.RegisterScene("titles", s => dropped = s);
        f.Engine.RegisterScene("menu", s => s.CreateObject("menu"));
        f.Engine.LoadSceneAsync("titles");
        f.Step();
        Assert.NotNull(dropped);
        var load = f.Engine.LoadSceneAsync("menu");
        // The scene was fully built and waiting, yet the second request unloads it at once,
        // without another frame.
        Assert.True(dropped!.isUnloaded);
        load.allowSceneActivation = true;
        // Two pieces of build (at least one a frame), then the switch-over.
        f.Step(3);
        Assert.Equal("menu", f.Engine.Scene.name);
        Assert.False(f.Engine.Scene.isUnloaded);
    }
}
