/*
 * Tests the loading screen and the load buttons on small scenes built in code, then the components
 * that act when a scene starts. Curtains assembles a loading screen with a button wired to it, and
 * Register gives the engine the scenes a button may load. A load closes the curtains at once,
 * waits, creates the load operation and switches scenes when the bar is far enough. Timings are
 * checked by stepping to just before and just after the expected moment. Pause marks, coins and
 * the current level are static, so tests dirty them on purpose and watch what the next scene
 * clears.
 */
using Microsoft.Xna.Framework;
using Velmoran.Game.Content;
using Velmoran.Game.Heroes;
using Velmoran.Game.Progress;
using Velmoran.Game.Tests.Progress;
using Velmoran.Game.UI;
using Velmoran.Platform.Core;
using Velmoran.Platform.UI;
using static Velmoran.Game.Tests.UI.FlowFixture;

namespace Velmoran.Game.Tests.UI;

/// <summary>The curtains, the loading torch and the scene operations of the load buttons.</summary>
[Collection(GlobalRecords.Name)]
public sealed class SceneFlowTests : IDisposable
{
    private readonly FlowFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>A loading screen as every scene has one: two curtains and a torch with a bar.</summary>
    private sealed class Curtains
    {
        /// <summary>
        /// Must be called before the step in which the scene's components start, since
        /// LoadingScreen needs its references by then.
        /// </summary>
        public Curtains(Scene scene, bool initiallyClosed = false)
        {
            Screen = scene.CreateObject("Loading_screen");
            Top = Animated(scene, "Top_curtain", Screen);
            Bottom = Animated(scene, "Bottom_curtain", Screen);
            Torch = Animated(scene, "Loading_torch", Screen);
            // The bar sits on the torch object itself, so switching the torch off takes the bar
            // away with it.
            Bar = Torch.AddComponent<Slider>();
            Loading = Screen.AddComponent<LoadingScreen>();
            Loading.topCurtain = Top;
            Loading.bottomCurtain = Bottom;
            Loading.loadingTorch = Torch;
            Loading.initiallyClosed = initiallyClosed;
            Button = scene.CreateObject("Button").AddComponent<UIButtonLoadLevel>();
            Button.loadingScreen = Screen;
        }

        public GameObject Screen { get; }
        public GameObject Top { get; }
        public GameObject Bottom { get; }
        public GameObject Torch { get; }
        public Slider Bar { get; }
        public LoadingScreen Loading { get; }
        public UIButtonLoadLevel Button { get; }
    }

    // ---- which level is current ------------------------------------------------------------

    [Theory]
    [InlineData("23", 23)]
    [InlineData("menu", 5)]
    [InlineData("titles_23", 5)]
    public void Loading_a_scene_named_by_a_number_makes_it_the_current_level(string sceneName, int expected)
    {
        // The button refuses names the engine does not know, so each one has to be registered.
        fixture.Register(sceneName);
        var scene = fixture.Start("11");
        var curtains = new Curtains(scene);
        // A value that none of the names contains, so an unchanged level can be told from a new
        // one. The whole name must be a number: "titles_23" leaves the 5 in place.
        GameTempData.currentLevel = 5;
        fixture.Step();

        curtains.Button.loadLevel(sceneName);

        // Read without a step in between, so the level has to change in the call itself and not at
        // the switch-over.
        Assert.Equal(expected, GameTempData.currentLevel);
        Assert.True(curtains.Loading.isLoading);
    }

    [Fact]
    public void A_scene_that_does_not_exist_is_not_loaded_and_leaves_the_curtains_open()
    {
        var scene = fixture.Start("menu");
        var curtains = new Curtains(scene);
        GameTempData.currentLevel = 11;
        fixture.Step();

        curtains.Button.loadLevel("39");
        // Longer than a whole load takes, so the unchanged scene cannot be a load still under way.
        fixture.StepSeconds(4f);

        Assert.Same(scene, fixture.Scene);
        Assert.Equal(11, GameTempData.currentLevel);
        Assert.False(Flag(curtains.Top, "isFalling"));
        Assert.True(fixture.Engine.Log.Contains(Platform.Diagnostics.LogLevel.Warning, "no scene named 39"));
    }

