/*
 * Loads the shipped levels by scene name and drives them with simulated keys and fixed frames. One
 * test gathers the text phrases of signs and message zones from each catalogued level and looks
 * them up in each language. The other plays level 11 in order: read the signs, cross the hall to
 * unlock potions, buy one, then run into the end sign and reload the saved records. Coins, potions
 * and the pause and finish flags are static, so each stage builds on what the one before left, and
 * the save goes to the fixture's own folder.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Velmoran.Game.Content;
using Velmoran.Game.LevelObjects;
using Velmoran.Game.Progress;
using Velmoran.Game.Tests.Progress;
using Velmoran.Platform.Content;
using Velmoran.Platform.Core;
using Velmoran.Platform.UI;

namespace Velmoran.Game.Tests.LevelObjects;

/// <summary>The signs, the shop and the end of the shipped levels, through the real scenes:
/// every sign's text exists in every language, and level 11 teaches, sells and ends.</summary>
[Collection(GlobalRecords.Name)]
public sealed class Level11SignsTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly ProgressFixture progress = new();
    private readonly Engine engine;

    public Level11SignsTests()
    {
        engine = new Engine(progress.Folder);
        engine.Log.WriteToConsole = false;
        GameSetup.Configure(engine);
    }

    public void Dispose() => progress.Dispose();

    private void Step(float seconds)
    {
        // Rounds to whole frames, so 1.5 seconds is 90 steps even if the float division lands just
        // under 90.
        for (int i = 0; i < (int)MathF.Round(seconds / Frame); i++) engine.Step(Frame);
    }

    [Fact]
    public void Every_sign_and_message_zone_of_every_level_has_its_text_in_all_five_languages()
    {
        // The level number travels with the phrase so that a failure can say where the text is
        // missing.
        var phrases = new List<(int Level, string Phrase)>();
        foreach (var entry in engine.Service<LevelCatalogue>()!.Levels)
        {
            var scene = engine.LoadScene(entry.sceneName);
            var signs = new List<Sign>();
            scene.FindAll(signs, includeInactive: true);
            // End signs are left out, so their phrase is not required to exist.
            phrases.AddRange(signs.Where(s => !s.endSign).Select(s => (entry.number, s.textPhrase)));
            var zones = new List<InfinityCharges>();
            scene.FindAll(zones, includeInactive: true);
            // A zone counts only if it is set to power on or to show just a dialog; other zones
            // may lack a text.
            phrases.AddRange(zones.Where(z => z.powerOn || z.justModalDialog).Select(z => (entry.number, z.textPhrase)));
        }
        // Assert.All passes on an empty list, so this guards against a search that found nothing.
        Assert.NotEmpty(phrases);
        foreach (var language in engine.Localisation.languages)
        {
            // HasPhrase takes no language, so the current one has to be switched before the
            // lookups.
            engine.Localisation.currentLanguage = language;
            Assert.All(phrases, p => Assert.True(engine.Localisation.HasPhrase(p.Phrase), $"level {p.Level}: no {language} text for \"{p.Phrase}\""));
        }
    }

    [Fact]
    public void Level_11_explains_its_controls_and_torches_sells_potions_and_ends_at_its_far_end()
    {
        var scene = engine.LoadScene("11");
        Step(1.5f);
        var signs = new List<Sign>();
        scene.FindAll(signs);
        var texts = signs.Where(s => s.infoSign).Select(s => s.textPhrase).ToList();
        Assert.Contains("sign_11_move", texts);
        Assert.Contains("sign_11_torch", texts);
        Assert.Contains("sign_11_attack", texts);
        var end = Assert.Single(signs, s => s.endSign);
        Assert.True(end.gameObject.position.X > 75f, "the end sign stands at the level's far end");

        // Crossing the trader's hall lets the hero carry potions (past a crate, a jar, a torch and
        // a barrel); the trader sells one for banked coins.
        var hero = scene.Find("Hero")!;
        GameTempData.setCoins(12);
        var trader = scene.FindFirst<Shop>()!.gameObject;
        var unlock = scene.FindFirst<Shop_unlock>()!.gameObject;
        // Starts 0.8 units left of the unlock zone, so that the walk to the trader passes through
        // it.
        hero.position = new Vector3(unlock.position.X - 0.8f, trader.position.Y + 0.1f, 0f);
        Step(0.3f);
        Hold(Keys.Right, () => hero.position.X >= trader.position.X - 0.2f);
        Assert.True(GameTempData.potionUnlocked);
        Tap(Keys.LeftShift);
        var shop = scene.FindIncludingInactive(SignDialogs.ShopName)!;
        Assert.True(LevelObjectsFixture.Open(shop));
        shop.FindDescendant(SignDialogs.HealthOfferName)!.FindChild(SignDialogs.BuyName)!.GetComponent<Button>()!.Click();
        shop.FindDescendant("Close")!.GetComponent<Button>()!.Click();
        Step(0.2f);
        // One purchase takes the price from the 12 banked coins and adds one potion. Closing the
        // dialog must also lift the pause, or the run to the end could not go on.
        Assert.Equal((12 - SignDialogs.HealthPotionPrice, 1), (GameTempData.getCoins(), GameTempData.getPotions()));
        Assert.False(GameTempSettings.gameIsPaused);

        // Found coins, and a run into the banner at the end.
        GameTempData.setGainedCoins(4);
        hero.position = new Vector3(end.gameObject.position.X - 3f, end.gameObject.position.Y + 0.1f, 0f);
        Step(0.3f);
        Hold(Keys.Right, () => GameTempSettings.gameIsFinished, seconds: 3f);
        Assert.True(GameTempSettings.gameIsFinished);
        Step(0.5f);
        Assert.True(LevelObjectsFixture.Open(scene.FindIncludingInactive(LevelHud.ResultsDialogName)!));
        // Wipes the values in memory before loading, so the checks below can only pass on what was
        // saved.
        GameTempData.restoreDefaults();
        GameTempData.loadCoins();
        GameTempData.loadGame();
        Assert.Equal(12 - SignDialogs.HealthPotionPrice + 4, GameTempData.getCoins());
        Assert.True(GameTempData.potionUnlocked);
    }

    /// <summary>
    /// Holds a key until the condition is met or the time runs out, 5 seconds being about 300
    /// frames. Running out raises no error, so callers assert the outcome themselves. The last step
    /// lets the engine see the release.
    /// </summary>
    private void Hold(Keys key, Func<bool> until, float seconds = 5f)
    {
        engine.Input.SetKey(key, true);
        for (int i = 0; i < seconds / Frame && !until(); i++) engine.Step(Frame);
        engine.Input.SetKey(key, false);
        engine.Step(Frame);
    }

    /// <summary>
    /// Press and release each get a frame of their own, because the engine reads input as it steps.
    /// </summary>
    private void Tap(Keys key)
    {
        engine.Input.SetKey(key, true);
        engine.Step(Frame);
        engine.Input.SetKey(key, false);
        engine.Step(Frame);
    }
}
