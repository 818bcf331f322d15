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

    /// <summary>The screen fits what the enlarged menu leaves on the smallest canvas (800 × 500).</summary>
    public static readonly Vector2 ScreenSize = new(800, 500);

    private static readonly Vector2 Inner = ScreenSize - new Vector2(2 * FrameInset, 2 * FrameInset);
    private static readonly Vector2 BackSize = new(180, 96);
    private const float Gap = 12;

    /// <summary>The stage panels' place under the row of tabs.</summary>
    private static readonly Vector2 StageArea = new(Inner.X, Inner.Y - BackSize.Y - Gap);
    private static readonly float BodyY = -(BackSize.Y + Gap) / 2;
    private static readonly Vector2 LevelButtonSize = new((StageArea.X - 3 * Gap) / 4, 112);

    /// <summary>Builds the selection screen under <paramref name="root"/> and the button of
    /// <paramref name="main"/> that opens it.</summary>
    public static void Build(Scene scene, GameObject root, GameObject main, GameObject loading)
    {
        var screen = Rect(scene, "Levels_screen", root, Centre, Vector2.Zero, ScreenSize);
        Group(screen);
        Animate(screen, "ui_menu");
        var menu = screen.AddComponent<UIMenu>();
        menu.menuId = LevelsMenuId;
        menu.isNextMenu = true;
        Skinned(screen, "panel", Stone, blocksPointers: true);

        // The top row: the way back, then a tab per stage.
        float rowY = Inner.Y / 2 - BackSize.Y / 2;
        var back = Button(scene, "Back", screen, "menu_back", new Vector2(-Inner.X / 2 + BackSize.X / 2, rowY), b => b.reverseMenu(),
            BackSize, back: true);
        back.prevMenu = screen;
        back.nextMenu = main;

        var catalogue = scene.Engine.Service<LevelCatalogue>();
        float tabWidth = (Inner.X - BackSize.X - LevelCatalogue.Stages * Gap) / LevelCatalogue.Stages;
        var tabs = new List<UITabsMenu>();
        for (int stage = 1; stage <= LevelCatalogue.Stages; stage++)
        {
            var body = StagePanel(scene, screen, stage, catalogue, loading);
            float x = -Inner.X / 2 + BackSize.X + Gap + (stage - 0.5f) * tabWidth + (stage - 1) * Gap;
            tabs.Add(Tab(scene, screen, stage, new Vector2(x, rowY), new Vector2(tabWidth, BackSize.Y), body));
        }
        foreach (var tab in tabs)
            foreach (var other in tabs)
                if (other != tab) tab.otherTabs.Add(other.gameObject);
        // The first stage shows when the screen opens.
        tabs[0].isActive = true;
        tabs[0].tabBody!.GetComponent<UITabsBody>()!.isActive = true;

        MenuScreens.Opener(scene, main, "Levels", "menu_levels", MenuScene.LevelsOpenerAt, main, screen);
    }

    /// <summary>A stage's tab: its number; a press shows the stage's panel.</summary>
    private static UITabsMenu Tab(Scene scene, GameObject screen, int stage, Vector2 at, Vector2 size, GameObject body)
    {
        var tab = LiteralButton(scene, "Tab_" + stage.ToString(CultureInfo.InvariantCulture), screen,
            stage.ToString(CultureInfo.InvariantCulture), at, _ => { }, size);
        Animate(tab.gameObject, "ui_tab_header");
        var header = tab.gameObject.AddComponent<UITabsMenu>();
        header.tabBody = body;
        tab.GetComponent<Button>()!.onClick += header.activateTab;
        return header;
    }

    /// <summary>A stage panel under the names its <see cref="UISelectStage"/> looks for: its
    /// name, then its level buttons or the offer to reveal it. It is also the stage's tab body.</summary>
    private static GameObject StagePanel(Scene scene, GameObject screen, int stage, LevelCatalogue? catalogue, GameObject loading)
    {
        var panel = Rect(scene, "Stage_" + stage.ToString(CultureInfo.InvariantCulture), screen, Centre, new Vector2(0, BodyY), StageArea);
        // The panels take turns in one place; the keyboard moves across the whole screen.
        Group(panel).focusPanel = false;
        Animate(panel, "ui_tab_body");
        panel.AddComponent<UITabsBody>();
        float nameY = StageArea.Y / 2 - Line / 2;
        Phrase(scene, "Name", panel, "stage_" + stage.ToString(CultureInfo.InvariantCulture), new Vector2(0, nameY),
            new Vector2(StageArea.X, Line), color: Gold);
        var part = new Vector2(StageArea.X, StageArea.Y - Line - Gap);
        float partY = -(Line + Gap) / 2;

        var levels = Part(scene, panel, "Levels", part, partY);
        for (int i = 1; i <= LevelCatalogue.LevelsPerStage; i++)
        {
            int column = (i - 1) % 4, row = (i - 1) / 4;
            var place = new Vector2((column - 1.5f) * (LevelButtonSize.X + Gap), (0.5f - row) * (LevelButtonSize.Y + Gap));
            LevelButton(scene, levels, LevelCatalogue.Number(stage, i), place, catalogue, loading);
        }

        var unlock = Part(scene, panel, "Unlock", part, partY);
        var select = panel.AddComponent<UISelectStage>();
        float lines = part.Y / 2 - 24;
        // The lock stands beside the two lines of the price, as tall as both.
        var icon = Rect(scene, "Lock", unlock, Centre, new Vector2(-part.X / 2 + 48, lines - 24), new Vector2(96, 96));
        Skinned(icon, "icon_lock", Gold);
        Count(scene, unlock, "Need", "stage_torches_needed", lines, part.X);
        Count(scene, unlock, "Current", "stage_torches_lit", lines - 48, part.X);
        Button(scene, "Button", unlock, "stage_unlock", new Vector2(0, -part.Y / 2 + ButtonSize.Y / 2), _ => select.unlockStage());

        select.stage = stage;
        select.torchesUnlock = StagePrices[stage - 1];
        select.firstLevelUnlock = LevelCatalogue.Number(stage, 1);
        panel.AddComponent<UIUnlockLevel>();
        return panel;
    }

    /// <summary>The height of a line of body text.</summary>
    private const float Line = InterfaceKit.BodySize;

    /// <summary>One of the two parts of a stage panel, which take turns on the same place. They
    /// fade as a whole but are no panels of their own, so the keyboard moves across the screen.</summary>
    private static GameObject Part(Scene scene, GameObject panel, string name, Vector2 size, float y)
    {
        var part = Rect(scene, name, panel, Centre, new Vector2(0, y), size);
        Group(part, alpha: 0f).focusPanel = false;
        Animate(part, "ui_stage_panel");
        return part;
    }

    /// <summary>A line of the unlock offer beside its lock: the caption, a torch and the number ("Value").</summary>
    private static void Count(Scene scene, GameObject unlock, string name, string phrase, float y, float width)
    {
        float w = width - 120;
        var line = Rect(scene, name, unlock, Centre, new Vector2(60, y), new Vector2(w, 48));
        Phrase(scene, "Caption", line, phrase, new Vector2(-w / 2 + 230, 0), new Vector2(460, 48)).alignment = TextAlign.Left;
        var torch = Rect(scene, "Torch", line, Centre, new Vector2(w / 2 - 110, 0), LevelHud.TinyTorch);
        LevelHud.HudImage(torch, "torch_tiny", Gold);
        Label(scene, "Value", line, "0", new Vector2(w / 2 - 40, 0), new Vector2(80, 48), color: Gold).alignment = TextAlign.Right;
    }

    /// <summary>A level button under the names its <see cref="UISelectLevel"/> looks for: the
    /// label "Text" and the row "Torches" with an icon per torch of the level.</summary>
    private static void LevelButton(Scene scene, GameObject levels, int level, Vector2 at, LevelCatalogue? catalogue, GameObject loading)
    {
        var entry = catalogue?.Find(level);
        var go = Rect(scene, "Level_" + level.ToString(CultureInfo.InvariantCulture), levels, Centre, at, LevelButtonSize);
        Skinned(go, "button", Stone, blocksPointers: true);
        float inside = LevelButtonSize.X - 2 * ButtonBorder * SkinPixel;
        Label(scene, "Text", go, LevelCatalogue.ShortName(level), new Vector2(0, 18), new Vector2(inside, Line), color: Parchment);
        LevelHud.TorchRow(scene, go, "Torches", new Vector2(0, -18), Centre, catalogue?.TorchCount(level) ?? 0, "Image", 24, inside);

        var operations = go.AddComponent<UIButtonLoadLevel>();
        operations.loadingScreen = loading;
        go.AddComponent<AudioSource>();
        operations.soundClick = new AudioClip(ClickSound);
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

    /// <summary>The choice fits what the enlarged menu leaves on the smallest canvas.</summary>
    private static readonly Vector2 DifficultySize = new(800, 450);
    private static readonly Vector2 OptionSize = new((DifficultySize.X - 2 * FrameInset - Gap) / 2, 150);

    /// <summary>The step after confirming a new game: the two difficulties, and the button that
    /// starts the game once one is chosen. <paramref name="back"/> is the menu it returns to.</summary>
    public static GameObject Difficulty(Scene scene, GameObject root, GameObject back, GameObject loading)
    {
        var panel = Rect(scene, "Difficulty_menu", root, Centre, Vector2.Zero, DifficultySize);
        Group(panel);
        Animate(panel, "ui_menu");
        var menu = panel.AddComponent<UIMenu>();
        menu.menuId = DifficultyMenuId;
        menu.isNextMenu = true;
        Skinned(panel, "panel", Stone, blocksPointers: true);
        float top = DifficultySize.Y / 2 - FrameInset;
        Phrase(scene, "Title", panel, "difficulty_title", new Vector2(0, top - TitleSize / 2),
            new Vector2(DifficultySize.X - 2 * FrameInset, TitleSize), TitleSize, TitleFont, Gold);

        float column = (OptionSize.X + Gap) / 2, buttons = FrameBottom(DifficultySize) + SmallButtonSize.Y / 2;
        // The harmless choice comes first, so the keyboard's first focus is never the start;
        // the back key takes it too.
        var toBack = Button(scene, "Back", panel, "menu_back", new Vector2(-column, buttons), b => b.reverseMenu(), SmallButtonSize, back: true);
        toBack.prevMenu = panel;
        toBack.nextMenu = back;
        float options = top - TitleSize - Gap - OptionSize.Y / 2;
        var easy = Option(scene, panel, "Easy", 0, "difficulty_easy", new Vector2(-column, options));
        var normal = Option(scene, panel, "Normal", 1, "difficulty_normal", new Vector2(column, options));
        var start = Button(scene, "Continue", panel, "menu_continue", new Vector2(column, buttons), b =>
        {
            b.eraseGame();
            b.loadLevel(MenuScene.FirstLevel);
        }, SmallButtonSize);
        start.loadingScreen = loading;
        start.gameObject.SetActive(false);

        easy.oppositeOption = normal.gameObject;
        normal.oppositeOption = easy.gameObject;
        easy.continueButton = normal.continueButton = start.gameObject;
        return panel;
    }

    /// <summary>A difficulty option: its emblem and its name (they share the phrase name). It
    /// fades as a whole when the other is chosen, without being a panel of its own for the keyboard.</summary>
    private static UIDifficulty Option(Scene scene, GameObject panel, string name, int level, string phrase, Vector2 at)
    {
        var go = Rect(scene, name, panel, Centre, at, OptionSize);
        Skinned(go, "button", new Color(30, 26, 40), blocksPointers: true);
        Group(go).focusPanel = false;
        Animate(go, "ui_difficulty_option");
        float inside = ButtonBorder * SkinPixel;
        var icon = Rect(scene, "Emblem", go, Centre, new Vector2(-OptionSize.X / 2 + inside + 42, 0), new Vector2(72, 72));
        LevelHud.HudImage(icon, phrase, Gold);
        float nameWidth = OptionSize.X - 2 * inside - 96;
        Phrase(scene, "Name", go, phrase, new Vector2(OptionSize.X / 2 - inside - nameWidth / 2, 0),
            new Vector2(nameWidth, OptionSize.Y - 2 * inside), color: Gold);
        var option = go.AddComponent<UIDifficulty>();
        option.difficultyLevel = level;
        var button = go.AddComponent<Button>();
        button.onClick += option.selectOption;
        return option;
    }
}
