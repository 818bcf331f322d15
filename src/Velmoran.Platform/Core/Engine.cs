using Velmoran.Platform.Diagnostics;
using Velmoran.Platform.Input;

namespace Velmoran.Platform.Core;

/// <summary>
/// The running game: the scene registry, the current scene, scene loading, and the services that
/// outlive scenes (log, input, layers, random numbers and the facilities other files add to this
/// partial class). A host (the desktop window, or a test) creates one and calls <see cref="Step"/>
/// once per frame. There is no static engine state: two engines can run side by side in a test.
/// </summary>
public sealed partial class Engine
{
    private readonly Dictionary<string, Action<Scene>> builders = new();
    private SceneLoad? pendingLoad;
    private Scene? current;

    public Engine(string? dataFolder = null, string? contentRoot = null)
    {
        DataFolder = dataFolder ?? DataFolders.Default();
        Assets = new Content.Assets(contentRoot ?? Content.Assets.DefaultRoot(), Log);
    }

    /// <summary>The content folder and its parsed atlases.</summary>
    public Content.Assets Assets { get; }

    public Log Log { get; } = new();
    public InputState Input { get; } = new();
    public Layers Layers { get; } = new();
    public RandomSource Random { get; } = new();

    /// <summary>The per-user folder that holds the save files and the log file.</summary>
    public string DataFolder { get; }

    /// <summary>The running scene; there is always one once the first scene is loaded.</summary>
    public Scene Scene => current ?? throw new InvalidOperationException("no scene is loaded");
    public bool HasScene => current != null;

    public bool QuitRequested { get; private set; }

    /// <summary>The scene an asynchronous load has built and holds back until its switch-over
    /// (hosts read ahead what it will need); null when none waits.</summary>
    public Scene? PendingScene => pendingLoad?.built;

    /// <summary>Called when a new scene has replaced the old one (hosts drop scene-owned caches).</summary>
    public event Action<Scene>? SceneChanged;

    public void RegisterScene(string sceneName, Action<Scene> build) => builders[sceneName] = build;

    public bool HasSceneNamed(string sceneName) => builders.ContainsKey(sceneName);

    public IEnumerable<string> SceneNames => builders.Keys;

    /// <summary>Replaces the running scene at once with a freshly built one.</summary>
    public Scene LoadScene(string sceneName)
    {
        if (!builders.TryGetValue(sceneName, out var build))
            throw new ArgumentException("no scene named " + sceneName, nameof(sceneName));
        var next = new Scene(this, sceneName);
        build(next);
        Activate(next);
        return next;
    }

    /// <summary>An empty scene that replaces the running one; tests build into it directly.</summary>
    public Scene CreateScene(string sceneName)
    {
        var next = new Scene(this, sceneName);
        Activate(next);
        return next;
    }

    /// <summary>Begins loading a scene in the background of the frame loop. The new scene is built
    /// on the next frame; progress then waits at 0.9 until <see cref="SceneLoad.allowSceneActivation"/>
    /// lets it replace the running scene at the end of a frame. A load still waiting is dropped,
    /// and the scene it built unloaded.</summary>
    public SceneLoad LoadSceneAsync(string sceneName)
    {
        if (!builders.ContainsKey(sceneName))
            throw new ArgumentException("no scene named " + sceneName, nameof(sceneName));
        pendingLoad?.built?.Unload();
        pendingLoad = new SceneLoad(sceneName);
        return pendingLoad;
    }

    /// <summary>Asks the application to end; the host closes after the current frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Runs the services' answers handed on to this frame, steps the running scene one
    /// frame, moves the music's fades on by the same real time, then advances any scene load.</summary>
    public void Step(float frameTime)
    {
        RunHandedOn();
        current?.Step(frameTime);
        Fader.Step(frameTime);
        Input.BeginFrame();
        AdvanceLoad();
    }

    private void AdvanceLoad()
    {
        var load = pendingLoad;
        if (load == null) return;
        if (load.built == null)
        {
            var next = new Scene(this, load.sceneName);
            try
            {
                builders[load.sceneName](next);
            }
            catch (InvalidDataException e)
            {
                // Content that cannot be read (a damaged map): the load is withdrawn and the
                // player stays in the running scene.
                Log.Error($"scene {load.sceneName} cannot be built: {e.Message}");
                next.Unload();
                pendingLoad = null;
                load.failed = true;
                return;
            }
            load.built = next;
            load.progress = 0.9f;
            return;
        }
        if (!load.allowSceneActivation) return;
        pendingLoad = null;
        Activate(load.built);
        load.progress = 1f;
        load.isDone = true;
    }

    private void Activate(Scene next)
    {
        current?.Unload();
        current = next;
        Input.ReleaseAll();
        SceneChanged?.Invoke(next);
    }
}

/// <summary>The handle of an asynchronous scene load.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string sceneName)
    {
        this.sceneName = sceneName;
    }

    public string sceneName { get; }

    /// <summary>0 to 0.9 while loading, held at 0.9 until activation is allowed, then 1.</summary>
    public float progress { get; internal set; }

    public bool isDone { get; internal set; }

    /// <summary>The scene could not be built (its content is damaged): the load is over and the
    /// running scene stays.</summary>
    public bool failed { get; internal set; }

    /// <summary>While false the finished load waits; setting it lets the switch-over happen.</summary>
    public bool allowSceneActivation { get; set; }

    internal Scene? built;
}

/// <summary>Where per-user data lives on each desktop system.</summary>
public static class DataFolders
{
    public const string AppFolder = "Velmoran";

    public static string Default()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), AppFolder);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
                "Library", "Application Support", AppFolder);
        return ForXdg(Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
    }

    /// <summary>The XDG rule: <c>$XDG_DATA_HOME</c> when it is an absolute path (a relative one is
    /// invalid and ignored), else <c>~/.local/share</c>.</summary>
    public static string ForXdg(string? xdgDataHome, string home)
    {
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome)) return Path.Combine(xdgDataHome, AppFolder);
        return Path.Combine(home, ".local", "share", AppFolder);
    }
}
