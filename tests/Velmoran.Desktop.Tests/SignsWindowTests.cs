using Microsoft.Xna.Framework;
using Velmoran.Desktop.Tests.Support;
using Velmoran.Game.Content;
using Velmoran.Game.Heroes;
using Velmoran.Game.LevelObjects;
using Velmoran.Game.Progress;
using Velmoran.Platform.Core;
using Velmoran.Platform.UI;

namespace Velmoran.Desktop.Tests;

/// <summary>Level 11's signs, trader and end in the real window, by the display's keyboard and
/// mouse: the hero reads a sign and closes it with the back key, walks up to the trader, opens the shop with the action key and buys a health
/// potion with the mouse; then it runs into the end sign and the results show. The frames are
/// saved beside the test binaries ("screenshots/level11_sign.png", "level11_shop.png",
/// "level11_results.png").</summary>
[Collection(WindowCollection.Name)]
public sealed class SignsWindowTests
{
    [WindowFact]
    public void The_trader_sells_a_potion_and_the_end_sign_shows_the_results_in_level_11() =>
        WindowProcess.Run(nameof(InWindow.The_trader_sells_a_potion_and_the_end_sign_shows_the_results_in_level_11));
}

public static partial class InWindow
{
    public static void The_trader_sells_a_potion_and_the_end_sign_shows_the_results_in_level_11()
    {
        var engine = WindowRun.NewEngine(Platform.Content.Assets.DefaultRoot());
        Game.GameSetup.Configure(engine);
        GameTempData.setCoins(20);
        GameTempData.potionUnlocked = true;
        GameTempData.skillUnlocked = true;
        using var devices = new XInput();
        WindowRun.Frame? signShot = null, shopShot = null, resultsShot = null;
        UIRect signFrame = default, shopFrame = default, coinRect = default, resultsFrame = default;
        string signText = "", foundText = "", totalText = "";
        bool pausedAfterSign = true;
        Vector3 heroAt = default;
        var script = new List<(double Wait, Func<VelmoranGame, bool> Do)>();
        GameObject Hero() => engine.Scene.Find("Hero")!;
        GameObject Trader() => engine.Scene.FindFirst<Shop>()!.gameObject;
        Vector3 ShopSign()
        {
            var signs = new List<Sign>();
            engine.Scene.FindAll(signs);
            return signs.Single(s => s.textPhrase == "sign_11_shop").gameObject.position;
        }
        GameObject EndSign()
        {
            var signs = new List<Sign>();
            engine.Scene.FindAll(signs);
            return signs.Single(s => s.endSign).gameObject;
        }
        void Then(double wait, Action<VelmoranGame> act) => script.Add((wait, g => { act(g); return true; }));

        // The sign before the trader's hall, read with the action key and closed with the back key.
        Then(1.2, game =>
        {
            var bounds = game.Window.ClientBounds;
            devices.MoveTo(bounds.X + bounds.Width / 2, bounds.Y + bounds.Height / 2);
            Hero().position = new Vector3(ShopSign().X - 2f, ShopSign().Y + 0.05f, 0f);
        });
        // Walked up to, as a player comes to a sign.
        Then(0.4, _ => devices.Key(XInput.Right, down: true));
        script.Add((0, _ => Hero().position.X >= ShopSign().X - 0.1f));
        Then(0, _ => devices.Key(XInput.Right, down: false));
        Then(0.3, _ => devices.Key(ShiftLeft, down: true));
        Then(0.05, _ => devices.Key(ShiftLeft, down: false));
        Then(0.7, game =>
        {
            signShot = WindowRun.Capture(game);
            var dialog = engine.Scene.FindIncludingInactive(SignDialogs.MessageName)!;
            signFrame = dialog.FindChild("Frame")!.GetComponent<RectTransform>()!.screenRect;
            signText = dialog.FindDescendant(Sign.ModalTextName)!.GetComponent<Text>()!.text;
        });
        Then(0.2, _ => devices.Key(XInput.Escape, down: true));
        Then(0.05, _ => devices.Key(XInput.Escape, down: false));
        Then(0.4, _ =>
        {
            var t = Trader().position;
            Hero().position = new Vector3(t.X - 2.5f, t.Y + 0.05f, 0f);
        });
        Then(0.4, _ =>
        {
            pausedAfterSign = GameTempSettings.gameIsPaused;
            devices.Key(XInput.Right, down: true);
        });
        // Walk until the trader is at hand.
        script.Add((0, _ => Hero().position.X >= Trader().position.X - 0.3f));
        Then(0, _ => devices.Key(XInput.Right, down: false));
        Then(0.4, _ => devices.Key(ShiftLeft, down: true));
        Then(0.05, _ => devices.Key(ShiftLeft, down: false));
        Then(0.7, game => Click(game, devices, engine, $"{SignDialogs.ShopName}/Frame/{SignDialogs.HealthOfferName}/{SignDialogs.BuyName}", down: true));
        Then(0.05, _ => devices.Button(down: false));
        Then(0.12, game =>
        {
            shopShot = WindowRun.Capture(game);
            var dialog = engine.Scene.FindIncludingInactive(SignDialogs.ShopName)!;
            shopFrame = dialog.FindChild("Frame")!.GetComponent<RectTransform>()!.screenRect;
            coinRect = dialog.FindDescendant(SignKinds.CoinTemplate + "(Clone)")?.GetComponent<RectTransform>()?.screenRect ?? default;
        });
        Then(0.3, _ => devices.Key(XInput.Escape, down: true));
        Then(0.05, _ => devices.Key(XInput.Escape, down: false));
        // Six coins found on the way, then a run into the banner.
        Then(0.5, _ =>
        {
            Hero().GetComponent<Movement>()!.addCoins(6);
            var e = EndSign().position;
            Hero().position = new Vector3(e.X - 2.5f, e.Y + 0.05f, 0f);
        });
        Then(0.4, _ => devices.Key(XInput.Right, down: true));
        script.Add((0, _ => GameTempSettings.gameIsFinished));
        Then(0, _ => devices.Key(XInput.Right, down: false));
        Then(1.0, game =>
        {
            resultsShot = WindowRun.Capture(game);
            var dialog = engine.Scene.FindIncludingInactive(LevelHud.ResultsDialogName)!;
            resultsFrame = dialog.FindChild("Frame")!.GetComponent<RectTransform>()!.screenRect;
            foundText = dialog.FindDescendant("Coins")!.FindChild("Value")!.GetComponent<Text>()!.text;
            totalText = dialog.FindDescendant("Total")!.FindChild("Value")!.GetComponent<Text>()!.text;
        });

        int next = 0;
        double at = 0;
        WindowRun.Run(engine, "11", (game, frame) =>
        {
            // The shop holds the level's clock: the script keeps the interface's.
            double now = engine.Scene.Time.unscaledTime;
            if (next < script.Count && now >= at + script[next].Wait && script[next].Do(game))
            {
                at = now;
                next++;
            }
            heroAt = engine.Scene.Find("Hero")?.position ?? default;
            return next < script.Count && now < 40;
        });

        if (signShot != null) TestPng.Write(ShotPath("level11_sign"), signShot.width, signShot.height, signShot.pixels);
        Assert.True(script.Count == next, $"the script stopped at step {next} of {script.Count}, the hero at {heroAt}, paused {GameTempSettings.gameIsPaused}");
        Assert.NotNull(shopShot);
        Assert.NotNull(resultsShot);
        TestPng.Write(ShotPath("level11_sign"), signShot!.width, signShot.height, signShot.pixels);
        TestPng.Write(ShotPath("level11_shop"), shopShot.width, shopShot.height, shopShot.pixels);
        TestPng.Write(ShotPath("level11_results"), resultsShot.width, resultsShot.height, resultsShot.pixels);

        // The sale: the price left the bank, the potion is the hero's, both saved.
        Assert.Equal(20 - SignDialogs.HealthPotionPrice + 6, GameTempData.getCoins());
        Assert.Equal(1, GameTempData.getPotions());
        // Both dialogs lie wholly in the window, drawn in the skin's brass and stone, and the
        // sale's coin glitters gold beside the button.
        AssertDrawnDialog(signShot, signFrame, "sign");
        Assert.StartsWith("A trader camps ahead.", signText);
        Assert.False(pausedAfterSign, "the back key closed the sign's message and the level went on");
        AssertDrawnDialog(shopShot, shopFrame, "shop");
        AssertDrawnDialog(resultsShot, resultsFrame, "results");
        Assert.True(coinRect.width > 0, "the sale showed its coin");
        Assert.True(GoldPixels(shopShot, coinRect) > coinRect.width * coinRect.height / 6, $"the coin is drawn at {coinRect}");
        // The results: the six coins found, and the bank after them.
        Assert.Equal("6", foundText);
        Assert.Equal((20 - SignDialogs.HealthPotionPrice + 6).ToString(System.Globalization.CultureInfo.InvariantCulture), totalText);
    }

