using Microsoft.Xna.Framework;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;

namespace Velmoran.Game.LevelObjects;

/// <summary>
/// What the four pickups share, held by each: the appearing wait before a pickup settles on the
/// layer the hero collects from, who may collect it, and the collecting itself, once.
/// </summary>
internal sealed class PickupLife
{
    /// <summary>The layer a pickup settles on once it has appeared.</summary>
    public const string SettledLayer = "Foreground_dynamic";

    private const string HeroName = "Hero";

    private readonly Behaviour owner;
    private readonly Action? settle;
    private readonly Delay appearing;
    private bool collected;

    /// <param name="settle">What the pickup does as it settles, before it moves onto the layer
    /// the hero touches.</param>
    public PickupLife(Behaviour owner, Action? settle = null)
    {
        this.owner = owner;
        this.settle = settle;
        appearing = new Delay(owner, Settle);
    }

    /// <summary>Waits out the appearing animation (<paramref name="delay"/> seconds), then settles.</summary>
    public void Appear(float delay) => appearing.Start(delay);

    private void Settle()
    {
        settle?.Invoke();
        owner.gameObject.layerName = SettledLayer;
    }

    /// <summary>The hero's own object when <paramref name="other"/> is its collider, once per
    /// pickup: a second contact in the frame it is collected (before it goes) gives nothing more.</summary>
    public GameObject? Collector(Collider other)
    {
        if (collected || other.gameObject.name != HeroName) return null;
        collected = true;
        return other.gameObject;
    }

    /// <summary>Leaves the collecting burst at <paramref name="at"/> and removes the pickup.</summary>
    public static void Collect(GameObject pickup, Template? particles, Vector3 at)
    {
        if (particles != null) pickup.scene.Spawn(particles, at, particles.rotation);
        pickup.scene.Destroy(pickup);
    }

    /// <summary>The pickup's x and y at the depth the particle template carries.</summary>
    public static Vector3 AtTemplateDepth(GameObject pickup, Template? particles)
    {
        var p = pickup.position;
        return new Vector3(p.X, p.Y, particles?.position.Z ?? p.Z);
    }
}
