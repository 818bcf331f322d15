namespace Velmoran.Platform.Services;

public enum ProductType { Consumable, NonConsumable, Subscription }

/// <summary>The listener's answer to a purchase: done with it, or keep it for later.</summary>
public enum PurchaseProcessingResult { Complete, Pending }

public enum InitializationFailureReason { PurchasingUnavailable, NoProductsAvailable, AppNotKnown }

public enum PurchaseFailureReason
{
    PurchasingUnavailable, ExistingPurchasePending, ProductUnavailable, SignatureInvalid, UserCancelled,
    PaymentDeclined, DuplicateTransaction, Unknown,
}

/// <summary>A product as the game names it and as the store names it.</summary>
public sealed class ProductDefinition(string id, string storeSpecificId, ProductType type)
{
    public string id { get; } = id;
    public string storeSpecificId { get; } = storeSpecificId;
    public ProductType type { get; } = type;
}

/// <summary>A product of the store's catalogue, with what its listing says.</summary>
public sealed class Product(ProductDefinition definition, bool availableToPurchase, string title, string price)
{
    public ProductDefinition definition { get; } = definition;
    public bool availableToPurchase { get; } = availableToPurchase;
    public string title { get; } = title;
    public string price { get; } = price;
}

/// <summary>The products the store knows of, found by the game's identifier.</summary>
public sealed class ProductCollection(IReadOnlyList<Product> all)
{
    public IReadOnlyList<Product> all { get; } = all;

    public Product? WithID(string id)
    {
        for (int i = 0; i < all.Count; i++)
            if (string.Equals(all[i].definition.id, id, StringComparison.Ordinal)) return all[i];
        return null;
    }
}

public sealed class PurchaseEventArgs(Product purchasedProduct)
{
    public Product purchasedProduct { get; } = purchasedProduct;
}

/// <summary>What the game is handed once the store is set up.</summary>
public interface IStoreController
{
    ProductCollection products { get; }

    /// <summary>Starts buying; the answer arrives through the listener on a later frame.</summary>
    void InitiatePurchase(Product product);

    /// <summary>Completes a purchase the listener answered as pending.</summary>
    void ConfirmPendingPurchase(Product product);
}

/// <summary>Store-specific extras: the game asks for one and gets null where the store has none.</summary>
public interface IExtensionProvider
{
    T? GetExtension<T>() where T : class;
}

/// <summary>The App Store's extra: restoring earlier purchases.</summary>
public interface IAppleExtensions
{
    void RestoreTransactions(Action<bool> callback);
}

/// <summary>Hears the store, on the main thread and on frames after the calls that caused it.</summary>
public interface IStoreListener
{
    void OnInitialized(IStoreController controller, IExtensionProvider extensions);
    void OnInitializeFailed(InitializationFailureReason error);

    /// <summary>A purchase went through (or came back from earlier): grant it and answer.</summary>
    PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs e);

    void OnPurchaseFailed(Product product, PurchaseFailureReason failureReason);
}

/// <summary>The products the game sells, handed to the store when it is set up.</summary>
public sealed class ConfigurationBuilder
{
    private readonly List<ProductDefinition> products = new();

    public IReadOnlyList<ProductDefinition> Products => products;

    /// <summary>Adds a product; its store-specific identifier is the same as the game's.</summary>
    public ConfigurationBuilder AddProduct(string id, ProductType type)
    {
        products.Add(new ProductDefinition(id, id, type));
        return this;
    }
}

/// <summary>An in-app purchase service. It is set up once per run, with one listener that then
/// hears every purchase of the run.</summary>
public interface IPurchasing
{
    /// <summary>The listener of this run, once <see cref="Initialize"/> has been called.</summary>
    IStoreListener? listener { get; }

    void Initialize(IStoreListener listener, ConfigurationBuilder builder);
}

/// <summary>The store where a platform has none: setting it up fails on the next frame.</summary>
public sealed class NoStore(Core.Engine engine) : IPurchasing
{
    public IStoreListener? listener { get; private set; }

    public void Initialize(IStoreListener storeListener, ConfigurationBuilder builder)
    {
        if (listener != null) return;
        listener = storeListener;
        engine.RunNextFrame(() => storeListener.OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable));
    }
}
