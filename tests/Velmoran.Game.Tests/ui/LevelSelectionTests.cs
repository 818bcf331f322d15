/*
 * Runs the real menu on progress that each test prepares, and compares what the screen shows, what
 * the static GameTempData holds and what the progress file contains. The usual order is to set
 * GameTempData, call Saved, then call Menu. ForgetGameFile then deletes the file, so a later save
 * is noticed by its return, and Reload clears memory and reads the file back. Because that state
 * is static, the class belongs to the GlobalRecords collection. The title test needs no menu and
 * builds a small scene of its own.
 */
using Velmoran.Game.Content;
using Velmoran.Game.Progress;
using Velmoran.Game.Tests.Progress;
using Velmoran.Game.UI;
using Velmoran.Platform.Animation;
using Velmoran.Platform.Core;
using Velmoran.Platform.Diagnostics;
using Velmoran.Platform.UI;

namespace Velmoran.Game.Tests.UI;

/// <summary>The level selection and the difficulty choice of the real menu: what can be
/// pressed, what a stage costs, and what the save files then hold.</summary>
[Collection(GlobalRecords.Name)]
public sealed class LevelSelectionTests : IDisposable
{
    private const string GameFile = "/Velmoran_data.data";
    private readonly FlowFixture fixture = new();

    /// <summary>
    /// The menu is not loaded here, because most tests must first put their progress into the files
    /// and then call Menu.
    /// </summary>
    public LevelSelectionTests()
    {
        GameSetup.Configure(fixture.Engine);
        FetchData.storage = fixture.Progress.Storage;
    }

    public void Dispose()
    {
        // The folders are full of symbolic links; a recursive delete removes the links and leaves
        // the shipped content they point to.
        foreach (var folder in contentFolders) Directory.Delete(folder, recursive: true);
        fixture.Dispose();
    }

    /// <summary>The menu as the game starts it, from what the save files hold.</summary>
    private Scene Menu()
    {
        fixture.Engine.LoadScene(MenuScene.Name);
        // Two frames pass before the scene is handed back, so the tests look at components that
        // have already been updated.
        fixture.Step(2);
        return fixture.Scene;
    }

    /// <summary>Writes the progress in memory to the files, as the game would have.</summary>
    private static void Saved() => GameTempData.saveGame();

    /// <summary>
    /// The scene can be given because MenuWithoutMap runs a second engine, whose menu is not in the
    /// fixture's scene.
    /// </summary>
    private GameObject Find(string path, Scene? scene = null)
    {
        var parts = path.Split('/', 2);
        var first = (scene ?? fixture.Scene).FindIncludingInactive(parts[0]) ?? throw new Xunit.Sdk.XunitException("no object " + parts[0]);
        return parts.Length == 1 ? first : first.FindPath(parts[1]) ?? throw new Xunit.Sdk.XunitException("no object " + path);
    }

    private GameObject Stage(int stage, Scene? scene = null) => Find("Levels_screen/Stage_" + stage, scene);

    /// <summary>
    /// Integer division gives the stage: level 28 is looked for under Stage_2, as Levels/Level_28.
    /// </summary>
    private GameObject LevelButton(int level, Scene? scene = null) => Stage(level / 10, scene).FindPath("Levels/Level_" + level)!;

    /// <summary>The menu of a game whose content lacks the map of <paramref name="level"/>.</summary>
    private Scene MenuWithoutMap(int level)
    {
        var shipped = Platform.Content.Assets.DefaultRoot();
        var root = Directory.CreateTempSubdirectory("velmoran-unmapped-").FullName;
        // Listed before it is filled, so Dispose removes the folder even when making a link fails.
        contentFolders.Add(root);
        // Everything but "levels" is linked whole. Linking that folder too would bring the
        // unwanted map back in.
        foreach (var entry in Directory.EnumerateFileSystemEntries(shipped))
            if (Path.GetFileName(entry) != "levels") Directory.CreateSymbolicLink(Path.Combine(root, Path.GetFileName(entry)), entry);
        // A real folder with one link for each entry, which lets a single map be left out without
        // touching the shipped content.
        var levels = Directory.CreateDirectory(Path.Combine(root, "levels")).FullName;
        foreach (var entry in Directory.EnumerateFileSystemEntries(Path.Combine(shipped, "levels")))
            if (Path.GetFileName(entry) != level + ".tmx") File.CreateSymbolicLink(Path.Combine(levels, Path.GetFileName(entry)), entry);
        // Shares the fixture's progress folder but has its own content root and scene. Callers
        // must step this engine, reached through the returned scene, because stepping the fixture
        // does not move it.
        var engine = new Engine(fixture.Progress.Folder, root);
        engine.Log.WriteToConsole = false;
        GameSetup.Configure(engine);
        engine.LoadScene(MenuScene.Name);
        for (int i = 0; i < 2; i++) engine.Step(FlowFixture.Frame);
        return engine.Scene;
    }

