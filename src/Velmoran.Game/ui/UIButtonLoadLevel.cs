using System.Globalization;
using Velmoran.Game.Content;
using Velmoran.Game.Progress;
using Velmoran.Platform.Audio;
using Velmoran.Platform.Core;

namespace Velmoran.Game.UI;

/// <summary>
/// The operations that buttons and panels bind: loading levels behind the curtains, saving,
/// erasing, quitting, the cheat panel, the click sound, and stepping between menus and dialogs.
/// The settings screens add their operations to this class in their own file.
/// </summary>
public sealed partial class UIButtonLoadLevel : Behaviour
{
    /// <summary>The scene's loading screen object (carries <see cref="LoadingScreen"/>).</summary>
    public GameObject? loadingScreen;

    /// <summary>The menu that comes into view on a menu step, and the one that leaves.</summary>
    public GameObject? nextMenu;
    public GameObject? prevMenu;

    public GameObject[] openModalDialogs = [];
    public GameObject[] closeModalDialogs = [];

    /// <summary>The object that carries the scene's <see cref="SettingsLevel"/>.</summary>
    public GameObject? levelSettings;

    public List<GameObject> settingSliders = new();
    public List<GameObject> settingControls = new();

    public AudioClip? soundClick;

    private AudioSource? soundPlayer;
    private Routine? delayAfterBackStepHandle;

    protected override void Start()
    {
        soundPlayer = GetComponent<AudioSource>();
    }

    protected override void Update()
    {
        if (soundPlayer != null) soundPlayer.volume = GameTempSettings.UIEffectsLoudness;
    }

    // ---- scenes ----------------------------------------------------------------------------

    /// <summary>Shows the loading screen and loads <paramref name="scene"/>; a level's scene
    /// (named by its number) becomes the current level.</summary>
    public void loadLevel(string scene)
    {
        var screen = loadingScreen?.GetComponent<LoadingScreen>();
        if (loadingScreen == null || screen == null) return;
        if (!loadingScreen.activeSelf) loadingScreen.SetActive(true);
        if (!screen.loadLevel(scene)) return;
        if (int.TryParse(scene, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int level))
            GameTempData.currentLevel = level;
    }

    public void loadNextLevel()
    {
        var settings = levelSettings?.GetComponent<SettingsLevel>();
        if (settings == null) return;
        loadLevel(settings.nextLevel.ToString(CultureInfo.InvariantCulture));
    }

    public void reloadLevel() => loadLevel(gameObject.scene.name);

    /// <summary>Loads the current level; before any level was played in this run, the level the
    /// player reached last: the newest revealed one that can be played (a level revealed ahead of
    /// its map, as the cheat panel does, would leave the button doing nothing).</summary>
    public void continueGame()
    {
        int level = GameTempData.currentLevel;
        var engine = gameObject.scene.Engine;
        var revealed = GameTempData.revealedLevels;
        for (int i = revealed.Count - 1; i >= 0 && level == 0; i--)
            if (engine.HasSceneNamed(revealed[i].ToString(CultureInfo.InvariantCulture))) level = revealed[i];
        if (level == 0) return;
        loadLevel(level.ToString(CultureInfo.InvariantCulture));
    }

    // ---- progress --------------------------------------------------------------------------

    public void saveGame()
    {
        if (!GameTempData.isGameActive) GameTempData.isGameActive = true;
        GameTempData.saveGame();
        GameTempData.saveCoins();
        GameTempData.saveStats();
        GameTempData.savePotions();
    }

    /// <summary>Starts afresh: the saved progress returns to its defaults, keeping the started mark
    /// and the chosen difficulty.</summary>
    public void eraseGame()
    {
        if (!GameTempData.isGameActive) GameTempData.isGameActive = true;
        GameTempData.eraseData();
    }

    public void exitGame() => gameObject.scene.Engine.Quit();

    // ---- cheat panel -----------------------------------------------------------------------

    public void cheatGiveCoins(int coins)
    {
        GameTempData.setCoins(coins);
        GameTempData.saveCoins();
    }

    /// <summary>Reveals every level and stage and the potion and fire-skill marks (it learns no skill).</summary>
    public void cheatUnlockSkillsLevels()
    {
        GameTempData.potionUnlocked = true;
        GameTempData.skillUnlocked = true;
        var levels = GameTempData.revealedLevels;
        for (int stage = 1; stage <= LevelCatalogue.Stages; stage++)
            for (int i = 1; i <= LevelCatalogue.LevelsPerStage; i++)
            {
                int level = stage * 10 + i;
                if (!levels.Contains(level)) levels.Add(level);
            }
        var stages = GameTempData.revealedStages;
        for (int stage = 2; stage <= LevelCatalogue.Stages; stage++)
            if (!stages.Contains(stage)) stages.Add(stage);
        GameTempData.saveGame();
    }

    // ---- sound -----------------------------------------------------------------------------

    public void playSound()
    {
        if (soundClick == null || soundPlayer == null) return;
        soundPlayer.PlayOneShot(soundClick, GameTempSettings.UIEffectsLoudness);
    }

    // ---- menus and dialogs -----------------------------------------------------------------

    /// <summary>Steps forward: <see cref="nextMenu"/> slides in, <see cref="prevMenu"/> out.</summary>
    public void loadMenu()
    {
        var next = nextMenu?.GetComponent<UIMenu>();
        var prev = prevMenu?.GetComponent<UIMenu>();
        if (next != null) GameTempSettings.activeMenu.Add(next.menuId);
        prev?.hideMenu();
        next?.showMenu();
    }

    /// <summary>Steps back: <see cref="nextMenu"/> returns, <see cref="prevMenu"/> leaves.</summary>
    public void reverseMenu()
    {
        var menus = GameTempSettings.activeMenu;
        if (menus.Count > 0) menus.RemoveAt(menus.Count - 1);
        prevMenu?.GetComponent<UIMenu>()?.reverseHideMenu();
        nextMenu?.GetComponent<UIMenu>()?.reverseShowMenu();
    }

    public void openDialog()
    {
        for (int i = 0; i < openModalDialogs.Length; i++)
            openModalDialogs[i]?.GetComponent<UIDialog>()?.openDialog();
    }

    public void closeDialog()
    {
        for (int i = 0; i < closeModalDialogs.Length; i++)
            closeModalDialogs[i]?.GetComponent<UIDialog>()?.closeDialog();
    }

    /// <summary>Lets the back key act again <paramref name="delay"/> seconds from now.</summary>
    public void delayAfterBackStep(float delay)
    {
        StopRoutine(delayAfterBackStepHandle);
        delayAfterBackStepHandle = StartRoutine(UIDialog.BackStepDelay(delay));
    }
}
