/*
 * Checks which contact callbacks behaviours receive when colliders meet, part, appear, vanish or
 * change layer. Each test builds a PhysicsScene, attaches ContactLog behaviours, steps the world
 * and compares the logged calls as exact lists, so a missing, repeated or misplaced call fails.
 * Callbacks are collected as the world steps, so a change made between steps shows in the log only
 * after a further Step. Breaker is the one behaviour that acts on the world from inside a
 * callback.
 */
using Microsoft.Xna.Framework;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;

namespace Velmoran.Platform.Tests.Physics;

public class ContactTests
{
    // Kinds: "none" (no body: static), "static", "kinematic", "dynamic".
    [Theory]
    [InlineData("dynamic", true, "none", false)]
    [InlineData("dynamic", false, "none", true)]
    [InlineData("kinematic", true, "none", false)]
    [InlineData("kinematic", false, "static", true)]
    [InlineData("kinematic", true, "kinematic", false)]
    [InlineData("kinematic", true, "kinematic", true)]
    [InlineData("none", true, "none", false)]
    [InlineData("none", true, "none", true)]
    [InlineData("static", true, "none", true)]
    [InlineData("dynamic", true, "dynamic", true)]
    public void Trigger_pairs_of_every_body_kind_report_begin_and_end(string kindA, bool triggerA, string kindB, bool triggerB)
    {
        // Unit boxes with centres 0.5 apart overlap by half a unit from the start. They stay that
        // way for three steps, so a single "enter" also shows that a lasting overlap is not
        // reported again.
        var f = new PhysicsScene();
        var a = f.Box("A", kindA, 0, 0, trigger: triggerA);
        var b = f.Box("B", kindB, 0.5f, 0, trigger: triggerB);
        var logA = ContactLog.On(a);
        var logB = ContactLog.On(b);

        f.Step(3);
        Assert.Equal(["enter B"], logA.calls);
        Assert.Equal(["enter A"], logB.calls);

        // Setting the position moves B without any velocity, leaving a gap of four units, and the
        // end must still be reported to both sides.
        b.position = new Vector3(5, 0, 0);
        f.Step(2);
        Assert.Equal(["enter B", "exit B"], logA.calls);
        Assert.Equal(["enter A", "exit A"], logB.calls);
    }

