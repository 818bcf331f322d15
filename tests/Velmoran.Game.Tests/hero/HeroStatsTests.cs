/*
 * Checks how UIUpdateHeroStatsText.updateStats turns the global agility and strength levels into
 * the hero's record, and how a Sword builds its weapon record. The levels are written to
 * GameTempData first and take effect when updateStats is called, which also refills health. The
 * fixture has already applied the level 1 stats once, and it resets the global levels around each
 * test.
 */
using Velmoran.Game.Heroes;
using Velmoran.Game.Progress;
using Velmoran.Game.Tests.Progress;

namespace Velmoran.Game.Tests.Heroes;

[Collection(GlobalRecords.Name)]
public sealed class HeroStatsTests : IDisposable
{
    private readonly HeroFixture f = new();

    public void Dispose() => f.Dispose();

    [Theory]
    [InlineData(1, 1, 3f, 1.0f, 0.9f, 3.8f)]
    [InlineData(2, 5, 7f, 1.4f, 0.8f, 3.9f)]
    [InlineData(10, 10, 12f, 2.0f, 0.0f, 4.7f)]
    [InlineData(9, 1, 3f, 1.0f, 0.1f, 4.6f)]
    public void Stats_follow_strength_for_health_and_power_and_agility_for_delay_and_speed(
        int agility, int strength, float health, float power, float delay, float speed)
    {
        GameTempData.agilityLevel = agility;
        GameTempData.strengthLevel = strength;
        // Jump force and coins get unusual values because updateStats must change the record in
        // place and leave these two alone.
        f.Record.jumpForce = 1234f;
        f.Record.coins = 7;

        f.Stats.updateStats();

        Assert.Equal(health, f.Record.health);
        Assert.Equal(health, f.Record.maxHealth);
        // Power comes from a table rather than a formula: levels 1 and 5 give 1.0 and 1.4, but
        // level 10 gives 2.0, not 1.9. The comparison is to five decimals because the values are
        // floats.
        Assert.Equal(power, f.Record.attackPower, 5);
        Assert.Equal(delay, f.Record.attackSpeed, 5);
        Assert.Equal(speed, f.Record.movementSpeed, 5);
        Assert.Equal(1234f, f.Record.jumpForce);
        Assert.Equal(7, f.Record.coins);
        // Levels count from 1 and the table from 0, so level 5 must pick entry 4.
        Assert.Same(GameTempData.strengthData[strength - 1], f.Stats.strengthInfo);
    }

    [Fact]
    public void Reapplying_the_stats_refills_health_and_redraws_the_health_bar()
    {
        f.Hud();
        f.Record.health = 1f;
        // Restoring zero health heals nothing but redraws the bar, since writing to the record
        // alone does not update the label.
        f.Movement.restoreHealth(0);
        Assert.Equal("1 / 3", f.TextOf("HpText"));

        f.Stats.updateStats();

        Assert.Equal(3f, f.Record.health);
        Assert.Equal("3 / 3", f.TextOf("HpText"));
    }

    [Fact]
    public void Stats_applied_before_the_hero_has_its_record_change_nothing()
    {
        var early = f.Scene.CreateObject("Settings").AddComponent<UIUpdateHeroStatsText>();
        early.updateStats();
        Assert.Null(early.strengthInfo);

        // No frame is stepped after the component is added, so this Movement has not started and
        // its hero record is still null; updateStats must then return without creating one or
        // storing level info.
        var unstarted = f.Scene.CreateObject("Hero").AddComponent<Movement>();
        early.heroStats = unstarted;
        early.updateStats();
        Assert.Null(unstarted.hero);
        Assert.Null(early.agilityInfo);
    }

    [Fact]
    public void A_sword_equips_a_weapon_record_of_its_own_parameters()
    {
        var sword = f.Scene.CreateObject("Sword").AddComponent<Sword>();
        // Two parameters are changed before equipping, so the record must be filled from the
        // sword's current fields; the other expected values are its defaults.
        sword.attackMax = 2.5f;
        sword.idleAngle = 90f;

        var weapon = sword.equipWeapon();

        Assert.Same(weapon, sword.weapon);
        Assert.Equal((1.2f, 2.5f, 9f, 5f, 45f, 180f, 90f, "Beginner sword", "Sword"),
            (weapon.AttackMin, weapon.AttackMax, weapon.WeaponSpeed, weapon.AttackAnimationSpeed,
             weapon.StartAttackAngle, weapon.EndAttackAngle, weapon.IdleAngle, weapon.WeaponName, weapon.WeaponType));
    }
}
