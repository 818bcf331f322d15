/*
 * Pins down how enemies strike, take blows, cast and die by playing each case in a real level
 * stepped frame by frame. Arena builds a one-enemy level, the test puts the hero within reach,
 * NextStrike waits for the enemy to commit, and the asserts read the enemy, its weapon and the
 * hero's state. Building an EnemyLevel resets the global game data and settings and disposing it
 * resets them again, so a test must set its own globals after Arena returns. Those globals are
 * also why the class joins a shared test collection, whose tests do not run in parallel with each
 * other.
 */
using Microsoft.Xna.Framework;
using Velmoran.Game.Content;
using Velmoran.Game.Enemies;
using Velmoran.Game.Progress;
using Velmoran.Game.Tests.Progress;
using Velmoran.Platform.Animation;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;
using Velmoran.Platform.Rendering;

namespace Velmoran.Game.Tests.Enemies;

/// <summary>Strikes, blows and death on a real floor: the first-stun gate, strikes that cannot be
/// interrupted, knock-back, the damage the hero takes with its poison and frost, casts, the
/// deflected fire, and what a kill leaves.</summary>
[Collection(GlobalRecords.Name)]
public sealed class EnemyCombatTests
{
    // A floor at y = 1; the enemy stands at x = 6.5 facing right, the hero far to the left.
    private static readonly string[] Floor =
    [
        "##################",
        "#................#",
        "#................#",
        "#H...............#",
        "##################",
    ];

    /// <summary>
    /// The enemy gets a movement speed of zero so that distances to the hero stay as a test sets
    /// them, unless a blow pushes it. Column 6 is a one-tile object, hence its centre at 6.5. The
    /// default difficulty of 1 leaves its health whole, and the seed makes its random choices
    /// repeatable.
    /// </summary>
    private static EnemyLevel Arena(string kind, int difficulty = 1, int seed = 1, params (string, string, string)[] props) =>
        new(Floor, [new(kind, "foe", 6, 3, [("movementSpeed", "float", "0"), .. props])], difficulty, seed);

    private static Animator Look(Enemy e) => e.enemySprite!.GetComponent<Animator>()!;
    private static GameObject Weapon(Enemy e) => e.enemyWeapon!;

    /// <summary>Steps until the enemy begins a strike; false when none begins in time.</summary>
    private static bool NextStrike(EnemyLevel level, Enemy e, float most = 4f)
    {
        // Waiting out a strike already under way makes each call report a new one. StepUntil
        // returns the seconds it took, so a result below the limit means the condition came in
        // time. The two waits together may run for twice the limit.
        level.StepUntil(() => !e.isBusy, most);
        return level.StepUntil(() => e.isBusy, most) < most;
    }

    [Theory]
    // Until its first stun an enemy strikes plainly; after it, doubles and jumps come.
    [InlineData("Goblin", false, false)]
    [InlineData("Goblin", true, true)]
    [InlineData("Bandit", false, false)]
    [InlineData("Bandit", true, true)]
    public void Double_strikes_and_jumps_come_only_after_the_first_stun(string kind, bool stunnedFirst, bool special)
    {
        using var level = Arena(kind);
        var foe = level.Enemy("foe");
        // The hero has to outlast eight strikes, so blows must not cost health here.
        level.Movement.immortal = true;
        if (stunnedFirst)
        {
            // A direction of 0 stuns without pushing the enemy sideways, so it is still at 6.5
            // when the hero is placed 0.8 units away. The second that follows lets the stun run
            // out.
            foe.getDamage(1f, 0f, true);
            level.StepSeconds(1f);
        }
        level.PutHero(7.3f, 1f);

        bool sawSpecial = false;
        for (int i = 0; i < 8; i++)
        {
            Assert.True(NextStrike(level, foe), $"strike {i}: agr {foe.isAgressive} can {foe.canAttack} busy {foe.isBusy} att {foe.isAttacking} det {foe.heroDetected} dir {foe.directDetection} stun {foe.isTakenDamage} at {foe.gameObject.position} hero {level.Hero.position} face {foe.movementDirection}");
            level.Step();
            // One special strike among the eight is enough to set this, whichever the seed picks,
            // while the unstunned case passes only if all eight were plain.
            sawSpecial |= foe.notInteuptable;
            if (kind == "Goblin") Assert.Equal(foe.notInteuptable, Look(foe).GetBool("isAttackingDouble"));
        }
        Assert.Equal(special, sawSpecial);
        // The flag starts true and the first stun clears it, which opens the special strikes.
        Assert.Equal(!stunnedFirst, foe.firstAttackGot);
    }

