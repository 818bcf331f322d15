using Velmoran.Game.Progress;
using Velmoran.Platform.Core;
using Velmoran.Platform.Services;

namespace Velmoran.Game.Tests.Monetisation;

/// <summary>An advertising service the test drives: it has an advert ready when told, records
/// what was shown (and how loud the music was at that moment), and answers on the next frame
/// as the test says.</summary>
internal sealed class ScriptedAdverts(Engine engine) : IAdvertisingService
{
    public const string Placement = "rewardedVideo";

    private readonly AdvertListeners listeners = new();
    public readonly List<string> shown = new();
    public readonly List<(float Loudness, bool Paused)> shownWith = new();
    public string? gameId;
    public int initializations;
    public bool ready;

    public bool isInitialized => gameId != null;
    public int listening => listeners.Count;
    public bool Listens(IAdvertListener listener) => listeners.Contains(listener);

    public void Initialize(string id)
    {
        initializations++;
        gameId ??= id;
    }

    public void AddListener(IAdvertListener listener)
    {
        if (listeners.Add(listener) && ready) listener.OnAdvertReady(Placement);
    }

    public void RemoveListener(IAdvertListener listener) => listeners.Remove(listener);

    public bool IsReady(string placementId) => ready && placementId == Placement;

    public void Show(string placementId)
    {
        shown.Add(placementId);
        shownWith.Add((GameTempSettings.UIMusicLoudness, GameTempSettings.gameIsPaused));
        ready = false;
        engine.RunNextFrame(() => listeners.Tell(l => l.OnAdvertStarted(placementId)));
    }

    public void BecomeReady()
    {
        ready = true;
        engine.RunNextFrame(() => listeners.Tell(l => l.OnAdvertReady(Placement)));
    }

    public void Finish(ShowResult result) => engine.RunNextFrame(() => listeners.Tell(l => l.OnAdvertFinished(Placement, result)));

    public void Error(string message) => engine.RunNextFrame(() => listeners.Tell(l => l.OnAdvertError(message)));
}

/// <summary>A store the test drives: it records set-ups and purchases and answers when told.</summary>
internal sealed class ScriptedStore(Engine engine) : IPurchasing, IStoreController, IExtensionProvider
{
    private readonly List<Product> catalogue = new();
    public readonly List<string> purchases = new();
    public readonly List<PurchaseProcessingResult> answers = new();
    public int initializations;
    public IAppleExtensions? apple;

    public IStoreListener? listener { get; private set; }
    public ProductCollection products => new(catalogue);

    public void Initialize(IStoreListener storeListener, ConfigurationBuilder builder)
    {
        initializations++;
        listener = storeListener;
        foreach (var d in builder.Products) catalogue.Add(new Product(d, true, d.id, "free"));
    }

    /// <summary>The store answers the set-up (on the next frame).</summary>
    public void Open() => engine.RunNextFrame(() => listener!.OnInitialized(this, this));

    public void FailToOpen() => engine.RunNextFrame(() => listener!.OnInitializeFailed(InitializationFailureReason.AppNotKnown));

    /// <summary>Lists a product that cannot be bought.</summary>
    public void List(string id, bool available) =>
        catalogue.Add(new Product(new ProductDefinition(id, "store." + id, ProductType.Consumable), available, id, "free"));

    public void InitiatePurchase(Product product) => purchases.Add(product.definition.id);

    public void ConfirmPendingPurchase(Product product) { }

    /// <summary>A purchase of <paramref name="id"/> goes through (on the next frame).</summary>
    public void Deliver(string id)
    {
        var product = products.WithID(id) ?? new Product(new ProductDefinition(id, id, ProductType.Consumable), true, id, "");
        engine.RunNextFrame(() => answers.Add(listener!.ProcessPurchase(new PurchaseEventArgs(product))));
    }

    public void Refuse(string id, PurchaseFailureReason reason) =>
        engine.RunNextFrame(() => listener!.OnPurchaseFailed(products.WithID(id)!, reason));

    public T? GetExtension<T>() where T : class => apple as T;
}
