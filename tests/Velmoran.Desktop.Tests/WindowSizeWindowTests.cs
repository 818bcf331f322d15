using Microsoft.Xna.Framework;
using Velmoran.Desktop.Tests.Support;
using Velmoran.Game.Progress;
using Velmoran.Platform.Core;
using Velmoran.Platform.UI;

namespace Velmoran.Desktop.Tests;

/// <summary>The window at the sizes players give it. Dragged down to 320×200 and up to 3840×2160
/// (on a 4K screen of its own), the menu, the store's confirmation, the stats, skills and settings
/// screens, the controls editor and the keys page, the quit dialog,
/// level 11's HUD and on-screen controls, its pause menu and settings are toured with the
/// display's mouse: on each, every button that shows lies inside the window, is drawn, overlaps
/// no other, and the long screens scroll with the wheel until every one of their buttons has
/// shown. The size and fullscreen the player leaves are what the game opens with next time.
/// Frames are saved beside the test binaries ("screenshots/size_*.png").</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowSizeWindowTests
{
    [LargeDisplayFact]
    public void The_interface_stays_usable_in_a_window_resized_to_320x200_and_to_3840x2160()
    {
        using var display = new VirtualDisplay(4096, 2304);
        WindowProcess.Run(nameof(InWindow.The_interface_stays_usable_in_a_window_resized_to_320x200_and_to_3840x2160), TimeSpan.FromMinutes(15),
            new Dictionary<string, string> { ["DISPLAY"] = display.Name });
    }

    [WindowFact]
    public void The_window_size_and_fullscreen_the_player_leaves_are_the_ones_the_game_opens_with()
    {
        var data = Path.Combine(Path.GetTempPath(), "velmoran-size-" + Guid.NewGuid().ToString("N"));
        var environment = new Dictionary<string, string> { ["XDG_DATA_HOME"] = data };
        try
        {
            foreach (var run in new[] { "resize", "fullscreen", "back" })
            {
                environment["VELMORAN_TEST_RUN"] = run;
                WindowProcess.Run(nameof(InWindow.The_window_opens_as_the_last_run_left_it), WindowProcess.Limit, environment);
            }
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}

public static partial class InWindow
{
    /// <summary>The smallest and largest windows, and one just too narrow for the keys page as designed.</summary>
    private static readonly (int Width, int Height)[] ExtremeSizes = [(320, 200), (3840, 2160), (1024, 768)];

    /// <summary>What one stop of the tour saw: the frame, the open panel's alpha, each button
    /// that shows on it with its rectangle, and the names of all its buttons, shown or scrolled away.</summary>
    private sealed record SizeStop(WindowRun.Frame Shot, float Alpha, List<(string Name, UIRect Rect)> Buttons, List<string> All);

    /// <summary>More notches of the wheel than the longest screen scrolls at 320×200.</summary>
    private const int MaxNotches = 40;

    /// <summary>The screens that scroll where the window is small, and the panel that does.</summary>
    private static readonly Dictionary<string, string> Scrolling = new()
    {
        ["settings"] = "Settings_screen", ["keys"] = "Keys_screen/Panel", ["level_settings"] = "Settings_dialog/Settings_screen",
        ["stats"] = "Stats_screen", ["skills"] = "Skills_screen",
    };

    public static void The_interface_stays_usable_in_a_window_resized_to_320x200_and_to_3840x2160()
    {
        var engine = WindowRun.NewEngine(Platform.Content.Assets.DefaultRoot());
        Game.GameSetup.Configure(engine);
        using var devices = new XInput();
        var stops = new Dictionary<string, SizeStop>();
        var store = new Dictionary<string, WindowRun.Frame>();
        var steps = new List<(Func<VelmoranGame, bool> Ready, Action<VelmoranGame> Act)>();
        Scene S() => engine.Scene;
        double readyAt = 0;
        // Each step waits for its condition and for the panels' animations of the last step.
        void Step(double wait, Action<VelmoranGame> act, Func<VelmoranGame, bool>? ready = null) =>
            steps.Add((g => (ready?.Invoke(g) ?? true) && S().Time.unscaledTime >= readyAt + wait, act));
        GameObject At(string path)
        {
            var parts = path.Split('/', 2);
            var first = S().FindIncludingInactive(parts[0]) ?? throw new InvalidOperationException("no " + parts[0]);
            return parts.Length == 1 ? first : first.FindPath(parts[1]) ?? throw new InvalidOperationException("no " + path);
        }
        // The buttons of a panel; the on-screen controls are pictures a touch presses (those that
        // show only with a use or a skill aside).
        void Note(VelmoranGame g, string name, string panel)
        {
            var root = At(panel);
            var buttons = new List<Button>();
            root.GetComponentsInChildren(buttons);
            var pressables = (panel == "Controls"
                ? Enumerable.Range(0, root.childCount).Select(root.GetChild).Where(c => c.name is not ("Skill" or "Action"))
                : buttons.Select(b => b.gameObject)).Where(b => b.activeInHierarchy && Shown(b)).ToList();
            var away = new HashSet<GameObject>();
            var items = engine.Interface.Items;
            for (int i = 0; i < items.Count; i++)
                if (items[i].scrolledAway) away.Add(items[i].gameObject);
            float alpha = 1f;
            for (var p = root; p != null; p = p.parent) alpha *= p.GetComponent<CanvasGroup>()?.alpha ?? 1f;
            stops[name] = new SizeStop(WindowRun.Capture(g), root.activeInHierarchy ? alpha : 0f,
                pressables.Where(b => !away.Contains(b)).Select(b => (PathOf(b, root), b.GetComponent<RectTransform>()!.screenRect)).ToList(),
                pressables.Select(b => PathOf(b, root)).ToList());
        }
        // What each click found under the pointer, for a tour that goes astray.
        var trail = new List<string>();
        void Click(VelmoranGame g, string path)
        {
            var r = At(path).GetComponent<RectTransform>()!.screenRect;
            trail.Add($"{path} at {r.center} hits {engine.Interface.HitTest(r.center)?.name}");
            devices.MoveTo(g.Window.ClientBounds.X + (int)r.center.X, g.Window.ClientBounds.Y + (int)r.center.Y);
            devices.Button(down: true);
        }
        void ClickStep(string path)
        {
            Step(0.6, g => Click(g, path));
            Step(0.1, _ => devices.Button(down: false));
        }
        void Escape()
        {
            Step(0.6, _ => devices.Key(XInput.Escape, down: true));
            Step(0.1, _ => devices.Key(XInput.Escape, down: false));
        }
        // Notes the screen, then turns the wheel over it notch by notch to the end of its rows,
        // noting each view (its last rows stay in view, as a player who scrolled down leaves them).
        void Look(string name, string panel, string size)
        {
            Step(1.0, g => Note(g, $"{name}_{size}", panel));
            if (!Scrolling.ContainsKey(name)) return;
            Step(0, g =>
            {
                var r = At(panel).GetComponent<RectTransform>()!.screenRect;
                devices.MoveTo(g.Window.ClientBounds.X + (int)r.center.X, g.Window.ClientBounds.Y + (int)r.center.Y);
            });
            // One step that turns a notch, waits, notes the view, and ends once the rows are at their end.
            bool AtEnd() => At(panel).GetComponent<ScrollView>() is not { } view || view.offset >= view.range;
            int notches = 0;
            double due = 0;
            bool turned = false;
            steps.Add((g =>
            {
                double now = S().Time.unscaledTime;
                if (!turned && (AtEnd() || notches >= MaxNotches)) return true;
                if (now < due) return false;
                if (!turned) devices.Wheel(up: false);
                else Note(g, $"{name}_{size}_{++notches}", panel);
                turned = !turned;
                due = now + 0.1;
                return false;
            }, _ => { }));
        }

        Step(1.5, _ => { });
        foreach (var (w, h) in ExtremeSizes)
        {
            string size = $"{w}x{h}";
            // In the screen's corner, so the whole window lies on the screen where the pointer can reach it.
            Step(0, g =>
            {
                NativeWindow.Resize(g.Window.Handle, w, h);
                NativeWindow.Move(g.Window.Handle, 0, 0);
            });
            Step(1.0, g => Note(g, $"menu_{size}", "Main_menu"), g => g.GraphicsDevice.PresentationParameters.BackBufferWidth == w);
            // The store's confirmation, drawn by the window itself, and its Cancel.
            ClickStep("Main_menu/Coin_store");
            Step(1.0, g => store[size] = WindowRun.Capture(g));
            Step(0, g =>
            {
                var cancel = Velmoran.Desktop.Services.ConfirmLayout.For(w, h).cancel;
                devices.MoveTo(g.Window.ClientBounds.X + (int)cancel.center.X, g.Window.ClientBounds.Y + (int)cancel.center.Y);
                devices.Button(down: true);
            });
            Step(0.1, _ => devices.Button(down: false));
            ClickStep("Main_menu/Stats");
            Look("stats", "Stats_screen", size);
            ClickStep("Stats_screen/Back");
            ClickStep("Main_menu/Skills");
            Look("skills", "Skills_screen", size);
            ClickStep("Skills_screen/Back");
            ClickStep("Main_menu/Settings");
            Look("settings", "Settings_screen", size);
            ClickStep("Settings_screen/No_changes/Controls");
            Step(1.0, g => Note(g, $"editor_{size}", "Controls_editor"));
            ClickStep("Controls_editor/No_changes/Back");
            ClickStep("Settings_screen/Display/Keys");
            Look("keys", "Keys_screen/Panel", size);
            ClickStep("Keys_screen/Panel/Cancel");
            ClickStep("Settings_screen/No_changes/Back");
            Escape();
            Step(1.0, g => Note(g, $"quit_{size}", "Quit_dialog/Frame"));
            ClickStep("Quit_dialog/Frame/Stay");
            Step(1.0, _ => engine.LoadScene("11"));
            Step(2.5, g => { Note(g, $"hud_{size}", "Level_interface"); Note(g, $"controls_{size}", "Controls"); },
                _ => S().name == "11" && S().Find("Hero") != null);
            Escape();
            Step(1.0, g => Note(g, $"pause_{size}", "Pause_menu/Frame"));
            ClickStep("Pause_menu/Frame/Settings");
            Look("level_settings", "Settings_dialog/Settings_screen", size);
            ClickStep("Settings_dialog/Settings_screen/No_changes/Back");
            ClickStep("Pause_menu/Frame/Resume");
            Step(1.0, g => Note(g, $"resumed_{size}", "Pause_menu"));
            Step(0, _ => engine.LoadScene(Game.Content.MenuScene.Name));
            Step(1.5, _ => { }, _ => S().name == Game.Content.MenuScene.Name);
        }

        int next = 0;
        // A step that waits a minute for its condition is stuck: the tour stops there. The tour as
        // a whole takes as long as the machine draws its large windows.
        var waiting = System.Diagnostics.Stopwatch.StartNew();
        WindowRun.Run(engine, Game.GameSetup.FirstScene, (game, frame) =>
        {
            if (next >= steps.Count || waiting.Elapsed > TimeSpan.FromMinutes(1)) return false;
            if (!steps[next].Ready(game)) return true;
            waiting.Restart();
            steps[next++].Act(game);
            readyAt = S().Time.unscaledTime;
            return true;
        });

        foreach (var (name, stop) in stops) TestPng.Write(ShotPath("size_" + name), stop.Shot.width, stop.Shot.height, stop.Shot.pixels);
        foreach (var (size, shot) in store) TestPng.Write(ShotPath("size_store_" + size), shot.width, shot.height, shot.pixels);
        Assert.True(next == steps.Count, $"the tour stopped at step {next} of {steps.Count} ({string.Join(", ", stops.Keys.TakeLast(3))})");
        foreach (var (w, h) in ExtremeSizes)
        {
            string size = $"{w}x{h}";
            foreach (var screen in new[] { "menu", "stats", "skills", "settings", "editor", "keys", "quit", "hud", "controls", "pause", "level_settings" })
            {
                var views = stops.Where(s => s.Key == $"{screen}_{size}" || s.Key.StartsWith($"{screen}_{size}_", StringComparison.Ordinal)).ToList();
                var first = views.Single(v => v.Key == $"{screen}_{size}").Value;
                string where = $"{screen} at {size}";
                Assert.True(first.Alpha > 0.9f, $"the {where} is open\n{string.Join("\n", trail)}");
                Assert.True(first.Buttons.Count > 0, $"the {where} shows buttons");
                foreach (var (view, stop) in views)
                {
                    Assert.Equal((w, h), (stop.Shot.width, stop.Shot.height));
                    foreach (var (name, r) in stop.Buttons)
                    {
                        Assert.True(r.x >= -0.5f && r.y >= -0.5f && r.xMax <= w + 0.5f && r.yMax <= h + 0.5f && r.width >= 16 && r.height >= 16,
                            $"{view}: {name} lies inside the window, large enough to hit ({r})");
                        Assert.True(Count(stop.Shot, r, c => c.R + c.G + c.B > 350) > r.width * r.height / 60, $"{view}: {name} is drawn ({r})");
                        foreach (var (other, o) in stop.Buttons)
                            Assert.True(other == name || !r.Overlaps(o) || name.StartsWith(other + "/", StringComparison.Ordinal) || other.StartsWith(name + "/", StringComparison.Ordinal),
                                $"{view}: {name} and {other} do not overlap");
                    }
                }
                // Every button of the screen shows at one place or another of its rows.
                var seen = views.SelectMany(v => v.Value.Buttons.Select(b => b.Name)).ToHashSet();
                Assert.True(first.All.All(seen.Contains), $"the {where}: every button can be shown, but not {string.Join(", ", first.All.Where(n => !seen.Contains(n)))}");
            }
            Assert.True(stops[$"resumed_{size}"].Alpha < 0.1f, $"at {size} Resume closed the pause menu");
            // The confirmation's frame and its three lines of text are drawn inside the window.
            var confirm = Velmoran.Desktop.Services.ConfirmLayout.For(w, h);
            AssertDrawnDialog(store[size], confirm.panel, $"store confirmation at {size}");
            foreach (var line in new[] { confirm.title, confirm.price, confirm.note })
                Assert.True(Count(store[size], line, c => c.R + c.G + c.B > 350) > line.height, $"at {size} the confirmation writes in {line}");
        }
        // Where the window is small the long screens scroll; where it is large they stand whole.
        Assert.True(stops["settings_320x200"].Buttons.Count < stops["settings_320x200"].All.Count, "at 320x200 the settings scroll");
        Assert.Equal(stops["keys_3840x2160"].All.Count, stops["keys_3840x2160"].Buttons.Count);
        // Just too narrow, the keys page keeps its two columns in a narrower frame.
        Assert.Equal(stops["keys_1024x768"].All.Count, stops["keys_1024x768"].Buttons.Count);
    }

    /// <summary>Not hidden by a panel faded out or a group that shows only with changes.</summary>
    private static bool Shown(GameObject go)
    {
        for (var p = go; p != null; p = p.parent)
            if (p.GetComponent<CanvasGroup>() is { alpha: < 0.5f }) return false;
        return true;
    }

    private static string PathOf(GameObject go, GameObject root)
    {
        var names = new List<string>();
        for (var p = go; p != null && p != root; p = p.parent) names.Insert(0, p.name);
        return string.Join("/", names);
    }

    /// <summary>One of three runs on one data folder: "resize" drags the window to 1000×600 and
    /// quits; "fullscreen" opens at 1000×600, goes fullscreen with F11 and quits; "back" opens
    /// fullscreen, and F11 brings the window back at 1000×600.</summary>
    public static void The_window_opens_as_the_last_run_left_it()
    {
        var run = Environment.GetEnvironmentVariable("VELMORAN_TEST_RUN");
        using var keys = new XInput();
        using var game = new VelmoranGame();
        var engine = game.Engine;
        engine.Log.WriteToConsole = false;
        (int Width, int Height, bool FullScreen) opened = default, closed = default;
        var expected = run == "fullscreen" ? (1920, 1080, true) : (1000, 600, false);
        int frame = 0;
        double expectedSince = double.NaN;
        game.FrameDrawn += g =>
        {
            frame++;
            var pp = g.GraphicsDevice.PresentationParameters;
            if (frame == 5)
            {
                opened = (pp.BackBufferWidth, pp.BackBufferHeight, engine.Screen.fullScreen);
                var bounds = g.Window.ClientBounds;
                keys.MoveTo(bounds.X + bounds.Width / 2, bounds.Y + bounds.Height / 2);
                if (run == "resize") NativeWindow.Resize(g.Window.Handle, 1000, 600);
            }
            if (frame == 10 && run != "resize") keys.Key(XInput.F11, down: true);
            if (frame == 14 && run != "resize") keys.Key(XInput.F11, down: false);
            if (frame < 90) return;
            // The display answers a resize or F11 when it gets to them, on a busy machine late:
            // the window is closed once it has shown the size it should for past the half second
            // a new size waits before it is kept, or after twenty seconds without.
            var now = (pp.BackBufferWidth, pp.BackBufferHeight, engine.Screen.fullScreen);
            double time = engine.Scene.Time.unscaledTime;
            expectedSince = now != expected ? double.NaN : double.IsNaN(expectedSince) ? time : expectedSince;
            if (!(time - expectedSince > 1.0) && time < 20) return;
            closed = now;
            g.Engine.Quit();
        };
        game.Run();

        var choice = DisplaySettings.load(engine.SaveFolder);
        switch (run)
        {
            case "resize":
                Assert.Equal((1280, 720, false), opened);
                Assert.Equal((1000, 600, false), closed);
                Assert.Equal(new DisplaySettings.Choice(false, 1000, 600), choice);
                break;
            case "fullscreen":
                Assert.Equal((1000, 600, false), opened);
                Assert.Equal((1920, 1080, true), closed);
                Assert.Equal(new DisplaySettings.Choice(true, 1000, 600), choice);
                break;
            default:
                Assert.Equal((1920, 1080, true), opened);
                Assert.Equal((1000, 600, false), closed);
                Assert.Equal(new DisplaySettings.Choice(false, 1000, 600), choice);
                break;
        }
    }
}
