using System.Text.Json.Nodes;
using Velmoran.Game.Content;
using Velmoran.Game.Progress;
using Velmoran.Platform.Core;

namespace Velmoran.Desktop.Tests;

/// <summary>
/// The game caps its collector's young-generation budget (in its runtime settings) so what
/// starting up and loading allocate does not stay resident. A minute of play may hold a restart
/// of its level; the budget must take the restart's allocations three times over (the minute may
/// begin with part of the budget spent, and the window's host reads the restarted scene's content
/// ahead as well), so a minute of play still runs without a collection.
/// </summary>
[Collection(Rendering.GameScenes.Name)]
public sealed class CollectorBudgetTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "velmoran-budget-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        GameTempData.restoreDefaults();
        GameTempSettings.restoreDefaults();
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
    }

    [Fact]
    public void The_young_generation_budget_takes_the_largest_level_restart_three_times_over()
    {
        var config = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Velmoran.Desktop.runtimeconfig.json")))!;
        long budget = config["runtimeOptions"]!["configProperties"]!["System.GC.Gen0MaxBudget"]!.GetValue<long>();

        var engine = new Engine(data, Platform.Content.Assets.DefaultRoot());
        engine.Log.WriteToConsole = false;
        Game.GameSetup.Configure(engine);
        long largest = 0;
        string largestLevel = "";
        foreach (var level in engine.Service<LevelCatalogue>()!.Levels)
        {
            // The first build compiles and reads for the first time; a restart is the second.
            engine.LoadScene(level.sceneName);
            engine.Step(1f / 60f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            engine.LoadScene(level.sceneName);
            engine.Step(1f / 60f);
            long restart = GC.GetAllocatedBytesForCurrentThread() - before;
            if (restart > largest) (largest, largestLevel) = (restart, level.sceneName);
        }
        Assert.True(largest * 3 <= budget,
            $"restarting level {largestLevel} allocates {largest / 1024} KB, more than a third of the young generation's budget of {budget / 1024} KB");
    }
}
