using Velmoran.Game.Tests.Progress;
using Velmoran.Platform.Animation;
using Velmoran.Platform.Core;

namespace Velmoran.Game.Tests.UI;

/// <summary>Fresh records, a save folder of its own and an engine whose scenes the test builds,
/// stepped at a fixed frame time.</summary>
public sealed class FlowFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly ProgressFixture progress = new();

    public FlowFixture()
    {
        Engine = new Engine(progress.Folder);
        Engine.Log.WriteToConsole = false;
    }

    public Engine Engine { get; }
    public Scene Scene => Engine.Scene;
    public ProgressFixture Progress => progress;

    /// <summary>Registers a scene built by <paramref name="build"/> (it may be empty).</summary>
    public void Register(string name, Action<Scene>? build = null) =>
        Engine.RegisterScene(name, build ?? (_ => { }));

    public Scene Start(string name, Action<Scene>? build = null)
    {
        Register(name, build);
        return Engine.LoadScene(name);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step(Frame);
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame - 1e-3f));

    /// <summary>An object with an animator that has no controller: flags read back as set.</summary>
    public static GameObject Animated(Scene scene, string name, GameObject? parent = null)
    {
        var go = scene.CreateObject(name, parent: parent);
        go.AddComponent<Animator>();
        return go;
    }

    public static bool Flag(GameObject go, string flag) => go.GetComponent<Animator>()!.GetBool(flag);

    public void Dispose() => progress.Dispose();
}
