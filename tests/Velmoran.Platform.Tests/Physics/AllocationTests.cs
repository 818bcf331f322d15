using Microsoft.Xna.Framework;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;

namespace Velmoran.Platform.Tests.Physics;

public class AllocationTests
{
    private sealed class Pacer : Behaviour
    {
        public readonly List<RaycastHit> hits = new();
        public Rigidbody? body;
        protected internal override void FixedUpdate()
        {
            // What the game does every step: steer, push, look and probe.
            body!.velocity = new Vector2(MathF.Sin((float)Time.time), body.velocity.Y);
            body.AddForce(new Vector2(0, 1));
            gameObject.localScale = Vector3.One; // facing set every step, as the hero does
            scene.Physics.RaycastAll(gameObject.position2D, Vector2.UnitX, 30, uint.MaxValue, hits);
            scene.Physics.Linecast(gameObject.position2D, gameObject.position2D - new Vector2(0, 2), uint.MaxValue, out _);
        }
    }

    /// <summary>Aether's position solver allocates one small closure each time it runs over an
    /// island (a captured local hoisted to the top of ContactSolver.SolvePositionConstraints),
    /// up to once per position iteration per step. All moving bodies share one island, so that is
    /// the whole allowance, however many bodies move: our own code allocates nothing.</summary>
    private const int EngineBytesPerPositionPass = 32;
    private static readonly int EngineBytesPerStep = EngineBytesPerPositionPass * nkast.Aether.Physics2D.Settings.PositionIterations;

    private static PhysicsScene Busy(bool dynamicBodies)
    {
        var f = new PhysicsScene();
        f.Box("ground", "none", 0, -1, 60, 1);
        for (int i = 0; i < 20; i++)
        {
            float x = i * 2.5f - 25;
            if (dynamicBodies)
            {
                var walker = f.Box("Walker", "dynamic", x, 0.5f);
                walker.GetComponent<Rigidbody>()!.gravityScale = 1;
                var feet = f.Scene.CreateObject("feet", new Vector3(x, 0, 0), walker);
                feet.AddComponent<BoxCollider>().isTrigger = true;
                ContactLog.On(feet);
                walker.AddComponent(new Pacer { body = walker.GetComponent<Rigidbody>() });
            }
            ContactLog.On(f.Box("torch", "none", x, 0.5f, 3, 1, trigger: true));
            var saw = f.Box("saw", "kinematic", x + 1, 0.5f, 0.5f, 0.5f, trigger: true);
            saw.GetComponent<Rigidbody>()!.velocity = new Vector2(0.2f, 0);
            ContactLog.On(saw);
        }
        f.Step(1000); // warm up: pools, lists and the engine's caches reach their sizes
        return f;
    }

    /// <summary>Bytes allocated over <paramref name="steps"/> steps, in the quietest of three runs:
    /// while other tests run in parallel the runtime now and then charges a thread a few kilobytes
    /// at a random place (inside a ray cast as much as in a step), while an allocation of our own
    /// shows up in every run.</summary>
    private static long AllocatedOver(PhysicsScene f, int steps, Action? perStep = null)
    {
        long quietest = long.MaxValue;
        for (int run = 0; run < 3; run++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < steps; i++)
            {
                f.Step();
                perStep?.Invoke();
            }
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return quietest;
    }

    [Fact]
    public void Stepping_triggers_kinematic_contacts_and_casts_allocates_only_one_engine_solver_pass_per_step()
    {
        var f = Busy(dynamicBodies: false);
        var hits = new List<RaycastHit>();
        var found = new List<Collider>();
        void Cast()
        {
            f.World.RaycastAll(new Vector2(-30, 0.5f), Vector2.UnitX, 60, uint.MaxValue, hits);
            f.World.Linecast(new Vector2(0, 3), new Vector2(0, -3), uint.MaxValue, out _);
            f.World.OverlapPoint(new Vector2(1, 0.5f), uint.MaxValue, found);
        }
        Cast(); // the result lists grow to their size once
        const int steps = 100;
        long allocated = AllocatedOver(f, steps, Cast);
        // No solid contacts to correct: one position pass per step.
        Assert.True(allocated <= steps * EngineBytesPerPositionPass, $"{allocated} bytes over {steps} steps");
    }

