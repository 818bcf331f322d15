using Microsoft.Xna.Framework;
using Velmoran.Game.Content;
using Velmoran.Game.LevelObjects;
using Velmoran.Game.Progress;
using Velmoran.Game.Tests.Progress;
using Velmoran.Game.UI;
using Velmoran.Platform.Audio;
using Velmoran.Platform.Core;
using Velmoran.Platform.Diagnostics;
using Velmoran.Platform.UI;

namespace Velmoran.Game.Tests.LevelObjects;

/// <summary>Information signs read with the action and the end sign walked into, in a level
/// built with the real interface: what the player reads, what the level's end banks, reveals
/// and writes to the save files, and what it shows.</summary>
[Collection(GlobalRecords.Name)]
public sealed class SignTests : IDisposable
{
    private static readonly Vector2 SignAt = new(0f, 0f), EndAt = new(10f, 0f), SecondEndAt = new(20f, 0f);
    private LevelObjectsFixture level = null!;

    public void Dispose() => level?.Dispose();

    private LevelObjectsFixture Level(Action<LevelObjectsFixture> place, int number = 12, int next = 13, bool reveal = true)
    {
        level = new LevelObjectsFixture(place, number, next, reveal);
        return level;
    }

    private GameObject Message => level.Dialog(SignDialogs.MessageName);
    private GameObject Results => level.Dialog(LevelHud.ResultsDialogName);
    private string MessageText => Message.FindDescendant(Sign.ModalTextName)!.GetComponent<Text>()!.text;
    private SilentAudioOutput Audio => (SilentAudioOutput)level.Engine.Audio;

    [Fact]
    public void A_sign_is_read_with_the_action_in_the_players_language_with_its_sound_and_again_later()
    {
        Level(l => l.Place<Sign>("Sign", SignAt, new Vector2(1f, 1.5f)).textPhrase = "sign_11_torch");
        GameTempSettings.UIEffectsLoudness = 0.6f;
        level.MoveHero(SignAt);
        level.Act();

        Assert.True(LevelObjectsFixture.Open(Message));
        Assert.StartsWith("The dark has swallowed these caves.", MessageText);
        Assert.Contains(("sounds/ui_sign.wav", 0.6f), Audio.Played.Select(p => (p.Clip.path, p.Volume)));
        // The text follows the language.
        level.Engine.Localisation.currentLanguage = "Deutsch";
        level.Step();
        Assert.StartsWith("Die Dunkelheit hat diese Höhlen verschlungen.", MessageText);

        // Closed with its button, the sign can be read again: its use never latches.
        level.Dialog(SignDialogs.MessageName).FindDescendant("Close")!.GetComponent<Button>()!.Click();
        level.Step(2);
        Assert.False(LevelObjectsFixture.Open(Message));
        level.Act();
        Assert.True(LevelObjectsFixture.Open(Message));
        Assert.False(GameTempSettings.gameIsFinished);
    }

    /// <summary>The back key: Escape on the keyboard, Start or Back on the gamepad.</summary>
    private void HoldBack(string key, bool down)
    {
        if (key == "Escape") level.Engine.Input.SetKey(Microsoft.Xna.Framework.Input.Keys.Escape, down);
        else level.Engine.Input.SetButtons(!down ? 0 : key == "Start" ? Microsoft.Xna.Framework.Input.Buttons.Start : Microsoft.Xna.Framework.Input.Buttons.Back);
    }

    [Theory]
    [InlineData("Escape")]
    [InlineData("Start")]
    [InlineData("Back")]
    public void Reading_holds_the_level_until_the_message_is_closed_by_its_button_or_the_back_key(string backKey)
    {
        Level(l => l.Place<Sign>("Sign", SignAt, new Vector2(1f, 1.5f)).textPhrase = "sign_11_move");
        level.MoveHero(SignAt);
        level.Act();
        level.Step();
        Assert.True(GameTempSettings.gameIsPaused);
        Assert.Equal(0f, level.Scene.Time.timeScale);

        HoldBack(backKey, true);
        level.Step();
        HoldBack(backKey, false);
        level.Step();
        Assert.False(LevelObjectsFixture.Open(Message));
        Assert.False(GameTempSettings.gameIsPaused);
        Assert.Equal(1f, level.Scene.Time.timeScale);
        // The back key closed the message; it did not open the pause menu as well.
        Assert.False(LevelObjectsFixture.Open(level.Dialog("Pause_menu")));
    }

