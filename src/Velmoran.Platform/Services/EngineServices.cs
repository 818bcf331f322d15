using Velmoran.Platform.Services;

namespace Velmoran.Platform.Core;

public sealed partial class Engine
{
    private readonly List<Action> nextFrame = new();
    private readonly List<Action> running = new();
    private ServiceSettings? serviceSettings;
    private WebRequests? web;
    private IAdvertisingService? adverts;
    private IPurchasing? purchasing;

    /// <summary>The simulated services' settings ("services.json" in the data folder), read on first use.</summary>
    public ServiceSettings ServiceSettings => serviceSettings ??= ServiceSettings.Load(SaveFolder);

    /// <summary>GET requests, answered as <see cref="ServiceSettings"/> says.</summary>
    public WebRequests Web => web ??= new WebRequests(ServiceSettings);

    /// <summary>The rewarded-video service; the host replaces the default, which never has an advert.</summary>
    public IAdvertisingService Adverts
    {
        get => adverts ??= new NoAdverts(this);
        set => adverts = value;
    }

    /// <summary>The in-app store; the host replaces the default, which cannot be set up.</summary>
    public IPurchasing Purchasing
    {
        get => purchasing ??= new NoStore(this);
        set => purchasing = value;
    }

    /// <summary>The name of the platform the game runs on, as logs report it.</summary>
    public static string PlatformName =>
        OperatingSystem.IsWindows() ? "WindowsDesktop" :
        OperatingSystem.IsMacOS() ? "MacDesktop" :
        OperatingSystem.IsLinux() ? "LinuxDesktop" : "UnknownDesktop";

    /// <summary>Runs <paramref name="action"/> at the start of the next frame, before the scene
    /// steps: services answer this way, so an answer never arrives inside the call that asked.</summary>
    public void RunNextFrame(Action action) => nextFrame.Add(action);

    /// <summary>Runs what was handed on to this frame; what those actions hand on waits for the next.</summary>
    private void RunHandedOn()
    {
        if (nextFrame.Count == 0) return;
        running.AddRange(nextFrame);
        nextFrame.Clear();
        try
        {
            for (int i = 0; i < running.Count; i++) running[i]();
        }
        finally
        {
            running.Clear();
        }
    }
}
