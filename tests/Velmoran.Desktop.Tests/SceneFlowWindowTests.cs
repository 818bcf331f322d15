/*
 * Plays two scene flows in a live window and judges them by the pixels they draw. Each fact passes
 * the name of its InWindow counterpart to WindowProcess.Run. Those methods configure an engine,
 * give WindowRun.Run a callback that acts on the current scene frame by frame, and end the run by
 * returning false. Captured frames land in locals that the callback shares with the code after the
 * loop. The pictures are written before colours are counted, so a failed count still leaves
 * something to look at.
 */
using Microsoft.Xna.Framework;
using Velmoran.Desktop.Tests.Support;
using Velmoran.Game.Progress;
using Velmoran.Platform.Core;
using Velmoran.Platform.UI;

namespace Velmoran.Desktop.Tests;

/// <summary>The scene flow in the real window, driven through the display's mouse and keyboard:
/// the menu, its new game (with its difficulty) through the closing curtains into level 11, and
/// the pause menu there. The three frames are saved beside the test binaries ("screenshots/").</summary>
[Collection(WindowCollection.Name)]
public sealed class SceneFlowWindowTests
{
    [WindowFact]
    public void A_new_game_runs_from_the_menu_through_the_curtains_to_the_pause_menu_of_level_11() =>
        WindowProcess.Run(nameof(InWindow.A_new_game_runs_from_the_menu_through_the_curtains_to_the_pause_menu_of_level_11));

    [WindowFact]
    public void The_final_titles_rise_in_front_of_the_closed_curtains() =>
        WindowProcess.Run(nameof(InWindow.The_final_titles_rise_in_front_of_the_closed_curtains));
}

public static partial class InWindow
{
    /// <summary>
    /// The steps in playing order. A step names what the callback is waiting to do next, and its
    /// guard in the switch decides when.
    /// </summary>
    private enum FlowStep { Menu, NewGame, Start, Started, Choose, Chosen, Go, Closing, Level, Paused }

    public static void A_new_game_runs_from_the_menu_through_the_curtains_to_the_pause_menu_of_level_11()
    {
        var engine = WindowRun.NewEngine(Platform.Content.Assets.DefaultRoot());
        Game.GameSetup.Configure(engine);
        using var devices = new XInput();
        WindowRun.Frame? menu = null, curtains = null, paused = null;
        float curtainEdge = 0;
        var step = FlowStep.Menu;
        // Scene time at which the current step was entered; the guards measure their delays from
        // it.
        double at = 0;
        WindowRun.Run(engine, Game.GameSetup.FirstScene, (game, frame) =>
        {
            var scene = engine.Scene;
            // Unscaled time keeps running while the level is paused with a time scale of 0, so the
            // steps after Escape still come due.
            double now = scene.Time.unscaledTime;
            var bounds = game.Window.ClientBounds;
            // Presses or releases the mouse at the centre of a button. A plain name is looked up
            // in the whole scene; a name with a slash is split at the first one, so
            // "Difficulty_menu/Continue" finds the menu and then the path below it. screenRect
            // counts from the window's corner, hence the added window position.
            void Click(string button, bool down)
            {
                var parts = button.Split('/', 2);
                var target = parts.Length == 1 ? scene.Find(button)! : scene.Find(parts[0])!.FindPath(parts[1])!;
                var rect = target.GetComponent<RectTransform>()!.screenRect;
                devices.MoveTo(bounds.X + (int)rect.center.X, bounds.Y + (int)rect.center.Y);
                devices.Button(down);
            }
            switch (step)
            {
                case FlowStep.Menu when now > 1.5:
                    menu = WindowRun.Capture(game);
                    Click("New_game", down: true);
                    (step, at) = (FlowStep.NewGame, now);
                    break;
                // The release waits for a later frame than the press, so the game gets to see the
                // button held down.
                case FlowStep.NewGame when now > at + 0.1:
                    Click("New_game", down: false);
                    (step, at) = (FlowStep.Start, now);
                    break;
                case FlowStep.Start when now > at + 0.6:
                    Click("Start", down: true);
                    (step, at) = (FlowStep.Started, now);
                    break;
                case FlowStep.Started when now > at + 0.1:
                    devices.Button(down: false);
                    (step, at) = (FlowStep.Choose, now);
                    break;
                case FlowStep.Choose when now > at + 0.6:
                    Click("Normal", down: true);
                    (step, at) = (FlowStep.Chosen, now);
                    break;
                case FlowStep.Chosen when now > at + 0.1:
                    devices.Button(down: false);
                    (step, at) = (FlowStep.Go, now);
                    break;
                case FlowStep.Go when now > at + 0.3:
                    Click("Difficulty_menu/Continue", down: true);
                    (step, at) = (FlowStep.Closing, now);
                    break;
                // Releases Continue once. Setting the start time to double.MaxValue then makes
                // this guard false for good, which lets the two Closing cases below be reached.
                case FlowStep.Closing when now > at + 0.1:
                    devices.Button(down: false);
                    (step, at) = (FlowStep.Closing, double.MaxValue);
                    break;
                // Takes one picture, on the first frame where the curtain's lower edge lies
                // strictly between 140 and 320 pixels. If no frame falls in that band, curtains
                // stays null and the assertion after the run fails.
                case FlowStep.Closing when curtains == null && scene.Find("Top_curtain") is { } top
                                           && top.GetComponent<RectTransform>()!.screenRect.yMax is > 140 and < 320:
                    curtains = WindowRun.Capture(game);
                    curtainEdge = top.GetComponent<RectTransform>()!.screenRect.yMax;
                    break;
                // The scene's name tells that the curtains have handed over to the level; the
                // delay before Escape counts from here.
                case FlowStep.Closing when scene.name == "11":
                    (step, at) = (FlowStep.Level, now);
                    break;
                case FlowStep.Level when now > at + 1.0:
                    devices.MoveTo(bounds.X + bounds.Width / 2, bounds.Y + bounds.Height / 2);
                    devices.Key(XInput.Escape, down: true);
                    (step, at) = (FlowStep.Paused, now);
                    break;
                // The step does not change here, so the release repeats on frames inside this
                // interval. Without the upper bound this case would keep matching and the capture
                // below would never run.
                case FlowStep.Paused when now > at + 0.1 && now < at + 0.2:
                    devices.Key(XInput.Escape, down: false);
                    break;
                case FlowStep.Paused when now > at + 0.8:
                    paused = WindowRun.Capture(game);
                    return false;
            }
            // Gives up after 30 seconds of scene time, so a flow that gets stuck ends in a failed
            // assertion instead of running on.
            return now < 30;
        });

        Assert.NotNull(menu);
        Assert.NotNull(curtains);
        Assert.NotNull(paused);
        TestPng.Write(ShotPath("flow_menu"), menu.width, menu.height, menu.pixels);
        TestPng.Write(ShotPath("flow_curtains"), curtains.width, curtains.height, curtains.pixels);
        TestPng.Write(ShotPath("flow_pause"), paused.width, paused.height, paused.pixels);

        // Mid-close: the drapes hang over the top of the window, the menu still shows in the middle.
        static bool Drape(Color c) => c.B > c.G + 30 && c.R > c.G;
        // Every fourth column is sampled, so a row gives about width / 4 samples. At a width of
        // 1280 that is 320: the top row needs more than 106 drape samples, the middle row fewer
        // than 32.
        int drapedTop = 0, drapedMiddle = 0;
        for (int x = 0; x < curtains.width; x += 4)
        {
            if (Drape(curtains[x, 10])) drapedTop++;
            if (Drape(curtains[x, curtains.height / 2])) drapedMiddle++;
        }
        Assert.True(drapedTop > curtains.width / 4 / 3, $"the top curtain hangs down to {curtainEdge} ({drapedTop} drape pixels)");
        Assert.True(drapedMiddle < curtains.width / 4 / 10, $"the middle is still open ({drapedMiddle} drape pixels)");

        // Level 11 is paused with its menu open: the panel's buttons are drawn in the middle, the
        // world behind them is dimmed.
        Assert.Equal("11", engine.Scene.name);
        Assert.True(GameTempSettings.gameIsPaused);
        Assert.Equal(0f, engine.Scene.Time.timeScale);
        var resume = engine.Scene.Find("Resume")!.GetComponent<RectTransform>()!.screenRect;
        Assert.True(resume.Overlaps(new UIRect(0, 0, paused.width, paused.height)), "the pause menu is on screen");
        // Sampling every second pixel both ways makes one hit stand for about four pixels. A hit
        // needs red, green and blue to add up to more than 200, which a dimmed background should
        // miss and bright lettering reach.
        int lit = 0;
        for (int y = (int)resume.y; y < (int)resume.yMax; y += 2)
            for (int x = (int)resume.x; x < (int)resume.xMax; x += 2)
                if (paused[x, y].R + paused[x, y].G + paused[x, y].B > 200) lit++;
        Assert.True(lit > 200, $"the Resume button is drawn ({lit} bright pixels)");
    }

