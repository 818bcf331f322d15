using Microsoft.Xna.Framework;
using Velmoran.Desktop.Tests.Support;
using Velmoran.Game.Content;
using Velmoran.Platform.Content.Tiled;

namespace Velmoran.Desktop.Tests;

/// <summary>Every shipped level seen in the window at the spot its map names as its most
/// characteristic ("showcaseX", "showcaseY"), with the hero standing there: the view is bright
/// enough to read and the hero stands out of it. The views are put together in one contact
/// sheet beside the test binaries ("screenshots/levels.png", copied to docs/levels.png).</summary>
[Collection(WindowCollection.Name)]
public sealed class LevelsSheetWindowTests
{
    [WindowFact]
    public void Every_level_reads_at_its_showcase_with_the_hero_standing_out() =>
        // Some seconds in each of the 24 levels: longer than one window's usual limit.
        WindowProcess.Run(nameof(InWindow.Every_level_reads_at_its_showcase_with_the_hero_standing_out), TimeSpan.FromMinutes(10),
            new Dictionary<string, string>());
}

public static partial class InWindow
{
    private const int SheetColumns = 4;
    /// <summary>Seconds in a level before its view is taken: the curtains rise, the hero lands
    /// and the camera catches up with him.</summary>
    private const double ShowcaseSettle = 2.5;

    public static void Every_level_reads_at_its_showcase_with_the_hero_standing_out()
    {
        var engine = WindowRun.NewEngine(Platform.Content.Assets.DefaultRoot());
        Game.GameSetup.Configure(engine);
        var levels = engine.Service<LevelCatalogue>()!.Levels;
        var faults = new List<string>();
        var views = new List<WindowRun.Frame>();
        int index = -1;
        double enteredAt = 0;
        WindowRun.Run(engine, Game.GameSetup.FirstScene, (game, frame) =>
        {
            var scene = engine.Scene;
            if (index >= 0 && scene.name == levels[index].sceneName && scene.Time.time - enteredAt > ShowcaseSettle)
            {
                var view = WindowRun.Capture(game);
                views.Add(view);
                Check(game, levels[index], view, faults);
                enteredAt = double.MaxValue;
            }
            if (index < 0 || enteredAt == double.MaxValue)
            {
                if (++index == levels.Count) return false;
                engine.LoadScene(levels[index].sceneName);
                enteredAt = engine.Scene.Time.time;
                if (!Place(engine.Scene, levels[index])) faults.Add($"level {levels[index].number} names no showcase (map properties showcaseX, showcaseY)");
            }
            return frame < 60 * 60 * 5;
        });

        Assert.Equal(levels.Count, views.Count);
        TestPng.Write(ShotPath("levels"), SheetWidth(views), SheetHeight(views), Sheet(views));
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>Puts the hero at the level's showcase tile (columns and rows counted from the
    /// map's top-left); false when the map names none (the hero stays at his spawn).</summary>
    private static bool Place(Platform.Core.Scene scene, LevelEntry level)
    {
        if (level.showcase is not { } spot) return false;
        var map = TiledReader.Load(level.mapPath);
        scene.Find("Hero")!.position = new Vector3(spot.column + 0.5f, map.height - spot.row - 0.5f, 0f);
        return true;
    }

    private static void Check(VelmoranGame game, LevelEntry level, WindowRun.Frame view, List<string> faults)
    {
        long light = 0;
        foreach (var c in view.pixels) light += (c.R * 299 + c.G * 587 + c.B * 114) / 1000;
        double mean = (double)light / view.pixels.Length;
        if (mean < 12) faults.Add($"level {level.number}: its showcase is too dark to read (mean brightness {mean:F0} of 255)");

        var hero = game.Engine.Scene.Find("Hero")!.position;
        var world = game.World!.View;
        var at = world.ToTarget(hero.X, hero.Y + 0.5f);
        var onScreen = new Point(world.destination.X + (int)(at.X * world.factor), world.destination.Y + (int)(at.Y * world.factor));
        int onHero = ColourfulPixels(view, onScreen, 40);
        if (onHero < 150) faults.Add($"level {level.number}: the hero at {onScreen} does not stand out ({onHero} colourful pixels around him)");
    }

    private static int SheetWidth(List<WindowRun.Frame> views) => SheetColumns * views[0].width / 2;

    private static int SheetHeight(List<WindowRun.Frame> views) => (views.Count + SheetColumns - 1) / SheetColumns * views[0].height / 2;

    /// <summary>The views at half size, four to a row in level order.</summary>
    private static Color[] Sheet(List<WindowRun.Frame> views)
    {
        int width = SheetWidth(views), w = views[0].width / 2, h = views[0].height / 2;
        var sheet = new Color[width * SheetHeight(views)];
        for (int i = 0; i < views.Count; i++)
        {
            var v = views[i];
            int ox = i % SheetColumns * w, oy = i / SheetColumns * h;
            for (int y = 0; y < h && 2 * y + 1 < v.height; y++)
                for (int x = 0; x < w && 2 * x + 1 < v.width; x++)
                {
                    Color a = v[2 * x, 2 * y], b = v[2 * x + 1, 2 * y], c = v[2 * x, 2 * y + 1], d = v[2 * x + 1, 2 * y + 1];
                    sheet[(oy + y) * width + ox + x] = new Color((a.R + b.R + c.R + d.R) / 4, (a.G + b.G + c.G + d.G) / 4, (a.B + b.B + c.B + d.B) / 4);
                }
        }
        return sheet;
    }
}
