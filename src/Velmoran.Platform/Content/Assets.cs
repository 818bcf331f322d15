using Velmoran.Platform.Diagnostics;

namespace Velmoran.Platform.Content;

/// <summary>
/// Finds and caches content under the content folder (next to the program: "content/").
/// Atlases are parsed here; pixels and samples are the host's business (it reads the same paths).
/// </summary>
public sealed class Assets
{
    private readonly Dictionary<string, Atlas> atlases = new();
    // Every object drawn from an atlas asks for it: one that cannot be read is reported once.
    private readonly HashSet<string> unreadable = new();
    private readonly Log log;

    public Assets(string root, Log log)
    {
        this.root = root;
        this.log = log;
    }

    /// <summary>The content folder.</summary>
    public string root { get; }

    /// <summary>The content folder shipped beside the running program.</summary>
    public static string DefaultRoot() => Path.Combine(AppContext.BaseDirectory, "content");

    public string PathOf(string relative) => Path.Combine(root, relative);

    public bool Exists(string relative) => File.Exists(PathOf(relative));

    /// <summary>The atlas "name" read from "&lt;root&gt;/&lt;name&gt;.atlas.json", cached.</summary>
    public Atlas Atlas(string name)
    {
        if (atlases.TryGetValue(name, out var cached)) return cached;
        var atlas = Content.Atlas.Load(name, PathOf(name + ".atlas.json"));
        atlases[name] = atlas;
        return atlas;
    }

    /// <summary>Like <see cref="Atlas"/>, but a missing or broken atlas logs one error, the first
    /// time it is asked for, and gives null.</summary>
    public Atlas? TryAtlas(string name)
    {
        if (atlases.TryGetValue(name, out var cached)) return cached;
        if (unreadable.Contains(name)) return null;
        try
        {
            return Atlas(name);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or System.Text.Json.JsonException or KeyNotFoundException
                                     or UnauthorizedAccessException)
        {
            unreadable.Add(name);
            log.Error($"atlas {name} could not be read: {e.Message}");
            return null;
        }
    }
}
