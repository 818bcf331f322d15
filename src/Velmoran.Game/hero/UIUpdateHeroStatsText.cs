using Velmoran.Game.Progress;
using Velmoran.Game.UI;
using Velmoran.Platform.Core;

namespace Velmoran.Game.Heroes;

/// <summary>
/// Applies the current rows of the strength and agility tables to the hero's record: health and
/// attack power from strength, attack delay and running speed from agility. Applying refills the
/// hero's health to the new maximum.
/// </summary>
public sealed class UIUpdateHeroStatsText : Behaviour
{
    /// <summary>Agility's primary value is taken from this to give the attack delay.</summary>
    private const float AttackDelayBase = 2.0f;

    public Movement? heroStats;
    public StatData? strengthInfo;
    public StatData? agilityInfo;

    public void updateStats()
    {
        var hero = heroStats?.hero;
        if (hero == null) return;
        strengthInfo = GameTempData.strengthData[GameTempData.strengthLevel - 1];
        agilityInfo = GameTempData.agilityData[GameTempData.agilityLevel - 1];
        hero.health = strengthInfo.statPrimary;
        hero.maxHealth = strengthInfo.statPrimary;
        hero.attackPower = strengthInfo.statSecond;
        hero.attackSpeed = AttackDelayBase - agilityInfo.statPrimary;
        hero.movementSpeed = agilityInfo.statSecond;
        heroStats!.healthBar?.GetComponent<HealthBar>()?.updateHealthbar();
    }
}
