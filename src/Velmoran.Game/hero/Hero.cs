namespace Velmoran.Game.Heroes;

/// <summary>
/// The hero's fighting and moving power for one level visit. Built with these defaults by the
/// hero controller's start step; the game loader then overwrites health, attack power, attack
/// delay and running speed from the upgrade tables (<see cref="UIUpdateHeroStatsText"/>).
/// </summary>
public sealed class Hero
{
    /// <summary>Recovery in seconds after a swing before the next one; larger is slower.</summary>
    public float attackSpeed = 1.1f;
    public float attackPower = 1.0f;
    /// <summary>Running speed in units per second.</summary>
    public float movementSpeed = 3.9f;
    /// <summary>Force along the hero's up direction for the one physics step of a jump.</summary>
    public float jumpForce = 45000f;
    public float health = 1f;
    public float maxHealth = 1f;
    /// <summary>Coins picked up by this hero in this level.</summary>
    public int coins;
    /// <summary>Copies of the potion counts, refreshed by the potion operations.</summary>
    public int potions;
    public int manaPotions;

    public float AttackSpeed { get => attackSpeed; set => attackSpeed = value; }
    public float AttackPower { get => attackPower; set => attackPower = value; }
    public float MovementSpeed { get => movementSpeed; set => movementSpeed = value; }
    public float JumpForce { get => jumpForce; set => jumpForce = value; }
    public float Health { get => health; set => health = value; }
    public float MaxHealth { get => maxHealth; set => maxHealth = value; }
    public int Coins { get => coins; set => coins = value; }
    public int Potions { get => potions; set => potions = value; }
    public int ManaPotions { get => manaPotions; set => manaPotions = value; }
}
