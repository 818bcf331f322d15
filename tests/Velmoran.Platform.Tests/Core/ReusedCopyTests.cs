/*
 * Checks that a scene can hand out a destroyed copy of a reusable template again without traces of
 * its earlier use. The usual path is to spawn a copy, change or use it, let it go with Release,
 * and spawn again; the same reference coming back proves the reuse, and the asserts then compare
 * its state with a fresh build. Release has to step the physics world before the next spawn, or a
 * new copy is built instead. Wear records what happens to a copy, and KeptCopyRoomTests measures
 * that handing out copies kept ready allocates nothing.
 */
using Microsoft.Xna.Framework;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;
using Velmoran.Platform.Rendering;

namespace Velmoran.Platform.Tests.Core;

/// <summary>
/// Copies of a reusable template that are destroyed are kept by their scene and handed out by its
/// next spawn, every part as a new copy's would be.
/// </summary>
public class ReusedCopyTests
{
    /// <summary>
    /// A plain object held by a behaviour: putting a copy back has to reach the fields inside it,
    /// not just the reference to it.
    /// </summary>
    private sealed class Tally
    {
        public int hits;
        public bool spent;
    }

    /// <summary>A behaviour with state of every sort a copy changes while it is used.</summary>
    private sealed class Wear : Behaviour
    {
        /// <summary>
        /// The test's own list, passed in by the build and shared by the copies of one template;
        /// reuse leaves its contents alone, so tests clear it themselves.
        /// </summary>
        public List<string>? journal;
        public int worn;
        public float speed = 2f;
        /// <summary>
        /// readonly fixes the reference alone: Use changes an element in place, and reuse must
        /// bring back the contents 0, 0.
        /// </summary>
        private readonly int[] marks = [0, 0];
        private List<int> seen = new();
        private readonly Tally tally = new();
        private Routine? ticking;
        private readonly Delay late;

        /// <summary>
        /// If a delay from an earlier use ever acted, worn would show it by a jump of 100.
        /// </summary>
        public Wear() => late = new Delay(this, () => worn += 100);

        public int[] Marks => marks;
        public List<int> Seen => seen;
        public int Hits => tally.hits;
        public bool Spent => tally.spent;
        public bool Ticking => ticking?.isRunning == true;
        public bool Late => late.isRunning;

        protected internal override void OnEnable() => journal?.Add("enable");
        protected internal override void Start()
        {
            // Writes worn into the entry, so "start 0" proves that the fields were put back before
            // Start ran.
            journal?.Add("start " + worn);
            ticking = StartRoutine(Tick());
            late.Start(5f);
        }
        protected internal override void OnDestroy() => journal?.Add("destroy");
        protected internal override void OnTriggerEnter(Collider other)
        {
            tally.hits++;
            journal?.Add("hit " + other.name);
        }

        /// <summary>
        /// Changes a number, a float, an array element, a list and a nested object, so that each
        /// kind of state has something to be put back.
        /// </summary>
        public void Use()
        {
            worn = 7;
            speed = 9f;
            marks[1] = 5;
            seen.Add(3);
            tally.spent = true;
        }

        private System.Collections.IEnumerator Tick()
        {
            while (true) yield return null;
        }
    }

    private static Template Coin(List<string>? journal = null, float lifetime = 0f) => new("Coin", root =>
    {
        root.tag = "Loot";
        root.layer = 3;
        root.AddComponent<SpriteRenderer>().sortingOrder = 5;
        var body = root.AddComponent<Rigidbody>();
        body.mass = 2f;
        var reach = root.AddComponent<CircleCollider>();
        reach.isTrigger = true;
        reach.radius = 0.3f;
        // A child with its own collider and local offset, so reuse is checked below the root as
        // well.
        var feet = root.scene.CreateObject("Feet", root.position, root);
        feet.localPosition = new Vector3(0f, -0.2f, 0f);
        feet.AddComponent<BoxCollider>().size = new Vector2(0.3f, 0.1f);
        var hidden = root.scene.CreateObject("Hidden", root.position, root);
        hidden.SetActive(false);
        root.AddComponent(new Wear { journal = journal });
        // With a lifetime the build itself asks for a delayed destroy, which a handed out copy has
        // to get anew.
        if (lifetime > 0f) root.scene.Destroy(root, lifetime);
    }) { reusable = true };

