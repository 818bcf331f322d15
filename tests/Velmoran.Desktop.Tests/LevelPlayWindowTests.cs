/*
 * Runs the hero to the right, makes him jump and judges the result from one captured frame. The
 * fact starts the InWindow method by name through WindowProcess.Run, and the frame callback there
 * moves through the PlayStep values as time and the hero's position allow. Near the top of the
 * jump it copies the picture, positions, camera borders and level limits into locals and ends the
 * run. The assertions then compare those values with each other, using ColourfulPixels to find the
 * hero in the picture.
 */
using Microsoft.Xna.Framework;
using Velmoran.Desktop.Tests.Support;
using Velmoran.Game.Heroes;
using Velmoran.Game.Scenery;

namespace Velmoran.Desktop.Tests;

/// <summary>Level 11 played with keys pressed on the display: the hero runs and jumps, the camera
/// follows inside the level's limits. The mid-jump frame is saved beside the test binaries
/// ("screenshots/level11_jump.png").</summary>
[Collection(WindowCollection.Name)]
public sealed class LevelPlayWindowTests
{
    [WindowFact]
    public void The_hero_runs_and_jumps_in_level_11_with_the_camera_following_inside_the_limits() =>
        WindowProcess.Run(nameof(InWindow.The_hero_runs_and_jumps_in_level_11_with_the_camera_following_inside_the_limits));
}

public static partial class InWindow
{
    /// <summary>
    /// Steps go forward in this order. Each case below has a condition, and when it does not hold
    /// the frame passes without action.
    /// </summary>
    private enum PlayStep { Settle, Running, Jumping, Done }

