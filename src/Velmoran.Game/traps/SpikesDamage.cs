using Velmoran.Game.Heroes;
using Velmoran.Platform.Content;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;

namespace Velmoran.Game.Traps;

/// <summary>The harmful part of a row of spikes ("Spikes_damage"), active only while they are up:
/// it hurts the hero's body it meets, also one already standing there as it comes up.</summary>
public sealed class SpikesDamage : Behaviour
{
    public GameObject? Hero;
    [LevelField] public float attackPower = 1f;

    /// <summary>Brings the spikes up (harmful) or takes them down.</summary>
    public void activateSpikes(bool attackState) => gameObject.SetActive(attackState);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.name != SpikesActivation.HeroBody) return;
        Hero = other.gameObject.parent;
        attackHero();
    }

    public void attackHero()
    {
        var movement = Hero?.GetComponent<Movement>();
        if (movement == null || movement.isDying) return;
        movement.getDamage(attackPower, false);
    }
}
