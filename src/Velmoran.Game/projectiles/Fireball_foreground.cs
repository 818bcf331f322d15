using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;

namespace Velmoran.Game.Projectiles;

/// <summary>The fireball's solid child: anything solid it runs into ends the fireball.</summary>
public sealed class Fireball_foreground : Behaviour
{
    private Fireball? fireball;

    protected override void Start()
    {
        var parent = gameObject.parent;
        fireball = parent?.GetComponent<Fireball>() ?? parent?.parent?.GetComponent<Fireball>();
    }

    protected override void OnCollisionEnter(Collision collision) => fireball?.hitGround(collision);
}
