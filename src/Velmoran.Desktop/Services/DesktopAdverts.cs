using Velmoran.Platform.Core;
using Velmoran.Platform.Services;

namespace Velmoran.Desktop.Services;

/// <summary>
/// The desktop's advertising service: there is no advert network on a desktop, so it plays an
/// advert of its own, a card of the game's art with a countdown that can be skipped after a few
/// seconds, on real time (the game is held meanwhile). How it behaves comes from the services
/// settings (<see cref="ServiceSettings"/>): ready after a delay or never, or failing or
/// answering with an error when shown. Every notification is handed on to a later frame.
/// </summary>
internal sealed class DesktopAdverts : IAdvertisingService
{
    public const string AlreadyShowing = "an advert is already on screen";
    public const string CouldNotPlay = "the advert could not be played";

    private readonly Engine engine;
    private readonly AdvertListeners listeners = new();
    private float loadedFor;
    private bool announced;

    public DesktopAdverts(Engine engine)
    {
        this.engine = engine;
    }

    private ServiceSettings settings => engine.ServiceSettings;

    public bool isInitialized { get; private set; }

    /// <summary>The advert on screen, or null.</summary>
    public AdvertCard? playing { get; private set; }

    public void Initialize(string gameId)
    {
        if (isInitialized) return;
        isInitialized = true;
        engine.Log.Info("advertising service started for " + gameId);
    }

    public void AddListener(IAdvertListener listener)
    {
        if (!listeners.Add(listener) || !Loaded) return;
        // One that listens late hears at once what the others heard when it came.
        foreach (var placement in settings.placements) listener.OnAdvertReady(placement);
    }

    public void RemoveListener(IAdvertListener listener) => listeners.Remove(listener);

    public bool IsReady(string placementId) => Loaded && settings.placements.Contains(placementId);

    /// <summary>An advert has loaded and none is on screen.</summary>
    private bool Loaded => isInitialized && playing == null && settings.advert != AdvertBehaviour.Never && loadedFor >= settings.readyDelay;

    public void Show(string placementId)
    {
        if (playing != null)
        {
            Tell(l => l.OnAdvertError(AlreadyShowing));
            return;
        }
        if (!IsReady(placementId))
        {
            Tell(l => l.OnAdvertError("no advert is ready for " + placementId));
            return;
        }
        switch (settings.advert)
        {
            case AdvertBehaviour.Fail:
                Spent();
                Tell(l => l.OnAdvertFinished(placementId, ShowResult.Failed));
                break;
            case AdvertBehaviour.Error:
                Spent();
                Tell(l => l.OnAdvertError(CouldNotPlay));
                break;
            default:
                playing = new AdvertCard(placementId, settings.advertLength, settings.skipAfter);
                announced = false;
                Tell(l => l.OnAdvertStarted(placementId));
                break;
        }
    }

    /// <summary>Moves the service on by a frame of real time: the next advert loads, the one on
    /// screen plays, and a press on its skip button (when it can be skipped) ends it.</summary>
    public void Update(float realTime, bool skipPressed)
    {
        if (playing != null)
        {
            playing.elapsed += realTime;
            if (skipPressed && playing.canSkip) End(ShowResult.Skipped);
            else if (playing.elapsed >= playing.length) End(ShowResult.Finished);
            return;
        }
        if (isInitialized) loadedFor += realTime;
        bool loaded = Loaded;
        if (loaded && !announced)
            foreach (var placement in settings.placements)
            {
                var p = placement;
                Tell(l => l.OnAdvertReady(p));
            }
        announced = loaded;
    }

    private void End(ShowResult result)
    {
        var placement = playing!.placement;
        playing = null;
        Spent();
        Tell(l => l.OnAdvertFinished(placement, result));
    }

    /// <summary>The next advert starts loading.</summary>
    private void Spent()
    {
        loadedFor = 0f;
        announced = false;
    }

    private void Tell(Action<IAdvertListener> notification) => engine.RunNextFrame(() => listeners.Tell(notification));
}

/// <summary>The advert on screen: how long it has played, how long it lasts, when it can be skipped.</summary>
internal sealed class AdvertCard(string placement, float length, float skipAfter)
{
    public string placement { get; } = placement;
    public float length { get; } = length;
    public float skipAfter { get; } = skipAfter;
    public float elapsed { get; set; }

    public bool canSkip => elapsed >= skipAfter;

    /// <summary>Whole seconds left, rounded up.</summary>
    public int secondsLeft => Math.Max(0, (int)MathF.Ceiling(length - elapsed));

    /// <summary>Whole seconds until it can be skipped, rounded up.</summary>
    public int secondsToSkip => Math.Max(0, (int)MathF.Ceiling(skipAfter - elapsed));
}
