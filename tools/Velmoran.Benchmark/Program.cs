using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Velmoran.Benchmark;
using Velmoran.Game;
using Velmoran.Game.Content;
using Velmoran.Game.Heroes;
using Velmoran.Game.Progress;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;
using Velmoran.Platform.Rendering;

// The game's costs against its targets. Headless, through the game's own scene registration,
// stepped at 60 frames a second after a warm-up: the update time and allocations per frame of the
// game's scenes, the busiest shipped level played for a minute of frames, and each level's build.
// In the real window (processes of their own): start-up to the first menu frame against a bare
// MonoGame window, the scene changes frame by frame, the drawing of the busiest level, garbage
// collections and the peak working set. At the end, every figure beside its target.
if (args.Length > 0 && args[0] == WindowChild.Verb) return WindowChild.Run(args[1..]);
if (HeadlessCode.RunAgainWithoutAheadCode(args) is { } exitCode) return exitCode;

// Parts of the run may be named to measure only them ("headless", "busiest", "builds",
// "startup", "window"), and "--level N" sets the level the window plays when "busiest" is left out.
var sections = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
int busiest = 35;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--level" && i + 1 < args.Length) busiest = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
    else sections.Add(args[i]);
}
bool Wants(string section) => sections.Count == 0 || sections.Contains(section);

const float Frame = 1f / 60f;
const int MinuteOfFrames = 3600;
var saveFolders = new List<string>();
var targets = new Targets();

if (Wants("headless"))
{
    // First, while nothing is compiled yet: the game's own share of the start-up, without a window.
    var startup = Stopwatch.StartNew();
    var engine = GameEngine();
    engine.LoadScene(GameSetup.FirstScene);
    engine.Step(Frame);
    double coldStart = startup.Elapsed.TotalMilliseconds;
    startup.Restart();
    engine.LoadScene(GameSetup.FirstScene);
    engine.Step(Frame);
    double warmBuild = startup.Elapsed.TotalMilliseconds;
    Console.WriteLine($"headless, a fresh engine to the first menu frame: {coldStart:F0} ms (building the menu again: {warmBuild:F1} ms)");
    Console.WriteLine();

    // From the menu into level 11 the first time (its code runs for the first time), again, and back.
    SceneChanges.Measure(engine, "11", "11", GameSetup.FirstScene);
    Console.WriteLine();

    // The menu, idling: the torch-lit hall, flickering torches and embers, the buttons.
    FrameCost.Measure("menu, idle", engine, warmUp: 120, frames: 1200);

    // Level 11 played: runs right, jumps, swings, stops, turns and runs back, over and over, so the
    // hero stays on the first stretch of ground and keeps landing from its jumps.
    engine = GameEngine();
    engine.LoadScene("11");
    var hero = engine.Scene.Find("Hero")!;
    var heroBody = hero.GetComponent<Rigidbody>()!;
    var movement = hero.GetComponent<Movement>()!;
    float leftmost = float.MaxValue, rightmost = float.MinValue, fastest = 0;
    int landings = 0, swings = 0, lastJumps = 2;
    bool wasAttacking = false;
    // The engine's tunnelling guard (its time-of-impact pass) looks at the pairs of a body that moves
    // more than a tenth of a unit in a physics step, 5 units a second: the hero's falls.
    FrameCost.Measure("level 11, played", engine, warmUp: 240, frames: 1200, f => Script(engine.Input, f),
        pick: () =>
        {
            var at = hero.position;
            leftmost = MathF.Min(leftmost, at.X);
            rightmost = MathF.Max(rightmost, at.X);
            float speed = heroBody.velocity.Length();
            fastest = MathF.Max(fastest, speed);
            if (movement.jumpNumber == 2 && lastJumps < 2) landings++;
            if (movement.isAttacking && !wasAttacking) swings++;
            lastJumps = movement.jumpNumber;
            wasAttacking = movement.isAttacking;
            return speed > 5f;
        }, picked: "frames faster than 5 units/s");
    Console.WriteLine($"  the hero ran between x {leftmost:F1} and {rightmost:F1}, landed {landings} times, swung {swings} times, fastest {fastest:F1} units/s");

    // Level 11 with the pause menu open over the stopped level.
    engine = GameEngine();
    engine.LoadScene("11");
    for (int i = 0; i < 90; i++) engine.Step(Frame); // the curtains rise
    engine.Input.SetKey(Keys.Escape, true);
    engine.Step(Frame);
    engine.Input.SetKey(Keys.Escape, false);
    if (!GameTempSettings.gameIsPaused) throw new InvalidOperationException("the back key did not pause level 11");
    FrameCost.Measure("level 11, paused", engine, warmUp: 120, frames: 1200);

    FrameCost.Measure("synthetic crowded scene", SyntheticScene(), warmUp: 120, frames: 600);

    // The busiest fight: thirty enemies hunting the hero, ten fireballs flying.
    var crowdFolder = Directory.CreateTempSubdirectory("velmoran-benchmark-crowd-").FullName;
    saveFolders.Add(crowdFolder);
    Crowd.Measure(GameEngine(), crowdFolder);

    // A trap room: twenty traps at work at once round the hero.
    var trapFolder = Directory.CreateTempSubdirectory("velmoran-benchmark-traps-").FullName;
    saveFolders.Add(trapFolder);
    TrapHall.Measure(GameEngine(), trapFolder);
}

