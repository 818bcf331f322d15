/*
 * Plays the shop through a level with the real interface: the hero walks to the shopkeeper, acts,
 * and the dialog's buttons are clicked or their purchase called directly. Results are read from
 * the static GameTempData, the hero, the sounds played and the log. A test sets the bank first,
 * then opens the shop, and steps the level where components need to react. Saved wipes that static
 * state before it reads the files, so it has to come after the checks on memory. The last tests
 * cover the mana offer and the zone that unlocks potions.
 */
using Microsoft.Xna.Framework;
using Velmoran.Game.Content;
using Velmoran.Game.LevelObjects;
using Velmoran.Game.Progress;
using Velmoran.Game.Tests.Progress;
using Velmoran.Platform.Audio;
using Velmoran.Platform.Core;
using Velmoran.Platform.Diagnostics;
using Velmoran.Platform.Physics;
using Velmoran.Platform.UI;

namespace Velmoran.Game.Tests.LevelObjects;

/// <summary>The shopkeeper, the shop dialog and its purchase buttons, and the zone that lets the
/// hero carry potions, in a level built with the real interface.</summary>
[Collection(GlobalRecords.Name)]
public sealed class ShopTests : IDisposable
{
    private static readonly Vector2 KeeperAt = new(0f, 0f);
    /// <summary>
    /// xUnit builds the class anew for each test and each data row, so every case starts with its
    /// own level. The keeper is named "Trader", the name the latch test finds it by.
    /// </summary>
    private readonly LevelObjectsFixture level = new(l => l.Place("Shopkeeper", KeeperAt, new Vector2(1.5f, 1.75f), "Trader"));

    public void Dispose() => level.Dispose();

    /// <summary>
    /// Looked up at each use, as are the properties below that start from it.
    /// </summary>
    private GameObject ShopDialog => level.Dialog(SignDialogs.ShopName);
    private GameObject HealthOffer => ShopDialog.FindDescendant(SignDialogs.HealthOfferName)!;
    private Shop_buy HealthBuy => HealthOffer.FindChild(SignDialogs.BuyName)!.GetComponent<Shop_buy>()!;
    private SilentAudioOutput Audio => (SilentAudioOutput)level.Engine.Audio;

    /// <summary>
    /// Asserts that the dialog opened, so a failure to reach the shop is not mistaken for a refused
    /// purchase.
    /// </summary>
    private void OpenShop()
    {
        level.MoveHero(KeeperAt);
        level.Act();
        Assert.True(LevelObjectsFixture.Open(ShopDialog));
    }

    private static (int Coins, int Health, int Mana) Saved()
    {
        // Memory is wiped first; otherwise a value that was never written would still be there
        // after loading and pass for a saved one.
        GameTempData.restoreDefaults();
        GameTempData.loadCoins();
        GameTempData.loadPotions();
        return (GameTempData.getCoins(), GameTempData.getPotions(), GameTempData.getManaPotions());
    }

    /// <summary>
    /// With 5 coins a price of 5 leaves 0, while 4 coins are refused. A button that sells both
    /// kinds takes its price once: 10 less 3 is 7, with one potion of each. A price of 0 sells even
    /// to an empty bank; a negative one, or a button that sells nothing, is refused.
    /// </summary>
    [Theory]
    // banked coins, price, sells health, sells mana, then: coins, health potions, mana potions
    [InlineData(5, 5, true, false, 0, 1, 0)]
    [InlineData(4, 5, true, false, 4, 0, 0)]
    [InlineData(30, 8, false, true, 22, 0, 1)]
    [InlineData(10, 3, true, true, 7, 1, 1)]
    [InlineData(10, 3, false, false, 10, 0, 0)]
    [InlineData(10, -3, true, false, 10, 0, 0)]
    [InlineData(0, 0, true, false, 0, 1, 0)]
    public void A_purchase_takes_the_price_from_the_bank_only_when_it_sells_something_the_bank_can_pay_for(
        int coins, int price, bool health, bool mana, int coinsAfter, int healthAfter, int manaAfter)
    {
        GameTempData.setCoins(coins);
        GameTempSettings.UIEffectsLoudness = 0.4f;
        OpenShop();
        // The real health button is used, with its price and goods overwritten for the row after
        // the dialog is open.
        var buy = HealthBuy;
        (buy.price, buy.healingPotion, buy.manaPotion) = (price, health, mana);
        buy.GetComponent<Button>()!.Click();
        level.Step();

        // Derived from the potions, not the coins: the free sale leaves the bank at 0 before and
        // after.
        bool sold = healthAfter + manaAfter > 0;
        Assert.Equal((coinsAfter, healthAfter, manaAfter), (GameTempData.getCoins(), GameTempData.getPotions(), GameTempData.getManaPotions()));
        Assert.Equal(healthAfter, level.Hero.hero!.potions);
        // Looks at the last sound, since opening the shop may have played others before it.
        Assert.Equal(sold ? "sounds/ui_shop_buy.wav" : "sounds/ui_denied.wav", Audio.Played[^1].Clip.path);
        Assert.Equal(0.4f, Audio.Played[^1].Volume);
        // A sale's coin shows 80 units right of the button, in the button's own panel.
        var coin = HealthOffer.FindChild(SignKinds.CoinTemplate + "(Clone)");
        Assert.Equal(sold, coin != null);
        if (coin != null)
            Assert.Equal(buy.GetComponent<RectTransform>()!.anchoredPosition.X + 80f, coin.GetComponent<RectTransform>()!.anchoredPosition.X, 3);
        // Every sale is saved at once; a refused one writes nothing.
        Assert.Equal(sold ? (coinsAfter, healthAfter, manaAfter) : (0, 0, 0), Saved());
    }