    /// <summary>
    /// Filled by MenuWithoutMap and deleted from disk in Dispose.
    /// </summary>
    private readonly List<string> contentFolders = new();

    private static bool Flag(GameObject go, string flag) => go.GetComponent<Animator>()!.GetBool(flag);

    /// <summary>Removes the progress file, so whether anything saves shows in whether it returns.</summary>
    private void ForgetGameFile() => File.Delete(fixture.Progress.PathOf(GameFile));

    /// <summary>
    /// Tells something only after ForgetGameFile, since Saved has normally written the file
    /// already.
    /// </summary>
    private bool GameFileWritten => File.Exists(fixture.Progress.PathOf(GameFile));

    /// <summary>
    /// The storage is held across restoreDefaults and put back, so loadGame reads the test's own
    /// files whatever the reset does to it. Progress found in memory afterwards has been through
    /// the file.
    /// </summary>
    private static void Reload()
    {
        var storage = FetchData.storage;
        GameTempData.restoreDefaults();
        FetchData.storage = storage;
        GameTempData.loadGame();
    }

    /// <summary>
    /// One alpha for each icon, in child order, so a test can compare the whole row at once. Every
    /// child must have an Image.
    /// </summary>
    private static int[] Alphas(GameObject row) => row.Children.Select(c => (int)c.GetComponent<Image>()!.color.A).ToArray();

    // ---- stages ----------------------------------------------------------------------------

    [Fact]
    public void A_new_game_opens_stage_one_offers_the_others_for_their_torches_and_lets_only_level_11_be_pressed()
    {
        // Seven is short of both prices, 20 and 45, and is the number the offers must show as the
        // current torches.
        GameTempData.torches = 7;
        Saved();
        Menu();

        Assert.True(Flag(Stage(1).FindChild("Levels")!, "isOpen"));
        Assert.False(Flag(Stage(1).FindChild("Unlock")!, "isOpen"));
        foreach (var (stage, price) in new[] { (2, "20"), (3, "45") })
        {
            // The two flags are opposites: a closed stage hides its levels and shows its offer,
            // while stage 1 does the reverse.
            Assert.False(Flag(Stage(stage).FindChild("Levels")!, "isOpen"));
            Assert.True(Flag(Stage(stage).FindChild("Unlock")!, "isOpen"));
            Assert.Equal(price, Stage(stage).FindPath("Unlock/Need/Value")!.GetComponent<Text>()!.text);
            Assert.Equal("7", Stage(stage).FindPath("Unlock/Current/Value")!.GetComponent<Text>()!.text);
        }
        // Collects the pressable buttons out of all 24, numbered 11 to 18, 21 to 28 and 31 to 38,
        // so one opened by mistake is named in the failure.
        var pressable = new List<int>();
        for (int stage = 1; stage <= 3; stage++)
            for (int i = 1; i <= 8; i++)
                if (LevelButton(stage * 10 + i).GetComponent<Button>()!.interactable) pressable.Add(stage * 10 + i);
        Assert.Equal([11], pressable);
        Assert.True(LevelButton(11).FindChild("Torches")!.activeSelf);
        // The icon row of a locked level is hidden, yet its icons exist and are counted below.
        Assert.False(LevelButton(12).FindChild("Torches")!.activeSelf);
        // A torch icon for each torch its map places, the hidden level's too.
        Assert.Equal(4, LevelButton(11).FindChild("Torches")!.childCount);
        Assert.Equal(3, LevelButton(12).FindChild("Torches")!.childCount);
        Assert.Equal(255, LevelButton(11).FindChild("Text")!.GetComponent<Text>()!.color.A);
        // A locked level's number is faint, at about a tenth of full alpha.
        Assert.Equal(26, LevelButton(12).FindChild("Text")!.GetComponent<Text>()!.color.A);
    }