    /// <summary>Destroys the copy and steps until its world has stepped since.</summary>
    private static void Release(SceneFixture f, GameObject copy)
    {
        f.Scene.Destroy(copy);
        f.Step(3);
    }

    [Fact]
    public void A_destroyed_copy_is_handed_out_again_as_its_build_left_it()
    {
        var f = new SceneFixture();
        var journal = new List<string>();
        var coin = Coin(journal);
        var first = f.Scene.Spawn(coin, new Vector3(1, 2, 0), 0f);
        f.Step(2);
        var wear = first.GetComponent<Wear>()!;
        wear.Use();
        first.name = "Renamed";
        first.tag = "Other";
        first.layer = 5;
        first.localScale = new Vector3(-1, 1, 1);
        first.FindChild("Feet")!.localPosition = new Vector3(4, 4, 0);
        first.FindChild("Hidden")!.SetActive(true);
        first.GetComponent<SpriteRenderer>()!.sortingOrder = 9;
        first.GetComponent<CircleCollider>()!.radius = 1f;
        first.FindChild("Feet")!.GetComponent<BoxCollider>()!.enabled = false;
        // Off and on again adds another "enable" to the journal, which is why the journal is
        // cleared before the release.
        wear.enabled = false;
        wear.enabled = true;
        journal.Clear();

        Release(f, first);
        Assert.Equal(["destroy"], journal);
        Assert.True(first.isDestroyed);
        Assert.DoesNotContain(first, f.Scene.RootObjects);
        Assert.Null(f.Scene.Find("Coin(Clone)"));
        // The journal is content's, handed to the copy: not the copy's to put back.
        journal.Clear();

        // Place and rotation differ from the first spawn, so values left over from it could not
        // pass for the new ones.
        var again = f.Scene.Spawn(coin, new Vector3(6, 7, 0), 90f);
        Assert.Same(first, again);
        Assert.False(again.isDestroyed);
        Assert.Equal(("Coin(Clone)", "Loot", 3), (again.name, again.tag, again.layer));
        Assert.Equal(new Vector3(6, 7, 0), again.position);
        Assert.Equal(90f, again.rotation);
        Assert.Equal(Vector3.One, again.localScale);
        Assert.Equal(new Vector3(0, -0.2f, 0), again.FindChild("Feet")!.localPosition);
        Assert.False(again.FindChild("Hidden")!.activeSelf);
        Assert.Equal(5, again.GetComponent<SpriteRenderer>()!.sortingOrder);
        Assert.Equal(0.3f, again.GetComponent<CircleCollider>()!.radius);
        Assert.True(again.FindChild("Feet")!.GetComponent<BoxCollider>()!.enabled);
        // wear was fetched before the release; since the same object came back, it is still that
        // copy's component and can be checked directly.
        Assert.Equal(0, wear.worn);
        Assert.Equal(2f, wear.speed);
        Assert.Equal([0, 0], wear.Marks);
        Assert.Empty(wear.Seen);
        Assert.False(wear.Spent);
        Assert.False(wear.Ticking);
        Assert.False(wear.Late);
        // OnEnable runs within Spawn, while Start waits for the next step, as the longer journal
        // after f.Step shows.
        Assert.Equal(["enable"], journal);

        f.Step();
        Assert.Equal(["enable", "start 0"], journal);
        Assert.True(wear.Ticking);
        Assert.True(wear.Late);
        Assert.Same(again, f.Scene.Find("Coin(Clone)"));
    }

