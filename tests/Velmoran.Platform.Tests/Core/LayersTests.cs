/*
 * Seals a layer table after one name is added, then checks that assigning or masking an unknown
 * name throws ArgumentException and that the failed assignment leaves the object's layer as it
 * was.
 */
using Velmoran.Platform.Core;

namespace Velmoran.Platform.Tests.Core;

public sealed class LayersTests
{
    [Fact]
    public void Once_set_up_the_table_is_fixed_and_a_misspelt_layer_is_an_error_not_a_new_layer()
    {
        var f = new SceneFixture();
        f.Engine.Layers.Define("Hero");
        f.Engine.Layers.Seal();
        var go = f.Scene.CreateObject("hero");

        go.layerName = "Hero";
        Assert.Equal("Hero", go.layerName);
        Assert.Throws<ArgumentException>(() => go.layerName = "Heor");
        Assert.Throws<ArgumentException>(() => f.Engine.Layers.Mask("Hero", "Foreground"));
        Assert.Equal("Hero", go.layerName);
    }
}
