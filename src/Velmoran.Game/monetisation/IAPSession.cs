using System.Globalization;
using Velmoran.Game.Progress;
using Velmoran.Platform.Core;
using Velmoran.Platform.Diagnostics;
using Velmoran.Platform.Services;

namespace Velmoran.Game.Monetisation;

/// <summary>
/// The coin store's side of the store for the whole run: the one listener the store is set up
/// with, and the controller and extensions it hands back. The store keeps it, so every scene's
/// <see cref="UIIAP"/> finds the same one and the store is set up once, however many scenes
/// have a store button.
/// </summary>
internal sealed class IAPSession : IStoreListener
{
    private readonly Log log;

    private IAPSession(Log log)
    {
        this.log = log;
    }

    public IStoreController? m_StoreController;
    public IExtensionProvider? m_StoreExtensionProvider;

    /// <summary>The run's session: the one the store was set up with, else a new one.</summary>
    public static IAPSession Of(Engine engine) => engine.Purchasing.listener as IAPSession ?? new IAPSession(engine.Log);

    public bool IsInitialized() => m_StoreController != null && m_StoreExtensionProvider != null;

    /// <summary>Sets the store up with the coin pack, unless it already is or is being set up.</summary>
    public void InitializePurchasing(IPurchasing store)
    {
        if (IsInitialized() || store.listener != null) return;
        var builder = new ConfigurationBuilder();
        builder.AddProduct(UIIAP.kProductIDConsumable, ProductType.Consumable);
        store.Initialize(this, builder);
    }

    public void OnInitialized(IStoreController controller, IExtensionProvider extensions)
    {
        log.Info("OnInitialized: PASS");
        m_StoreController = controller;
        m_StoreExtensionProvider = extensions;
    }

    public void OnInitializeFailed(InitializationFailureReason error) =>
        log.Info("OnInitializeFailed InitializationFailureReason:" + error);

    /// <summary>Pays the coin pack and saves at once. A product the game does not sell is left
    /// pending, so the store keeps it rather than treat it as delivered.</summary>
    public PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs e)
    {
        string id = e.purchasedProduct.definition.id;
        if (string.Equals(id, UIIAP.kProductIDConsumable, StringComparison.Ordinal))
        {
            log.Info(string.Format(CultureInfo.InvariantCulture, "ProcessPurchase: PASS. Product: '{0}'", id));
            log.Info("coins added");
            GameTempData.setCoins(UIIAP.CoinsPerPack);
            GameTempData.saveCoins();
            return PurchaseProcessingResult.Complete;
        }
        log.Info(string.Format(CultureInfo.InvariantCulture, "ProcessPurchase: FAIL. Unrecognized product: '{0}'", id));
        return PurchaseProcessingResult.Pending;
    }

    public void OnPurchaseFailed(Product product, PurchaseFailureReason failureReason) =>
        log.Info(string.Format(CultureInfo.InvariantCulture, "OnPurchaseFailed: FAIL. Product: '{0}', PurchaseFailureReason: {1}",
            product.definition.storeSpecificId, failureReason));
}
