namespace Velmoran.Platform.Core;

/// <summary>
/// The game's random numbers. Integers are drawn from [min, max) and floats from [min, max] with
/// both ends included. Tests give it a seed to make rolls repeatable.
/// </summary>
public sealed class RandomSource
{
    private Random random;

    public RandomSource(int? seed = null)
    {
        random = seed is int s ? new Random(s) : new Random();
    }

    public void Reseed(int seed) => random = new Random(seed);

    /// <summary>An integer in [min, max); max ≤ min gives min.</summary>
    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        // Draw from 2^24 + 1 equally spaced points so that max itself can come up.
        const int steps = 1 << 24;
        float t = random.Next(steps + 1) / (float)steps;
        return min + (max - min) * t;
    }

    /// <summary>A float in [0, 1].</summary>
    public float value => Range(0f, 1f);
}
