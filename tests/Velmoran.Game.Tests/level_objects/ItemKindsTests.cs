/*
 * Builds breakables and a chest through the registered kinds and checks how they take blows,
 * break, open and drop things. Place starts a level scene on first use and puts one object in it;
 * ItemOf then finds the Common_item that the test strikes or activates. Results show only after
 * the engine is stepped, so checks on broken objects and spawned drops come after flow.Step or
 * StepSeconds, and Count reads them from the scene's root objects. Difficulty is a static value,
 * set again before each test, and the shared collection keeps tests that touch such records from
 * running in parallel.
 */
using Microsoft.Xna.Framework;
using Velmoran.Game.LevelObjects;
using Velmoran.Game.Progress;
using Velmoran.Game.Tests.UI;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;
using Velmoran.Platform.Rendering;

namespace Velmoran.Game.Tests.LevelObjects;

/// <summary>The item kinds as a map places them, built by the game's registry in a level scene
/// named after its level (so in that level's stage material), on the harder difficulty.</summary>
[Collection(Progress.GlobalRecords.Name)]
public sealed class ItemKindsTests : IDisposable
{
    private readonly FlowFixture flow = new();
    private Scene scene = null!;

    public ItemKindsTests()
    {
        GameSetup.Configure(flow.Engine);
        GameTempData.gameDifficulty = 1;
    }

    public void Dispose() => flow.Dispose();

    /// <summary>
    /// Builds a kind with no placement, so it serves only kinds that can be built without one.
    /// </summary>
    private GameObject Place(string kind, float x = 0f, string level = "11")
    {
        // Only the first call in a test starts a scene; a later call reuses it and its level
        // argument has no effect.
        scene ??= flow.Start(level);
        var root = scene.CreateObject(kind, new Vector3(x, 0f, 0f));
        flow.Engine.Kinds.Find(kind)!.build(root, null!);
        return root;
    }

    /// <summary>
    /// The item may sit on the root, as on a chest, or on a child, as on the breakables; this
    /// search covers both.
    /// </summary>
    private Common_item ItemOf(GameObject root) => root.GetComponentInChildren<Common_item>()!;

    /// <summary>
    /// Matches the exact name among root objects only, so spawned copies must be asked for with
    /// their "(Clone)" suffix.
    /// </summary>
    private int Count(string name) => scene.RootObjects.Count(o => o.name == name && !o.isDestroyed);

    /// <summary>
    /// Levels 21 and 28 both give stage 2, and a scene name that is no level number, "menu", falls
    /// back to stage 1.
    /// </summary>
    [Theory]
    [InlineData("Crate", "11", "crate_stage1")]
    [InlineData("Crate", "21", "crate_stage2")]
    [InlineData("Jar", "31", "jar_stage3")]
    [InlineData("Barrel", "28", "barrel_stage2")]
    [InlineData("Barrel", "menu", "barrel_stage1")]
    public void A_breakable_takes_its_level_s_stage_material(string kind, string level, string art)
    {
        var root = Place(kind, level: level);
        Assert.Equal(art, root.GetComponent<SpriteRenderer>()!.sprite!.name);
        Assert.True(ItemOf(root).isDestructible);
        Assert.Equal("Destructible_body", ItemOf(root).gameObject.name);
    }

    [Theory]
    [InlineData("Crate", 3)]
    [InlineData("Jar", 1)]
    [InlineData("Barrel", 4)]
    public void A_breakable_breaks_after_its_blows_into_remains_a_burst_and_coins_and_leaves_nothing_behind(string kind, int blows)
    {
        var root = Place(kind);
        flow.Step();
        // Taken while the breakable still stands, so this count includes it; the final check
        // subtracts it again.
        int objects = scene.RootObjects.Count;
        var item = ItemOf(root);
        // Gives all blows but the last: two for a crate, none for a jar. The pause after each lets
        // it take effect before the next.
        for (int i = 1; i < blows; i++)
        {
            item.getDamage(1f, 1f, false);
            flow.StepSeconds(0.3f);
        }
        Assert.False(root.isDestroyed);

        item.getDamage(1f, -1f, false);
        flow.Step();
        Assert.True(root.isDestroyed);
        Assert.Equal(1, Count(kind + "_remains(Clone)"));
        Assert.Equal(1, Count(kind + "_burst(Clone)"));
        Assert.True(Count("Coin(Clone)") >= 1);
        var parts = scene.RootObjects.First(o => o.name == kind + "_remains(Clone)").Children.ToList();
        Assert.True(parts.Count >= 3);
        var start = parts.Select(p => p.position).ToList();
        flow.StepSeconds(0.3f);
        // The parts fly apart: up, and both ways.
        Assert.All(parts.Zip(start), p => Assert.True(p.First.position.Y > p.Second.Y));
        Assert.Contains(parts, p => p.GetComponent<Rigidbody>()!.velocity.X < 0f);
        Assert.Contains(parts, p => p.GetComponent<Rigidbody>()!.velocity.X > 0f);

        // Remains and burst remove themselves; only the coins (to be picked up) are left.
        flow.StepSeconds(3f);
        int coins = Count("Coin(Clone)") + Count("Heart(Clone)") + Count("Gem(Clone)");
        // With 5 root objects before and 2 drops left, 5 - 1 + 2 = 6 must remain; one more would
        // be a remnant that did not remove itself.
        Assert.Equal(objects - 1 + coins, scene.RootObjects.Count(o => !o.isDestroyed));
    }