if (Wants("busiest"))
{
    // The busiest shipped level: every level the catalogue finds, played along its track, the one
    // whose frames cost most on average, the cheaper of three rounds after one that compiles the code.
    Console.WriteLine();
    var ranking = Busiest.Rank(GameEngine, rounds: 3);
    Console.WriteLine("the shipped levels along their tracks (update time per frame, the cheaper of three rounds; most objects and bodies at once):");
    foreach (var c in ranking)
        Console.WriteLine($"  level {c.number}: mean {c.meanMs:F3} ms, median {c.medianMs:F3} ms over {c.trackSeconds:F0} s; {c.objects} objects, {c.bodies} bodies");
    busiest = ranking[0].number;
    var minute = Busiest.Play(GameEngine, busiest, MinuteOfFrames);
    Console.WriteLine($"level {busiest}, the busiest, along its track: {minute.frames} frames ({minute.replays} times replayed from its start)");
    Console.WriteLine($"  update median {minute.medianMs:F3} ms, p99 {minute.p99Ms:F3} ms, worst {minute.worstMs:F2} ms; " +
                      $"{minute.bytesPerFrame:F1} bytes/frame over all frames, {minute.steadyBytesPerFrame:F1} in steady play " +
                      $"({minute.steadyFrames} frames: not the first second of a scene nor its end), of which the physics library's own " +
                      $"{minute.libraryBytesPerFrame:F1}; {minute.collections} garbage collections ({minute.fullCollections} full) in the minute");
    Console.WriteLine($"  {minute.allocatingFrames} of the {minute.steadyFrames} steady frames allocate anything of ours, the rest nothing");
    targets.Add($"update per frame, level {busiest} (median)", minute.medianMs, 0.5, "ms");
    targets.Add($"update per frame, level {busiest} (p99)", minute.p99Ms, 1.0, "ms");
    targets.Add($"bytes per frame in steady play, level {busiest}, ours", minute.steadyBytesPerFrame - minute.libraryBytesPerFrame, 0, "bytes",
        $"the physics library's own {minute.libraryBytesPerFrame:F1} bytes/frame aside; {minute.allocatingFrames} of {minute.steadyFrames} frames allocate");
    targets.Add($"garbage collections per minute of play, level {busiest} (headless)", minute.collections, 0, "");
}

if (Wants("builds"))
{
    // Building each level scene (read the map, place its objects, the hero, camera and interface):
    // the first build in this process and the best of five; and writing what a level's end saves.
    Console.WriteLine();
    var engine = GameEngine();
    double slowestBuild = 0;
    int slowestLevel = 0;
    foreach (var level in engine.Service<LevelCatalogue>()!.Levels)
    {
        double best = double.MaxValue, firstBuild = 0;
        for (int i = 0; i < 5; i++)
        {
            var build = Stopwatch.StartNew();
            engine.LoadScene(level.sceneName);
            double ms = build.Elapsed.TotalMilliseconds;
            if (i == 0) firstBuild = ms;
            best = Math.Min(best, ms);
        }
        if (firstBuild > slowestBuild) (slowestBuild, slowestLevel) = (firstBuild, level.number);
        Console.WriteLine($"level {level.number}: scene built in {best:F1} ms (the first time {firstBuild:F1} ms)");
    }
    targets.Add($"level scene build, slowest (level {slowestLevel}, its first build)", slowestBuild, 200, "ms");
    engine.Step(Frame);
    for (int i = 0; i < 40; i++) GameTempData.levelData.Add(new LevelData(11 + i, new TorchData(true, 1)));
    double bestSave = double.MaxValue;
    for (int i = 0; i < 5; i++)
    {
        var save = Stopwatch.StartNew();
        GameTempData.saveGame();
        GameTempData.saveCoins();
        GameTempData.saveStats();
        bestSave = Math.Min(bestSave, save.Elapsed.TotalMilliseconds);
    }
    Console.WriteLine($"the end-of-level saves (game, coins, stats; 40 levels of torches): {bestSave:F2} ms");
}

