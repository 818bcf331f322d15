using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;

namespace Velmoran.Game.Enemies;

/// <summary>
/// The space over an enemy's head: while the hero's body is in it (jumping over the enemy) the
/// enemy keeps its facing instead of spinning round under the hero.
/// </summary>
public sealed class FlipArea : Behaviour
{
    private Enemy? enemy;

    protected override void Start() => enemy = gameObject.parent?.GetComponent<Enemy>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (enemy != null && other.name == Enemy.HeroBodyName) enemy.isFlip = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (enemy != null && other.name == Enemy.HeroBodyName) enemy.isFlip = false;
    }
}
