/*
 * Plays the revive advert and a coin purchase in the real window with mouse input. The facts only
 * pass the name of an InWindow method to WindowProcess.Run; the work is done in those methods.
 * Such a method prepares an engine with ServicesEngine and gives WindowRun.Run a callback that
 * acts as a small state machine: step says what is awaited, at holds when the last action
 * happened, and returning false ends the run. Checks on pixels, hero and save follow after the
 * run, and a step other than Done there means that the script ran out of time.
 */
using Microsoft.Xna.Framework;
using Velmoran.Desktop.Services;
using Velmoran.Desktop.Tests.Support;
using Velmoran.Game.Heroes;
using Velmoran.Game.Monetisation;
using Velmoran.Game.Progress;
using Velmoran.Platform.Core;
using Velmoran.Platform.Services;
using Velmoran.Platform.UI;

namespace Velmoran.Desktop.Tests;

/// <summary>The simulated services in the real window, driven by the display's mouse: the
/// revive advert in level 11, skipped or watched to its end, and the coin store's confirmation
/// in the menu. The advert card and the confirmation are saved beside the test binaries
/// ("screenshots/advert_card.png", "screenshots/store_confirmation.png").</summary>
[Collection(WindowCollection.Name)]
public sealed class ServicesWindowTests
{
    /// <summary>
    /// nameof ties the fact to its InWindow method, so renaming one without the other doesn't
    /// compile.
    /// </summary>
    [WindowFact]
    public void The_dead_hero_plays_the_revive_advert_and_skipping_it_leaves_the_hero_dead_with_the_way_out() =>
        WindowProcess.Run(nameof(InWindow.The_dead_hero_plays_the_revive_advert_and_skipping_it_leaves_the_hero_dead_with_the_way_out));

    [WindowFact]
    public void The_revive_advert_watched_to_its_end_brings_the_hero_back() =>
        WindowProcess.Run(nameof(InWindow.The_revive_advert_watched_to_its_end_brings_the_hero_back));

    [WindowFact]
    public void The_coin_store_asks_before_it_buys_and_pays_400_coins() =>
        WindowProcess.Run(nameof(InWindow.The_coin_store_asks_before_it_buys_and_pays_400_coins));
}

public static partial class InWindow
{
    /// <summary>
    /// The script moves through these in order; the scenario that watches to the end goes from
    /// Watching straight to Done.
    /// </summary>
    private enum AdvertStep { Play, Dead, Watching, Skipped, Done }

    /// <summary>An engine with the game, whose services file makes adverts quick to test.</summary>
    private static Engine ServicesEngine(float advertLength)
    {
        // Creates the data folder if it is missing and writes the services file before the game is
        // configured and run, so the short times are in place when the adverts start.
        var engine = WindowRun.NewEngine(Platform.Content.Assets.DefaultRoot());
        Directory.CreateDirectory(engine.DataFolder);
        File.WriteAllText(Path.Combine(engine.DataFolder, ServiceSettings.FileName),
            $$"""{ "readyDelay": 0.5, "advertLength": {{advertLength}}, "skipAfter": 1.5 }""");
        Game.GameSetup.Configure(engine);
        return engine;
    }

    /// <summary>
    /// Turns a point in the window into a display position by adding the window's corner, dropping
    /// fractions. It sends only one half of a click: after down: true, the caller has to release
    /// the button on a later frame.
    /// </summary>
    private static void ClickAt(XInput devices, Rectangle window, Vector2 at, bool down)
    {
        devices.MoveTo(window.X + (int)at.X, window.Y + (int)at.Y);
        devices.Button(down);
    }