    [Fact]
    public void A_copy_is_kept_only_once_its_world_has_stepped_since_it_went()
    {
        var f = new SceneFixture();
        var coin = Coin();
        var first = f.Scene.Spawn(coin, Vector3.Zero, 0f);
        f.Step(2);
        f.Scene.Destroy(first);
        f.Step(1, 0.001f); // no physics step: its shapes are not switched off yet
        var second = f.Scene.Spawn(coin, Vector3.Zero, 0f);
        Assert.NotSame(first, second);
        // By now the world has stepped and the first copy is kept, so the next spawn returns it
        // although the second is still in the scene.
        f.Step(2);
        Assert.Same(first, f.Scene.Spawn(coin, Vector3.Zero, 0f));
    }

    [Fact]
    public void A_handed_out_body_starts_at_rest_at_its_new_place_and_meets_what_is_there()
    {
        var f = new SceneFixture();
        f.Scene.Physics.gravity = new Vector2(0, -10);
        var coin = Coin();
        // The post stands 20 units from where the first copy falls, so a hit counted later belongs
        // to the second use.
        var post = f.Scene.CreateObject("Post", new Vector3(20, 0, 0));
        post.AddComponent<BoxCollider>().size = new Vector2(1, 1);

        var first = f.Scene.Spawn(coin, Vector3.Zero, 0f);
        f.Step(30);
        var body = first.GetComponent<Rigidbody>()!;
        Assert.True(body.velocity.Y < -3f);
        body.angularVelocity = 90f;
        // Added just before the release with no step between, so the force is still pending when
        // the copy goes and must not push it later.
        body.AddForce(new Vector2(500, 0));
        Release(f, first);

        // The post's box reaches from -0.5 to 0.5 in height, so at 0.2 the copy overlaps it from
        // the start and must report the contact without moving in from outside.
        var again = f.Scene.Spawn(coin, new Vector3(20, 0.2f, 0), 0f);
        Assert.Same(first, again);
        Assert.Equal(Vector2.Zero, body.velocity);
        Assert.Equal(0f, body.angularVelocity);
        f.Step(2);
        var wear = again.GetComponent<Wear>()!;
        // At rest when it came back: two steps of gravity alone, no force left from before.
        Assert.InRange(body.velocity.Y, -0.45f, -0.35f);
        Assert.Equal(0f, body.velocity.X, 3);
        Assert.Equal(20f, again.position.X, 3);
        // Exactly one: the tally began at zero again, and the overlap with the post was reported
        // once.
        Assert.Equal(1, wear.Hits);
    }

    [Fact]
    public void A_handed_out_copy_draws_after_what_was_spawned_before_it()
    {
        var f = new SceneFixture();
        var coin = Coin();
        var first = f.Scene.Spawn(coin, Vector3.Zero, 0f);
        // Spawned while the first copy is alive, so the spark comes second at first and must come
        // first once the coin has been handed out anew.
        var other = f.Scene.Spawn(new Template("Spark", r => r.AddComponent<SpriteRenderer>()), Vector3.Zero, 0f);
        f.Step();
        Release(f, first);
        var again = f.Scene.Spawn(coin, Vector3.Zero, 0f);
        Assert.Same(first, again);
        var sprites = f.Scene.Tracked<SpriteRenderer>();
        Assert.Equal(2, sprites.Count);
        Assert.Same(other.GetComponent<SpriteRenderer>(), sprites[0]);
        Assert.Same(again.GetComponent<SpriteRenderer>(), sprites[1]);
    }

    [Fact]
    public void The_delayed_destroy_of_its_build_is_set_again_and_an_earlier_one_is_forgotten()
    {
        var f = new SceneFixture();
        var coin = Coin(lifetime: 1f);
        var first = f.Scene.Spawn(coin, Vector3.Zero, 0f);
        // The parent of Feet is the copy itself, so this adds a destroy at 0.5 s to the build's
        // own at 1 s, and the earlier one takes effect.
        f.Scene.Destroy(first.FindChild("Feet")!.parent, 0.5f);
        f.StepSeconds(0.55f);
        Assert.True(first.isDestroyed);
        f.Step(2);

        // Handed out roughly 0.6 s after the first spawn: a leftover 1 s timer would strike about
        // 0.4 s from now, well inside the 0.9 s it must survive.
        var again = f.Scene.Spawn(coin, Vector3.Zero, 0f);
        Assert.Same(first, again);
        // Neither the first copy's 1 s nor its own build's: the new 1 s, from now.
        f.StepSeconds(0.9f);
        Assert.False(again.isDestroyed);
        f.StepSeconds(0.2f);
        Assert.True(again.isDestroyed);
    }

