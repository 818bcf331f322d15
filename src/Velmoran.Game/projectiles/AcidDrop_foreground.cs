using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;

namespace Velmoran.Game.Projectiles;

/// <summary>The acid drop's solid child: only the ground ends the drop.</summary>
public sealed class AcidDrop_foreground : Behaviour
{
    private AcidDrop_bullet? bullet;

    protected override void Start() => bullet = gameObject.parent?.GetComponent<AcidDrop_bullet>();

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.gameObject.CompareTag("ground")) bullet?.hitGround(collision);
    }
}
