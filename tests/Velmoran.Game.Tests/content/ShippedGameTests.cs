using Velmoran.Game.Content;
using Velmoran.Game.Tests.Progress;
using Velmoran.Platform.Content;
using Velmoran.Platform.Content.Tiled;
using Velmoran.Platform.Core;

namespace Velmoran.Game.Tests.Levels;

/// <summary>
/// The game as shipped, taken as a whole: all three stages of eight levels, chained one to the
/// next, every kind of level object met somewhere, and torches enough in each stage's levels to
/// pay for the stage after it.
/// </summary>
[Collection(GlobalRecords.Name)]
public sealed class ShippedGameTests : IDisposable
{
    private readonly ProgressFixture progress = new();
    private readonly Engine engine;
    private readonly LevelCatalogue catalogue;

    public ShippedGameTests()
    {
        engine = new Engine(progress.Folder);
        engine.Log.WriteToConsole = false;
        GameSetup.Configure(engine);
        catalogue = engine.Service<LevelCatalogue>()!;
    }

    public void Dispose() => progress.Dispose();

    private static IEnumerable<int> AllNumbers() =>
        from stage in Enumerable.Range(1, LevelCatalogue.Stages)
        from index in Enumerable.Range(1, LevelCatalogue.LevelsPerStage)
        select LevelCatalogue.Number(stage, index);

    [Fact]
    public void Every_level_of_the_three_stages_is_there_and_leads_to_the_next_up_to_the_last()
    {
        Assert.Equal(AllNumbers(), catalogue.Levels.Select(l => l.number).Order());
        var numbers = AllNumbers().ToList();
        for (int i = 0; i < numbers.Count - 1; i++)
        {
            var level = catalogue.Find(numbers[i])!;
            Assert.True(level.nextLevel == numbers[i + 1], $"level {level.number} leads to {level.nextLevel}, not {numbers[i + 1]}");
            Assert.Equal(level.number / 10, level.stage);
            Assert.True(level.showcase != null, $"level {level.number} names no showcase spot");
        }
    }

    [Fact]
    public void Every_kind_the_editor_offers_is_placed_in_some_level()
    {
        var placed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var level in catalogue.Levels)
            foreach (var o in TiledReader.Load(level.mapPath).objects)
                placed.Add(o.type);
        var unplaced = engine.Kinds.All.Select(k => k.name).Where(n => !placed.Contains(n)).ToList();
        Assert.True(unplaced.Count == 0, "no level places " + string.Join(", ", unplaced));
    }

    [Fact]
    public void The_torches_of_the_stages_before_each_stage_pay_its_price_with_room_to_spare()
    {
        for (int stage = 2; stage <= LevelCatalogue.Stages; stage++)
        {
            int before = catalogue.Levels.Where(l => l.stage < stage).Sum(l => catalogue.TorchCount(l.number));
            int price = LevelSelection.StagePrices[stage - 1];
            // A player who leaves a fifth of the torches dark still opens the stage.
            Assert.True(before * 4 >= price * 5, $"stage {stage} costs {price} torches and the stages before it hold {before}");
        }
    }
}
