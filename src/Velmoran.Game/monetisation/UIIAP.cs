using System.Globalization;
using Velmoran.Platform.Core;
using Velmoran.Platform.Services;

namespace Velmoran.Game.Monetisation;

/// <summary>
/// The coin store button: it sets the store up once per run, buys the pack of 400 coins
/// ("coins_400") and restores purchases where the store can. Every outcome goes to the log; the
/// coins of a completed purchase are added and saved at once (see <see cref="IAPSession"/>).
/// </summary>
public sealed class UIIAP : Behaviour
{
    public const string kProductIDConsumable = "coins_400";
    public const int CoinsPerPack = 400;

    private IAPSession? session;

    private IAPSession Session => session ??= IAPSession.Of(scene.Engine);

    protected override void Start()
    {
        if (Session.m_StoreController == null) InitializePurchasing();
    }

    public void InitializePurchasing() => Session.InitializePurchasing(scene.Engine.Purchasing);

    public bool IsInitialized() => Session.IsInitialized();

    public void BuyConsumable() => BuyProductID(kProductIDConsumable);

    public void BuyProductID(string productId)
    {
        var log = scene.Log;
        var controller = Session.m_StoreController;
        if (!IsInitialized() || controller == null)
        {
            log.Info("BuyProductID FAIL. Not initialized.");
            return;
        }
        var product = controller.products.WithID(productId);
        if (product == null || !product.availableToPurchase)
        {
            log.Info("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase");
            return;
        }
        log.Info(string.Format(CultureInfo.InvariantCulture, "Purchasing product asychronously: '{0}'", product.definition.id));
        controller.InitiatePurchase(product);
    }

    /// <summary>Restores earlier purchases where the store has a way to (the App Store's); they
    /// come back through the purchase notification. Elsewhere it says the platform cannot.</summary>
    public void RestorePurchases()
    {
        var log = scene.Log;
        var extensions = Session.m_StoreExtensionProvider;
        if (!IsInitialized() || extensions == null)
        {
            log.Info("RestorePurchases FAIL. Not initialized.");
            return;
        }
        var apple = extensions.GetExtension<IAppleExtensions>();
        if (apple == null)
        {
            log.Info("RestorePurchases FAIL. Not supported on this platform. Current = " + Engine.PlatformName);
            return;
        }
        log.Info("RestorePurchases started ...");
        apple.RestoreTransactions(result => log.Info("RestorePurchases continuing: " + (result ? "True" : "False") +
            ". If no further messages, no purchases available to restore."));
    }
}
