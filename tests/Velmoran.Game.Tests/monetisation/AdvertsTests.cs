/*
 * Follows the revive and reward buttons from the first network probe to the end of an advert,
 * checking what each ending does to the hero, the coins, the pause and the loudness. Most tests
 * call Online for a ready advert and Die for the revive offer, press a button, then script the
 * result and step a frame. Both buttons share one SettingsLevel, which holds the name of the
 * button whose advert is running and whether each offer is spent.
 */
using Velmoran.Game.Content;
using Velmoran.Game.Monetisation;
using Velmoran.Game.Progress;
using Velmoran.Game.Tests.Progress;
using Velmoran.Platform.Diagnostics;
using Velmoran.Platform.Services;
using Velmoran.Platform.UI;

namespace Velmoran.Game.Tests.Monetisation;

[Collection(GlobalRecords.Name)]
public sealed class AdvertsTests : IDisposable
{
    private readonly AdvertFixture f = new();

    public void Dispose() => f.Dispose();

    private bool Interactable(UIAdverts button) => button.GetComponent<Button>()!.interactable;

    [Fact]
    public void Online_the_service_starts_after_the_first_probe_and_the_offers_stand()
    {
        // The service is still off at 1.9 seconds and on at 2.1, the same time that Online waits.
        f.StepSeconds(1.9f);
        Assert.False(f.Adverts.isInitialized);
        f.StepSeconds(0.2f);
        Assert.Equal(f.Engine.ServiceSettings.gameId, f.Adverts.gameId);
        Assert.False(f.Settings.onceRevived || f.Settings.onceRewarded);
        Assert.False(Interactable(f.Revive), "no advert is ready yet");
    }

    [Fact]
    public void Death_with_an_advert_ready_offers_the_revive_and_watching_it_to_the_end_revives_once_per_visit()
    {
        // The advert is ready before the death, so the revive button must learn of it when it
        // starts listening and not from a later event.
        f.Online();
        f.Die();
        Assert.True(Interactable(f.Revive), "the listener heard at once that an advert is ready");
        Assert.False(f.ReviveResult.activeSelf, "the ordinary options wait while the offer stands");
        Assert.False(f.Settings.onceRevived);

        f.Press(f.Revive);
        Assert.Equal([(0f, true)], f.Adverts.shownWith);
        // Game time stands still while the advert runs, and the shared settings name the revive
        // button as its owner. Both are undone once the advert finishes.
        Assert.Equal(0f, f.Scene.Time.timeScale);
        Assert.Equal(AdvertButtons.ReviveId, f.Settings.currentAdBtn);
        f.Adverts.Finish(ShowResult.Finished);
        f.Step();

        Assert.False(f.Hero.isDying);
        // The revive gives health back as well as clearing isDying: the hero returns with 2.
        Assert.Equal(2f, f.Hero.hero!.health);
        Assert.False(GameTempSettings.gameIsPaused);
        Assert.Equal(1f, f.Scene.Time.timeScale);
        Assert.Equal(0.7f, GameTempSettings.UIMusicLoudness);
        Assert.True(f.Settings.onceRevived);
        Assert.Equal("", f.Settings.currentAdBtn);
        Assert.False(f.MessageOpen);
        Assert.False(f.Adverts.Listens(f.Revive));

        // A second death in the same visit offers no revive, even with an advert ready.
        f.StepSeconds(1.6f);
        // An advert is available again, so a missing offer can come only from the revive already
        // spent.
        f.Adverts.BecomeReady();
        f.Die();
        Assert.True(f.Hero.isDying);
        Assert.True(f.ReviveResult.activeSelf);
        f.Press(f.Revive);
        // The press on the spent offer shows nothing: the list still holds the first advert.
        Assert.Single(f.Adverts.shown);
    }

    [Theory]
    [InlineData(ShowResult.Skipped, UIAdverts.SkippedMessage)]
    [InlineData(ShowResult.Failed, UIAdverts.FailedMessage)]
    public void A_skipped_or_failed_revive_leaves_the_hero_dead_and_the_game_paused_and_spends_the_offer(ShowResult result, string message)
    {
        f.Online();
        f.Die();
        f.Press(f.Revive);
        f.Adverts.Finish(result);
        f.Step();

        Assert.True(f.Hero.isDying);
        Assert.Equal(0f, f.Hero.hero!.health);
        Assert.True(GameTempSettings.gameIsPaused, "the dead hero stays paused");
        // The time scale and the pause flag are separate: time returns to 1 after the advert while
        // gameIsPaused stays true for the dead hero.
        Assert.Equal(1f, f.Scene.Time.timeScale);
        Assert.Equal(0.7f, GameTempSettings.UIMusicLoudness);
        // Skipping or failing costs the offer, just as watching to the end does, so the ordinary
        // options appear.
        Assert.True(f.Settings.onceRevived);
        Assert.True(f.ReviveResult.activeSelf, "the ordinary death options show");
        Assert.True(f.MessageOpen);
        Assert.Equal(message, f.MessageText);
        // Further damage to a dead hero must not take health below 0.
        f.Hero.getDamage(1f, false);
        Assert.Equal(0f, f.Hero.hero.health);
    }

