/*
 * Plays a short stretch of level 11 in a real window through simulated key presses and checks both
 * the game state and the drawn pixels. The test hands WindowProcess the name of the InWindow
 * method, which runs the level with a callback that walks through the ItemStep values in order,
 * one case per frame. The callback stores frames, screen points and flags in locals, and the
 * assertions read them after the run has ended. CountPixels and the two colour counters built on
 * it judge the saved frames.
 */
using Microsoft.Xna.Framework;
using Velmoran.Desktop.Tests.Support;
using Velmoran.Game.Heroes;
using Velmoran.Game.LevelObjects;

namespace Velmoran.Desktop.Tests;

/// <summary>Level 11's first torch lit and its first crate broken from the display's keyboard,
/// the crate's coins picked up, and the chest opened by the action key. Frames of the torch at
/// full strength, the crate standing, breaking and of the open chest are saved beside the test binaries ("screenshots/items_*.png").</summary>
[Collection(WindowCollection.Name)]
public sealed class ItemsWindowTests
{
    [WindowFact]
    public void The_action_lights_a_torch_a_crate_breaks_under_the_sword_into_flying_pieces_and_coins_and_the_chest_opens() =>
        WindowProcess.Run(nameof(InWindow.The_action_lights_a_torch_a_crate_breaks_under_the_sword_into_flying_pieces_and_coins_and_the_chest_opens));
}

public static partial class InWindow
{
    /// <summary>
    /// Shift is the action key, held briefly at the torch and at the chest; Control is the attack
    /// key, tapped once per blow.
    /// </summary>
    private const ulong ControlLeft = 0xffe3, ShiftLeft = 0xffe1;
    private const float FirstTorchX = 6.3f;

    /// <summary>
    /// Steps run strictly in this order, and each one leaves the hero where the next expects him.
    /// Done has no case of its own, because the callback ends the run as it sets it.
    /// </summary>
    private enum ItemStep { Settle, ToTorch, Lighting, ToCrate, Striking, Broken, Collecting, ToChest, Opening, Done }