    [Theory]
    [InlineData("component added")]
    [InlineData("child destroyed")]
    [InlineData("child added")]
    [InlineData("part of a tree destroyed")]
    public void A_copy_not_as_built_when_destroyed_is_not_kept(string change)
    {
        var f = new SceneFixture();
        var coin = Coin();
        var holder = f.Scene.CreateObject("Holder");
        // Just the last case needs a parent: there the holder is destroyed and the copy goes along
        // as a part of it.
        var first = f.Scene.Spawn(coin, Vector3.Zero, 0f, change == "part of a tree destroyed" ? holder : null);
        f.Step();
        switch (change)
        {
            case "component added": first.AddComponent<PointLight>(); break;
            case "child destroyed": f.Scene.Destroy(first.FindChild("Feet")); break;
            case "child added": f.Scene.CreateObject("Extra", Vector3.Zero, first); break;
        }
        // Lets the change take effect before the copy is destroyed, so the copy is already unlike
        // its build when it goes.
        f.Step();
        f.Scene.Destroy(change == "part of a tree destroyed" ? holder : first);
        f.Step(3);
        Assert.True(first.isDestroyed);
        Assert.NotSame(first, f.Scene.Spawn(coin, Vector3.Zero, 0f));
    }

    [Fact]
    public void Copies_of_templates_not_reusable_or_destroyed_by_their_own_build_are_never_kept()
    {
        var f = new SceneFixture();
        var plain = new Template("Plain", r => r.AddComponent<SpriteRenderer>());
        // The build destroys its own root, so although the template is reusable there is no intact
        // copy to keep.
        var empty = new Template("Empty", r => r.scene.Destroy(r)) { reusable = true };
        var a = f.Scene.Spawn(plain, Vector3.Zero, 0f);
        var b = f.Scene.Spawn(empty, Vector3.Zero, 0f);
        f.Scene.Destroy(a);
        f.Step(3);
        Assert.True(a.isDestroyed && b.isDestroyed);
        Assert.NotSame(a, f.Scene.Spawn(plain, Vector3.Zero, 0f));
        Assert.NotSame(b, f.Scene.Spawn(empty, Vector3.Zero, 0f));
    }

    [Fact]
    public void A_copy_is_handed_out_only_under_a_parent_on_the_layer_it_was_built_under()
    {
        var f = new SceneFixture();
        // The build sets no layer, so a copy takes its parent's: 0 under Low and 4 under High.
        var drip = new Template("Drip", r => r.AddComponent<SpriteRenderer>()) { reusable = true };
        var low = f.Scene.CreateObject("Low");
        var high = f.Scene.CreateObject("High");
        high.layer = 4;
        var first = f.Scene.Spawn(drip, Vector3.Zero, 0f, low);
        Release(f, first);
        // The kept copy was built for layer 0, so a new one is made here; the kept one stays in
        // store and is returned by the next spawn under Low.
        var elsewhere = f.Scene.Spawn(drip, Vector3.Zero, 0f, high);
        Assert.NotSame(first, elsewhere);
        Assert.Equal(4, elsewhere.layer);
        var again = f.Scene.Spawn(drip, Vector3.Zero, 0f, low);
        Assert.Same(first, again);
        Assert.Same(low, again.parent);
        Assert.Equal(0, again.layer);
    }

    [Fact]
    public void Each_copy_new_or_handed_out_is_prepared_after_its_build()
    {
        var f = new SceneFixture();
        int prepared = 0;
        // The second callback runs on each spawn, after the build or the reuse, and its counter
        // makes the runs tell apart: 30 for the first, 60 for the second.
        var spun = new Template("Spun", r => r.AddComponent<Rigidbody>(),
            r => { prepared++; r.GetComponent<Rigidbody>()!.angularVelocity = 30f * prepared; }) { reusable = true };
        var first = f.Scene.Spawn(spun, Vector3.Zero, 0f);
        Assert.Equal(30f, first.GetComponent<Rigidbody>()!.angularVelocity, 3);
        Release(f, first);
        var again = f.Scene.Spawn(spun, Vector3.Zero, 0f);
        Assert.Same(first, again);
        // 60 is 30 times the second run; a copy that was put back but not prepared again could not
        // have it.
        Assert.Equal(60f, again.GetComponent<Rigidbody>()!.angularVelocity, 3);
    }

