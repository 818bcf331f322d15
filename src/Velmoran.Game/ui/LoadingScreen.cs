using System.Collections;
using Velmoran.Game.Progress;
using Velmoran.Platform.Animation;
using Velmoran.Platform.Core;
using Velmoran.Platform.UI;

namespace Velmoran.Game.UI;

/// <summary>
/// The curtains that cover a change of scene and the torch whose bar shows the load. Closing
/// drops both curtains, shows the torch, aims its bar at a random point and then at the real
/// progress of the background load; the switch-over is allowed once the bar is all but full.
/// Opening (at the start of a scene entered behind closed curtains) raises them again and clears
/// the flags of the level that was left.
/// </summary>
public sealed class LoadingScreen : Behaviour
{
    /// <summary>The bar allows the switch-over from here on.</summary>
    public const float SwitchOverAt = 0.98f;

    private static readonly WaitForSeconds CurtainsFall = new(0.5f);
    private static readonly WaitForSeconds TorchShows = new(1f);
    private static readonly WaitForSeconds TargetShows = new(1f);
    private static readonly WaitForSeconds CurtainsRise = new(0.5f);
    private static readonly WaitForSeconds TitlesCurtainsFall = new(1f);

    public GameObject? topCurtain;
    public GameObject? bottomCurtain;

    /// <summary>The loading torch with its slider; in the final titles, the titles panel.</summary>
    public GameObject? loadingTorch;

    public bool initiallyClosed;

    /// <summary>Where the bar is heading, 0 to 1; it never moves back during a load.</summary>
    public float levelLoadingProgress;

    /// <summary>The background load, once it has begun.</summary>
    public SceneLoad? operation;

    /// <summary>The final-titles set-up: the titles panel is neither driven nor hidden at start.</summary>
    public bool endTitles;

    /// <summary>The dialog that tells the player a level cannot be entered (its map is missing or
    /// damaged), so a button that leads there does not seem to do nothing.</summary>
    public GameObject? unavailableDialog;

    private Routine? curtainsHandle;
    private Slider? torchSlider;
    private bool loadRequested;

    public override int StartOrder => StartOrders.LoadingScreen;

    /// <summary>A load has been asked for in this scene; the scene is on its way out.</summary>
    public bool isLoading => loadRequested;

    protected override void Start()
    {
        torchSlider = loadingTorch?.GetComponentInChildren<Slider>(includeInactive: true);
        if (initiallyClosed || GameTempSettings.showLoadingScreen)
        {
            unloadSceneEnd();
            GameTempSettings.showLoadingScreen = false;
        }
        else if (!endTitles)
        {
            loadingTorch?.SetActive(false);
        }
    }

    /// <summary>Closes the curtains and loads <paramref name="scene"/> behind them. Only one load
    /// runs: a second request while one is under way is refused, as is a scene that does not exist
    /// (either would otherwise strand the player behind closed curtains). The pause mark this sets
    /// goes with the scene at the switch-over.</summary>
    public bool loadLevel(string scene)
    {
        if (loadRequested) return false;
        if (!gameObject.scene.Engine.HasSceneNamed(scene))
        {
            // A level without a scene is a level whose map the game could not find or read.
            if (IsLevel(scene))
            {
                gameObject.scene.Log.Error($"level {scene} cannot be entered: its map levels/{scene}.tmx is missing or could not be read");
                unavailableDialog?.GetComponent<UIDialog>()?.openDialog();
            }
            else gameObject.scene.Log.Warning("no scene named " + scene);
            return false;
        }
        loadRequested = true;
        // The scene is on its way out: the hero stands still behind the curtains, and the level
        // cannot be paused now, which would stop this routine's scaled waits with the curtains shut.
        // The music plays on (its player knows a load from a pause).
        GameTempSettings.gameIsPaused = true;
        levelLoadingProgress = 0f;
        Restart(closeAndLoad(scene));
        return true;
    }

    /// <summary>The switch-over: the load's pause mark ends with the scene it held still, so the
    /// next scene starts unpaused whether or not it opens curtains of its own.</summary>
    protected override void OnDestroy()
    {
        if (loadRequested) GameTempSettings.gameIsPaused = false;
    }

    /// <summary>The final titles: banks and saves the run, closes the curtains, opens the titles.</summary>
    public void loadTitles()
    {
        if (loadRequested) return;
        Restart(titlesDelay());
    }

    /// <summary>Raises the curtains and clears the flags of the level that was left. Neither this
    /// nor the titles may cut into a load: the torch would go and the load would never finish.</summary>
    public void unloadSceneEnd()
    {
        if (loadRequested) return;
        Restart(unloadDelay());
    }

