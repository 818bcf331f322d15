using System.Diagnostics;
using Velmoran.Game.Content;
using Velmoran.Game.Progress;
using Velmoran.Platform.Core;

namespace Velmoran.Benchmark;

/// <summary>
/// The shipped levels played by their own input tracks, headless at 60 frames a second: each
/// level's update cost over its whole track picks the busiest one, which is then played for a
/// minute of frames (its track again from a fresh scene whenever the level ends) and measured.
/// </summary>
internal static class Busiest
{
    private const float Frame = 1f / 60f;

    /// <summary>Frames after a load that are the scene's start (behaviours starting, first
    /// contacts), not steady play.</summary>
    public const int Settling = 60;

    public sealed record LevelCost(int number, double meanMs, double medianMs, int objects, int bodies, double trackSeconds);

    /// <summary>What a minute of the busiest level cost.</summary>
    public sealed record Minute(int level, int frames, double medianMs, double p99Ms, double worstMs,
        double bytesPerFrame, double steadyBytesPerFrame, double libraryBytesPerFrame, int steadyFrames, int allocatingFrames,
        int collections, int fullCollections, int replays);

    /// <summary>Plays every level of the catalogue along its track, <paramref name="rounds"/> times
    /// after a first round that compiles the code they run, and returns each level's cheaper
    /// round (the one another program on the machine disturbed less), the busiest first.</summary>
    public static List<LevelCost> Rank(Func<Engine> newEngine, int rounds)
    {
        Measure(newEngine);
        var best = Measure(newEngine);
        for (int r = 1; r < rounds; r++)
            foreach (var cost in Measure(newEngine))
            {
                int i = best.FindIndex(c => c.number == cost.number);
                if (cost.meanMs < best[i].meanMs) best[i] = cost;
            }
        best.Sort((a, b) => b.meanMs.CompareTo(a.meanMs));
        return best;
    }

    private static List<LevelCost> Measure(Func<Engine> newEngine)
    {
        var costs = new List<LevelCost>();
        var catalogue = newEngine().Service<LevelCatalogue>()!;
        foreach (var level in catalogue.Levels)
        {
            var track = TrackOf(level);
            var engine = newEngine();
            engine.LoadScene(level.sceneName);
            var player = new TrackPlayer(track);
            var times = new List<double>();
            var bodyList = new List<Velmoran.Platform.Physics.Rigidbody>();
            int objects = 0, bodies = 0;
            double length = Math.Max(track?.length ?? 0, 20);
            for (int f = 0; f * Frame < length; f++)
            {
                player.Apply(engine.Input, f * Frame);
                long start = Stopwatch.GetTimestamp();
                engine.Step(Frame);
                if (f >= Settling) times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                if (f % 60 == 0)
                {
                    objects = Math.Max(objects, CountObjects(engine.Scene));
                    engine.Scene.FindAll(bodyList);
                    bodies = Math.Max(bodies, bodyList.Count);
                }
                if (LevelOver(engine)) break;
            }
            times.Sort();
            costs.Add(new LevelCost(level.number, times.Count == 0 ? 0 : times.Average(), times.Count == 0 ? 0 : times[times.Count / 2],
                objects, bodies, times.Count * (double)Frame));
        }
        return costs;
    }

    /// <summary>The level played for <paramref name="frames"/> frames from a fresh install, after
    /// one untimed play of its track (so the code it runs is compiled and its files exist).</summary>
    public static Minute Play(Func<Engine> newEngine, int level, int frames)
    {
        var engine = newEngine();
        var entry = engine.Service<LevelCatalogue>()!.Find(level)!;
        var track = TrackOf(entry);
        var player = new TrackPlayer(track);
        engine.LoadScene(entry.sceneName);
        for (int f = 0; f * Frame < Math.Max(track?.length ?? 0, 20) && !LevelOver(engine); f++)
        {
            player.Apply(engine.Input, f * Frame);
            engine.Step(Frame);
        }

        var times = new double[frames];
        long bytes = 0, steadyBytes = 0, libraryBytes = 0;
        int steadyFrames = 0, allocatingFrames = 0, replays = 0;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        int collections = GC.CollectionCount(0), fullCollections = GC.CollectionCount(2);
        int sinceLoad = 0;
        Reload(engine, entry, player);
        for (int f = 0; f < frames; f++)
        {
            if (LevelOver(engine) || player.Done(sinceLoad * Frame))
            {
                Reload(engine, entry, player);
                sinceLoad = 0;
                replays++;
            }
            player.Apply(engine.Input, sinceLoad * Frame);
            var physics = engine.Scene.Physics;
            long library = physics.libraryAllocatedBytes;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            engine.Step(Frame);
            times[f] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            bytes += allocated;
            if (sinceLoad >= Settling && !LevelOver(engine))
            {
                steadyFrames++;
                steadyBytes += allocated;
                long ofLibrary = physics.libraryAllocatedBytes - library;
                libraryBytes += ofLibrary;
                if (allocated > ofLibrary) allocatingFrames++;
            }
            sinceLoad++;
        }
        collections = GC.CollectionCount(0) - collections;
        fullCollections = GC.CollectionCount(2) - fullCollections;
        Array.Sort(times);
        return new Minute(level, frames, times[frames / 2], times[(int)(frames * 0.99)], times[^1],
            bytes / (double)frames, steadyBytes / (double)Math.Max(1, steadyFrames), libraryBytes / (double)Math.Max(1, steadyFrames),
            steadyFrames, allocatingFrames, collections, fullCollections, replays);
    }

    private static void Reload(Engine engine, LevelEntry level, TrackPlayer player)
    {
        GameTempSettings.gameIsFinished = false;
        GameTempSettings.gameEnd = false;
        engine.LoadScene(level.sceneName);
        player.Restart();
    }

    public static LevelTrack? TrackOf(LevelEntry level)
    {
        var path = Path.ChangeExtension(level.mapPath, ".track");
        return File.Exists(path) ? LevelTrack.Parse(File.ReadAllText(path)) : null;
    }

    /// <summary>The level has ended: finished at its end sign or exit, or the hero has died.</summary>
    public static bool LevelOver(Engine engine) =>
        GameTempSettings.gameIsFinished || GameTempSettings.gameEnd
        || engine.Scene.Find("Hero")?.GetComponent<Velmoran.Game.Heroes.Movement>()?.isDying == true;

    public static int CountObjects(Scene scene)
    {
        int count = 0;
        foreach (var root in scene.RootObjects) count += Count(root);
        return count;

        static int Count(GameObject o)
        {
            int n = 1;
            foreach (var child in o.Children) n += Count(child);
            return n;
        }
    }
}

/// <summary>Presses the keys of a level's track as its times come, from a given start.</summary>
internal sealed class TrackPlayer(LevelTrack? track)
{
    private int next;

    public void Restart() => next = 0;

    /// <summary>The track's last key has changed, and a few seconds have passed since.</summary>
    public bool Done(double seconds) => seconds > Math.Max(track?.length ?? 0, 20) + 5;

    /// <summary>Sets the keys whose time has come by <paramref name="seconds"/> into the level.</summary>
    public void Apply(Velmoran.Platform.Input.InputState input, double seconds)
    {
        if (track == null) return;
        var presses = track.Presses;
        while (next < presses.Count && presses[next].time <= seconds)
        {
            input.SetKey(presses[next].key, presses[next].down);
            next++;
        }
    }
}