    [Theory]
    [InlineData(2, 19, false)]
    [InlineData(2, 20, true)]
    [InlineData(2, 33, true)]
    [InlineData(3, 44, false)]
    [InlineData(3, 45, true)]
    public void A_stage_is_revealed_with_its_first_level_and_saved_only_once_enough_torches_are_lit(int stage, int torches, bool revealed)
    {
        // The cases sit on both sides of each price: 19 and 20 for stage 2, 44 and 45 for stage 3.
        // With 33, stage 2 opens although stage 3 would still be too dear.
        GameTempData.torches = torches;
        Saved();
        Menu();
        ForgetGameFile();

        // The offer can be taken only with enough torches; the operation itself checks too.
        Assert.Equal(revealed, Stage(stage).FindPath("Unlock/Button")!.GetComponent<Button>()!.interactable);
        // Called directly rather than through the button, so the operation's own torch check is
        // tested even when the button is disabled.
        Stage(stage).GetComponent<UISelectStage>()!.unlockStage();
        fixture.Step();

        // Stage 2 starts at level 21 and stage 3 at level 31.
        int first = stage * 10 + 1;
        Assert.Equal(revealed, GameTempData.revealedStages.Contains(stage));
        Assert.Equal(revealed, GameTempData.revealedLevels.Contains(first));
        Assert.Equal(revealed, Flag(Stage(stage).FindChild("Levels")!, "isOpen"));
        if (!revealed)
        {
            // Too few torches: nothing happens, nothing is said, nothing is written.
            Assert.False(GameFileWritten);
            Assert.DoesNotContain(fixture.Engine.Log.Lines, l => l.Text.Contains("stage"));
            return;
        }
        Reload();
        // Stage 3 opens without stage 2, which gives the lists [1, 3] and [11, 31].
        Assert.Equal([1, stage], GameTempData.revealedStages);
        Assert.Equal([11, first], GameTempData.revealedLevels);
    }

    [Fact]
    public void Each_stage_can_be_paid_for_with_the_torches_of_the_stages_before_it()
    {
        var catalogue = fixture.Engine.Service<LevelCatalogue>()!;
        for (int stage = 2; stage <= LevelCatalogue.Stages; stage++)
        {
            // The levels of all earlier stages: for stage 3, those of stages 1 and 2.
            var before = Enumerable.Range(1, stage - 1)
                .SelectMany(s => Enumerable.Range(1, LevelCatalogue.LevelsPerStage).Select(i => LevelCatalogue.Number(s, i))).ToList();
            // Judged once the levels before the stage are all made.
            if (before.Any(l => catalogue.Find(l) == null)) continue;
            int torches = before.Sum(catalogue.TorchCount);
            // Prices are indexed from zero, so stage 2 reads entry 1. Each price is compared with
            // the full torch sum, without taking off what earlier stages cost.
            Assert.True(torches >= LevelSelection.StagePrices[stage - 1],
                $"stage {stage} costs {LevelSelection.StagePrices[stage - 1]} torches, the levels before it hold {torches}");
        }
    }

    [Fact]
    public void Unlocking_a_stage_already_revealed_logs_it_and_changes_nothing()
    {
        // Thirty torches would pay for stage 2, so it is the earlier reveal and not the price that
        // stops the unlock.
        GameTempData.torches = 30;
        GameTempData.revealedStages.Add(2);
        Saved();
        Menu();
        ForgetGameFile();

        Stage(2).GetComponent<UISelectStage>()!.unlockStage();

        Assert.Contains((LogLevel.Information, "already revealed stage 2"), fixture.Engine.Log.Lines);
        Assert.Equal([1, 2], GameTempData.revealedStages);
        // Level 21 is missing from the list and stays missing: the early exit does not complete a
        // half-revealed stage.
        Assert.Equal([11], GameTempData.revealedLevels);
        Assert.False(GameFileWritten);
    }

