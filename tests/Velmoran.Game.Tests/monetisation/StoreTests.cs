/*
 * Drives the coin store button through set-up, purchase, refusal and restore, with a scripted
 * store in place of a live one. The constructor installs that store before a scene starts;
 * StoreScene then starts a scene holding one button, and the test decides when the store opens or
 * delivers. Store answers are queued for the next frame, so a flow.Step() must come between an
 * answer and its check. Results are read from the engine's log, the scripted store's lists and the
 * coins in the save.
 */
using Velmoran.Game.Content;
using Velmoran.Game.Monetisation;
using Velmoran.Game.Progress;
using Velmoran.Game.Tests.Progress;
using Velmoran.Game.Tests.UI;
using Velmoran.Platform.Core;
using Velmoran.Platform.Diagnostics;
using Velmoran.Platform.Services;

namespace Velmoran.Game.Tests.Monetisation;

/// <summary>
/// Coins live in static game state, so these tests share a collection, which keeps xUnit from
/// running them in parallel with others in it.
/// </summary>
[Collection(GlobalRecords.Name)]
public sealed class StoreTests : IDisposable
{
    private readonly FlowFixture flow = new();
    private readonly ScriptedStore store;

    public StoreTests()
    {
        store = new ScriptedStore(flow.Engine);
        flow.Engine.Purchasing = store;
    }

    public void Dispose() => flow.Dispose();

    /// <summary>
    /// The button is built inside the scene's start callback, and the step after it gives the
    /// button a frame to start and ask for the store's set-up.
    /// </summary>
    private UIIAP StoreScene(string name)
    {
        UIIAP? button = null;
        flow.Start(name, scene => button = CoinStore.Button(scene, InterfaceKit.Canvas(scene, "Canvas", 1), default));
        flow.Step();
        return button!;
    }

    private bool Logged(string text) => flow.Engine.Log.Contains(LogLevel.Information, text);

    /// <summary>
    /// Reads the saved coins, not those in memory: the count is first overwritten with zero, so
    /// only what loadCoins brings back from the save is returned.
    /// </summary>
    private int Bank()
    {
        GameTempData.protectedCoins = "0";
        GameTempData.loadCoins();
        return GameTempData.getCoins();
    }

    [Fact]
    public void Buying_before_the_store_is_set_up_only_logs()
    {
        var button = StoreScene("menu");
        button.BuyConsumable();
        button.RestorePurchases();
        Assert.True(Logged("BuyProductID FAIL. Not initialized."));
        Assert.True(Logged("RestorePurchases FAIL. Not initialized."));
        Assert.Empty(store.purchases);
    }

    [Fact]
    public void One_purchase_pays_400_coins_into_the_save_once_however_many_scenes_had_a_store_button()
    {
        GameTempData.setCoins(7);
        GameTempData.saveCoins();
        // The second scene's button starts while the store is still being set up.
        StoreScene("menu");
        // Two buttons have now started with no answer from the store, yet the set-up may be asked
        // for only once. A third, after opening, must not repeat it either.
        var second = StoreScene("11");
        store.Open();
        flow.Step();
        Assert.True(Logged("OnInitialized: PASS"));
        Assert.True(second.IsInitialized());
        Assert.Equal(1, store.initializations);
        StoreScene("menu");
        Assert.Equal(1, store.initializations);

        flow.Engine.Scene.FindFirst<UIIAP>()!.BuyConsumable();
        Assert.True(Logged("Purchasing product asychronously: 'coins_400'"));
        Assert.Equal(["coins_400"], store.purchases);
        store.Deliver("coins_400");
        flow.Step();

        Assert.Equal([PurchaseProcessingResult.Complete], store.answers);
        Assert.True(Logged("ProcessPurchase: PASS. Product: 'coins_400'"));
        Assert.True(Logged("coins added"));
        // The 7 coins saved at the start plus 400 from one delivery; paying once per button
        // started would give more.
        Assert.Equal(407, Bank());
    }

    /// <summary>
    /// The names are near misses: coins_4000 begins with the real id, and Coins_400 differs only in
    /// case. Only an exact match may pay out.
    /// </summary>
    [Theory]
    [InlineData("coins_4000")]
    [InlineData("Coins_400")]
    [InlineData("gems_10")]
    public void A_purchase_of_a_product_the_game_does_not_sell_grants_nothing_and_stays_pending(string product)
    {
        StoreScene("menu");
        store.Open();
        flow.Step();
        store.Deliver(product);
        flow.Step();
        Assert.Equal([PurchaseProcessingResult.Pending], store.answers);
        Assert.True(Logged($"ProcessPurchase: FAIL. Unrecognized product: '{product}'"));
        Assert.Equal(0, Bank());
    }

    [Fact]
    public void A_product_not_for_sale_is_not_bought_and_a_refused_purchase_is_logged()
    {
        var button = StoreScene("menu");
        // Puts the product in the catalogue as unavailable, while "nothing" is never listed. Both
        // reasons for not buying end in the same log line, hence the count of two.
        store.List("gems_10", available: false);
        store.Open();
        flow.Step();
        button.BuyProductID("gems_10");
        button.BuyProductID("nothing");
        Assert.Empty(store.purchases);
        Assert.Equal(2, flow.Engine.Log.Lines.Count(l =>
            l.Text == "BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase"));

        store.Refuse("gems_10", PurchaseFailureReason.UserCancelled);
        flow.Step();
        // The log names the store's own id, which List forms by putting "store." before the game's
        // id.
        Assert.True(Logged("OnPurchaseFailed: FAIL. Product: 'store.gems_10', PurchaseFailureReason: UserCancelled"));
    }

    [Fact]
    public void A_store_that_cannot_be_set_up_stays_down_for_the_run()
    {
        StoreScene("menu");
        store.FailToOpen();
        flow.Step();
        Assert.True(Logged("OnInitializeFailed InitializationFailureReason:AppNotKnown"));
        // A new scene brings a new button, but the failed set-up is not tried again, so the count
        // stays at one and buying only logs.
        var later = StoreScene("11");
        later.BuyConsumable();
        Assert.Equal(1, store.initializations);
        Assert.True(Logged("BuyProductID FAIL. Not initialized."));
    }

    /// <summary>
    /// Calls back at once with the given result, so the outcome is already logged when
    /// RestorePurchases returns.
    /// </summary>
    private sealed class Apple(bool result) : IAppleExtensions
    {
        public void RestoreTransactions(Action<bool> callback) => callback(result);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void Restoring_runs_where_the_store_has_the_way_and_says_otherwise_which_platform_cannot(bool hasApple, bool restored)
    {
        if (hasApple) store.apple = new Apple(restored);
        var button = StoreScene("menu");
        store.Open();
        flow.Step();
        button.RestorePurchases();
        if (!hasApple)
        {
            Assert.True(Logged("RestorePurchases FAIL. Not supported on this platform. Current = " + Engine.PlatformName));
            return;
        }
        Assert.True(Logged("RestorePurchases started ..."));
        Assert.True(Logged("RestorePurchases continuing: " + (restored ? "True" : "False") +
            ". If no further messages, no purchases available to restore."));
    }
}