    [Fact]
    public void A_grave_loses_a_piece_a_blow_from_the_top_then_breaks_and_takes_no_blow_after()
    {
        var root = Place("Grave");
        flow.Step();
        var item = ItemOf(root);
        // The pieces are held from the start because a struck piece leaves the item's children and
        // could no longer be found by name.
        var pieces = new[] { "1", "2", "3" }.Select(n => item.gameObject.FindChild(n)!).ToArray();
        Assert.True(pieces[0].position.Y > pieces[1].position.Y && pieces[1].position.Y > pieces[2].position.Y);
        Assert.All(pieces, p => Assert.Equal(BodyType.Kinematic, p.GetComponent<Rigidbody>()!.bodyType));

        // A damage of 5 still costs one piece only, so the grave counts blows and not their
        // strength.
        item.getDamage(5f, 1f, false);
        flow.Step();
        Assert.Null(item.gameObject.FindChild("1"));
        Assert.Equal(BodyType.Dynamic, pieces[0].GetComponent<Rigidbody>()!.bodyType);
        Assert.Equal(BodyType.Kinematic, pieces[1].GetComponent<Rigidbody>()!.bodyType);
        item.getDamage(5f, 1f, false);
        item.getDamage(5f, 1f, false);
        // A fourth blow in the frame it broke (a fireball with the sword) changes nothing.
        item.getDamage(5f, 1f, false);
        flow.Step();
        Assert.True(root.isDestroyed);
        // Exactly zero: the extra blow did not push health below it.
        Assert.Equal(0f, item.health);
        Assert.Equal(1, Count("Grave_remains(Clone)"));
        // The last piece outlives the grave it stood on, and is gone with the others within 2.1
        // seconds.
        Assert.False(pieces[2].isDestroyed);
        flow.StepSeconds(2.1f);
        Assert.All(pieces, p => Assert.True(p.isDestroyed));
    }

    [Fact]
    public void A_chest_opens_at_the_action_and_throws_out_its_haul_once_the_lid_is_up()
    {
        var root = Place("Chest");
        flow.Step();
        var item = root.GetComponent<Common_item>()!;
        Assert.True(item.canBeActivated);
        Assert.False(item.isDestructible);
        Assert.True(item.activateItem(false));
        Assert.True(root.GetComponent<Chest>()!.isActivated);
        Assert.Equal(0, Count("Coin(Clone)"));
        // The haul waits for the item's own delay; the extra 0.05 seconds is a margin of a few
        // frames.
        flow.StepSeconds(item.afterActivationAnimationDelay + 0.05f);
        // The four coin rows of 100 or more always drop on this difficulty.
        Assert.InRange(Count("Coin(Clone)"), 4, 4);
        // A second activation is refused, and the count a second later shows that it threw out no
        // further coins.
        Assert.False(item.activateItem(false));
        flow.StepSeconds(1f);
        Assert.Equal(4, Count("Coin(Clone)"));
    }

    [Fact]
    public void Every_drop_a_kind_holds_names_a_catalogued_pickup()
    {
        foreach (var kind in new[] { "Crate", "Jar", "Barrel", "Grave", "Chest" })
        {
            var item = ItemOf(Place(kind));
            Assert.NotEmpty(item.itemsInside);
            // Same compares references, so a drop must be the very template in the catalogue, not
            // a copy with an equal name.
            Assert.All(item.itemsInside, row => Assert.Same(flow.Engine.Templates.Find(row.item!.name), row.item));
        }
    }
}
