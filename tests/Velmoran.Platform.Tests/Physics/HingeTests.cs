/*
 * Checks that a hinge keeps a body at a fixed distance from its pivot while it swings, and that
 * limits, a motor, a connected body and a plain default anchor behave as expected. Pendulum builds
 * the blade that two of the tests use, and the others build their own bodies. A hinge is
 * configured before the first step, and the tests then check positions or angles as the world
 * advances, often after every step.
 */
using Microsoft.Xna.Framework;
using Velmoran.Platform.Physics;

namespace Velmoran.Platform.Tests.Physics;

public sealed class HingeTests
{
    /// <summary>A one-unit blade hanging from a hinge two units above it, let go from the side.</summary>
    private static (PhysicsScene Physics, Rigidbody Body, HingeJoint Hinge) Pendulum()
    {
        var f = new PhysicsScene();
        var blade = f.Box("Axe", "dynamic", 2f, 5f, 0.5f, 0.5f);
        var body = blade.GetComponent<Rigidbody>()!;
        // The hinge can swing the blade only if the body is free to turn.
        body.freezeRotation = false;
        body.gravityScale = 1f;
        var hinge = blade.AddComponent<HingeJoint>();
        hinge.anchor = new Vector2(-2f, 0f); // the pivot at (0, 5): the blade starts level with it
        return (f, body, hinge);
    }

    [Fact]
    public void A_hinged_body_swings_about_its_pivot_under_gravity_at_a_fixed_reach()
    {
        var (f, body, _) = Pendulum();
        float lowest = float.MaxValue, leftmost = float.MaxValue;
        for (int i = 0; i < 150; i++)
        {
            f.Step();
            var p = body.gameObject.position2D;
            // The reach is checked after every step, to one decimal place, so a joint that
            // stretches for a moment fails too.
            Assert.Equal(2f, Vector2.Distance(p, new Vector2(0f, 5f)), 1);
            lowest = MathF.Min(lowest, p.Y);
            leftmost = MathF.Min(leftmost, p.X);
        }
        // The pivot is at height 5 and the reach is 2, so the lowest point is close to 3.
        Assert.InRange(lowest, 2.9f, 3.1f);        // through the bottom of the swing
        Assert.True(leftmost < -1.5f, $"and up the far side ({leftmost})");
    }

    [Fact]
    public void Limits_hold_the_swing_between_two_angles_and_a_motor_drives_it_at_its_speed()
    {
        var (f, body, hinge) = Pendulum();
        hinge.useLimits = true;
        hinge.lowerAngle = -30f;
        hinge.upperAngle = 0f;
        for (int i = 0; i < 100; i++)
        {
            f.Step();
            // Falling from the right turns the blade to negative angles, so it starts at the upper
            // limit of 0 and drops toward -30. The solver gets 1.5 degrees of slack at either end.
            Assert.InRange(hinge.jointAngle, -31.5f, 1.5f);
        }

        // A wheel turning on its own centre.
        var (g, motorBody, motorHinge) = Pendulum();
        motorBody.gravityScale = 0f;
        motorHinge.anchor = Vector2.Zero;
        motorHinge.useMotor = true;
        motorHinge.motorSpeed = 90f;
        motorHinge.maxMotorTorque = 10000f;
        // These steps let the motor get up to speed before the angle is read. The next 50 steps
        // last 50 × 0.02 = 1 s, so at 90 degrees a second the angle must grow by 90.
        g.Step(5);
        float before = motorHinge.jointAngle;
        g.Step(50);
        Assert.Equal(90f, motorHinge.jointAngle - before, 0);
        Assert.Equal(90f, motorHinge.jointSpeed, 0);
    }

    [Fact]
    public void A_hinge_to_another_body_pins_to_it_and_is_made_again_when_its_object_comes_back()
    {
        var f = new PhysicsScene();
        var beam = f.Box("Beam", "static", 0f, 5f, 4f, 0.5f);
        var blade = f.Box("Blade", "dynamic", 2f, 5f, 0.5f, 0.5f);
        var body = blade.GetComponent<Rigidbody>()!;
        body.freezeRotation = false;
        body.gravityScale = 1f;
        var hinge = blade.AddComponent<HingeJoint>();
        // From the blade at (2, 5) this anchor falls on (0, 5), the centre of the beam, which is
        // where the reach is measured from.
        hinge.anchor = new Vector2(-2f, 0f);
        hinge.connectedBody = beam.GetComponent<Rigidbody>();

        f.Step(30);
        Assert.Equal(2f, Vector2.Distance(blade.position2D, new Vector2(0f, 5f)), 1);
        Assert.True(blade.position.Y < 4.5f, "it swings down from the beam");

        blade.SetActive(false);
        f.Step();
        blade.SetActive(true);
        // If the joint were not made again with the object, the blade would fall freely and its
        // distance to the pivot would soon leave 2.
        for (int i = 0; i < 60; i++)
        {
            f.Step();
            Assert.Equal(2f, Vector2.Distance(blade.position2D, new Vector2(0f, 5f)), 1);
        }
    }

    [Fact]
    public void A_body_hinged_at_its_own_origin_with_its_weight_below_swings_about_the_origin()
    {
        // The object is the pivot; its only shape hangs two units below, pulled aside by a turn.
        var f = new PhysicsScene();
        var axe = f.Scene.CreateObject("Axe", new Vector3(0f, 5f, 0f));
        axe.rotation = 45f;
        var body = PhysicsScene.AddBody(axe, "dynamic")!;
        body.freezeRotation = false;
        body.gravityScale = 1f;
        var blade = f.Scene.CreateObject("Blade", new Vector3(0f, 3f, 0f), axe);
        // The local position puts the blade two units along the axe's own downward axis, so the 45
        // degree turn swings it out to the side instead of leaving it straight below the pivot.
        blade.localPosition = new Vector3(0f, -2f, 0f);
        blade.AddComponent<CircleCollider>().radius = 0.3f;
        // No anchor is set, so the pivot is the axe's own origin, while the weight is two units
        // away. The loop checks that this origin stays in place, not the centre of mass.
        axe.AddComponent<HingeJoint>();

        float least = float.MaxValue, most = float.MinValue;
        for (int i = 0; i < 120; i++)
        {
            f.Step();
            least = MathF.Min(least, axe.rotation);
            most = MathF.Max(most, axe.rotation);
            Assert.True(Vector2.Distance(new Vector2(0f, 5f), axe.position2D) < 0.01f, $"the pivot stays put ({axe.position2D})");
        }
        // Let go at 45 degrees, it falls through the bottom and up the other side.
        Assert.True(least < -35f, $"it swung to {least}");
        // The swing has no drive, so it may not rise above its starting 45 degrees; half a degree
        // is left for solver error.
        Assert.True(most <= 45.5f, $"and never past where it was let go ({most})");
    }
}
