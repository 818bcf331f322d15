using Velmoran.Platform.Core;
using Velmoran.Platform.Services;

namespace Velmoran.Game.UI;

/// <summary>The hidden cheat panel: it hides itself when the scene starts. Its service switches
/// step the simulated advert service and connection through their behaviours and keep the
/// choice in the services file.</summary>
public sealed class UICheat : Behaviour
{
    protected override void Start()
    {
        gameObject.SetActive(false);
    }

    public static string AdvertsCaption(ServiceSettings settings) => "Adverts: " + settings.advert.ToString().ToLowerInvariant();

    public static string NetworkCaption(ServiceSettings settings) => "Network: " + settings.network.ToString().ToLowerInvariant();

    /// <summary>Ready, never ready, failing, answering with an error; returns the new caption.</summary>
    public string cheatNextAdvertMode()
    {
        var settings = scene.Engine.ServiceSettings;
        settings.advert = (AdvertBehaviour)(((int)settings.advert + 1) % Enum.GetValues<AdvertBehaviour>().Length);
        settings.Save();
        return AdvertsCaption(settings);
    }

    /// <summary>Online, offline, a real probe; returns the new caption.</summary>
    public string cheatNextNetworkMode()
    {
        var settings = scene.Engine.ServiceSettings;
        settings.network = (NetworkBehaviour)(((int)settings.network + 1) % Enum.GetValues<NetworkBehaviour>().Length);
        settings.Save();
        return NetworkCaption(settings);
    }
}
