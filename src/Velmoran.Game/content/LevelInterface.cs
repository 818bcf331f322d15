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
        var curtains = LoadingCurtains.Build(scene);
        context.loadingScreen = curtains;
        var loading = curtains.gameObject;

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
        SignDialogs.Build(scene, canvas, context);
    }

    private static void PauseButton(Scene scene, GameObject canvas, LevelContext context)
    {
        var button = LiteralButton(scene, "Pause_button", canvas, "", new Vector2(-78, -78), _ => context.camera?.pauseGame(),
            new Vector2(96, 96));
        var rect = button.GetComponent<RectTransform>()!;
        rect.anchorMin = rect.anchorMax = Vector2.One;
        // The 16-pixel icon at one interface pixel a pixel, inside the button's border.
        var icon = Rect(scene, "Icon", button.gameObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(48, 48));
        Skinned(icon, "icon_pause", Parchment);
        // Arrow keys steer the hero here; the pause key is Escape.
        button.GetComponent<Button>()!.navigable = false;
    }

    private static readonly Vector2 PauseSize = new(576, 516);
    private static readonly Vector2 DeathSize = new(768, 480);

    /// <summary>The death dialog's two ways out, side by side.</summary>
    private static readonly Vector2 WayOutSize = new(300, 96);

    /// <summary>From one stacked button's centre to the next.</summary>
    private static readonly float Step = ButtonSize.Y + Padding;

    private static GameObject PauseMenu(Scene scene, GameObject canvas, GameObject loading)
    {
        var dialog = Dialog(scene, "Pause_menu", canvas, "pause_title", PauseSize);
        var frame = dialog.FindChild("Frame")!;
        float y = DialogTop(PauseSize) - Padding - ButtonSize.Y / 2;
        // The back key resumes, as players expect of a pause menu.
        var resume = Button(scene, "Resume", frame, "pause_resume", new Vector2(0, y), Unpaused(dialog, b => b.closeDialog()), back: true);
        resume.closeModalDialogs = [dialog];
        Button(scene, "Restart", frame, "pause_restart", new Vector2(0, y - Step), Unpaused(dialog, b => b.reloadLevel()))
            .loadingScreen = loading;
        Button(scene, "Menu", frame, "menu_main", new Vector2(0, y - 2 * Step), Unpaused(dialog, b => b.loadLevel(MenuScene.Name)))
            .loadingScreen = loading;
        // The settings button in the top left corner, beside the title.
        float corner = FrameBorder * SkinPixel + Padding + SettingsScreens.OpenerSize / 2;
        SettingsScreens.InLevel(scene, canvas, frame, new Vector2(-PauseSize.X / 2 + corner, PauseSize.Y / 2 - corner), SortOrder + 10);
        dialog.SetActive(false);
        return dialog;
    }

    /// <summary>The death dialog. While a revive advert stands it is offered above the way out;
    /// once it is gone (withdrawn or spent) the ordinary options cover the offer.</summary>
    private static GameObject DeathMenu(Scene scene, GameObject canvas, GameObject loading, LevelContext context, SettingsLevel settings)
    {
        // Titles run long in some languages: room for two lines, narrow enough that they break
        // into halves ("Your torch has / gone out") rather than leave a word alone.
        var dialog = Dialog(scene, "Die_hero_menu", canvas, "death_title", DeathSize, titleLines: 2);
        var frame = dialog.FindChild("Frame")!;
        var title = frame.FindChild("Title")!.GetComponent<RectTransform>()!;
        title.sizeDelta = new Vector2(540, title.sizeDelta.Y);
        var offer = DeathPanel(scene, frame, "Revive_offer");
        var options = DeathPanel(scene, frame, "Death_options");
        Fill(options, new Color(24, 20, 28), blocksPointers: true);
        WayOut(scene, dialog, options, loading, 0);
        WayOut(scene, dialog, offer, loading, -(DeathContent.Y - WayOutSize.Y) / 2);
        AdvertButtons.Revive(scene, offer, new Vector2(0, (DeathContent.Y - ButtonSize.Y) / 2), context.hero, settings, options,
            AdvertButtons.MessageDialog(scene, canvas), new Vector2(DeathContent.X - 12, ButtonSize.Y));
        return dialog;
    }

    /// <summary>What the death dialog holds below its title: the revive offer over the way out.</summary>
    private static readonly Vector2 DeathContent = new(DeathSize.X - 2 * FrameInset, ButtonSize.Y + Padding + WayOutSize.Y);

    /// <summary>A panel over the death dialog's content, below its title.</summary>
    private static GameObject DeathPanel(Scene scene, GameObject frame, string name)
    {
        float top = DialogTop(DeathSize, titleLines: 2) - Padding;
        var panel = Rect(scene, name, frame, new Vector2(0.5f, 0.5f), new Vector2(0, top - DeathContent.Y / 2), DeathContent);
        Group(panel);
        return panel;
    }

    /// <summary>Try again and the main menu side by side at height <paramref name="y"/>.</summary>
    private static void WayOut(Scene scene, GameObject dialog, GameObject panel, GameObject loading, float y)
    {
        float x = (WayOutSize.X + Padding) / 2;
        Button(scene, "Restart", panel, "death_retry", new Vector2(-x, y), Unpaused(dialog, b => b.reloadLevel()), WayOutSize)
            .loadingScreen = loading;
        Button(scene, "Menu", panel, "menu_main", new Vector2(x, y), Unpaused(dialog, b => b.loadLevel(MenuScene.Name)), WayOutSize)
            .loadingScreen = loading;
    }

}
