/*
 * Checks the link between a breakable object and an enemy through a level built from map rows and
 * objects, not by assigning the reference in code. The test first makes sure that the map loaded
 * without errors, then strikes the crate and compares the skeleton's sight width and health with
 * the values read beforehand.
 */
using Velmoran.Game.LevelObjects;
using Velmoran.Game.Tests.Enemies;
using Velmoran.Game.Tests.Progress;
using Velmoran.Platform.Physics;

namespace Velmoran.Game.Tests.LevelObjects;

/// <summary>A crate bound to a skeleton across the room (its enemyDestroy), in a level built from
/// a map: hitting the crate alerts the skeleton, breaking it hurts the skeleton.</summary>
[Collection(GlobalRecords.Name)]
public sealed class BoundEnemyTests : IDisposable
{
    private static readonly string[] Rows =
    [
        "################",
        "#..............#",
        "#..............#",
        "#..............#",
        "#H.............#",
        "################",
    ];

    /// <summary>
    /// The property's "50" must equal the skeleton's Id, as that number is what ties the crate to
    /// it.
    /// </summary>
    private readonly EnemyLevel level = new(Rows,
    [
        new MapObject("Skeleton", "Skeleton", 13, 5) { Id = 50 },
        new MapObject("Crate", "Crate", 4, 5, ("enemyDestroy", "object", "50")),
    ]);

    public void Dispose() => level.Dispose();

    [Fact]
    public void Hitting_the_cover_widens_the_enemy_s_sight_and_breaking_it_deals_the_enemy_10()
    {
        Assert.DoesNotContain(level.Errors, e => e.Contains("fixture.tmx"));
        var skeleton = level.Enemy("Skeleton");
        var sight = skeleton.gameObject.FindChild("Detect_area")!.GetComponent<BoxCollider>()!;
        float narrow = sight.size.X, health = skeleton.health;
        var crate = level.Scene.Find("Crate")!.FindChild("Destructible_body")!.GetComponent<Common_item>()!;

        crate.getDamage(1f, 1f, false);
        level.Step();
        Assert.True(sight.size.X > narrow);
        Assert.Equal(health, skeleton.health);

        // Together with the first blow these make three, and the third breaks the crate; until
        // then the skeleton's health is untouched.
        crate.getDamage(1f, 1f, false);
        crate.getDamage(1f, 1f, false);
        level.Step();
        Assert.Equal(health - 10f, skeleton.health);
    }
}
