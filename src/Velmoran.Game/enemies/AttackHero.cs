using Velmoran.Game.Heroes;
using Velmoran.Game.Progress;
using Velmoran.Game.Projectiles;
using Velmoran.Platform.Audio;
using Velmoran.Platform.Content;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;

namespace Velmoran.Game.Enemies;

/// <summary>
/// An enemy's weapon hit box, a direct child of the enemy, active only for a strike's swing.
/// The hero's body in it takes the enemy's attack power (at most 1 on the easy difficulty) and
/// the weapon's poison or frost; a deflecting weapon puts out the hero's fire it touches.
/// </summary>
public sealed class AttackHero : Behaviour
{
    private const float EasyMaxDamage = 1f;

    public GameObject? Enemy;
    public GameObject? Hero;
    [LevelField] public bool canPosion;
    [LevelField] public bool canFreeze;
    [LevelField] public bool canDeflect;
    [LevelField] public AudioClip? soundHit;
    public GameObject? fire;

    private Enemy? owner => Enemy?.GetComponent<Enemy>();

    /// <summary>Switches the hit box on or off (an inactive one has no contacts).</summary>
    public void activateWeapon(bool attackState)
    {
        Enemy = gameObject.parent;
        gameObject.SetActive(attackState);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.name == Enemies.Enemy.HeroBodyName)
        {
            Hero = other.gameObject.parent;
            attackHero();
        }
        if (other.name == Enemies.Enemy.HeroFireName && canDeflect)
        {
            fire = other.gameObject;
            deflectFire();
        }
    }

    /// <summary>The blow, if a strike is under way. Poison and frost come with a blow that lands:
    /// one the hero evades, or takes while immune after a revive, carries neither.</summary>
    public void attackHero()
    {
        var enemy = owner;
        if (enemy is not { isAttacking: true }) return;
        float damage = enemy.attackPower;
        if (soundHit != null)
        {
            enemy.StopSound();
            enemy.PlaySound(soundHit);
        }
        var movement = Hero?.GetComponent<Movement>();
        if (movement == null || movement.isDying) return;
        if (GameTempData.gameDifficulty == 0) damage = MathF.Min(damage, EasyMaxDamage);
        if (!movement.getDamage(damage, false) || movement.isDying) return;
        if (canPosion) movement.poisonHero(1);
        if (canFreeze) movement.freezeHero();
    }

    /// <summary>Puts out the hero's fire: it leaves its splash where it was and goes.</summary>
    public void deflectFire()
    {
        if (fire == null) return;
        fire.GetComponent<Fireball>()?.hitGround(null);
        scene.Destroy(fire);
    }
}