    [Fact]
    public void Stepping_walking_bodies_allocates_only_the_engine_solver_passes_whatever_their_number()
    {
        var f = Busy(dynamicBodies: true);
        const int steps = 100;
        long allocated = AllocatedOver(f, steps);
        Assert.True(allocated <= (long)EngineBytesPerStep * steps, $"{allocated} bytes over {steps} steps");
    }

    [Fact]
    public void Turning_a_body_whose_colliders_are_centred_on_it_allocates_nothing_and_keeps_its_contacts()
    {
        var f = new PhysicsScene();
        f.Box("ground", "none", 0, -0.5f, 20, 1);
        var walker = f.Scene.CreateObject("Walker", new Vector3(0, 0.01f, 0));
        var body = PhysicsScene.AddBody(walker, "dynamic")!;
        body.gravityScale = 1;
        // A bevelled hull, a trigger at the feet and a round hurt zone, all symmetric about the
        // body's upright axis, as the hero's are.
        walker.AddComponent<PolygonCollider>().SetPath(0,
            [new(-0.3f, 0.06f), new(-0.24f, 0), new(0.24f, 0), new(0.3f, 0.06f), new(0.3f, 1.2f), new(-0.3f, 1.2f)]);
        var feet = f.Scene.CreateObject("feet", walker.position, walker);
        var feetArea = feet.AddComponent<BoxCollider>();
        feetArea.isTrigger = true;
        feetArea.size = new Vector2(0.4f, 0.12f);
        var hurt = f.Scene.CreateObject("hurt", walker.position, walker).AddComponent<CircleCollider>();
        hurt.isTrigger = true;
        hurt.offset = new Vector2(0, 0.6f);
        var contacts = ContactLog.On(feet);
        f.Step(50);
        Assert.Equal(["enter ground"], contacts.calls);

        int turns = 0;
        const int steps = 100;
        long allocated = AllocatedOver(f, steps, () =>
        {
            walker.localScale = new Vector3(++turns % 2 == 0 ? 1 : -1, 1, 1);
        });

        Assert.True(allocated <= (long)EngineBytesPerStep * steps, $"{allocated} bytes over {steps} steps");
        Assert.Equal(["enter ground"], contacts.calls);
        Assert.Equal(0.01f, walker.position.Y, 1);
    }

    /// <summary>A walker with a sword's hit box in front of it, switched on for a moment on each
    /// side in turn, with a target on either side.</summary>
    private static (PhysicsScene f, GameObject walker, GameObject blade, ContactLog right, ContactLog left) Swordsman()
    {
        var f = new PhysicsScene();
        var walker = f.Box("Walker", "dynamic", 0, 0.5f);
        var right = ContactLog.On(f.Box("right", "none", 1, 0.5f, 0.4f, 0.4f, trigger: true));
        var left = ContactLog.On(f.Box("left", "none", -1, 0.5f, 0.4f, 0.4f, trigger: true));
        return (f, walker, Blade(f, walker), right, left);
    }

    /// <summary>A sword's hit box on the walker, a trigger reaching ahead of it, off until swung.</summary>
    private static GameObject Blade(PhysicsScene f, GameObject walker)
    {
        var blade = f.Scene.CreateObject("blade", walker.position, walker);
        var box = blade.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector2(0.5f, 0.5f);
        box.offset = new Vector2(0.9f, 0);
        blade.SetActive(false);
        return blade;
    }

    private static void Swing(PhysicsScene f, GameObject walker, GameObject blade, int swing)
    {
        walker.localScale = new Vector3(swing % 2 == 0 ? 1 : -1, 1, 1);
        f.Step();
        blade.SetActive(true);
        f.Step(2);
        blade.SetActive(false);
        f.Step();
    }

    [Fact]
    public void A_hit_box_switched_on_and_off_on_either_side_allocates_nothing_once_it_has_swung_both_ways()
    {
        var (f, walker, blade, right, left) = Swordsman();
        for (int swing = 0; swing < 4; swing++) Swing(f, walker, blade, swing);
        string[] twoHits = ["enter blade", "exit blade", "enter blade", "exit blade"];
        Assert.Equal(twoHits, right.calls);
        Assert.Equal(twoHits, left.calls);

        int swings = 4;
        const int rounds = 10; // each a step and a swing of four steps, in each of three runs
        long allocated = AllocatedOver(f, rounds, () => Swing(f, walker, blade, swings++));
        Assert.True(allocated <= (long)EngineBytesPerStep * rounds * 5, $"{allocated} bytes over {rounds} swings");
        // Every swing still hits the target on its side, and only that one.
        Assert.Equal(swings, right.calls.Count);
        Assert.Equal(swings, left.calls.Count);
        Assert.Equal(["enter blade", "exit blade"], left.calls[^2..]);
    }

