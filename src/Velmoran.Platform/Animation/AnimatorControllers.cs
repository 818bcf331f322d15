using Velmoran.Platform.Diagnostics;

namespace Velmoran.Platform.Animation;

/// <summary>
/// The engine's cache of animator controllers by content name ("animators/hero_body" is
/// "content/animators/hero_body.json"). Controllers are shared by every animator that plays them.
/// </summary>
public sealed class AnimatorControllers
{
    private readonly Dictionary<string, AnimatorController?> cache = new();
    private readonly Content.Assets assets;
    private readonly Log log;

    internal AnimatorControllers(Content.Assets assets, Log log)
    {
        this.assets = assets;
        this.log = log;
    }

    /// <summary>The controller, read once. A missing or faulty file throws.</summary>
    public AnimatorController Get(string name)
    {
        if (cache.TryGetValue(name, out var cached))
            return cached ?? throw new InvalidDataException($"animator {name} could not be read");
        var controller = AnimatorController.Load(assets.PathOf(name + ".json"), assets.TryAtlas);
        cache[name] = controller;
        return controller;
    }

    /// <summary>Like <see cref="Get"/>, but a missing or faulty file logs one error and gives null
    /// (a controller whose atlas cannot be read adds nothing to the atlas's error).</summary>
    public AnimatorController? TryGet(string name)
    {
        if (cache.TryGetValue(name, out var cached)) return cached;
        bool atlasUnreadable = false;
        try
        {
            var controller = AnimatorController.Load(assets.PathOf(name + ".json"), atlas =>
            {
                var found = assets.TryAtlas(atlas);
                atlasUnreadable |= found == null;
                return found;
            });
            cache[name] = controller;
            return controller;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            // An atlas that cannot be read was reported where it was read.
            if (!atlasUnreadable) log.Error($"animator {name} could not be read: {e.Message}");
            cache[name] = null;
            return null;
        }
    }

    /// <summary>Registers a controller built in code under a content name (tests, generated content).</summary>
    public void Add(string name, AnimatorController controller) => cache[name] = controller;
}