    [Fact]
    public void A_second_load_while_one_runs_is_refused()
    {
        fixture.Register("12");
        fixture.Register("13");
        var scene = fixture.Start("11");
        var curtains = new Curtains(scene);
        fixture.Step();

        curtains.Button.loadLevel("12");
        // The first load needs at least 2.5 s of waits, so at 1.2 s it is still running when the
        // second is asked for.
        fixture.StepSeconds(1.2f);
        curtains.Button.loadLevel("13");
        // Enough for the first load to end, and for a second to follow if it had been queued
        // instead of refused.
        fixture.StepSeconds(6f);

        Assert.Equal("12", fixture.Scene.name);
        Assert.Equal(12, GameTempData.currentLevel);
    }

    [Theory]
    [InlineData(0, 12)]   // nothing played yet in this run: the newest revealed level
    [InlineData(11, 11)]
    public void Continuing_loads_the_current_level(int current, int expected)
    {
        fixture.Register("11");
        fixture.Register("12");
        var scene = fixture.Start("menu");
        var curtains = new Curtains(scene);
        GameTempData.revealedLevels.Add(12);
        // The revealed levels are now 11 and 12. A current level of 0 falls back to the last of
        // them, while 11 is loaded as it is although 12 is newer.
        GameTempData.currentLevel = current;
        fixture.Step();

        curtains.Button.continueGame();
        fixture.StepSeconds(5f);

        Assert.Equal(expected.ToString(), fixture.Scene.name);
    }

    [Fact]
    public void Next_level_and_reload_load_the_scenes_they_name()
    {
        fixture.Register("12");
        var scene = fixture.Start("11");
        var curtains = new Curtains(scene);
        var settings = scene.CreateObject("Settings").AddComponent<SettingsLevel>();
        settings.nextLevel = 12;
        // The button takes the next level from this object's SettingsLevel and not from the
        // current level's number.
        curtains.Button.levelSettings = settings.gameObject;
        fixture.Step();

        curtains.Button.loadNextLevel();
        fixture.StepSeconds(5f);
        Assert.Equal("12", fixture.Scene.name);

        // Scene 12 was registered without content, so it needs a loading screen of its own before
        // anything can be loaded from it.
        var again = new Curtains(fixture.Scene);
        fixture.Step();
        // A reload ends in a scene of the same name, so only the instance can show that it took
        // place.
        var before = fixture.Scene;
        again.Button.reloadLevel();
        fixture.StepSeconds(5f);
        Assert.Equal("12", fixture.Scene.name);
        Assert.NotSame(before, fixture.Scene);
    }

    [Fact]
    public void Neither_the_opening_nor_the_titles_cut_into_a_load()
    {
        fixture.Register("12");
        var scene = fixture.Start("11");
        var curtains = new Curtains(scene);
        fixture.Step();

        curtains.Button.loadLevel("12");
        fixture.StepSeconds(1.2f);
        // Opening would raise the curtains and put the torch away. Both calls must leave the
        // running load as it is, and scene 12 must still arrive.
        curtains.Loading.unloadSceneEnd();
        curtains.Loading.loadTitles();
        fixture.StepSeconds(0.6f);

        Assert.True(curtains.Torch.activeSelf);
        Assert.True(Flag(curtains.Top, "isFalling"));
        fixture.StepSeconds(4f);
        Assert.Equal("12", fixture.Scene.name);
    }

    // ---- closing and loading ---------------------------------------------------------------