    /// <summary>Counts what comes in, without a word of its own to allocate.</summary>
    private sealed class Entries : Behaviour
    {
        public int count;
        protected internal override void OnTriggerEnter(Collider other) => count++;
    }

    [Fact]
    public void A_fresh_world_meets_more_contacts_at_once_than_it_has_had_before_without_allocating()
    {
        // Sixty walkers, each with a trigger at its feet, brought down at once onto a strip of
        // ground they had not touched: 120 contacts begin in one step, in a world that has had none.
        var f = new PhysicsScene();
        var strip = f.Box("strip", "none", 0, 0, 200, 1, trigger: true).AddComponent<Entries>();
        var walkers = new List<GameObject>();
        for (int i = 0; i < 60; i++)
        {
            var walker = f.Box("Walker", "dynamic", i * 3 - 90, 10);
            f.Scene.CreateObject("feet", walker.position, walker).AddComponent<BoxCollider>().isTrigger = true;
            walkers.Add(walker);
        }
        f.Step(2);
        Assert.Equal(0, strip.count);

        long library = f.World.libraryAllocatedBytes;
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var walker in walkers) walker.position = new Vector3(walker.position.X, 0, 0);
        f.Step(2);
        long ours = GC.GetAllocatedBytesForCurrentThread() - before - (f.World.libraryAllocatedBytes - library);

