using System.Globalization;
using Microsoft.Xna.Framework;
using Velmoran.Game.UI;
using Velmoran.Platform.Audio;
using Velmoran.Platform.Core;
using Velmoran.Platform.UI;
using static Velmoran.Game.Content.InterfaceKit;

namespace Velmoran.Game.Content;

/// <summary>
/// The menu's level selection and the difficulty choice of a new game. The selection screen has
/// a panel per stage: its eight level buttons, each with a torch per torch of its level, or, while
/// the stage is hidden, the offer to reveal it for torches lit across all levels. The levels come
/// from the level catalogue; a level whose map the game lacks shows as not available.
/// </summary>
public static class LevelSelection
{
    public const int LevelsMenuId = 6;
    public const int DifficultyMenuId = 7;

    /// <summary>Torches lit over all levels that reveal each stage (stage 1 is open from the
    /// start). Stage 2 asks for 20 of stage 1's torches, two and a half a level; stage 3 for 45
    /// of the torches of stages 1 and 2, under three a level, so neither needs every torch.</summary>
    public static readonly int[] StagePrices = [0, 20, 45];

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 StageSize = new(480, 580);
    private static readonly Vector2 LevelButtonSize = new(204, 108);
    private static readonly Color StageFill = new(22, 19, 31, 235);

    /// <summary>Builds the selection screen under <paramref name="root"/> and the button of
    /// <paramref name="main"/> that opens it.</summary>
    public static void Build(Scene scene, GameObject root, GameObject main, GameObject loading)
    {
        var screen = MenuScreens.Screen(scene, root, main, "Levels_screen", LevelsMenuId, "levels_title");
        var catalogue = scene.Engine.Service<LevelCatalogue>();
        for (int stage = 1; stage <= LevelCatalogue.Stages; stage++)
        {
            var at = new Vector2((stage - 2) * (StageSize.X + 40), 5);
            StagePanel(scene, screen, stage, at, catalogue, loading);
        }
        MenuScreens.Opener(scene, main, "Levels", "menu_levels", MenuScene.LevelsOpenerAt, main, screen);
    }

    /// <summary>A stage panel under the names its <see cref="UISelectStage"/> looks for.</summary>
    private static void StagePanel(Scene scene, GameObject screen, int stage, Vector2 at, LevelCatalogue? catalogue, GameObject loading)
    {
        var panel = Rect(scene, "Stage_" + stage.ToString(CultureInfo.InvariantCulture), screen, Centre, at, StageSize);
        MenuScreens.Framed(scene, panel, StageFill);
        Phrase(scene, "Name", panel, "stage_" + stage.ToString(CultureInfo.InvariantCulture), new Vector2(0, StageSize.Y / 2 - 50),
            new Vector2(StageSize.X - 40, 60), 36, color: Gold);
        var body = new Vector2(StageSize.X, StageSize.Y - 100);

        var levels = Part(scene, panel, "Levels", body);
        for (int i = 1; i <= LevelCatalogue.LevelsPerStage; i++)
        {
            int column = (i - 1) % 2, row = (i - 1) / 2;
            var place = new Vector2((column - 0.5f) * (LevelButtonSize.X + 16), 174 - row * (LevelButtonSize.Y + 8));
            LevelButton(scene, levels, LevelCatalogue.Number(stage, i), place, catalogue, loading);
        }

        var unlock = Part(scene, panel, "Unlock", body);
        var icon = Rect(scene, "Lock", unlock, Centre, new Vector2(0, 165), new Vector2(96, 96));
        Skinned(icon, "icon_lock", Gold);
        var select = panel.AddComponent<UISelectStage>();
        Count(scene, unlock, "Need", "stage_torches_needed", 45);
        Count(scene, unlock, "Current", "stage_torches_lit", -25);
        Button(scene, "Button", unlock, "stage_unlock", new Vector2(0, -160), _ => select.unlockStage(), new Vector2(400, 100));

        select.stage = stage;
        select.torchesUnlock = StagePrices[stage - 1];
        select.firstLevelUnlock = LevelCatalogue.Number(stage, 1);
        panel.AddComponent<UIUnlockLevel>();
    }

    /// <summary>One of the two parts of a stage panel, which take turns on the same place. They
    /// fade as a whole but are no panels of their own, so the keyboard moves across all stages.</summary>
    private static GameObject Part(Scene scene, GameObject panel, string name, Vector2 size)
    {
        var part = Rect(scene, name, panel, Centre, new Vector2(0, -50), size);
        Group(part, alpha: 0f).focusPanel = false;
        Animate(part, "ui_stage_panel");
        return part;
    }

    /// <summary>A line of the unlock offer: its caption, a torch and the number ("Value").</summary>
    private static void Count(Scene scene, GameObject unlock, string name, string phrase, float y)
    {
        var line = Rect(scene, name, unlock, Centre, new Vector2(0, y), new Vector2(StageSize.X - 60, 60));
        Phrase(scene, "Caption", line, phrase, new Vector2(-60, 0), new Vector2(300, 60), 36).alignment = TextAlign.Left;
        var torch = Rect(scene, "Torch", line, Centre, new Vector2(130, 0), new Vector2(32, 48));
        LevelHud.HudImage(torch, "torch_small", Gold);
        Label(scene, "Value", line, "0", new Vector2(185, 0), new Vector2(80, 60), 36, color: Gold).alignment = TextAlign.Right;
    }