    [Theory]
    [InlineData("none")]
    [InlineData("kinematic")]
    [InlineData("dynamic")]
    public void Solid_pairs_without_a_dynamic_body_report_nothing_unless_asked_for_full_kinematic_contacts(string kindB)
    {
        var f = new PhysicsScene();
        var a = f.Box("A", "kinematic", 0, 0);
        var b = f.Box("B", kindB, 0.5f, 0);
        var log = ContactLog.On(a);
        f.Step(2);
        // By default a solid kinematic body hears only of the dynamic partner; the overlap with a
        // static or another kinematic collider stays silent.
        Assert.Equal(kindB == "dynamic" ? ["hit B"] : [], log.calls);

        var g = new PhysicsScene();
        var full = g.Box("A", "kinematic", 0, 0);
        full.GetComponent<Rigidbody>()!.useFullKinematicContacts = true;
        g.Box("B", kindB, 0.5f, 0);
        var fullLog = ContactLog.On(full);
        g.Step(2);
        // With the flag set on A alone, all three kinds of partner are reported, and the dynamic
        // one still only once.
        Assert.Equal(["hit B"], fullLog.calls);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.14f)]
    public void A_full_kinematic_body_flying_into_a_static_collider_reports_the_hit_where_it_arrives(float size)
    {
        var f = new PhysicsScene();
        var dart = f.Box("Dart", "kinematic", 0, 0, size, size);
        var body = dart.GetComponent<Rigidbody>()!;
        body.useFullKinematicContacts = true;
        // At 0.02 s a step this is 0.2 units a step, more than the whole width of the 0.14 dart,
        // so the small case covers a body that moves further than its own size in one step.
        body.velocity = new Vector2(10f, 0f);
        f.Box("Wall", "none", 4f, 0);
        var log = ContactLog.On(dart);
        // The wall's near face is at 3.5. After ten steps the dart's centre is at 2, so neither
        // size has arrived. The large one, with its front at 0.5, needs 15 steps and the small
        // one, with its front at 0.07, needs 18, so both hit within the next ten.
        f.Step(10);
        Assert.Empty(log.calls);
        f.Step(10);
        Assert.Equal(["hit Wall"], log.calls);
    }

    [Theory]
    [InlineData("enable collider")]
    [InlineData("activate object")]
    [InlineData("spawn")]
    public void A_trigger_that_appears_over_an_object_it_already_overlaps_reports_a_begin(string how)
    {
        var f = new PhysicsScene();
        var hero = f.Box("Hero", "dynamic", 0, 0);
        var heroLog = ContactLog.On(hero);
        f.Step(5); // the hero has settled and nothing new happens

        GameObject? saw = null;
        // The spawned saw has a trigger collider but no body, so the resting hero is the only body
        // in the pair.
        var template = new Template("Saw", go => go.AddComponent<BoxCollider>().isTrigger = true);
        if (how == "spawn")
        {
            f.Step();
            saw = f.Scene.Spawn(template, Vector3.Zero, 0);
        }
        else
        {
            saw = f.Box("Saw", "none", 0, 0, trigger: true);
            var box = saw.GetComponent<BoxCollider>()!;
            // The saw is switched off before any step runs, so the hero must hear nothing until it
            // is switched on again.
            if (how == "enable collider") box.enabled = false;
            else saw.SetActive(false);
            f.Step(3);
            Assert.Empty(heroLog.calls);
            if (how == "enable collider") box.enabled = true;
            else saw.SetActive(true);
        }
        // A single step has to be enough for the begin to arrive. The name is read from the object
        // because a spawned copy is not called exactly what its template is.
        f.Step();
        Assert.Equal([$"enter {saw.name}"], heroLog.calls);
    }

    [Theory]
    [InlineData("disable collider")]
    [InlineData("deactivate object")]
    [InlineData("destroy object")]
    [InlineData("destroy now")]
    public void Taking_away_a_collider_in_contact_reports_the_end_but_not_to_gone_behaviours(string how)
    {
        var f = new PhysicsScene();
        var zone = f.Box("Zone", "none", 0, 0, trigger: true);
        var hero = f.Box("Hero", "dynamic", 0, 0);
        var zoneLog = ContactLog.On(zone);
        var heroLog = ContactLog.On(hero);
        f.Step(2);
        Assert.Equal(["enter Zone"], heroLog.calls);

        switch (how)
        {
            case "disable collider": zone.GetComponent<BoxCollider>()!.enabled = false; break;
            case "deactivate object": zone.SetActive(false); break;
            case "destroy object": f.Scene.Destroy(zone); break;
            default: f.Scene.DestroyImmediate(zone); break;
        }
        f.Step(3);
        // The hero gets the end in all four cases. ContactLog reads the name through the collider
        // it is handed, so that collider must still lead to its object's name even after the zone
        // was destroyed.
        Assert.Equal(["enter Zone", "exit Zone"], heroLog.calls);
        // The zone's own behaviour hears of the end only while it is still active and alive.
        Assert.Equal(how == "disable collider" ? ["enter Hero", "exit Hero"] : ["enter Hero"], zoneLog.calls);
    }

    [Fact]
    public void Contacts_of_child_colliders_reach_the_child_and_the_body_owner_but_not_disabled_behaviours()
    {
        var f = new PhysicsScene();
        var hero = f.Scene.CreateObject("Hero", Vector3.Zero);
        PhysicsScene.AddBody(hero, "dynamic");
        // The hero has a body but no collider of its own. The feet trigger spans y from -0.6 to
        // -0.4 and the ground's top is at -0.5, so the two overlap by 0.1 and each contact comes
        // from the child.
        var feet = f.Scene.CreateObject("groundCheck", new Vector3(0, -0.5f, 0), hero);
        var feetBox = feet.AddComponent<BoxCollider>();
        feetBox.isTrigger = true;
        feetBox.size = new Vector2(0.5f, 0.2f);
        var heroLog = ContactLog.On(hero);
        var feetLog = ContactLog.On(feet);
        // A second log on the same object, switched off, shows that delivery is decided for each
        // behaviour and not for the object as a whole.
        var asleep = ContactLog.On(feet);
        asleep.enabled = false;
        f.Box("ground", "none", 0, -1.25f, 4, 1.5f);

        f.Step();
        Assert.Equal(["enter ground"], feetLog.calls);
        Assert.Equal(["enter ground"], heroLog.calls);
        Assert.Empty(asleep.calls);
    }

    [Fact]
    public void Bodies_in_one_object_tree_report_no_contacts_with_each_other()
    {
        var f = new PhysicsScene();
        var dropper = f.Box("Dropper", "none", 0, 0, trigger: true);
        // The child has its own body and lies exactly over its parent's trigger, so without the
        // rule for one object tree each would report the other.
        var drop = f.Scene.CreateObject("Drop", new Vector3(0, 0, 0), dropper);
        PhysicsScene.AddBody(drop, "kinematic");
        drop.AddComponent<BoxCollider>().isTrigger = true;
        var log = ContactLog.On(dropper);
        var dropLog = ContactLog.On(drop);
        // The stranger overlaps both triggers, which shows that the two logs do receive calls and
        // that only the pair within the tree is left out.
        var stranger = f.Box("Stranger", "dynamic", 0.3f, 0);
        f.Step(2);
        Assert.Equal(["enter Stranger"], log.calls);
        Assert.Equal(["enter Stranger"], dropLog.calls);
        Assert.NotNull(stranger);
    }

    [Fact]
    public void A_collider_made_of_several_pieces_or_resized_inside_reports_one_begin_and_no_flicker()
    {
        var f = new PhysicsScene();
        // A U shape whose two arms both overlap the box.
        var cup = f.Scene.CreateObject("Cup", Vector3.Zero);
        var poly = cup.AddComponent<PolygonCollider>();
        poly.isTrigger = true;
        poly.SetPath(0, [new(-2, 0), new(2, 0), new(2, 2), new(1, 2), new(1, 1), new(-1, 1), new(-1, 2), new(-2, 2)]);
        // The box spans x from -1.75 to 1.75 and y from 1.4 to 1.8. That crosses both arms but
        // stays above the base, whose top is at 1, so two separate pieces of one collider touch it
        // at the same time.
        var box = f.Box("Box", "dynamic", 0, 1.6f, 3.5f, 0.4f);
        var log = ContactLog.On(box);
        f.Step(2);
        Assert.Equal(["enter Cup"], log.calls);

        var area = f.Box("Area", "none", 0, 1.6f, 1, 1, trigger: true);
        f.Step();
        for (int i = 0; i < 6; i++)
        {
            // The width goes back and forth between 4 and 2 around the same centre. The box stays
            // overlapped at either size, so a resize must not end the contact and begin it again.
            area.GetComponent<BoxCollider>()!.size = new Vector2(i % 2 == 0 ? 4 : 2, 1);
            f.Step();
        }
        Assert.Equal(["enter Cup", "enter Area"], log.calls);
    }

    [Fact]
    public void A_layer_change_at_run_time_ends_contacts_the_matrix_no_longer_allows()
    {
        var f = new PhysicsScene();
        f.Engine.Layers.SetCollision("Dead_objects", "Traps", false);
        var hero = f.Box("Hero", "dynamic", 0, 0);
        hero.layerName = "Hero";
        var spikes = f.Box("Spikes", "none", 0, 0, trigger: true);
        spikes.layerName = "Traps";
        var log = ContactLog.On(spikes);
        f.Step(2);
        Assert.Equal(["enter Hero"], log.calls);

        // The pair is already in contact when the hero's layer changes. Nothing moves, so only the
        // matrix can be the cause of the exit.
        hero.layerName = "Dead_objects";
        f.Step(2);
        Assert.Equal(["enter Hero", "exit Hero"], log.calls);

        // Traps that are not dynamic are tracked by the world itself: the matrix holds there too.
        var still = f.Box("Still", "kinematic", 5, 0, trigger: true);
        still.layerName = "Dead_objects";
        var spikes2 = f.Box("Spikes2", "none", 5, 0, trigger: true);
        spikes2.layerName = "Traps";
        f.Step(2);
        Assert.Empty(ContactLog.On(spikes2).calls);
    }

    [Fact]
    public void A_falling_body_reports_one_collision_begin_on_both_sides_with_the_normal_toward_itself()
    {
        var f = new PhysicsScene();
        var ground = f.Box("ground", "none", 0, 0, 10, 1);
        var rock = f.Box("Rock", "dynamic", 0, 3);
        rock.GetComponent<Rigidbody>()!.gravityScale = 1;
        var rockLog = ContactLog.On(rock);
        var groundLog = ContactLog.On(ground);
        f.Step(100);
        Assert.Equal(["hit ground"], rockLog.calls);
        Assert.Equal(["hit Rock"], groundLog.calls);
        // Each side gets the normal that points from the other collider toward itself: up for the
        // rock, down for the ground.
        Assert.True(rockLog.lastNormal.Y > 0.9f, $"normal {rockLog.lastNormal}");
        Assert.True(groundLog.lastNormal.Y < -0.9f, $"normal {groundLog.lastNormal}");
    }

    /// <summary>
    /// Changes the world from within its own trigger callback. The spawn template must be set
    /// before the first contact, and destroying its own object comes last because the steps before
    /// it still use that object.
    /// </summary>
    private sealed class Breaker : Behaviour
    {
        public Template? spawn;
        protected internal override void OnTriggerEnter(Collider other)
        {
            // Everything a projectile does when it hits: spawn, change bodies, destroy at once.
            scene.Spawn(spawn!, gameObject.position, 0);
            other.enabled = false;
            gameObject.GetComponent<Rigidbody>()!.bodyType = BodyType.Static;
            scene.DestroyImmediate(gameObject);
        }
    }

    [Fact]
    public void Callbacks_may_spawn_change_and_destroy_bodies_and_those_changes_report_later()
    {
        var f = new PhysicsScene();
        var target = f.Box("Target", "none", 0, 0, trigger: true);
        var targetLog = ContactLog.On(target);
        var splash = new Template("Splash", go =>
        {
            PhysicsScene.AddBody(go, "dynamic");
            go.AddComponent<CircleCollider>().radius = 0.3f;
        });
        var shot = f.Box("Shot", "dynamic", -3, 0, 0.3f, 0.3f);
        shot.AddComponent(new Breaker { spawn = splash });
        // At 0.4 units a step the shot's front covers the 2.35 units to the target in about six
        // steps, which leaves the rest of the twenty for the delayed changes to be reported.
        shot.GetComponent<Rigidbody>()!.velocity = new Vector2(20, 0);
        f.Step(20);
        // The end comes although the shot is destroyed and the target's collider disabled during
        // the begin call. The splash appears where the shot was, but by then that collider is off,
        // so no "enter" for it may follow.
        Assert.Equal(["enter Shot", "exit Shot"], targetLog.calls);
        Assert.NotNull(f.Scene.Find("Splash(Clone)"));
    }
}
