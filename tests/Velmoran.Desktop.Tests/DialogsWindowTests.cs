/*
 * Drives the menu and level dialogs through simulated key presses and mouse moves in the real
 * window, once per window size. The scenario is first written down as a list of timed steps, and
 * nothing touches the window until the frame callback plays that list, at most one step per frame.
 * Shot steps store a frame with the interface state of that moment, under a name that ends in the
 * size. The assertions run after the window's run has ended and look the shots up by those names,
 * so a step and its assertion must spell the name alike.
 */
using Microsoft.Xna.Framework;
using Velmoran.Desktop.Tests.Support;
using Velmoran.Game.UI;
using Velmoran.Platform.Core;
using Velmoran.Platform.UI;

namespace Velmoran.Desktop.Tests;

/// <summary>The menu and level dialogs in the real window at 640×400, 1280×720 and 1920×1080,
/// driven by the display's keyboard and mouse: a key brings the focus onto the first button and
/// the back key answers the quit dialog's No and the pause menu's Resume; the focused button
/// wears its bright ring and the button under the mouse is lit. Each frame is saved beside the
/// test binaries ("screenshots/dialogs_*").</summary>
[Collection(WindowCollection.Name)]
public sealed class DialogsWindowTests
{
    [WindowFact]
    public void Focus_hover_and_the_back_key_show_in_the_menu_and_level_dialogs_at_three_window_sizes() =>
        WindowProcess.Run(nameof(InWindow.Focus_hover_and_the_back_key_show_in_the_menu_and_level_dialogs_at_three_window_sizes));
}

public static partial class InWindow
{
    private static readonly (int Width, int Height)[] DialogWindowSizes = [(640, 400), (1280, 720), (1920, 1080)];

    /// <summary>What the test saw at one moment: the frame and the interface state behind it.</summary>
    private sealed record DialogShot(string Name, WindowRun.Frame Frame, Button? Focused, UIRect FocusedRect,
        UIRect HoveredRect, UIRect PlainRect, bool QuitOpen, bool Paused);

    public static void Focus_hover_and_the_back_key_show_in_the_menu_and_level_dialogs_at_three_window_sizes()
    {
        var engine = WindowRun.NewEngine(Platform.Content.Assets.DefaultRoot());
        Game.GameSetup.Configure(engine);
        using var devices = new XInput();
        var shots = new List<DialogShot>();
        // Wait is the pause in seconds after Act, before the next step may run; it gives the game
        // time to react to what Act did.
        var steps = new List<(double Wait, Action<VelmoranGame> Act)>();
        // Asked for afresh at each use, because the scene changes from the menu to level 11 midway
        // through the steps.
        Scene S() => engine.Scene;
        UIRect Named(string name) => S().Find(name)!.GetComponent<RectTransform>()!.screenRect;
        void Tap(ulong key) => steps.Add((0.15, _ => devices.InstantTap(key)));
        // The rectangles come as functions so that they are read when the step runs, after the
        // resize, and not while the list is being built.
        void Shot(string name, Func<UIRect>? hovered = null, Func<UIRect>? plain = null) => steps.Add((0.1, g =>
        {
            var focused = engine.Interface.focused;
            shots.Add(new DialogShot(name, WindowRun.Capture(g), focused,
                focused?.GetComponent<RectTransform>()!.screenRect ?? default, hovered?.Invoke() ?? default, plain?.Invoke() ?? default,
                S().FindIncludingInactive("Quit_dialog")?.GetComponent<CanvasGroup>()?.alpha > 0.9f, Game.Progress.GameTempSettings.gameIsPaused));
        }));
        // Interface rectangles are measured from the window's client area, the pointer from the
        // display, so the window's position is added.
        void PointAt(VelmoranGame g, UIRect r) =>
            devices.MoveTo(g.Window.ClientBounds.X + (int)r.center.X, g.Window.ClientBounds.Y + (int)r.center.Y);

        steps.Add((1.5, _ => { }));
        foreach (var (w, h) in DialogWindowSizes)
        {
            string size = $"{w}x{h}";
            steps.Add((0.8, g => NativeWindow.Resize(g.Window.Handle, w, h)));
            // A click on nothing hides the focus; the mouse over Quit lights it; a key brings the
            // focus onto the first button, New game.
            steps.Add((0.2, g =>
            {
                PointAt(g, new UIRect(2, 2, 1, 1));
                devices.InstantClick();
            }));
            steps.Add((0.3, g => PointAt(g, Named("Quit"))));
            Tap(XInput.Right);
            Shot("dialogs_menu_" + size, () => Named("Quit"), () => Named("Skills"));
            // The back key opens the quit dialog with No focused, and answers No.
            steps.Add((0.1, g => PointAt(g, new UIRect(2, 2, 1, 1))));
            Tap(XInput.Escape);
            steps.Add((0.4, _ => { }));
            Shot("dialogs_quit_" + size);
            Tap(XInput.Escape);
            steps.Add((0.4, _ => { }));
            Shot("dialogs_quit_closed_" + size);
        }
        // The level loads once, after the menu has been through all the sizes; the window is still
        // at the last one, so the loop below resizes it again.
        steps.Add((2.5, _ => engine.LoadScene("11")));
        foreach (var (w, h) in DialogWindowSizes)
        {
            string size = $"{w}x{h}";
            steps.Add((0.8, g => NativeWindow.Resize(g.Window.Handle, w, h)));
            steps.Add((0.1, g => PointAt(g, new UIRect(w / 2, h / 2, 1, 1))));
            Tap(XInput.Escape);
            steps.Add((0.5, _ => { }));
            Shot("dialogs_pause_" + size);
            Tap(XInput.Escape);
            steps.Add((0.4, _ => { }));
            Shot("dialogs_resumed_" + size);
            // The death dialog is opened directly, without the hero dying, and closed again after
            // its shot so that the next size's back key meets the level alone.
            steps.Add((0.6, _ =>
            {
                S().Find("Die_hero_menu")!.SetActive(true);
                S().Find("Die_hero_menu")!.GetComponent<UIDialog>()!.openDialog();
            }));
            Shot("dialogs_death_" + size);
            steps.Add((0.4, _ => S().Find("Die_hero_menu")!.GetComponent<UIDialog>()!.closeDialog()));
        }

        int next = 0;
        // In milliseconds of the system's tick count; zero lets the first step run on the first
        // frame.
        long due = 0;
        WindowRun.Run(engine, Game.GameSetup.FirstScene, (game, frame) =>
        {
            // Checked before the wait, so the run ends on the frame after the last step without
            // serving that step's own pause.
            if (next >= steps.Count) return false;
            if (Environment.TickCount64 < due) return true;
            var (wait, act) = steps[next++];
            act(game);
            // Counted from the end of the act, so a slow one, such as loading the level, does not
            // eat into its pause: 0.15 becomes 150 ms from here.
            due = Environment.TickCount64 + (long)(wait * 1000);
            return true;
        });

        Assert.Equal(next, steps.Count);
        // Written before the checks on their content, so a failing check still leaves the pictures
        // to look at.
        foreach (var shot in shots) TestPng.Write(ShotPath(shot.Name), shot.Frame.width, shot.Frame.height, shot.Frame.pixels);
        DialogShot At(string name) => shots.Single(s => s.Name == name);
        foreach (var (w, h) in DialogWindowSizes)
        {
            string size = $"{w}x{h}";
            var menu = At("dialogs_menu_" + size);
            Assert.Equal((w, h), (menu.Frame.width, menu.Frame.height));
            Assert.Equal("New_game", menu.Focused?.gameObject.name);
            AssertRing(menu, size);
            float lit = Brightness(menu.Frame, menu.HoveredRect), plain = Brightness(menu.Frame, menu.PlainRect);
            Assert.True(lit > plain + 12, $"the button under the mouse is lit at {size} ({lit:0} against {plain:0})");

            var quit = At("dialogs_quit_" + size);
            Assert.True(quit.QuitOpen, $"the back key opens the quit dialog at {size}");
            Assert.Equal("Stay", quit.Focused?.gameObject.name);
            AssertRing(quit, size);
            Assert.False(At("dialogs_quit_closed_" + size).QuitOpen, $"the back key answers No at {size}");

            var pause = At("dialogs_pause_" + size);
            Assert.True(pause.Paused, $"the back key pauses at {size}");
            Assert.Equal("Resume", pause.Focused?.gameObject.name);
            AssertRing(pause, size);
            Assert.False(At("dialogs_resumed_" + size).Paused, $"the back key resumes at {size}");
        }
    }

