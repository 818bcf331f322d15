using Microsoft.Xna.Framework;
using Velmoran.Game.UI;
using Velmoran.Platform.Core;
using Velmoran.Platform.UI;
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
        settings.loadNextLevel = context.loadNextLevel;
        SceneSettings.Music(scene, context.music);
        var loading = LoadingCurtains.Build(scene).gameObject;

        var canvas = Canvas(scene, "Level_interface", SortOrder);
        var pauseMenu = PauseMenu(scene, canvas, loading);
        var deathMenu = DeathMenu(scene, canvas, loading, context, settings);
        PauseButton(scene, canvas, context);

        if (context.camera != null) context.camera.pauseMenu = pauseMenu;
        if (context.hero != null)
        {
            context.hero.dieHeroMenu = deathMenu;
            context.hero.settingsLevel = settings;
        }
        LevelHud.Build(scene, canvas, context, settings, loading, deathMenu);
    }

    private static void PauseButton(Scene scene, GameObject canvas, LevelContext context)
    {
        var button = LiteralButton(scene, "Pause_button", canvas, "", new Vector2(-90, -80), _ => context.camera?.pauseGame(),
            new Vector2(112, 112));
        var rect = button.GetComponent<RectTransform>()!;
        rect.anchorMin = rect.anchorMax = Vector2.One;
        var icon = Rect(scene, "Icon", button.gameObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64, 64));
        Skinned(icon, "icon_pause", Parchment);
        // Arrow keys steer the hero here; the pause key is Escape.
        button.GetComponent<Button>()!.navigable = false;
    }

    private static GameObject PauseMenu(Scene scene, GameObject canvas, GameObject loading)
    {
        var dialog = Dialog(scene, "Pause_menu", canvas, "pause_title", new Vector2(640, 640));
        var frame = dialog.FindChild("Frame")!;
        var resume = Button(scene, "Resume", frame, "pause_resume", new Vector2(0, 95), Unpaused(dialog, b => b.closeDialog()));
        resume.closeModalDialogs = [dialog];
        Button(scene, "Restart", frame, "pause_restart", new Vector2(0, -35), Unpaused(dialog, b => b.reloadLevel()))
            .loadingScreen = loading;
        Button(scene, "Menu", frame, "menu_main", new Vector2(0, -165), Unpaused(dialog, b => b.loadLevel(MenuScene.Name)))
            .loadingScreen = loading;
        SettingsScreens.InLevel(scene, canvas, frame, SortOrder + 10);
        dialog.SetActive(false);
        return dialog;
    }

    /// <summary>The death dialog. While a revive advert stands it is offered above the way out;
    /// once it is gone (withdrawn or spent) the ordinary options cover the offer.</summary>
    private static GameObject DeathMenu(Scene scene, GameObject canvas, GameObject loading, LevelContext context, SettingsLevel settings)
    {
        var dialog = Dialog(scene, "Die_hero_menu", canvas, "death_title", new Vector2(900, 650));
        var frame = dialog.FindChild("Frame")!;
        var offer = DeathPanel(scene, frame, "Revive_offer");
        var options = DeathPanel(scene, frame, "Death_options");
        Fill(options, new Color(24, 20, 28), blocksPointers: true);
        WayOut(scene, dialog, options, loading, 65);
        WayOut(scene, dialog, offer, loading, 0);
        AdvertButtons.Revive(scene, offer, new Vector2(0, 130), context.hero, settings, options, AdvertButtons.MessageDialog(scene, canvas));
        return dialog;
    }

    private static GameObject DeathPanel(Scene scene, GameObject frame, string name)
    {
        var panel = Rect(scene, name, frame, new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(840, 440));
        Group(panel);
        return panel;
    }

    private static void WayOut(Scene scene, GameObject dialog, GameObject panel, GameObject loading, float top)
    {
        Button(scene, "Restart", panel, "death_retry", new Vector2(0, top), Unpaused(dialog, b => b.reloadLevel()))
            .loadingScreen = loading;
        Button(scene, "Menu", panel, "menu_main", new Vector2(0, top - 130), Unpaused(dialog, b => b.loadLevel(MenuScene.Name)))
            .loadingScreen = loading;
    }
}
