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

// Update time and allocations per frame of the game's own scenes, headless, stepped at 60 frames
// a second after a warm-up, and of a synthetic crowded scene; and the time from start to the
// first frame of the menu.
const float Frame = 1f / 60f;
var saveFolders = new List<string>();

// First, while nothing is compiled yet: what a player waits for before the menu shows.
var startup = Stopwatch.StartNew();
var engine = GameEngine();
engine.LoadScene(GameSetup.FirstScene);
engine.Step(Frame);
double coldStart = startup.Elapsed.TotalMilliseconds;
startup.Restart();
engine.LoadScene(GameSetup.FirstScene);
engine.Step(Frame);
double warmBuild = startup.Elapsed.TotalMilliseconds;
Console.WriteLine($"start-up to the first menu frame: {coldStart:F0} ms (building the menu again: {warmBuild:F1} ms)");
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

// Building each level scene (read the map, place its objects, the hero, camera and interface),
// the best of five, and writing what a level's end saves (game, coins and stats).
Console.WriteLine();
engine = GameEngine();
foreach (var level in engine.Service<LevelCatalogue>()!.Levels)
{
    double best = double.MaxValue;
    for (int i = 0; i < 5; i++)
    {
        var build = Stopwatch.StartNew();
        engine.LoadScene(level.sceneName);
        best = Math.Min(best, build.Elapsed.TotalMilliseconds);
    }
    Console.WriteLine($"level {level.number}: scene built in {best:F1} ms");
}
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

foreach (var folder in saveFolders) Directory.Delete(folder, recursive: true);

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
