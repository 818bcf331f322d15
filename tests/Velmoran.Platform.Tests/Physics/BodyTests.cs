/*
 * Checks how rigid bodies and colliders behave when stepped: falling, forces, changes of body
 * kind, and colliders that follow their object as it moves, turns, mirrors or resizes. Each test
 * builds its own PhysicsScene, sets up objects, advances it with Step and compares positions,
 * velocities or point queries with values worked out by hand. A step lasts PhysicsScene.Dt, 0.02
 * seconds, so 50 steps make one second. Some queries deliberately follow a change with no step
 * between, to show that the colliders are already up to date.
 */
using Microsoft.Xna.Framework;
using Velmoran.Platform.Physics;

namespace Velmoran.Platform.Tests.Physics;

public class BodyTests
{
    [Theory]
    [InlineData(0f)]   // dropped from rest
    [InlineData(-60f)] // thrown down hard: 1.2 units a step, more than the ground is thick
    public void A_falling_body_lands_on_a_static_box_and_stops_on_top(float startSpeed)
    {
        var f = new PhysicsScene();
        f.Box("ground", "none", 0, 0, 20, 1);
        var crate = f.Box("Crate", "dynamic", 0, 6);
        var body = crate.GetComponent<Rigidbody>()!;
        body.gravityScale = 1;
        body.velocity = new Vector2(0, startSpeed);
        f.Step(150);
        // The ground's top is at 0.5 and the crate's centre rests half a unit above that, at 1.
        // From rest the five-unit drop takes about 50 steps, leaving some 100 to settle.
        Assert.Equal(1f, crate.position.Y, 1);
        Assert.True(MathF.Abs(body.velocity.Y) < 0.05f, $"still moving at {body.velocity}");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(0f)]
    public void Gravity_scale_multiplies_the_fall(float scale)
    {
        var f = new PhysicsScene();
        var ball = f.Box("Ball", "dynamic", 0, 0);
        ball.GetComponent<Rigidbody>()!.gravityScale = scale;
        f.Step(50);
        // Semi-implicit steps: v_n = n·g·dt, y_n = g·dt²·n(n+1)/2.
        float expected = -9.81f * scale * PhysicsScene.Dt * PhysicsScene.Dt * 50 * 51 / 2;
        // At scale 1 this is 9.81 · 0.0004 · 1275, about 5.00 units down. The continuous formula
        // would give 4.905, which two decimals tell apart.
        Assert.Equal(expected, ball.position.Y, 2);
    }

    [Theory]
    [InlineData(1f, 500f)]
    [InlineData(4f, 500f)]
    public void A_force_acts_for_one_step_only_and_divides_by_mass(float mass, float force)
    {
        var f = new PhysicsScene();
        var go = f.Box("Puck", "dynamic", 0, 0);
        var body = go.GetComponent<Rigidbody>()!;
        body.mass = mass;
        body.AddForce(new Vector2(force, 0));
        f.Step();
        // For a force of 500 this is 10 units a second at mass 1 and 2.5 at mass 4.
        float kick = force / mass * PhysicsScene.Dt;
        Assert.Equal(kick, body.velocity.X, 3);
        // No force is added here, so the speed must hold; a force that lingered would go on
        // raising it at each step.
        f.Step(5);
        Assert.Equal(kick, body.velocity.X, 3);
    }

    [Fact]
    public void Body_kind_changes_at_run_time_take_effect()
    {
        var f = new PhysicsScene();
        var go = f.Box("Rock", "dynamic", 0, 0);
        var body = go.GetComponent<Rigidbody>()!;
        body.gravityScale = 1;
        f.Step(10);
        // Ten steps of free fall come to about 0.22 units, enough to prove the body was dynamic
        // before the switch.
        Assert.True(go.position.Y < -0.1f);

        body.bodyType = BodyType.Kinematic;
        // Replaces the speed gathered in the fall, which would otherwise carry the kinematic body
        // on downwards. Ten steps at 1 unit a second then give the 0.2 expected below.
        body.velocity = new Vector2(1, 0);
        float y = go.position.Y;
        f.Step(10);
        Assert.Equal(y, go.position.Y, 4); // no gravity, moves only by its velocity
        Assert.Equal(0.2f, go.position.X, 3);

        body.bodyType = BodyType.Static;
        var x = go.position.X;
        // The body was last given a speed of 1, yet as a static one it must stay where it is.
        f.Step(10);
        Assert.Equal(x, go.position.X, 4);
    }

    [Fact]
    public void Moving_an_object_moves_its_body_and_a_parent_moves_its_static_colliders()
    {
        var f = new PhysicsScene();
        var ball = f.Box("Ball", "dynamic", 0, 0);
        f.Step();
        ball.position = new Vector3(10, 5, 3);
        f.Step();
        // The comparison is exact, so the ball must not fall at all during the step, and the depth
        // of 3, which the flat physics has no use for, must survive it.
        Assert.Equal(new Vector3(10, 5, 3), ball.position);

        var platform = f.Scene.CreateObject("Platform", Vector3.Zero);
        var plank = f.Scene.CreateObject("Plank", new Vector3(2, 0, 0), platform);
        plank.AddComponent<BoxCollider>();
        var found = new List<Collider>();
        Assert.Equal(1, f.World.OverlapPoint(new Vector2(2, 0), uint.MaxValue, found));
        // The plank has no body of its own; its collider must leave the old place and answer at
        // the new one without a step.
        platform.position = new Vector3(0, 7, 0);
        Assert.Equal(0, f.World.OverlapPoint(new Vector2(2, 0), uint.MaxValue, found));
        Assert.Equal(1, f.World.OverlapPoint(new Vector2(2, 7), uint.MaxValue, found));
    }

