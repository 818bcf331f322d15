/*
 * Keeps nine numbers and two strings, stored by the constructor exactly as given, and exposes each
 * one both as a public field and as a property over that field. Sword.equipWeapon builds it and
 * keeps a reference to the object it returns, so a change made through either reference shows
 * through the other.
 */
namespace Velmoran.Game.Heroes;

/// <summary>A sword's parameters as data. Combat reads none of them: damage and timing come from
/// the hero's <see cref="Hero"/> record.</summary>
public sealed class Weapon
{
    public float attackMin;
    public float attackMax;
    public float weaponSpeed;
    public float attackAnimationSpeed;
    public float requireStamina;
    public float consumpStamina;
    public string weaponName;
    public string weaponType;
    /// <summary>
    /// The constructor takes the three angles before the two strings, unlike the order of the
    /// fields here. Sword's defaults give 45, 180 and 130.
    /// </summary>
    public float startAttackAngle;
    public float endAttackAngle;
    public float idleAngle;

    public Weapon(float attackMin, float attackMax, float weaponSpeed, float attackAnimationSpeed,
        float requireStamina, float consumpStamina, float startAttackAngle, float endAttackAngle,
        float idleAngle, string weaponName, string weaponType)
    {
        // The parameters share the fields' names, so "this." is required: without it a parameter
        // would be assigned to itself and the field would stay 0 or null.
        this.attackMin = attackMin;
        this.attackMax = attackMax;
        this.weaponSpeed = weaponSpeed;
        this.attackAnimationSpeed = attackAnimationSpeed;
        this.requireStamina = requireStamina;
        this.consumpStamina = consumpStamina;
        this.startAttackAngle = startAttackAngle;
        this.endAttackAngle = endAttackAngle;
        this.idleAngle = idleAngle;
        this.weaponName = weaponName;
        this.weaponType = weaponType;
    }

    /// <summary>
    /// The properties hold no state of their own; setting AttackMin to 2 makes attackMin read 2 as
    /// well.
    /// </summary>
    public float AttackMin { get => attackMin; set => attackMin = value; }
    public float AttackMax { get => attackMax; set => attackMax = value; }
    public float WeaponSpeed { get => weaponSpeed; set => weaponSpeed = value; }
    public float AttackAnimationSpeed { get => attackAnimationSpeed; set => attackAnimationSpeed = value; }
    public float RequireStamina { get => requireStamina; set => requireStamina = value; }
    public float ConsumpStamina { get => consumpStamina; set => consumpStamina = value; }
    public string WeaponName { get => weaponName; set => weaponName = value; }
    public string WeaponType { get => weaponType; set => weaponType = value; }
    public float StartAttackAngle { get => startAttackAngle; set => startAttackAngle = value; }
    public float EndAttackAngle { get => endAttackAngle; set => endAttackAngle = value; }
    public float IdleAngle { get => idleAngle; set => idleAngle = value; }
}
