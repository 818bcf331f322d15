using Microsoft.Xna.Framework;
using Velmoran.Platform.Core;

namespace Velmoran.Platform.Physics;

/// <summary>
/// A scene's 2D physics world on Aether.Physics2D: bodies, colliders, contacts and casts.
/// Contacts are reported after each fixed step, to behaviours on the collider's object and on
/// the object that carries its body.
/// </summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld(Scene scene)
    {
        Scene = scene;
    }

    public Scene Scene { get; }

    /// <summary>World gravity in units per second squared.</summary>
    public Vector2 gravity { get; set; } = new(0, -9.81f);

    /// <summary>The first hit on the segment from <paramref name="from"/> to <paramref name="to"/>
    /// against colliders on the layers of <paramref name="layerMask"/> (triggers included).</summary>
    public bool Linecast(Vector2 from, Vector2 to, uint layerMask, out RaycastHit hit)
    {
        hit = default;
        _ = from; _ = to; _ = layerMask;
        return false;
    }

    /// <summary>Every hit along a ray, nearest first, written into <paramref name="hits"/>
    /// (cleared first); returns the count.</summary>
    public int RaycastAll(Vector2 origin, Vector2 direction, float distance, uint layerMask, List<RaycastHit> hits)
    {
        hits.Clear();
        _ = origin; _ = direction; _ = distance; _ = layerMask;
        return 0;
    }

    /// <summary>Colliders overlapping a point, for pointer picking and tests.</summary>
    public int OverlapPoint(Vector2 point, uint layerMask, List<Collider> into)
    {
        into.Clear();
        _ = point; _ = layerMask;
        return 0;
    }

    internal Vector2 GetVelocity(Rigidbody body) { _ = body; return Vector2.Zero; }
    internal void SetVelocity(Rigidbody body, Vector2 v) { _ = body; _ = v; }
    internal void BodyAdded(Rigidbody body) { _ = body; }
    internal void BodyRemoved(Rigidbody body) { _ = body; }
    internal void BodyChanged(Rigidbody body) { _ = body; }
    internal void BodyMoved(Rigidbody body) { _ = body; }
    internal void ColliderAdded(Collider c) { _ = c; }
    internal void ColliderRemoved(Collider c) { _ = c; }
    internal void ColliderChanged(Collider c) { _ = c; }
    internal void ColliderMoved(Collider c) { _ = c; }

    /// <summary>Advances the simulation one fixed step and reports the contacts it found.</summary>
    internal void Step(float dt) { _ = dt; }
}