    [Fact]
    public void The_bar_climbs_without_going_back_and_the_switch_over_waits_for_098()
    {
        fixture.Register("12");
        var scene = fixture.Start("11");
        var curtains = new Curtains(scene);
        fixture.Step();

        curtains.Button.loadLevel("12");
        Assert.True(Flag(curtains.Top, "isFalling"));
        Assert.True(Flag(curtains.Bottom, "isFalling"));
        Assert.False(Flag(curtains.Top, "isRising"));

        // The last values of the bar and of its target, each of which may only rise from frame to
        // frame.
        float lastBar = 0, lastTarget = 0, seconds = 0;
        float? randomTarget = null;
        while (fixture.Scene == scene)
        {
            // Ends the loop with a failure if the scenes never switch.
            Assert.InRange(seconds, 0f, 10f);
            // The step may switch the scene, so the bar is read before it as well. At the switch
            // one of the two readings must have reached the threshold.
            float barBefore = curtains.Bar.value;
            fixture.Step();
            seconds += Frame;
            if (fixture.Scene != scene)
            {
                Assert.True(barBefore >= LoadingScreen.SwitchOverAt || curtains.Bar.value >= LoadingScreen.SwitchOverAt);
                break;
            }
            Assert.True(curtains.Bar.value >= lastBar, "the bar went back");
            Assert.True(curtains.Loading.levelLoadingProgress >= lastTarget, "the target went back");
            // This window lies inside the waits, when the target is a random value from 0.2 to
            // 0.8. Its margins keep frame rounding from letting in samples of the phases around
            // it.
            if (seconds is > 1.6f and < 2.4f)
            {
                // Keeps the first sample only; the duration check after the loop is based on it.
                randomTarget ??= curtains.Loading.levelLoadingProgress;
                Assert.InRange(curtains.Loading.levelLoadingProgress, 0.2f, 0.8f);
                Assert.True(curtains.Torch.activeSelf);
                Assert.True(Flag(curtains.Torch, "isLoading"));
            }
            lastBar = curtains.Bar.value;
            lastTarget = curtains.Loading.levelLoadingProgress;
        }

        // Without a sample the bounds below would have nothing to stand on. The lower bound
        // assumes that the bar had already reached the target, the upper one that it climbs from
        // 0. A target of 0.5 gives 2.93 s to 3.58 s.
        Assert.NotNull(randomTarget);
        // 2.5 s of waits, then the climb from the random target to 0.98 at one unit per second.
        Assert.InRange(seconds, 2.5f + (0.98f - randomTarget!.Value) - 0.05f, 2.5f + 0.98f + 0.1f);
        Assert.Equal("12", fixture.Scene.name);
    }

    [Fact]
    public void A_load_that_is_ready_at_once_aims_the_bar_at_the_top()
    {
        fixture.Register("12");
        var scene = fixture.Start("11");
        var curtains = new Curtains(scene);
        fixture.Step();

        curtains.Button.loadLevel("12");
        // Just short of the 2.5 s of waits, so the load operation must not exist yet. The loop
        // below then finds the frame in which it appears.
        fixture.StepSeconds(2.4f);
        Assert.Null(curtains.Loading.operation);
        while (curtains.Loading.operation == null) fixture.Step();
        // One more frame lets the loading screen read the new operation's progress.
        fixture.Step();

        Assert.Equal(1f, curtains.Loading.levelLoadingProgress);
        // The target is at the top, but the bar has yet to climb to 0.98, so the switch must still
        // be held back.
        Assert.False(curtains.Loading.operation!.allowSceneActivation);
    }

    [Fact]
    public void The_bar_cannot_allow_a_switch_over_before_the_load_exists()
    {
        var scene = fixture.Start("11");
        var curtains = new Curtains(scene);
        // A full bar would allow the switch-over, but no load was started. The torch is switched
        // on so that the bar is live, and the steps must neither throw nor change the scene.
        curtains.Bar.value = 1f;
        fixture.Step();
        curtains.Torch.SetActive(true);

        fixture.StepSeconds(0.5f);

        Assert.Same(scene, fixture.Scene);
    }

    // ---- opening ---------------------------------------------------------------------------

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    public void A_scene_entered_behind_closed_curtains_opens_them_and_clears_the_left_level(
        bool initiallyClosed, bool showLoadingScreen, bool opens)
    {
        // All the marks of a left level are set beforehand. Where the curtains open they must be
        // cleared; in the third case they must survive, which shows that the opening does the
        // clearing.
        GameTempSettings.gameIsPaused = true;
        GameTempSettings.gameIsFinished = true;
        GameTempSettings.settingsLoaded = true;
        GameTempSettings.showLoadingScreen = showLoadingScreen;
        GameTempData.setGainedCoins(7);
        var scene = fixture.Start("11");
        var curtains = new Curtains(scene, initiallyClosed);

        fixture.Step();

        // The request to show the curtains is used up in every case, even where none was made.
        Assert.False(GameTempSettings.showLoadingScreen);
        Assert.Equal(!opens, GameTempSettings.gameIsPaused);
        Assert.Equal(!opens, GameTempSettings.gameIsFinished);
        Assert.Equal(!opens, GameTempSettings.settingsLoaded);
        Assert.Equal(opens ? 0 : 7, GameTempData.getGainedCoins());
        Assert.Equal(opens, Flag(curtains.Top, "isRising"));
        Assert.Equal(opens, Flag(curtains.Bottom, "isRising"));
        Assert.Equal(opens, Flag(curtains.Torch, "isUnloading"));
        Assert.Equal(opens, curtains.Torch.activeSelf);

        // By now the opening is over and the torch is put away. In the case without an opening it
        // was off from the first frame.
        fixture.StepSeconds(0.55f);
        Assert.False(curtains.Torch.activeSelf);
    }

