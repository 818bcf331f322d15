using Velmoran.Desktop.Tests.Support;

namespace Velmoran.Desktop.Tests;

/// <summary>The game started as a player starts it, its set-up and the menu's build on a thread
/// of their own while the window opens: the first frame drawn is the menu with its pictures, most
/// of them decoded on worker threads while the menu took its first step, none missing.</summary>
[Collection(WindowCollection.Name)]
public sealed class FirstFrameWindowTests
{
    [WindowFact]
    public void The_first_frame_is_the_menu_with_every_picture_it_draws() =>
        WindowProcess.Run(nameof(InWindow.The_first_frame_is_the_menu_with_every_picture_it_draws));
}

public static partial class InWindow
{
    public static void The_first_frame_is_the_menu_with_every_picture_it_draws()
    {
        var engine = WindowRun.NewEngine(Platform.Content.Assets.DefaultRoot());
        using var game = new VelmoranGame(engine, Game.GameSetup.FirstScene, Game.GameSetup.Configure);
        WindowRun.Frame? first = null;
        string? scene = null;
        int decodedOnDemand = -1, pictures = 0;
        bool levelsKnown = false;
        game.FrameDrawn += g =>
        {
            first = WindowRun.Capture(g);
            scene = engine.Scene.name;
            decodedOnDemand = g.Textures!.DecodedOnDemand;
            pictures = g.Textures.Loaded.Count;
            levelsKnown = engine.HasSceneNamed("11");
            g.Engine.Quit();
        };
        game.Run();

        Assert.NotNull(first);
        Assert.Equal(Game.GameSetup.FirstScene, scene);
        Assert.True(levelsKnown, "the game's set-up had registered the levels");
        Assert.True(pictures > 5, $"the menu's pictures are loaded ({pictures})");
        // Read ahead on worker threads while the menu took its first step, a couple at a time.
        Assert.True(decodedOnDemand * 2 < pictures, $"{decodedOnDemand} of the {pictures} pictures were decoded on the game's thread");
        // A picture that could not be had draws as a magenta square.
        int magenta = first.pixels.Count(c => c is { R: 255, G: 0, B: 255 });
        Assert.Equal(0, magenta);
        Assert.True(DistinctColours(first) > 50, "the menu is drawn, not a blank frame");
    }
}