    [Fact]
    public void A_message_opened_while_the_hero_lies_dead_does_not_end_that_hold_when_closed()
    {
        Level(l => l.Place<Sign>("Sign", SignAt, new Vector2(1f, 1.5f)).textPhrase = "sign_11_move");
        level.MoveHero(SignAt);
        GameTempSettings.gameIsPaused = true;
        level.Scene.FindFirst<Sign>()!.activateItem();
        level.Step();
        Message.GetComponent<UIDialog>()!.closeDialog();
        level.Step();
        Assert.True(GameTempSettings.gameIsPaused);
    }

    /// <summary>A finished visit of level 12: 7 coins found on top of 10 banked, five torches
    /// lit over two levels (none recorded yet for 13), a stat raised in memory.</summary>
    private void PlayedLevel12()
    {
        GameTempData.setCoins(10);
        GameTempData.setGainedCoins(7);
        GameTempData.levelData.Add(new LevelData(11, [new TorchData(true, 1), new TorchData(true, 2), new TorchData(true, 3)]));
        GameTempData.levelData.Add(new LevelData(12, [new TorchData(true, 1), new TorchData(true, 4)]));
        GameTempData.agilityLevel = 3;
    }

    [Fact]
    public void Walking_into_the_end_sign_holds_the_level_banks_the_coins_recounts_the_torches_reveals_the_next_level_saves_and_shows_the_results()
    {
        Level(l => l.Place("EndSign", EndAt, new Vector2(1.5f, 2.5f)));
        PlayedLevel12();
        level.MoveHero(EndAt);

        Assert.True(GameTempSettings.gameIsPaused && GameTempSettings.gameIsFinished);
        Assert.Equal(17, GameTempData.getCoins());
        Assert.Equal(0, GameTempData.getGainedCoins());
        Assert.Equal(5, GameTempData.torches);
        Assert.Equal([11, 13], GameTempData.revealedLevels);
        Assert.False(GameTempData.skillUnlocked);
        Assert.True(LevelObjectsFixture.Open(Results));
        // No advert is ready: the offer is gone for the visit and the result panel shows at once.
        Assert.True(level.Settings.onceRewarded);
        Assert.True(Results.FindDescendant("Result_panel")!.activeSelf);
        // The hero is driven on the way it ran, out of the player's hands.
        Assert.False(level.Scene.FindFirst<Sign>()!.GetComponent<Common_item>()!.activateItem(false));

        // What the files hold once memory is forgotten: the game, coins and stats the sign saved.
        GameTempData.restoreDefaults();
        GameTempData.loadGame();
        GameTempData.loadCoins();
        GameTempData.loadStats();
        Assert.Equal(17, GameTempData.getCoins());
        Assert.Equal(5, GameTempData.torches);
        Assert.Equal([11, 13], GameTempData.revealedLevels);
        Assert.Equal(3, GameTempData.agilityLevel);
        Assert.Equal(2, GameTempData.levelData.Count);
    }

    [Theory]
    // level, skills already unlocked before, unlocked after
    [InlineData(17, false, false)]
    [InlineData(18, false, true)]
    [InlineData(21, true, true)]
    public void Finishing_the_first_stages_last_level_unlocks_the_skills_and_the_shops_fire_potions(int number, bool before, bool after)
    {
        Level(l => l.Place("EndSign", EndAt, new Vector2(1.5f, 2.5f)), number, number + 1);
        GameTempData.skillUnlocked = before;
        var mana = level.Dialog(SignDialogs.ShopName).FindDescendant(SignDialogs.ManaOfferName)!.GetComponent<CanvasGroup>()!;
        level.Step();
        Assert.Equal(before ? 1f : 0f, mana.alpha);

        level.MoveHero(EndAt);
        level.Step();
        Assert.Equal(after, GameTempData.skillUnlocked);
        Assert.Equal(after ? 1f : 0f, mana.alpha);
        Assert.Equal(after, mana.blocksRaycasts);
        GameTempData.restoreDefaults();
        GameTempData.loadGame();
        Assert.Equal(after, GameTempData.skillUnlocked);
    }

