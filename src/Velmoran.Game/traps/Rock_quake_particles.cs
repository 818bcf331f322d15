using Microsoft.Xna.Framework;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;

namespace Velmoran.Game.Traps;

/// <summary>One fragment of a debris burst: thrown up and to a side as it appears; touching the
/// hero's body it spends the burst's one blow.</summary>
public sealed class Rock_quake_particles : Behaviour
{
    public const int PushSideways = 200, PushUpMin = 200, PushUpMax = 300;

    public GameObject? rock;
    public int powerX;
    public int powerY;

    private Rock_quake? burst;

    protected override void Start()
    {
        rock = gameObject.parent;
        burst = rock?.GetComponent<Rock_quake>();
        powerX = scene.Random.Range(-PushSideways, PushSideways);
        powerY = scene.Random.Range(PushUpMin, PushUpMax);
        GetComponent<Rigidbody>()?.AddForce(new Vector2(powerX, powerY));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.name != SpikesActivation.HeroBody) return;
        burst ??= rock?.GetComponent<Rock_quake>();
        if (burst is { canHit: true }) burst.hitHero();
    }
}
