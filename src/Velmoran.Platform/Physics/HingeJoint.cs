using Microsoft.Xna.Framework;

namespace Velmoran.Platform.Physics;

/// <summary>
/// Pins the body on its object to a point it turns about: a hinge (an axe on its chain, a door,
/// a swinging platform). The point is <see cref="anchor"/> in the object's own units; the other
/// side is <see cref="connectedBody"/>, or the world when that is null. The turn can be held
/// between two angles and driven by a motor of limited torque. Angles are in degrees,
/// counter-clockwise, measured from the pose the joint was made in.
/// </summary>
public sealed class HingeJoint : Core.Component
{
    private Rigidbody? connectedBodyField;
    private Vector2 anchorField;
    private bool useLimitsField, useMotorField;
    private float lowerAngleField, upperAngleField, motorSpeedField, maxMotorTorqueField;

    public Rigidbody? connectedBody
    {
        get => connectedBodyField;
        set { if (connectedBodyField != value) { connectedBodyField = value; Rebuild(); } }
    }

    public Vector2 anchor
    {
        get => anchorField;
        set { if (anchorField != value) { anchorField = value; Rebuild(); } }
    }

    public bool useLimits
    {
        get => useLimitsField;
        set { if (useLimitsField != value) { useLimitsField = value; Changed(); } }
    }

    public float lowerAngle
    {
        get => lowerAngleField;
        set { if (lowerAngleField != value) { lowerAngleField = value; Changed(); } }
    }

    public float upperAngle
    {
        get => upperAngleField;
        set { if (upperAngleField != value) { upperAngleField = value; Changed(); } }
    }

    public bool useMotor
    {
        get => useMotorField;
        set { if (useMotorField != value) { useMotorField = value; Changed(); } }
    }

    /// <summary>The speed the motor drives the turn towards, degrees a second.</summary>
    public float motorSpeed
    {
        get => motorSpeedField;
        set { if (motorSpeedField != value) { motorSpeedField = value; Changed(); } }
    }

    /// <summary>The most torque the motor may use to reach its speed.</summary>
    public float maxMotorTorque
    {
        get => maxMotorTorqueField;
        set { if (maxMotorTorqueField != value) { maxMotorTorqueField = value; Changed(); } }
    }

    /// <summary>How far the hinge has turned since it was made, in degrees.</summary>
    public float jointAngle => MathHelper.ToDegrees(joint?.JointAngle ?? 0f);

    /// <summary>How fast it turns, in degrees a second.</summary>
    public float jointSpeed => MathHelper.ToDegrees(joint?.JointSpeed ?? 0f);

    internal nkast.Aether.Physics2D.Dynamics.Joints.RevoluteJoint? joint;
    internal bool rebuild = true;
    internal bool queued;

    private void Rebuild()
    {
        rebuild = true;
        Changed();
    }

    private void Changed()
    {
        if (IsAttached) scene.Physics.JointChanged(this);
    }

    private bool IsAttached { get; set; }

    protected internal override void OnAttached()
    {
        IsAttached = true;
        scene.Physics.JointChanged(this);
    }

    protected internal override void OnDetached()
    {
        IsAttached = false;
        scene.Physics.JointRemoved(this);
    }

    protected internal override void OnActiveChanged(bool active) => scene.Physics.JointChanged(this);
}