    private void Restart(IEnumerator routine)
    {
        StopRoutine(curtainsHandle);
        curtainsHandle = StartRoutine(routine);
    }

    protected override void FixedUpdate()
    {
        if (endTitles || loadingTorch == null || !loadingTorch.activeInHierarchy || torchSlider == null) return;
        if (Round2(torchSlider.value) < Round2(levelLoadingProgress))
            torchSlider.value += Time.fixedDeltaTime;
        if (torchSlider.value >= SwitchOverAt && operation != null)
            operation.allowSceneActivation = true;
    }

    private static double Round2(float value) => Math.Round((double)value, 2, MidpointRounding.ToEven);

    private IEnumerator closeAndLoad(string scene)
    {
        SetCurtains(falling: true);
        yield return CurtainsFall;

        loadingTorch?.SetActive(true);
        SetTorch(loading: true);
        yield return TorchShows;

        levelLoadingProgress = gameObject.scene.Random.Range(0.2f, 0.8f);
        yield return TargetShows;

        operation = gameObject.scene.Engine.LoadSceneAsync(scene);
        while (!operation.isDone)
        {
            if (operation.failed)
            {
                // The next scene could not be built: open up again where the player was.
                operation = null;
                loadRequested = false;
                Restart(reopenAfterFailedLoad(IsLevel(scene)));
                yield break;
            }
            float p = Math.Clamp(operation.progress / 0.9f, 0f, 1f);
            if (p >= levelLoadingProgress) levelLoadingProgress = p;
            yield return null;
        }
    }

    private IEnumerator unloadDelay()
    {
        GameTempSettings.gameIsPaused = false;
        GameTempSettings.gameIsFinished = false;
        GameTempSettings.settingsLoaded = false;
        // The coins found on the way to the game's final exit are the titles' to bank. Anywhere
        // else the level was left unfinished, a walk out paused and quit among them: its coins are
        // lost and the hero answers the player again.
        if (!(GameTempSettings.gameEnd && gameObject.scene.name == Content.TitlesScene.Name))
        {
            GameTempSettings.gameEnd = false;
            GameTempData.setGainedCoins(-GameTempData.getGainedCoins());
        }

        loadingTorch?.SetActive(true);
        SetCurtains(falling: false);
        SetTorch(loading: false);
        yield return CurtainsRise;

        loadingTorch?.SetActive(false);
    }

    /// <summary>Raises the curtains over the scene the player never left; unlike an opening it
    /// keeps the level's flags and gained coins.</summary>
    private IEnumerator reopenAfterFailedLoad(bool level)
    {
        GameTempSettings.gameIsPaused = false;
        SetCurtains(falling: false);
        SetTorch(loading: false);
        yield return CurtainsRise;

        loadingTorch?.SetActive(false);
        if (level) unavailableDialog?.GetComponent<UIDialog>()?.openDialog();
    }

    private static bool IsLevel(string scene) =>
        int.TryParse(scene, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int level)
        && Content.LevelCatalogue.IsLevelNumber(level);

    private IEnumerator titlesDelay()
    {
        GameTempSettings.gameEnd = false;
        // Banked coins leave the level's count, so a second start of the titles banks nothing twice.
        int gained = GameTempData.getGainedCoins();
        GameTempData.setCoins(gained);
        GameTempData.setGainedCoins(-gained);
        GameTempData.torches = CountTorches();
        GameTempData.saveGame();
        GameTempData.saveCoins();
        GameTempData.saveStats();

        SetCurtains(falling: true);
        yield return TitlesCurtainsFall;

        if (loadingTorch == null) yield break;
        loadingTorch.SetActive(true);
        loadingTorch.GetComponent<UIDialog>()?.openDialog();
    }

    private static int CountTorches()
    {
        int total = 0;
        var levels = GameTempData.levelData;
        for (int i = 0; i < levels.Count; i++) total += levels[i].torchInfo.Count;
        return total;
    }

    private void SetCurtains(bool falling)
    {
        SetFlags(topCurtain, "isFalling", "isRising", falling);
        SetFlags(bottomCurtain, "isFalling", "isRising", falling);
    }

    private void SetTorch(bool loading) => SetFlags(loadingTorch, "isLoading", "isUnloading", loading);

    private static void SetFlags(GameObject? target, string on, string off, bool value)
    {
        var animator = target?.GetComponent<Animator>();
        if (animator == null) return;
        animator.SetBool(on, value);
        animator.SetBool(off, !value);
    }
}
