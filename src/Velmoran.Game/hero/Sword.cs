/*
 * Holds a sword's settings as public fields and copies their current values into a new Weapon on
 * each equipWeapon call, so fields edited later do not reach a record already built.
 */
using Velmoran.Platform.Core;

namespace Velmoran.Game.Heroes;

/// <summary>A sword's parameters, placed in content; <see cref="equipWeapon"/> turns them into a
/// <see cref="Weapon"/> record.</summary>
public sealed class Sword : Behaviour
{
    public int id = 1;
    public float attackMin = 1.2f;
    public float attackMax = 1.4f;
    public float weaponSpeed = 9f;
    public float attackAnimationSpeed = 5f;
    public float requireStamina = 1f;
    public float consumpStamina = 1f;
    public float startAttackAngle = 45f;
    public float endAttackAngle = 180f;
    public float idleAngle = 130f;
    public string weaponName = "Beginner sword";
    public string weaponType = "Sword";
    public Weapon? weapon;

    public Weapon equipWeapon()
    {
        // Arguments match by position, and the first nine are floats, so two swapped ones would
        // still compile; keep the constructor's order.
        weapon = new Weapon(attackMin, attackMax, weaponSpeed, attackAnimationSpeed, requireStamina,
            consumpStamina, startAttackAngle, endAttackAngle, idleAngle, weaponName, weaponType);
        return weapon;
    }
}
