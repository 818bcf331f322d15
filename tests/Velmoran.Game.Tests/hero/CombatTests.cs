/*
 * Checks the hero's two attacks, the sword swing and the fire cast, by stepping a fixture scene
 * through time and reading the flags the attacks leave on Movement. Input goes in as a key tap or
 * as touchAttack and touchSkill; the sword's blows are tested either through a real swing against
 * colliders or by setting Sword.enemy and calling its attack methods directly. The timing tests
 * rest on a swing of 0.42 s followed by a recovery that depends on agility, and on a cast that
 * also takes 0.42 s. Levels and skills live in the static GameTempData, so a test sets them before
 * updateStats or the first blow.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Velmoran.Game.Content;
using Velmoran.Game.Enemies;
using Velmoran.Game.Heroes;
using Velmoran.Game.Progress;
using Velmoran.Game.UI;
using Velmoran.Game.Tests.Progress;
using Velmoran.Platform.Animation;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;
using Velmoran.Platform.Rendering;

namespace Velmoran.Game.Tests.Heroes;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters here
/// because the tests write static game data.
/// </summary>
[Collection(GlobalRecords.Name)]
public sealed class CombatTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a case starts with its own
    /// hero and scene and Dispose ends them.
    /// </summary>
    private readonly HeroFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The weapon object is switched on just for the hit window, so its activeSelf tells whether
    /// the sword can touch anything at that moment.
    /// </summary>
    private GameObject Weapon => f.Hero.FindChild("Hero_weapon")!;
    private AttackEnemy Sword => Weapon.GetComponent<AttackEnemy>()!;
    private Animator Body => f.Hero.FindChild("Hero_body")!.GetComponent<Animator>()!;

    /// <summary>
    /// Builds the two-level shape a blow expects: the Enemy component on the root and a child named
    /// Enemy_body. It returns the child, so a caller reaches the enemy's object through parent.
    /// </summary>
    private GameObject Enemy(out Enemy enemy)
    {
        var root = f.Scene.CreateObject("Skeleton");
        enemy = HeroFixture.Foe(root);
        var hurtBox = f.Scene.CreateObject("Enemy_body", default, root);
        f.Step();
        return hurtBox;
    }

    /// <summary>The health a blow took and the way it pushed the enemy (after a physics step).</summary>
    private (float Damage, float Push) Blow(Enemy enemy, float healthBefore = 100f)
    {
        // The push shows up as velocity once physics has run, hence the steps before reading; Sign
        // drops its strength and keeps -1, 0 or 1.
        f.Step(2);
        return (healthBefore - enemy.health, MathF.Sign(enemy.GetComponent<Rigidbody>()!.velocity.X));
    }

    /// <summary>
    /// The unfrozen rows fit a recovery of 1.0 - 0.1 x agility: 0.9 s at level 1 and 0.0 s at level
    /// 10. Being frozen adds 0.5 s to either.
    /// </summary>
    [Theory]
    [InlineData(1, false, 0.9f)]
    [InlineData(1, true, 1.4f)]
    [InlineData(10, false, 0.0f)]
    [InlineData(10, true, 0.5f)]
    public void A_swing_opens_its_hit_window_then_recovers_for_the_attack_delay(int agility, bool frozen, float delay)
    {
        GameTempData.agilityLevel = agility;
        f.Stats.updateStats();
        f.Movement.isFrozen = frozen;
        f.Hud();
        var timer = f.Scene.FindIncludingInactive("Attack_timer")!.GetComponent<UIAttackTimer>()!;

        f.Tap(Keys.LeftControl);
        // The cool-down bar shows for the recovery and the swing's last 0.34 s.
        Assert.True(timer.gameObject.activeSelf);
        // At agility 1, unfrozen, the bar starts at 0.9 + 0.34 = 1.24 s.
        Assert.Equal(delay + 0.34f, timer.timer, 5);
        Assert.True(f.Movement.isAttacking);
        Assert.False(f.Movement.canAttack);
        Assert.False(f.Movement.canSkill);
        Assert.False(Weapon.activeSelf);

        // Sample each phase well inside it: every wait resumes on a frame boundary.
        f.StepSeconds(0.17f);
        // About 0.17 s in, the hit window is open; by 0.30 s it has closed although the swing
        // animation goes on, and until that ends no cast may begin.
        Assert.True(Weapon.activeSelf);
        f.StepSeconds(0.13f);
        Assert.False(Weapon.activeSelf);
        Assert.True(Body.GetBool("isAttacking"));
        Assert.False(f.Movement.canSkill);

        f.StepSeconds(0.17f);
        Assert.False(Body.GetBool("isAttacking"));
        Assert.True(f.Movement.canSkill);
        // Some 0.47 s have passed, 0.05 s into the recovery. For a 0.9 s delay the next sample
        // falls at 1.27 s, just before the end at 1.32 s, and the last one at 1.47 s. With no
        // delay there is nothing left to sample, so the step is skipped.
        if (delay > 0.1f)
        {
            f.StepSeconds(delay - 0.1f);
            Assert.False(f.Movement.canAttack);
        }
        f.StepSeconds(0.2f);
        Assert.True(f.Movement.canAttack);
        Assert.False(f.Movement.isAttacking);
    }

    /// <summary>
    /// Agility 10 leaves no recovery, so the swing's 0.42 s alone separates two blows. A request is
    /// used up, going back to false, when its swing starts: the second is still waiting at 0.3 s
    /// and has been taken by 0.5 s.
    /// </summary>
    [Fact]
    public void A_held_attack_button_swings_again_as_soon_as_the_recovery_ends()
    {
        GameTempData.agilityLevel = 10;
        f.Stats.updateStats();
        f.Movement.touchAttack = true;
        f.Step();
        Assert.False(f.Movement.touchAttack);

        f.Movement.touchAttack = true;
        f.StepSeconds(0.3f);
        Assert.True(f.Movement.touchAttack);
        f.StepSeconds(0.2f);
        Assert.False(f.Movement.touchAttack);
        Assert.False(f.Movement.canAttack);
    }

    [Fact]
    public void Enemy_hits_need_a_swing_in_progress_and_a_living_enemy()
    {
        var body = Enemy(out var enemy);
        Sword.enemy = body.parent;

        // The target is set but no swing is running, so the direct call must leave the health at
        // 100.
        Sword.attackEnemy();
        Assert.Equal(100f, enemy.health);

        f.Movement.isAttacking = true;
        // The mirrored hero shows that the push follows the way the hero faces: one point of
        // damage and a velocity to the left.
        f.Hero.localScale = new(-1, 1, 1);
        Sword.attackEnemy();
        Assert.Equal((1.0f, -1f), Blow(enemy));

        // The two states are tried one at a time, so that either must block the blow by itself.
        // The list of sounds is emptied first, or the earlier hit's sound would fail the last
        // check.
        enemy.isDying = true;
        f.Audio.Played.Clear();
        Sword.attackEnemy();
        enemy.isDying = false;
        enemy.pretendDead = true;
        Sword.attackEnemy();
        Assert.Equal(99f, enemy.health);
        Assert.Empty(f.Audio.Played);
    }

    /// <summary>A collider named <paramref name="name"/> in the sword's reach (the hero stands at
    /// the origin facing right), under a parent named <paramref name="parent"/> when one is given.</summary>
    private GameObject InReach(string name, string? parent = null, float x = 0.6f)
    {
        var owner = parent != null ? f.Scene.CreateObject(parent, new Vector3(x, 0.5f, 0)) : null;
        var go = f.Scene.CreateObject(name, new Vector3(x, 0.5f, 0), owner);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector2(0.3f, 0.3f);
        return go;
    }

    /// <summary>
    /// The 0.3 s wait outlasts the hit window, so whatever the sword could reach has been struck
    /// when this returns, while the recovery may still be running.
    /// </summary>
    private void Swing()
    {
        f.Tap(Keys.LeftControl);
        f.StepSeconds(0.3f);
    }

    [Theory]
    // Who takes the blow: an enemy through its body (dropping its loot), an item through its own collider.
    [InlineData("Enemy_body", "Skeleton", "parent")]
    [InlineData("Enemy_body", null, "none")]
    [InlineData("Skeleton", null, "none")]
    [InlineData("Destructible_body", null, "self")]
    [InlineData("Destructible_body", "Crate", "self")]
    [InlineData("Crate", null, "none")]
    [InlineData("Hero_body", "Skeleton", "none")]
    public void The_sword_hits_an_enemy_through_its_body_and_an_item_through_its_own_collider(string name, string? parent, string hit)
    {
        var touched = InReach(name, parent);
        // The parent gets an enemy and the touched object an item in every row, so a blow that
        // went to the wrong one would show as lost health there.
        var onParent = touched.parent != null ? HeroFixture.Foe(touched.parent) : null;
        var item = HeroFixture.Item(touched);

        Swing();

        // A row without a parent has no enemy to read and counts as an unhurt 100.
        Assert.Equal(hit == "parent" ? 99f : 100f, onParent?.health ?? 100f);
        Assert.Equal(hit == "self" ? 99f : 100f, item.health);
        Assert.Same(hit switch { "parent" => touched.parent, "self" => touched, _ => null }, Sword.enemy);
        Assert.Equal(hit != "none", f.Scene.Find("Hit_spark(Clone)") != null);
        Assert.Equal(hit == "parent", f.Played(HeroTemplate.Sounds.HitEnemy));
    }

    [Fact]
    public void One_swing_hits_an_enemy_and_an_item_both_in_its_reach_once_each()
    {
        var enemy = HeroFixture.Foe(InReach("Enemy_body", "Skeleton", x: 0.5f).parent!);
        var item = HeroFixture.Item(InReach("Destructible_body", x: 0.7f));
        var behind = HeroFixture.Item(InReach("Destructible_body", x: -0.8f));

        Swing();
        Assert.Equal(99f, enemy.health);
        Assert.Equal(99f, item.health);
        Assert.Equal(100f, behind.health);

        // Even the 0.9 s recovery of agility 1 ends 1.32 s after the tap, so the second swing is
        // not refused.
        f.StepSeconds(1.5f);
        Swing();
        Assert.Equal(98f, enemy.health);
        Assert.Equal(98f, item.health);
    }

    [Theory]
    [InlineData(false, 0, 0)]
    [InlineData(true, 120, 200)]
    public void Critical_hits_come_about_16_in_100_only_with_the_skill(bool learned, int least, int most)
    {
        GameTempData.skillCritChance.status = learned;
        Enemy(out var enemy);
        Sword.enemy = enemy.gameObject;
        f.Movement.isAttacking = true;

        // A thousand critical blows would take 1500, so the enemy cannot die midway. Halves are
        // exact in a float of this size, which lets the damage be compared with == below.
        enemy.health = 10_000f;
        int crits = 0;
        for (int i = 0; i < 1000; i++)
        {
            float before = enemy.health;
            Sword.attackEnemy();
            if (before - enemy.health == 1.5f) crits++;
            else Assert.Equal(1.0f, before - enemy.health);
        }

        // At 16 in 100 about 160 are expected; the limits lie 40 to either side, more than three
        // standard deviations (about 11.6) away, so chance rarely fails the test.
        Assert.InRange(crits, least, most);
    }

    [Fact]
    public void Items_take_plain_damage_only_while_whole_and_destructible()
    {
        // The skill is on so that a critical blow could show: at 16 in 100, fifty blows without
        // one would come about once in 6000 runs.
        GameTempData.skillCritChance.status = true;
        var item = HeroFixture.Item(f.Scene.CreateObject("Destructible_body"));
        Sword.enemy = item.gameObject;
        f.Movement.isAttacking = true;

        for (int i = 0; i < 50; i++) Sword.attackObject();
        Assert.Equal(50f, item.health); // 50 blows of exactly the attack power: never a critical one

        // Each flag is put back before the other is tried, so each has to stop the blow alone.
        item.isDestroyed = true;
        Sword.attackObject();
        item.isDestroyed = false;
        item.isDestructible = false;
        Sword.attackObject();
        Assert.Equal(50f, item.health);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    [InlineData(1.5f)]
    [InlineData(-1.5f)]
    public void A_cast_spends_nothing_itself_flashes_at_the_hand_and_throws_fire_forward_then_frees_both_attacks(float facing)
    {
        f.Hero.position = new(4f, 2f, 0f);
        f.Hero.localScale = new(facing, MathF.Abs(facing), 1);
        f.Movement.touchSkill = true;
        f.Step();
        Assert.False(f.Movement.canSkill);
        Assert.False(f.Movement.canAttack);
        // The cast leaves the charges alone; they are spent by the press of the skill button,
        // which this test bypasses by setting touchSkill.
        Assert.Equal(3, f.Movement.skillCharges);
        Assert.Null(f.Scene.Find("Fire(Clone)"));

        f.StepSeconds(0.15f);
        var fire = f.Scene.Find("Fire(Clone)")!;
        Assert.NotNull(fire);
        Assert.Equal(MathF.Sign(facing), MathF.Sign(fire.localScale.X));
        // The speed grows with the hero's scale: 7 at scale 1 and 10.5 at scale 1.5. The height
        // does not, staying 0.4 above the hero's y of 2.
        Assert.Equal(new Vector2(facing * 7f, 0f), fire.GetComponent<Rigidbody>()!.velocity);
        Assert.Equal(2.4f, fire.position.Y, 4);
        Assert.Equal(0f, fire.position.Z);
        // Sampled in the frame it leaves: it has not flown a whole frame's way yet.
        Assert.InRange((fire.position.X - 4f) * MathF.Sign(facing), 0f, 7f * facing * MathF.Sign(facing) / 60f + 0.001f);

        // The flash is drawn ahead of the hero, on the side the fire leaves by.
        f.Step();
        var flash = f.Scene.Find("Fire_cast(Clone)")!.GetComponentInChildren<SpriteRenderer>()!;
        Assert.NotNull(flash.sprite);
        Assert.InRange((flash.gameObject.position.X - 4f) * MathF.Sign(facing), 0.3f, 0.7f);
        Assert.Equal(2.4f, flash.gameObject.position.Y, 4);

        // More than 0.5 s have now passed since the cast began, beyond its 0.42 s, so both attacks
        // are free and the flash is gone.
        f.StepSeconds(0.35f);
        Assert.True(f.Movement.canSkill);
        Assert.True(f.Movement.canAttack);
        Assert.False(f.Movement.touchSkill);
        Assert.False(f.Movement.isAttacking);
        Assert.Null(f.Scene.Find("Fire_cast(Clone)"));

        // It keeps its speed: seven units a second the way the hero faced.
        float from = fire.position.X;
        f.StepSeconds(1f);
        Assert.Equal(facing * 7f, fire.position.X - from, 1);
        Assert.Equal(2.4f, fire.position.Y, 4);
    }

    [Fact]
    public void A_cast_during_a_swing_recovery_cuts_the_recovery_short()
    {
        f.Tap(Keys.LeftControl);
        f.StepSeconds(0.45f);
        Assert.True(f.Movement.canSkill);
        Assert.False(f.Movement.canAttack);

        f.Movement.touchSkill = true;
        f.Step();
        // The cast is over about 0.97 s after the tap, whereas a recovery of 0.9 s would have held
        // the sword until 1.32 s.
        f.StepSeconds(0.5f);
        Assert.True(f.Movement.canAttack);
        f.Tap(Keys.LeftControl);
        Assert.True(f.Movement.isAttacking);
        Assert.False(f.Movement.canAttack);
    }

    [Fact]
    public void A_short_swing_recovery_that_runs_out_during_a_cast_does_not_free_the_sword_mid_cast()
    {
        // Agility 8: a 0.2 s recovery, which ends while a cast begun right after the swing still runs.
        GameTempData.agilityLevel = 8;
        f.Stats.updateStats();
        f.Tap(Keys.LeftControl);
        f.StepSeconds(0.42f);
        f.Movement.touchSkill = true;
        f.Step();

        // The recovery ends about 0.62 s after the tap and the cast about 0.86 s. This sample,
        // near 0.74 s, lies between them; the next, near 0.89 s, lies after both.
        f.StepSeconds(0.3f);
        Assert.False(f.Movement.canAttack);
        Assert.True(f.Movement.isAttacking);
        f.StepSeconds(0.15f);
        Assert.True(f.Movement.canAttack);
        Assert.False(f.Movement.isAttacking);
    }

    [Fact]
    public void A_swing_begun_after_a_cast_cut_the_last_recovery_short_is_not_ended_by_that_recovery()
    {
        // Agility 5: a 0.5 s recovery, so the first swing's would run out during the second's hit window.
        GameTempData.agilityLevel = 5;
        f.Stats.updateStats();
        Enemy(out var enemy);
        Sword.enemy = enemy.gameObject;

        f.Tap(Keys.LeftControl);
        f.StepSeconds(0.42f);
        f.Movement.touchSkill = true;
        f.Step();
        f.StepSeconds(0.43f);
        Assert.True(f.Movement.canAttack);

        f.Tap(Keys.LeftControl);
        f.StepSeconds(0.17f);
        Assert.True(Weapon.activeSelf);
        Assert.True(f.Movement.isAttacking);
        // The first recovery would have ended about 0.92 s after the first tap, and this is past
        // 1.0 s. A blow needs isAttacking, so the lost health proves that the old recovery did not
        // clear it.
        Sword.attackEnemy();
        Assert.Equal(99f, enemy.health);

        // The second swing keeps its own full recovery: 0.42 s and the 0.5 s delay.
        f.StepSeconds(0.65f);
        Assert.False(f.Movement.canAttack);
        f.StepSeconds(0.15f);
        Assert.True(f.Movement.canAttack);
    }

    /// <summary>
    /// The cap works at the top alone: 3 + 1 stays 3, while 0 - 1 gives -1. With unlimited charges
    /// the result is 3 whatever the change. The gem sound goes with a gain, even one the cap
    /// swallows, and not with a loss.
    /// </summary>
    [Theory]
    [InlineData(3, false, 1, 3, true)]
    [InlineData(1, false, 1, 2, true)]
    [InlineData(2, false, -1, 1, false)]
    [InlineData(0, false, -1, -1, false)]
    [InlineData(0, true, -1, 3, false)]
    [InlineData(1, true, 2, 3, true)]
    public void Skill_charges_are_capped_at_three_and_full_while_unlimited(int charges, bool unlimited, int change, int expected, bool gemSound)
    {
        f.Movement.skillCharges = charges;
        f.Movement.unlimitedCharges = unlimited;

        f.Movement.changeSkillCharges(change);

        Assert.Equal(expected, f.Movement.skillCharges);
        Assert.Equal(gemSound, f.Played(HeroTemplate.Sounds.Gem));
    }
}
