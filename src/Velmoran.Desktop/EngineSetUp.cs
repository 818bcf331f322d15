using System.Runtime.ExceptionServices;
using Velmoran.Desktop.Rendering;
using Velmoran.Desktop.Services;
using Velmoran.Game;
using Velmoran.Platform.Content;
using Velmoran.Platform.Core;

namespace Velmoran.Desktop;

/// <summary>
/// The engine's side of start-up, on a thread of its own while MonoGame opens the window and its
/// GL context on the game's thread: the game's set-up (its kinds, levels and settings), the
/// simulated services and the build of the first scene. None of it touches the window or GL, and
/// the game's thread leaves the engine alone until <see cref="Wait"/> has returned, so the two
/// never meet; the first frame is the same as when all of it ran on the game's thread, one after
/// the other, only sooner. Beside it, on a thread of its own, formats and code that the set-up
/// and the game's first frame use are readied from memory (<see cref="ContentFormats.WarmUp"/>,
/// <see cref="GameSetup.WarmUp"/>, the drawing's own), changing no state.
/// </summary>
internal sealed class EngineSetUp
{
    private readonly Thread thread;
    private ExceptionDispatchInfo? failure;
    private DesktopServices? services;
    private Scene? firstScene;

    private EngineSetUp(Engine engine, string firstSceneName, Action<Engine>? configure)
    {
        Engine = engine;
        StartWarmUp();
        thread = new Thread(() =>
        {
            try
            {
                configure?.Invoke(engine);
                // The menu's buttons ask the services whether an advert or the store is there.
                services = new DesktopServices(engine);
                firstScene = engine.BuildScene(firstSceneName);
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
        })
        {
            IsBackground = true,
            Name = "engine set-up",
        };
        thread.Start();
    }

    public Engine Engine { get; }

    private static void StartWarmUp() => new Thread(() =>
    {
        try
        {
            ContentFormats.WarmUp();
            GameSetup.WarmUp();
            SceneContent.WarmUp();
            DrawItemOrder.WarmUp();
        }
        catch (Exception)
        {
            // Only code is readied here: whatever fails fails again where the game really
            // runs it, and is reported there.
        }
    })
    {
        IsBackground = true,
        Name = "start-up warm-up",
    }.Start();

    /// <summary>Starts setting up <paramref name="engine"/>: <paramref name="configure"/> (the
    /// game's set-up, or null for an engine set up by the caller), the services, then the first scene.</summary>
    public static EngineSetUp Start(Engine engine, string firstSceneName, Action<Engine>? configure) =>
        new(engine, firstSceneName, configure);

    /// <summary>Waits for the set-up; what stopped it is thrown here, on the game's thread, as it
    /// would have been had the game's thread done the work.</summary>
    public (DesktopServices Services, Scene FirstScene) Wait()
    {
        thread.Join();
        failure?.Throw();
        return (services!, firstScene!);
    }
}
