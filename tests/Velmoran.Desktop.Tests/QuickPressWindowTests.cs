/*
 * Goes from the menu into level 11 and pauses it using presses that are released at once. The fact
 * runs the InWindow method by name through WindowProcess.Run, and the frame callback there
 * advances a QuickStep together with the time it was entered. Pointing and clicking are separate
 * steps, so the pointer is in place before the button goes down. Click counters, the step reached,
 * the scene and the pause flag are checked once the run is over.
 */
using Velmoran.Desktop.Tests.Support;
using Velmoran.Game.Progress;
using Velmoran.Platform.UI;

namespace Velmoran.Desktop.Tests;

/// <summary>Presses shorter than a frame, made on the display: each is over before the game polls
/// its devices again, and each must still do what a slow one does.</summary>
[Collection(WindowCollection.Name)]
public sealed class QuickPressWindowTests
{
    [WindowFact]
    public void Instant_clicks_take_the_menu_into_level_11_and_an_instant_Escape_pauses_it() =>
        WindowProcess.Run(nameof(InWindow.Instant_clicks_take_the_menu_into_level_11_and_an_instant_Escape_pauses_it));
}

public static partial class InWindow
{
    /// <summary>
    /// The order is the order of play. Most steps wait for a delay since the last change, but
    /// Loading waits for the scene itself.
    /// </summary>
    private enum QuickStep { Menu, ClickNewGame, ToStart, ClickStart, ToChoice, ClickChoice, ToGo, ClickGo, Loading, Level, Paused }

    public static void Instant_clicks_take_the_menu_into_level_11_and_an_instant_Escape_pauses_it()
    {
        var engine = WindowRun.NewEngine(Platform.Content.Assets.DefaultRoot());
        Game.GameSetup.Configure(engine);
        using var devices = new XInput();
        var step = QuickStep.Menu;
        double at = 0;
        int newGameClicks = 0, startClicks = 0;
        WindowRun.Run(engine, Game.GameSetup.FirstScene, (game, frame) =>
        {
            var scene = engine.Scene;
            // Unscaled time goes on counting independently of the time scale, which matters once
            // the level is paused.
            double now = scene.Time.unscaledTime;
            var bounds = game.Window.ClientBounds;
            // Moves the pointer to the middle of a button without pressing. A plain name is looked
            // up in the scene; with a slash, as in "Difficulty_menu/Continue", the first part is
            // the root and the rest a path below it.
            void PointAt(string name)
            {
                var parts = name.Split('/', 2);
                var target = parts.Length == 1 ? scene.Find(name)! : scene.Find(parts[0])!.FindPath(parts[1])!;
                var rect = target.GetComponent<RectTransform>()!.screenRect;
                devices.MoveTo(bounds.X + (int)rect.center.X, bounds.Y + (int)rect.center.Y);
            }
            switch (step)
            {
                case QuickStep.Menu when now > 1.5:
                    // The counters are attached before the first click, so they also record a
                    // click that is handled twice.
                    scene.Find("New_game")!.GetComponent<Button>()!.onClick += () => newGameClicks++;
                    scene.Find("Start")!.GetComponent<Button>()!.onClick += () => startClicks++;
                    PointAt("New_game");
                    (step, at) = (QuickStep.ClickNewGame, now);
                    break;
                case QuickStep.ClickNewGame when now > at + 0.1:
                    // The click comes at least 0.1 seconds after the move, which gives the game
                    // frames in which to notice the pointer over the button.
                    devices.InstantClick();
                    (step, at) = (QuickStep.ToStart, now);
                    break;
                case QuickStep.ToStart when now > at + 0.6:
                    PointAt("Start");
                    (step, at) = (QuickStep.ClickStart, now);
                    break;
                case QuickStep.ClickStart when now > at + 0.1:
                    devices.InstantClick();
                    (step, at) = (QuickStep.ToChoice, now);
                    break;
                case QuickStep.ToChoice when now > at + 0.6:
                    PointAt("Easy");
                    (step, at) = (QuickStep.ClickChoice, now);
                    break;
                case QuickStep.ClickChoice when now > at + 0.1:
                    devices.InstantClick();
                    (step, at) = (QuickStep.ToGo, now);
                    break;
                case QuickStep.ToGo when now > at + 0.3:
                    PointAt("Difficulty_menu/Continue");
                    (step, at) = (QuickStep.ClickGo, now);
                    break;
                case QuickStep.ClickGo when now > at + 0.1:
                    devices.InstantClick();
                    (step, at) = (QuickStep.Loading, now);
                    break;
                // The time is taken afresh once level 11 is the current scene, so the wait that
                // follows does not depend on how long loading took.
                case QuickStep.Loading when scene.name == "11":
                    (step, at) = (QuickStep.Level, now);
                    break;
                case QuickStep.Level when now > at + 1.0:
                    // The pointer leaves the last button and rests inside the window, which is
                    // where keys are delivered.
                    devices.MoveTo(bounds.X + bounds.Width / 2, bounds.Y + bounds.Height / 2);
                    devices.InstantTap(XInput.Escape);
                    (step, at) = (QuickStep.Paused, now);
                    break;
                // Half a second is left for the pause to take effect before the run ends.
                case QuickStep.Paused when now > at + 0.5:
                    return false;
            }
            // Each step has seconds to spare; a press that never arrives stops the run here.
            return now < at + 5;
        });

        // Exactly one each: 0 would be a lost press, 2 a press counted twice.
        Assert.Equal((1, 1), (newGameClicks, startClicks));
        // After a timeout this names the step that was stuck, for example Loading if level 11 was
        // never entered.
        Assert.Equal(QuickStep.Paused, step);
        Assert.Equal("11", engine.Scene.name);
        // Reaching the last step only proves that Escape was sent; this flag shows that the game
        // acted on it.
        Assert.True(GameTempSettings.gameIsPaused, "an instant Escape opens the pause menu");
    }
}
