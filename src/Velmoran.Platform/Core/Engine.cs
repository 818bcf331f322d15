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
    private readonly Dictionary<string, Func<Scene, IEnumerable<object?>>> builders = new();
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

    public void RegisterScene(string sceneName, Action<Scene> build) =>
        builders[sceneName] = scene =>
        {
            build(scene);
            return [];
        };

    /// <summary>A scene built in steps: the builder yields between pieces of its work, and a load
    /// in the background spreads the pieces over frames, <see cref="BuildBudget"/> a frame, so a
    /// big level is built behind the curtains without a long frame. Loaded at once, it is built
    /// in one go.</summary>
    public void RegisterSceneInSteps(string sceneName, Func<Scene, IEnumerable<object?>> build) => builders[sceneName] = build;

    /// <summary>How long a frame may spend on a background load's build before it carries on
    /// in the next frame (one piece of work that overruns it is finished first).</summary>
    public static readonly TimeSpan BuildBudget = TimeSpan.FromMilliseconds(4);

    public bool HasSceneNamed(string sceneName) => builders.ContainsKey(sceneName);

    public IEnumerable<string> SceneNames => builders.Keys;

    /// <summary>Replaces the running scene at once with a freshly built one.</summary>
    public Scene LoadScene(string sceneName)
    {
        var next = BuildScene(sceneName);
        ShowScene(next);
        return next;
    }

    /// <summary>Builds a registered scene whole without running it, as <see cref="LoadScene"/>
    /// does before the switch-over: a host builds its first scene while its window opens, on a
    /// thread of its own with nothing else using the engine meanwhile, then shows it.</summary>
    public Scene BuildScene(string sceneName)
    {
        if (!builders.TryGetValue(sceneName, out var build))
            throw new ArgumentException("no scene named " + sceneName, nameof(sceneName));
        var next = new Scene(this, sceneName);
        foreach (var _ in build(next)) { }
        next.ReserveRoom();
        return next;
    }

    /// <summary>Replaces the running scene with one built by <see cref="BuildScene"/>.</summary>
    public void ShowScene(Scene built) => Activate(built);

    /// <summary>An empty scene that replaces the running one; tests build into it directly.</summary>
    public Scene CreateScene(string sceneName)
    {
        var next = new Scene(this, sceneName);
        Activate(next);
        return next;
    }

    /// <summary>Begins loading a scene in the background of the frame loop. The new scene is built
    /// from the next frame on, a share of each frame (see <see cref="RegisterSceneInSteps"/>), its
    /// bodies and colliders last; progress then waits at 0.9 until
    /// <see cref="SceneLoad.allowSceneActivation"/> lets it replace the running scene at the end of
    /// a frame. A load still waiting is dropped, and the scene it built (or began) unloaded.</summary>
    public SceneLoad LoadSceneAsync(string sceneName)
    {
        if (!builders.ContainsKey(sceneName))
            throw new ArgumentException("no scene named " + sceneName, nameof(sceneName));
        pendingLoad?.steps?.Dispose();
        pendingLoad?.scene?.Unload();
        pendingLoad = new SceneLoad(sceneName);
        return pendingLoad;
    }

    /// <summary>Whether a background load is under way (building, or waiting for its switch-over).</summary>
    public bool IsLoading => pendingLoad != null;

    /// <summary>Builds a registered scene in steps, as a load would, into a scene that never runs
    /// and is unloaded at the end: the first real load of it then finds its code compiled, its
    /// types set up and its content read. Hosts step it in the idle share of frames where no
    /// load is under way. A scene that cannot be built is left to its real load to report.
    /// The last step yields the built scene.</summary>
    public IEnumerable<object?> RehearseBuild(string sceneName)
    {
        if (!builders.ContainsKey(sceneName))
            throw new ArgumentException("no scene named " + sceneName, nameof(sceneName));
        var scene = new Scene(this, sceneName);
        var steps = BuildSteps(scene);
        try
        {
            while (true)
            {
                try
                {
                    if (!steps.MoveNext()) break;
                }
                catch (Exception)
                {
                    // Whatever stops the build (damaged content, or a fault) is left for the real
                    // load to meet and report, as it would without the rehearsal: building ahead
                    // must not stop the menu.
                    yield break;
                }
                yield return null;
            }
            yield return scene;
        }
        finally
        {
            steps.Dispose();
            scene.Unload();
        }
    }

    /// <summary>How many bodies and colliders a step of a build makes.</summary>
    private const int BodiesPerStep = 32;

    /// <summary>The steps of a scene's build: its builder's, then its bodies and colliders a
    /// part at a time, so the scene's first step does not make them all at once.</summary>
    private IEnumerator<object?> BuildSteps(Scene scene)
    {
        foreach (var step in builders[scene.name](scene)) yield return step;
        scene.ReserveRoom();
        yield return null;
        while (!scene.Physics.SyncPart(BodiesPerStep)) yield return null;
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
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            try
            {
                if (load.steps == null)
                {
                    load.scene = new Scene(this, load.sceneName);
                    load.steps = BuildSteps(load.scene);
                    load.progress = 0.1f;
                }
                // At least one piece a frame, even when the thread lost its share of the budget
                // before its first piece: a busy machine slows a load but never stalls it.
                do
                {
                    if (!load.steps.MoveNext())
                    {
                        load.steps.Dispose();
                        load.steps = null;
                        load.built = load.scene;
                        load.progress = 0.9f;
                        break;
                    }
                } while (System.Diagnostics.Stopwatch.GetElapsedTime(start) < BuildBudget);
            }
            catch (InvalidDataException e)
            {
                // Content that cannot be read (a damaged map): the load is withdrawn and the
                // player stays in the running scene.
                Log.Error($"scene {load.sceneName} cannot be built: {e.Message}");
                load.steps?.Dispose();
                load.scene!.Unload();
                pendingLoad = null;
                load.failed = true;
            }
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

    /// <summary>The scene being built, and its build's remaining steps.</summary>
    internal Scene? scene;
    internal IEnumerator<object?>? steps;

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