    public static void The_dead_hero_plays_the_revive_advert_and_skipping_it_leaves_the_hero_dead_with_the_way_out()
    {
        var engine = ServicesEngine(advertLength: 12);
        using var devices = new XInput();
        WindowRun.Frame? card = null, after = null;
        var step = AdvertStep.Play;
        double at = 0;
        bool pressed = false;
        string message = "";
        WindowRun.Run(engine, "11", (game, frame) =>
        {
            var scene = engine.Scene;
            // Unscaled time keeps the script moving even if the game slows or stops its scene
            // time.
            double now = scene.Time.unscaledTime;
            var adverts = (DesktopAdverts)engine.Adverts;
            var bounds = game.Window.ClientBounds;
            var hero = scene.Find("Hero")?.GetComponent<Movement>();
            // Until the level has a hero there is nothing to drive, so the callback keeps waiting,
            // but gives up after 20 seconds.
            if (hero == null) return now < 20;
            switch (step)
            {
                case AdvertStep.Play when now > 3.0:
                    hero.getDamage(100f, evadePossible: true);
                    (step, at) = (AdvertStep.Dead, now);
                    break;
                // The 1.8 s leave time for the revive button to appear. One case runs per frame,
                // so the press here and the release below can't fall on the same frame, however
                // slow the frames are.
                case AdvertStep.Dead when now > at + 1.8 && !pressed:
                    ClickAt(devices, bounds, scene.Find("Button_revive")!.GetComponent<RectTransform>()!.screenRect.center, down: true);
                    pressed = true;
                    break;
                case AdvertStep.Dead when pressed && now > at + 1.9:
                    devices.Button(down: false);
                    // Cleared because the Watching step uses the same flag for its own click.
                    pressed = false;
                    (step, at) = (AdvertStep.Watching, now);
                    break;
                // The null test on card makes this happen once. The picture is taken before the
                // click, while the card is still up, and at restarts so that the release is timed
                // from this press.
                case AdvertStep.Watching when adverts.playing is { canSkip: true } && card == null:
                    card = WindowRun.Capture(game);
                    ClickAt(devices, bounds, CardLayout.For(bounds.Width, bounds.Height).skip.center, down: true);
                    pressed = true;
                    at = now;
                    break;
                case AdvertStep.Watching when pressed && now > at + 0.1:
                    devices.Button(down: false);
                    pressed = false;
                    (step, at) = (AdvertStep.Skipped, now);
                    break;
                // Gives the game a second to react to the skip before the picture and the message
                // are taken.
                case AdvertStep.Skipped when now > at + 1.0:
                    after = WindowRun.Capture(game);
                    message = scene.Find("Advert_message")!.FindDescendant("ModalText")!.GetComponent<Text>()!.text;
                    // Set only here, so a run that ends on a time limit is told apart from one
                    // that went through the whole script.
                    step = AdvertStep.Done;
                    return false;
            }
            return now < 25;
        });

        Assert.NotNull(card);
        Assert.NotNull(after);
        // The pictures are written before the remaining checks, so they are there to look at when
        // one of those fails.
        TestPng.Write(ShotPath("advert_card"), card.width, card.height, card.pixels);
        TestPng.Write(ShotPath("advert_skipped"), after.width, after.height, after.pixels);
        Assert.Equal(AdvertStep.Done, step);

        // The card fills the window with the night sky inside its brass frame.
        var layout = CardLayout.For(card.width, card.height);
        // Looks at every second pixel in the upper third of the picture and counts those where
        // blue is above 40, more than 10 above red, and above green. The brass is counted along a
        // single row, one scale step below the frame's top edge.
        int sky = 0, brass = 0;
        for (int y = (int)layout.picture.y; y < (int)(layout.picture.y + layout.picture.height / 3); y += 2)
            for (int x = (int)layout.picture.x; x < (int)layout.picture.xMax; x += 2)
                if (card[x, y] is { B: > 40 } c && c.B > c.R + 10 && c.B > c.G) sky++;
        for (int x = (int)layout.frame.x; x < (int)layout.frame.xMax; x++)
            if (card[x, (int)layout.frame.y + layout.scale] is { R: > 200, G: > 120, B: < 100 }) brass++;
        Assert.True(sky > 2000, $"the night sky is drawn ({sky} pixels)");
        // More than half of the row has to match, which leaves room for ornaments or shading in
        // the frame.
        Assert.True(brass > layout.frame.width / 2, $"the frame is drawn ({brass} pixels)");

        // Skipped: the hero stays dead and paused, the offer is spent and the way out shows.
        var movement = engine.Scene.Find("Hero")!.GetComponent<Movement>()!;
        Assert.True(movement.isDying);
        Assert.True(GameTempSettings.gameIsPaused);
        // Scene time runs at normal speed although the game counts as paused, so the pause is kept
        // in the flag and not in the time scale.
        Assert.Equal(1f, engine.Scene.Time.timeScale);
        Assert.Equal(UIAdverts.SkippedMessage, message);
        // The lookup includes inactive objects, so a hidden panel fails on activeSelf and not on a
        // null reference.
        Assert.True(engine.Scene.FindIncludingInactive("Death_options")!.activeSelf);
        Assert.True(GameTempSettings.UIMusicLoudness > 0f);
    }

