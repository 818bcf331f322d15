using Velmoran.Platform.Core;
using Velmoran.Platform.Rendering;

namespace Velmoran.Game.Scenery;

/// <summary>
/// Makes a flame's light breathe: the light's intensity and radius, and the alpha of an optional
/// glow sprite, follow smooth noise around their steady values. Whatever sets the light from
/// outside (a torch swelling to full strength) sets the steady value: the flicker only rides on
/// top of it. Each seed flickers differently, so torches side by side never pulse together.
/// </summary>
public sealed class TorchFlicker : Behaviour
{
    /// <summary>Largest swing of the intensity, as a fraction of the steady intensity.</summary>
    public float amount = 0.1f;

    /// <summary>Largest swing of the radius, as a fraction of the steady radius.</summary>
    public float radiusAmount = 0.04f;

    /// <summary>Noise cycles per second: about how often the flame gusts.</summary>
    public float speed = 2.5f;

    public uint seed;

    /// <summary>A soft glow around the flame whose alpha swings with the light.</summary>
    public SpriteRenderer? glow;

    private PointLight? spotLight;
    private float steadyIntensity, steadyRadius, glowAlpha;
    private float writtenIntensity = float.NaN, writtenRadius = float.NaN;

    protected override void Start()
    {
        spotLight = GetComponent<PointLight>();
        if (glow != null) glowAlpha = glow.color.A / 255f;
    }

    protected override void LateUpdate()
    {
        if (spotLight == null) return;
        // A value that is not the one written last frame was set by someone else: it is the new
        // steady level.
        if (spotLight.intensity != writtenIntensity) steadyIntensity = spotLight.intensity;
        if (spotLight.radius != writtenRadius) steadyRadius = spotLight.radius;

        float n = Noise(seed, (float)Time.time * speed);
        writtenIntensity = steadyIntensity * (1f + amount * n);
        writtenRadius = steadyRadius * (1f + radiusAmount * n);
        spotLight.intensity = writtenIntensity;
        spotLight.radius = writtenRadius;
        if (glow != null)
        {
            var c = glow.color;
            c.A = (byte)(Math.Clamp(glowAlpha * (1f + 2f * amount * n), 0f, 1f) * 255f);
            glow.color = c;
        }
    }

    /// <summary>Smooth noise in [-1, 1]: two octaves of eased value noise, so the light swells and
    /// sinks rather than jumping frame to frame.</summary>
    public static float Noise(uint seed, float t) =>
        0.7f * ValueNoise(seed, t) + 0.3f * ValueNoise(seed ^ 0x5bd1e995u, t * 2.3f + 17.1f);

    private static float ValueNoise(uint seed, float t)
    {
        float cell = MathF.Floor(t);
        float f = t - cell;
        float eased = f * f * (3f - 2f * f);
        int i = (int)cell;
        float a = Lattice(seed, i), b = Lattice(seed, i + 1);
        return (a + (b - a) * eased) * 2f - 1f;
    }

    /// <summary>A pseudo-random value in [0, 1] for each whole step of the noise.</summary>
    private static float Lattice(uint seed, int i)
    {
        uint h = unchecked((uint)i * 0x9e3779b1u) ^ seed;
        h ^= h >> 15;
        h = unchecked(h * 0x85ebca6bu);
        h ^= h >> 13;
        h = unchecked(h * 0xc2b2ae35u);
        h ^= h >> 16;
        return (h & 0xffffff) / (float)0xffffff;
    }
}
