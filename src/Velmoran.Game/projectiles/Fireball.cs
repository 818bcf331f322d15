using Microsoft.Xna.Framework;
using Velmoran.Game.Enemies;
using Velmoran.Game.Heroes;
using Velmoran.Game.LevelObjects;
using Velmoran.Platform.Content;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;

namespace Velmoran.Game.Projectiles;

/// <summary>
/// A fireball: the hero's fire (it hurts enemies) or an enemy's (it hurts and freezes the hero).
/// It hits once, leaves its splash where it ends and goes; its solid child ends it against
/// anything solid. Its flight is its spawner's business.
/// </summary>
public sealed class Fireball : Behaviour
{
    public bool canHit = true;
    [LevelField] public Template? fireballSplash;
    [LevelField] public int damage = 1;
    [LevelField] public bool hitHero;
    [LevelField] public bool hitEnemy;

    private Rigidbody? flight;

    protected override void Start() => flight = GetComponent<Rigidbody>();

    private float HorizontalVelocity => flight?.velocity.X ?? 0f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!canHit) return;
        var name = other.gameObject.name;
        if (name != "Hero_body" && name != "Enemy_body") return;
        var owner = other.gameObject.parent;
        if (hitEnemy)
        {
            if (name != "Enemy_body") return;
            // A dormant enemy lets the fire pass through it.
            var enemy = owner?.GetComponent<Enemy>();
            if (enemy is { pretendDead: true }) return;
            enemy?.getDamage(damage, HorizontalVelocity < 0f ? -1f : 1f, true);
        }
        else if (hitHero)
        {
            if (name != "Hero_body") return;
            var hero = owner?.GetComponent<Movement>();
            hero?.getDamage(damage, false);
            hero?.freezeHero();
        }
        float v = HorizontalVelocity;
        var p = gameObject.position;
        Splash(new Vector3(p.X + (v > 0f ? 0.2f : -0.2f), p.Y, -1f));
        canHit = false;
        scene.Destroy(gameObject);
    }

    /// <summary>Ends the fireball against terrain or an object (or, with no collision, where a
    /// weapon turned it away); an object with a destructible body takes its damage.</summary>
    public void hitGround(Collision? collision)
    {
        var p = gameObject.position;
        Splash(new Vector3(p.X, p.Y, -1f));
        var item = collision?.gameObject.FindChild("Destructible_body")?.GetComponent<Common_item>();
        item?.getDamage(damage, 1f, false);
        canHit = false;
        scene.Destroy(gameObject);
    }

    /// <summary>The splash, facing back the way the fireball came.</summary>
    private void Splash(Vector3 at)
    {
        if (fireballSplash == null) return;
        var splash = scene.Spawn(fireballSplash, at, fireballSplash.rotation);
        splash.localScale = new Vector3(HorizontalVelocity < 0f ? 1f : -1f, 1f, 0f);
    }
}
