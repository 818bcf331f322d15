using System.Text.Json;
using System.Text.Json.Serialization;
using Velmoran.Platform.Storage;

namespace Velmoran.Platform.Services;

/// <summary>What the simulated advert service does when asked to show: play the advert card,
/// have none ready, fail, or answer with an error.</summary>
public enum AdvertBehaviour { Ready, Never, Fail, Error }

/// <summary>How the connectivity probe is answered: online or offline without touching the
/// network, or by a real request to <see cref="ServiceSettings.probeAddress"/>.</summary>
public enum NetworkBehaviour { Online, Offline, Probe }

/// <summary>Whether the simulated store can be set up.</summary>
public enum StoreBehaviour { Open, Unavailable }

/// <summary>A product's listing in the simulated store.</summary>
public sealed class StoreListing
{
    public string title { get; set; } = "";
    public string price { get; set; } = "";
    public bool available { get; set; } = true;
}

/// <summary>
/// The settings of the services a desktop build simulates (adverts, the connectivity probe, the
/// store), kept in "services.json" in the data folder so a developer can change them by hand or
/// from the cheat panel. Not the player's settings: those are the game's save files.
/// A missing file gives the defaults; a damaged one is reported and the defaults are used.
/// </summary>
public sealed class ServiceSettings
{
    public const string FileName = "services.json";
    public const float LongestAdvert = 120f;

    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase, allowIntegerValues: false) },
        // The format is generated at build time: the game reads the file as it starts.
        TypeInfoResolver = ServiceSettingsFormat.Default,
    };

    /// <summary>The advertising service's identifier of the game.</summary>
    public string gameId { get; set; } = "velmoran-desktop";

    /// <summary>The placements the advert service serves.</summary>
    public List<string> placements { get; set; } = ["rewardedVideo"];

    public AdvertBehaviour advert { get; set; } = AdvertBehaviour.Ready;

    /// <summary>Seconds from start-up (and from the end of an advert) until an advert is ready.</summary>
    public float readyDelay { get; set; } = 2f;

    /// <summary>Seconds an advert plays before it counts as watched.</summary>
    public float advertLength { get; set; } = 15f;

    /// <summary>Seconds into an advert before it can be skipped.</summary>
    public float skipAfter { get; set; } = 5f;

    public NetworkBehaviour network { get; set; } = NetworkBehaviour.Online;

    /// <summary>The always-reachable address the probe asks when <see cref="network"/> is Probe.</summary>
    public string probeAddress { get; set; } = "https://example.com/";

    public StoreBehaviour store { get; set; } = StoreBehaviour.Open;

    /// <summary>The store's listings by product identifier; a product without one is listed
    /// under its identifier.</summary>
    public Dictionary<string, StoreListing> products { get; set; } = new();

    /// <summary>A file of ours is well under a kilobyte: anything much longer is not ours.</summary>
    public const int MaxLength = 65536;

    /// <summary>The folder this was read from and is saved to; null for settings made in code.</summary>
    private SaveFolder? folder;

    /// <summary>Reads the file in <paramref name="folder"/>; missing gives the defaults, damaged
    /// the defaults and a warning (the file is left as it is). It is read like a save file, so a
    /// pipe, a device or a huge file in its place is refused unread.</summary>
    public static ServiceSettings Load(SaveFolder folder)
    {
        ServiceSettings settings;
        try
        {
            settings = folder.Exists(FileName)
                ? JsonSerializer.Deserialize<ServiceSettings>(folder.ReadAll(FileName, MaxLength), Json) ?? new ServiceSettings()
                : new ServiceSettings();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            folder.Log.Warning(folder.PathOf(FileName) + " could not be read (" + e.Message + "); the simulated services run with their defaults");
            settings = new ServiceSettings();
        }
        settings.folder = folder;
        settings.Tidy();
        return settings;
    }

    /// <summary>Writes settings with a listing into memory and reads them back, touching no file:
    /// a host runs this on a thread of its own while it starts, so the first run's save of the
    /// defaults (and a later start's read) finds the format's code compiled and its types set up.</summary>
    public static void WarmUp()
    {
        var settings = new ServiceSettings { products = { ["product"] = new StoreListing() } };
        JsonSerializer.Deserialize<ServiceSettings>(System.Text.Encoding.UTF8.GetBytes(JsonSerializer.Serialize(settings, Json)), Json);
    }

    /// <summary>Writes the settings back to their file, like a save; a failure is logged, never thrown.</summary>
    public void Save()
    {
        if (folder == null) return;
        var bytes = System.Text.Encoding.UTF8.GetBytes(JsonSerializer.Serialize(this, Json) + "\n");
        try
        {
            folder.Write(FileName, stream => stream.Write(bytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            folder.Log.Warning(folder.PathOf(FileName) + " could not be written: " + e.Message);
        }
    }

    /// <summary>Brings hand-edited values into range and fills in what a file left out.</summary>
    private void Tidy()
    {
        gameId ??= "";
        probeAddress ??= "";
        placements ??= new List<string>();
        placements.RemoveAll(p => p == null);
        products ??= new Dictionary<string, StoreListing>();
        readyDelay = float.IsFinite(readyDelay) ? Math.Max(0f, readyDelay) : 0f;
        advertLength = float.IsFinite(advertLength) ? Math.Clamp(advertLength, 1f, LongestAdvert) : 15f;
        skipAfter = float.IsFinite(skipAfter) ? Math.Clamp(skipAfter, 0f, advertLength) : 0f;
    }
}

[JsonSerializable(typeof(ServiceSettings))]
internal sealed partial class ServiceSettingsFormat : JsonSerializerContext;
