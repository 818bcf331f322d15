namespace Velmoran.Platform.Physics;

/// <summary>Base of the box, circle and polygon colliders.</summary>
public abstract class Collider : Core.Component
{
}
