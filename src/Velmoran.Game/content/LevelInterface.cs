using Microsoft.Xna.Framework;
using Velmoran.Game.UI;
using Velmoran.Platform.Core;
using static Velmoran.Game.Content.InterfaceKit;

namespace Velmoran.Game.Content;

/// <summary>
/// The interface every level carries: its settings object and music player, the loading
/// curtains, the pause button and pause menu, and the death dialog. Wires them to the hero and
/// the camera of the level.
/// </summary>
public static class LevelInterface
{
    public const int SortOrder = 50;

    public static void Build(Scene scene, LevelContext context)
    {
        var settings = SceneSettings.Build(scene, context.level, context.hero);
        settings.nextLevel = context.nextLevel;
        settings.loadNextLevel = context.nextLevel != 0;
        SceneSettings.Music(scene, "music/stage" + context.level / 10);
        var loading = LoadingCurtains.Build(scene).gameObject;

        var canvas = Canvas(scene, "Level_interface", SortOrder);
        var pauseMenu = PauseMenu(scene, canvas, loading);
        var deathMenu = DeathMenu(scene, canvas, loading);
        PauseButton(scene, canvas, context);

        if (context.camera != null) context.camera.pauseMenu = pauseMenu;
        if (context.hero != null)
        {
            context.hero.dieHeroMenu = deathMenu;
            context.hero.settingsLevel = settings;
        }
    }

    private static void PauseButton(Scene scene, GameObject canvas, LevelContext context)
    {
        var button = LiteralButton(scene, "Pause_button", canvas, "II", new Vector2(-80, -80), _ => context.camera?.pauseGame(),
            new Vector2(100, 100), 48);
        var rect = button.GetComponent<Platform.UI.RectTransform>()!;
        rect.anchorMin = rect.anchorMax = Vector2.One;
        // Arrow keys steer the hero here; the pause key is Escape.
        button.GetComponent<Platform.UI.Button>()!.navigable = false;
    }

    private static GameObject PauseMenu(Scene scene, GameObject canvas, GameObject loading)
    {
        var dialog = Dialog(scene, "Pause_menu", canvas, "pause_title", new Vector2(640, 560));
        var frame = dialog.FindChild("Frame")!;
        var resume = Button(scene, "Resume", frame, "pause_resume", new Vector2(0, 70), Unpaused(dialog, b => b.closeDialog()));
        resume.closeModalDialogs = [dialog];
        Button(scene, "Restart", frame, "pause_restart", new Vector2(0, -40), Unpaused(dialog, b => b.reloadLevel()))
            .loadingScreen = loading;
        Button(scene, "Menu", frame, "menu_main", new Vector2(0, -150), Unpaused(dialog, b => b.loadLevel(MenuScene.Name)))
            .loadingScreen = loading;
        dialog.SetActive(false);
        return dialog;
    }

    private static GameObject DeathMenu(Scene scene, GameObject canvas, GameObject loading)
    {
        var dialog = Dialog(scene, "Die_hero_menu", canvas, "death_title", new Vector2(700, 460));
        var frame = dialog.FindChild("Frame")!;
        Button(scene, "Restart", frame, "death_retry", new Vector2(0, 20), Unpaused(dialog, b => b.reloadLevel()))
            .loadingScreen = loading;
        Button(scene, "Menu", frame, "menu_main", new Vector2(0, -100), Unpaused(dialog, b => b.loadLevel(MenuScene.Name)))
            .loadingScreen = loading;
        return dialog;
    }
}
