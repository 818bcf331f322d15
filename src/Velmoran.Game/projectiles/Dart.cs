using Velmoran.Game.Heroes;
using Velmoran.Platform.Content;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;

namespace Velmoran.Game.Projectiles;

/// <summary>A dart from a trap: it hurts (and may poison) the hero it meets and leaves its mark
/// there; against the ground it simply goes.</summary>
public sealed class Dart : Behaviour
{
    public bool canHit = true;
    [LevelField] public int damage = 1;
    [LevelField] public Template? dartHit;
    [LevelField] public bool canPoison;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!canHit || other.gameObject.name != "Hero_body") return;
        var hero = other.gameObject.parent?.GetComponent<Movement>();
        hero?.getDamage(damage, false);
        if (canPoison) hero?.poisonHero(1);
        canHit = false;
        if (dartHit != null) scene.Spawn(dartHit, gameObject.position, dartHit.rotation);
        scene.Destroy(gameObject);
    }

    public void hitGround() => scene.Destroy(gameObject);
}
