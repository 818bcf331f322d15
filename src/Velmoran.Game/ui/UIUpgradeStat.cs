using Velmoran.Game.Progress;
using Velmoran.Platform.Core;

namespace Velmoran.Game.UI;

/// <summary>
/// Buys the next level of agility or strength: the current row's price leaves the bank and the
/// level rises by one; coins and stats are saved at once. Too few coins, or the last level
/// reached, and nothing happens. The hero's numbers follow when the information panel sees the
/// new level.
/// </summary>
public sealed class UIUpgradeStat : Behaviour
{
    public void upgradeAgility()
    {
        if (!Buy(GameTempData.agilityData, GameTempData.agilityLevel)) return;
        GameTempData.agilityLevel++;
        Save();
    }

    public void upgradeStrength()
    {
        if (!Buy(GameTempData.strengthData, GameTempData.strengthLevel)) return;
        GameTempData.strengthLevel++;
        Save();
    }

    /// <summary>Spends the price of the step from <paramref name="level"/> when it can be bought.</summary>
    private static bool Buy(List<StatData> table, int level)
    {
        var row = StatRows.Row(table, level);
        if (row == null || GameTempData.getCoins() < row.upgradePrice || level >= table.Count) return false;
        GameTempData.setCoins(-row.upgradePrice);
        return true;
    }

    private static void Save()
    {
        GameTempData.saveCoins();
        GameTempData.saveStats();
    }
}
