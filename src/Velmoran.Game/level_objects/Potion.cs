using Velmoran.Game.Heroes;
using Velmoran.Platform.Content;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;
using Velmoran.Platform.Rendering;

namespace Velmoran.Game.LevelObjects;

/// <summary>A potion: the hero's touch puts it in the hero's bag (saved at once). A mana potion
/// goes to the fire potions instead of the health ones.</summary>
public sealed class Potion : Behaviour
{
    [LevelField] public int potion = 1;
    public float afterAppearAnimationDelay;
    public Template? particlesTakingPotion;
    public GameObject? Hero;
    /// <summary>A fire (mana) potion rather than a health one; set by its kind.</summary>
    public bool isMana;

    private readonly PickupLife life;

    public Potion() => life = new PickupLife(this, Settle);

    protected override void Start() => life.Appear(afterAppearAnimationDelay);

    // Settled, it sits behind what it fell out of.
    private void Settle()
    {
        if (GetComponent<SpriteRenderer>() is { } sprite) sprite.sortingOrder = 1;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (life.Collector(other) is not { } hero) return;
        Hero = hero;
        addPotion(potion);
    }

    public void addPotion(int potion)
    {
        var movement = Hero?.GetComponent<Movement>();
        if (isMana) movement?.addManaPotion(potion);
        else movement?.addPotion(potion);
        PickupLife.Collect(gameObject, particlesTakingPotion, gameObject.position);
    }
}