    [Fact]
    public void A_blow_in_the_wind_up_cancels_the_strike_knocks_back_stuns_and_the_weapon_never_comes_on()
    {
        using var level = Arena("Skeleton");
        var foe = level.Enemy("foe");
        level.PutHero(7.3f, 1f);
        // NextStrike returns on the frame the enemy turns busy, before the weapon is on, so the
        // blow below falls in the wind-up.
        Assert.True(NextStrike(level, foe));
        float heroHealth = level.Movement.hero!.health;

        foe.getDamage(1f, 1f, true);
        Assert.False(foe.isBusy);
        Assert.False(foe.isAttacking);
        Assert.True(foe.isTakenDamage);
        Assert.False(Look(foe).GetBool("isAttacking"));
        level.Step(2);
        Assert.True(foe.GetComponent<Rigidbody>()!.velocity.X > 0.5f);
        // Half a second is watched frame by frame, because a cancelled strike whose timer still
        // ran could switch the weapon on for only a few frames.
        for (int i = 0; i < 30; i++)
        {
            level.Step();
            Assert.False(Weapon(foe).activeSelf);
        }
        Assert.Equal(heroHealth, level.Movement.hero!.health);
        // The stun is bracketed: still on after 2 + 30 frames, about 0.53 seconds, and over after
        // 24 more, about 0.93 seconds.
        Assert.True(foe.isTakenDamage);
        level.StepSeconds(0.4f);
        Assert.False(foe.isTakenDamage);
    }

    [Fact]
    public void A_blow_in_the_swing_puts_the_weapon_away_so_the_stunned_enemy_hurts_no_one_walking_into_it()
    {
        using var level = Arena("Skeleton");
        var foe = level.Enemy("foe");
        // The hero cannot be hurt while the swing is awaited. This is lifted only once the weapon
        // is off, so that any later loss of health would show.
        level.Movement.immortal = true;
        level.PutHero(7.3f, 1f);
        Assert.True(NextStrike(level, foe));
        level.StepUntil(() => Weapon(foe).activeSelf, 1f);
        Assert.True(Weapon(foe).activeSelf);

        foe.getDamage(1f, 0f, true);
        Assert.False(Weapon(foe).activeSelf);
        level.Movement.immortal = false;
        float health = level.Movement.hero!.health;
        level.PutHero(7.1f, 1f);
        // These 30 frames fit inside the stun, so no new strike can begin and blur the result.
        level.StepSeconds(0.5f);
        Assert.Equal(health, level.Movement.hero!.health);
    }