    [Theory]
    [InlineData(false, false)]   // a scene that opens no curtains
    [InlineData(true, false)]
    [InlineData(false, true)]    // one left from a pause: the dialog's unpause shows the curtains
    public void A_load_holds_the_level_still_until_the_switch_over_and_the_next_scene_starts_unpaused(
        bool nextOpens, bool showLoadingScreen)
    {
        // The callback fills the new scene when it is created, so its curtains are in place before
        // its first step.
        fixture.Register("12", s => _ = new Curtains(s, initiallyClosed: nextOpens));
        var scene = fixture.Start("11");
        var curtains = new Curtains(scene);
        fixture.Step();

        // Set after the first step, because starting a loading screen clears this flag.
        GameTempSettings.showLoadingScreen = showLoadingScreen;
        curtains.Button.loadLevel("12");
        // The check runs before each step, so it covers every frame from the call to the last one
        // of the old scene.
        while (fixture.Scene == scene)
        {
            Assert.True(GameTempSettings.gameIsPaused, "the level is held still behind the closing curtains");
            fixture.Step();
        }

        fixture.Step();
        Assert.False(GameTempSettings.gameIsPaused, "the new scene has started unpaused");
    }

    [Fact]
    public void The_settings_flag_ends_set_whichever_of_loader_and_curtains_is_added_first()
    {
        // Opening curtains clear the flag and the settings loader sets it. Both do so at start, so
        // the result must not hang on the order in which they were added.
        foreach (bool loaderFirst in new[] { true, false })
        {
            var scene = fixture.Start("11");
            if (loaderFirst) scene.CreateObject("Music").AddComponent<UILoadSettings>();
            _ = new Curtains(scene, initiallyClosed: true);
            if (!loaderFirst) scene.CreateObject("Music").AddComponent<UILoadSettings>();
            fixture.Step();
            Assert.True(GameTempSettings.settingsLoaded);
        }
    }

    [Fact]
    public void Coins_gathered_in_a_level_left_before_its_end_are_gone_in_the_next_scene()
    {
        fixture.Register("menu", s => _ = new Curtains(s, initiallyClosed: true));
        var scene = fixture.Start("11");
        var curtains = new Curtains(scene, initiallyClosed: true);
        fixture.Step();
        // Given after the first step, since this scene's own opening would have cleared the coins.
        GameTempData.setGainedCoins(12);

        curtains.Button.loadLevel("menu");
        fixture.StepSeconds(5f);
        fixture.Step();

        Assert.Equal("menu", fixture.Scene.name);
        Assert.Equal(0, GameTempData.getGainedCoins());
    }

    // ---- final titles ----------------------------------------------------------------------

    [Fact]
    public void The_titles_bank_the_coins_once_recount_the_torches_and_open_the_titles_panel()
    {
        var scene = fixture.Start("titles");
        var curtains = new Curtains(scene);
        curtains.Loading.endTitles = true;
        // With endTitles set, the object in the torch's place is the panel that the titles open,
        // so it gets a dialog and starts switched off.
        var panel = curtains.Torch;
        panel.AddComponent<UIDialog>();
        panel.SetActive(false);
        GameTempSettings.gameEnd = true;
        GameTempData.setCoins(10);
        GameTempData.setGainedCoins(4);
        GameTempData.levelData.Add(new LevelData(11, new TorchData(true, 0)));
        // Level 11 now has two lit torches and level 12 one, so the recount must give 3.
        GameTempData.levelData[0].torchInfo.Add(new TorchData(true, 2));
        GameTempData.levelData.Add(new LevelData(12, new TorchData(true, 1)));
        fixture.Step();
        Assert.False(panel.activeSelf);

        curtains.Loading.loadTitles();
        // The first call has used up gameEnd, so the second must bank nothing: 10 and 4 stay 14.
        curtains.Loading.loadTitles();

        Assert.False(GameTempSettings.gameEnd);
        Assert.Equal(14, GameTempData.getCoins());
        Assert.Equal(3, GameTempData.torches);
        Assert.True(Flag(curtains.Top, "isFalling"));
        // The panel opens about a second after the curtains begin to close: not yet at 0.9 s, but
        // by 1.1 s.
        fixture.StepSeconds(0.9f);
        Assert.False(panel.activeSelf);
        fixture.StepSeconds(0.2f);
        Assert.True(panel.activeSelf);
        Assert.True(Flag(panel, "isOpen"));
    }