foreach (var folder in saveFolders) Directory.Delete(folder, recursive: true);

// The real window.
Console.WriteLine();
if (Wants("startup") || Wants("window"))
using (var windows = new WindowRuns())
{
    if (Wants("startup"))
    {
        // Start-up, taken in turns so both meet the same machine: the median of five of each.
        var bareStarts = new List<double>();
        var gameStarts = new List<double>();
        for (int i = 0; i < 5; i++)
        {
            bareStarts.Add(windows.Bare(1).firstFrameMs);
            gameStarts.Add(windows.Game("startup").firstFrameMs);
        }
        bareStarts.Sort();
        gameStarts.Sort();
        double bareStart = bareStarts[2], gameStart = gameStarts[2];
        Console.WriteLine($"window, process start to the first frame: the game's menu {gameStart:F0} ms, a bare MonoGame window {bareStart:F0} ms " +
                          $"(medians of five; the game {string.Join(", ", gameStarts.Select(t => t.ToString("F0")))})");
        targets.Add("start-up to the first menu frame, against a bare window", gameStart / bareStart, 2, "×", $"{gameStart:F0} ms against {bareStart:F0} ms");
    }

    if (Wants("window"))
    {
        var bare = windows.Bare(MinuteOfFrames / 10);
        var play = windows.Game("play", busiest.ToString(System.Globalization.CultureInfo.InvariantCulture), MinuteOfFrames.ToString(System.Globalization.CultureInfo.InvariantCulture));
        string clock = play["thread-clock"] == 1 ? "processor time of the game's thread" : "wall time of the game's thread";
        Console.WriteLine($"window, scene changes ({clock}; the update, the drawing, the whole frame):");
        double worstChange = 0;
        foreach (var (name, what) in new[] { ("first", "menu into the level, the first time"), ("again", "the level again"), ("to-menu", "back to the menu"), ("from-menu", "the menu into the level again") })
        {
            string p = "change-" + name;
            worstChange = Math.Max(worstChange, play[p + "-frame-worst"]);
            Console.WriteLine($"  {what}: worst update {play[p + "-update-worst"]:F2} ms, worst drawing {play[p + "-draw-worst"]:F2} ms, " +
                              $"worst frame {play[p + "-frame-worst"]:F2} ms (median frame {play[p + "-frame-median"]:F2} ms, {play[p + "-frames"]:F0} frames)");
        }
        targets.Add("worst frame of a scene change (window, " + (play["thread-clock"] == 1 ? "thread CPU" : "wall") + ")", worstChange, 1000.0 / 60, "ms");
        Console.WriteLine($"  the menu built every scene once ahead {play["menu-rehearsal-seconds"]:F1} s after it showed; its worst frame meanwhile {play["menu-rehearsal-frame-worst"]:F2} ms");
        targets.Add("worst menu frame while it builds the scenes ahead (window)", play["menu-rehearsal-frame-worst"], 1000.0 / 60, "ms");
        Console.WriteLine($"window, level {busiest} along its track: {play["play-frames"]:F0} frames in {play["play-seconds"]:F1} s");
        Console.WriteLine($"  update median {play["play-update-median"]:F3} ms, p99 {play["play-update-p99"]:F3} ms; drawing median {play["play-draw-median"]:F3} ms, " +
                          $"p99 {play["play-draw-p99"]:F3} ms (wall median {play["play-draw-wall-median"]:F3} ms); the drawing allocates {play["play-draw-bytes"]:F1} bytes/frame");
        Console.WriteLine($"  {play["play-collections-per-minute"]:F1} garbage collections a minute ({play["play-full-collections-per-minute"]:F1} full)");
        var discarded = windows.GameDiscardingRendering("play", busiest.ToString(System.Globalization.CultureInfo.InvariantCulture), "1200");
        Console.WriteLine($"  the rendering discarded (the game's drawing and the GL front end only): drawing median {discarded["play-draw-median"]:F3} ms, " +
                          $"p99 {discarded["play-draw-p99"]:F3} ms over {discarded["play-frames"]:F0} frames");
        var bareDiscarded = windows.Bare(1200, discardRendering: true);
        Console.WriteLine($"  a bare window's drawing, its clear alone, the same way: median {bareDiscarded["bare-draw-median"]:F3} ms");
        targets.Add($"drawing per frame, level {busiest} (window, median, rendering discarded)", discarded["play-draw-median"], 0.2, "ms",
            $"with the software renderer drawing: {play["play-draw-median"]:F2} ms; a bare window's clear: {bareDiscarded["bare-draw-median"]:F2} ms");
        targets.Add($"garbage collections per minute, level {busiest} (window)", play["play-collections-per-minute"], 0, "");
        double peak = play["peak-working-set"] / (1 << 20), barePeak = bare["peak-working-set"] / (1 << 20);
        Console.WriteLine($"peak working set: the game {peak:F0} MB, a bare window {barePeak:F0} MB");
        targets.Add("peak working set, against a bare window", peak / barePeak, 1.5, "×", $"{peak:F0} MB against {barePeak:F0} MB");
    }
}