    [Fact]
    public void The_shop_holds_the_level_while_open_and_the_coin_of_a_sale_goes_by_itself_meanwhile()
    {
        GameTempData.setCoins(20);
        OpenShop();
        level.Step();
        Assert.True(GameTempSettings.gameIsPaused);
        HealthBuy.GetComponent<Button>()!.Click();
        // The level is still held during this second, so the coin has to run out on time that does
        // not stop with it.
        level.StepSeconds(1f);
        Assert.Null(HealthOffer.FindChild(SignKinds.CoinTemplate + "(Clone)"));
        // This test leaves the button as the content made it, so the content's own price applies.
        Assert.Equal(20 - SignDialogs.HealthPotionPrice, GameTempData.getCoins());
        ShopDialog.FindDescendant("Close")!.GetComponent<Button>()!.Click();
        level.Step(2);
        Assert.False(GameTempSettings.gameIsPaused);
    }

    [Fact]
    public void Without_a_hero_to_hand_the_potion_to_a_purchase_takes_nothing()
    {
        GameTempData.setCoins(20);
        OpenShop();
        HealthBuy.hero = null;
        HealthBuy.purchasePotion();
        Assert.Equal((20, 0), (GameTempData.getCoins(), GameTempData.getPotions()));
    }

    [Fact]
    public void A_negative_price_is_a_content_error_and_sells_nothing()
    {
        GameTempData.setCoins(20);
        var button = level.Scene.CreateObject("Cheap", parent: HealthOffer);
        button.AddComponent<RectTransform>();
        var buy = button.AddComponent<Shop_buy>();
        (buy.price, buy.healingPotion) = (-4, true);
        // Lets the new component run for the first time. The error is expected from this step,
        // before any purchase is tried.
        level.Step();
        Assert.Contains(level.Engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("-4"));
        buy.purchasePotion();
        Assert.Equal((20, 0), (GameTempData.getCoins(), GameTempData.getPotions()));
    }

    /// <summary>
    /// An item with multipleActivation off stays activated after its first use, so the second visit
    /// finds the shop closed; with it on, the item is free again.
    /// </summary>
    [Theory]
    // the shopkeeper's use latches (no multiple activation), opens on the second visit
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_shopkeeper_opens_the_shop_at_every_visit_unless_its_use_latches(bool latches, bool secondVisitOpens)
    {
        var item = level.Scene.Find("Trader")!.GetComponent<Common_item>()!;
        item.multipleActivation = !latches;
        OpenShop();
        ShopDialog.FindDescendant("Close")!.GetComponent<Button>()!.Click();
        level.Step(2);
        // The hero leaves and returns along the ground, so the second use is a new visit and not a
        // repeated press in place.
        level.MoveHero(new Vector2(LevelObjectsFixture.Away.X, 0f));
        level.MoveHero(KeeperAt);
        level.Act();
        Assert.Equal(secondVisitOpens, LevelObjectsFixture.Open(ShopDialog));
        Assert.Equal(latches, item.isActivated);
    }

    [Fact]
    public void The_fire_potion_offer_shows_and_takes_presses_only_once_the_skills_are_unlocked()
    {
        var offer = ShopDialog.FindDescendant(SignDialogs.ManaOfferName)!.GetComponent<CanvasGroup>()!;
        level.Step();
        Assert.Equal((0f, false, false), (offer.alpha, offer.blocksRaycasts, offer.interactable));
        // Only the flag changes, and one step later the offer has followed it; the dialog need not
        // be opened again.
        GameTempData.skillUnlocked = true;
        level.Step();
        Assert.Equal((1f, true, true), (offer.alpha, offer.blocksRaycasts, offer.interactable));
    }

    [Fact]
    public void Crossing_the_potion_zone_with_the_heros_reach_unlocks_potions_and_a_stranger_named_like_it_does_not()
    {
        var at = new Vector2(10f, 0f);
        level.Place("Shop_unlock", at + new Vector2(0f, 1.5f), new Vector2(1f, 3f));
        var stranger = level.Scene.CreateObject("Touch_area", new Vector3(at, 0f));
        // Without gravity the stranger stays inside the zone for the steps below instead of
        // falling out of it.
        stranger.AddComponent<Rigidbody>().gravityScale = 0f;
        stranger.AddComponent<BoxCollider>().isTrigger = true;
        level.Step(3);
        // Checked before the hero arrives, because the flag does not tell who set it.
        Assert.False(GameTempData.potionUnlocked);

        level.MoveHero(at);
        Assert.True(GameTempData.potionUnlocked);
        Assert.Contains(level.Engine.Log.Lines, l => l.Text == Shop_unlock.UnlockedLine);
        // The zone stays.
        Assert.NotNull(level.Scene.Find("Shop_unlock"));
    }
}
