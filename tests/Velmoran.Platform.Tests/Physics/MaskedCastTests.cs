using Microsoft.Xna.Framework;
using Velmoran.Platform.Physics;

namespace Velmoran.Platform.Tests.Physics;

/// <summary>Casts through a crowd of colliders on layers the cast leaves out (enemies' areas round
/// the hero): those are passed over, whatever their shapes, and what the cast's layers hold is
/// found behind and among them, in order.</summary>
public class MaskedCastTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_cast_finds_its_layers_hits_through_a_crowd_on_other_layers(bool fromInside)
    {
        var f = new PhysicsScene();
        for (int i = 0; i < 40; i++)
        {
            var area = f.Box("area" + i, "kinematic", 1 + i * 0.1f, 0, w: 8, h: 3, trigger: true);
            area.layerName = "NPC";
        }
        f.Box("hero", "dynamic", 3, 0, w: 0.5f).layerName = "Hero";
        f.Box("foreground", "none", 5, 0).layerName = "Foreground";
        var hits = new List<RaycastHit>();
        uint mask = f.Scene.Layers.Mask("Hero", "Foreground");
        var from = new Vector2(fromInside ? 1f : -6f, 0f);

        f.World.RaycastAll(from, Vector2.UnitX, 20f, mask, hits);
        bool found = f.World.Linecast(from, new Vector2(10f, 0f), mask, out var first);

        Assert.Equal(["hero", "foreground"], hits.ConvertAll(h => h.name));
        Assert.Equal(2.75f - from.X, hits[0].distance, 3);
        Assert.True(found);
        Assert.Equal("hero", first.name);
        Assert.False(f.World.Linecast(from, new Vector2(2f, 0f), mask, out _));
    }
}