    [Fact]
    public void An_error_gives_the_game_back_as_it_was_and_keeps_the_offer_and_a_save_meanwhile_keeps_the_loudness()
    {
        f.Online();
        f.Die();
        f.Press(f.Revive);
        // Saves while the advert has the music muted. Setting 0.1 and then loading shows which
        // loudness was written: the player's 0.7 and not the muted value.
        GameTempSettings.saveSettings();
        GameTempSettings.UIMusicLoudness = 0.1f;
        GameTempSettings.loadSettings();
        Assert.Equal(0.7f, GameTempSettings.UIMusicLoudness);
        // Mutes the music again as it was during the advert, so that the 0.7 checked after the
        // error must be restored by the button and not left over from the load.
        GameTempSettings.UIMusicLoudness = 0f;

        f.Adverts.Error("video player crashed");
        f.Step();

        Assert.True(f.MessageOpen);
        Assert.Equal(UIAdverts.ErrorMessage + "video player crashed", f.MessageText);
        Assert.True(f.Engine.Log.Contains(LogLevel.Warning, UIAdverts.ErrorWarning));
        Assert.Equal(0.7f, GameTempSettings.UIMusicLoudness);
        Assert.True(GameTempSettings.gameIsPaused, "paused as before: the hero is dead");
        Assert.Equal(1f, f.Scene.Time.timeScale);
        // An error ends this attempt, so the button stops listening and the owner's name is
        // cleared. Unlike a skip or a failure, it leaves onceRevived false.
        Assert.False(f.Adverts.Listens(f.Revive));
        Assert.Equal("", f.Settings.currentAdBtn);
        Assert.False(f.Settings.onceRevived, "the offer stands: the player may try again");
        Assert.True(f.Hero.isDying);
    }

    [Fact]
    public void Presses_while_an_advert_is_pending_are_ignored()
    {
        f.Online();
        f.Die();
        f.Press(f.Revive);
        // Makes another advert available, so the presses below are refused because one is pending
        // and not for want of an advert. One comes in the same frame and one a frame later.
        f.Adverts.ready = true;
        f.Press(f.Revive);
        f.Step();
        f.Press(f.Revive);
        Assert.Single(f.Adverts.shown);
        // The loudness to restore is kept here. If a second press stored it again, it would take
        // the muted 0 and the music would stay silent after the advert.
        Assert.Equal(0.7f, f.Revive.tempLoudness);

        f.Adverts.Finish(ShowResult.Skipped);
        f.Step();
        Assert.Equal(0.7f, GameTempSettings.UIMusicLoudness);
    }

    [Fact]
    public void With_no_advert_ready_a_press_says_so_and_changes_nothing_else()
    {
        f.Online();
        f.Die();
        // Withdrawn after the offer was made, so the press comes when there is no longer anything
        // to show.
        f.Adverts.ready = false;
        f.Press(f.Revive);
        Assert.Empty(f.Adverts.shown);
        Assert.Equal(UIAdverts.NotDisplayedMessage, f.MessageText);
        Assert.True(f.MessageOpen);
        Assert.Equal(0.7f, GameTempSettings.UIMusicLoudness);
        // The offer is not spent, and no button is named as the owner of an advert.
        Assert.False(f.Settings.onceRevived);
        Assert.Equal("", f.Settings.currentAdBtn);
    }

    [Fact]
    public void A_reward_watched_to_the_end_pays_five_coins_into_the_save_once_per_visit()
    {
        // Starting from 10 shows that the reward is added to what is there: 10 and 5 make 15.
        GameTempData.setCoins(10);
        f.Online();
        // The end sign's question, before it opens the results.
        Assert.True(f.Reward.listenAndCheckReady(ScriptedAdverts.Placement));
        // Hides the results first, so finding them active at the end shows that the button opened
        // them.
        f.Reward.activateResults(false);
        Assert.True(Interactable(f.Reward));
        f.Press(f.Reward);
        f.Adverts.Finish(ShowResult.Finished);
        f.Step();

        Assert.Equal(15, GameTempData.getCoins());
        // Changes the coins in memory, so the 15 read after loadCoins must come from the save.
        GameTempData.setCoins(-15);
        GameTempData.loadCoins();
        Assert.Equal(15, GameTempData.getCoins());
        Assert.True(f.Settings.onceRewarded);
        Assert.True(f.RewardResult.activeSelf);
        Assert.False(GameTempSettings.gameIsPaused);
        Assert.False(f.MessageOpen);

        // With an advert ready again, the press fails because the reward of this visit is spent.
        // The coins stay at 15.
        f.Adverts.BecomeReady();
        f.Step();
        f.Press(f.Reward);
        Assert.Single(f.Adverts.shown);
        Assert.Equal(15, GameTempData.getCoins());
    }

    [Fact]
    public void Only_the_button_that_showed_the_advert_acts_on_its_end()
    {
        f.Online();
        f.Reward.listenAndCheckReady(ScriptedAdverts.Placement);
        f.Reward.activateResults(false);
        f.Die();
        // Confirms that both buttons listen before the advert ends, so the reward button does hear
        // the result and has to leave it alone.
        Assert.Equal(2, f.Adverts.listening);
        f.Press(f.Revive);
        f.Adverts.Finish(ShowResult.Finished);
        f.Step();

        Assert.False(f.Hero.isDying);
        Assert.False(f.Settings.onceRewarded);
        Assert.False(f.RewardResult.activeSelf, "the other offer still stands");
        Assert.True(f.Adverts.Listens(f.Reward));
        // No coins are paid: the finished advert counts for the revive and nothing else.
        Assert.Equal(0, GameTempData.getCoins());
        Assert.Equal(0.7f, GameTempSettings.UIMusicLoudness);
    }

    [Fact]
    public void The_buttons_stop_listening_when_their_scene_ends()
    {
        f.Online();
        f.Die();
        f.Reward.listenAndCheckReady(ScriptedAdverts.Placement);
        // Two listeners beforehand make the zero after the scene change meaningful.
        Assert.Equal(2, f.Adverts.listening);
        f.flow.Start("menu");
        Assert.Equal(0, f.Adverts.listening);
    }
}