        Assert.Equal(120, strip.count);
        Assert.True(ours <= 0, $"{ours} bytes of ours as 120 contacts began");
    }

    [Fact]
    public void A_collider_of_no_body_switched_on_and_off_allocates_nothing_and_meets_what_stands_in_it_each_time()
    {
        // A saw's circle between cuts and a row of spikes sunk: one switched by its enabled flag,
        // one with its object, each over a walker standing in it.
        var f = new PhysicsScene();
        f.Box("ground", "none", 0, -1, 20, 1);
        var walker = f.Box("Walker", "dynamic", 0, 0.5f);
        walker.GetComponent<Rigidbody>()!.gravityScale = 1;
        f.Box("Walker", "dynamic", 4, 0.5f).GetComponent<Rigidbody>()!.gravityScale = 1;
        var saw = f.Box("saw", "none", 0, 0.5f, 1, 1, trigger: true);
        var circle = saw.GetComponent<Collider>()!;
        var spikes = f.Box("spikes", "none", 4.2f, 0.3f, 1, 0.5f, trigger: true);
        var sawEntries = saw.AddComponent<Entries>();
        var spikesEntries = spikes.AddComponent<Entries>();
        int late = 0;
        void Cycle()
        {
            circle.enabled = false;
            spikes.SetActive(false);
            f.Step(2);
            int saws = sawEntries.count, spiked = spikesEntries.count;
            circle.enabled = true;
            spikes.SetActive(true);
            f.Step();
            // Met in the very step they come back in, as a collider made there would be.
            if (sawEntries.count == saws || spikesEntries.count == spiked) late++;
            f.Step();
        }
        for (int i = 0; i < 5; i++) Cycle();
        int cycles = 5;
        const int rounds = 10;
        long library = f.World.libraryAllocatedBytes;
        long allocated = AllocatedOver(f, rounds, () =>
        {
            Cycle();
            cycles++;
        });
        // The quietest of three runs, less the solver's share of it.
        long ours = allocated - (f.World.libraryAllocatedBytes - library) / 3;
        Assert.True(ours <= 0, $"{ours} bytes of ours over {rounds} cycles");
        // Each time back on, each meets the walker again.
        Assert.Equal(cycles, sawEntries.count);
        Assert.Equal(cycles, spikesEntries.count);
        Assert.Equal(0, late);
        // Back on, they are triggers still: the walker stands on the ground inside them.
        Assert.Equal(0f, walker.position.Y, 1);
    }

    [Fact]
    public void A_hit_box_off_from_the_start_allocates_nothing_on_its_first_swing_the_way_it_faced()
    {
        var f = new PhysicsScene();
        var walker = f.Box("Walker", "dynamic", 0, 0.5f);
        var target = f.Box("right", "none", 1, 0.5f, 0.4f, 0.4f, trigger: true).AddComponent<Entries>();
        var blade = Blade(f, walker);
        // A second blade swung first, so the contact pools and lists have grown to a swing's.
        var spare = Blade(f, walker);
        f.Step();
        Swing(f, walker, spare, 0);
        Assert.Equal(1, target.count);

        long library = f.World.libraryAllocatedBytes;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Swing(f, walker, blade, 0);
        long ours = GC.GetAllocatedBytesForCurrentThread() - before - (f.World.libraryAllocatedBytes - library);
        Assert.True(ours <= 0, $"{ours} bytes of ours in the first swing");
        Assert.Equal(2, target.count);
    }

    [Fact]
    public void A_detect_area_that_widens_and_narrows_on_a_turning_walker_allocates_nothing_once_it_has_been_both_ways_each_width()
    {
        var f = new PhysicsScene();
        var walker = f.Box("Walker", "dynamic", 0, 0.5f);
        var area = f.Scene.CreateObject("area", walker.position, walker);
        var box = area.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector2(2, 1);
        box.offset = new Vector2(1, 0);
        // Ahead of the walker either way, beyond the narrow reach and within the wide one.
        var right = f.Box("right", "none", 3.5f, 0.5f, 0.4f, 0.4f, trigger: true).AddComponent<Entries>();
        var left = f.Box("left", "none", -3.5f, 0.5f, 0.4f, 0.4f, trigger: true).AddComponent<Entries>();
        int round = 0;
        void Round()
        {
            // Turn, widen, narrow: only the wide area facing a target meets it.
            walker.localScale = new Vector3(round++ % 2 == 0 ? 1 : -1, 1, 1);
            f.Step();
            box.size = new Vector2(5, 1);
            box.offset = new Vector2(2.5f, 0);
            f.Step();
            box.size = new Vector2(2, 1);
            box.offset = new Vector2(1, 0);
            f.Step();
        }
        for (int i = 0; i < 4; i++) Round();
        Assert.Equal(2, right.count);
        Assert.Equal(2, left.count);
        const int rounds = 10;
        long library = f.World.libraryAllocatedBytes;
        long allocated = AllocatedOver(f, rounds, Round);
        long ours = allocated - (f.World.libraryAllocatedBytes - library) / 3;
        Assert.True(ours <= 0, $"{ours} bytes of ours over {rounds} rounds");
        Assert.Equal(2 + 15, right.count);
        Assert.Equal(2 + 15, left.count);
    }

    [Fact]
    public void A_box_kept_ready_for_a_wider_shape_takes_it_facing_either_way_the_first_time_without_allocating()
    {
        var f = new PhysicsScene();
        // Another walker widened, turned and narrowed first, so the contacts' pools and lists
        // have grown to what that does; only the box's own fixtures are left to find.
        (GameObject walker, BoxCollider box, Entries right, Entries left) Walker(float x)
        {
            var walker = f.Box("Walker", "dynamic", x, 0.5f);
            var box = f.Scene.CreateObject("area", walker.position, walker).AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector2(2, 1);
            box.offset = new Vector2(1, 0);
            box.KeepShapeReady(new Vector2(8, 1), Vector2.Zero);
            // Within the wide reach on either side, beyond the narrow one.
            var right = f.Box("right", "none", x + 3.5f, 0.5f, 0.4f, 0.4f, trigger: true).AddComponent<Entries>();
            var left = f.Box("left", "none", x - 3.5f, 0.5f, 0.4f, 0.4f, trigger: true).AddComponent<Entries>();
            return (walker, box, right, left);
        }
        void Widen(BoxCollider box, bool wide)
        {
            box.size = new Vector2(wide ? 8 : 2, 1);
            box.offset = new Vector2(wide ? 0 : 1, 0);
        }
        var spare = Walker(20);
        var (walker, box, right, left) = Walker(0);
        f.Step();
        Widen(spare.box, true);
        f.Step();
        spare.walker.localScale = new Vector3(-1, 1, 1);
        f.Step();
        Widen(spare.box, false);
        f.Step(2);
        Assert.Equal((0, 0), (right.count, left.count));

        long library = f.World.libraryAllocatedBytes;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Widen(box, true);
        f.Step();
        walker.localScale = new Vector3(-1, 1, 1);
        f.Step();
        Widen(box, false);
        f.Step();
        walker.localScale = Vector3.One;
        f.Step();
        long ours = GC.GetAllocatedBytesForCurrentThread() - before - (f.World.libraryAllocatedBytes - library);
        Assert.True(ours <= 0, $"{ours} bytes of ours widening, turning and narrowing the first time");
        // Wide, it reached both sides; narrow again, neither.
        Assert.Equal((1, 1), (right.count, left.count));
        Widen(box, true);
        f.Step();
        Assert.Equal((2, 2), (right.count, left.count));
    }

    [Fact]
    public void A_box_kept_ready_for_another_shape_switched_off_allocates_nothing_and_comes_back_as_it_went()
    {
        // An enemy's detect area, its three other sets kept, switched off as the enemy dies.
        var f = new PhysicsScene();
        (GameObject area, Entries ahead) Walker(float x)
        {
            var walker = f.Box("Walker", "dynamic", x, 0.5f);
            var area = f.Scene.CreateObject("area", walker.position, walker);
            var box = area.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector2(2, 1);
            box.offset = new Vector2(1, 0);
            box.KeepShapeReady(new Vector2(8, 1), Vector2.Zero);
            return (area, f.Box("ahead", "none", x + 1.5f, 0.5f, 0.4f, 0.4f, trigger: true).AddComponent<Entries>());
        }
        // Another one switched off and on first, for the contacts' own lists.
        var spare = Walker(20);
        var (area, ahead) = Walker(0);
        f.Step();
        spare.area.SetActive(false);
        f.Step();
        spare.area.SetActive(true);
        f.Step();
        Assert.Equal(1, ahead.count);

        long library = f.World.libraryAllocatedBytes;
        long before = GC.GetAllocatedBytesForCurrentThread();
        area.SetActive(false);
        f.Step();
        long ours = GC.GetAllocatedBytesForCurrentThread() - before - (f.World.libraryAllocatedBytes - library);
        Assert.True(ours <= 0, $"{ours} bytes of ours switching it off");
        area.SetActive(true);
        f.Step();
        Assert.Equal(2, ahead.count);
    }

    [Fact]
    public void A_walker_with_an_off_centre_box_allocates_nothing_on_its_first_turn_and_the_box_turns_with_it()
    {
        var f = new PhysicsScene();
        // A walker whose box reaches a target ahead, with another one behind it.
        (GameObject walker, Entries ahead, Entries behind) Walker(float x)
        {
            var walker = f.Box("Walker", "dynamic", x, 0.5f);
            var box = f.Scene.CreateObject("area", walker.position, walker).AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector2(1, 1);
            box.offset = new Vector2(1.5f, 0);
            var ahead = f.Box("ahead", "none", x + 1.5f, 0.5f, 0.4f, 0.4f, trigger: true).AddComponent<Entries>();
            var behind = f.Box("behind", "none", x - 1.5f, 0.5f, 0.4f, 0.4f, trigger: true).AddComponent<Entries>();
            return (walker, ahead, behind);
        }
        var (walker, ahead, behind) = Walker(0);
        // Another walker turned first, so the contacts' pools and lists have grown to a turn's.
        var spare = Walker(10).walker;
        f.Step(2);
        Assert.Equal((1, 0), (ahead.count, behind.count));
        spare.localScale = new Vector3(-1, 1, 1);
        f.Step(2);

        long library = f.World.libraryAllocatedBytes;
        long before = GC.GetAllocatedBytesForCurrentThread();
        walker.localScale = new Vector3(-1, 1, 1);
        f.Step();
        long ours = GC.GetAllocatedBytesForCurrentThread() - before - (f.World.libraryAllocatedBytes - library);
        f.Step();
        Assert.True(ours <= 0, $"{ours} bytes of ours in the first turn");
        // Turned, the box reaches what was behind the walker.
        Assert.Equal((1, 1), (ahead.count, behind.count));
    }
}
