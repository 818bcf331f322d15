using Velmoran.Desktop.Rendering;
using Velmoran.Desktop.Tests.Support;
using Velmoran.Game.UI;
using Velmoran.Platform.Audio;
using Velmoran.Platform.Core;

namespace Velmoran.Desktop.Tests;

/// <summary>Scene changes in the real window: the next scene's pictures are read while it waits
/// behind the curtains, what it shares with the last scene is kept, the rest is freed, and no
/// frame from the switch-over on decodes a picture.</summary>
[Collection(WindowCollection.Name)]
public sealed class SceneChangeWindowTests
{
    [WindowFact]
    public void A_scene_change_keeps_the_shared_textures_frees_the_rest_and_decodes_nothing_at_the_switch_over() =>
        WindowProcess.Run(nameof(InWindow.A_scene_change_keeps_the_shared_textures_frees_the_rest_and_decodes_nothing_at_the_switch_over));
}

public static partial class InWindow
{
    /// <summary>One scene change and what the window did around it.</summary>
    private sealed class Change(string from, string to)
    {
        public string from { get; } = from;
        public string to { get; } = to;
        public Scene? leaving;
        public bool readAhead;
        public int decodedBefore = -1, decodedAfter = -1;
        public HashSet<string> loadedBefore = new(), loadedAfter = new(), usedAfter = new();
        public Microsoft.Xna.Framework.Graphics.Texture2D? sharedBefore, sharedAfter;
        public double worst, worstUpdate, ordinary;
        public int collections;

        public void Measure(VelmoranGame game)
        {
            worst = Math.Max(worst, game.LastFrameCost.TotalMilliseconds);
            worstUpdate = Math.Max(worstUpdate, game.LastUpdateCost.TotalMilliseconds);
        }
    }

    public static void A_scene_change_keeps_the_shared_textures_frees_the_rest_and_decodes_nothing_at_the_switch_over()
    {
        var engine = WindowRun.NewEngine(Platform.Content.Assets.DefaultRoot());
        Game.GameSetup.Configure(engine);
        string menu = Game.GameSetup.FirstScene;
        string skin = engine.Assets.Atlas("ui/skin").imagePath;
        var changes = new Queue<Change>([new(menu, "11"), new("11", "11"), new("11", menu)]);
        var done = new List<Change>();
        Change? change = null;
        var frameCosts = new List<double>();
        double settledAt = 1.5;
        WindowRun.Run(engine, menu, (game, frame) =>
        {
            var textures = game.Textures!;
            var scene = engine.Scene;
            double now = scene.Time.unscaledTime, cost = game.LastFrameCost.TotalMilliseconds;
            if (change == null)
            {
                frameCosts.Add(cost);
                if (now < settledAt) return true;
                if (!changes.TryDequeue(out change)) return false;
                frameCosts.Sort();
                change.ordinary = frameCosts[frameCosts.Count / 2];
                frameCosts.Clear();
                change.leaving = scene;
                change.loadedBefore = [.. textures.Loaded];
                change.sharedBefore = textures.Get(skin);
                change.collections = GC.CollectionCount(2);
                scene.FindFirst<LoadingScreen>(includeInactive: true)!.loadLevel(change.to);
                return true;
            }
            if (scene == change.leaving)
            {
                if (engine.PendingScene == null) return true;
                change.readAhead = true;
                change.decodedBefore = textures.DecodedOnDemand;
                change.Measure(game);
                return true;
            }
            change.Measure(game);
            if (change.decodedAfter < 0)
            {
                // The first frame of the new scene has been drawn.
                change.loadedAfter = [.. textures.Loaded];
                SceneContent.Collect(scene, new TextRenderer(engine.Assets, engine.Log, textures), change.usedAfter, new HashSet<AudioClip>());
                change.sharedAfter = textures.Get(skin);
                change.decodedAfter = textures.DecodedOnDemand;
            }
            if (now < 1.0) return true;
            change.decodedAfter = textures.DecodedOnDemand;
            change.collections = GC.CollectionCount(2) - change.collections;
            done.Add(change);
            change = null;
            settledAt = now + 1.0;
            return true;
        });

        Assert.Equal(3, done.Count);
        foreach (var c in done)
        {
            string what = $"{c.from} to {c.to}";
            Console.WriteLine($"{what}: the worst frame of the change took {c.worst:F1} ms of the main thread, " +
                              $"{c.worstUpdate:F1} ms of it stepping the game and reading ahead (an ordinary frame " +
                              $"{c.ordinary:F1} ms); {c.collections} full garbage collections");
            Assert.True(c.readAhead, $"{what}: the next scene waited for its switch-over");
            Assert.True(c.decodedAfter == c.decodedBefore, $"{what}: {c.decodedAfter - c.decodedBefore} pictures decoded from the switch-over on");
            Assert.Same(c.sharedBefore, c.sharedAfter);
            Assert.True(c.loadedAfter.IsSubsetOf(c.usedAfter),
                $"{what}: kept what the scene does not use: {string.Join(", ", c.loadedAfter.Except(c.usedAfter))}");
        }
        // The menu's hall and the level share the interface and little else: what only the menu
        // drew is gone in the level, and read again on the way back.
        var intoLevel = done[0];
        Assert.NotEmpty(intoLevel.loadedBefore.Except(intoLevel.loadedAfter));
        // Past the first visit (whose code runs for the first time), what a change adds to the
        // frames around it is far inside a frame's time even on a busy machine; drawing through a
        // software renderer, as here, is another matter and is not what is measured.
        foreach (var c in done.Skip(1))
            Assert.True(c.worstUpdate < 1000.0 / 60, $"{c.from} to {c.to}: {c.worstUpdate:F1} ms");
    }
}
