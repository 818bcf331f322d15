/*
 * Calls the progress operations of a single load button and looks at what they leave in the static
 * GameTempData. All tests but the last go through Reload, which wipes the memory first, so a value
 * is found again only if it was written to storage. The constructor builds the button in a menu
 * scene and steps once before any test body runs.
 */
using Velmoran.Game.Progress;
using Velmoran.Game.Tests.Progress;
using Velmoran.Game.UI;

namespace Velmoran.Game.Tests.UI;

/// <summary>The save, erase and cheat operations of the load buttons, checked against the files.</summary>
[Collection(GlobalRecords.Name)]
public sealed class ProgressButtonTests : IDisposable
{
    /// <summary>
    /// Three runs of eight, in the order the unlock cheat must leave them when it starts from level
    /// 11 alone.
    /// </summary>
    private static readonly int[] AllLevels =
        [11, 12, 13, 14, 15, 16, 17, 18, 21, 22, 23, 24, 25, 26, 27, 28, 31, 32, 33, 34, 35, 36, 37, 38];

    private readonly FlowFixture fixture = new();
    private readonly UIButtonLoadLevel button;

    public ProgressButtonTests()
    {
        var scene = fixture.Start("menu");
        button = scene.CreateObject("Button").AddComponent<UIButtonLoadLevel>();
        fixture.Step();
    }

    public void Dispose() => fixture.Dispose();

    /// <summary>Forgets memory and reads everything back from the save files.</summary>
    private static void Reload()
    {
        // The storage is held across the reset and put back, so the loads below read from the
        // place the button wrote to.
        var storage = FetchData.storage;
        GameTempData.restoreDefaults();
        FetchData.storage = storage;
        GameTempData.loadGame();
        GameTempData.loadCoins();
        GameTempData.loadStats();
        GameTempData.loadSkills();
        GameTempData.loadPotions();
    }

    [Fact]
    public void Saving_marks_the_game_started_and_writes_progress_coins_stats_and_potions()
    {
        GameTempData.setCoins(30);
        GameTempData.setPotions(2);
        GameTempData.strengthLevel = 4;
        GameTempData.revealedLevels.Add(12);

        // The test never sets isGameActive itself, so finding it true after the reload shows that
        // saving sets it.
        button.saveGame();
        Reload();

        Assert.True(GameTempData.isGameActive);
        Assert.Equal(30, GameTempData.getCoins());
        Assert.Equal(2, GameTempData.getPotions());
        Assert.Equal(4, GameTempData.strengthLevel);
        Assert.Equal([11, 12], GameTempData.revealedLevels);
    }

    [Fact]
    public void Erasing_starts_over_but_keeps_the_coins_the_started_mark_and_the_difficulty()
    {
        GameTempData.setCoins(40);
        GameTempData.gameDifficulty = 1;
        GameTempData.agilityLevel = 5;
        GameTempData.revealedLevels.Add(12);
        GameTempData.skillData[2].status = true;
        button.saveGame();
        // Skills go to storage by their own call, so the erase has a learned skill to undo there.
        GameTempData.saveSkills();
        // Cleared in memory only. The mark read back as true shows that the erase did not store
        // this false.
        GameTempData.isGameActive = false;

        button.eraseGame();
        Reload();

        Assert.True(GameTempData.isGameActive);
        Assert.Equal(1, GameTempData.gameDifficulty);
        Assert.Equal(40, GameTempData.getCoins());
        Assert.Equal(1, GameTempData.agilityLevel);
        Assert.Equal([11], GameTempData.revealedLevels);
        Assert.False(GameTempData.skillData[2].status);
    }

    [Fact]
    public void The_coin_cheat_adds_and_saves()
    {
        GameTempData.setCoins(5);
        // Starting from 5, two gifts of 100 make 205, so the second must build on the first.
        button.cheatGiveCoins(100);
        button.cheatGiveCoins(100);
        Reload();
        Assert.Equal(205, GameTempData.getCoins());
    }

    [Fact]
    public void The_unlock_cheat_reveals_every_level_in_order_once_and_learns_no_skill()
    {
        button.cheatUnlockSkillsLevels();
        // The second run finds everything revealed and must add no duplicates.
        button.cheatUnlockSkillsLevels();
        Reload();

        Assert.Equal(AllLevels, GameTempData.revealedLevels);
        Assert.Equal([1, 2, 3], GameTempData.revealedStages);
        Assert.True(GameTempData.potionUnlocked);
        Assert.True(GameTempData.skillUnlocked);
        Assert.All(GameTempData.skillData, s => Assert.False(s.status));
    }

    [Fact]
    public void The_unlock_cheat_keeps_levels_already_revealed_where_they_are()
    {
        GameTempData.revealedLevels.AddRange([12, 21]);
        GameTempData.revealedStages.Add(2);

        button.cheatUnlockSkillsLevels();

        // The list starts as 11, 12, 21 and the missing levels follow behind, so it is not sorted.
        // The sorted comparison then checks that each level is there exactly once.
        Assert.Equal([11, 12, 21], GameTempData.revealedLevels.Take(3));
        Assert.Equal(AllLevels.Order(), GameTempData.revealedLevels.Order());
        Assert.Equal([1, 2, 3], GameTempData.revealedStages);
    }
}
