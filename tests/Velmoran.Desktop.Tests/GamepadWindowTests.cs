/*
 * Drives a level with a virtual gamepad and the display's mouse to prove that a rebound button
 * takes effect in play. The scenario is a numbered script run from the window's per-frame
 * callback: step picks the next action and at holds the time before which nothing happens. Presses
 * and releases are separate steps, so the game runs frames with the button held. Heights, screen
 * positions and frames gathered on the way are checked after the run.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Velmoran.Desktop.Tests.Support;
using Velmoran.Game.Progress;
using Velmoran.Platform.Input;

namespace Velmoran.Desktop.Tests;

/// <summary>A gamepad in the real window: a virtual pad plugged into the window's SDL, jump
/// rebound to its Y button on the keys page of level 11's pause menu, then A (jump's old
/// button, now the skill's, which the hero has not learned) leaves the hero standing and Y
/// lifts it, seen on a screenshot ("screenshots/pad_jump_y.png").</summary>
[Collection(WindowCollection.Name)]
public sealed class GamepadWindowTests
{
    [WindowFact]
    public void Jump_rebound_to_the_pads_y_on_the_keys_page_jumps_with_y_in_level_11() =>
        WindowProcess.Run(nameof(InWindow.Jump_rebound_to_the_pads_y_on_the_keys_page_jumps_with_y_in_level_11));
}

public static partial class InWindow
{
    public static void Jump_rebound_to_the_pads_y_on_the_keys_page_jumps_with_y_in_level_11()
    {
        var engine = WindowRun.NewEngine(Platform.Content.Assets.DefaultRoot());
        Game.GameSetup.Configure(engine);
        using var devices = new XInput();
        // Created in the first step, with the window already running, and released in the finally
        // block even if a step throws.
        VirtualPad? pad = null;
        WindowRun.Frame? standing = null, jumping = null;
        float groundY = 0, afterAY = 0, jumpY = 0;
        Point groundOnScreen = default, jumpOnScreen = default;
        // Starts as Keyboard, so the later check for GamePad cannot pass on the initial value.
        InputDevice deviceAfterA = InputDevice.Keyboard;
        int step = 0;
        double at = 0;
        try
        {
            WindowRun.Run(engine, "11", (game, frame) =>
            {
                // Unscaled time, because much of the script is played inside the pause menu.
                double now = engine.Scene.Time.unscaledTime;
                if (now < at) return now < 40;
                var hero = engine.Scene.Find("Hero");
                // step already points to the next case while a case runs, so a case that wants to
                // repeat must take it back by one.
                switch (step++)
                {
                    case 0: pad = new VirtualPad(); at = now + 1.2; break;
                    case 1:
                        var bounds = game.Window.ClientBounds;
                        devices.MoveTo(bounds.X + bounds.Width / 2, bounds.Y + bounds.Height / 2);
                        // Start opens the pause menu, whose settings button the next click needs.
                        pad!.Press(VirtualPad.Button.Start, down: true); at = now + 0.1; break;
                    case 2: pad!.Press(VirtualPad.Button.Start, down: false); at = now + 0.6; break;
                    case 3: Point(game, devices, engine, "Pause_menu/Frame/Settings", down: true); at = now + 0.1; break;
                    case 4: devices.Button(down: false); at = now + 0.6; break;
                    case 5: Point(game, devices, engine, "Settings_dialog/Settings_screen/Display/Keys", down: true); at = now + 0.1; break;
                    case 6: devices.Button(down: false); at = now + 0.6; break;
                    // This click makes the keys page wait for a button; the Y press two steps
                    // later is the answer it records for jump.
                    case 7: Point(game, devices, engine, "Keys_screen/Panel/Action_Jump/Button", down: true); at = now + 0.1; break;
                    case 8: devices.Button(down: false); at = now + 0.3; break;
                    case 9: pad!.Press(VirtualPad.Button.Y, down: true); at = now + 0.1; break;
                    case 10: pad!.Press(VirtualPad.Button.Y, down: false); at = now + 0.3; break;
                    case 11: Point(game, devices, engine, "Keys_screen/Panel/Save", down: true); at = now + 0.1; break;
                    case 12: devices.Button(down: false); at = now + 0.6; break;
                    // Back out of the settings and resume with the pad's back key.
                    case 13: pad!.Press(VirtualPad.Button.Start, down: true); at = now + 0.1; break;
                    case 14: pad!.Press(VirtualPad.Button.Start, down: false); at = now + 0.6; break;
                    case 15: pad!.Press(VirtualPad.Button.Start, down: true); at = now + 0.1; break;
                    case 16: pad!.Press(VirtualPad.Button.Start, down: false); at = now + 1.0; break;
                    case 17:
                        // The baseline, taken before A is pressed: frame, height and screen
                        // position come from the same call so that they belong together.
                        standing = WindowRun.Capture(game);
                        groundY = hero!.position.Y;
                        groundOnScreen = OnScreen(game, hero.position);
                        pad!.Press(VirtualPad.Button.A, down: true); at = now + 0.1; break;
                    case 18: pad!.Press(VirtualPad.Button.A, down: false); at = now + 0.4; break;
                    case 19:
                        // Read half a second after A went down and before Y is touched, so height
                        // and last device reflect A alone.
                        afterAY = hero!.position.Y;
                        deviceAfterA = engine.Input.lastDevice;
                        pad!.Press(VirtualPad.Button.Y, down: true); at = now + 0.1; break;
                    case 20:
                        // While the hero still rises faster than 1, the step is taken back and,
                        // with at already past, tried again on the next call. A speed of 6 waits,
                        // 0.8 is captured. Releasing Y again on each try changes nothing.
                        pad!.Press(VirtualPad.Button.Y, down: false);
                        // Near the top of the jump.
                        if (hero!.GetComponent<Platform.Physics.Rigidbody>()!.velocity.Y > 1f) { step--; break; }
                        jumping = WindowRun.Capture(game);
                        jumpY = hero.position.Y;
                        jumpOnScreen = OnScreen(game, hero.position);
                        return false;
                }
                // Gives up after 40 s; jumping then stays null and the first assertion fails.
                return now < 40;
            });
        }
        finally
        {
            pad?.Dispose();
        }

        Assert.NotNull(jumping);
        TestPng.Write(ShotPath("pad_jump_y"), jumping.width, jumping.height, jumping.pixels);
        // Jump must now hold Y and the skill A, which is why pressing A in the level no longer
        // lifts the hero.
        Assert.Equal(Buttons.Y, engine.Input.Bindings.ButtonOf(GameAction.Jump));
        Assert.Equal(Buttons.A, engine.Input.Bindings.ButtonOf(GameAction.Skill));
        Assert.True(engine.SaveFolder.Exists(ControlSettings.controlsFile));
        Assert.False(GameTempSettings.gameIsPaused);
        // Shows that the A press did reach the game, so the hero's staying down is not merely a
        // lost input.
        Assert.Equal(InputDevice.GamePad, deviceAfterA);
        // A, jump's old button, left the hero on the ground; Y lifted it about three tiles.
        Assert.InRange(afterAY - groundY, -0.05f, 0.05f);
        Assert.InRange(jumpY - groundY, 2f, 3.5f);
        Assert.True(ColourfulPixels(standing!, groundOnScreen, 30) > 100, "the hero is drawn where it stands");
        AssertDrawnMidJump(jumping, jumpOnScreen, groundOnScreen);
    }
}