    public static void The_hero_runs_and_jumps_in_level_11_with_the_camera_following_inside_the_limits()
    {
        var engine = WindowRun.NewEngine(Platform.Content.Assets.DefaultRoot());
        Game.GameSetup.Configure(engine);
        using var keys = new XInput();
        WindowRun.Frame? shot = null;
        Vector3 heroAt = default, cameraAt = default, startedAt = default;
        Vector4 visible = default;
        (float left, float right, float bottom, float top) borders = default, limits = default;
        Point heroOnScreen = default;
        var step = PlayStep.Settle;
        double jumpedAt = 0;
        WindowRun.Run(engine, "11", (game, frame) =>
        {
            var scene = engine.Scene;
            double now = scene.Time.time;
            var hero = scene.Find("Hero");
            // Without a hero there is nothing to steer, but the 20 second limit still counts.
            if (hero == null) return now < 20;
            var movement = hero.GetComponent<Movement>()!;
            var bounds = game.Window.ClientBounds;
            switch (step)
            {
                case PlayStep.Settle when now > 1.2:
                    // Keys go to the window under the pointer.
                    keys.MoveTo(bounds.X + bounds.Width / 2, bounds.Y + bounds.Height / 2);
                    // Right stays down until the picture is taken, so the hero keeps running
                    // through the jump.
                    keys.Key(XInput.Right, down: true);
                    startedAt = hero.position;
                    step = PlayStep.Running;
                    break;
                // The jump is triggered by position and not by time, so it starts at about the
                // same place however long the run-up took.
                case PlayStep.Running when hero.position.X > 9.5f:
                    keys.Key(XInput.Space, down: true);
                    (step, jumpedAt) = (PlayStep.Jumping, now);
                    break;
                // Space is held for more than 0.1 seconds. While jumpNumber is 2 or more the case
                // does not match and no picture is taken.
                case PlayStep.Jumping when now > jumpedAt + 0.1 && movement.jumpNumber < 2:
                    keys.Key(XInput.Space, down: false);
                    var camera = scene.FindFirst<MainCamera>()!;
                    // Near the top of the jump.
                    if (hero.GetComponent<Platform.Physics.Rigidbody>()!.velocity.Y > 1f) break;
                    // Picture and values are read in the same callback, so the pixel checks can
                    // rely on the positions.
                    shot = WindowRun.Capture(game);
                    heroAt = hero.position;
                    cameraAt = camera.gameObject.position;
                    // The borders are compared with the camera's own position, the limits with the
                    // edges of what it shows.
                    borders = (camera.borderLeft, camera.borderRight, camera.borderBottom, camera.borderTop);
                    limits = (camera.limitLeft!.position.X, camera.limitRight!.position.X, camera.limitBottom!.position.Y, camera.limitTop!.position.Y);
                    var view = game.World!.View;
                    visible = view.WorldBounds();
                    var target = view.ToTarget(heroAt.X, heroAt.Y + 0.5f);
                    heroOnScreen = new Point(view.destination.X + (int)(target.X * view.factor), view.destination.Y + (int)(target.Y * view.factor));
                    // The key is let go before the run ends, so it is not left held on the
                    // display.
                    keys.Key(XInput.Right, down: false);
                    step = PlayStep.Done;
                    return false;
            }
            return now < 20;
        });

        // The picture is missing if the 20 seconds ran out before the hero came near the top of
        // his jump.
        Assert.NotNull(shot);
        TestPng.Write(ShotPath("level11_jump"), shot.width, shot.height, shot.pixels);
        // Mid-jump, about three tiles over the floor it ran along.
        Assert.True(heroAt.X > startedAt.X + 5f, $"the hero ran from {startedAt} to {heroAt}");
        Assert.InRange(heroAt.Y - startedAt.Y, 2.5f, 3.5f);
        // The camera has come after the hero and keeps its view inside the level's limits.
        Assert.InRange(cameraAt.X, borders.left, borders.right);
        Assert.InRange(cameraAt.Y, borders.bottom, borders.top);
        // Staying within the borders would also hold for a camera that did not move, so its
        // advance is checked as well.
        Assert.True(cameraAt.X > startedAt.X + 2f, $"the camera stayed at {cameraAt}");
        // X and Z are the view's left and right edges, Y and W its bottom and top. Each may pass
        // its own limit by half a unit: with a left limit of 0, a left edge at -0.4 passes and one
        // at -0.6 fails.
        Assert.InRange(visible.X, limits.left - 0.5f, limits.right);
        Assert.InRange(visible.Z, limits.left, limits.right + 0.5f);
        Assert.InRange(visible.Y, limits.bottom - 0.5f, limits.top);
        Assert.InRange(visible.W, limits.bottom, limits.top + 0.5f);
        // The hero is drawn where the world puts it: its colours stand out of the grey stone
        // around it.
        int onHero = ColourfulPixels(shot, heroOnScreen, 40), aside = ColourfulPixels(shot, new Point(heroOnScreen.X - 300, heroOnScreen.Y), 40);
        // The second box, 300 pixels to the left, measures how colourful the surroundings are.
        // With 40 such pixels there, the hero's box needs more than 200; with none, more than 150.
        Assert.True(onHero > 150 && onHero > 5 * aside, $"the hero is drawn at {heroOnScreen} ({onHero} colourful pixels there, {aside} beside it)");
    }

    /// <summary>
    /// Counts the pixels that are clearly not grey in a square of twice the half size around the
    /// centre. The square is cut off at the frame's edges, so one lying wholly outside gives 0.
    /// </summary>
    private static int ColourfulPixels(WindowRun.Frame frame, Point centre, int half)
    {
        int count = 0;
        for (int y = Math.Max(0, centre.Y - half); y < Math.Min(frame.height, centre.Y + half); y++)
            for (int x = Math.Max(0, centre.X - half); x < Math.Min(frame.width, centre.X + half); x++)
            {
                var c = frame[x, y];
                // The spread between the strongest and weakest channel tells colour from grey:
                // (120, 118, 115) has a spread of 5 and is skipped, (200, 90, 60) has 140 and
                // counts.
                if (Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) > 30) count++;
            }
        return count;
    }
}