    public static void The_final_titles_rise_in_front_of_the_closed_curtains()
    {
        var engine = WindowRun.NewEngine(Platform.Content.Assets.DefaultRoot());
        Game.GameSetup.Configure(engine);
        WindowRun.Frame? titles = null;
        UIRect panel = default;
        WindowRun.Run(engine, Game.Content.TitlesScene.Name, (game, frame) =>
        {
            // The run starts directly in the titles scene and does nothing for 4.5 seconds, then
            // captures once and stops.
            if (engine.Scene.Time.unscaledTime < 4.5) return true;
            titles = WindowRun.Capture(game);
            // Read in the same callback as the capture, so the rectangle fits the pixels it is
            // later used to search.
            panel = engine.Scene.Find("Titles_panel")!.FindChild("Frame")!.GetComponent<RectTransform>()!.screenRect;
            return false;
        });

        Assert.NotNull(titles);
        TestPng.Write(ShotPath("flow_titles"), titles.width, titles.height, titles.pixels);
        // The curtains are shut above and below the panel (dimmed behind it), and the panel's
        // heading glows in fire colours.
        int Drapes(int y)
        {
            // Counts purple samples along one row. Blue must lead green by 15 here, not 30 as for
            // the undimmed curtains, because dimming shrinks the gap between channels.
            int n = 0;
            for (int x = 0; x < titles!.width; x += 4)
                if (titles[x, y] is var c && c.B > c.G + 15 && c.R > c.G) n++;
            return n;
        }
        Assert.True(Drapes(10) > titles.width / 4 / 3, $"the top curtain is shut ({Drapes(10)})");
        Assert.True(Drapes(titles.height - 10) > titles.width / 4 / 3, $"the bottom curtain is shut ({Drapes(titles.height - 10)})");
        // Searches the top third of the panel, where the heading is. A pixel such as (255, 140,
        // 30) counts as fire; white fails on green and blue.
        int fire = 0;
        for (int y = (int)panel.y; y < (int)(panel.y + panel.height / 3); y++)
            for (int x = (int)panel.x; x < (int)panel.xMax; x++)
                if (titles[x, y] is { R: > 200, G: > 60 and < 190, B: < 90 }) fire++;
        Assert.True(fire > 300, $"the titles' heading is drawn ({fire} fire pixels)");
    }
}