    [Fact]
    public void With_an_advert_ready_the_results_wait_for_the_players_choice_of_the_reward()
    {
        Level(l => l.Place("EndSign", EndAt, new Vector2(1.5f, 2.5f)));
        level.StepSeconds(2.2f);
        level.Adverts.BecomeReady();
        level.Step();
        level.MoveHero(EndAt);

        Assert.False(level.Settings.onceRewarded);
        Assert.False(Results.FindDescendant("Result_panel")!.activeSelf);
        Assert.True(level.Adverts.Listens(Results.FindDescendant(AdvertButtons.RewardName)!.GetComponent<Velmoran.Game.Monetisation.UIAdverts>()!));
        Assert.True(LevelObjectsFixture.Open(Results));
    }

    [Theory]
    // the end sign's reference to the settings, the scene has a settings record
    [InlineData(true)]
    [InlineData(false)]
    public void An_end_sign_without_its_settings_reference_still_ends_banks_saves_and_shows_the_results(bool sceneHasSettings)
    {
        Level(l => l.Place("EndSign", EndAt, new Vector2(1.5f, 2.5f)));
        var sign = level.Scene.FindFirst<Sign>()!;
        Assert.Null(sign.levelSettings);
        if (!sceneHasSettings)
        {
            // A scene whose settings object is gone: the sign knows only the current level.
            level.Scene.Destroy(level.Settings.gameObject);
            level.Step();
            sign.settings = null;
            GameTempData.currentLevel = 18;
        }
        PlayedLevel12();
        level.MoveHero(EndAt);

        Assert.True(GameTempSettings.gameIsPaused && GameTempSettings.gameIsFinished);
        Assert.Equal(17, GameTempData.getCoins());
        Assert.True(LevelObjectsFixture.Open(Results));
        Assert.Equal(sceneHasSettings ? [11, 13] : [11], GameTempData.revealedLevels);
        Assert.Equal(!sceneHasSettings, GameTempData.skillUnlocked);
        Assert.DoesNotContain(level.Engine.Log.Lines, l => l.Level == LogLevel.Error && !l.Text.Contains("not found"));
        GameTempData.restoreDefaults();
        GameTempData.loadCoins();
        Assert.Equal(17, GameTempData.getCoins());
    }

    [Fact]
    public void The_coins_found_are_banked_once_whatever_else_ends_the_level_again()
    {
        Level(l =>
        {
            l.Place("EndSign", EndAt, new Vector2(1.5f, 2.5f));
            l.Place("EndSign", SecondEndAt, new Vector2(1.5f, 2.5f), "Second_end");
        });
        PlayedLevel12();
        level.MoveHero(EndAt);
        Assert.Equal(17, GameTempData.getCoins());

        // The same sign again, and a second end sign further on.
        level.Scene.FindFirst<Sign>()!.activateItem();
        level.MoveHero(new Vector2(LevelObjectsFixture.Away.X, 0f));
        level.MoveHero(SecondEndAt);
        Assert.True(level.Scene.Find("Second_end")!.GetComponent<Common_item>()!.isActivated);
        Assert.Equal(17, GameTempData.getCoins());
        Assert.Equal(0, GameTempData.getGainedCoins());
        GameTempData.restoreDefaults();
        GameTempData.loadCoins();
        Assert.Equal(17, GameTempData.getCoins());
    }

    [Fact]
    public void Only_the_heros_reach_ends_the_level()
    {
        Level(l => l.Place("EndSign", EndAt, new Vector2(1.5f, 2.5f)));
        // A pickup rolling in, and the hero's own sword and feet, are not the hero arriving.
        var stray = level.Scene.CreateObject("Coin(Clone)", new Vector3(EndAt + Vector2.UnitY, 0f));
        stray.AddComponent<Platform.Physics.Rigidbody>().gravityScale = 0f;
        stray.AddComponent<Platform.Physics.CircleCollider>().radius = 0.3f;
        level.Step(3);
        Assert.False(GameTempSettings.gameIsFinished);
        level.MoveHero(EndAt);
        Assert.True(GameTempSettings.gameIsFinished);
    }
}