    [Fact]
    public void Copies_kept_ready_are_out_of_the_scene_until_handed_out_and_start_only_then()
    {
        var f = new SceneFixture();
        var journal = new List<string>();
        var coin = Coin(journal);
        f.Scene.KeepReady(coin, 3);
        Assert.Equal(3, f.Scene.KeptCount(coin));
        // The number is a level to fill up to, not an amount to add: with three kept, asking for
        // two changes nothing.
        f.Scene.KeepReady(coin, 2);
        Assert.Equal(3, f.Scene.KeptCount(coin));
        f.Step(2);
        Assert.Empty(f.Scene.RootObjects);
        Assert.Equal(0, f.Scene.Tracked<SpriteRenderer>().Count);
        // Drops whatever the building of the kept copies wrote, so the journal shows the handing
        // out alone.
        journal.Clear();

        var handed = new[] { f.Scene.Spawn(coin, new Vector3(1, 0, 0), 0f), f.Scene.Spawn(coin, new Vector3(2, 0, 0), 0f) };
        Assert.Equal(1, f.Scene.KeptCount(coin));
        Assert.Equal(["enable", "enable"], journal);
        f.Step();
        Assert.Equal(["enable", "enable", "start 0", "start 0"], journal);
        Assert.Equal(2, f.Scene.Tracked<SpriteRenderer>().Count);
        Assert.Equal(2f, handed[1].position.X, 3);

        var empty = new Template("Empty", r => r.scene.Destroy(r)) { reusable = true };
        f.Scene.KeepReady(empty, 2);
        // Copies that destroy themselves while being built cannot be kept, and asking for them
        // still returns; the root count below shows that they leave nothing in the scene.
        Assert.Equal(0, f.Scene.KeptCount(empty));
        Assert.Equal(2, f.Scene.RootObjects.Count);
    }

    /// <summary>Three boxes stacked askew, falling onto a floor and onto each other: how they
    /// tumble depends on the order the physics engine solves their contacts in.</summary>
    private static Template Stack(bool reusable) => new("Stack", root =>
    {
        // Box 2, for example, sits at (0.6, 1.2) turned by 20 degrees. The offsets make the boxes
        // strike one another off centre, so a small difference in solving order shows in their
        // paths.
        for (int i = 0; i < 3; i++)
        {
            var box = root.scene.CreateObject("Box" + i, root.position, root);
            box.localPosition = new Vector3(0.3f * i, 0.6f * i, 0f);
            box.localRotation = 10f * i;
            var body = box.AddComponent<Rigidbody>();
            body.freezeRotation = false;
            box.AddComponent<BoxCollider>().size = new Vector2(0.5f, 0.5f);
        }
    }) { reusable = reusable };

