using Microsoft.Xna.Framework;

namespace Velmoran.Platform.Physics;

public enum BodyType { Dynamic, Kinematic, Static }

/// <summary>
/// A physics body on a scene object; the object's colliders and its children's move with it.
/// Dynamic bodies fall and are pushed; kinematic ones move only by velocity; static ones not at all.
/// The body follows its object when code moves the object, and the object follows the body after
/// every physics step.
/// </summary>
public sealed class Rigidbody : Core.Component
{
    private BodyType bodyTypeField = BodyType.Dynamic;
    private float massField = 1f;
    private bool freezeRotationField = true;
    private float dragField;
    private bool useFullKinematicContactsField;

    public BodyType bodyType
    {
        get => bodyTypeField;
        set { if (bodyTypeField != value) { bodyTypeField = value; scene.Physics.BodyChanged(this); } }
    }

    /// <summary>Mass in the physics engine's units; forces divide by it.</summary>
    public float mass
    {
        get => massField;
        set { if (massField != value) { massField = value; scene.Physics.BodyChanged(this); } }
    }

    /// <summary>Multiplies the world's gravity for this body.</summary>
    public float gravityScale { get; set; } = 1f;

    /// <summary>Keeps the body upright.</summary>
    public bool freezeRotation
    {
        get => freezeRotationField;
        set { if (freezeRotationField != value) { freezeRotationField = value; scene.Physics.BodyChanged(this); } }
    }

    /// <summary>Linear damping: the share of its velocity a body loses per second.</summary>
    public float drag
    {
        get => dragField;
        set { if (dragField != value) { dragField = value; scene.Physics.BodyChanged(this); } }
    }

    /// <summary>A kinematic body that reports collision contacts with static and kinematic bodies
    /// too (triggers report such contacts anyway).</summary>
    public bool useFullKinematicContacts
    {
        get => useFullKinematicContactsField;
        set { if (useFullKinematicContactsField != value) { useFullKinematicContactsField = value; scene.Physics.BodyChanged(this); } }
    }

    /// <summary>Velocity in units per second.</summary>
    public Vector2 velocity
    {
        get => scene.Physics.GetVelocity(this);
        set => scene.Physics.SetVelocity(this, value);
    }

    /// <summary>Turning speed in degrees per second, counter-clockwise.</summary>
    public float angularVelocity
    {
        get => MathHelper.ToDegrees(body?.AngularVelocity ?? storedAngularVelocity);
        set
        {
            storedAngularVelocity = MathHelper.ToRadians(value);
            if (body != null) body.AngularVelocity = storedAngularVelocity;
        }
    }

    /// <summary>Adds a force (physics units) that acts during the next fixed step only.</summary>
    public void AddForce(Vector2 force) => pendingForce += force;

    internal Vector2 pendingForce;

    // ---- the world's bookkeeping ------------------------------------------------------------
    internal nkast.Aether.Physics2D.Dynamics.Body? body;
    internal readonly List<Collider> colliders = new();
    internal Vector2 storedVelocity;
    internal float storedAngularVelocity;
    internal Vector2 syncedPosition;
    internal float syncedAngle;
    internal bool detached;
    internal bool queued;
    internal bool moved;
    internal int listIndex = -1;
    internal nkast.Aether.Physics2D.Dynamics.Joints.AngleJoint? hubLink;
    /// <summary>Handed out again with its copy: its body goes back into the world as a new one.</summary>
    internal bool reused;

    protected internal override void OnReused() => scene.Physics.BodyReused(this);

    /// <summary>Its settings as built and its velocities as they were then (at rest, unless its
    /// build set it moving); the engine's body it had is kept and placed anew.</summary>
    internal override Core.BuiltState CaptureBuilt() => Core.BuiltState.Copy(this);

    internal override void RestoreBuilt(Core.BuiltState built)
    {
        var was = (Rigidbody)built.Built;
        bodyType = was.bodyTypeField;
        mass = was.massField;
        freezeRotation = was.freezeRotationField;
        drag = was.dragField;
        useFullKinematicContacts = was.useFullKinematicContactsField;
        gravityScale = was.gravityScale;
        pendingForce = was.pendingForce;
        velocity = was.storedVelocity;
        angularVelocity = MathHelper.ToDegrees(was.storedAngularVelocity);
    }

    protected internal override void OnAttached() => scene.Physics.BodyAdded(this);
    protected internal override void OnDetached() => scene.Physics.BodyRemoved(this);
    protected internal override void OnActiveChanged(bool active) => scene.Physics.BodyChanged(this);
    protected internal override void OnTransformChanged() => scene.Physics.BodyMoved(this);
}