    [Fact]
    public void A_stage_whose_first_level_is_already_revealed_is_still_saved_when_revealed()
    {
        GameTempData.torches = 20;
        // Level 21 is in the list beforehand, so the list of levels does not grow and the save
        // cannot depend on it growing.
        GameTempData.revealedLevels.Add(21);
        Saved();
        Menu();
        ForgetGameFile();

        Stage(2).GetComponent<UISelectStage>()!.unlockStage();

        // Without a save, stage 2 would be gone after this, because it was revealed in memory
        // after the file had been written and deleted.
        Reload();
        Assert.Equal([1, 2], GameTempData.revealedStages);
        Assert.Equal([11, 21], GameTempData.revealedLevels);
    }

    [Fact]
    public void Revealing_a_level_already_revealed_neither_appends_nor_saves()
    {
        Menu();
        var unlock = Stage(1).GetComponent<UIUnlockLevel>()!;
        ForgetGameFile();

        unlock.unlockLevel(11);
        Assert.Equal([11], GameTempData.revealedLevels);
        Assert.False(GameFileWritten);

        // The counterpart of the first call: a new level is appended and saved, which shows that a
        // save would have been noticed above.
        unlock.unlockLevel(12);
        Reload();
        Assert.Equal([11, 12], GameTempData.revealedLevels);
    }

    [Fact]
    public void A_reveal_made_elsewhere_shows_on_the_next_frame_and_a_level_without_a_map_stays_shut()
    {
        var menu = MenuWithoutMap(28);
        // Changes the lists behind the running menu's back, without any unlock call, so the
        // buttons must notice by reading them each frame.
        GameTempData.revealedStages.Add(2);
        GameTempData.revealedLevels.Add(28);
        menu.Engine.Step(FlowFixture.Frame);

        Assert.True(Flag(Stage(2, menu).FindChild("Levels")!, "isOpen"));
        Assert.True(Stage(2, menu).GetComponent<UISelectStage>()!.isUnlocked);
        var level28 = LevelButton(28, menu).GetComponent<UISelectLevel>()!;
        Assert.True(level28.isUnlocked);
        // The game has no map for level 28: revealed, but not to be pressed into nothing.
        Assert.False(level28.isAvailable);
        Assert.False(LevelButton(28, menu).GetComponent<Button>()!.interactable);
    }