    // ---- start-up behaviours ---------------------------------------------------------------

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_menu_button_shows_half_a_second_after_start_only_for_a_started_game(bool started)
    {
        var scene = fixture.Start("menu");
        var button = scene.CreateObject("Continue");
        button.AddComponent<UIMenuButton>();
        GameTempData.isGameActive = started;
        // The button stays on until the half second is over, even for a game not started, so the
        // two checks lie at 0.45 s and 0.55 s.
        fixture.StepSeconds(0.45f);
        Assert.True(button.activeSelf);
        fixture.StepSeconds(0.1f);
        Assert.Equal(started, button.activeSelf);
    }

    [Fact]
    public void The_game_loader_starts_after_the_hero_and_applies_the_saved_stats_to_it()
    {
        GameTempData.strengthLevel = 4;
        GameTempData.saveStats();
        // The saved level is 4 and the one in memory 1, so a 4 at the end can only have come from
        // the file.
        GameTempData.strengthLevel = 1;
        var scene = fixture.Start("14");
        // The settings object comes first in the scene, the hero after it.
        var settings = scene.CreateObject("Settings");
        var stats = settings.AddComponent<UIUpdateHeroStatsText>();
        settings.AddComponent<UILoadGame>();
        settings.AddComponent<SettingsLevel>().currentLevel = 14;
        // Placed after the loader on purpose. Stats can be applied only once the hero's own start
        // has run, so the loader has to wait for it whatever the order in the scene.
        var hero = HeroTemplate.Place(scene, Vector3.Zero).GetComponent<Movement>()!;
        stats.heroStats = hero;

        fixture.Step();

        Assert.Equal(14, GameTempData.currentLevel);
        Assert.Equal(4, GameTempData.strengthLevel);
        // The stat tables count from 0, so level 4 is entry 3, and its primary value becomes the
        // hero's maximum health.
        Assert.Equal(GameTempData.strengthData[3].statPrimary, hero.hero!.maxHealth);
    }

    [Fact]
    public void The_game_loader_of_a_scene_that_is_no_level_keeps_the_current_level()
    {
        GameTempData.currentLevel = 14;
        var scene = fixture.Start("menu");
        var settings = scene.CreateObject("Settings");
        settings.AddComponent<UILoadGame>();
        // No level number is filled in here, which marks the scene as no level; the 14 from before
        // must stay.
        settings.AddComponent<SettingsLevel>();
        fixture.Step();
        Assert.Equal(14, GameTempData.currentLevel);
    }

    [Fact]
    public void Coins_and_levels_not_saved_before_a_scene_change_are_replaced_by_the_saves()
    {
        GameTempData.setCoins(20);
        GameTempData.saveCoins();
        GameTempData.saveGame();
        // From here on the changes are in memory only. The loader reads the saves again at start,
        // so the 15 coins become 20 and level 12 is gone.
        GameTempData.setCoins(15);
        GameTempData.revealedLevels.Add(12);
        var scene = fixture.Start("menu");
        scene.CreateObject("Settings").AddComponent<UILoadGame>();
        fixture.Step();
        Assert.Equal(20, GameTempData.getCoins());
        Assert.Equal([11], GameTempData.revealedLevels);
    }

    [Fact]
    public void The_cheat_panel_hides_itself_at_start()
    {
        var scene = fixture.Start("menu");
        var panel = scene.CreateObject("Cheat_panel");
        panel.AddComponent<UICheat>();
        // The object is created active, so the component itself must switch it off in its first
        // frame.
        fixture.Step();
        Assert.False(panel.activeSelf);
    }
}
