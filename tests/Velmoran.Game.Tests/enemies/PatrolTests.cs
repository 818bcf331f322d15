using Microsoft.Xna.Framework;
using Velmoran.Game.Content;
using Velmoran.Game.Enemies;
using Velmoran.Game.Tests.Progress;
using Velmoran.Platform.Animation;
using Velmoran.Platform.Physics;

namespace Velmoran.Game.Tests.Enemies;

/// <summary>The patrol on real terrain: the probes stop an enemy at a ledge and at walls, it stands
/// for its patrol delay, turns and walks back; one that ignores the ground walks off the ledge.</summary>
[Collection(GlobalRecords.Name)]
public sealed class PatrolTests
{
    // A ledge (its top at y = 3, its edge at x = 7) above a lower floor (y = 1) that ends in a
    // wall at x = 15. The hero waits at the ledge's far left, behind the walker's back.
    private static readonly string[] Ledge =
    [
        "################",
        "#..............#",
        "#..............#",
        "#H.............#",
        "#######........#",
        "#######........#",
        "################",
    ];

    private static Animator Look(Enemy e) => e.enemySprite!.GetComponent<Animator>()!;

    [Fact]
    public void A_patroller_stops_at_the_ledge_stands_for_its_delay_then_turns_and_walks_back()
    {
        using var level = new EnemyLevel(Ledge, [new("Skeleton", "walker", 3, 3, ("patrolingDelay", "int", "2"))]);
        var walker = level.Enemy("walker");
        var body = walker.GetComponent<Rigidbody>()!;

        Assert.True(Look(walker).GetBool("isRunning"));
        Assert.Equal(1.1f, body.velocity.X, 2);
        level.StepUntil(() => MathF.Abs(body.velocity.X) < 0.01f, 8f);
        float stop = walker.gameObject.position.X;
        // The ground probe gives out with the feet at the edge, on the ledge's top.
        Assert.InRange(stop, 6.5f, 7f - 0.25f);
        Assert.Equal(3.5f, walker.gameObject.position.Y, 1);
        Assert.False(Look(walker).GetBool("isRunning"));

        float stood = level.StepUntil(() => walker.movementDirection < 0, 4f);
        Assert.Equal(2f, stood, 1);
        Assert.Equal(stop, walker.gameObject.position.X, 2);
        level.StepSeconds(1f);
        Assert.True(walker.gameObject.localScale.X < 0);
        Assert.Equal(-1.1f, body.velocity.X, 2);
        Assert.True(walker.gameObject.position.X < stop - 0.8f);
    }

    [Fact]
    public void A_walker_that_ignores_the_ground_walks_off_the_ledge_but_still_turns_at_the_wall()
    {
        using var level = new EnemyLevel(Ledge, [new("Ghoul", "ghoul", 3, 3, ("patrolingDelay", "int", "1"))]);
        var ghoul = level.Enemy("ghoul");

        level.StepUntil(() => ghoul.movementDirection < 0, 15f);

        var at = ghoul.gameObject.position;
        Assert.Equal(1.5f, at.Y, 1);
        Assert.InRange(at.X, 15f - 0.75f, 15f - 0.6f);
    }

    [Theory]
    // A movable solid turns the patrol as a wall does; an object on another layer is walked through.
    [InlineData(GameLayers.ForegroundDynamic, true)]
    [InlineData(GameLayers.Foreground, true)]
    [InlineData("Default", false)]
    public void A_patroller_turns_at_any_solid_on_the_terrain_layers_across_its_path(string layer, bool turns)
    {
        using var level = new EnemyLevel(
        [
            "##############",
            "#............#",
            "#H...........#",
            "##############",
        ], [new("Skeleton", "walker", 3, 2, ("patrolingDelay", "int", "1"))]);
        var walker = level.Enemy("walker");
        var crate = level.Scene.CreateObject("Crate", new Vector3(7.5f, 1.5f, 0));
        crate.layerName = layer;
        crate.AddComponent<BoxCollider>().size = new Vector2(1f, 1f);

        float x = 0;
        for (int i = 0; i < 240; i++)
        {
            level.Step();
            x = MathF.Max(x, walker.gameObject.position.X);
        }

        if (turns) Assert.InRange(x, 6.2f, 7f - 0.65f);
        else Assert.True(x > 8f, $"the walker stopped at {x}");
    }
}
