using Microsoft.Xna.Framework;
using Velmoran.Game.Heroes;
using Velmoran.Game.LevelObjects;
using Velmoran.Platform.Content;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;

namespace Velmoran.Game.Projectiles;

/// <summary>A falling drop of acid: it hurts the hero it lands on, eats 1 from a destructible
/// object, and splashes on the ground.</summary>
public sealed class AcidDrop_bullet : Behaviour
{
    public bool canHit = true;
    [LevelField] public Template? acidSplash;
    [LevelField] public int damage = 1;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!canHit || other.gameObject.name != "Hero_body") return;
        other.gameObject.parent?.GetComponent<Movement>()?.getDamage(damage, false);
        Splash();
        canHit = false;
        scene.Destroy(gameObject);
    }

    public void hitGround(Collision collision)
    {
        Splash();
        // Acid eats one piece, however strong the drop.
        collision.gameObject.FindChild("Destructible_body")?.GetComponent<Common_item>()?.getDamage(1f, 1f, false);
        canHit = false;
        scene.Destroy(gameObject);
    }

    private void Splash()
    {
        if (acidSplash == null) return;
        var p = gameObject.position;
        scene.Spawn(acidSplash, new Vector3(p.X, p.Y + 0.1f, -1f), acidSplash.rotation);
    }
}