    // A child box centred one unit right of its body, then the body turned or mirrored.
    [Theory]
    [InlineData(1f, 0f, 1.9f, 0f)]
    [InlineData(-1f, 0f, -1.9f, 0f)]
    [InlineData(1f, 90f, 0f, 1.9f)]
    [InlineData(2f, 0f, 3.8f, 0f)]
    public void Child_colliders_follow_the_body_offset_rotation_and_mirroring(float scaleX, float degrees, float probeX, float probeY)
    {
        var f = new PhysicsScene();
        var enemy = f.Scene.CreateObject("Enemy", Vector3.Zero);
        PhysicsScene.AddBody(enemy, "kinematic");
        // The arm spans 0 to 2 along x in the enemy's frame, so a probe at 1.9 lies just inside
        // its far end, and the opposite point is empty unless the arm went the wrong way.
        f.Scene.CreateObject("Arm", new Vector3(1, 0, 0), enemy).AddComponent<BoxCollider>().size = new Vector2(2, 0.5f);
        f.Step();
        enemy.localScale = new Vector3(scaleX, 1, 1);
        enemy.rotation = degrees;
        var found = new List<Collider>();
        Assert.Equal(1, f.World.OverlapPoint(new Vector2(probeX, probeY), uint.MaxValue, found));
        // Kept now because the next query reuses the list.
        var arm = found[0];
        Assert.Equal(0, f.World.OverlapPoint(new Vector2(-probeX, -probeY), uint.MaxValue, found));
        var outline = new List<Vector2>();
        arm.GetWorldOutline(outline);
        // The far corner of the arm, (2, 0.25) in the enemy's frame, scaled then turned.
        float r = MathHelper.ToRadians(degrees);
        // Turned by 90 degrees at scale 1, the corner (2, 0.25) lands at (-0.25, 2). The tolerance
        // below absorbs the rounding of the sine and cosine.
        var corner = new Vector2(2 * scaleX * MathF.Cos(r) - 0.25f * MathF.Sin(r), 2 * scaleX * MathF.Sin(r) + 0.25f * MathF.Cos(r));
        Assert.Contains(outline, p => Vector2.Distance(p, corner) < 1e-4f);
    }

    // A right-angled corner at the body's centre, mirrored or turned: only a turn by a whole
    // square's symmetry would leave it as it was, and neither does here.
    [Theory]
    [InlineData(-1f, 0f, -0.3f, 0.3f)]
    [InlineData(1f, 90f, -0.3f, 0.3f)]
    [InlineData(-1f, 180f, 0.3f, -0.3f)]
    public void A_collider_that_is_not_symmetric_is_rebuilt_when_its_body_mirrors_or_turns(float scaleX, float degrees, float probeX, float probeY)
    {
        var f = new PhysicsScene();
        var go = f.Scene.CreateObject("Wedge", Vector3.Zero);
        PhysicsScene.AddBody(go, "kinematic");
        // The triangle holds (0.3, 0.3), since 0.3 + 0.3 is less than 1. Mirroring sends that
        // point to (-0.3, 0.3), a quarter turn does the same, and mirroring followed by a half
        // turn sends it to (0.3, -0.3).
        go.AddComponent<PolygonCollider>().SetPath(0, [new(0, 0), new(1, 0), new(0, 1)]);
        f.Step();
        var found = new List<Collider>();
        Assert.Equal(1, f.World.OverlapPoint(new Vector2(0.3f, 0.3f), uint.MaxValue, found));

        go.localScale = new Vector3(scaleX, 1, 1);
        go.rotation = degrees;
        f.Step();

        Assert.Equal(1, f.World.OverlapPoint(new Vector2(probeX, probeY), uint.MaxValue, found));
        // The old spot must be empty too, or the former shape would still be in the world.
        Assert.Equal(0, f.World.OverlapPoint(new Vector2(0.3f, 0.3f), uint.MaxValue, found));
    }

    [Fact]
    public void A_collider_resized_while_switched_off_comes_back_at_its_new_size()
    {
        var f = new PhysicsScene();
        var go = f.Scene.CreateObject("Guard", Vector3.Zero);
        PhysicsScene.AddBody(go, "kinematic");
        var zone = f.Scene.CreateObject("zone", Vector3.Zero, go).AddComponent<BoxCollider>();
        zone.isTrigger = true;
        var found = new List<Collider>();
        // Two rounds off and on at the old size come first, so the resize below meets a collider
        // that has already been taken out and brought back.
        for (int i = 0; i < 2; i++)
        {
            zone.enabled = false;
            f.Step();
            zone.enabled = true;
            f.Step();
        }
        // At its first size the zone does not reach 1.5; at a width of 4 it reaches 2 and does.
        Assert.Equal(0, f.World.OverlapPoint(new Vector2(1.5f, 0), uint.MaxValue, found));

        zone.gameObject.SetActive(false);
        f.Step();
        // Resized while its object is inactive, so the new size must be picked up on the way back
        // in.
        zone.size = new Vector2(4, 1);
        zone.gameObject.SetActive(true);
        f.Step();

        Assert.Equal(1, f.World.OverlapPoint(new Vector2(1.5f, 0), uint.MaxValue, found));
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 90f)]
    public void Freeze_rotation_keeps_a_body_upright(bool freeze, float degreesPerSecond)
    {
        var f = new PhysicsScene();
        var go = f.Box("Wheel", "dynamic", 0, 0);
        var body = go.GetComponent<Rigidbody>()!;
        body.freezeRotation = freeze;
        body.angularVelocity = 90;
        f.Step(50);
        // Fifty steps at 90 degrees a second make a quarter turn when free and none when frozen,
        // compared to the nearest degree.
        Assert.Equal(degreesPerSecond, go.rotation, 0);
    }
}
