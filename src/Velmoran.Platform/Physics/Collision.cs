using Velmoran.Platform.Core;

namespace Velmoran.Platform.Physics;

/// <summary>A collision contact as reported to behaviours: the other object's collider.</summary>
public sealed class Collision
{
    public Collider collider { get; internal set; } = null!;
    public GameObject gameObject => collider.gameObject;
}
