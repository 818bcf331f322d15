using System.Diagnostics;
using System.Globalization;
using Velmoran.Desktop;
using Velmoran.Game;
using Velmoran.Game.Content;
using Velmoran.Game.Progress;
using Velmoran.Game.UI;
using Velmoran.Platform.Core;

namespace Velmoran.Benchmark;

/// <summary>
/// The benchmark's side inside the real window (a process of its own, run by
/// <see cref="WindowRuns"/>): the game's host on an engine with a scratch data folder. It says
/// "first frame" once the menu's first frame is drawn; "startup" then quits, "play" goes on
/// through scene changes into a level and plays it along its track, and prints its figures as
/// "figure name value" lines.
/// </summary>
internal static class WindowChild
{
    public const string Verb = "--window";
    public const string FirstFrame = "first frame";
    public const string Figure = "figure";

    private enum Phase { Menu, Change, Settle, Play, Done }

    public static int Run(string[] args)
    {
        string mode = args[0];
        int level = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 0;
        int frames = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 0;
        string data = Directory.CreateTempSubdirectory("bench-window-").FullName;
        try
        {
            var engine = new Engine(data);
            engine.Log.WriteToConsole = false;
            // Set up as the game sets itself up, while its window opens.
            using var game = new VelmoranGame(engine, GameSetup.FirstScene, GameSetup.Configure);
            if (mode == "startup")
                game.FrameDrawn += g =>
                {
                    Console.WriteLine(FirstFrame);
                    g.Engine.Quit();
                };
            else
                new Player(game, level, frames).Attach();
            game.Run();
            Print("peak-working-set", Process.GetCurrentProcess().PeakWorkingSet64);
            return 0;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    public static void Print(string name, double value) =>
        Console.WriteLine($"{Figure} {name} {value.ToString("R", CultureInfo.InvariantCulture)}");

    /// <summary>Frame costs of one run of frames: processor time of the game's thread for the
    /// update and for the drawing, the drawing's wall time and its allocations.</summary>
    private sealed class Frames(int capacity)
    {
        public readonly List<double> update = new(capacity), draw = new(capacity), drawWall = new(capacity), frame = new(capacity);
        public long drawBytes;

        public void Add(VelmoranGame game)
        {
            var cpu = game.LastCpuSeconds;
            update.Add(cpu.Update * 1000);
            draw.Add(cpu.Draw * 1000);
            frame.Add(cpu.Frame * 1000);
            drawWall.Add(game.LastDrawCost.TotalMilliseconds);
            drawBytes += game.LastDrawAllocations;
        }
    }

    /// <summary>Menu, into the level and back as a player goes (the changes measured), then a
    /// minute of the level along its track.</summary>
    private sealed class Player(VelmoranGame game, int level, int frames)
    {
        private static readonly string[] Route = ["level", "level", "menu", "level"];
        private static readonly string[] Names = ["first", "again", "to-menu", "from-menu"];
        private readonly string levelScene = level.ToString(CultureInfo.InvariantCulture);
        private Phase phase = Phase.Menu;
        private int route;
        private double phaseStart;
        private Scene? leaving;
        private Frames change = new(256);
        private readonly Frames play = new(frames);
        private TrackPlayer? track;
        private readonly bool[] held = new bool[256];
        private int collections, fullCollections;
        private long playStart;
        private bool first = true;
        private bool rehearsed;
        private int menuFrames;
        private double menuWorst;

        public void Attach()
        {
            game.FrameDrawn += OnFrame;
            game.InputRead += OnInput;
        }

        private Engine engine => game.Engine;

        /// <summary>The track's keys stay down over the window's own reading of the keyboard.</summary>
        private void OnInput(VelmoranGame _)
        {
            if (phase != Phase.Play || track == null) return;
            var input = engine.Input;
            for (int k = 0; k < held.Length; k++)
                if (held[k]) input.SetKey((Microsoft.Xna.Framework.Input.Keys)k, true);
            track.Apply(input, engine.Scene.Time.unscaledTime - phaseStart);
            for (int k = 0; k < held.Length; k++) held[k] = input.GetKey((Microsoft.Xna.Framework.Input.Keys)k);
        }

        private void OnFrame(VelmoranGame g)
        {
            if (first)
            {
                first = false;
                Console.WriteLine(FirstFrame);
            }
            var scene = engine.Scene;
            double now = scene.Time.unscaledTime;
            switch (phase)
            {
                case Phase.Menu:
                    // The menu builds every scene once ahead in its first second or so: its
                    // frames meanwhile are measured, the first one (the start-up's) aside.
                    if (!rehearsed)
                    {
                        if (menuFrames++ > 0) menuWorst = Math.Max(menuWorst, g.LastCpuSeconds.Frame * 1000);
                        if (g.RehearsalDone || now > 10)
                        {
                            rehearsed = true;
                            Print("menu-rehearsal-seconds", g.RehearsalDone ? now : double.NaN);
                            Print("menu-rehearsal-frame-worst", menuWorst);
                        }
                    }
                    // A player looks at the menu a moment before choosing.
                    if (now < 2.0 || !rehearsed) return;
                    StartChange(scene);
                    return;
                case Phase.Change:
                    change.Add(g);
                    if (scene == leaving || now < 1.0) return;
                    Report("change-" + Names[route - 1], change);
                    change = new Frames(256);
                    phase = Phase.Settle;
                    phaseStart = now;
                    return;
                case Phase.Settle:
                    if (now - phaseStart < 0.5) return;
                    if (route < Route.Length)
                    {
                        StartChange(scene);
                        return;
                    }
                    BeginPlay(scene);
                    return;
                case Phase.Play:
                    double into = now - phaseStart;
                    if (Busiest.LevelOver(engine) || track!.Done(into))
                    {
                        // Played to its end: the level again from its start, as in the headless run.
                        GameTempSettings.gameIsFinished = false;
                        GameTempSettings.gameEnd = false;
                        engine.LoadScene(levelScene);
                        track!.Restart();
                        Array.Clear(held);
                        phaseStart = engine.Scene.Time.unscaledTime;
                        return;
                    }
                    if (into * 60 >= Busiest.Settling) play.Add(g);
                    if (play.draw.Count < frames) return;
                    EndPlay();
                    return;
                default:
                    return;
            }
        }

        private void StartChange(Scene scene)
        {
            string to = Route[route] == "level" ? levelScene : GameSetup.FirstScene;
            route++;
            leaving = scene;
            var loading = scene.FindFirst<LoadingScreen>(includeInactive: true)
                          ?? throw new InvalidOperationException($"scene {scene.name} has no loading screen");
            if (!loading.loadLevel(to)) throw new InvalidOperationException($"scene {to} could not be loaded");
            phase = Phase.Change;
        }

        private void BeginPlay(Scene scene)
        {
            var entry = engine.Service<LevelCatalogue>()!.Find(level)!;
            track = new TrackPlayer(Busiest.TrackOf(entry));
            phase = Phase.Play;
            phaseStart = scene.Time.unscaledTime;
            GC.Collect();
            GC.WaitForPendingFinalizers();
            collections = GC.CollectionCount(0);
            fullCollections = GC.CollectionCount(2);
            playStart = Stopwatch.GetTimestamp();
        }

        private void EndPlay()
        {
            double minutes = Stopwatch.GetElapsedTime(playStart).TotalMinutes;
            Report("play", play);
            Print("play-draw-bytes", play.drawBytes / (double)play.draw.Count);
            Print("play-collections-per-minute", (GC.CollectionCount(0) - collections) / minutes);
            Print("play-full-collections-per-minute", (GC.CollectionCount(2) - fullCollections) / minutes);
            Print("play-seconds", minutes * 60);
            Print("play-hero-x", engine.Scene.Find("Hero")?.position.X ?? float.NaN);
            Print("thread-clock", ThreadClock.PerThread ? 1 : 0);
            phase = Phase.Done;
            engine.Quit();
        }

        private static void Report(string name, Frames f)
        {
            Print(name + "-frames", f.draw.Count);
            Print(name + "-update-median", Median(f.update));
            Print(name + "-update-p99", Percentile(f.update, 0.99));
            Print(name + "-update-worst", f.update.Max());
            Print(name + "-draw-median", Median(f.draw));
            Print(name + "-draw-p99", Percentile(f.draw, 0.99));
            Print(name + "-draw-worst", f.draw.Max());
            Print(name + "-draw-wall-median", Median(f.drawWall));
            Print(name + "-frame-worst", f.frame.Max());
            Print(name + "-frame-median", Median(f.frame));
        }

        private static double Median(List<double> values) => Percentile(values, 0.5);

        private static double Percentile(List<double> values, double share)
        {
            var sorted = values.ToArray();
            Array.Sort(sorted);
            return sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * share))];
        }
    }
}
