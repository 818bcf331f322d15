using Microsoft.Xna.Framework;

namespace Velmoran.Platform.Physics;

public enum BodyType { Dynamic, Kinematic, Static }

/// <summary>
/// A physics body on a scene object; the object's colliders and its children's move with it.
/// Dynamic bodies fall and are pushed; kinematic ones move only by velocity; static ones not at all.
/// </summary>
public sealed class Rigidbody : Core.Component
{
    private BodyType bodyTypeField = BodyType.Dynamic;
    private float massField = 1f;

    public BodyType bodyType
    {
        get => bodyTypeField;
        set { if (bodyTypeField != value) { bodyTypeField = value; scene.Physics.BodyChanged(this); } }
    }

    /// <summary>Mass in the physics engine's units; forces divide by it.</summary>
    public float mass
    {
        get => massField;
        set { massField = value; scene.Physics.BodyChanged(this); }
    }

    /// <summary>Multiplies the world's gravity for this body.</summary>
    public float gravityScale { get; set; } = 1f;

    /// <summary>Keeps the body upright.</summary>
    public bool freezeRotation { get; set; } = true;

    /// <summary>Velocity in units per second.</summary>
    public Vector2 velocity
    {
        get => scene.Physics.GetVelocity(this);
        set => scene.Physics.SetVelocity(this, value);
    }

    /// <summary>Adds a force (physics units) that acts during the next fixed step only.</summary>
    public void AddForce(Vector2 force) => pendingForce += force;

    internal Vector2 pendingForce;

    protected internal override void OnAttached() => scene.Physics.BodyAdded(this);
    protected internal override void OnDetached() => scene.Physics.BodyRemoved(this);
    protected internal override void OnActiveChanged(bool active) => scene.Physics.BodyChanged(this);
    protected internal override void OnTransformChanged() => scene.Physics.BodyMoved(this);
}
