/*
 * Keeps the engine's revolute joints in step with the hinge components. Changes put a hinge on a
 * dirty list, which SyncPart works through after the waiting bodies and colliders, so the bodies a
 * joint needs have been made by then. A hinge with a side missing stays registered without a
 * joint, and CreateBody queues it again when a body appears.
 */
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Velmoran.Platform.Physics;

// Hinges: each becomes one of the engine's revolute joints between the object's body and the
// connected body (or a fixed body for the world), made or remade before a step, never during one.
public sealed partial class PhysicsWorld
{
    private readonly List<HingeJoint> hinges = new();
    private readonly List<HingeJoint> dirtyHinges = new();
    private Body? worldAnchor;

    internal void JointChanged(HingeJoint hinge)
    {
        if (!hinges.Contains(hinge)) hinges.Add(hinge);
        // The flag keeps a hinge from entering the dirty list twice; SyncJoint clears it.
        if (hinge.queued) return;
        hinge.queued = true;
        dirtyHinges.Add(hinge);
    }

    internal void JointRemoved(HingeJoint hinge)
    {
        hinges.Remove(hinge);
        if (hinge.joint != null && hinge.joint.World != null) world.Remove(hinge.joint);
        hinge.joint = null;
    }

    /// <summary>A body went away: the engine dropped its joints with it; make them again once
    /// both sides exist.</summary>
    private void ForgetJointsOf(Body body)
    {
        // DropBody calls this before it removes the body, while the joints can still be matched to
        // it.
        for (int i = 0; i < hinges.Count; i++)
        {
            var h = hinges[i];
            if (h.joint == null || (h.joint.BodyA != body && h.joint.BodyB != body)) continue;
            if (h.joint.World != null) world.Remove(h.joint);
            h.joint = null;
            h.rebuild = true;
            JointChanged(h);
        }
    }

    private void SyncJoints()
    {
        for (int i = 0; i < dirtyHinges.Count; i++) SyncJoint(dirtyHinges[i]);
        dirtyHinges.Clear();
    }

    private void SyncJoint(HingeJoint h)
    {
        h.queued = false;
        // A hinge removed while queued is still on the dirty list, so it is skipped here.
        if (!hinges.Contains(h)) return;
        var own = h.gameObject.GetComponent<Rigidbody>()?.body;
        var other = h.connectedBody == null ? WorldAnchor() : h.connectedBody.body;
        bool live = own != null && other != null && h.gameObject.activeInHierarchy;
        if (h.joint != null && (h.rebuild || !live))
        {
            if (h.joint.World != null) world.Remove(h.joint);
            h.joint = null;
        }
        if (!live) return;
        if (h.joint == null)
        {
            var at = h.gameObject.TransformPoint(new Vector3(h.anchor, 0f));
            h.joint = new RevoluteJoint(other!, own!, new Vector2(at.X, at.Y), useWorldCoordinates: true);
            world.Add(h.joint);
            h.rebuild = false;
        }
        // Limits and motor are set on every sync, so changing them keeps the existing joint unless
        // rebuild is set.
        var joint = h.joint;
        joint.LimitEnabled = h.useLimits;
        // Angles given in reverse are sorted: lower 30 and upper -10 become -10 to 30 degrees.
        joint.SetLimits(MathHelper.ToRadians(Math.Min(h.lowerAngle, h.upperAngle)), MathHelper.ToRadians(Math.Max(h.lowerAngle, h.upperAngle)));
        joint.MotorEnabled = h.useMotor;
        joint.MotorSpeed = MathHelper.ToRadians(h.motorSpeed);
        joint.MaxMotorTorque = h.maxMotorTorque;
    }

    private Body WorldAnchor() => worldAnchor ??= world.CreateBody(Vector2.Zero, 0f, AetherBodyType.Static);
}
