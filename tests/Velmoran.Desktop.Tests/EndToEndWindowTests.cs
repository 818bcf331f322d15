using System.Buffers.Binary;
using System.Globalization;
using System.Text.Json;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Velmoran.Desktop.Tests.Support;
using Velmoran.Game.Content;
using Velmoran.Game.Heroes;
using Velmoran.Game.LevelObjects;
using Velmoran.Game.Progress;
using Velmoran.Platform.Core;
using Velmoran.Platform.UI;

namespace Velmoran.Desktop.Tests;

/// <summary>
/// The whole game as a new player meets it, in the real window and through the display's mouse
/// and keyboard: the game is started as players start it, on an empty data folder; the menu, a
/// new game, level 11 played to its end sign by its input track pressed on the display, the
/// results, the level selection with level 12 now open, level 12 entered, back to the menu and
/// Quit. Started again, the game shows the progress: level 12 open and level 11's four torches
/// burning. The sound written through OpenAL's wave-file driver is not silent in the menu or in
/// the level. Frames are saved beside the test binaries ("screenshots/e2e_*.png").
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class EndToEndWindowTests
{
    [WindowFact]
    public void A_new_player_finishes_level_11_in_the_window_and_the_game_started_again_shows_level_12_open()
    {
        var root = Path.Combine(Path.GetTempPath(), "velmoran-e2e-" + Guid.NewGuid().ToString("N"));
        var environment = new Dictionary<string, string> { ["XDG_DATA_HOME"] = Path.Combine(root, "data") };
        try
        {
            // The track's own run, headless, gives the places the hero passes on the way.
            WindowProcess.Run(nameof(InWindow.EndToEnd_the_track_of_level_11_played_headless), WindowProcess.Limit, environment);
            WindowProcess.Run(nameof(InWindow.EndToEnd_a_new_game_to_the_end_of_level_11_then_level_12_and_quit), TimeSpan.FromMinutes(10), environment);
            WindowProcess.Run(nameof(InWindow.EndToEnd_the_game_started_again_shows_the_progress), WindowProcess.Limit, environment);
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }
}

public static partial class InWindow
{
    /// <summary>Where the hero stood, headless, at one of the track's key changes.</summary>
    private sealed record Waypoint(double Time, float X, float Y, float Vx, float Vy, bool Grounded);

    private static string EndToEndRoot => Path.GetDirectoryName(Environment.GetEnvironmentVariable("XDG_DATA_HOME")!)!;
    private static string WaypointsFile => Path.Combine(EndToEndRoot, "waypoints.json");
    private static LevelTrack Level11Track() =>
        LevelTrack.Parse(File.ReadAllText(Path.Combine(Platform.Content.Assets.DefaultRoot(), "levels", "11.track")));

    public static void EndToEnd_the_track_of_level_11_played_headless()
    {
        var track = Level11Track();
        var engine = new Engine(Path.Combine(EndToEndRoot, "headless"));
        engine.Log.WriteToConsole = false;
        Game.GameSetup.Configure(engine);
        engine.LoadScene("11");
        var hero = engine.Scene.Find("Hero")!;
        var body = hero.GetComponent<Platform.Physics.Rigidbody>()!;
        var movement = hero.GetComponent<Movement>()!;
        var waypoints = new List<Waypoint>();
        const double frame = 1.0 / 60.0;
        double t = 0;
        int next = 0;
        while (!GameTempSettings.gameIsFinished && t < track.length + 5)
        {
            if (next < track.Presses.Count && track.Presses[next].time <= t)
            {
                waypoints.Add(new Waypoint(t, hero.position.X, hero.position.Y, body.velocity.X, body.velocity.Y, movement.jumpNumber == 2 && MathF.Abs(body.velocity.Y) < 0.05f));
                while (next < track.Presses.Count && track.Presses[next].time <= t)
                {
                    engine.Input.SetKey(track.Presses[next].key, track.Presses[next].down);
                    next++;
                }
            }
            engine.Step((float)frame);
            t += frame;
        }
        Assert.True(GameTempSettings.gameIsFinished, "the track finishes level 11 headless");
        File.WriteAllText(WaypointsFile, JsonSerializer.Serialize(waypoints));
    }

    /// <summary>The display's key for each key the track presses.</summary>
    private static ulong KeySym(Keys key) => key switch
    {
        Keys.Left => XInput.Left,
        Keys.Right => XInput.Right,
        Keys.Space => XInput.Space,
        Keys.LeftControl => 0xffe3,
        Keys.LeftShift => 0xffe1,
        Keys.Escape => XInput.Escape,
        _ => throw new ArgumentException("the track presses " + key),
    };

    private enum EndStep { Menu, NewGame, Difficulty, Continue, Curtains, Playing, Results, ToMenu, Levels, Level12, Paused, BackToMenu, Quit }

    public static void EndToEnd_a_new_game_to_the_end_of_level_11_then_level_12_and_quit()
    {
        var data = Environment.GetEnvironmentVariable("XDG_DATA_HOME")!;
        Assert.False(Directory.Exists(data) && Directory.EnumerateFileSystemEntries(data, "*", SearchOption.AllDirectories).Any(), "the data folder starts empty");
        var track = Level11Track();
        var waypoints = JsonSerializer.Deserialize<List<Waypoint>>(File.ReadAllText(WaypointsFile))!;
        var sound = new SoundMarks();
        var shots = new Dictionary<string, WindowRun.Frame>();
        var rects = new Dictionary<string, UIRect>();
        var notes = new List<string>();
        using var devices = new XInput();
        var step = EndStep.Menu;
        double at = 0, offset = 0;
        int next = 0, retries = 0, waypoint = 0;
        var held = new HashSet<Keys>();
        string resultsTorches = "", resultsFound = "";
        int torchesInLevel = 0, litInLevel = 0;

        using var game = new VelmoranGame();
        var engine = game.Engine;
        engine.Log.WriteToConsole = false;

        void Key(Keys key, bool down)
        {
            devices.Key(KeySym(key), down);
            if (down) held.Add(key);
            else held.Remove(key);
        }
        void Release()
        {
            foreach (var key in held.ToArray()) Key(key, false);
        }
        var running = System.Diagnostics.Stopwatch.StartNew();
        // A click or tap is let go a tenth of a second later by the clock, however long frames take.
        double releaseAt = double.MaxValue;
        ulong releaseKey = 0;
        void Click(string path)
        {
            var rect = ObjectAt(engine.Scene, path)!.GetComponent<RectTransform>()!.screenRect;
            var bounds = game.Window.ClientBounds;
            devices.MoveTo(bounds.X + (int)rect.center.X, bounds.Y + (int)rect.center.Y);
            devices.Button(down: true);
            (releaseAt, releaseKey) = (running.Elapsed.TotalSeconds + 0.1, 0);
        }
        void Tap(ulong key)
        {
            devices.Key(key, down: true);
            (releaseAt, releaseKey) = (running.Elapsed.TotalSeconds + 0.1, key);
        }
        // A step that waits a minute for its condition, or a level played a minute without reaching
        // the track's next waypoint, is stuck: the run stops there. As a whole it takes as long as
        // the machine's frames make it.
        var progress = System.Diagnostics.Stopwatch.StartNew();
        void Then(EndStep to, double now)
        {
            (step, at) = (to, now);
            progress.Restart();
        }

        game.FrameDrawn += g =>
        {
            var scene = engine.Scene;
            double now = scene.Time.unscaledTime;
            bool quit = false;
            if (running.Elapsed.TotalSeconds >= releaseAt)
            {
                if (releaseKey == 0) devices.Button(down: false);
                else devices.Key(releaseKey, down: false);
                releaseAt = double.MaxValue;
            }
            switch (step)
            {
                case EndStep.Menu when scene.name == MenuScene.Name && now > 0.5 && !sound.At.ContainsKey("menu"):
                    sound.Mark("menu");
                    break;
                case EndStep.Menu when scene.name == MenuScene.Name && now > 2.0:
                    sound.Mark("menu end");
                    shots["menu"] = WindowRun.Capture(g);
                    rects["menu title"] = RectOf(scene, "Main_menu");
                    Click("New_game");
                    Then(EndStep.NewGame, now);
                    break;
                case EndStep.NewGame when now > at + 0.7:
                    Click("Start");
                    Then(EndStep.Difficulty, now);
                    break;
                case EndStep.Difficulty when now > at + 0.7:
                    shots["difficulty"] = WindowRun.Capture(g);
                    Click("Normal");
                    Then(EndStep.Continue, now);
                    break;
                case EndStep.Continue when now > at + 0.5:
                    Click("Difficulty_menu/Continue");
                    Then(EndStep.Curtains, now);
                    break;
                case EndStep.Curtains when scene.name == "11" && scene.Find("Hero") != null:
                    var bounds = g.Window.ClientBounds;
                    // Keys go to the window under the pointer.
                    devices.MoveTo(bounds.X + bounds.Width / 2, bounds.Y + bounds.Height / 2);
                    sound.Mark("level");
                    var torches = new List<Torch>();
                    scene.FindAll(torches, includeInactive: true);
                    torchesInLevel = torches.Count;
                    Then(EndStep.Playing, now);
                    break;
                case EndStep.Playing:
                    quit = Play(g);
                    break;
                case EndStep.Results when now > at + 1.2:
                    sound.Mark("level end");
                    shots["results"] = WindowRun.Capture(g);
                    var results = scene.FindIncludingInactive(LevelHud.ResultsDialogName)!;
                    rects["results"] = results.FindChild("Frame")!.GetComponent<RectTransform>()!.screenRect;
                    resultsTorches = results.FindDescendant("Torches")!.FindChild("Value")!.GetComponent<Text>()!.text;
                    resultsFound = results.FindDescendant("Coins")!.FindChild("Value")!.GetComponent<Text>()!.text;
                    // The way on stands on the advert's offer while it lasts, else on the result panel.
                    var wayOn = results.FindPath("Frame/Result_panel")!.activeInHierarchy ? "Result_panel" : "Reward_offer";
                    Click($"{LevelHud.ResultsDialogName}/Frame/{wayOn}/Menu");
                    Then(EndStep.ToMenu, now);
                    break;
                case EndStep.ToMenu when scene.name == MenuScene.Name && now > 1.5:
                    Click("Main_menu/Levels");
                    Then(EndStep.Levels, now);
                    break;
                case EndStep.Levels when now > at + 1.0:
                    shots["levels"] = WindowRun.Capture(g);
                    LevelButtonRects(scene, rects, "levels");
                    Click("Stage_1/Levels/Level_12");
                    Then(EndStep.Level12, now);
                    break;
                case EndStep.Level12 when scene.name == "12" && scene.Find("Hero") != null && now > 1.5:
                    shots["level12"] = WindowRun.Capture(g);
                    Tap(XInput.Escape);
                    Then(EndStep.Paused, now);
                    break;
                case EndStep.Paused when now > at + 0.8:
                    Click("Pause_menu/Frame/Menu");
                    Then(EndStep.BackToMenu, now);
                    break;
                case EndStep.BackToMenu when scene.name == MenuScene.Name && now > 1.5:
                    Click("Main_menu/Quit");
                    Then(EndStep.Quit, now);
                    break;
            }
            // A stuck step fails the run instead of holding the window open.
            if (quit || progress.Elapsed > TimeSpan.FromMinutes(1)) g.Engine.Quit();
        };

        // The track pressed on the display, timed by the level's clock. Keys reach the game one
        // frame after they are pressed here, so each goes down a frame early. Where the hero has
        // strayed from the headless run at a place it stood on the ground, it is put back at the
        // last such place and that stretch is played again.
        bool Play(VelmoranGame g)
        {
            var scene = engine.Scene;
            var hero = scene.Find("Hero")!;
            var movement = hero.GetComponent<Movement>()!;
            var body = hero.GetComponent<Platform.Physics.Rigidbody>()!;
            double t = scene.Time.time - offset + scene.Time.deltaTime;
            if (GameTempSettings.gameIsFinished)
            {
                Release();
                var record = GameTempData.levelData.FirstOrDefault(d => d.level == 11);
                litInLevel = record?.torchInfo.Count(i => i.torchStatus) ?? 0;
                shots["end"] = WindowRun.Capture(g);
                notes.Add($"finished at {scene.Time.time:F1} s with {retries} retries");
                Then(EndStep.Results, scene.Time.unscaledTime);
                return false;
            }
            if (movement.isDying || t > track.length + 8) { Release(); notes.Add($"stopped at {t:F1} s, hero at {hero.position}, dying {movement.isDying}"); return true; }
            if (waypoint < waypoints.Count && waypoints[waypoint].Time <= t)
            {
                var w = waypoints[waypoint];
                float off = Vector2.Distance(new Vector2(hero.position.X, hero.position.Y), new Vector2(w.X, w.Y));
                notes.Add($"{w.Time:F2}: off by {off:F2}");
                progress.Restart();
                if (off > 0.6f && retries < 6)
                {
                    var back = waypoints.FindLastIndex(waypoint, p => p.Grounded && p.Time < w.Time);
                    if (back >= 0)
                    {
                        retries++;
                        var b = waypoints[back];
                        notes.Add($"retry from {b.Time:F2}");
                        Release();
                        hero.position = new Vector3(b.X, b.Y, hero.position.Z);
                        body.velocity = new Vector2(b.Vx, b.Vy);
                        // Put down on the ground it stood on, with both jumps in hand.
                        movement.jumpNumber = 2;
                        offset = scene.Time.time - b.Time + scene.Time.deltaTime;
                        waypoint = back;
                        next = track.Presses.TakeWhile(p => p.time < b.Time).Count();
                        foreach (var key in track.Presses.Take(next).GroupBy(p => p.key).Where(k => k.Last().down).Select(k => k.Key))
                            Key(key, true);
                        return false;
                    }
                }
                waypoint++;
            }
            while (next < track.Presses.Count && track.Presses[next].time <= t)
            {
                Key(track.Presses[next].key, track.Presses[next].down);
                next++;
            }
            return false;
        }

        game.Run();

        foreach (var (name, shot) in shots) TestPng.Write(ShotPath("e2e_" + name), shot.width, shot.height, shot.pixels);
        var log = string.Join("\n", notes);
        Assert.True(step == EndStep.Quit && engine.QuitRequested, $"the run stopped at {step}:\n{log}");

        // The menu: its title glows in the top quarter; the difficulty's two choices are drawn.
        Assert.True(Count(shots["menu"], new UIRect(0, 0, shots["menu"].width, shots["menu"].height / 4),
            c => c.R > 200 && c.G is > 60 and < 190 && c.B < 90) > 500, "the menu's title is drawn");
        // Level 11's end: every torch lit, and the results say so over the level.
        Assert.True(torchesInLevel > 0 && litInLevel == torchesInLevel, $"{litInLevel} of {torchesInLevel} torches lit\n{log}");
        Assert.Equal(torchesInLevel.ToString(CultureInfo.InvariantCulture), resultsTorches);
        Assert.Equal(GameTempData.getCoins().ToString(CultureInfo.InvariantCulture), resultsFound);
        AssertDrawnDialog(shots["results"], rects["results"], "results");
        // The level selection after it: level 12 is open, level 13 is not, level 11's torches burn.
        AssertLevelSelection(shots["levels"], rects, "levels", torchesInLevel);
        Assert.True(DistinctColours(shots["level12"]) > 50, "level 12 is drawn");
        // Saved: level 12 revealed and level 11's torches, in the player's data folder.
        Assert.Contains(12, GameTempData.revealedLevels);
        Assert.True(File.Exists(System.IO.Path.Combine(engine.DataFolder, FetchData.gameFile.TrimStart('/'))));

        // The sound: music in the menu, music and effects in the level, none of it silent.
        var capture = CapturedSound.Read(sound.File);
        float menu = CapturedSound.Loudness(capture.Samples, capture.SampleAt(sound.At["menu"]), capture.SampleAt(sound.At["menu end"]));
        float level = CapturedSound.Loudness(capture.Samples, capture.SampleAt(sound.At["level"]), capture.SampleAt(sound.At["level end"]));
        Assert.True(menu > 0.01f && level > 0.01f, $"the menu's sound is {menu:F4}, the level's {level:F4} (root mean square)");
        // And it never drops out in the level: each second of it is heard.
        int from = capture.SampleAt(sound.At["level"]), to = capture.SampleAt(sound.At["level end"]);
        float quietest = float.MaxValue;
        for (int second = from; second + capture.Rate <= to; second += capture.Rate)
            quietest = Math.Min(quietest, CapturedSound.Loudness(capture.Samples, second, second + capture.Rate));
        Assert.True(quietest > 0.003f, $"the quietest second of the level has a loudness of {quietest:F4}");
        Console.WriteLine($"{log}\nsound: menu {menu:F4}, level {level:F4}, quietest second {quietest:F4}");
    }

    public static void EndToEnd_the_game_started_again_shows_the_progress()
    {
        var shots = new Dictionary<string, WindowRun.Frame>();
        var rects = new Dictionary<string, UIRect>();
        using var devices = new XInput();
        using var game = new VelmoranGame();
        var engine = game.Engine;
        engine.Log.WriteToConsole = false;
        int step = 0;
        double at = 0;
        // A step that waits a minute is stuck: the run stops there.
        var waiting = System.Diagnostics.Stopwatch.StartNew();
        void Press(string path, bool down)
        {
            var rect = ObjectAt(engine.Scene, path)!.GetComponent<RectTransform>()!.screenRect;
            var bounds = game.Window.ClientBounds;
            devices.MoveTo(bounds.X + (int)rect.center.X, bounds.Y + (int)rect.center.Y);
            devices.Button(down);
        }
        game.FrameDrawn += g =>
        {
            double now = engine.Scene.Time.unscaledTime;
            if (waiting.Elapsed > TimeSpan.FromMinutes(1)) g.Engine.Quit();
            if (now < at) return;
            if (step < 7) waiting.Restart();
            switch (step++)
            {
                case 0: at = 1.5; break;
                case 1: Press("Main_menu/Levels", down: true); at = now + 0.1; break;
                case 2: devices.Button(down: false); at = now + 1.0; break;
                case 3:
                    shots["again"] = WindowRun.Capture(g);
                    LevelButtonRects(engine.Scene, rects, "again");
                    Press("Levels_screen/Back", down: true); at = now + 0.1; break;
                case 4: devices.Button(down: false); at = now + 0.8; break;
                case 5: Press("Main_menu/Quit", down: true); at = now + 0.1; break;
                case 6: devices.Button(down: false); at = now + 10; break;
            }
        };
        game.Run();

        foreach (var (name, shot) in shots) TestPng.Write(ShotPath("e2e_" + name), shot.width, shot.height, shot.pixels);
        Assert.True(step == 7 && engine.QuitRequested, $"the run stopped at step {step}");
        var lit = GameTempData.levelData.Where(d => d.level == 11).SelectMany(d => d.torchInfo).Count(t => t.torchStatus);
        Assert.Contains(12, GameTempData.revealedLevels);
        AssertLevelSelection(shots["again"], rects, "again", lit);
        Assert.True(lit > 0, "level 11's torches were kept");
    }

    /// <summary>Level 12 reads bright beside level 13, which is not open; <paramref name="lit"/>
    /// torches of level 11 burn.</summary>
    private static void AssertLevelSelection(WindowRun.Frame shot, Dictionary<string, UIRect> rects, string prefix, int lit)
    {
        static bool Light(Color c) => c.R + c.G + c.B > 450;
        int open = Count(shot, rects[$"{prefix} 12"], Light), shut = Count(shot, rects[$"{prefix} 13"], Light);
        Assert.True(open > 60 && shut * 4 < open, $"level 12 stands out ({open} light pixels) from level 13 ({shut})");
        var bright = Enumerable.Range(0, lit).Select(i => Count(shot, rects[$"{prefix} torch {i}"], c => c.R > 200 && c.G > 40)).ToArray();
        Assert.True(bright.Length > 0 && bright.All(b => b > 1), $"level 11's torches burn ({string.Join(", ", bright)})");
    }

    private static GameObject? ObjectAt(Scene scene, string path)
    {
        var parts = path.Split('/', 2);
        var first = scene.Find(parts[0]);
        return parts.Length == 1 ? first : first?.FindPath(parts[1]);
    }

    private static void LevelButtonRects(Scene scene, Dictionary<string, UIRect> rects, string prefix)
    {
        foreach (var level in new[] { 11, 12, 13 })
            rects[$"{prefix} {level}"] = RectOf(scene, $"Stage_1/Levels/Level_{level}");
        var torches = scene.Find("Stage_1")!.FindPath("Levels/Level_11/Torches")!;
        for (int i = 0; i < torches.childCount; i++) rects[$"{prefix} torch {i}"] = Flame(torches.GetChild(i));
    }

    /// <summary>Where in the captured sound the game stood at named moments: the capture file's
    /// length in sample frames then.</summary>
    private sealed class SoundMarks
    {
        public readonly string File = CaptureFile();
        public readonly Dictionary<string, long> At = new();

        public void Mark(string name) => At[name] = System.IO.File.Exists(File) ? new FileInfo(File).Length : 0;

        private static string CaptureFile()
        {
            var conf = System.IO.File.ReadAllLines(Environment.GetEnvironmentVariable("ALSOFT_CONF")!);
            return conf.First(l => l.StartsWith("file=", StringComparison.Ordinal))["file=".Length..];
        }
    }
}
