/*
 * Tests buying on the desktop store, through the game's coin button and through a bare listener.
 * BuyConsumable or InitiatePurchase opens a confirmation, seen as the store's confirming product;
 * a click, a key or Answer settles it, and a further step lets the outcome reach the listener. The
 * game keeps its coins and settings in static records, so the constructor resets them and points
 * storage at the fixture's save folder, and Dispose detaches it again. The GameRecords collection
 * keeps tests that share those records from running at the same time.
 */
using Microsoft.Xna.Framework.Input;
using Velmoran.Desktop.Services;
using Velmoran.Game.Content;
using Velmoran.Game.Monetisation;
using Velmoran.Game.Progress;
using Velmoran.Platform.Core;
using Velmoran.Platform.Diagnostics;
using Velmoran.Platform.Services;

namespace Velmoran.Desktop.Tests.Services;

/// <summary>The desktop store with the game's coin store button on top of it.</summary>
[Collection(GameRecords.Name)]
public sealed class DesktopStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the engine and its folder
    /// aren't shared between cases.
    /// </summary>
    private readonly ServicesFixture f = new();

    public DesktopStoreTests()
    {
        GameTempData.restoreDefaults();
        GameTempSettings.restoreDefaults();
        FetchData.storage = f.Engine.SaveFolder;
    }

    public void Dispose()
    {
        // Storage is detached before the fixture deletes the folder it points into.
        FetchData.storage = null;
        GameTempData.restoreDefaults();
        f.Dispose();
    }

    /// <summary>
    /// Registers and loads a scene holding just the coin button. The button is assigned by the
    /// scene's build callback, so it can be returned only once the scene has been loaded and
    /// stepped.
    /// </summary>
    private UIIAP StoreScene(string name)
    {
        UIIAP? button = null;
        f.Engine.RegisterScene(name, scene => button = CoinStore.Button(scene, InterfaceKit.Canvas(scene, "Canvas", 1), default));
        f.Engine.LoadScene(name);
        f.Step();
        return button!;
    }

    private static ConfirmLayout Layout => ConfirmLayout.For(ServicesFixture.Width, ServicesFixture.Height);

    /// <summary>
    /// Sets the coins in memory to zero before loading, so the number returned comes from the save
    /// and not from what the purchase left in memory. It overwrites the static record as it does
    /// so.
    /// </summary>
    private int SavedCoins()
    {
        GameTempData.protectedCoins = "0";
        GameTempData.loadCoins();
        return GameTempData.getCoins();
    }

    private bool Logged(string text) => f.Engine.Log.Contains(LogLevel.Information, text);

    [Fact]
    public void The_first_start_writes_the_services_file_with_the_coin_pack_listed()
    {
        // The fixture was given no services file, so the one read here was written during
        // start-up.
        var file = File.ReadAllText(Path.Combine(f.Folder, ServiceSettings.FileName));
        Assert.Contains("\"coins_400\"", file);
        Assert.Contains("\"400 coins\"", file);
    }

    [Fact]
    public void Buy_in_the_confirmation_pays_400_coins_once_with_store_buttons_in_two_scenes()
    {
        // The first scene's button is left behind as a possible second listener; if both were
        // paid, the save would hold 800 coins and the log two "coins added" lines.
        StoreScene("menu");
        var button = StoreScene("11");
        f.Step();
        Assert.True(button.IsInitialized());
        Assert.Equal("400 coins", f.Services.Store.products.WithID("coins_400")!.title);

        button.BuyConsumable();
        Assert.NotNull(f.Services.Store.confirming);
        f.Step();
        f.Click(Layout.buy);
        Assert.Null(f.Services.Store.confirming);
        f.Step();

        Assert.True(Logged("ProcessPurchase: PASS. Product: 'coins_400'"));
        Assert.Equal(400, SavedCoins());
        Assert.Single(f.Engine.Log.Lines, l => l.Text == "coins added");
        Assert.DoesNotContain(f.Engine.Log.Lines, l => l.Level == LogLevel.Warning);
    }

    [Theory]
    [InlineData(Keys.Escape)]
    [InlineData(Keys.Left)]
    public void Cancel_by_key_or_by_moving_to_it_grants_nothing_and_is_logged_as_the_players(Keys key)
    {
        var button = StoreScene("menu");
        f.Step();
        button.BuyConsumable();
        f.Step();
        f.Tap(key);
        // Escape cancels by itself, while Left only moves the focus to Cancel, which Enter then
        // presses.
        if (key != Keys.Escape) f.Tap(Keys.Enter);
        f.Step();
        Assert.Null(f.Services.Store.confirming);
        Assert.True(Logged("OnPurchaseFailed: FAIL. Product: 'coins_400', PurchaseFailureReason: UserCancelled"));
        Assert.Equal(0, SavedCoins());
    }

    [Fact]
    public void Enter_buys_with_the_focus_on_Buy_and_a_second_purchase_waits_for_the_first()
    {
        var button = StoreScene("menu");
        f.Step();
        button.BuyConsumable();
        // Asked again before the first is answered, the store refuses the second purchase and
        // leaves the first confirmation open.
        button.BuyConsumable();
        f.Step();
        Assert.True(Logged("OnPurchaseFailed: FAIL. Product: 'coins_400', PurchaseFailureReason: ExistingPurchasePending"));
        // No arrow key comes first, so this also checks that the focus starts on Buy.
        f.Tap(Keys.Enter);
        f.Step();
        Assert.Equal(400, SavedCoins());
    }

    /// <summary>A listener that leaves every purchase pending.</summary>
    private sealed class Undecided : IStoreListener
    {
        public IStoreController? controller;
        public int purchases;
        public void OnInitialized(IStoreController c, IExtensionProvider extensions) => controller = c;
        public void OnInitializeFailed(InitializationFailureReason error) { }
        public PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs e)
        {
            // Pending tells the store that the goods aren't handed over yet, so the product stays
            // taken until ConfirmPendingPurchase is called for it.
            purchases++;
            return PurchaseProcessingResult.Pending;
        }
        public void OnPurchaseFailed(Product product, PurchaseFailureReason failureReason) => failures.Add(failureReason);
        public readonly List<PurchaseFailureReason> failures = new();
    }

    [Fact]
    public void A_purchase_left_pending_is_kept_until_confirmed_and_the_store_is_set_up_only_once()
    {
        var listener = new Undecided();
        var store = f.Services.Store;
        store.Initialize(listener, new ConfigurationBuilder().AddProduct("gems_10", ProductType.Consumable));
        // The second set-up must only log a warning: gems_10 is still found below through the
        // first listener's controller, though this builder has no products.
        store.Initialize(new Undecided(), new ConfigurationBuilder());
        Assert.Contains(f.Engine.Log.Lines, l => l.Level == LogLevel.Warning);
        f.Step();
        var gems = listener.controller!.products.WithID("gems_10")!;
        // The builder gives no title for this product, and its id is used as the title.
        Assert.Equal("gems_10", gems.title);
        listener.controller.InitiatePurchase(gems);
        // Answers the confirmation directly, without a click or a layout.
        store.Answer(buy: true);
        f.Step();
        Assert.Equal(1, listener.purchases);

        // The earlier purchase was delivered but not confirmed, so this one fails without reaching
        // ProcessPurchase.
        listener.controller.InitiatePurchase(gems);
        f.Step();
        Assert.Equal([PurchaseFailureReason.ExistingPurchasePending], listener.failures);
        listener.controller.ConfirmPendingPurchase(gems);
        listener.controller.InitiatePurchase(gems);
        // Once confirmed, the product can be bought again, and the confirmation opens within the
        // call, before any step.
        Assert.Same(gems, store.confirming);
    }

    [Theory]
    [InlineData("""{ "store": "unavailable" }""", "OnInitializeFailed InitializationFailureReason:PurchasingUnavailable", "BuyProductID FAIL. Not initialized.")]
    [InlineData("""{ "products": { "coins_400": { "available": false } } }""", "OnInitialized: PASS",
        "BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase")]
    public void The_services_file_can_close_the_store_or_take_the_pack_off_sale(string file, string setUp, string buying)
    {
        using var closed = new ServicesFixture(file);
        // The constructor pointed storage at the default fixture; this case needs the folder of
        // its own engine. Dispose clears the setting afterwards.
        FetchData.storage = closed.Engine.SaveFolder;
        UIIAP? button = null;
        closed.Engine.RegisterScene("menu", scene => button = CoinStore.Button(scene, InterfaceKit.Canvas(scene, "Canvas", 1), default));
        closed.Engine.LoadScene("menu");
        closed.Step(2);
        button!.BuyConsumable();
        button.RestorePurchases();
        closed.Step();
        Assert.True(closed.Engine.Log.Contains(LogLevel.Information, setUp));
        Assert.True(closed.Engine.Log.Contains(LogLevel.Information, buying));
        Assert.Null(closed.Services.Store.confirming);
        // Restoring gets as far as the platform message only when the store has opened, so the
        // unavailable case leaves this check out.
        if (setUp == "OnInitialized: PASS")
            Assert.True(closed.Engine.Log.Contains(LogLevel.Information,
                "RestorePurchases FAIL. Not supported on this platform. Current = " + Engine.PlatformName));
    }
}

/// <summary>Tests that touch the game's process-wide records run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameRecords
{
    /// <summary>
    /// Used by both the definition and the test classes' Collection attribute; a class that touches
    /// the static records has to carry this name to be kept out of parallel runs.
    /// </summary>
    public const string Name = "game records";
}
