/*
 * Checks what ray casts, line casts and point overlaps find in a physics world, in what order and
 * at what distance. Most tests query the row of objects that Corridor builds, while the concave
 * collider and the layer matrix get scenes of their own. A query for many hits fills a list the
 * caller passes in and returns the count; a line cast returns a bool and gives its nearest hit
 * through an out value. Only the layer matrix test steps the world, to see what a falling body
 * lands on.
 */
using Microsoft.Xna.Framework;
using Velmoran.Platform.Physics;

namespace Velmoran.Platform.Tests.Physics;

public class CastTests
{
    /// <summary>A line of objects along the x axis, made out of order: a wall at 6, the enemy
    /// (a body whose collider is on a child) at 2, terrain at 4, a trigger zone at 8.</summary>
    private static PhysicsScene Corridor()
    {
        var f = new PhysicsScene();
        f.Box("wall", "none", 6, 0).layerName = "Foreground";
        var enemy = f.Scene.CreateObject("Enemy", new Vector3(2, 0, 0));
        PhysicsScene.AddBody(enemy, "kinematic");
        f.Scene.CreateObject("Enemy_body", new Vector3(2, 0, 0), enemy).AddComponent<BoxCollider>();
        enemy.layerName = "NPC";
        // The collider sits on the child, so the child is put on the layer along with the body's
        // own object.
        enemy.FindChild("Enemy_body")!.layerName = "NPC";
        f.Box("foreground", "none", 4, 0).layerName = "Foreground";
        f.Box("zone", "none", 8, 0, trigger: true);
        return f;
    }

    [Fact]
    public void Ray_cast_all_lists_every_hit_nearest_first_by_body_owner_name()
    {
        var f = Corridor();
        var hits = new List<RaycastHit>();
        int n = f.World.RaycastAll(Vector2.Zero, Vector2.UnitX, float.PositiveInfinity, uint.MaxValue, hits);
        Assert.Equal(4, n);
        Assert.Equal(["Enemy", "foreground", "wall", "zone"], hits.ConvertAll(h => h.name));
        Assert.Equal("Enemy_body", hits[0].gameObject.name);
        // Boxes are one unit wide, so each is met half a unit before its centre: 2 - 0.5 = 1.5 for
        // the enemy, up to 8 - 0.5 = 7.5 for the zone.
        Assert.Equal([1.5f, 3.5f, 5.5f, 7.5f], hits.ConvertAll(h => MathF.Round(h.distance, 3)));
        Assert.Equal(new Vector2(-1, 0), hits[1].normal);
    }

    /// <summary>
    /// The zone keeps the layer it was created on and stands for "Default". Its near face is at
    /// 7.5, so a line of length 3 misses it, and the enemy at 1.5, though in reach, is on another
    /// layer and must not be returned.
    /// </summary>
    [Theory]
    [InlineData(10f, "Foreground", "foreground")]
    [InlineData(10f, "NPC", "Enemy")]
    [InlineData(10f, "Default", "zone")]
    [InlineData(3f, "Default", null)]
    public void A_line_cast_finds_the_first_hit_on_the_asked_layers(float length, string layer, string? expected)
    {
        var f = Corridor();
        bool hit = f.World.Linecast(Vector2.Zero, new Vector2(length, 0), f.Engine.Layers.Mask(layer), out var first);
        Assert.Equal(expected != null, hit);
        if (expected != null) Assert.Equal(expected, first.name);
    }

    [Theory]
    [InlineData(true, 4)]
    [InlineData(false, 3)]
    public void Casts_see_triggers_unless_told_not_to(bool hitTriggers, int count)
    {
        var f = Corridor();
        f.World.queriesHitTriggers = hitTriggers;
        var hits = new List<RaycastHit>();
        Assert.Equal(count, f.World.RaycastAll(Vector2.Zero, Vector2.UnitX, 20, uint.MaxValue, hits));
        var inZone = new List<Collider>();
        // The point is the centre of the zone, so the same switch must hide triggers from overlap
        // queries as well as from rays.
        Assert.Equal(hitTriggers ? 1 : 0, f.World.OverlapPoint(new Vector2(8, 0), uint.MaxValue, inZone));
    }

