using Velmoran.Platform.Content;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;

namespace Velmoran.Game.LevelObjects;

/// <summary>A zone that bursts a grave open as the hero comes near: the grave breaks at once and
/// spills what it holds, and the zone goes. A grave already broken (by the sword, say) is left
/// alone, as is a zone with no grave; such a zone stays and does nothing.</summary>
public sealed class GraveActivation : Behaviour
{
    public const string BodyName = "Destructible_body";
    private const float BurstDamage = 100f;

    /// <summary>The grave: a destructible item whose child "Destructible_body" carries its <see cref="Common_item"/>.</summary>
    [LevelField] public GameObject? grave;

    protected override void OnTriggerEnter(Collider other)
    {
        if (HeroReach.Of(other) == null || grave == null || grave.isDestroyed) return;
        if (grave.FindChild(BodyName)?.GetComponent<Common_item>() is not { isDestroyed: false } item) return;
        item.getDamage(BurstDamage, 1f, true);
        scene.Destroy(gameObject);
    }
}