    public static void The_revive_advert_watched_to_its_end_brings_the_hero_back()
    {
        var engine = ServicesEngine(advertLength: 2.5f);
        using var devices = new XInput();
        var step = AdvertStep.Play;
        double at = 0;
        bool pressed = false, sawCard = false;
        WindowRun.Run(engine, "11", (game, frame) =>
        {
            var scene = engine.Scene;
            double now = scene.Time.unscaledTime;
            var bounds = game.Window.ClientBounds;
            var hero = scene.Find("Hero")?.GetComponent<Movement>();
            if (hero == null) return now < 20;
            switch (step)
            {
                case AdvertStep.Play when now > 3.0:
                    hero.getDamage(100f, evadePossible: true);
                    (step, at) = (AdvertStep.Dead, now);
                    break;
                case AdvertStep.Dead when now > at + 1.8 && !pressed:
                    ClickAt(devices, bounds, scene.Find("Button_revive")!.GetComponent<RectTransform>()!.screenRect.center, down: true);
                    pressed = true;
                    break;
                case AdvertStep.Dead when pressed && now > at + 1.9:
                    devices.Button(down: false);
                    (step, at) = (AdvertStep.Watching, now);
                    break;
                case AdvertStep.Watching:
                    // playing is null both before the advert starts and after it ends; remembering
                    // that it was once seen tells the two apart.
                    sawCard |= ((DesktopAdverts)engine.Adverts).playing != null;
                    // The 3.5 s cover the advert's 2.5 s and leave about a second for the hero to
                    // be revived.
                    if (sawCard && ((DesktopAdverts)engine.Adverts).playing == null && now > at + 3.5)
                    {
                        step = AdvertStep.Done;
                        return false;
                    }
                    break;
            }
            return now < 25;
        });

        Assert.Equal(AdvertStep.Done, step);
        Assert.True(sawCard, "the advert played");
        var movement = engine.Scene.Find("Hero")!.GetComponent<Movement>()!;
        Assert.False(movement.isDying);
        // The revived hero comes back with a health of 2, on the "Hero" layer and with the game no
        // longer paused.
        Assert.Equal(2f, movement.hero!.health);
        Assert.Equal("Hero", movement.gameObject.layerName);
        Assert.False(GameTempSettings.gameIsPaused);
        Assert.True(GameTempSettings.UIMusicLoudness > 0f);
    }

    /// <summary>
    /// The step changes at the press itself, so Asked and Bought both begin with the mouse button
    /// still down and release it first.
    /// </summary>
    private enum StoreStep { Menu, Asked, Bought, Done }

    public static void The_coin_store_asks_before_it_buys_and_pays_400_coins()
    {
        var engine = ServicesEngine(advertLength: 5);
        using var devices = new XInput();
        WindowRun.Frame? asked = null;
        var step = StoreStep.Menu;
        double at = 0;
        WindowRun.Run(engine, Game.GameSetup.FirstScene, (game, frame) =>
        {
            var scene = engine.Scene;
            double now = scene.Time.unscaledTime;
            var bounds = game.Window.ClientBounds;
            var store = (DesktopStore)engine.Purchasing;
            switch (step)
            {
                case StoreStep.Menu when now > 1.5:
                    ClickAt(devices, bounds, scene.Find("Coin_store")!.GetComponent<RectTransform>()!.screenRect.center, down: true);
                    (step, at) = (StoreStep.Asked, now);
                    break;
                // The release is sent on each frame between 0.1 and 0.3 s after the press, so this
                // scenario needs no pressed flag.
                case StoreStep.Asked when now > at + 0.1 && now < at + 0.3:
                    devices.Button(down: false);
                    break;
                // Waits past the release, so that the click on Buy is a new press, and goes on
                // only while the store is really asking.
                case StoreStep.Asked when now > at + 0.8 && store.confirming != null:
                    asked = WindowRun.Capture(game);
                    ClickAt(devices, bounds, ConfirmLayout.For(bounds.Width, bounds.Height).buy.center, down: true);
                    (step, at) = (StoreStep.Bought, now);
                    break;
                case StoreStep.Bought when now > at + 0.1 && now < at + 0.3:
                    devices.Button(down: false);
                    break;
                case StoreStep.Bought when now > at + 0.8:
                    step = StoreStep.Done;
                    return false;
            }
            return now < 20;
        });

        Assert.NotNull(asked);
        TestPng.Write(ShotPath("store_confirmation"), asked.width, asked.height, asked.pixels);
        Assert.Equal(StoreStep.Done, step);
        Assert.Null(((DesktopStore)engine.Purchasing).confirming);
        // The pack is paid into the save file at once.
        GameTempData.protectedCoins = "0";
        // Loads over a count just set to zero, so the 400 can come only from the save.
        GameTempData.loadCoins();
        Assert.Equal(400, GameTempData.getCoins());
        Assert.True(engine.Log.Contains(Platform.Diagnostics.LogLevel.Information, "ProcessPurchase: PASS. Product: 'coins_400'"));

        // The confirmation's panel and its two buttons are drawn in the middle of the window.
        var layout = ConfirmLayout.For(asked.width, asked.height);
        // Scans from the left edge of Buy to the right edge of Cancel on every second row and
        // column. A pixel counts as lit when its three channels add up to more than 240 of 765,
        // and since one pixel in four is looked at, 300 hits stand for about 1200 on screen.
        int lit = 0;
        for (int y = (int)layout.buy.y; y < (int)layout.buy.yMax; y += 2)
            for (int x = (int)layout.buy.x; x < (int)layout.cancel.xMax; x += 2)
                if (asked[x, y].R + asked[x, y].G + asked[x, y].B > 240) lit++;
        Assert.True(lit > 300, $"the Buy and Cancel buttons are drawn ({lit} bright pixels)");
    }
}
