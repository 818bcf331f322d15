using Velmoran.Game.Heroes;
using Velmoran.Game.Progress;
using Velmoran.Platform.Core;

namespace Velmoran.Game.UI;

/// <summary>
/// Reads the saved progress when a scene starts and applies the upgrade tables to the hero, so
/// every scene begins from what was last saved. Starts after the hero controller has its record.
/// </summary>
public sealed class UILoadGame : Behaviour
{
    public override int StartOrder => StartOrders.GameLoader;

    protected override void Start()
    {
        GameTempData.loadGame();
        GameTempData.loadCoins();
        GameTempData.loadStats();
        GameTempData.loadSkills();
        GameTempData.loadPotions();
        GetComponent<UIUpdateHeroStatsText>()?.updateStats();
        var settings = GetComponent<SettingsLevel>();
        if (settings != null && settings.currentLevel != 0) GameTempData.currentLevel = settings.currentLevel;
    }
}