    [Fact]
    public void A_cast_that_starts_inside_a_collider_hits_it_at_distance_zero()
    {
        var f = Corridor();
        Assert.True(f.World.Linecast(new Vector2(4, 0), new Vector2(4, -3), uint.MaxValue, out var hit));
        Assert.Equal("foreground", hit.name);
        Assert.Equal(0f, hit.distance);
        var hits = new List<RaycastHit>();
        // The ray leaves from the centre of the terrain box, so that box comes first, and the
        // enemy at x = 2 lies behind the start and is not listed.
        f.World.RaycastAll(new Vector2(4, 0), Vector2.UnitX, 10, uint.MaxValue, hits);
        Assert.Equal(["foreground", "wall", "zone"], hits.ConvertAll(h => h.name));
    }

    [Fact]
    public void A_concave_collider_is_hit_once_and_its_notch_and_holes_are_empty()
    {
        var f = new PhysicsScene();
        var cave = f.Scene.CreateObject("foreground", Vector3.Zero);
        var poly = cave.AddComponent<PolygonCollider>();
        // A 10×10 block with a 4×4 cave in it, and a U-shaped rock standing in the cave.
        poly.SetPaths([
            [new(0, 0), new(10, 0), new(10, 10), new(0, 10)],
            [new(3, 3), new(3, 7), new(7, 7), new(7, 3)],
            [new(4, 4), new(6, 4), new(6, 6), new(5.5f, 6), new(5.5f, 4.5f), new(4.5f, 4.5f), new(4.5f, 6), new(4, 6)],
        ]);
        // At height 5 the solid parts run over x from 0 to 3, 4 to 4.5, 5.5 to 6 and 7 to 10. The
        // path nested in the hole is solid again, and its notch, open at the top, is empty.
        var found = new List<Collider>();
        Assert.Equal(1, f.World.OverlapPoint(new Vector2(1, 1), uint.MaxValue, found));
        Assert.Equal(0, f.World.OverlapPoint(new Vector2(3.5f, 5), uint.MaxValue, found)); // in the cave
        Assert.Equal(1, f.World.OverlapPoint(new Vector2(4.2f, 5), uint.MaxValue, found)); // the rock
        Assert.Equal(0, f.World.OverlapPoint(new Vector2(5, 5.5f), uint.MaxValue, found)); // its notch

        var hits = new List<RaycastHit>();
        f.World.queriesStartInColliders = false;
        // The ray enters solid parts four times on its way, yet the collider counts as one hit,
        // taken at the first face: from x = -1 to 0 is distance 1.
        Assert.Equal(1, f.World.RaycastAll(new Vector2(-1, 5), Vector2.UnitX, 20, uint.MaxValue, hits));
        Assert.Equal(1f, hits[0].distance, 3);
        // From inside the cave a ray meets the rock first.
        Assert.True(f.World.Linecast(new Vector2(3.2f, 5), new Vector2(9, 5), uint.MaxValue, out var hit));
        // The start lies in the empty cave, so the collider is still hit although queries that
        // start inside one are switched off. The rock's left side is at 4, and 4 - 3.2 = 0.8.
        Assert.Equal(0.8f, hit.distance, 3);
    }

    [Fact]
    public void The_layer_matrix_decides_what_a_body_lands_on_and_changes_take_effect()
    {
        var f = new PhysicsScene();
        f.Engine.Layers.SetCollision("Ghost", "Foreground", false);
        f.Box("ground", "none", 0, 0, 10, 1).layerName = "Foreground";
        var ghost = f.Box("Ghost", "dynamic", -2, 2);
        ghost.layerName = "Ghost";
        ghost.GetComponent<Rigidbody>()!.gravityScale = 1;
        var crate = f.Box("Crate", "dynamic", 2, 2);
        crate.GetComponent<Rigidbody>()!.gravityScale = 1;
        f.Step(60);
        Assert.True(ghost.position.Y < -3, $"ghost at {ghost.position}");
        // The ground's top is at 0.5 and the crate's half height is 0.5, so it rests with its
        // centre at 1.
        Assert.Equal(1f, crate.position.Y, 1);

        // The crate is already resting on the ground here, so the change has to undo a contact
        // that exists, not just prevent a new one.
        f.Engine.Layers.SetCollision("Default", "Foreground", false);
        f.Step(60);
        Assert.True(crate.position.Y < -3, $"crate at {crate.position}");
    }
}
