using Velmoran.Game.Heroes;
using Velmoran.Platform.Core;

namespace Velmoran.Game.Traps;

/// <summary>The burst of debris a landing rock throws up: whichever fragment meets the hero
/// first hurts once, and the burst is spent.</summary>
public sealed class Rock_quake : Behaviour
{
    public bool canHit;
    public GameObject? hero;
    public int damage;

    protected override void Start()
    {
        canHit = true;
        hero = scene.Find("Hero");
    }

    public void hitHero()
    {
        canHit = false;
        hero?.GetComponent<Movement>()?.getDamage(damage, false);
    }
}
