using Velmoran.Platform.Core;

namespace Velmoran.Platform.Physics;

/// <summary>A scene's 2D physics world.</summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld(Scene scene)
    {
        Scene = scene;
    }

    public Scene Scene { get; }

    /// <summary>Advances the simulation one fixed step and reports the contacts it found.</summary>
    internal void Step(float dt)
    {
        _ = dt;
    }
}