    public static void The_action_lights_a_torch_a_crate_breaks_under_the_sword_into_flying_pieces_and_coins_and_the_chest_opens()
    {
        var engine = WindowRun.NewEngine(Platform.Content.Assets.DefaultRoot());
        Game.GameSetup.Configure(engine);
        using var keys = new XInput();
        // Each stays null until its step is reached, so the NotNull checks after the run tell how
        // far the hero came.
        WindowRun.Frame? lit = null, standing = null, breaking = null, opened = null;
        Point flameOnScreen = default, crateOnScreen = default, chestOnScreen = default;
        int coinsBefore = 0, coinsAfter = 0;
        var healths = new List<float>();
        Platform.Core.GameObject? crate = null;
        bool torchLit = false, crateGone = false, chestOpen = false;
        var step = ItemStep.Settle;
        // Scene time at which the current timed step began or, while striking, of the last blow;
        // the waits below are measured from it.
        double at = 0;
        WindowRun.Run(engine, "11", (game, frame) =>
        {
            var scene = engine.Scene;
            double now = scene.Time.time;
            var hero = scene.Find("Hero");
            // The hero may not exist on the first frames. Waiting is bounded by the same 30 s of
            // scene time as the whole run.
            if (hero == null) return now < 30;
            var movement = hero.GetComponent<Movement>()!;
            // Maps a world point to a pixel of the captured frame: first to the view's target,
            // then scaled by factor and shifted by the destination corner. With factor 2 and a
            // corner at x 10, target x 100 lands on 210.
            Point OnScreen(Vector2 world)
            {
                var view = game.World!.View;
                var target = view.ToTarget(world.X, world.Y);
                return new Point(view.destination.X + (int)(target.X * view.factor), view.destination.Y + (int)(target.Y * view.factor));
            }
            switch (step)
            {
                case ItemStep.Settle when now > 1.2:
                    // ClientBounds holds the window's place on the desktop, so its corner is added
                    // to half its size to reach the middle of the window.
                    var bounds = game.Window.ClientBounds;
                    keys.MoveTo(bounds.X + bounds.Width / 2, bounds.Y + bounds.Height / 2);
                    keys.Key(XInput.Right, down: true);
                    step = ItemStep.ToTorch;
                    break;
                case ItemStep.ToTorch when hero.position.X > FirstTorchX:
                    keys.Key(XInput.Right, down: false);
                    keys.Key(ShiftLeft, down: true);
                    (step, at) = (ItemStep.Lighting, now);
                    break;
                // Shift stays down for about 0.1 s, long enough for a frame to see it. Frames
                // after 0.2 s match no case until the 4.7 s wait is over.
                case ItemStep.Lighting when now > at + 0.1 && now < at + 0.2:
                    keys.Key(ShiftLeft, down: false);
                    break;
                case ItemStep.Lighting when now > at + 4.7:
                    // At full strength: the flame and its glow are warm, not burnt out to white.
                    lit = WindowRun.Capture(game);
                    var torches = new List<Torch>();
                    scene.FindAll(torches);
                    // Single throws unless exactly one torch carries index 1, so a changed level
                    // fails here and not in the pixel counts.
                    var torch = torches.Single(t => t.torchIndex == 1);
                    torchLit = torch.isActivated;
                    flameOnScreen = OnScreen(torch.gameObject.position2D + new Vector2(0f, 1.1f));
                    keys.Key(XInput.Right, down: true);
                    step = ItemStep.ToCrate;
                    break;
                // The crate is looked up until found and then kept, because later steps ask this
                // same object whether it is destroyed. The hero stops once he is within 0.95 of
                // it, near enough for the sword.
                case ItemStep.ToCrate when (crate ??= scene.Find("Crate")) is { } first && hero.position.X > first.position.X - 0.95f:
                    keys.Key(XInput.Right, down: false);
                    standing = WindowRun.Capture(game);
                    crateOnScreen = OnScreen(crate!.position2D + new Vector2(0f, 0.4f));
                    coinsBefore = movement.hero!.coins;
                    (step, at) = (ItemStep.Striking, now);
                    break;
                case ItemStep.Striking:
                    // One blow a swing; the third breaks the crate.
                    var item = crate!.FindChild("Destructible_body")?.GetComponent<Common_item>();
                    // A missing body counts as broken, just like a destroyed one. This check comes
                    // before the wait, so the step ends on the first frame after the last blow
                    // takes effect.
                    if (item == null || item.isDestroyed)
                    {
                        (step, at) = (ItemStep.Broken, now);
                        break;
                    }
                    // A swing and the attack delay of a new hero take 1.32 s.
                    if (now < at + 1.6) break;
                    // Health is noted before the tap, so three blows give 3, 2, 1. The third
                    // destroys the item and the check above leaves before a fourth entry is added.
                    healths.Add(item.health);
                    keys.InstantTap(ControlLeft);
                    at = now;
                    break;
                // The null test makes this a single capture, 0.12 s after the break, while the
                // pieces are still in the air; later frames fall to the next case.
                case ItemStep.Broken when now > at + 0.12 && breaking == null:
                    breaking = WindowRun.Capture(game);
                    crateGone = crate!.isDestroyed;
                    break;
                case ItemStep.Broken when now > at + 1.2:
                    // Walking on for 0.6 s takes the hero over the spot where the coins fell; the
                    // count is read only afterwards.
                    keys.Key(XInput.Right, down: true);
                    (step, at) = (ItemStep.Collecting, now);
                    break;
                case ItemStep.Collecting when now > at + 0.6:
                    keys.Key(XInput.Right, down: false);
                    coinsAfter = movement.hero!.coins;
                    // On to the chest on the high floor past the wide gap.
                    var chest = scene.Find("Chest")!;
                    // The hero is set down 2 units left of the chest and slightly above the floor.
                    // His speed is zeroed so that he does not slide on from the walk, and 0.8 s
                    // pass before he moves again.
                    hero.position = new Vector3(chest.position.X - 2f, chest.position.Y + 0.1f, 0f);
                    hero.GetComponent<Platform.Physics.Rigidbody>()!.velocity = Vector2.Zero;
                    (step, at) = (ItemStep.ToChest, now);
                    break;
                case ItemStep.ToChest when now > at + 0.8 && now < at + 0.9:
                    keys.Key(XInput.Right, down: true);
                    break;
                // Stops him less than 0.3 short of the chest, then presses the action key at once.
                case ItemStep.ToChest when hero.position.X > scene.Find("Chest")!.position.X - 0.3f:
                    keys.Key(XInput.Right, down: false);
                    keys.Key(ShiftLeft, down: true);
                    (step, at) = (ItemStep.Opening, now);
                    break;
                case ItemStep.Opening when now > at + 0.1 && now < at + 0.2:
                    keys.Key(ShiftLeft, down: false);
                    break;
                case ItemStep.Opening when now > at + 0.45:
                    // Picture, flag and screen point are taken on the same frame, so they describe
                    // the same moment; returning false then ends the run.
                    opened = WindowRun.Capture(game);
                    var openedChest = scene.Find("Chest")!;
                    chestOpen = openedChest.GetComponent<Chest>()!.isActivated;
                    chestOnScreen = OnScreen(openedChest.position2D + new Vector2(0f, 0.4f));
                    step = ItemStep.Done;
                    return false;
            }
            return now < 30;
        });

        Assert.NotNull(lit);
        Assert.NotNull(standing);
        Assert.NotNull(breaking);
        Assert.NotNull(opened);
        // The pictures are written before the state and colour checks, so they are there to look
        // at when one of those fails.
        TestPng.Write(ShotPath("items_torch"), lit.width, lit.height, lit.pixels);
        TestPng.Write(ShotPath("items_crate"), standing.width, standing.height, standing.pixels);
        TestPng.Write(ShotPath("items_breaking"), breaking.width, breaking.height, breaking.pixels);
        TestPng.Write(ShotPath("items_chest"), opened.width, opened.height, opened.pixels);
        Assert.True(torchLit, "the action did not light the first torch");
        // A square of 120 by 120 pixels around the flame is counted. No pixel is both warm and
        // white: white needs blue above 230, and warm would then need red above 270. With 500 warm
        // pixels, at most 49 white ones pass.
        int warm = CountPixels(lit, flameOnScreen, 60, c => c.R > 90 && c.R > c.B + 40 && c.G > c.B);
        int white = CountPixels(lit, flameOnScreen, 60, c => c.R > 245 && c.G > 245 && c.B > 230);
        Assert.True(warm > 400 && white < warm / 10, $"the torch's light at {flameOnScreen}: {warm} warm pixels, {white} white ones");
        Assert.True(healths.SequenceEqual([3f, 2f, 1f]), "the crate's health before each blow: " + string.Join(", ", healths));
        Assert.True(crateGone, "the crate still stands after three blows");
        // Only a rise is asked for, not an exact number of coins.
        Assert.True(coinsAfter > coinsBefore, $"no coin was picked up ({coinsBefore} before, {coinsAfter} after)");
        Assert.True(chestOpen, "the action did not open the chest");
        // The crate is drawn where it stands, warm wood against cold stone; once broken, only
        // its flying splinters and the coins are left there.
        int woodBefore = WarmPixels(standing, crateOnScreen, 30), woodAfter = WarmPixels(breaking, crateOnScreen, 30);
        Assert.True(woodBefore > 150, $"no crate is drawn at {crateOnScreen} ({woodBefore} warm pixels)");
        // Splinters and coins are warm too, so the count need not fall to zero, only below four
        // fifths: from 200 pixels to under 160.
        Assert.True(woodAfter < woodBefore * 0.8f, $"the crate is still drawn whole ({woodBefore} warm pixels before, {woodAfter} after)");
        // The open chest shows its gold.
        Assert.True(GoldPixels(opened, chestOnScreen, 30) > 20, $"no open chest is drawn at {chestOnScreen}");
    }

    /// <summary>
    /// Red must lead blue by more than 25, which drops grey stone, and exceed 50, which drops
    /// near-black. (120, 80, 50) counts, (120, 115, 110) does not.
    /// </summary>
    private static int WarmPixels(WindowRun.Frame frame, Point centre, int half) =>
        CountPixels(frame, centre, half, c => c.R > c.B + 25 && c.R > 50);

    private static int GoldPixels(WindowRun.Frame frame, Point centre, int half) =>
        CountPixels(frame, centre, half, c => c.R > 180 && c.G > 130 && c.B < 120);

    private static int CountPixels(WindowRun.Frame frame, Point centre, int half, Func<Color, bool> test)
    {
        int count = 0;
        // The square is clipped to the frame, so a centre near the edge reads no pixel outside it:
        // x 10 with half 30 covers 0 to 39. A centre far outside gives 0, which fails the minimum
        // counts.
        for (int y = Math.Max(0, centre.Y - half); y < Math.Min(frame.height, centre.Y + half); y++)
            for (int x = Math.Max(0, centre.X - half); x < Math.Min(frame.width, centre.X + half); x++)
                if (test(frame[x, y])) count++;
        return count;
    }
}