    // ---- torch icons -----------------------------------------------------------------------

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void A_level_button_lights_the_first_icons_for_its_lit_torches_and_leaves_the_rest_as_authored(int lit)
    {
        // With no torch lit there is no record for the level at all, and the icons must cope with
        // that. Otherwise the constructor takes torch 1 and the loop adds the rest from 2.
        if (lit > 0)
        {
            var record = new LevelData(11, new TorchData(true, 1));
            for (int i = 2; i <= lit; i++) record.torchInfo.Add(new TorchData(true, i));
            GameTempData.levelData.Add(record);
        }
        Saved();
        Menu();

        var icons = LevelButton(11).FindChild("Torches")!;
        Assert.Equal(4, icons.childCount);
        // Lit icons have alpha 255 and the others keep 80; two lit torches give 255, 255, 80, 80.
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i < lit ? 255 : 80).ToArray(), Alphas(icons));
    }

    [Fact]
    public void Erasing_the_progress_puts_the_level_buttons_torches_out()
    {
        var record = new LevelData(11, new TorchData(true, 1));
        record.torchInfo.Add(new TorchData(true, 2));
        record.torchInfo.Add(new TorchData(true, 4));
        GameTempData.levelData.Add(record);
        Saved();
        Menu();
        var icons = LevelButton(11).FindChild("Torches")!;
        // Torches 1, 2 and 4 are lit, yet the first three icons light up: the row shows how many
        // are lit, not which ones.
        Assert.Equal([255, 255, 255, 80], Alphas(icons));

        // Erased from the menu and read back while the selection stays on screen.
        Find("Difficulty_menu/Continue").GetComponent<UIButtonLoadLevel>()!.eraseGame();
        GameTempData.loadGame();
        // One frame is enough for the icons to follow; the menu is not loaded again.
        fixture.Step();

        Assert.Equal([80, 80, 80, 80], Alphas(icons));
    }

    // ---- the level title -------------------------------------------------------------------

    [Theory]
    [InlineData(31, "", " 3-1")]
    [InlineData(23, "", " 2-3")]
    [InlineData(11, "", " 1-1")]
    [InlineData(0, "", "")]
    [InlineData(23, "Level", "Level")]
    public void The_level_title_is_made_once_from_the_current_levels_digits(int level, string authored, string shown)
    {
        var scene = fixture.Start("titled");
        var label = scene.CreateObject("Level_title").AddComponent<Text>();
        // The authored text is in place before UILevelText is added, so a label that already says
        // "Level" is left alone.
        label.text = authored;
        label.gameObject.AddComponent<UILevelText>();
        // The tens digit is the stage and the units digit the level within it, after a leading
        // space: 31 becomes " 3-1". Zero leaves the label empty.
        GameTempData.currentLevel = level;
        fixture.Step();
        Assert.Equal(shown, label.text);

        // Once filled, the label is never rewritten.
        GameTempData.currentLevel = 12;
        fixture.Step();
        // A label still empty after level 0 is filled now, with " 1-2"; a filled one keeps its
        // first text although the level has changed.
        Assert.Equal(shown.Length > 0 ? shown : " 1-2", label.text);
    }

    // ---- difficulty ------------------------------------------------------------------------

    [Fact]
    public void Choosing_a_difficulty_shows_the_way_on_and_fades_the_other_choice_and_the_new_game_keeps_it()
    {
        Menu();
        var easy = Find("Difficulty_menu/Easy").GetComponent<UIDifficulty>()!;
        var normal = Find("Difficulty_menu/Normal").GetComponent<UIDifficulty>()!;
        var go = Find("Difficulty_menu/Continue");
        // The way on stays hidden until a difficulty has been chosen.
        Assert.False(go.activeSelf);

        normal.GetComponent<Button>()!.Click();
        Assert.True(go.activeSelf);
        Assert.True(normal.IsSelected);
        // Normal is stored as 1 and Easy as 0.
        Assert.Equal(1, GameTempData.gameDifficulty);
        Assert.True(Flag(normal.gameObject, "fadeIn"));
        Assert.False(Flag(normal.gameObject, "fadeOut"));

        easy.GetComponent<Button>()!.Click();
        // Choosing one must also deselect the other, so both are compared together, and the fade
        // flags of the loser swap over.
        Assert.Equal((true, false), (easy.IsSelected, normal.IsSelected));
        Assert.Equal((false, true), (Flag(normal.gameObject, "fadeIn"), Flag(normal.gameObject, "fadeOut")));
        Assert.Equal(0, GameTempData.gameDifficulty);

        // Choosing the same again changes nothing visible.
        easy.GetComponent<Button>()!.Click();
        Assert.Equal((true, false), (easy.IsSelected, normal.IsSelected));
        Assert.Equal((true, false), (Flag(easy.gameObject, "fadeIn"), Flag(easy.gameObject, "fadeOut")));
        Assert.Equal((false, true), (Flag(normal.gameObject, "fadeIn"), Flag(normal.gameObject, "fadeOut")));

        // Goes back to Normal, so the file must hold the last choice, 1, and not Easy's 0.
        normal.GetComponent<Button>()!.Click();
        go.GetComponent<Button>()!.Click();
        // Read before Reload, while memory still holds what pressing Continue set.
        Assert.Equal(11, GameTempData.currentLevel);
        Reload();
        Assert.Equal(1, GameTempData.gameDifficulty);
        // Read back from the file, so Continue must have saved the new game as active along with
        // its difficulty.
        Assert.True(GameTempData.isGameActive);
    }
}
