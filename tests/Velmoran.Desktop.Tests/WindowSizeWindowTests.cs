using Microsoft.Xna.Framework;
using Velmoran.Desktop.Tests.Support;
using Velmoran.Game.Progress;
using Velmoran.Platform.Core;
using Velmoran.Platform.UI;

namespace Velmoran.Desktop.Tests;

/// <summary>The window at the sizes players give it: dragged down to 320×200 and up to 3840×2160
/// (on a 4K screen of its own) the menu's buttons lie inside the window, are drawn, and open the
/// level selection and come back from it with the display's mouse; and the size and fullscreen
/// the player leaves are what the game opens with next time. Frames are saved beside the test
/// binaries ("screenshots/size_*.png").</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowSizeWindowTests
{
    [LargeDisplayFact]
    public void The_menu_stays_usable_in_a_window_resized_to_320x200_and_to_3840x2160()
    {
        using var display = new VirtualDisplay(4096, 2304);
        WindowProcess.Run(nameof(InWindow.The_menu_stays_usable_in_a_window_resized_to_320x200_and_to_3840x2160), WindowProcess.Limit,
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
    private static readonly (int Width, int Height)[] ExtremeSizes = [(320, 200), (3840, 2160)];

    private static readonly string[] MenuButtons = ["New_game", "Levels", "Coin_store", "Stats", "Skills", "Settings", "Quit"];

    public static void The_menu_stays_usable_in_a_window_resized_to_320x200_and_to_3840x2160()
    {
        var engine = WindowRun.NewEngine(Platform.Content.Assets.DefaultRoot());
        Game.GameSetup.Configure(engine);
        using var devices = new XInput();
        var shots = new Dictionary<string, WindowRun.Frame>();
        var rects = new Dictionary<string, UIRect>();
        var open = new Dictionary<string, (float Menu, float Levels)>();
        var steps = new List<(double Wait, Action<VelmoranGame> Act)>();
        Scene S() => engine.Scene;
        // A panel away is switched off or faded out.
        float Alpha(string name) => S().FindIncludingInactive(name) is { activeInHierarchy: true } panel ? panel.GetComponent<CanvasGroup>()?.alpha ?? 1f : 0f;
        void Note(string name, VelmoranGame g)
        {
            shots[name] = WindowRun.Capture(g);
            open[name] = (Alpha("Main_menu"), Alpha("Levels_screen"));
        }
        void Press(VelmoranGame g, string name, bool down)
        {
            var r = S().Find(name)!.GetComponent<RectTransform>()!.screenRect;
            devices.MoveTo(g.Window.ClientBounds.X + (int)r.center.X, g.Window.ClientBounds.Y + (int)r.center.Y);
            devices.Button(down);
        }

        steps.Add((1.5, _ => { }));
        foreach (var (w, h) in ExtremeSizes)
        {
            string size = $"{w}x{h}";
            steps.Add((1.0, g => NativeWindow.Resize(g.Window.Handle, w, h)));
            steps.Add((0.1, g =>
            {
                Note("size_menu_" + size, g);
                foreach (var name in MenuButtons)
                    rects[$"{size} {name}"] = (S().Find("Main_menu")!.FindChild(name) ?? throw new InvalidOperationException("no button " + name)).GetComponent<RectTransform>()!.screenRect;
                Press(g, "Levels", down: true);
            }));
            steps.Add((1.0, g => devices.Button(down: false)));
            steps.Add((0.1, g =>
            {
                Note("size_levels_" + size, g);
                rects[$"{size} Levels_screen"] = S().Find("Levels_screen")!.GetComponent<RectTransform>()!.screenRect;
                rects[$"{size} Back"] = S().Find("Levels_screen")!.FindChild("Back")!.GetComponent<RectTransform>()!.screenRect;
                var back = rects[$"{size} Back"];
                devices.MoveTo(g.Window.ClientBounds.X + (int)back.center.X, g.Window.ClientBounds.Y + (int)back.center.Y);
                devices.Button(down: true);
            }));
            steps.Add((1.0, g => devices.Button(down: false)));
            steps.Add((0.1, g => Note("size_back_" + size, g)));
        }

        int next = 0;
        long due = 0;
        WindowRun.Run(engine, Game.GameSetup.FirstScene, (game, frame) =>
        {
            if (next >= steps.Count) return false;
            if (Environment.TickCount64 < due) return true;
            var (wait, act) = steps[next++];
            act(game);
            due = Environment.TickCount64 + (long)(wait * 1000);
            return true;
        });

        Assert.Equal(steps.Count, next);
        foreach (var (name, shot) in shots) TestPng.Write(ShotPath(name), shot.width, shot.height, shot.pixels);
        foreach (var (w, h) in ExtremeSizes)
        {
            string size = $"{w}x{h}";
            var menu = shots["size_menu_" + size];
            Assert.Equal((w, h), (menu.width, menu.height));
            foreach (var name in MenuButtons)
            {
                var r = rects[$"{size} {name}"];
                Assert.True(r.x >= -0.5f && r.y >= -0.5f && r.xMax <= w + 0.5f && r.yMax <= h + 0.5f && r.width >= 24 && r.height >= 8,
                    $"at {size} the {name} button lies inside the window, large enough to hit ({r})");
                // Its face and border are drawn: light pixels of its frame and caption.
                Assert.True(Count(menu, r, c => c.R + c.G + c.B > 350) > r.width * r.height / 50,
                    $"at {size} the {name} button is drawn ({r})");
            }
            for (int a = 0; a < MenuButtons.Length; a++)
                for (int b = a + 1; b < MenuButtons.Length; b++)
                    Assert.False(rects[$"{size} {MenuButtons[a]}"].Overlaps(rects[$"{size} {MenuButtons[b]}"]),
                        $"at {size} {MenuButtons[a]} and {MenuButtons[b]} do not overlap");
            // Levels pressed with the mouse opened its screen inside the window; its Back led back.
            Assert.True(open["size_levels_" + size].Levels > 0.9f && open["size_levels_" + size].Menu < 0.1f, $"at {size} the level selection opened");
            var screen = rects[$"{size} Levels_screen"];
            Assert.True(screen.x >= -0.5f && screen.y >= -0.5f && screen.xMax <= w + 0.5f && screen.yMax <= h + 0.5f, $"at {size} the level selection lies in the window ({screen})");
            AssertDrawnDialog(shots["size_levels_" + size], new UIRect(MathF.Round(screen.x), MathF.Round(screen.y), MathF.Round(screen.width), MathF.Round(screen.height)),
                $"level selection at {size}");
            var back = rects[$"{size} Back"];
            Assert.True(back.x >= -0.5f && back.y >= -0.5f && back.xMax <= w + 0.5f && back.yMax <= h + 0.5f, $"at {size} Back lies in the window ({back})");
            Assert.True(open["size_back_" + size].Menu > 0.9f && open["size_back_" + size].Levels < 0.1f, $"at {size} Back led to the menu");
        }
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
        int frame = 0;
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
            // Past the half second a new size waits before it is kept.
            if (frame < 90) return;
            closed = (pp.BackBufferWidth, pp.BackBufferHeight, engine.Screen.fullScreen);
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