Console.WriteLine();
targets.Print();
return 0;

// A fresh install each time: new records and an empty save folder.
Engine GameEngine()
{
    GameTempData.restoreDefaults();
    GameTempSettings.restoreDefaults();
    string folder = Directory.CreateTempSubdirectory("velmoran-benchmark-").FullName;
    saveFolders.Add(folder);
    var engine = new Engine(folder);
    engine.Log.WriteToConsole = false;
    GameSetup.Configure(engine);
    return engine;
}

// A four-second round: right with a jump and a swing, a stop, left (a turn) with a jump and a
// swing, a stop. Keys go down on one frame and up on the next, as a player taps them.
static void Script(Velmoran.Platform.Input.InputState input, int frame)
{
    int f = frame % 240;
    input.SetKey(Keys.Right, f < 60);
    input.SetKey(Keys.Left, f >= 120 && f < 180);
    input.SetKey(Keys.Space, f == 15 || f == 135 || f == 160);
    input.SetKey(Keys.LeftControl, f == 40 || f == 150);
}

// 500 moving sprites, 100 dynamic bodies and 200 triggers on a long floor.
static Engine SyntheticScene()
{
    var engine = new Engine(Path.Combine(Path.GetTempPath(), "velmoran-benchmark"));
    engine.Log.WriteToConsole = false;
    var scene = engine.CreateScene("benchmark");
    var ground = scene.CreateObject("ground", new Vector3(0, -1, 0));
    ground.AddComponent<BoxCollider>().size = new Vector2(400, 1);
    for (int i = 0; i < 500; i++)
    {
        var go = scene.CreateObject("sprite", new Vector3(i % 100, i / 100 * 2, 0));
        go.AddComponent<SpriteRenderer>();
        go.AddComponent(new Drift { phase = i });
    }
    for (int i = 0; i < 100; i++)
    {
        var go = scene.CreateObject("body", new Vector3(i * 3 - 150, 2 + i % 5, 0));
        go.AddComponent<Rigidbody>();
        go.AddComponent<BoxCollider>().size = new Vector2(0.6f, 1);
    }
    for (int i = 0; i < 200; i++)
    {
        var go = scene.CreateObject("trigger", new Vector3(i * 1.5f - 150, 0.5f, 0));
        var zone = go.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.size = new Vector2(1, 1);
    }
    return engine;
}

/// <summary>Moves its sprite back and forth, as decorations and effects do.</summary>
internal sealed class Drift : Behaviour
{
    public float phase;
    protected override void Update()
    {
        var p = gameObject.localPosition;
        gameObject.localPosition = new Vector3(p.X + MathF.Sin((float)Time.time + phase) * 0.01f, p.Y, p.Z);
    }
}
