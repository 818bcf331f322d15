namespace Velmoran.Platform.Services;

/// <summary>How an advert that was shown ended.</summary>
public enum ShowResult { Failed, Skipped, Finished }

/// <summary>Hears the advertising service. Every call comes on the main thread between frames'
/// work, never from inside <see cref="IAdvertisingService.Show"/>.</summary>
public interface IAdvertListener
{
    /// <summary>An advert can now be shown for the placement.</summary>
    void OnAdvertReady(string placementId);

    /// <summary>The advert of the placement is on screen.</summary>
    void OnAdvertStarted(string placementId);

    /// <summary>The advert of the placement is over: watched to its end, skipped, or it failed.</summary>
    void OnAdvertFinished(string placementId, ShowResult result);

    /// <summary>The service could not do what was asked.</summary>
    void OnAdvertError(string message);
}

/// <summary>
/// A rewarded-video advertising service. Placements are named slots of the service ("a video
/// before a revive"); the game asks whether one is ready and shows it, and hears how it ended.
/// Contract: notifications arrive on a later frame than the call that caused them; a listener
/// added while a placement is ready hears "ready" for it at once, so it never waits for an
/// announcement that was made before it listened.
/// </summary>
public interface IAdvertisingService
{
    bool isInitialized { get; }

    /// <summary>Starts the service for the game's identifier; later calls change nothing.</summary>
    void Initialize(string gameId);

    void AddListener(IAdvertListener listener);
    void RemoveListener(IAdvertListener listener);

    bool IsReady(string placementId);

    /// <summary>Plays the placement's advert; how it went arrives as notifications.</summary>
    void Show(string placementId);
}

/// <summary>
/// The listeners of a service: added once each, told in the order they came, and safe against a
/// listener that adds or removes listeners while it is being told.
/// </summary>
public sealed class AdvertListeners
{
    private readonly List<IAdvertListener> listeners = new();

    public int Count => listeners.Count;

    public bool Contains(IAdvertListener listener) => listeners.Contains(listener);

    /// <summary>Adds a listener once; false when it was already listening.</summary>
    public bool Add(IAdvertListener listener)
    {
        if (listeners.Contains(listener)) return false;
        listeners.Add(listener);
        return true;
    }

    public void Remove(IAdvertListener listener) => listeners.Remove(listener);

    /// <summary>Tells every listener of the moment; one removed meanwhile is not told. A copy of
    /// the list is walked: notifications are events, a few a minute, not work of every frame.</summary>
    public void Tell(Action<IAdvertListener> notification)
    {
        var snapshot = listeners.ToArray();
        for (int i = 0; i < snapshot.Length; i++)
            if (listeners.Contains(snapshot[i])) notification(snapshot[i]);
    }
}

/// <summary>
/// The service where a platform has none (headless runs, the benchmark): it starts, never has an
/// advert ready and answers a show with an error on the next frame.
/// </summary>
public sealed class NoAdverts(Core.Engine engine) : IAdvertisingService
{
    public const string NoServiceMessage = "no advertising service on this platform";

    private readonly AdvertListeners listeners = new();

    public bool isInitialized { get; private set; }

    public void Initialize(string gameId) => isInitialized = true;

    public void AddListener(IAdvertListener listener) => listeners.Add(listener);

    public void RemoveListener(IAdvertListener listener) => listeners.Remove(listener);

    public bool IsReady(string placementId) => false;

    public void Show(string placementId) =>
        engine.RunNextFrame(() => listeners.Tell(l => l.OnAdvertError(NoServiceMessage)));
}
