/*
 * Gives fire-skill charges to a hero that touches it: the trigger stores the collector in Hero,
 * then restoreCharges pays that hero and hands the gem to PickupLife.Collect.
 */
using Velmoran.Game.Heroes;
using Velmoran.Platform.Content;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;

namespace Velmoran.Game.LevelObjects;

/// <summary>A gem: the hero's touch gives back fire-skill charges (never above the hero's cap).</summary>
public sealed class Gem : Behaviour
{
    [LevelField] public int restore = 1;
    public float afterAppearAnimationDelay;
    public Template? particlesTakingGem;
    public GameObject? Hero;

    private readonly PickupLife life;

    public Gem() => life = new PickupLife(this);

    protected override void Start() => life.Appear(afterAppearAnimationDelay);


    protected override void OnTriggerEnter(Collider other)
    {
        // With no collector the touch ends here, before any charge is given.
        if (life.Collector(other) is not { } hero) return;
        Hero = hero;
        restoreCharges(restore);
    }

    public void restoreCharges(int restore)
    {
        // Without a Hero or its Movement no charges are given, yet Collect still runs.
        Hero?.GetComponent<Movement>()?.changeSkillCharges(restore);
        PickupLife.Collect(gameObject, particlesTakingGem, PickupLife.AtTemplateDepth(gameObject, particlesTakingGem));
    }
}
