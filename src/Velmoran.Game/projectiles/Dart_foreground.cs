using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;

namespace Velmoran.Game.Projectiles;

/// <summary>The dart's solid child: only the ground stops the dart.</summary>
public sealed class Dart_foreground : Behaviour
{
    private Dart? dart;

    protected override void Start() => dart = gameObject.parent?.GetComponent<Dart>();

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.gameObject.CompareTag("ground")) dart?.hitGround();
    }
}
