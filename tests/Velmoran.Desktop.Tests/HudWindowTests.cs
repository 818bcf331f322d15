using Microsoft.Xna.Framework;
using Velmoran.Desktop.Tests.Support;
using Velmoran.Game.Heroes;
using Velmoran.Game.Progress;
using Velmoran.Game.UI;
using Velmoran.Platform.Core;
using Velmoran.Platform.UI;

namespace Velmoran.Desktop.Tests;

/// <summary>The heads-up display of level 11, the results dialog and the menu's level selection
/// in the real window. The frames are saved beside the test binaries ("screenshots/hud_level11.png",
/// "hud_results.png", "hud_results_offer.png", "levels_screen.png", "levels_stage2.png") and
/// checked by their pixels.</summary>
[Collection(WindowCollection.Name)]
public sealed class HudWindowTests
{
    [WindowFact]
    public void The_display_shows_health_coins_potions_the_poison_timer_and_the_torches_of_level_11() =>
        WindowProcess.Run(nameof(InWindow.The_display_shows_health_coins_potions_the_poison_timer_and_the_torches_of_level_11));

    [WindowFact]
    public void The_level_selection_opens_stage_one_and_offers_the_other_stages_for_torches() =>
        WindowProcess.Run(nameof(InWindow.The_level_selection_opens_stage_one_and_offers_the_other_stages_for_torches));
}

public static partial class InWindow
{
    private enum HudStep { Settle, Hurt, Drink, Shot, Results, Offer, Done }

