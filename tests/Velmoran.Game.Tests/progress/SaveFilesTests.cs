/*
 * Tests that progress and settings survive being saved and loaded, and what happens when files are
 * missing, incomplete, unwritable or refused. Most tests change the static records, save, reset
 * the records to their defaults, load, and compare the text from Memory before and after; the
 * reset is what makes the load prove something. Others decode the written file directly and
 * compare it with an expected record. The fixture supplies the save folder and the log, and log
 * entries are asserted as strictly as the data.
 */
using Velmoran.Game.Progress;
using Velmoran.Platform.Diagnostics;
using static Velmoran.Game.Tests.Progress.SaveFileReading;

namespace Velmoran.Game.Tests.Progress;

/// <summary>
/// The tests share static records, and xUnit does not run tests of one collection in parallel, so
/// they cannot overwrite each other's state.
/// </summary>
[Collection(GlobalRecords.Name)]
public sealed class SaveFilesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test case, theory rows included, so each
    /// case gets a fixture of its own and disposes it afterwards.
    /// </summary>
    private readonly ProgressFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    private static readonly string[] AllFiles =
    [
        FetchData.gameFile, FetchData.coinsFile, FetchData.statsFile,
        FetchData.skillsFile, FetchData.potionsFile, FetchData.settingsFile,
    ];

    /// <summary>
    /// Keeps the order of logging and leaves out other levels, so a warning has to be looked up in
    /// the log itself.
    /// </summary>
    private string[] Errors() => fixture.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToArray();

    [Fact]
    public void A_first_start_reports_each_missing_file_writes_it_from_the_defaults_and_the_next_start_is_silent()
    {
        // Taken before any load, this is the picture of the defaults; equal text afterwards shows
        // that missing files leave memory as it was.
        var fresh = Memory();
        LoadEverything();

        Assert.Equal(
            ["save file not found", "data save file not found", "coins save file not found", "stats save file not found",
             "skills save file not found", "potions save file not found"],
            Errors());
        Assert.All(AllFiles, name => Assert.True(File.Exists(fixture.PathOf(name)), name));
        Assert.Equal(fresh, Memory());
        Assert.Equal(Describe(new GameSettings()), DescribeGameSettings(Decode(fixture.PathOf(FetchData.settingsFile))));

        // Without the clear, the six errors of the first start would still be there. An empty log
        // after the second load shows that the files just written are found and accepted.
        fixture.Log.Clear();
        LoadEverything();
        Assert.Empty(fixture.Log.Lines);
        Assert.Equal(fresh, Memory());
    }

    [Fact]
    public void Readying_the_format_at_start_up_touches_no_file_and_no_progress()
    {
        // A played state is used because a warm-up that reset the records would go unnoticed on
        // defaults.
        PlaySomeWay();
        var played = Memory();

        FetchData.WarmUp();

        // Counts directories as well as files, so a leftover folder would fail too.
        Assert.Empty(Directory.GetFileSystemEntries(fixture.Folder));
        Assert.Empty(fixture.Log.Lines);
        Assert.Equal(played, Memory());
    }

    [Fact]
    public void Everything_saved_comes_back_after_a_restart()
    {
        PlaySomeWay();
        var played = Memory();
        SaveEverything();

        // Memory still holds the played values after saving, so without this reset the comparison
        // would pass even if loading did nothing.
        GameTempData.restoreDefaults();
        GameTempSettings.restoreDefaults();
        LoadEverything();

        Assert.Equal(played, Memory());
        Assert.Empty(fixture.Log.Lines);
    }

    [Fact]
    public void A_deleted_coins_file_is_reported_and_rewritten_from_memory_while_the_rest_loads()
    {
        PlaySomeWay();
        SaveEverything();
        File.Delete(fixture.PathOf(FetchData.coinsFile));
        // Sets the coins back from 120 to 0. The missing file is then rewritten from memory, which
        // is why 0 is expected both in the record and in the new file.
        GameTempData.restoreDefaults();

        LoadEverything();

        Assert.Equal(["coins save file not found"], Errors());
        Assert.Equal(0, GameTempData.getCoins());
        // Index 1 is protectedCoins in stream order. Its line is protectedCoins="0", and the part
        // after the equals sign keeps the quotes because the value is stored as a string.
        Assert.Equal("\"0\"", DescribeGameData(Decode(fixture.PathOf(FetchData.coinsFile)))[1].Split('=')[1]);
        Assert.Equal([11, 12, 13, 21], GameTempData.revealedLevels);
        Assert.Equal(2, GameTempData.getPotions());
    }

    /// <summary>
    /// The settings file is left out because it holds a GameSettings record, which DescribeGameData
    /// would reject by type name.
    /// </summary>
    public static TheoryData<string> ProgressFiles => new()
    {
        FetchData.gameFile, FetchData.coinsFile, FetchData.statsFile, FetchData.skillsFile, FetchData.potionsFile,
    };

    /// <summary>The record that a progress file should hold once the played state is saved: the
    /// defaults, with only that file's own topic taken from memory.</summary>
    private static GameData OnlyTopicOf(string file)
    {
        // Fields not copied below keep their defaults, such as protectedCoins in the game file.
        // The lists are shared with the global record, not copied, so the result is only for
        // describing and must not be changed.
        var d = new GameData();
        switch (file)
        {
            case FetchData.gameFile:
                d.isGameActive = GameTempData.isGameActive;
                d.gameDifficulty = GameTempData.gameDifficulty;
                d.torches = GameTempData.torches;
                d.revealedStages = GameTempData.revealedStages;
                d.revealedLevels = GameTempData.revealedLevels;
                d.levelData = GameTempData.levelData;
                d.skillUnlocked = GameTempData.skillUnlocked;
                d.potionUnlocked = GameTempData.potionUnlocked;
                break;
            case FetchData.coinsFile:
                d.protectedCoins = GameTempData.protectedCoins;
                break;
            case FetchData.statsFile:
                d.agilityLevel = GameTempData.agilityLevel;
                d.strengthLevel = GameTempData.strengthLevel;
                break;
            case FetchData.skillsFile:
                d.skillData = GameTempData.skillData;
                break;
            case FetchData.potionsFile:
                d.protectedHealthPotions = GameTempData.protectedHealthPotions;
                d.protectedManaPotions = GameTempData.protectedManaPotions;
                break;
        }
        return d;
    }

    /// <summary>
    /// A field from another topic that leaked into a file would differ here, because the expected
    /// record holds the default in its place.
    /// </summary>
    [Theory]
    [MemberData(nameof(ProgressFiles))]
    public void Each_progress_file_holds_a_whole_record_with_only_its_own_topic_set(string file)
    {
        PlaySomeWay();
        SaveEverything();
        Assert.Equal(Describe(OnlyTopicOf(file)), DescribeGameData(Decode(fixture.PathOf(file))));
    }

    /// <summary>Which lines of <see cref="SaveFileReading.Memory"/> each progress file restores.</summary>
    private static int[] TopicLines(string file) => file switch
    {
        FetchData.gameFile => [0, 2, 3, 6, 7, 8, 12, 13],
        FetchData.coinsFile => [1],
        FetchData.statsFile => [10, 11],
        FetchData.skillsFile => [9],
        _ => [4, 5],
    };

    /// <summary>
    /// Each loader runs alone against files that all hold played values, so a loader that took in
    /// more than its own topic would change a line that should still be fresh.
    /// </summary>
    [Theory]
    [MemberData(nameof(ProgressFiles))]
    public void Loading_one_progress_file_changes_only_its_own_topic(string file)
    {
        PlaySomeWay();
        SaveEverything();
        // Split into the 20 lines of Memory, whose positions are the numbers in TopicLines. A new
        // field in Describe shifts those numbers and they have to be adjusted with it.
        var played = Memory().Split('\n');
        GameTempData.restoreDefaults();
        GameTempSettings.restoreDefaults();
        var fresh = Memory().Split('\n');

        Action load = file switch
        {
            FetchData.gameFile => GameTempData.loadGame,
            FetchData.coinsFile => GameTempData.loadCoins,
            FetchData.statsFile => GameTempData.loadStats,
            FetchData.skillsFile => GameTempData.loadSkills,
            _ => GameTempData.loadPotions,
        };
        load();

        var topic = TopicLines(file);
        var expected = fresh.Select((line, i) => topic.Contains(i) ? played[i] : line);
        Assert.Equal(expected, Memory().Split('\n'));
        Assert.NotNull(GameTempData.gameData);
    }

    [Fact]
    public void After_loading_skills_the_named_handles_are_the_loaded_entries()
    {
        GameTempData.skillData[5].status = true;
        GameTempData.saveSkills();
        GameTempData.restoreDefaults();
        // Read after the reset, so this is the default object. The loader has to point the handle
        // at a new one, or code using the handle would see the old skill.
        var before = GameTempData.skillTorchRegen;

        GameTempData.loadSkills();

        Assert.NotSame(before, GameTempData.skillTorchRegen);
        Assert.Same(GameTempData.skillData[5], GameTempData.skillTorchRegen);
        Assert.True(GameTempData.skillTorchRegen.status);
        // Changes the list entry and reads it through the handle, which works only if both are the
        // same object.
        GameTempData.skillData[0].status = true;
        Assert.True(GameTempData.skillSeeEnemiesHP.status);
    }

    [Fact]
    public void A_skills_file_with_fewer_than_eight_skills_is_completed_with_unlearned_ones()
    {
        var shortList = new GameData();
        // Leaves entries 0 to 2 of eight. Entry 1 is marked learned to show that what the file
        // does hold is kept when the rest is filled in.
        shortList.skillData.RemoveRange(3, 5);
        shortList.skillData[1].status = true;
        // Writes the record directly, bypassing the global one, which still has all eight skills.
        FetchData.SaveSkills(shortList);

        GameTempData.loadSkills();

        Assert.Equal(8, GameTempData.skillData.Count);
        Assert.True(GameTempData.skillDestroyItemHit.status);
        // Entry 7 was not in the file, so it comes from completion: unlearned, at its default
        // price of 50, and with its handle attached to it.
        Assert.Same(GameTempData.skillData[7], GameTempData.skillNoFreeze);
        Assert.False(GameTempData.skillNoFreeze.status);
        Assert.Equal(50, GameTempData.skillNoFreeze.learnPrice);
        Assert.Contains(fixture.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("skills"));
    }

    [Fact]
    public void Erase_starts_a_new_game_of_the_same_difficulty_and_keeps_coins_and_settings()
    {
        PlaySomeWay();
        SaveEverything();
        var played = Memory();

        GameTempData.eraseData();
        // Erasing changes the files and not the records in memory, so the new game appears only
        // after the reset and load below.
        Assert.Equal(played, Memory());

        GameTempData.restoreDefaults();
        GameTempSettings.restoreDefaults();
        LoadEverything();

        Assert.Equal(120, GameTempData.getCoins());
        Assert.Equal("Deutsch", GameTempSettings.UILanguage);
        // The erased game file is not simply the defaults: it keeps the game active and the
        // difficulty at 1, while stages, levels and torches start over.
        Assert.True(GameTempData.isGameActive);
        Assert.Equal(1, GameTempData.gameDifficulty);
        Assert.Equal([1], GameTempData.revealedStages);
        Assert.Equal([11], GameTempData.revealedLevels);
        Assert.Empty(GameTempData.levelData);
        Assert.Equal(0, GameTempData.torches);
        Assert.Equal((1, 1), (GameTempData.agilityLevel, GameTempData.strengthLevel));
        Assert.All(GameTempData.skillData, s => Assert.False(s.status));
        Assert.Equal((0, 0), (GameTempData.getPotions(), GameTempData.getManaPotions()));
        Assert.False(GameTempData.skillUnlocked || GameTempData.potionUnlocked);
    }

    [Fact]
    public void The_settings_file_always_carries_the_default_reset_table_and_a_missing_control_list_as_the_default()
    {
        GameTempSettings.UIControlsPosition = null;
        // Altered in memory only. The file must still equal a new GameSettings, so the saved reset
        // table comes from the defaults and not from this list.
        GameTempSettings.UIControlsPositionReset![0] = [1f, 2f, 0f];
        GameTempSettings.saveSettings();

        var file = DescribeGameSettings(Decode(fixture.PathOf(FetchData.settingsFile)));
        Assert.Equal(Describe(new GameSettings()), file);
        // Saving also leaves the record it wrote in gameSettings, with the defaults already filled
        // in for the null list.
        Assert.Equal(file, Describe(GameTempSettings.gameSettings!));
    }

    [Fact]
    public void A_settings_file_without_control_lists_leaves_the_lists_in_memory()
    {
        FetchData.SaveSettings(new GameSettings { UISize = 0.8f, UIControlsPosition = null, UIControlsPositionReset = null });
        GameTempSettings.UIControlsPosition![0][0] = 11f;
        // Holds the reference so that the check after loading is about identity: the list must be
        // the same object, not an equal replacement.
        var inMemory = GameTempSettings.UIControlsPosition;

        GameTempSettings.loadSettings();

        // Shows that the file really was read, without which the unchanged lists would prove
        // nothing.
        Assert.Equal(0.8f, GameTempSettings.UISize);
        Assert.Same(inMemory, GameTempSettings.UIControlsPosition);
        Assert.NotNull(GameTempSettings.UIControlsPositionReset);
    }

    [Fact]
    public void A_control_table_cut_short_is_completed_with_default_positions()
    {
        var settings = new GameSettings();
        // Leaves positions 0 and 1 of six. Position 0 is custom and must survive, while position 5
        // is expected back at its default.
        settings.UIControlsPosition!.RemoveRange(2, 4);
        settings.UIControlsPosition[0] = [5f, 6f, 0f];
        FetchData.SaveSettings(settings);

        GameTempSettings.loadSettings();

        Assert.Equal(6, GameTempSettings.UIControlsPosition!.Count);
        Assert.Equal([5f, 6f, 0f], GameTempSettings.UIControlsPosition[0]);
        Assert.Equal([-198f, 218f, 0f], GameTempSettings.UIControlsPosition[5]);
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_logged_and_leaves_the_previous_file()
    {
        GameTempData.setCoins(10);
        GameTempData.saveCoins();
        var good = File.ReadAllBytes(fixture.PathOf(FetchData.coinsFile));
        // A directory now occupies the name the writer uses for its unfinished file, so writing
        // there fails and the save has to be given up.
        Directory.CreateDirectory(fixture.PathOf(FetchData.coinsFile) + ".saving");

        GameTempData.setCoins(10);
        GameTempData.saveCoins();

        Assert.Equal(good, File.ReadAllBytes(fixture.PathOf(FetchData.coinsFile)));
        Assert.Contains(Errors(), e => e.Contains(fixture.PathOf(FetchData.coinsFile)));
    }

    [Fact]
    public void The_largest_progress_the_game_can_hold_is_written_and_read_back_whole()
    {
        // Gives levels 11 to 18, 21 to 28 and 31 to 38, 24 in all. The constructor takes torch 0
        // and the loop adds 1 to MaxTorchesPerLevel - 1, so each level holds exactly the maximum.
        foreach (var stage in new[] { 1, 2, 3 })
            for (int level = stage * 10 + 1; level <= stage * 10 + 8; level++)
            {
                var record = new LevelData(level, new TorchData(true, 0));
                for (int torch = 1; torch < SaveFormat.MaxTorchesPerLevel; torch++) record.torchInfo.Add(new TorchData(true, torch));
                GameTempData.levelData.Add(record);
                // Level 11 is revealed by default, and adding it again would put a duplicate in
                // the list. For the same reason only stages 2 and 3 are added below.
                if (level != 11) GameTempData.revealedLevels.Add(level);
            }
        GameTempData.revealedStages.AddRange([2, 3]);
        GameTempData.torches = 24 * SaveFormat.MaxTorchesPerLevel;
        var played = Memory();

        GameTempData.saveGame();
        GameTempData.restoreDefaults();
        GameTempData.loadGame();

        Assert.Equal(played, Memory());
        Assert.Empty(fixture.Log.Lines);
        // The fullest game may use at most half of the permitted file length, which leaves room
        // for the record to grow; raising the torch limit can break this.
        Assert.InRange(new FileInfo(fixture.PathOf(FetchData.gameFile)).Length, 0, SaveFormat.MaxFileLength / 2);
    }

    /// <summary>Records no play can make, which the reader would refuse: the writer refuses them
    /// too, so the game never leaves a file it cannot load again.</summary>
    public static TheoryData<string> Unloadable => new()
    {
        "ten thousand levels with torches", "stat level past the table", "control position not a number",
    };

    [Theory]
    [MemberData(nameof(Unloadable))]
    public void What_the_reader_would_refuse_is_not_written_and_the_previous_file_stays(string kind)
    {
        PlaySomeWay();
        SaveEverything();
        // Taken before the bad value goes in, so it is the state the untouched files must bring
        // back.
        var saved = Memory();
        var file = kind switch
        {
            "ten thousand levels with torches" => FetchData.gameFile,
            "stat level past the table" => FetchData.statsFile,
            _ => FetchData.settingsFile,
        };
        var previous = File.ReadAllBytes(fixture.PathOf(file));
        switch (kind)
        {
            case "ten thousand levels with torches":
                // Levels 100 to 10,099 are appended to the two already recorded.
                for (int i = 0; i < 10_000; i++) GameTempData.levelData.Add(new LevelData(100 + i, new TorchData(true, 1)));
                GameTempData.saveGame();
                break;
            case "stat level past the table":
                // One above the strength level of 10 that the played state saves without trouble.
                GameTempData.agilityLevel = 11;
                GameTempData.saveStats();
                break;
            // Handles the control position kind. A new entry in Unloadable needs its own case here
            // and in the file switch above, or it would run as this one.
            default:
                GameTempSettings.UIControlsPosition![0] = [float.NaN, 78f, 0f];
                GameTempSettings.saveSettings();
                break;
        }

        Assert.Contains(Errors(), e => e.Contains(fixture.PathOf(file)) && e.Contains("not written"));
        // Drops the refused value from memory, so the picture below can come only from the files.
        // The log is cleared as well, because it holds the expected write error and the reload
        // must add none.
        GameTempData.restoreDefaults();
        GameTempSettings.restoreDefaults();
        fixture.Log.Clear();
        LoadEverything();
        Assert.Equal(saved, Memory());
        Assert.Empty(fixture.Log.Lines);
        Assert.Equal(previous, File.ReadAllBytes(fixture.PathOf(file)));
    }

    [Fact]
    public void Without_a_save_folder_nothing_is_read_or_written()
    {
        FetchData.storage = null;
        GameTempData.setCoins(3);
        SaveEverything();
        LoadEverything();
        // No reset comes before the load, so the 3 shows that loading without a storage leaves
        // memory alone and does not fall back to defaults.
        Assert.Equal(3, GameTempData.getCoins());
        Assert.Empty(Directory.GetFiles(fixture.Folder));
    }
}
