using Velmoran.Platform.Core;

namespace Velmoran.Platform.Tests.Core;

/// <summary>A fresh engine with an empty scene, stepped at a fixed frame time.</summary>
internal sealed class SceneFixture
{
    public const float Frame = 1f / 60f;

    public SceneFixture()
    {
        Engine = new Engine(Path.Combine(Path.GetTempPath(), "velmoran-tests"));
        Engine.Log.WriteToConsole = false;
        Scene = Engine.CreateScene("test");
    }

    public Engine Engine { get; }
    public Scene Scene { get; }

    public void Step(int frames = 1, float frameTime = Frame)
    {
        for (int i = 0; i < frames; i++) Engine.Step(frameTime);
    }

    /// <summary>Steps until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void StepSeconds(float seconds, float frameTime = Frame) =>
        Step((int)MathF.Ceiling(seconds / frameTime - 1e-4f), frameTime);
}
