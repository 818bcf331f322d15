using Microsoft.Xna.Framework;
using Velmoran.Platform.Core;

namespace Velmoran.Platform.Physics;

/// <summary>One hit of a cast.</summary>
public struct RaycastHit
{
    public Collider collider;
    public Vector2 point;
    public Vector2 normal;
    /// <summary>Distance from the cast's start, in units.</summary>
    public float distance;

    /// <summary>The name of the object that owns the hit collider's body, else of the collider's
    /// own object (a child collider of an enemy reports the enemy's name).</summary>
    public readonly string name => (collider.attachedRigidbody?.gameObject ?? collider.gameObject).name;

    public readonly GameObject gameObject => collider.gameObject;
}