    [Fact]
    public void Bodies_handed_out_again_tumble_exactly_as_new_ones()
    {
        // Plays the same scene with reuse on or off, so the two paths differ only if a reused body
        // behaves unlike a new one.
        List<Vector3> Fall(bool reuse)
        {
            var f = new SceneFixture();
            f.Scene.Physics.gravity = new Vector2(0, -10);
            var floor = f.Scene.CreateObject("Floor", new Vector3(0, -1, 0));
            floor.AddComponent<BoxCollider>().size = new Vector2(20, 1);
            var stack = Stack(reuse);
            // The three stacks fall at x -5, 5 and 0 on a floor 20 wide, far enough apart not to
            // start in each other's way.
            var first = f.Scene.Spawn(stack, new Vector3(-5, 0, 0), 0f);
            f.Step(30);
            Release(f, first);
            // Bodies made meanwhile, after the first stack's.
            f.Scene.Spawn(Stack(false), new Vector3(5, 0, 0), 0f);
            f.Step(2);
            var again = f.Scene.Spawn(stack, new Vector3(0, 0, 0), 0f);
            // Makes sure that the run tests what it claims: the same object with reuse, another
            // one without.
            Assert.Equal(reuse, ReferenceEquals(first, again));
            var path = new List<Vector3>();
            for (int i = 0; i < 90; i++)
            {
                f.Step();
                // Packs x, y and the rotation of a box into one vector; 90 frames of three boxes
                // give 270 entries.
                for (int b = 0; b < again.childCount; b++)
                    path.Add(new Vector3(again.GetChild(b).position.X, again.GetChild(b).position.Y, again.GetChild(b).rotation));
            }
            return path;
        }

        var fresh = Fall(reuse: false);
        var reused = Fall(reuse: true);
        // Compared exactly, without tolerance, as the motion has to be the same to the last bit.
        // The index gives the place: entry 7 is step 2, box 1.
        for (int i = 0; i < fresh.Count; i++)
            Assert.True(fresh[i] == reused[i], $"step {i / 3}, box {i % 3}: {reused[i]} against {fresh[i]}");
    }
}

/// <summary>A built scene has room in its lists for its copies kept ready all handed out at once.</summary>
public class KeptCopyRoomTests
{
    /// <summary>
    /// Overrides the three update callbacks, so handing one out touches the scene's lists for each
    /// of these passes.
    /// </summary>
    private sealed class Walker : Behaviour
    {
        public int steps;
        protected internal override void Update() => steps++;
        protected internal override void LateUpdate() => steps++;
        protected internal override void FixedUpdate() => steps++;
    }

    /// <summary>
    /// A list that doubles its size is exactly full at 64, so the eight more would force it to grow
    /// unless room was made beforehand.
    /// </summary>
    private const int Standing = 64, Ready = 8;

    [Fact]
    public void Handing_out_every_copy_kept_ready_and_letting_them_go_grows_no_list_of_the_scene()
    {
        // A first round in a scene of its own, so what runs for the first time is no part of it.
        HandOutAndLetGo();
        Assert.Equal(0, HandOutAndLetGo());
    }

    private static long HandOutAndLetGo()
    {
        var f = new SceneFixture();
        var spark = new Template("Spark", root => root.AddComponent<Walker>()) { reusable = true };
        // Build runs as a scene's steps because the room for kept copies is a matter of a built
        // scene.
        f.Engine.RegisterSceneInSteps("level", scene => Build(scene, spark, Standing, Ready));
        var level = f.Engine.LoadScene("level");
        f.Step(3);

        // The standing walkers fill the lists to a power of two: any more would grow them.
        var sparks = new GameObject[Ready];
        // Counts this thread's allocations alone; the array for the copies is made earlier so that
        // it stays out of the sum.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Ready; i++) sparks[i] = level.Spawn(spark, new Vector3(i, 0, 0), 0f);
        f.Step();
        // Half go at once and half after 0.01 s, so the direct and the delayed destroy are both
        // measured.
        for (int i = 0; i < Ready; i++) level.Destroy(sparks[i], i < Ready / 2 ? 0f : 0.01f);
        f.Step(3);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The checks come after the measurement, since they may allocate themselves.
        Assert.All(sparks, s => Assert.True(s.isDestroyed));
        // Shows that the copies really ran their callbacks while handed out, so the zero is not
        // that of idle objects.
        Assert.True(sparks[0].GetComponent<Walker>()!.steps >= 2);
        Assert.Equal(Ready, level.KeptCount(spark));
        return allocated;
    }

    private static IEnumerable<object?> Build(Scene scene, Template spark, int standing, int ready)
    {
        // The standing walkers come first and the kept copies in a later step, so the lists are
        // already filled when the copies are made ready.
        for (int i = 0; i < standing; i++) scene.CreateObject("walker " + i).AddComponent<Walker>();
        yield return null;
        scene.KeepReady(spark, ready);
    }
}
