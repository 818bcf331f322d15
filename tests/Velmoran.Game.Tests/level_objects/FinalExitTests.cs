using Velmoran.Game.Content;
using Velmoran.Game.Progress;
using Velmoran.Game.UI;
using Velmoran.Game.Tests.Progress;
using Velmoran.Game.Tests.Traps;
using Velmoran.Platform.Core;
using Velmoran.Platform.Input;
using static Velmoran.Game.Tests.Traps.TrapRoom;

namespace Velmoran.Game.Tests.LevelObjects;

/// <summary>The game's last level, built and entered as the game does: the hero picks up a coin,
/// steps into the way out and is walked on into the final titles.</summary>
[Collection(GlobalRecords.Name)]
public sealed class FinalExitTests
{
    /// <summary>A room with a coin on the way to the final exit, run through until the hero is in
    /// it and the game has ended; gives the level's scene.</summary>
    private static Scene RunIntoTheExit(TrapRoom room)
    {
        room.Add("Coin", 7.5f, Floor, 1f, 1f);
        room.Add("EndGame", 14f, Floor, 2f, 4f);
        room.Build();
        room.Engine.Input.SetKey(GameKeys.Right, true);
        room.StepUntil(() => GameTempSettings.gameEnd, seconds: 5f);
        room.Engine.Input.SetKey(GameKeys.Right, false);
        return room.Scene;
    }

    [Fact]
    public void The_walk_out_of_the_final_exit_ends_in_the_titles_with_the_coins_found_on_the_way_banked_and_saved()
    {
        using var room = new TrapRoom(level: 38, width: 40);
        var level = RunIntoTheExit(room);
        int found = GameTempData.getGainedCoins();
        Assert.True(found > 0, "the coin on the way was picked up");
        Assert.Equal(0, GameTempData.getCoins());

        // The walk, the curtains, the load, the titles scene's own opening and its cue.
        room.StepUntil(() => room.Engine.Scene != level && room.Engine.Scene.name == TitlesScene.Name, seconds: 12f);
        var panel = room.Engine.Scene.FindIncludingInactive("Titles_panel")!;
        room.StepUntil(() => panel.activeSelf, seconds: 6f);

        Assert.False(GameTempSettings.gameEnd);
        Assert.Equal(found, GameTempData.getCoins());
        Assert.Equal(0, GameTempData.getGainedCoins());
        // The banked coins are on disk, not only in memory.
        GameTempData.restoreDefaults();
        GameTempData.loadCoins();
        Assert.Equal(found, GameTempData.getCoins());
    }

    [Fact]
    public void A_walk_out_left_for_a_new_visit_of_the_level_gives_back_a_hero_that_answers_the_player()
    {
        using var room = new TrapRoom(level: 38, width: 40);
        var level = RunIntoTheExit(room);

        // Paused during the walk, the player restarts the level from the pause menu.
        level.FindFirst<LoadingScreen>(includeInactive: true)!.loadLevel("38");
        room.StepUntil(() => room.Engine.Scene != level, seconds: 8f);
        room.Step(90);
        var hero = room.Engine.Scene.Find("Hero")!;
        float from = hero.position.X;
        room.Engine.Input.SetKey(GameKeys.Right, true);
        room.StepSeconds(1f);

        Assert.False(GameTempSettings.gameEnd);
        Assert.True(hero.position.X > from + 1f, $"the hero runs again ({from:F1} to {hero.position.X:F1})");
        // The coin of the visit left unfinished is not kept.
        Assert.Equal(0, GameTempData.getGainedCoins());
        Assert.Equal(0, GameTempData.getCoins());
    }
}
