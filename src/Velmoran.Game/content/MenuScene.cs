using Microsoft.Xna.Framework;
using Velmoran.Game.UI;
using Velmoran.Platform.Core;
using Velmoran.Platform.UI;
using static Velmoran.Game.Content.InterfaceKit;

namespace Velmoran.Game.Content;

/// <summary>
/// The scene the game starts in: the torch-lit hall, the game's name, and the main menu
/// (continue, new game, quit, and the buttons to the menu's screens) with its new-game step,
/// the quit dialog on the back key and the hidden cheat panel.
/// </summary>
public static class MenuScene
{
    public const string Name = "menu";
    /// <summary>The level a new game starts in.</summary>
    public static string FirstLevel => LevelCatalogue.Number(1, 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public const int MainMenuId = 1;
    public const int NewGameMenuId = 2;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static void Build(Scene scene)
    {
        TorchHall.Build(scene, seed: 11);
        var loading = LoadingCurtains.Build(scene).gameObject;
        SceneSettings.Build(scene);
        SceneSettings.Music(scene, "music/menu");

        var canvas = Canvas(scene, "Menu_canvas", sortOrder: 10);
        Phrase(scene, "Title", canvas, "game_title", new Vector2(0, -96), new Vector2(720, GameTitleSize + 12), GameTitleSize,
            TitleFont, Gold, anchor: new Vector2(0.5f, 1f));
        var root = Stretch(scene, "Menu_root", canvas);
        root.AddComponent<UIMenuScale>();

        // Four rows of two below the title, even on the smallest canvas, where the enlarged menu
        // root has 800 × 500 units: the way into play on top (continue, the levels), then a new
        // game and the store, the hero's screens, and settings and quit.
        var main = MenuPanel(scene, root, "Main_menu", MainMenuId, startsAhead: false,
            new Vector2(2 * MenuButtonSize.X + Gap, 4 * MenuButtonSize.Y + 3 * Gap));
        var newGame = MenuPanel(scene, root, "New_game_menu", NewGameMenuId, startsAhead: true, NewGameSize);
        // The confirmation of a new game is a framed panel of its own, so its warning reads over
        // whatever the hall shows behind it.
        Skinned(newGame, "panel", new Color(24, 20, 28), blocksPointers: true);

        var continueButton = Button(scene, "Continue", main, "menu_continue", MainAt(0, 0), b => b.continueGame(), MenuButtonSize);
        continueButton.loadingScreen = loading;
        continueButton.gameObject.AddComponent<UIMenuButton>();
        var toNewGame = Button(scene, "New_game", main, "menu_new_game", MainAt(1, 0), b => b.loadMenu(), MenuButtonSize);
        toNewGame.prevMenu = main;
        toNewGame.nextMenu = newGame;
        CoinStore.Button(scene, main, MainAt(1, 1), MenuButtonSize);
        Button(scene, "Quit", main, "menu_quit", MainAt(3, 1), b => b.exitGame(), MenuButtonSize);
        MenuScreens.Build(scene, root, main);
        LevelSelection.Build(scene, root, main, loading);

        float questionHeight = 3 * BodySize;
        Phrase(scene, "Question", newGame, "dialog_new_game", new Vector2(0, NewGameSize.Y / 2 - FrameInset - questionHeight / 2),
            new Vector2(NewGameSize.X - 2 * FrameInset, questionHeight), color: Gold);
        float answers = FrameBottom(NewGameSize) + SmallButtonSize.Y / 2;
        // The harmless choice comes first, so the keyboard's first focus is never the erase;
        // the back key takes it too.
        var back = Button(scene, "Back", newGame, "menu_back", new Vector2(AnswerX, answers), b => b.reverseMenu(), SmallButtonSize,
            back: true);
        back.prevMenu = newGame;
        back.nextMenu = main;
        // Yes leads on to the choice of difficulty, which starts the game.
        var start = Button(scene, "Start", newGame, "dialog_yes", new Vector2(-AnswerX, answers), b => b.loadMenu(), SmallButtonSize);
        start.prevMenu = newGame;
        start.nextMenu = LevelSelection.Difficulty(scene, root, newGame, loading);

        // The panel first, so the quit dialog draws over it.
        var cheat = CheatPanel(scene, canvas);
        canvas.AddComponent<UICheatSwitch>().cheatPanel = cheat;

        var quitDialog = QuitDialog(scene, canvas);
        scene.CreateObject("Back_key").AddComponent<UIBack>().pauseMenu = quitDialog;
    }

    /// <summary>Room between the main menu's buttons.</summary>
    private const float Gap = 12;

    /// <summary>A button of the main menu: one line of text inside the button's border.</summary>
    public static readonly Vector2 MenuButtonSize = new(360, BodySize + 2 * ButtonBorder * SkinPixel);

    private static float RowY(int row) => (1.5f - row) * (MenuButtonSize.Y + Gap);

    /// <summary>The main menu's place in a row (0 to 3) and column (0 left, 1 right).</summary>
    private static Vector2 MainAt(int row, int column) => new((column - 0.5f) * (MenuButtonSize.X + Gap), RowY(row));

    /// <summary>Where the main menu's button that opens screen <paramref name="index"/> stands:
    /// 0 and 1 (stats, skills) in the third row, 2 (settings) beside Quit in the last.</summary>
    public static Vector2 ScreenOpenerAt(int index) => MainAt(2 + index / 2, index % 2);

    /// <summary>Where the main menu's button to the level selection stands, beside Continue.</summary>
    public static Vector2 LevelsOpenerAt => MainAt(0, 1);

    /// <summary>How far a pair of answers (yes | no) stands from the middle.</summary>
    private const float AnswerX = 150;

    private static readonly Vector2 NewGameSize = new(720, 318);
    private static readonly Vector2 QuitSize = new(744, 300);

    private static GameObject MenuPanel(Scene scene, GameObject parent, string name, int id, bool startsAhead, Vector2 size)
    {
        var panel = Rect(scene, name, parent, Centre, new Vector2(0, -63), size);
        Group(panel);
        Animate(panel, "ui_menu");
        var menu = panel.AddComponent<UIMenu>();
        menu.menuId = id;
        menu.isNextMenu = startsAhead;
        return panel;
    }

    private static GameObject QuitDialog(Scene scene, GameObject canvas)
    {
        var dialog = Dialog(scene, "Quit_dialog", canvas, "dialog_quit", QuitSize);
        var frame = dialog.FindChild("Frame")!;
        float answers = FrameBottom(QuitSize) + SmallButtonSize.Y / 2;
        var stay = Button(scene, "Stay", frame, "dialog_no", new Vector2(AnswerX, answers), b => b.closeDialog(), SmallButtonSize,
            back: true);
        Button(scene, "Quit", frame, "dialog_yes", new Vector2(-AnswerX, answers), b => b.exitGame(), SmallButtonSize);
        stay.closeModalDialogs = [dialog];
        return dialog;
    }

    /// <summary>The hidden cheat panel (Ctrl+Shift+C shows and hides it).</summary>
    private static GameObject CheatPanel(Scene scene, GameObject canvas)
    {
        var size = new Vector2(2 * CheatButton.X + Gap + 2 * FrameInset, 426);
        var panel = Rect(scene, "Cheat_panel", canvas, new Vector2(1f, 0f), new Vector2(-12 - size.X / 2, 12 + size.Y / 2), size);
        Group(panel);
        Skinned(panel, "panel_dark", new Color(40, 12, 12, 235), blocksPointers: true);
        float top = size.Y / 2 - FrameInset;
        Label(scene, "Heading", panel, "Cheats", new Vector2(0, top - BodySize / 2), new Vector2(CheatButton.X, BodySize), color: Gold);
        // Two columns: the simulated services on the left, the progress on the right.
        float y = top - BodySize - Padding - CheatButton.Y / 2, left = -(CheatButton.X + Gap) / 2, right = -left;
        var services = scene.Engine.ServiceSettings;
        ServiceSwitch(scene, panel, "Adverts", UICheat.AdvertsCaption(services), new Vector2(left, y), cheat => cheat.cheatNextAdvertMode());
        ServiceSwitch(scene, panel, "Network", UICheat.NetworkCaption(services), new Vector2(left, y - CheatStep), cheat => cheat.cheatNextNetworkMode());
        LiteralButton(scene, "Coins", panel, "+100 coins", new Vector2(right, y), b => b.cheatGiveCoins(100), CheatButton);
        LiteralButton(scene, "Unlock", panel, "Reveal all levels", new Vector2(right, y - CheatStep), b => b.cheatUnlockSkillsLevels(), CheatButton);
        LiteralButton(scene, "Close", panel, "Close", new Vector2(0, y - 2 * CheatStep), b => b.gameObject.parent?.SetActive(false), CheatButton,
            back: true);
        panel.AddComponent<UICheat>();
        return panel;
    }

    /// <summary>A cheat button that steps a simulated service on and shows its new state.</summary>
    private static void ServiceSwitch(Scene scene, GameObject panel, string name, string caption, Vector2 at, Func<UICheat, string> next)
    {
        LiteralButton(scene, name, panel, caption, at, b =>
        {
            var cheat = b.gameObject.GetComponentInParent<UICheat>();
            if (cheat != null) b.gameObject.FindChild("Label")!.GetComponent<Text>()!.text = next(cheat);
        }, CheatButton);
    }

    private static readonly Vector2 CheatButton = new(348, 84);
    private const float CheatStep = 96;
}