    /// <summary>The focused button wears a ring of the focus colour all round, outside its rectangle.</summary>
    private static void AssertRing(DialogShot shot, string size)
    {
        // Samples every third pixel along lines just outside the four edges. With edges at y 100
        // and 140 the rows are 98 and 141, each the second pixel out, since the button's last row
        // is 139.
        var r = shot.FocusedRect;
        int ring = 0, seen = 0;
        void Look(int x, int y)
        {
            // Points beyond the frame count neither for nor against the ring.
            if (x < 0 || y < 0 || x >= shot.Frame.width || y >= shot.Frame.height) return;
            seen++;
            var c = shot.Frame[x, y];
            if (c.R > 230 && c.G > 215 && c.B > 160) ring++;
        }
        for (int x = (int)r.x; x < (int)r.xMax; x += 3)
        {
            Look(x, (int)MathF.Round(r.y) - 2);
            Look(x, (int)MathF.Round(r.yMax) + 1);
        }
        for (int y = (int)r.y; y < (int)r.yMax; y += 3)
        {
            Look((int)MathF.Round(r.x) - 2, y);
            Look((int)MathF.Round(r.xMax) + 1, y);
        }
        // The minimum of samples makes an empty rectangle, as when nothing is focused, fail. A
        // 200×40 button gives 162 samples, of which at least 146 must be ring coloured.
        Assert.True(seen > 20 && ring > seen * 0.9, $"{shot.Name}: the focus ring shows round {shot.Focused?.gameObject.name} ({ring} of {seen})");
    }

    /// <summary>Mean brightness of a button's face, between its border and its label.</summary>
    private static float Brightness(WindowRun.Frame frame, UIRect r)
    {
        // Reads a patch from 5 to 15 percent of the width and 30 to 70 percent of the height, and
        // averages the three colour channels, so the result lies between 0 and 255.
        long sum = 0;
        int n = 0;
        for (int y = (int)(r.y + r.height * 0.3f); y < (int)(r.y + r.height * 0.7f); y++)
            for (int x = (int)(r.x + r.width * 0.05f); x < (int)(r.x + r.width * 0.15f); x++)
            {
                var c = frame[x, y];
                sum += c.R + c.G + c.B;
                n++;
            }
        return n == 0 ? 0 : sum / (3f * n);
    }
}
