using Microsoft.Xna.Framework;
using Velmoran.Game.Enemies;
using Velmoran.Game.LevelObjects;
using Velmoran.Game.Progress;
using Velmoran.Platform.Audio;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;

namespace Velmoran.Game.Heroes;

/// <summary>
/// The sword's hit box on the hero's child "Hero_weapon". It is switched on only for the hit
/// window of a swing; every enemy body and destructible item it touches then takes the hero's
/// attack power, enemies with a chance of a critical hit once that skill is learned.
/// </summary>
public sealed class AttackEnemy : Behaviour
{
    private const int CritChancePercent = 15;
    private const float CritFactor = 1.5f;

    public GameObject? Hero;
    public GameObject? enemy;
    public Template? particlesAttack;
    public Template? particlesCrit;
    public GameObject? soundsController;
    public AudioClip? soundGetEnemy;
    public AudioClip? soundGetItem;
    public List<AudioClip> soundAttack = new();
    public int random;

    private AudioSource? audioSource;
    /// <summary>The items this swing has struck: a contact that begins again within one swing
    /// (the hit box turning with the hero, an item's collider switched back on) is the same blow.</summary>
    private readonly List<GameObject> struckItems = new();

    private Movement? controller => Hero?.GetComponent<Movement>();

    /// <summary>Switches the hit box on (with a swing sound picked at random) or off.</summary>
    public void activateWeapon(bool attackState)
    {
        gameObject.SetActive(attackState);
        if (!attackState) return;
        struckItems.Clear();
        random = scene.Random.Range(0, soundAttack.Count);
        audioSource = soundsController?.GetComponent<AudioSource>();
        if (soundAttack.Count > 0)
            audioSource?.PlayOneShot(soundAttack[random], GameTempSettings.UIEffectsLoudness);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var target = other.gameObject;
        if (target.name == "Enemy_body" && target.parent != null)
        {
            enemy = target.parent;
            attackEnemy();
        }
        if (target.name == "Destructible_body" && !struckItems.Contains(target))
        {
            struckItems.Add(target);
            if (audioSource is { isPlaying: true }) audioSource.Stop();
            enemy = target;
            attackObject();
        }
    }

    /// <summary>Hits the enemy in <see cref="enemy"/> unless it is dying or playing dead.</summary>
    public void attackEnemy()
    {
        var movement = controller;
        if (movement is not { isAttacking: true } || movement.hero == null) return;
        float dmg = movement.hero.attackPower;
        float heroDirection = Hero!.localScale.X;
        if (enemy?.GetComponent<Enemy>() is not { isDying: false, pretendDead: false } target) return;
        if (audioSource is { isPlaying: true }) audioSource.Stop();
        audioSource?.PlayOneShot(soundGetEnemy, GameTempSettings.UIEffectsLoudness);
        if (GameTempData.skillCritChance.status && scene.Random.Range(0, 100) <= CritChancePercent)
        {
            if (particlesCrit != null)
            {
                var p = gameObject.position;
                var hero = Hero.position;
                var mark = scene.Spawn(particlesCrit,
                    new Vector3(scene.Random.Range(p.X - 0.3f, p.X + 0.3f), hero.Y + 0.7f, hero.Z), Hero.rotation);
                mark.localScale = Vector3.One;
            }
            dmg *= CritFactor;
        }
        target.getDamage(dmg, heroDirection, true);
        SpawnSpark();
    }

    /// <summary>Hits the destructible item in <see cref="enemy"/>; items take no critical hits.</summary>
    public void attackObject()
    {
        var movement = controller;
        if (movement is not { isAttacking: true } || movement.hero == null) return;
        float dmg = movement.hero.attackPower;
        float heroDirection = Hero!.localScale.X;
        if (enemy?.GetComponent<Common_item>() is not { isDestroyed: false, isDestructible: true } item) return;
        item.getDamage(dmg, heroDirection, false);
        SpawnSpark();
    }

    private void SpawnSpark()
    {
        if (particlesAttack != null) scene.Spawn(particlesAttack, gameObject.position, particlesAttack.rotation);
    }
}
