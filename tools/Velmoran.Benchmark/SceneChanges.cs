using System.Diagnostics;
using Velmoran.Game.UI;
using Velmoran.Platform.Core;

namespace Velmoran.Benchmark;

/// <summary>Scene changes as a player makes them, through the scene's loading screen: from the
/// call that closes the curtains to a second into the new scene, the update time of the worst
/// frame and of the frames that carry the change (the last frame of the next scene's build behind
/// the curtains, the switch-over, the new scene's first frame), and the full garbage collections.
/// Headless, so without the window's building of every scene ahead in the menu: the first trip
/// here pays every first-time cost of a level.</summary>
internal static class SceneChanges
{
    private const float Frame = 1f / 60f;

    public static void Measure(Engine engine, params string[] targets)
    {
        Console.WriteLine("scene changes behind the curtains, headless (update time of a frame; nothing built ahead):");
        foreach (var target in targets)
        {
            for (int i = 0; i < 60; i++) engine.Step(Frame);
            var from = engine.Scene;
            var loading = from.FindFirst<LoadingScreen>(includeInactive: true)
                          ?? throw new InvalidOperationException($"scene {from.name} has no loading screen");
            if (!loading.loadLevel(target)) throw new InvalidOperationException($"scene {target} could not be loaded");
            int collections = GC.CollectionCount(2);
            double worst = 0, build = 0, switchOver = 0, first = 0;
            int after = -1;
            while (after < 60)
            {
                bool waiting = engine.PendingScene != null;
                long start = Stopwatch.GetTimestamp();
                engine.Step(Frame);
                double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                worst = Math.Max(worst, ms);
                if (!waiting && engine.PendingScene != null) build = ms;
                if (after >= 0) after++;
                if (after == 1) first = ms;
                if (after < 0 && engine.Scene != from)
                {
                    switchOver = ms;
                    after = 0;
                }
            }
            Console.WriteLine($"  {from.name} to {target}: worst frame {worst:F2} ms; the build's last frame {build:F2} ms, the switch-over " +
                              $"{switchOver:F2} ms, the new scene's first frame {first:F2} ms; " +
                              $"{GC.CollectionCount(2) - collections} full garbage collections");
        }
    }
}
