/*
 * Plays a fixed script of key and mouse events against a running game window and checks both the
 * game's state and its pictures. The fact passes a method name to WindowProcess.Run, and the
 * InWindow method of that name does the work. Its frame callback walks through numbered steps,
 * each setting the time at which the next is due, and stores frames, heights and screen positions
 * in locals. The assertions read those locals after the run has ended, so they depend on the
 * script reaching its last step. Point presses interface buttons, while OnScreen and
 * AssertDrawnMidJump tie the hero's world position to the pixels captured.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Velmoran.Desktop.Tests.Support;
using Velmoran.Game.Heroes;
using Velmoran.Game.Progress;
using Velmoran.Platform.Core;
using Velmoran.Platform.Input;
using Velmoran.Platform.UI;

namespace Velmoran.Desktop.Tests;

/// <summary>Rebinding in the real window: level 11's pause menu, the settings' keys page, jump
/// moved to W with the display's keyboard and saved, then back in the level Space no longer
/// jumps and W does, seen on screenshots ("screenshots/keys_page.png", "keys_jump_w.png").</summary>
[Collection(WindowCollection.Name)]
public sealed class KeysWindowTests
{
    [WindowFact]
    public void Jump_rebound_to_w_on_the_keys_page_jumps_with_w_in_level_11() =>
        WindowProcess.Run(nameof(InWindow.Jump_rebound_to_w_on_the_keys_page_jumps_with_w_in_level_11));
}

public static partial class InWindow
{
    private const ulong KeyW = 0x77;

    public static void Jump_rebound_to_w_on_the_keys_page_jumps_with_w_in_level_11()
    {
        var engine = WindowRun.NewEngine(Platform.Content.Assets.DefaultRoot());
        Game.GameSetup.Configure(engine);
        using var devices = new XInput();
        // A frame stays null until its step is reached, which is how a run that timed out shows up
        // in the assertions.
        WindowRun.Frame? page = null, standing = null, afterSpace = null, jumping = null;
        float groundY = 0, afterSpaceY = 0, jumpY = 0;
        Point groundOnScreen = default, jumpOnScreen = default;
        int step = 0;
        double at = 0;
        WindowRun.Run(engine, "11", (game, frame) =>
        {
            // Unscaled time does not depend on the time scale, so the delays keep counting
            // whatever the pause menu does to it.
            double now = engine.Scene.Time.unscaledTime;
            // Before the due time nothing is sent and the step stays put. Returning false ends the
            // run, so a script that gets stuck stops at 40 seconds.
            if (now < at) return now < 40;
            var hero = engine.Scene.Find("Hero");
            // The step number moves on before its case runs, so a case that must be tried again
            // has to take it back by one.
            switch (step++)
            {
                case 0: at = now + 1.2; break;
                case 1:
                    var bounds = game.Window.ClientBounds;
                    devices.MoveTo(bounds.X + bounds.Width / 2, bounds.Y + bounds.Height / 2);
                    // Press and release are separate steps 0.1 seconds apart, so the game gets
                    // frames in which the key is down.
                    devices.Key(XInput.Escape, down: true); at = now + 0.1; break;
                case 2: devices.Key(XInput.Escape, down: false); at = now + 0.6; break;
                case 3: Point(game, devices, engine, "Pause_menu/Frame/Settings", down: true); at = now + 0.1; break;
                case 4: devices.Button(down: false); at = now + 0.6; break;
                case 5: Point(game, devices, engine, "Settings_dialog/Settings_screen/Display/Keys", down: true); at = now + 0.1; break;
                case 6: devices.Button(down: false); at = now + 0.6; break;
                case 7: Point(game, devices, engine, "Keys_screen/Panel/Action_Jump/Key", down: true); at = now + 0.1; break;
                case 8: devices.Button(down: false); at = now + 0.3; break;
                // This W goes to the jump row clicked just before, so it has to follow that click
                // and precede Save.
                case 9: devices.Key(KeyW, down: true); at = now + 0.1; break;
                case 10: devices.Key(KeyW, down: false); at = now + 0.3; break;
                // The page is captured before Save is pressed, while the new key is still
                // displayed on it.
                case 11: page = WindowRun.Capture(game); Point(game, devices, engine, "Keys_screen/Panel/Save", down: true); at = now + 0.1; break;
                case 12: devices.Button(down: false); at = now + 0.6; break;
                // Back out of the settings and resume with the back key.
                case 13: devices.Key(XInput.Escape, down: true); at = now + 0.1; break;
                case 14: devices.Key(XInput.Escape, down: false); at = now + 0.6; break;
                case 15: devices.Key(XInput.Escape, down: true); at = now + 0.1; break;
                case 16: devices.Key(XInput.Escape, down: false); at = now + 1.0; break;
                case 17:
                    // The ground picture, height and screen position are taken before Space goes
                    // down, as the baseline for both later comparisons.
                    standing = WindowRun.Capture(game);
                    groundY = hero!.position.Y;
                    groundOnScreen = OnScreen(game, hero.position);
                    devices.Key(XInput.Space, down: true); at = now + 0.1; break;
                case 18: devices.Key(XInput.Space, down: false); at = now + 0.4; break;
                // Half a second after Space was pressed (0.1 held, then 0.4), the height is read
                // again before W can change it.
                case 19:
                    afterSpace = WindowRun.Capture(game);
                    afterSpaceY = hero!.position.Y;
                    devices.Key(KeyW, down: true); at = now + 0.1; break;
                case 20:
                    devices.Key(KeyW, down: false);
                    // Near the top of the jump.
                    if (hero!.GetComponent<Platform.Physics.Rigidbody>()!.velocity.Y > 1f) { step--; break; }
                    jumping = WindowRun.Capture(game);
                    jumpY = hero.position.Y;
                    jumpOnScreen = OnScreen(game, hero.position);
                    return false;
            }
            return now < 40;
        });

        Assert.NotNull(page);
        // Pictures are written ahead of the checks on behaviour, so a failure there still leaves
        // them to look at.
        TestPng.Write(ShotPath("keys_page"), page.width, page.height, page.pixels);
        Assert.NotNull(jumping);
        TestPng.Write(ShotPath("keys_jump_w"), jumping.width, jumping.height, jumping.pixels);
        Assert.Equal(Keys.W, engine.Input.Bindings.KeyOf(GameAction.Jump));
        // The binding in memory and the file in the save folder are checked separately, since
        // either could be right without the other.
        Assert.True(engine.SaveFolder.Exists(ControlSettings.controlsFile));
        Assert.False(GameTempSettings.gameIsPaused);
        // Space, jump's old key, left the hero on the ground; W lifted it about three tiles.
        Assert.InRange(afterSpaceY - groundY, -0.05f, 0.05f);
        Assert.InRange(jumpY - groundY, 2f, 3.5f);
        // The screenshots show it: the hero's colours at its standing place in both shots taken on
        // the ground, and high above it once W was pressed.
        Assert.True(ColourfulPixels(standing!, groundOnScreen, 30) > 100, "the hero is drawn where it stands");
        // Both counts use the same 60 by 60 pixel box, so a hero who had left the spot would not
        // be counted. The frames cannot be null here: they are set in earlier steps than the
        // mid-jump frame, which was checked above.
        Assert.True(ColourfulPixels(afterSpace!, groundOnScreen, 30) > 100, "Space left the hero standing");
        AssertDrawnMidJump(jumping, jumpOnScreen, groundOnScreen);
    }

    /// <summary>The screenshot taken near the top of a jump shows the hero high above the place it
    /// stood, and not still standing there.</summary>
    private static void AssertDrawnMidJump(WindowRun.Frame jumping, Point jumpOnScreen, Point groundOnScreen)
    {
        // Window rows grow downwards, so higher means a smaller Y. The 60 pixels are twice the
        // half size of 30 used below, which keeps the two boxes apart: with the ground at 400, a
        // jump at 339 covers rows 309 to 368 and the ground box starts at 370.
        Assert.True(jumpOnScreen.Y < groundOnScreen.Y - 60, $"the hero is drawn higher ({jumpOnScreen} against {groundOnScreen})");
        int high = ColourfulPixels(jumping, jumpOnScreen, 30), low = ColourfulPixels(jumping, groundOnScreen, 30);
        // Comparing the two boxes allows for some colourful scenery at the standing place: 300
        // above against 120 below passes, 300 against 160 does not.
        Assert.True(high > 100 && high > 2 * low, $"mid-jump the hero is drawn up at {jumpOnScreen} ({high} colourful pixels), not at {groundOnScreen} ({low})");
    }

    /// <summary>The hero's middle in window pixels.</summary>
    private static Point OnScreen(VelmoranGame game, Vector3 at)
    {
        var view = game.World!.View;
        var target = view.ToTarget(at.X, at.Y + 0.5f);
        // The point is scaled from the render target to the window and then shifted by where the
        // picture starts. With a start of 40, a factor of 2 and a target X of 100, the result is
        // 240.
        return new Point(view.destination.X + (int)(target.X * view.factor), view.destination.Y + (int)(target.Y * view.factor));
    }

    /// <summary>
    /// Moves the pointer to the middle of an interface object and presses or releases the mouse
    /// button there. The path needs at least one slash, because the part before the first one names
    /// the root and the rest is looked up beneath it.
    /// </summary>
    private static void Point(VelmoranGame game, XInput devices, Engine engine, string path, bool down)
    {
        var parts = path.Split('/', 2);
        var target = engine.Scene.FindIncludingInactive(parts[0])!.FindPath(parts[1])
                     ?? throw new InvalidOperationException("no button " + path);
        var rect = target.GetComponent<RectTransform>()!.screenRect;
        var bounds = game.Window.ClientBounds;
        // The rectangle is relative to the window, so the window's own position is added to get
        // display coordinates.
        devices.MoveTo(bounds.X + (int)rect.center.X, bounds.Y + (int)rect.center.Y);
        devices.Button(down);
    }
}
