/*
 * Heals a hero that touches it, with PickupLife's Collector deciding whether the touch counts and
 * its Collect called after the healing.
 */
using Velmoran.Game.Heroes;
using Velmoran.Platform.Content;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;

namespace Velmoran.Game.LevelObjects;

/// <summary>A heart: the hero's touch heals (never above the hero's maximum).</summary>
public sealed class Heart : Behaviour
{
    [LevelField] public int health = 1;
    public float afterAppearAnimationDelay;
    public Template? particlesTakingHeart;
    public GameObject? Hero;

    private readonly PickupLife life;

    /// <summary>
    /// Made in the constructor because a field initializer cannot refer to this.
    /// </summary>
    public Heart() => life = new PickupLife(this);

    protected override void Start() => life.Appear(afterAppearAnimationDelay);


    protected override void OnTriggerEnter(Collider other)
    {
        if (life.Collector(other) is not { } hero) return;
        // Must come before the call, since restoreHealth heals whichever object Hero holds.
        Hero = hero;
        restoreHealth(health);
    }

    public void restoreHealth(int health)
    {
        Hero?.GetComponent<Movement>()?.restoreHealth(health);
        PickupLife.Collect(gameObject, particlesTakingHeart, PickupLife.AtTemplateDepth(gameObject, particlesTakingHeart));
    }
}
