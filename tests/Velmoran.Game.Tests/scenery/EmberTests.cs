/*
 * Runs one Ember for ten simulated seconds and checks its place every frame. A fall in height
 * marks a restart, and the values kept from the frame before show whether the old spark had faded
 * out by then.
 */
using Microsoft.Xna.Framework;
using Velmoran.Game.Scenery;
using Velmoran.Platform.Core;
using Velmoran.Platform.Rendering;

namespace Velmoran.Game.Tests.Scenery;

public sealed class EmberTests
{
    [Fact]
    public void An_ember_rises_from_its_flame_fades_and_starts_again_there()
    {
        var engine = new Engine(Path.Combine(Path.GetTempPath(), "velmoran-ember-tests"));
        engine.Log.WriteToConsole = false;
        var scene = engine.CreateScene("test");
        var go = scene.CreateObject("Ember");
        var spark = go.AddComponent<SpriteRenderer>();
        var ember = go.AddComponent<Ember>();
        ember.origin = new Vector2(4f, 2f);

        int restarts = 0;
        // Comparing with NaN is false, so the first frame never counts as a restart.
        float lastY = float.NaN;
        byte lastAlpha = 0;
        for (int frame = 0; frame < 60 * 10; frame++)
        {
            engine.Step(1f / 60f);
            var p = go.position;
            // The ceiling allows a spark 1.3 times as fast and 1.2 times as long-lived as its
            // settings.
            Assert.InRange(p.Y, 2f, 2f + ember.riseSpeed * 1.3f * ember.lifetime * 1.2f + 1e-3f);
            Assert.InRange(p.X, 4f - 0.5f, 4f + 0.5f);
            if (p.Y < lastY)
            {
                restarts++;
                Assert.True(p.Y < 2.1f, $"a new spark leaves the flame, not {p.Y}");
                Assert.True(spark.color.A > 200, "a new spark is bright");
                Assert.True(lastAlpha < 60, $"the old one had faded out ({lastAlpha})");
            }
            (lastY, lastAlpha) = (p.Y, spark.color.A);
        }
        Assert.InRange(restarts, 3, 20);
    }
}
