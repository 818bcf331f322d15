using Velmoran.Game.Content;
using Velmoran.Game.Progress;
using Velmoran.Platform.Core;

namespace Velmoran.Game;

/// <summary>Where a host hands the engine to the game: the scenes it can load and the first one.</summary>
public static class GameSetup
{
    /// <summary>The scene the application starts in.</summary>
    public static string FirstScene => MenuScene.Name;

    /// <summary>What a host may run on a thread of its own while it starts, beside
    /// <see cref="Configure"/> and the first scene's build: readies code the first scene's start
    /// runs (the save files' format), changing no state, so the first frame comes sooner.</summary>
    public static void WarmUp() => FetchData.WarmUp();

    public static void Configure(Engine engine)
    {
        // The levels' maps are read for their settings on a worker meanwhile.
        var reading = Task.Run(() => LevelCatalogue.Read(engine.Assets, engine.Log));
        FetchData.storage = engine.SaveFolder;
        // Window or fullscreen, and the window's size, as last left.
        DisplaySettings.apply(engine);
        // The player's keys, shake and background sound, before the first scene reads any of them.
        ControlSettings.load(engine);
        engine.RegisterScene(MenuScene.Name, MenuScene.Build);
        engine.RegisterScene(TitlesScene.Name, TitlesScene.Build);
        GameLayers.Configure(engine.Layers);
        engine.Layers.Seal();
        LevelKinds.Configure(engine);
        var levels = reading.GetAwaiter().GetResult();
        engine.AddService(levels);
        foreach (var level in levels.Levels)
            engine.RegisterSceneInSteps(level.sceneName, scene => LevelScene.BuildInSteps(scene, level));
    }
}