    private static void Click(VelmoranGame game, XInput devices, Engine engine, string path, bool down)
    {
        var parts = path.Split('/', 2);
        var target = engine.Scene.FindIncludingInactive(parts[0])!.FindPath(parts[1]) ?? throw new InvalidOperationException("no button " + path);
        var rect = target.GetComponent<RectTransform>()!.screenRect;
        var bounds = game.Window.ClientBounds;
        devices.MoveTo(bounds.X + (int)rect.center.X, bounds.Y + (int)rect.center.Y);
        devices.Button(down);
    }

    private static void AssertDrawnDialog(WindowRun.Frame shot, UIRect frame, string what)
    {
        Assert.True(frame.x >= 0 && frame.y >= 0 && frame.xMax <= shot.width && frame.yMax <= shot.height,
            $"the {what} dialog lies inside the window ({frame})");
        // Its border: the panel's brass trim along the top edge, a few pixels in.
        int trim = 0, across = 0;
        for (int x = (int)frame.x + 20; x < (int)frame.xMax - 20; x++, across++)
            for (int y = (int)frame.y; y < (int)frame.y + 24; y++)
            {
                var c = shot[x, y];
                if (c.R > 150 && c.G > 90 && c.B < 120) { trim++; break; }
            }
        Assert.True(trim > across * 0.8f, $"the {what} dialog's frame is drawn ({trim} of {across} columns show its trim)");
    }

    private static int GoldPixels(WindowRun.Frame shot, UIRect r)
    {
        int n = 0;
        for (int y = Math.Max(0, (int)r.y); y < Math.Min(shot.height, (int)r.yMax); y++)
            for (int x = Math.Max(0, (int)r.x); x < Math.Min(shot.width, (int)r.xMax); x++)
            {
                var c = shot[x, y];
                if (c.R > 180 && c.G > 120 && c.B < 110) n++;
            }
        return n;
    }
}
