using Microsoft.Xna.Framework;
using Velmoran.Game.Heroes;
using Velmoran.Game.Progress;
using Velmoran.Platform.Audio;
using Velmoran.Platform.Core;
using Velmoran.Platform.UI;

namespace Velmoran.Game.LevelObjects;

/// <summary>
/// A purchase button of the shop dialog: one press buys a health potion, a fire potion, or one
/// of each, for <see cref="price"/> coins from the bank. A press the bank cannot pay for, or one
/// of a button that sells nothing or has no hero to hand the potion to, takes nothing. A coin
/// flies up beside the button on every sale.
/// </summary>
public sealed class Shop_buy : Behaviour
{
    /// <summary>How far right of the button the coin of a sale appears, in interface units.</summary>
    public const float CoinOffset = 80f;

    /// <summary>The hero (carries <see cref="Movement"/>); found by its tag at start when unset.</summary>
    public GameObject? hero;

    public Template? coinAnim;
    public GameObject? instantiatedItem;
    public GameObject? parent;
    public bool healingPotion;
    public bool manaPotion;
    public int price = 2;

    /// <summary>Played on a sale, and when a press is refused.</summary>
    public AudioClip? soundBuy;
    public AudioClip? soundDenied;

    private AudioSource? soundPlayer;

    protected override void Start()
    {
        parent = gameObject.parent;
        hero ??= scene.FindWithTag("hero");
        soundPlayer = GetComponent<AudioSource>();
        // The price is content: a negative one would pay the player for every potion.
        if (price < 0) scene.Log.Error($"shop button {name}: the price {price} is negative; it sells nothing");
    }

    public void purchasePotion()
    {
        var buyer = hero?.GetComponent<Movement>();
        if (price < 0 || buyer == null || (!healingPotion && !manaPotion) || GameTempData.getCoins() < price)
        {
            soundPlayer?.PlayOneShot(soundDenied, GameTempSettings.UIEffectsLoudness);
            return;
        }
        GameTempData.setCoins(-price);
        GameTempData.saveCoins();
        if (healingPotion) buyer.addPotion(1);
        if (manaPotion) buyer.addManaPotion(1);
        soundPlayer?.PlayOneShot(soundBuy, GameTempSettings.UIEffectsLoudness);
        ShowCoin();
    }

    /// <summary>The coin of the sale, beside the button in the button's own panel.</summary>
    private void ShowCoin()
    {
        if (coinAnim == null) return;
        instantiatedItem = scene.Spawn(coinAnim, gameObject.position, coinAnim.rotation, parent);
        var own = GetComponent<RectTransform>();
        var coin = instantiatedItem.GetComponent<RectTransform>();
        if (own == null || coin == null) return;
        coin.anchorMin = own.anchorMin;
        coin.anchorMax = own.anchorMax;
        coin.anchoredPosition = own.anchoredPosition + new Vector2(CoinOffset, 0f);
    }
}