    [Fact]
    public void A_blow_in_a_double_strike_only_hurts_the_strike_goes_on_and_a_killing_one_stops_it_weapon_off()
    {
        using var level = Arena("Goblin", seed: 3);
        var foe = level.Enemy("foe");
        (foe.health, foe.maxHealth) = (25f, 25f); // a tough one, to take blows through its strikes
        level.Movement.immortal = true;
        foe.getDamage(1f, 0f, true);
        level.StepSeconds(1f);
        level.PutHero(7.3f, 1f);
        // Which strike turns out to be a double depends on the seed, so up to ten are tried. The
        // assert after the loop stops the test if none came, since a plain strike would be
        // cancelled by the next blow.
        for (int i = 0; i < 10 && !foe.notInteuptable; i++) NextStrike(level, foe);
        Assert.True(foe.notInteuptable);

        float health = foe.health;
        foe.getDamage(2f, 1f, true);
        Assert.Equal(health - 2f, foe.health);
        Assert.True(foe.isBusy);
        Assert.False(foe.isTakenDamage);
        Assert.True(Look(foe).GetBool("isTakenSecondaryDamage"));
        // The weapon coming on after the blow proves that the strike carried on.
        level.StepUntil(() => Weapon(foe).activeSelf, 0.6f);
        Assert.True(Weapon(foe).activeSelf);

        foe.getDamage(100f, 1f, false);
        Assert.True(foe.isDying);
        Assert.False(foe.isBusy);
        Assert.False(Weapon(foe).activeSelf);
        // Long enough for the rest of the double strike to have played, so a leftover step of it
        // would turn the weapon on again.
        level.StepSeconds(1.5f);
        Assert.False(Weapon(foe).activeSelf);
    }

    [Theory]
    // The blow's direction (the hitter's facing; 0 from a rock or a bound item) pushes across.
    [InlineData(1f, 1)]
    [InlineData(-1f, -1)]
    [InlineData(0f, 0)]
    public void A_blow_knocks_the_enemy_the_way_it_was_struck(float direction, int pushed)
    {
        using var level = Arena("Skeleton");
        var foe = level.Enemy("foe");
        var body = foe.GetComponent<Rigidbody>()!;

        foe.getDamage(1f, direction, true);
        level.Step(3);

        // Speeds below 0.05 count as no push, because Sign alone would turn a tiny drift such as
        // 0.01 into 1.
        Assert.Equal(pushed, MathF.Abs(body.velocity.X) < 0.05f ? 0 : MathF.Sign(body.velocity.X));
        // The lift does not depend on direction: a blow of 0 throws the enemy up but not across.
        Assert.True(body.velocity.Y > 0.5f);
    }

