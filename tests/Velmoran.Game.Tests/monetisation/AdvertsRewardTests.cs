/*
 * Drives UIAdvertsReward on a plain button through ready, finished, failed and error results, and
 * checks the revive, the coins, the pause and the music loudness. The constructor adds the button
 * to the AdvertFixture level, whose advertising service does what the test tells it. A typical
 * test sets revive or reward, calls ShowRewardedVideo, scripts an ending, and steps a frame before
 * looking at the outcome.
 */
using Microsoft.Xna.Framework;
using Velmoran.Game.Content;
using Velmoran.Game.Monetisation;
using Velmoran.Game.Progress;
using Velmoran.Game.Tests.Progress;
using Velmoran.Platform.Diagnostics;
using Velmoran.Platform.Services;
using Velmoran.Platform.UI;

namespace Velmoran.Game.Tests.Monetisation;

/// <summary>The simpler advert button, on a plain button of the small test level.</summary>
[Collection(GlobalRecords.Name)]
public sealed class AdvertsRewardTests : IDisposable
{
    private readonly AdvertFixture f = new();
    private readonly UIAdvertsReward button;

    public AdvertsRewardTests()
    {
        var go = InterfaceKit.Rect(f.Scene, "Plain_button", f.Canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 100));
        // Starts unpressable, so a later true value shows that the component switched it on.
        go.AddComponent<Button>().interactable = false;
        button = go.AddComponent<UIAdvertsReward>();
        button.gameId = "plain";
        button.levelSettings = f.Settings;
        button.hero = f.Hero.gameObject;
        button.levelResult = f.Scene.CreateObject("Plain_result");
        button.levelResult.SetActive(false);
        // The component's fields are filled in before this first step, because it hands its gameId
        // to the service as it starts.
        f.Step();
    }

    public void Dispose() => f.Dispose();

    /// <summary>The hero dies with this button as its revive button and an advert ready.</summary>
    private void DieOnThisButton()
    {
        // Set before the death, so that the dying hero finds this button as its revive offer.
        f.Hero.buttonRevive = button.gameObject;
        f.Adverts.ready = true;
        f.Die();
        Assert.False(f.Settings.onceRevived);
    }

    private bool Warned(string text) => f.Engine.Log.Contains(LogLevel.Warning, text);

    [Fact]
    public void It_starts_the_service_at_once_and_becomes_pressable_when_an_advert_is_ready()
    {
        Assert.Equal("plain", f.Adverts.gameId);
        Assert.True(f.Adverts.Listens(button));
        Assert.False(button.GetComponent<Button>()!.interactable);
        f.Adverts.BecomeReady();
        f.Step();
        Assert.True(button.GetComponent<Button>()!.interactable);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Watched_to_the_end_it_revives_or_pays_five_saved_coins(bool revive, bool reward)
    {
        button.revive = revive;
        button.reward = reward;
        // Reviving needs a dead hero, whereas the coin reward is tested with the hero alive.
        if (revive) DieOnThisButton();
        button.ShowRewardedVideo();
        Assert.Equal([(0f, true)], f.Adverts.shownWith);
        f.Adverts.Finish(ShowResult.Finished);
        f.Step();

        // 0.7 is the loudness the fixture set before the advert, so it has been put back.
        Assert.Equal(0.7f, GameTempSettings.UIMusicLoudness);
        Assert.True(button.levelResult!.activeSelf);
        Assert.Equal(revive, f.Settings.onceRevived);
        Assert.Equal(reward, f.Settings.onceRewarded);
        Assert.False(f.Adverts.Listens(button));
        if (revive)
        {
            Assert.False(f.Hero.isDying);
            Assert.False(GameTempSettings.gameIsPaused);
        }
        else
        {
            Assert.True(f.Engine.Log.Contains(LogLevel.Information, UIAdvertsReward.CoinsAdded));
            // Wiping the coins in memory before loading means the five counted below must come
            // from the save.
            GameTempData.protectedCoins = "0";
            GameTempData.loadCoins();
            Assert.Equal(UIAdverts.RewardCoins, GameTempData.getCoins());
            // The reward is already spent, so this press must not add a second advert to the list.
            button.ShowRewardedVideo();
            Assert.Single(f.Adverts.shown);
        }
    }

    [Fact]
    public void A_failed_revive_warns_and_leaves_the_hero_dead_and_paused()
    {
        button.revive = true;
        DieOnThisButton();
        button.ShowRewardedVideo();
        // A second press while the first advert is pending; the list must still hold one.
        button.ShowRewardedVideo();
        f.Adverts.Finish(ShowResult.Failed);
        f.Step();
        Assert.Single(f.Adverts.shown);
        Assert.True(Warned(UIAdvertsReward.FailedWarning));
        Assert.True(f.Hero.isDying);
        Assert.True(GameTempSettings.gameIsPaused);
        // A failed advert uses up the revive of this visit even though the hero stays dead.
        Assert.True(f.Settings.onceRevived);
    }

    [Fact]
    public void An_error_warns_and_gives_the_game_back_and_another_buttons_advert_is_not_its_business()
    {
        button.reward = true;
        button.ShowRewardedVideo();
        f.Adverts.Error("no fill");
        f.Step();
        Assert.True(Warned(UIAdvertsReward.ErrorWarning));
        Assert.Equal(0.7f, GameTempSettings.UIMusicLoudness);
        // The hero is alive here, so giving the game back means running again, unlike the paused
        // state after a death.
        Assert.False(GameTempSettings.gameIsPaused);
        Assert.Equal(1f, f.Scene.Time.timeScale);
        Assert.False(f.Settings.onceRewarded);

        // The other kind of button shows an advert; this one still listens but does not act.
        f.Online();
        f.Die();
        // Puts this button among the listeners again, so that it hears the other button's advert
        // end. Otherwise its doing nothing would prove nothing.
        button.listenAndCheckReady(ScriptedAdverts.Placement);
        f.Press(f.Revive);
        f.Adverts.Finish(ShowResult.Skipped);
        f.Step();
        Assert.False(f.Settings.onceRewarded);
        Assert.False(button.levelResult!.activeSelf);
        Assert.True(GameTempSettings.gameIsPaused, "the dead hero stays paused");
    }

    [Fact]
    public void Its_scene_ending_takes_it_off_the_service()
    {
        // Starting another scene ends the level that holds the button.
        f.flow.Start("menu");
        Assert.False(f.Adverts.Listens(button));
    }
}
