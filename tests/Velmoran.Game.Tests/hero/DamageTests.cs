/*
 * Exercises what happens to the hero when blows, curses, freezes, potions, coins and death reach
 * Movement. A test calls a Movement method directly, lets the fixture step frames where time
 * matters, then reads the outcome from the hero's record, the global records, the body and legs
 * animators, the HUD labels or the recorded sounds. GameTempData and GameTempSettings are global,
 * so the fixture resets them when built and again on Dispose, and the shared collection keeps
 * these tests from running beside others that use them. Timed effects are bracketed: one check
 * shortly before the expected moment, one shortly after.
 */
using Velmoran.Game.Content;
using Velmoran.Game.Heroes;
using Velmoran.Game.Progress;
using Velmoran.Game.Tests.Progress;
using Velmoran.Game.UI;
using Velmoran.Platform.Animation;
using Velmoran.Platform.Rendering;

namespace Velmoran.Game.Tests.Heroes;

[Collection(GlobalRecords.Name)]
public sealed class DamageTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a case starts with its own
    /// engine, scene and hero at 3 health.
    /// </summary>
    private readonly HeroFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Body and legs are separate child objects with their own animators, so a state flag has to be
    /// set on both for the hero to look right; several tests check the pair.
    /// </summary>
    private Animator Body => f.Hero.FindChild("Hero_body")!.GetComponent<Animator>()!;
    private Animator Legs => f.Hero.FindChild("Hero_legs")!.GetComponent<Animator>()!;

    [Theory]
    [InlineData(1f, 2f)]
    [InlineData(2.5f, 0.5f)]
    [InlineData(3f, 0f)]
    [InlineData(10f, 0f)]
    public void A_blow_takes_health_down_to_nothing_and_health_zero_is_death(float damage, float left)
    {
        // The HUD has to exist before the blow, because the HpText label read at the end is
        // created by it.
        f.Hud();

        f.Movement.getDamage(damage, false);

        Assert.Equal(left, f.Record.health);
        // Death and the pause both hang on health being exactly zero: 2.5 damage leaves 0.5 and
        // play goes on, while 10 damage stops at 0 rather than going to -7.
        Assert.Equal(left == 0f, f.Movement.isDying);
        Assert.Equal(left == 0f, GameTempSettings.gameIsPaused);
        // The invariant culture fixes the decimal point, so the expected text is "0.5 / 3" on a
        // machine that writes decimals with a comma too.
        Assert.Equal(FormattableString.Invariant($"{left:0.#} / 3"), f.TextOf("HpText"));
    }

    [Fact]
    public void Blows_while_paused_or_just_after_a_revive_change_nothing()
    {
        GameTempSettings.gameIsPaused = true;
        f.Movement.getDamage(1f, false);
        Assert.Equal(3f, f.Record.health);
        GameTempSettings.gameIsPaused = false;

        // This blow kills, which pauses the game again; the revive must lift that pause, or the
        // last blow of the test could not land.
        f.Movement.getDamage(3f, false);
        f.StepSeconds(1.1f);
        f.Movement.revive();
        Assert.Equal(2f, f.Record.health);
        // The protection is bracketed from the revive: 84 frames (1.4 s) later a blow is still
        // ignored, and 9 frames after that (1.55 s) the next one takes health from 2 to 1.
        f.StepSeconds(1.4f);
        f.Movement.getDamage(1f, false);
        Assert.Equal(2f, f.Record.health);
        f.StepSeconds(0.15f);
        f.Movement.getDamage(1f, false);
        Assert.Equal(1f, f.Record.health);
    }

    [Fact]
    public void Death_lays_the_hero_down_and_a_second_later_opens_the_dialog_withdrawing_an_advert_that_is_not_ready()
    {
        var dialogObject = f.Scene.CreateObject("DieMenu");
        var dialog = dialogObject.AddComponent<Animator>();
        dialogObject.AddComponent<UIDialog>();
        // The recorder takes the place of the advert button and logs activateResults calls, so the
        // exact message sent on death can be compared.
        var revive = f.Receiver("ButtonRevive");
        var settings = f.Scene.CreateObject("Settings").AddComponent<SettingsLevel>();
        f.Movement.dieHeroMenu = dialogObject;
        f.Movement.buttonRevive = revive.gameObject;
        f.Movement.settingsLevel = settings;
        // A non-zero direction is set first so that the zero checked after the blow can only come
        // from dying.
        f.Movement.movementDirection = 1;

        f.Movement.getDamage(3f, false);

        Assert.Equal("Dead_objects", f.Hero.layerName);
        Assert.Equal(0, f.Movement.movementDirection);
        Assert.True(Body.GetBool("isDying") && Legs.GetBool("isDying"));
        // 57 frames after death the dialog is still closed; 6 more reach 1.05 s, by which time the
        // one-second delay has run out and the dialog is open.
        f.StepSeconds(0.95f);
        Assert.False(dialog.GetBool("isOpen"));
        f.StepSeconds(0.1f);
        Assert.True(settings.onceRevived);
        Assert.Equal(["activateResults True"], revive.calls);
        Assert.True(dialog.GetBool("isOpen"));

        f.Movement.revive();
        Assert.Equal("Hero", f.Hero.layerName);
        Assert.False(f.Movement.isDying);
        Assert.False(GameTempSettings.gameIsPaused);
        Assert.False(Body.GetBool("isDying") || Legs.GetBool("isDying"));
        Assert.False(dialog.GetBool("isOpen"));
        Assert.True(f.Played(HeroTemplate.Sounds.Heal));
    }

    [Fact]
    public void A_revive_never_heals_above_the_maximum()
    {
        GameTempData.strengthLevel = 1;
        // The maximum is written straight to the record, since updateStats would put the level's
        // own value back. A revive at this strength level otherwise gives 2 health, as the pause
        // test shows, so 1.5 proves the cap.
        f.Record.maxHealth = 1.5f;
        f.Movement.getDamage(5f, false);
        f.Movement.revive();
        Assert.Equal(1.5f, f.Record.health);
    }

    [Theory]
    [InlineData(false, false, 0, 0)]
    [InlineData(true, true, 0, 0)]
    [InlineData(true, false, 120, 200)]
    public void Only_evadable_blows_are_evaded_about_16_in_100_with_the_skill(bool learned, bool cannotEvade, int least, int most)
    {
        GameTempData.skillEvadeChance.status = learned;
        // Health far above the total damage keeps the hero alive through all 1000 blows; a death
        // would pause the game and make the remaining blows count as evaded.
        f.Record.health = f.Record.maxHealth = 10000f;

        for (int i = 0; i < 1000; i++) f.Movement.getDamage(1f, cannotEvade);

        // With nothing evaded health ends at 9000, and each evaded blow leaves one point more. At
        // 16 in 100 about 160 are expected, so 120 to 200 leaves room for chance; the fixture's
        // fixed seed makes the result repeatable.
        int evaded = (int)f.Record.health - 9000;
        Assert.InRange(evaded, least, most);
    }

    [Fact]
    public void A_curse_deals_one_damage_three_and_six_seconds_after_the_last_poisoning()
    {
        f.Hud();
        var timer = f.Scene.FindIncludingInactive("Poison_timer")!.GetComponent<UICurse>()!;
        f.Record.health = f.Record.maxHealth = 10f;

        f.Movement.poisonHero(1);
        // The second poisoning comes 2 s into the first and restarts the count. Had the first kept
        // running, its damage would fall 1 s after the second call, and the check at 2.9 s would
        // find 9 instead of 10.
        f.StepSeconds(2f);
        f.Movement.poisonHero(-1);
        // The poison timer shows, started over for the six seconds of the new curse.
        Assert.True(timer.gameObject.activeSelf);
        Assert.Equal((6f, 0f), (timer.timer, timer.currentTimer));
        f.StepSeconds(2.9f);
        Assert.Equal(10f, f.Record.health);
        f.StepSeconds(0.2f);
        Assert.Equal(9f, f.Record.health);
        Assert.True(f.Movement.isCursed);
        // Time since the second poisoning is now 5.9 s, just before the last damage; the next step
        // passes 6 s, where health drops to 8 and the curse ends together.
        f.StepSeconds(2.8f);
        Assert.Equal(9f, f.Record.health);
        f.StepSeconds(0.2f);
        Assert.Equal(8f, f.Record.health);
        Assert.False(f.Movement.isCursed);
        // Another six seconds show that no further damage is still scheduled.
        f.StepSeconds(6f);
        Assert.Equal(8f, f.Record.health);
    }

    [Fact]
    public void A_freeze_lasts_eight_seconds_from_the_last_freezing_hit()
    {
        f.Hud();
        var timer = f.Scene.FindIncludingInactive("Freeze_timer")!.GetComponent<UICurse>()!;

        f.Movement.freezeHero();
        f.StepSeconds(3f);
        // Hitting again after 3 s moves the end of the freeze: the first hit alone would have
        // thawed 5 s from here, yet the hero is still frozen at 7.9 s and free at 8.1 s.
        f.Movement.freezeHero();
        Assert.True(f.Movement.isFrozen);
        Assert.True(Body.GetBool("isCursed") && Legs.GetBool("isCursed"));
        f.StepSeconds(7.9f);
        Assert.True(f.Movement.isFrozen);
        f.StepSeconds(0.2f);
        Assert.False(f.Movement.isFrozen);
        Assert.False(Body.GetBool("isCursed") || Legs.GetBool("isCursed"));
        // The freeze timer ran the eight seconds from the second hit and has hidden itself.
        Assert.Equal(8f, timer.timer);
        Assert.False(timer.gameObject.activeSelf);
    }

    [Fact]
    public void The_no_freeze_skill_leaves_the_hero_untouched_by_freezing_hits()
    {
        GameTempData.skillNoFreeze.status = true;
        f.Hud();
        // The timer is inactive until a freeze shows it, so the lookup has to include inactive
        // objects.
        var timer = f.Scene.FindIncludingInactive("Freeze_timer")!.GetComponent<UICurse>()!;

        f.Movement.freezeHero();

        Assert.False(f.Movement.isFrozen);
        Assert.False(Body.GetBool("isCursed"));
        Assert.False(timer.gameObject.activeSelf, "no freeze timer shows");
    }

    [Fact]
    public void Potions_heal_one_each_and_are_only_drunk_when_owned()
    {
        f.Movement.usePotion(1);
        Assert.Equal(0, GameTempData.getPotions());
        Assert.False(f.Played(HeroTemplate.Sounds.Heal));

        f.Movement.addPotion(2);
        // The potion count lives in both the global data and the hero's record, and adding or
        // drinking must keep the two equal.
        Assert.Equal(2, GameTempData.getPotions());
        Assert.Equal(2, f.Record.potions);
        f.Movement.usePotion(1);
        Assert.Equal(1, GameTempData.getPotions());
        Assert.Equal(1, f.Record.potions);
        // A potion drunk at full health is still spent, but health stays at the maximum of 3.
        Assert.Equal(3f, f.Record.health);
        Assert.True(f.Played(HeroTemplate.Sounds.Heal));

        f.Record.health = 1f;
        f.Movement.usePotion(1);
        Assert.Equal(2f, f.Record.health);
        Assert.Equal(0, GameTempData.getPotions());
    }

    [Fact]
    public void A_mana_potion_refills_the_charges_whatever_is_left()
    {
        f.Movement.useManaPotion(1);
        Assert.False(f.Played(HeroTemplate.Sounds.Gem));

        f.Movement.addManaPotion(1);
        // With three charges left the potion is still used up and its sound plays, and the count
        // remains three.
        f.Movement.skillCharges = 3;
        f.Movement.useManaPotion(1);
        Assert.Equal(3, f.Movement.skillCharges);
        Assert.Equal(0, GameTempData.getManaPotions());
        Assert.True(f.Played(HeroTemplate.Sounds.Gem));
    }

    [Fact]
    public void Coins_count_for_the_hero_and_the_level_and_redraw_the_counter()
    {
        f.Hud();

        f.Movement.addCoins(3);
        f.Movement.addCoins(2);

        Assert.Equal(5, f.Movement.getCoins());
        Assert.Equal(5, GameTempData.getGainedCoins());
        // Coins picked up go to the level's gained total; the global coin balance stays at 0.
        Assert.Equal(0, GameTempData.getCoins());
        Assert.Equal("x5", f.TextOf("CoinText"));
    }

    [Fact]
    public void A_blow_plays_the_hurt_animation_from_its_start_and_the_body_then_goes_back_to_standing()
    {
        // Ten health keeps both blows from killing, which would replace the hurt animation with
        // the death state.
        f.Record.health = f.Record.maxHealth = 10f;
        f.Step(3);
        Assert.Equal("torcher_idle", Body.currentState);

        f.Movement.getDamage(1f, false);
        f.Step();
        Assert.Equal("torcher_taking_damage", Body.currentState);
        f.StepSeconds(0.2f);
        // Remembering how far the first hurt has played lets the restart be seen: after the second
        // blow the state has the same name but a smaller time.
        float into = Body.stateTime;
        Assert.True(into > 0.15f);

        // A second blow starts the hurt over, and its own length counts from then.
        f.Movement.getDamage(1f, false);
        f.Step();
        Assert.Equal("torcher_taking_damage", Body.currentState);
        Assert.True(Body.stateTime < into);
        f.StepSeconds(f.Movement.takingDamageAnimDuration - 0.05f);
        Assert.Equal("torcher_taking_damage", Body.currentState);
        f.StepSeconds(1f);
        Assert.False(Body.GetBool("isTakenDamage"));
        Assert.Equal("torcher_idle", Body.currentState);
    }

    [Fact]
    public void A_killing_blow_lays_the_hero_down_and_it_stays_down_until_revived()
    {
        // The legs are set running first, so the cleared flag below shows that dying stops the
        // run.
        Legs.SetBool("isRunning", true);
        f.Movement.getDamage(3f, false);
        f.Step();
        Assert.Equal("torcher_empty", Body.currentState);
        Assert.True(Legs.GetBool("isDying"));
        Assert.False(Legs.GetBool("isRunning") || Body.GetBool("isRunning") || Body.GetBool("isJumping"));

        f.StepSeconds(2f);
        Assert.Equal("torcher_empty", Body.currentState);
        f.Movement.revive();
        f.Step(2);
        Assert.NotEqual("torcher_empty", Body.currentState);
    }

    private CameraShake Shaker()
    {
        var go = f.Scene.CreateObject("Main Camera");
        go.AddComponent<Camera>();
        return go.AddComponent<CameraShake>();
    }

    /// <summary>The largest shake of the view over <paramref name="seconds"/>, and whether it has settled.</summary>
    private (float Peak, bool Settled) Watch(CameraShake shake, float seconds)
    {
        // The camera is read from the shake's own object, which is why Shaker puts both components
        // on one object.
        var camera = shake.GetComponent<Camera>()!;
        float peak = 0f;
        for (int i = 0; i < seconds * 60f; i++)
        {
            f.Step();
            peak = MathF.Max(peak, camera.shakeOffset.Length());
        }
        // Settled needs both no active shake and an offset of exactly zero, so a view left
        // slightly displaced does not pass.
        return (peak, shake.activeShakes == 0 && camera.shakeOffset == Microsoft.Xna.Framework.Vector2.Zero);
    }

    [Theory]
    [InlineData(1f, false, false, true)]
    [InlineData(5f, false, false, true)]
    [InlineData(1f, true, false, false)]
    [InlineData(1f, false, true, false)]
    public void A_blow_shakes_the_view_for_about_a_third_of_a_second(float damage, bool paused, bool immortal, bool shakes)
    {
        var shake = Shaker();
        // One frame lets the new components start before the blow asks for a shake.
        f.Step();
        GameTempSettings.gameIsPaused = paused;
        f.Movement.immortal = immortal;

        f.Movement.getDamage(damage, false);

        // Watch steps the engine itself, so the two calls follow on: after 15 frames (0.25 s) a
        // shake must still be running, and 6 frames later (0.35 s) it must be over. Paused or
        // immortal cases must stay at zero throughout.
        var (peak, settled) = Watch(shake, 0.25f);
        if (shakes) Assert.InRange(peak, 0.05f, 5f * shake.positionInfluence.Length());
        else Assert.Equal(0f, peak);
        Assert.Equal(!shakes, settled);
        Assert.True(Watch(shake, 0.1f).Settled);
    }
}