    [Theory]
    [InlineData(5f, 5f, true)]
    [InlineData(5f, 4.9f, false)]
    public void Health_at_zero_counts_as_dead(float health, float blow, bool dies)
    {
        // The level reads the number from map text, so it is written with a decimal point whatever
        // the machine's culture.
        using var level = Arena("Skeleton", props: ("health", "float", health.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        var foe = level.Enemy("foe");

        // 5 - 5 leaves 0 and kills; 5 - 4.9 leaves about 0.1 and does not.
        foe.getDamage(blow, 1f, true);

        Assert.Equal(dies, foe.isDying);
        Assert.Equal(dies, Look(foe).GetBool("isDying"));
        // Death moves the body to the layer for dead objects, while a survivor's stays on the
        // living one.
        Assert.Equal(dies ? GameLayers.DeadObjects : GameLayers.Npc, foe.gameObject.FindChild("Enemy_body")!.layerName);
    }

    [Theory]
    // Slain: gone after its time, or left lying, held still; either way it takes no more blows.
    [InlineData(true)]
    [InlineData(false)]
    public void A_slain_enemy_ignores_blows_and_goes_after_its_time_unless_it_is_left_lying(bool destroy)
    {
        using var level = Arena("Skeleton", props: [("destroyAfterDeath", "bool", destroy ? "true" : "false"), ("becomingDeadDuration", "float", "2")]);
        var foe = level.Enemy("foe");
        foe.getDamage(100f, 1f, true);
        // Health is read after the killing blow, so the check below compares against whatever
        // value death left. The second blow comes 1 second in, well within the 2 seconds before
        // removal.
        float health = foe.health;
        level.StepSeconds(1f);
        foe.getDamage(5f, 1f, true);
        Assert.Equal(health, foe.health);
        Assert.Equal(0f, foe.GetComponent<Rigidbody>()!.velocity.X, 2);

        // The total is now 2.2 seconds, just past the 2-second duration.
        level.StepSeconds(1.2f);
        Assert.Equal(destroy, foe.gameObject.isDestroyed);
    }

    [Theory]
    // Each difficulty's first frames after the settings load: easy takes one health off, once.
    [InlineData(0, 2f)]
    [InlineData(1, 3f)]
    public void Easy_difficulty_lowers_an_enemys_health_by_one_once(int difficulty, float expected)
    {
        using var level = Arena("Skeleton", difficulty);
        var foe = level.Enemy("foe");
        // The level has already run 90 frames when it is handed over, so the settings are loaded
        // and the reduction, 3 - 1 = 2, has been made. The further second shows it is not
        // repeated.
        Assert.True(GameTempSettings.settingsLoaded);
        Assert.Equal((expected, expected), (foe.health, foe.maxHealth));
        level.StepSeconds(1f);
        Assert.Equal((expected, expected), (foe.health, foe.maxHealth));
    }

    [Theory]
    // difficulty, the weapon's power, the health the hero loses to one strike
    [InlineData(0, 3f, 1f)]
    [InlineData(0, 0.5f, 0.5f)]
    [InlineData(1, 2f, 2f)]
    public void A_strike_takes_the_attack_power_from_the_hero_at_most_one_on_easy(int difficulty, float power, float lost)
    {
        using var level = Arena("Skeleton", difficulty, props: ("attackPower", "float", power.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        var foe = level.Enemy("foe");
        float before = level.Movement.hero!.health;
        level.PutHero(7.3f, 1f);
        Assert.True(NextStrike(level, foe));
        // 36 frames cover one strike from wind-up to landing. On easy a power of 3 is capped to 1
        // while 0.5 passes unchanged; on difficulty 1 a power of 2 costs the full 2.
        level.StepSeconds(0.6f);
        Assert.Equal(before - lost, level.Movement.hero!.health, 3);
    }

    [Theory]
    // The poison or frost comes with a blow that lands, never through the revive's immunity.
    [InlineData("Spider", false, true, false)]
    [InlineData("Spider", true, false, false)]
    [InlineData("Frost_knight", false, false, true)]
    [InlineData("Frost_knight", true, false, false)]
    public void Poison_and_frost_land_only_with_the_blow(string kind, bool immortal, bool cursed, bool frozen)
    {
        using var level = Arena(kind);
        var foe = level.Enemy("foe");
        level.Movement.immortal = immortal;
        float before = level.Movement.hero!.health;
        level.PutHero(7.3f, 1f);
        Assert.True(NextStrike(level, foe));
        level.StepSeconds(0.6f);

        // Both kinds take one health with a landed blow, so an unchanged value shows that the
        // immune hero's blow did not count, and the curse or frost must then be absent too.
        Assert.Equal(immortal ? before : before - 1f, level.Movement.hero!.health);
        Assert.Equal((cursed, frozen), (level.Movement.isCursed, level.Movement.isFrozen));
    }

    [Fact]
    public void A_weapon_left_on_outside_a_strike_and_a_blow_at_a_dying_hero_do_no_harm()
    {
        using var level = Arena("Spider");
        var foe = level.Enemy("foe");
        var weapon = Weapon(foe).GetComponent<AttackHero>()!;
        float before = level.Movement.hero!.health;
        // The weapon is switched on directly, with no strike behind it, so touching it must cost
        // nothing.
        weapon.activateWeapon(true);
        level.PutHero(7.0f, 1f);
        level.Step(4);
        Assert.Equal(before, level.Movement.hero!.health);

        level.Movement.isDying = true;
        // The attack flag and the weapon's target are set by hand so that the hero's dying state
        // is what holds the harm back.
        foe.isAttacking = true;
        weapon.Hero = level.Hero;
        var audio = (Velmoran.Platform.Audio.SilentAudioOutput)level.Engine.Audio;
        // Earlier sounds are dropped so that the hiss found below must come from this call: the
        // blow is still heard though it does no harm.
        audio.Played.Clear();
        weapon.attackHero();
        Assert.Equal(before, level.Movement.hero!.health);
        Assert.False(level.Movement.isCursed);
        Assert.Contains(audio.Played, p => p.Clip.path == EnemyKinds.Sounds.Hiss);
    }

    [Fact]
    public void A_caster_launches_its_fireball_below_the_pivot_at_four_units_a_second_and_never_swings()
    {
        using var level = Arena("Fire_mage");
        var mage = level.Enemy("foe");
        level.Movement.immortal = true;
        level.PutHero(9.5f, 1f);
        Assert.True(NextStrike(level, mage));
        // Three frames short of the cast delay nothing has been launched; the next wait allows 0.2
        // seconds for it to appear.
        level.StepSeconds(mage.beforeAttackDelay - 0.05f);
        Assert.Null(level.Scene.Find("Fireball(Clone)"));

        level.StepUntil(() => level.Scene.Find("Fireball(Clone)") != null, 0.2f);
        var fireball = level.Scene.Find("Fireball(Clone)")!;
        var p = mage.gameObject.position;
        Assert.Equal(p.X, fireball.position.X, 0);
        Assert.Equal(p.Y - 0.25f, fireball.position.Y, 2);
        Assert.Equal(new Vector2(4f, 0f), fireball.GetComponent<Rigidbody>()!.velocity);
        Assert.True(fireball.localScale.X > 0);
        // The burst at the casting hand, half a unit ahead.
        var burst = level.Scene.Find("Enemy_cast(Clone)")!;
        Assert.Equal(p.X + 0.5f, burst.FindChild("Enemy_cast_look")!.position.X, 2);
        for (int i = 0; i < 40; i++)
        {
            level.Step();
            Assert.False(Weapon(mage).activeSelf);
        }
    }

    [Fact]
    public void An_after_hit_caster_drops_its_skill_ahead_and_above_after_the_swing_and_shakes_the_view()
    {
        using var level = Arena("Troll");
        var troll = level.Enemy("foe");
        level.Movement.immortal = true;
        var shake = CameraShake.Of(level.Scene)!;
        level.PutHero(7.6f, 1f);
        Assert.True(NextStrike(level, troll));
        // Nothing shakes when the strike begins, so the single shake counted later belongs to the
        // hit.
        Assert.Equal(0, shake.activeShakes);

        level.StepUntil(() => level.Scene.Find("AcidDrop_bullet(Clone)") != null, 1f);
        var drop = level.Scene.Find("AcidDrop_bullet(Clone)")!;
        var p = troll.gameObject.position;
        Assert.Equal(p.X + 2.2f, drop.position.X, 1);
        // The drop starts falling at once, so its height is given as a range below 3 units rather
        // than one value.
        Assert.InRange(drop.position.Y, p.Y + 2.7f, p.Y + 3f);
        Assert.Equal(1, shake.activeShakes);
        Assert.False(Weapon(troll).activeSelf);
    }

    [Fact]
    public void A_deflector_swings_at_the_heros_fire_flying_in_and_puts_it_out_unhurt()
    {
        using var level = Arena("Shield_knight");
        var knight = level.Enemy("foe");
        // This must follow Arena, since building the level restores the default game data.
        GameTempData.skillUnlocked = true;
        level.PutHero(10.5f, 1f);
        // Mirrors the hero to face left, towards the knight four units away, so the fire flies at
        // it.
        level.Hero.localScale = new Vector3(-1, 1, 1);
        level.Step(4);
        float health = knight.health;

        level.Movement.touchSkill = true;
        level.StepUntil(() => level.Scene.Find("Fire(Clone)") != null, 1f);
        // StepUntil does not fail when time runs out. Without this check, a fire that was never
        // cast would satisfy the wait for its disappearance at once.
        Assert.NotNull(level.Scene.Find("Fire(Clone)"));
        level.StepUntil(() => level.Scene.Find("Fire(Clone)") == null, 2f);

        Assert.Null(level.Scene.Find("Fire(Clone)"));
        Assert.True(knight.isAgressive);
        Assert.Equal(health, knight.health);
        Assert.NotNull(level.Scene.Find("Fireball_splash(Clone)"));
    }
}
