using Velmoran.Game.Heroes;
using Velmoran.Platform.Content;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;

namespace Velmoran.Game.LevelObjects;

/// <summary>A coin lying in the level or thrown out of a broken item: the hero's touch adds it to
/// the hero's coins and to the level's gained coins.</summary>
public sealed class Coin : Behaviour
{
    [LevelField] public int coins = 1;
    public float afterAppearAnimationDelay;
    public Template? particlesTakingCoin;
    public GameObject? Hero;

    private readonly PickupLife life;

    public Coin() => life = new PickupLife(this);

    protected override void Start() => life.Appear(afterAppearAnimationDelay);


    protected override void OnTriggerEnter(Collider other)
    {
        if (life.Collector(other) is not { } hero) return;
        Hero = hero;
        addCoins(coins);
    }

    public void addCoins(int coins)
    {
        Hero?.GetComponent<Movement>()?.addCoins(coins);
        PickupLife.Collect(gameObject, particlesTakingCoin, gameObject.position);
    }
}