    /// <summary>A level button under the names its <see cref="UISelectLevel"/> looks for: the
    /// label "Text" and the row "Torches" with an icon per torch of the level.</summary>
    private static void LevelButton(Scene scene, GameObject levels, int level, Vector2 at, LevelCatalogue? catalogue, GameObject loading)
    {
        var entry = catalogue?.Find(level);
        var go = Rect(scene, "Level_" + level.ToString(CultureInfo.InvariantCulture), levels, Centre, at, LevelButtonSize);
        Skinned(go, "button", Stone, blocksPointers: true);
        Label(scene, "Text", go, LevelCatalogue.ShortName(level), new Vector2(0, 16), new Vector2(LevelButtonSize.X - 40, 78), 78,
            TitleFont, Color.White);
        LevelHud.TorchRow(scene, go, "Torches", new Vector2(0, -27), Centre, catalogue?.TorchCount(level) ?? 0, "Image", 30);

        var operations = go.AddComponent<UIButtonLoadLevel>();
        operations.loadingScreen = loading;
        go.AddComponent<AudioSource>();
        if (scene.Engine.Assets.Exists(ClickSound)) operations.soundClick = new AudioClip(ClickSound);
        var button = go.AddComponent<Button>();
        var sceneName = level.ToString(CultureInfo.InvariantCulture);
        button.onClick += () =>
        {
            operations.playSound();
            operations.loadLevel(sceneName);
        };
        var select = go.AddComponent<UISelectLevel>();
        select.level = level;
        select.isAvailable = entry != null;
    }

    // ---- difficulty --------------------------------------------------------------------------

    private static readonly Vector2 DifficultySize = new(1200, 560);
    private static readonly Vector2 OptionSize = new(520, 230);

    /// <summary>The step after confirming a new game: the two difficulties, and the button that
    /// starts the game once one is chosen. <paramref name="back"/> is the menu it returns to.</summary>
    public static GameObject Difficulty(Scene scene, GameObject root, GameObject back, GameObject loading)
    {
        var panel = Rect(scene, "Difficulty_menu", root, Centre, new Vector2(0, -90), DifficultySize);
        Group(panel);
        Animate(panel, "ui_menu");
        var menu = panel.AddComponent<UIMenu>();
        menu.menuId = DifficultyMenuId;
        menu.isNextMenu = true;
        MenuScreens.Framed(scene, panel, Stone);
        Phrase(scene, "Title", panel, "difficulty_title", new Vector2(0, DifficultySize.Y / 2 - 70), new Vector2(1000, 90), 64, TitleFont, Gold);

        // The harmless choice comes first, so the keyboard's first focus is never the start.
        var toBack = Button(scene, "Back", panel, "menu_back", new Vector2(-280, -DifficultySize.Y / 2 + 80), b => b.reverseMenu());
        toBack.prevMenu = panel;
        toBack.nextMenu = back;
        var easy = Option(scene, panel, "Easy", 0, "difficulty_easy", new Vector2(-290, 10));
        var normal = Option(scene, panel, "Normal", 1, "difficulty_normal", new Vector2(290, 10));
        var start = Button(scene, "Continue", panel, "menu_continue", new Vector2(280, -DifficultySize.Y / 2 + 80), b =>
        {
            b.eraseGame();
            b.loadLevel(MenuScene.FirstLevel);
        });
        start.loadingScreen = loading;
        start.gameObject.SetActive(false);

        easy.oppositeOption = normal.gameObject;
        normal.oppositeOption = easy.gameObject;
        easy.continueButton = normal.continueButton = start.gameObject;
        return panel;
    }

    /// <summary>A difficulty option: its emblem, name and what it changes (the emblem and the
    /// phrases share the option's phrase name). It fades as a whole when the other is chosen,
    /// without being a panel of its own for the keyboard.</summary>
    private static UIDifficulty Option(Scene scene, GameObject panel, string name, int level, string phrase, Vector2 at)
    {
        var go = Rect(scene, name, panel, Centre, at, OptionSize);
        Skinned(go, "panel_dark", new Color(30, 26, 40), blocksPointers: true);
        Group(go).focusPanel = false;
        Animate(go, "ui_difficulty_option");
        var icon = Rect(scene, "Emblem", go, Centre, new Vector2(-OptionSize.X / 2 + 70, 30), new Vector2(72, 72));
        LevelHud.HudImage(icon, phrase, Gold);
        Phrase(scene, "Name", go, phrase, new Vector2(40, 40), new Vector2(OptionSize.X - 160, 70), 36, color: Gold);
        Phrase(scene, "Info", go, phrase + "_info", new Vector2(0, -60), new Vector2(OptionSize.X - 50, 90), 24);
        var option = go.AddComponent<UIDifficulty>();
        option.difficultyLevel = level;
        var button = go.AddComponent<Button>();
        button.onClick += option.selectOption;
        return option;
    }
}
