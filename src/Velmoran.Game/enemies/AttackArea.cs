using Velmoran.Platform.Content;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;

namespace Velmoran.Game.Enemies;

/// <summary>
/// The reach in front of an enemy that tells it to strike: the hero's body stepping in, or,
/// with <see cref="detectSkill"/>, the hero's fire flying in (which also makes the enemy hunt,
/// so a deflector turns on the fire wherever the hero stands).
/// </summary>
public sealed class AttackArea : Behaviour
{
    [LevelField] public bool detectSkill;

    private Enemy? enemy;

    protected override void Start() => enemy = gameObject.parent?.GetComponent<Enemy>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (enemy == null) return;
        if (!detectSkill && other.name == Enemy.HeroBodyName)
        {
            enemy.heroClose = true;
            enemy.canAttack = true;
        }
        else if (detectSkill && other.name == Enemy.HeroFireName)
        {
            enemy.isAgressive = true;
            enemy.canAttack = true;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (enemy == null) return;
        if (!detectSkill && other.name == Enemy.HeroBodyName)
        {
            enemy.canAttack = false;
            enemy.heroClose = false;
        }
        else if (detectSkill && other.name == Enemy.HeroFireName && !enemy.heroClose) enemy.canAttack = false;
    }
}
