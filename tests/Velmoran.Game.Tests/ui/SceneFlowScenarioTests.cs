/*
 * Plays whole paths through the scenes that GameSetup configures, using button clicks, key presses
 * and steps of the engine. Find and Press reach objects by path in whichever scene is current, Tap
 * presses a key for one frame, and StepUntilScene waits for a load to end. A load replaces the
 * Scene object, so a test that restarts a level keeps the old one to tell the two apart. Progress
 * and pause state live in static fields and carry over from scene to scene within a test.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Velmoran.Game.Content;
using Velmoran.Game.Heroes;
using Velmoran.Game.Progress;
using Velmoran.Game.Tests.Progress;
using Velmoran.Game.UI;
using Velmoran.Platform.Core;
using Velmoran.Platform.UI;

namespace Velmoran.Game.Tests.UI;

/// <summary>
/// The real menu, level 11 and titles scenes, driven frame by frame the way a player would:
/// through the curtains into level 11, pause, restart, back to the menu and on again with Continue.
/// </summary>
[Collection(GlobalRecords.Name)]
public sealed class SceneFlowScenarioTests : IDisposable
{
    private readonly FlowFixture fixture = new();

    public SceneFlowScenarioTests()
    {
        GameSetup.Configure(fixture.Engine);
        // Set before any scene is loaded, so what the scenes save can be looked up in the
        // fixture's storage.
        FetchData.storage = fixture.Progress.Storage;
    }

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Read from the fixture on each use, because the object changes with every load.
    /// </summary>
    private Scene Scene => fixture.Scene;

    private void Press(string path)
    {
        var button = Find(path).GetComponent<Button>()!;
        // Click is called on the component directly, with no pointer involved, so this check is
        // what keeps a test from pressing a button the player could not see.
        Assert.True(Find(path).activeInHierarchy, path + " is not shown");
        button.Click();
    }

    private GameObject Find(string path)
    {
        // Only the first part is looked up in the scene; the rest is a path below it.
        // "Pause_menu/Frame/Restart" becomes "Pause_menu" and "Frame/Restart". Inactive objects
        // are found too, so finding one says nothing about its being shown.
        var parts = path.Split('/', 2);
        var first = Scene.FindIncludingInactive(parts[0]) ?? throw new Xunit.Sdk.XunitException("no object " + parts[0]);
        return parts.Length == 1 ? first : first.FindPath(parts[1]) ?? throw new Xunit.Sdk.XunitException("no object " + path);
    }

    /// <summary>Steps until the named scene is running and has opened its curtains.</summary>
    private void StepUntilScene(string name, Scene? notThis = null)
    {
        // The name alone cannot show that a restart is over, as the new scene is called "11" too,
        // so notThis names the instance to leave behind. The limit of 600 frames makes a load that
        // never ends fail at the assertion below.
        for (int i = 0; i < 600 && (Scene.name != name || Scene == notThis); i++) fixture.Step();
        Assert.Equal(name, Scene.name);
        Assert.NotSame(notThis, Scene);
        fixture.StepSeconds(0.6f);
    }

    [Fact]
    public void Menu_to_level_11_pause_restart_and_back_to_the_menu()
    {
        fixture.Engine.LoadScene(GameSetup.FirstScene);
        fixture.StepSeconds(0.6f);
        Assert.Equal("menu", Scene.name);
        // A fresh install: there is nothing to continue, and the first start wrote every save file.
        Assert.False(Find("Continue").activeSelf);
        Assert.True(fixture.Progress.Storage.Exists("/Velmoran_data.data"));

        Press("New_game");
        Assert.Equal([MenuScene.NewGameMenuId], GameTempSettings.activeMenu);
        fixture.StepSeconds(0.5f);
        Press("Start");
        fixture.StepSeconds(0.5f);
        // The game starts once a difficulty is chosen, and keeps it.
        Assert.False(Find("Difficulty_menu/Continue").activeSelf);
        Press("Difficulty_menu/Normal");
        // Pressing also checks that the button is shown, so this line proves that choosing a
        // difficulty brought Continue up.
        Press("Difficulty_menu/Continue");
        Assert.Equal(1, GameTempData.gameDifficulty);
        Assert.Equal(11, GameTempData.currentLevel);
        StepUntilScene("11");

        // Kept to check the clock of the scene being left, and to recognise the restarted one as
        // another instance.
        var level = Scene;
        Assert.True(GameTempData.isGameActive);
        Assert.True(GameTempSettings.settingsLoaded);
        Assert.False(Find("Loading_torch").activeSelf);

        // Coins picked up and spent but never saved are gone after the restart.
        GameTempData.setGainedCoins(3);
        // The saved amount is still 0, so both counts must read 0 once the level has started
        // again.
        GameTempData.setCoins(9);

        fixture.Engine.Input.SetKey(Keys.Escape, true);
        fixture.Step();
        fixture.Engine.Input.SetKey(Keys.Escape, false);
        Assert.True(GameTempSettings.gameIsPaused);
        Assert.Equal(0f, Scene.Time.timeScale);
        fixture.StepSeconds(0.4f);
        Assert.True(Find("Pause_menu").GetComponent<CanvasGroup>()!.alpha > 0.9f, "the pause menu opens while time stands still");

        Press("Pause_menu/Frame/Restart");
        // The left scene's clock must run again at once, before the load has replaced it.
        Assert.Equal(1f, level.Time.timeScale);
        StepUntilScene("11", notThis: level);
        Assert.False(GameTempSettings.gameIsPaused);
        Assert.Equal(0, GameTempData.getGainedCoins());
        Assert.Equal(0, GameTempData.getCoins());

        // The second pause comes from the button on the screen, which must stop time just as the
        // key did.
        Press("Pause_button");
        Assert.Equal(0f, Scene.Time.timeScale);
        fixture.StepSeconds(0.4f);
        Press("Pause_menu/Frame/Menu");
        StepUntilScene("menu");
        Assert.False(GameTempSettings.showLoadingScreen);
        Assert.True(Find("Continue").activeSelf, "a started game can be continued");

        GameTempData.currentLevel = 0;   // as after a restart of the application
        Press("Continue");
        // The newest revealed level the game can load.
        int newest = GameTempData.revealedLevels.Last(l => fixture.Engine.HasSceneNamed(l.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        // The expected level is worked out from the revealed list and the scenes the engine has,
        // so the test stays valid when further levels get a scene.
        StepUntilScene(newest.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(newest, GameTempData.currentLevel);
    }

    [Fact]
    public void Continue_after_a_restart_of_the_application_skips_revealed_levels_that_have_no_map_yet()
    {
        // Every level revealed from the cheat panel, then the application started again.
        GameTempData.isGameActive = true;
        // The menu hides Continue unless a game has been started, so the flag has to be set before
        // the scene starts.
        fixture.Engine.LoadScene(GameSetup.FirstScene);
        fixture.StepSeconds(0.6f);
        Find("Continue").GetComponent<UIButtonLoadLevel>()!.cheatUnlockSkillsLevels();
        Assert.Equal(38, GameTempData.revealedLevels[^1]);
        // Zero means that no level was played in this run, which makes Continue choose from the
        // revealed levels. The last of them is 38, so it has to pass over those without a scene.
        GameTempData.currentLevel = 0;

        Press("Continue");
        // The newest revealed level the game can load.
        int newest = GameTempData.revealedLevels.Last(l => fixture.Engine.HasSceneNamed(l.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        StepUntilScene(newest.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(newest, GameTempData.currentLevel);
    }

    [Fact]
    public void Space_that_presses_resume_in_the_pause_menu_is_not_also_a_jump()
    {
        fixture.Engine.LoadScene("11");
        fixture.StepSeconds(0.6f);
        var hero = Find("Hero").GetComponent<Movement>()!;
        // The number counts the jumps left: 2 on the ground, 1 after the first jump.
        Assert.Equal(2, hero.jumpNumber);
        Tap(Keys.Escape);        // a key was used: the pause menu opens with Resume focused
        fixture.StepSeconds(0.4f);
        Assert.Same(Find("Pause_menu/Frame/Resume").GetComponent<Button>(), fixture.Engine.Interface.focused);

        // One press of the key reaches both the focused button and the hero's controls. The pause
        // ends in this very frame, so the hero could take the same press as a jump; the count is
        // checked again 0.3 s later.
        fixture.Engine.Input.SetKey(Keys.Space, true);
        fixture.Step();
        fixture.Engine.Input.SetKey(Keys.Space, false);
        Assert.False(GameTempSettings.gameIsPaused);
        fixture.StepSeconds(0.3f);
        Assert.Equal(2, hero.jumpNumber);

        // The next press of the key is a jump again.
        Tap(Keys.Space);
        Assert.Equal(1, hero.jumpNumber);
    }

    [Fact]
    public void The_back_key_while_the_curtains_close_cannot_stop_the_load()
    {
        fixture.Engine.LoadScene("11");
        fixture.StepSeconds(0.6f);
        var level = Scene;
        var pauseMenu = Find("Pause_menu");
        // Called on the component because the pause menu is closed and Press would refuse a hidden
        // button.
        Find("Pause_menu/Frame/Restart").GetComponent<UIButtonLoadLevel>()!.reloadLevel();
        // The switch to the new scene comes later than this, so the key below still reaches the
        // old level while it is being left.
        fixture.StepSeconds(0.7f);

        fixture.Engine.Input.SetKey(Keys.Escape, true);
        fixture.Step();
        fixture.Engine.Input.SetKey(Keys.Escape, false);

        // A pause would have set this to 0 and shown the menu; the press must do neither.
        Assert.Equal(1f, level.Time.timeScale);
        Assert.False(pauseMenu.activeSelf);
        StepUntilScene("11", notThis: level);
        Assert.False(GameTempSettings.gameIsPaused);
    }

    [Fact]
    public void The_hero_falls_the_death_dialog_opens_and_restarts_the_level()
    {
        fixture.Engine.LoadScene("11");
        fixture.StepSeconds(0.6f);
        var level = Scene;
        // Evading is ruled out so that the blow lands every time. The 1.5 s that follow cover the
        // fall and the opening of the dialog.
        Find("Hero").GetComponent<Movement>()!.getDamage(100f, evadePossible: false);
        fixture.StepSeconds(1.5f);
        Assert.True(GameTempSettings.gameIsPaused);
        Assert.True(Find("Die_hero_menu").GetComponent<CanvasGroup>()!.alpha > 0.9f, "the death dialog opens");

        Press("Die_hero_menu/Frame/Death_options/Restart");

        StepUntilScene("11", notThis: level);
        Assert.False(GameTempSettings.gameIsPaused);
    }

    [Fact]
    public void The_final_titles_close_the_curtains_open_the_titles_and_lead_back_to_the_menu()
    {
        // The mark is set before the scene loads, as it would be on arriving from the last level.
        // The titles clear it when they begin.
        GameTempSettings.gameEnd = true;
        GameTempData.setGainedCoins(6);
        fixture.Engine.LoadScene(TitlesScene.Name);
        fixture.StepSeconds(0.6f);
        // The panel is still off at 0.6 s and must be open by 4.1 s, so the test fixes both that
        // it waits and that it comes.
        Assert.False(Find("Titles_panel").activeSelf);

        fixture.StepSeconds(3.5f);
        Assert.False(GameTempSettings.gameEnd);
        Assert.True(Find("Titles_panel").activeSelf);
        Assert.True(Find("Titles_panel").GetComponent<CanvasGroup>()!.alpha > 0.9f);

        Press("Titles_panel/Frame/Menu");
        StepUntilScene("menu");
    }

    private Button? Focused => fixture.Engine.Interface.focused;

    private Button ButtonAt(string path) => Find(path).GetComponent<Button>()!;

    [Fact]
    public void The_menu_is_used_with_the_keyboard_alone()
    {
        GameTempData.isGameActive = true;
        GameTempData.saveGame();
        fixture.Engine.LoadScene(GameSetup.FirstScene);
        fixture.StepSeconds(0.6f);
        // Nothing is focused until a key is used, which is why the first Down only shows the focus
        // and the second moves it.
        Assert.Null(Focused);

        Tap(Keys.Down);          // shows the focus on the first button: Continue
        Assert.Same(ButtonAt("Continue"), Focused);
        Tap(Keys.Down);          // New game
        Tap(Keys.Enter);
        Assert.Equal([MenuScene.NewGameMenuId], GameTempSettings.activeMenu);
        fixture.StepSeconds(0.5f);
        // The confirmation opens with Back focused, never first on the erase.
        Assert.Same(ButtonAt("New_game_menu/Back"), Focused);
        Tap(Keys.Enter);
        Assert.Empty(GameTempSettings.activeMenu);
        fixture.StepSeconds(0.5f);
        // The focus goes to the first button again, not to New game, from which the confirmation
        // was opened.
        Assert.Same(ButtonAt("Continue"), Focused);

        Tap(Keys.Escape);        // the back key asks before leaving, and No is focused at once
        fixture.StepSeconds(0.4f);
        Assert.True(Find("Quit_dialog").GetComponent<CanvasGroup>()!.alpha > 0.9f);
        Assert.Same(ButtonAt("Quit_dialog/Frame/Stay"), Focused);
        Tap(Keys.Left);          // the first arrow moves: Yes
        Assert.Same(ButtonAt("Quit_dialog/Frame/Quit"), Focused);
        Tap(Keys.Right);         // back to No
        Tap(Keys.Enter);
        // Enter on Stay only closes the dialog. The same path is then walked again with Quit, to
        // show that the answer and not the dialog decides.
        Assert.False(fixture.Engine.QuitRequested);
        fixture.StepSeconds(0.4f);
        Tap(Keys.Escape);
        fixture.StepSeconds(0.4f);
        Tap(Keys.Left);
        Tap(Keys.Enter);
        Assert.True(fixture.Engine.QuitRequested);
    }

    [Fact]
    public void The_back_key_answers_no_in_the_quit_dialog_and_goes_back_from_the_new_game_confirmation()
    {
        fixture.Engine.LoadScene(GameSetup.FirstScene);
        fixture.StepSeconds(0.6f);
        // The dialog's alpha tells whether it is on view: above 0.9 counts as open, below 0.01 as
        // closed.
        var quit = Find("Quit_dialog").GetComponent<CanvasGroup>()!;

        Tap(Keys.Escape);
        fixture.StepSeconds(0.4f);
        Assert.True(quit.alpha > 0.9f, "the back key opens the quit dialog from the main menu");
        Tap(Keys.Escape);        // No
        fixture.StepSeconds(0.4f);
        Assert.True(quit.alpha < 0.01f, "the back key closes the quit dialog");
        Assert.False(fixture.Engine.QuitRequested);

        Press("New_game");
        fixture.StepSeconds(0.5f);
        Tap(Keys.Escape);        // Back
        fixture.StepSeconds(0.5f);
        Assert.Empty(GameTempSettings.activeMenu);
        // The same key opened the quit dialog from the main menu, so what it does depends on the
        // screen that is open.
        Assert.True(quit.alpha < 0.01f, "the back key in the new-game confirmation goes back, it does not ask to quit");
        Assert.True(Find("Main_menu").GetComponent<CanvasGroup>()!.alpha > 0.9f);

        // The menu's screens step back the same way.
        Press("Stats");
        fixture.StepSeconds(0.5f);
        Tap(Keys.Escape);
        fixture.StepSeconds(0.5f);
        Assert.Empty(GameTempSettings.activeMenu);
        Assert.True(quit.alpha < 0.01f, "the back key on a screen goes back");
    }

    [Fact]
    public void The_back_key_resumes_from_the_pause_menu_and_leaves_the_death_dialog_alone()
    {
        fixture.Engine.LoadScene("11");
        fixture.StepSeconds(0.6f);
        Tap(Keys.Escape);
        fixture.StepSeconds(0.4f);
        Assert.True(GameTempSettings.gameIsPaused);

        Tap(Keys.Escape);        // Resume
        Assert.False(GameTempSettings.gameIsPaused);
        Assert.Equal(1f, Scene.Time.timeScale);
        fixture.StepSeconds(0.4f);
        Assert.True(Find("Pause_menu").GetComponent<CanvasGroup>()!.alpha < 0.01f);

        Find("Hero").GetComponent<Movement>()!.getDamage(100f, evadePossible: false);
        fixture.StepSeconds(1.5f);
        var death = Find("Die_hero_menu").GetComponent<CanvasGroup>()!;
        Assert.True(death.alpha > 0.9f);
        Tap(Keys.Escape);        // neither a back button nor a pause over death
        fixture.StepSeconds(0.4f);
        Assert.True(death.alpha > 0.9f);
        Assert.True(Find("Pause_menu").GetComponent<CanvasGroup>()!.alpha < 0.01f);
        // The game is still paused by the death, so the key has not resumed it either.
        Assert.True(GameTempSettings.gameIsPaused);
    }

    [Fact]
    public void Ctrl_shift_c_shows_and_hides_the_cheat_panel()
    {
        fixture.Engine.LoadScene(GameSetup.FirstScene);
        fixture.StepSeconds(0.6f);
        var panel = Find("Cheat_panel");
        Assert.False(panel.activeSelf);

        // The key alone must do nothing; only together with both modifiers does it switch the
        // panel.
        Tap(Keys.C);
        Assert.False(panel.activeSelf);
        // A left and a right modifier are mixed on purpose, and both stay down over the next taps
        // so that only C changes.
        fixture.Engine.Input.SetKey(Keys.LeftControl, true);
        fixture.Engine.Input.SetKey(Keys.RightShift, true);
        Tap(Keys.C);
        Assert.True(panel.activeSelf);
        Tap(Keys.C);
        Assert.False(panel.activeSelf);

        // The back key closes the panel, as its Close does, and does not ask to quit.
        Tap(Keys.C);
        // Let go before Escape, so that the back key is tried on its own with the panel still
        // open.
        fixture.Engine.Input.SetKey(Keys.LeftControl, false);
        fixture.Engine.Input.SetKey(Keys.RightShift, false);
        Assert.True(panel.activeSelf);
        Tap(Keys.Escape);
        fixture.StepSeconds(0.4f);
        Assert.False(panel.activeSelf);
        Assert.True(Find("Quit_dialog").GetComponent<CanvasGroup>()!.alpha < 0.01f, "the back key over the cheat panel asks to quit");
    }

    [Theory]
    [InlineData(1920, 1080, 1.2f)]
    [InlineData(1280, 720, 1.2f)]
    [InlineData(2400, 1080, 1f)]
    public void The_menu_is_enlarged_on_screens_up_to_1920_pixels_wide(int width, int height, float scale)
    {
        // The size is set before the scene loads, so the scale is right from its first frame. A
        // width of exactly 1920 still counts as small and gives 1.2.
        fixture.Engine.Screen.Set(width, height, false);
        fixture.Engine.LoadScene(GameSetup.FirstScene);
        fixture.Step();
        Assert.Equal(new Vector3(scale), Find("Menu_root").localScale);
    }

    [Fact]
    public void The_menu_scale_follows_a_window_resized_across_1920_pixels()
    {
        fixture.Engine.Screen.Set(2400, 1080, false);
        fixture.Engine.LoadScene(GameSetup.FirstScene);
        fixture.Step();
        fixture.Engine.Screen.Set(1280, 720, false);
        // A single step after the resize must be enough for the scale to follow: 1 at 2400, 1.2 at
        // 1280 and 1 again at 2560.
        fixture.Step();
        Assert.Equal(new Vector3(1.2f), Find("Menu_root").localScale);
        fixture.Engine.Screen.Set(2560, 1440, false);
        fixture.Step();
        Assert.Equal(new Vector3(1f), Find("Menu_root").localScale);
    }

    /// <summary>
    /// Takes two frames, one with the key down and one with it up. Without the second, another tap
    /// of the same key would look like one long press.
    /// </summary>
    private void Tap(Keys key)
    {
        fixture.Engine.Input.SetKey(key, true);
        fixture.Step();
        fixture.Engine.Input.SetKey(key, false);
        fixture.Step();
    }
}
