using Microsoft.Xna.Framework;
using Velmoran.Platform.Core;

namespace Velmoran.Platform.Physics;

/// <summary>
/// A collision contact as reported to behaviours. The world reuses one instance for every call,
/// so read what you need during <c>OnCollisionEnter</c> and do not keep it.
/// </summary>
public sealed class Collision
{
    /// <summary>The other side's collider.</summary>
    public Collider collider { get; internal set; } = null!;

    /// <summary>The receiving side's own collider.</summary>
    public Collider otherCollider { get; internal set; } = null!;

    /// <summary>The other side's body, if it has one.</summary>
    public Rigidbody? rigidbody => collider.attachedRigidbody;

    /// <summary>The object that owns the other side's body, else the other collider's own object
    /// (a child collider of an enemy gives the enemy).</summary>
    public GameObject gameObject => (collider.attachedRigidbody?.gameObject ?? collider.gameObject);

    /// <summary>A world point where the shapes touch (centre of their overlap when the engine
    /// gave none).</summary>
    public Vector2 point { get; internal set; }

    /// <summary>Unit normal of the contact pointing from the other side toward this side;
    /// zero when unknown.</summary>
    public Vector2 normal { get; internal set; }

    /// <summary>Velocity of the other side relative to this side when the contact began.</summary>
    public Vector2 relativeVelocity { get; internal set; }
}