    /// <summary>A game with potions and the fire skill, five health, twelve coins in the bank
    /// and two of level 11's torches lit. In the level the hero is struck to 1.5, finds four
    /// coins, is poisoned, and drinks a health potion with the display's key 1.</summary>
    public static void The_display_shows_health_coins_potions_the_poison_timer_and_the_torches_of_level_11()
    {
        var engine = WindowRun.NewEngine(Platform.Content.Assets.DefaultRoot());
        Game.GameSetup.Configure(engine);
        GameTempData.potionUnlocked = GameTempData.skillUnlocked = true;
        GameTempData.setPotions(3);
        GameTempData.setManaPotions(1);
        GameTempData.setCoins(12);
        GameTempData.strengthLevel = 3;
        var record = new LevelData(11, new TorchData(true, 1));
        record.torchInfo.Add(new TorchData(true, 2));
        GameTempData.levelData.Add(record);

        using var devices = new XInput();
        WindowRun.Frame? hud = null, results = null, offer = null;
        var rects = new Dictionary<string, UIRect>();
        var step = HudStep.Settle;
        double at = 0;
        WindowRun.Run(engine, "11", (game, frame) =>
        {
            var scene = engine.Scene;
            double now = scene.Time.unscaledTime;
            var hero = scene.Find("Hero")?.GetComponent<Movement>();
            if (hero == null) return now < 20;
            var bounds = game.Window.ClientBounds;
            switch (step)
            {
                case HudStep.Settle when now > 1.2:
                    hero.getDamage(3.5f, true);
                    hero.addCoins(4);
                    hero.poisonHero(1);
                    devices.MoveTo(bounds.X + bounds.Width / 2, bounds.Y + bounds.Height / 2);
                    (step, at) = (HudStep.Hurt, now);
                    break;
                case HudStep.Hurt when now > at + 0.5:
                    devices.Key(HealthPotionKey, down: true);
                    (step, at) = (HudStep.Drink, now);
                    break;
                case HudStep.Drink when now > at + 0.1:
                    devices.Key(HealthPotionKey, down: false);
                    (step, at) = (HudStep.Shot, now);
                    break;
                case HudStep.Shot when now > at + 0.8:
                    hud = WindowRun.Capture(game);
                    foreach (var name in new[] { "Health_bar", "Health_potion", "Mana_potion", "Poison_timer/Slider", "Level_title", "Level_torches", "Coins_counter" })
                        rects[name] = RectOf(scene, name);
                    for (int i = 0; i < 4; i++) rects["torch" + i] = Flame(scene.Find("Level_torches")!.GetChild(i));
                    // The end sign's part: the level is over, its coins banked, the results open.
                    GameTempSettings.gameIsPaused = true;
                    GameTempData.setCoins(GameTempData.getGainedCoins());
                    scene.Find(Game.Content.LevelHud.ResultsDialogName)!.GetComponent<UIDialog>()!.openDialog();
                    (step, at) = (HudStep.Results, now);
                    break;
                case HudStep.Results when now > at + 0.8:
                    results = WindowRun.Capture(game);
                    rects["results"] = RectOf(scene, "Level_results/Frame");
                    rects["found"] = RectOf(scene, "Level_results/Frame/Coins/Value");
                    // An advert stands: the result panel gives way to the reward offer.
                    var reward = scene.Find("Level_results")!.FindDescendant(Game.Content.AdvertButtons.RewardName)!;
                    reward.GetComponent<Game.Monetisation.UIAdverts>()!.activateResults(false);
                    rects["reward"] = reward.GetComponent<RectTransform>()!.screenRect;
                    (step, at) = (HudStep.Offer, now);
                    break;
                case HudStep.Offer when now > at + 0.3:
                    offer = WindowRun.Capture(game);
                    step = HudStep.Done;
                    return false;
            }
            return now < 20;
        });

        Assert.NotNull(hud);
        Assert.NotNull(results);
        TestPng.Write(ShotPath("hud_level11"), hud.width, hud.height, hud.pixels);
        TestPng.Write(ShotPath("hud_results"), results.width, results.height, results.pixels);
        Assert.NotNull(offer);
        TestPng.Write(ShotPath("hud_results_offer"), offer.width, offer.height, offer.pixels);
        Assert.Equal(2, GameTempData.getPotions());

        // 2.5 of 5 health: the red of the bar reaches about half its width (it stops in that tenth).
        var bar = rects["Health_bar"];
        float red = Share(hud, bar, c => c.R > 150 && c.G < 90 && c.B < 90);
        Assert.InRange(red, 0.4f, 0.6f);
        // The potions are there: a red flask and a blue one.
        Assert.True(Count(hud, rects["Health_potion"], c => c.R > 150 && c.G < 90 && c.B < 90) > 30, "the health flask is drawn");
        Assert.True(Count(hud, rects["Mana_potion"], c => c.B > 120 && c.B > c.R + 60) > 30, "the mana flask is drawn");
        // The poison timer runs: its green bar is partly filled.
        float green = Share(hud, rects["Poison_timer/Slider"], c => c.G > c.R + 30 && c.G > c.B + 20);
        Assert.InRange(green, 0.05f, 0.5f);
        // The title glows in the title font's fire; the coin counter is drawn in gold.
        Assert.True(Count(hud, rects["Level_title"], c => c.R > 200 && c.G is > 60 and < 190 && c.B < 90) > 40, "the title is drawn");
        Assert.True(Count(hud, rects["Coins_counter"], c => c.R > 200 && c.G > 150 && c.B < 160) > 20, "the coins found are written");
        // Two torches of four burn bright, the others are faint.
        var bright = Enumerable.Range(0, 4).Select(i => Count(hud, rects["torch" + i], c => c.R > 200 && c.G > 90)).ToArray();
        Assert.True(bright[0] > 4 && bright[1] > 4, $"the lit torches burn ({string.Join(", ", bright)})");
        Assert.True(bright.Skip(2).All(b => b * 3 < bright[0]), $"the unlit torches are faint ({string.Join(", ", bright)})");

        // The results dialog is open in the middle, its frame lit and the coins found written in gold.
        var frame = rects["results"];
        Assert.True(frame.x > 0 && frame.xMax < results.width && frame.y > 0 && frame.yMax < results.height, $"the results lie in the window ({frame})");
        Assert.True(Count(results, rects["found"], c => c.R > 200 && c.G > 150 && c.B < 160) > 15, "the coins found are written");
        // The reward offer's button (its bluish stone face) is in the slot only while the offer stands.
        static bool Face(Color c) => c.R > 35 && c.B > c.R + 12;
        int withOffer = Count(offer, rects["reward"], Face), without = Count(results, rects["reward"], Face);
        Assert.True(withOffer > 2000 && without * 10 < withOffer, $"the reward offer's button is drawn ({withOffer} against {without} pixels)");
    }

