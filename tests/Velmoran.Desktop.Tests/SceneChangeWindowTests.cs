using Velmoran.Desktop.Rendering;
using Velmoran.Desktop.Tests.Support;
using Velmoran.Game.UI;
using Velmoran.Platform.Audio;
using Velmoran.Platform.Core;

namespace Velmoran.Desktop.Tests;

/// <summary>Scene changes in the real window: the next scene's pictures are read while it waits
/// behind the curtains, what it shares with the last scene is kept, the rest is freed, no frame
/// from the switch-over on decodes a picture, and no frame of a change, the first trip from the
/// menu into a level included, takes more than a frame's time (16.7 ms) of the game's thread;
/// the menu builds the scenes ahead for that without a frame of two frames' time.</summary>
[Collection(WindowCollection.Name)]
public sealed class SceneChangeWindowTests
{
    [WindowFact]
    public void A_scene_change_keeps_the_shared_textures_frees_the_rest_and_decodes_nothing_at_the_switch_over() =>
        WindowProcess.RunTimed(nameof(InWindow.A_scene_change_keeps_the_shared_textures_frees_the_rest_and_decodes_nothing_at_the_switch_over));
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
        public double worst, worstUpdate, worstCpu, ordinary;
        public int collections;
        public long compiled;

        public void Measure(VelmoranGame game)
        {
            worst = Math.Max(worst, game.LastFrameCost.TotalMilliseconds);
            worstUpdate = Math.Max(worstUpdate, game.LastUpdateCost.TotalMilliseconds);
            worstCpu = Math.Max(worstCpu, game.LastCpuSeconds.Frame * 1000);
        }
    }

    /// <summary>The longest the first trip waits for the menu to build the scenes ahead: long past
    /// the limit it is held to, so a slow machine's first trip still sets off built ahead.</summary>
    private const double RehearsalWait = 30;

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
        double rehearsedAt = double.NaN, worstMenuCpu = 0;
        WindowRun.Run(engine, menu, (game, frame) =>
        {
            var textures = game.Textures!;
            var scene = engine.Scene;
            double now = scene.Time.unscaledTime, cost = game.LastFrameCost.TotalMilliseconds;
            if (change == null)
            {
                frameCosts.Add(cost);
                if (double.IsNaN(rehearsedAt))
                {
                    // The menu's frames while it builds the scenes ahead, the last one included
                    // (its first, the start-up's, aside).
                    if (frame > 1) worstMenuCpu = Math.Max(worstMenuCpu, game.LastCpuSeconds.Frame * 1000);
                    if (game.RehearsalDone) rehearsedAt = now;
                }
                // The first trip waits until the menu has built every scene once ahead, as it
                // does in the first seconds a player looks at it (how soon is measured below).
                if (now < settledAt || (done.Count == 0 && !game.RehearsalDone && now < RehearsalWait)) return true;
                if (!changes.TryDequeue(out change)) return false;
                frameCosts.Sort();
                change.ordinary = frameCosts[frameCosts.Count / 2];
                frameCosts.Clear();
                change.leaving = scene;
                change.loadedBefore = [.. textures.Loaded];
                change.sharedBefore = textures.Get(skin).texture;
                change.collections = GC.CollectionCount(2);
                change.compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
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
                change.sharedAfter = textures.Get(skin).texture;
                change.decodedAfter = textures.DecodedOnDemand;
            }
            if (now < 1.0) return true;
            change.decodedAfter = textures.DecodedOnDemand;
            change.collections = GC.CollectionCount(2) - change.collections;
            change.compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - change.compiled;
            done.Add(change);
            change = null;
            settledAt = now + 1.0;
            return true;
        });

        Assert.Equal(3, done.Count);
        Assert.True(rehearsedAt < RehearsalWait, $"the menu had not built the scenes ahead after {RehearsalWait} s");
        Console.WriteLine($"every scene was built once ahead {rehearsedAt:F1} s after the menu showed; " +
                          $"the menu's worst frame meanwhile took {worstMenuCpu:F1} ms of the game's thread");
        // How soon is a time of the machine's (the building ahead takes its share of each frame's
        // wall time, after the code's compilation ahead), so over its limit it is measured again.
        TimeOverException.Within(rehearsedAt * 1000, 10_000, "the menu building every scene once ahead");
        foreach (var c in done)
        {
            string what = $"{c.from} to {c.to}";
            Console.WriteLine($"{what}: the worst frame of the change took {c.worst:F1} ms of the main thread, " +
                              $"{c.worstUpdate:F1} ms of it stepping the game and reading ahead (an ordinary frame " +
                              $"{c.ordinary:F1} ms), {c.worstCpu:F1} ms of the thread's processor time; {c.collections} full garbage collections; " +
                              $"{c.compiled} methods compiled on the game's thread");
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
        // The level was built once ahead: its first trip compiles only the code its objects run
        // as they start and play (some fifty methods), not its build's (over two hundred more),
        // however busy the machine.
        Assert.True(intoLevel.compiled < 100, $"the first trip into the level compiled {intoLevel.compiled} methods on the game's thread");
        // Every frame of every change, the first trip into a level included, within a frame's time.
        // Measured as the processor time of the game's thread, update and drawing: wall time on a
        // machine where other programs take the cores counts their turns too, and would fail at
        // random. The drawing here goes through a software renderer, whose share on this thread
        // is counted (a graphics card would take most of it).
        foreach (var c in done)
            TimeOverException.Within(c.worstCpu, 1000.0 / 60, $"{c.from} to {c.to}: the worst frame, of the game's thread");
        // Building ahead in the menu is spread over its frames: a first-time piece of it may run
        // over a frame's time, but none makes the menu miss more than one frame.
        TimeOverException.Within(worstMenuCpu, 2000.0 / 60, "the menu building the scenes ahead: its worst frame, of the game's thread");
    }
}
