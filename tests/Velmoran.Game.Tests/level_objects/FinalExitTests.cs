using Microsoft.Xna.Framework;
using Velmoran.Game.Content;
using Velmoran.Game.Progress;
using Velmoran.Game.Scenery;
using Velmoran.Game.UI;
using Velmoran.Game.Tests.Progress;
using Velmoran.Game.Tests.Traps;
using Velmoran.Platform.Core;
using Velmoran.Platform.Input;
using Velmoran.Platform.Physics;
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
    public void The_ward_of_light_at_the_gate_of_level_38_still_stands_as_its_arch_after_two_minutes_there()
    {
        using var progress = new ProgressFixture();
        var engine = new Engine(progress.Folder);
        engine.Log.WriteToConsole = false;
        engine.Random.Reseed(38);
        GameSetup.Configure(engine);
        var scene = engine.LoadScene("38");
        var ward = scene.FindFirst<PolyWobbler>(includeInactive: true)!.GetComponent<PolygonCollider>()!;
        var drawn = ward.Paths[0].ToArray();
        float width = drawn.Max(p => p.X) - drawn.Min(p => p.X);

        for (int frame = 0; frame < 120 * 60; frame++) engine.Step(1f / 60f);

        // It shimmers, but a player who takes their time still finds the arch they walk through.
        var now = ward.Paths[0];
        float drift = drawn.Select((p, i) => Vector2.Distance(p, now[i])).Max();
        Assert.True(drift < width / 4, $"a corner of the ward drifted {drift:F2} units from its {width:F1}-unit arch");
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