    /// <summary>A game with seven torches lit, three of them in level 11; the level selection is
    /// opened with the display's mouse, which then turns to the second stage's tab.</summary>
    public static void The_level_selection_opens_stage_one_and_offers_the_other_stages_for_torches()
    {
        var engine = WindowRun.NewEngine(Platform.Content.Assets.DefaultRoot());
        Game.GameSetup.Configure(engine);
        GameTempData.torches = 7;
        var record = new LevelData(11, new TorchData(true, 1));
        record.torchInfo.Add(new TorchData(true, 3));
        record.torchInfo.Add(new TorchData(true, 4));
        GameTempData.levelData.Add(record);

        using var devices = new XInput();
        WindowRun.Frame? first = null, second = null;
        var rects = new Dictionary<string, UIRect>();
        var script = new List<(double Wait, Action<VelmoranGame> Do)>
        {
            (1.5, game => Press(game, devices, engine, "Main_menu/Levels", down: true)),
            (0.1, _ => devices.Button(down: false)),
            (1.0, game =>
            {
                first = WindowRun.Capture(game);
                foreach (var name in new[] { "Levels_screen", "Stage_1/Levels/Level_11", "Stage_1/Levels/Level_12", "Stage_2/Unlock/Lock", "Stage_2/Unlock/Need/Value" })
                    rects[name] = RectOf(engine.Scene, name);
                var torches = engine.Scene.Find("Stage_1")!.FindPath("Levels/Level_11/Torches")!;
                for (int i = 0; i < torches.childCount; i++) rects["torch" + i] = Flame(torches.GetChild(i));
                Press(game, devices, engine, "Levels_screen/Tab_2", down: true);
            }),
            (0.1, _ => devices.Button(down: false)),
            (0.8, game => second = WindowRun.Capture(game)),
        };
        int next = 0;
        double at = 0;
        WindowRun.Run(engine, Game.GameSetup.FirstScene, (game, frame) =>
        {
            double now = engine.Scene.Time.unscaledTime;
            if (next < script.Count && now >= at + script[next].Wait)
            {
                script[next].Do(game);
                at = now;
                next++;
            }
            return next < script.Count && now < 30;
        });

        Assert.NotNull(first);
        Assert.NotNull(second);
        TestPng.Write(ShotPath("levels_screen"), first.width, first.height, first.pixels);
        TestPng.Write(ShotPath("levels_stage2"), second.width, second.height, second.pixels);
        var screen = rects["Levels_screen"];
        Assert.True(screen.x >= 0 && screen.y >= 0 && screen.xMax <= first.width && screen.yMax <= first.height, $"the screen lies in the window ({screen})");

        // Level 11 can be pressed and reads bright; level 12 is not revealed and reads faint.
        static bool Light(Color c) => c.R + c.G + c.B > 450;
        int open = Count(first, rects["Stage_1/Levels/Level_11"], Light), shut = Count(first, rects["Stage_1/Levels/Level_12"], Light);
        Assert.True(open > 60 && shut * 4 < open, $"level 11 stands out ({open} light pixels) from level 12 ({shut})");
        // Three of its four torches burn.
        var bright = Enumerable.Range(0, 4).Select(i => Count(first, rects["torch" + i], c => c.R > 200 && c.G > 40)).ToArray();
        Assert.True(bright.Take(3).All(b => b > 1) && bright.Skip(3).All(b => b * 2 < bright[0]), $"three torches burn ({string.Join(", ", bright)})");
        // The second stage's tab shows its offer in the same place: the golden lock and the
        // price of 20 torches, neither of which stage 1 shows there.
        static bool LockGold(Color c) => c.R > 220 && c.G is > 140 and < 200 && c.B < 90;
        int locked = Count(second, rects["Stage_2/Unlock/Lock"], LockGold), before = Count(first, rects["Stage_2/Unlock/Lock"], LockGold);
        Assert.True(locked > 400 && before * 2 < locked, $"the lock is drawn on stage 2 only ({locked} against {before} pixels)");
        static bool Figure(Color c) => c.R > 200 && c.G > 150 && c.B < 160;
        int price = Count(second, rects["Stage_2/Unlock/Need/Value"], Figure), none = Count(first, rects["Stage_2/Unlock/Need/Value"], Figure);
        Assert.True(price > 30 && none * 5 < price, $"the price is written on stage 2 only ({price} against {none} pixels)");
    }

    /// <summary>The key 1, which drinks a health potion.</summary>
    private const ulong HealthPotionKey = 0x31;

    private static UIRect RectOf(Scene scene, string path)
    {
        var parts = path.Split('/', 2);
        var first = scene.Find(parts[0]) ?? throw new InvalidOperationException("no object " + parts[0]);
        var target = parts.Length == 1 ? first : first.FindPath(parts[1]) ?? throw new InvalidOperationException("no object " + path);
        return target.GetComponent<RectTransform>()!.screenRect;
    }

    /// <summary>The upper half of a torch icon, where its flame burns.</summary>
    private static UIRect Flame(GameObject icon)
    {
        var r = icon.GetComponent<RectTransform>()!.screenRect;
        return new UIRect(r.x, r.y, r.width, r.height / 2);
    }

    private static int Count(WindowRun.Frame shot, UIRect rect, Func<Color, bool> test)
    {
        int n = 0;
        for (int y = Math.Max(0, (int)rect.y); y < Math.Min(shot.height, (int)rect.yMax); y++)
            for (int x = Math.Max(0, (int)rect.x); x < Math.Min(shot.width, (int)rect.xMax); x++)
                if (test(shot[x, y])) n++;
        return n;
    }

    /// <summary>How far along a bar's middle row, from its left, the pixels pass the test.</summary>
    private static float Share(WindowRun.Frame shot, UIRect rect, Func<Color, bool> test)
    {
        int y = (int)rect.center.Y, last = -1;
        for (int x = (int)rect.x; x < (int)rect.xMax; x++)
            if (test(shot[x, y])) last = x;
        return last < 0 ? 0f : (last - rect.x + 1) / rect.width;
    }
}
