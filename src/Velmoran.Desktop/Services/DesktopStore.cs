using Velmoran.Platform.Core;
using Velmoran.Platform.Services;

namespace Velmoran.Desktop.Services;

/// <summary>
/// The desktop's in-app store: no money changes hands. A purchase asks the player in the window
/// (Buy or Cancel) and is answered on a later frame: bought, or cancelled by the player. The
/// catalogue is the products the game registers, listed as the services settings say; a
/// purchase its listener answers as pending stays with the store and blocks buying it again
/// until the game confirms it. It is set up once a run, and has no restore (that is the App
/// Store's).
/// </summary>
internal sealed class DesktopStore : IPurchasing, IStoreController, IExtensionProvider
{
    private readonly Engine engine;
    private readonly List<Product> catalogue = new();
    private readonly HashSet<string> pending = new(StringComparer.Ordinal);
    private ProductCollection? collection;

    public DesktopStore(Engine engine)
    {
        this.engine = engine;
    }

    public IStoreListener? listener { get; private set; }

    /// <summary>The product whose purchase the player is asked to confirm, or null.</summary>
    public Product? confirming { get; private set; }

    public ProductCollection products => collection ??= new ProductCollection(catalogue);

    public void Initialize(IStoreListener storeListener, ConfigurationBuilder builder)
    {
        if (listener != null)
        {
            engine.Log.Warning("the store is set up once a run; a second set-up is ignored");
            return;
        }
        listener = storeListener;
        var settings = engine.ServiceSettings;
        if (settings.store == StoreBehaviour.Unavailable)
        {
            engine.RunNextFrame(() => storeListener.OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable));
            return;
        }
        foreach (var definition in builder.Products)
        {
            var listing = settings.products.GetValueOrDefault(definition.id);
            catalogue.Add(new Product(definition, listing?.available ?? true,
                string.IsNullOrEmpty(listing?.title) ? definition.id : listing.title, listing?.price ?? ""));
        }
        engine.RunNextFrame(() => storeListener.OnInitialized(this, this));
    }

    public void InitiatePurchase(Product product)
    {
        if (confirming != null || pending.Contains(product.definition.id))
        {
            Refuse(product, PurchaseFailureReason.ExistingPurchasePending);
            return;
        }
        if (!catalogue.Contains(product) || !product.availableToPurchase)
        {
            Refuse(product, PurchaseFailureReason.ProductUnavailable);
            return;
        }
        confirming = product;
    }

    public void ConfirmPendingPurchase(Product product) => pending.Remove(product.definition.id);

    /// <summary>The player's answer to the confirmation.</summary>
    public void Answer(bool buy)
    {
        var product = confirming;
        if (product == null) return;
        confirming = null;
        if (!buy)
        {
            Refuse(product, PurchaseFailureReason.UserCancelled);
            return;
        }
        var storeListener = listener!;
        engine.RunNextFrame(() =>
        {
            if (storeListener.ProcessPurchase(new PurchaseEventArgs(product)) == PurchaseProcessingResult.Pending)
                pending.Add(product.definition.id);
        });
    }

    public T? GetExtension<T>() where T : class => null;

    private void Refuse(Product product, PurchaseFailureReason reason)
    {
        var storeListener = listener!;
        engine.RunNextFrame(() => storeListener.OnPurchaseFailed(product, reason));
    }
}
