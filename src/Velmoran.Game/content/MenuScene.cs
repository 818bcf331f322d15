using Microsoft.Xna.Framework;
using Velmoran.Game.UI;
using Velmoran.Platform.Core;
using Velmoran.Platform.UI;
using static Velmoran.Game.Content.InterfaceKit;

namespace Velmoran.Game.Content;

/// <summary>
/// The scene the game starts in: the torch-lit hall, the game's name, and the main menu
/// (continue, new game, quit) with its new-game step, the quit dialog on the back key and the
/// hidden cheat panel.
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
        Phrase(scene, "Title", canvas, "game_title", new Vector2(0, -170), new Vector2(1400, 220), 168, TitleFont, Gold,
            anchor: new Vector2(0.5f, 1f));
        var root = Stretch(scene, "Menu_root", canvas);
        root.AddComponent<UIMenuScale>();

        var main = MenuPanel(scene, root, "Main_menu", MainMenuId, startsAhead: false);
        var newGame = MenuPanel(scene, root, "New_game_menu", NewGameMenuId, startsAhead: true);

        var continueButton = Button(scene, "Continue", main, "menu_continue", new Vector2(0, 130), b => b.continueGame());
        continueButton.loadingScreen = loading;
        continueButton.gameObject.AddComponent<UIMenuButton>();
        var toNewGame = Button(scene, "New_game", main, "menu_new_game", new Vector2(0, 0), b => b.loadMenu());
        toNewGame.prevMenu = main;
        toNewGame.nextMenu = newGame;
        CoinStore.Button(scene, main, new Vector2(450, 0), new Vector2(300, 96));
        Button(scene, "Quit", main, "menu_quit", new Vector2(0, -130), b => b.exitGame());
        MenuScreens.Build(scene, root, main);
        LevelSelection.Build(scene, root, main, loading);

        Phrase(scene, "Question", newGame, "dialog_new_game", new Vector2(0, 160), new Vector2(1100, 130), 44, color: Gold);
        // The harmless choice comes first, so the keyboard's first focus is never the erase.
        var back = Button(scene, "Back", newGame, "menu_back", new Vector2(0, -125), b => b.reverseMenu());
        back.prevMenu = newGame;
        back.nextMenu = main;
        // Yes leads on to the choice of difficulty, which starts the game.
        var start = Button(scene, "Start", newGame, "dialog_yes", new Vector2(0, 10), b => b.loadMenu());
        start.prevMenu = newGame;
        start.nextMenu = LevelSelection.Difficulty(scene, root, newGame, loading);

        var quitDialog = QuitDialog(scene, canvas);
        scene.CreateObject("Back_key").AddComponent<UIBack>().pauseMenu = quitDialog;

        var cheat = CheatPanel(scene, canvas);
        canvas.AddComponent<UICheatSwitch>().cheatPanel = cheat;
    }

    private static GameObject MenuPanel(Scene scene, GameObject parent, string name, int id, bool startsAhead)
    {
        var panel = Rect(scene, name, parent, Centre, new Vector2(0, -110), new Vector2(1200, 460));
        Group(panel);
        Animate(panel, "ui_menu");
        var menu = panel.AddComponent<UIMenu>();
        menu.menuId = id;
        menu.isNextMenu = startsAhead;
        return panel;
    }

    private static GameObject QuitDialog(Scene scene, GameObject canvas)
    {
        var dialog = Dialog(scene, "Quit_dialog", canvas, "dialog_quit", new Vector2(760, 420));
        var frame = dialog.FindChild("Frame")!;
        var stay = Button(scene, "Stay", frame, "dialog_no", new Vector2(170, -80), b => b.closeDialog(), new Vector2(300, 112));
        Button(scene, "Quit", frame, "dialog_yes", new Vector2(-170, -80), b => b.exitGame(), new Vector2(300, 112));
        stay.closeModalDialogs = [dialog];
        return dialog;
    }

    /// <summary>The hidden cheat panel (Ctrl+Shift+C shows and hides it).</summary>
    private static GameObject CheatPanel(Scene scene, GameObject canvas)
    {
        var panel = Rect(scene, "Cheat_panel", canvas, new Vector2(1f, 0f), new Vector2(-300, 350), new Vector2(540, 620));
        Group(panel);
        Skinned(panel, "panel_dark", new Color(40, 12, 12, 235), blocksPointers: true);
        Label(scene, "Heading", panel, "Cheats", new Vector2(0, 260), new Vector2(500, 60), 44, color: Gold);
        var services = scene.Engine.ServiceSettings;
        ServiceSwitch(scene, panel, "Adverts", UICheat.AdvertsCaption(services), 160, cheat => cheat.cheatNextAdvertMode());
        ServiceSwitch(scene, panel, "Network", UICheat.NetworkCaption(services), 60, cheat => cheat.cheatNextNetworkMode());
        LiteralButton(scene, "Coins", panel, "+100 coins", new Vector2(0, -40), b => b.cheatGiveCoins(100), new Vector2(460, 84), 34);
        LiteralButton(scene, "Unlock", panel, "Reveal all levels", new Vector2(0, -140), b => b.cheatUnlockSkillsLevels(),
            new Vector2(460, 84), 34);
        LiteralButton(scene, "Close", panel, "Close", new Vector2(0, -240), b => b.gameObject.parent?.SetActive(false),
            new Vector2(460, 84), 34);
        panel.AddComponent<UICheat>();
        return panel;
    }

    /// <summary>A cheat button that steps a simulated service on and shows its new state.</summary>
    private static void ServiceSwitch(Scene scene, GameObject panel, string name, string caption, float y, Func<UICheat, string> next)
    {
        LiteralButton(scene, name, panel, caption, new Vector2(0, y), b =>
        {
            var cheat = b.gameObject.GetComponentInParent<UICheat>();
            if (cheat != null) b.gameObject.FindChild("Label")!.GetComponent<Text>()!.text = next(cheat);
        }, new Vector2(460, 84), 34);
    }
}
