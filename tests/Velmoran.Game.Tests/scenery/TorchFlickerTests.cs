/*
 * Checks TorchFlicker in two ways: its Noise function by itself, sampled over time, and the
 * component on a light made by Flame and stepped at 60 frames a second. The component tests
 * compare the light or glow in each frame with a band around its steady value, then ask for enough
 * movement that a flicker standing still would fail.
 */
using Velmoran.Game.Scenery;
using Velmoran.Platform.Core;
using Velmoran.Platform.Rendering;

namespace Velmoran.Game.Tests.Scenery;

public sealed class TorchFlickerTests
{
    private readonly Engine engine;
    private readonly Scene scene;

    public TorchFlickerTests()
    {
        engine = new Engine(Path.Combine(Path.GetTempPath(), "velmoran-flicker-tests"));
        engine.Log.WriteToConsole = false;
        scene = engine.CreateScene("test");
    }

    private (PointLight Light, TorchFlicker Flicker) Flame(float intensity = 1.2f, float radius = 6f, uint seed = 7)
    {
        var go = scene.CreateObject("Spot Light");
        var light = go.AddComponent<PointLight>();
        light.intensity = intensity;
        light.radius = radius;
        var flicker = go.AddComponent<TorchFlicker>();
        flicker.seed = seed;
        return (light, flicker);
    }

    [Theory]
    [InlineData(0u)]
    [InlineData(7u)]
    [InlineData(0xdeadbeefu)]
    public void The_noise_is_bounded_smooth_and_alive(uint seed)
    {
        float previous = TorchFlicker.Noise(seed, 0f), low = previous, high = previous, largestStep = 0f;
        for (int frame = 1; frame < 60 * 20; frame++)
        {
            // Each frame moves 2.5 / 60 = 0.042 along the noise, about 50 over the whole run. The
            // bound on the largest step catches jumps, and the bound on the swing catches noise
            // that hardly moves.
            float n = TorchFlicker.Noise(seed, frame / 60f * 2.5f);
            Assert.InRange(n, -1f, 1f);
            largestStep = Math.Max(largestStep, Math.Abs(n - previous));
            (low, high, previous) = (Math.Min(low, n), Math.Max(high, n), n);
        }
        Assert.True(largestStep < 0.15f, $"no jumps from frame to frame ({largestStep})");
        Assert.True(high - low > 0.6f, $"it swings ({low}..{high})");
    }

    [Fact]
    public void Torches_with_other_seeds_flicker_out_of_step()
    {
        int apart = 0;
        // Compares the two seeds at the same hundred points, 0.1 apart, and counts those where
        // they differ by more than 0.1.
        for (int i = 0; i < 100; i++)
            if (Math.Abs(TorchFlicker.Noise(1, i * 0.1f) - TorchFlicker.Noise(2, i * 0.1f)) > 0.1f) apart++;
        Assert.True(apart > 50, $"{apart} of 100 samples differ");
    }

    [Fact]
    public void The_light_swings_within_its_share_around_the_steady_value()
    {
        var (light, flicker) = Flame();
        float low = float.MaxValue, high = 0f;
        for (int frame = 0; frame < 300; frame++)
        {
            engine.Step(1f / 60f);
            // The band is the starting value plus and minus its share, with a little room for
            // float rounding. Intensity and radius have shares of their own.
            Assert.InRange(light.intensity, 1.2f * (1f - flicker.amount) - 1e-4f, 1.2f * (1f + flicker.amount) + 1e-4f);
            Assert.InRange(light.radius, 6f * (1f - flicker.radiusAmount) - 1e-4f, 6f * (1f + flicker.radiusAmount) + 1e-4f);
            (low, high) = (Math.Min(low, light.intensity), Math.Max(high, light.intensity));
        }
        Assert.True(high - low > 0.05f, $"the light flickers ({low}..{high})");
    }

    /// <summary>A torch swelling its light to full strength writes the intensity every step; the
    /// flicker must follow the new level rather than pull the light back to the old one.</summary>
    [Fact]
    public void An_intensity_set_from_outside_becomes_the_new_steady_level()
    {
        var (light, flicker) = Flame(intensity: 0.5f);
        // This frame lets the flicker run at 0.5 first, so the 9 below is a change of level and
        // not the starting value.
        engine.Step(1f / 60f);
        light.intensity = 9f;
        // The 9 is written once while the flicker itself writes in the frames that follow. If it
        // took its own output for a new level, the value could wander out of the band.
        for (int frame = 0; frame < 120; frame++)
        {
            engine.Step(1f / 60f);
            Assert.InRange(light.intensity, 9f * (1f - flicker.amount) - 1e-3f, 9f * (1f + flicker.amount) + 1e-3f);
        }
    }

    [Fact]
    public void The_glow_breathes_with_the_light_and_keeps_its_colour()
    {
        var (_, flicker) = Flame();
        var glow = scene.CreateObject("Glow").AddComponent<SpriteRenderer>();
        glow.color = new Microsoft.Xna.Framework.Color(255, 240, 200, 100);
        flicker.glow = glow;
        var alphas = new HashSet<byte>();
        for (int frame = 0; frame < 200; frame++)
        {
            engine.Step(1f / 60f);
            Assert.Equal((255, 240, 200), (glow.color.R, glow.color.G, glow.color.B));
            // The glow swings by twice the light's share around its own alpha of 100, with one
            // step either way for rounding to a byte. An amount of 0.25 would allow 49 to 151.
            Assert.InRange(glow.color.A, (byte)(100 * (1 - 2 * flicker.amount) - 1), (byte)(100 * (1 + 2 * flicker.amount) + 1));
            alphas.Add(glow.color.A);
        }
        Assert.True(alphas.Count > 5, "the glow's alpha moves");
    }
}
