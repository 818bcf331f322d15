namespace Velmoran.Game.UI;

/// <summary>
/// The order in which a scene's start-up behaviours start within one frame (lower first).
/// The curtain opening clears the settings flag, so it runs before the settings loader sets it
/// again; the hero controller (which starts before behaviours of the default order 0) has its
/// record before the game loader applies the upgrade tables to it.
/// </summary>
public static class StartOrders
{
    public const int LoadingScreen = -200;
    public const int SettingsLoader = 100;
    public const int GameLoader = 200;
}
