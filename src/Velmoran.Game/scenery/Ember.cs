using Microsoft.Xna.Framework;
using Velmoran.Platform.Core;
using Velmoran.Platform.Rendering;

namespace Velmoran.Game.Scenery;

/// <summary>
/// A spark that rises from a flame, sways, cools and fades, then starts again at the flame: a few
/// of these over each torch keep a still scene alive at no cost (the same objects are reused).
/// </summary>
public sealed class Ember : Behaviour
{
    /// <summary>Where the spark leaves the flame (world units).</summary>
    public Vector2 origin;
    public float riseSpeed = 0.55f;
    public float lifetime = 1.8f;
    public float sway = 0.12f;

    private static readonly Color Hot = new(255, 214, 120), Cool = new(200, 70, 30);

    private SpriteRenderer? spark;
    private float age, life, rise, phase, drift;

    protected override void Start()
    {
        spark = GetComponent<SpriteRenderer>();
        Restart();
        // The first sparks start at any point of their lives, so they do not rise as one.
        age = scene.Random.Range(0f, life);
    }

    protected override void Update()
    {
        age += Time.deltaTime;
        if (age >= life) Restart();
        float t = age / life;
        gameObject.position = new Vector3(
            origin.X + drift * age + sway * MathF.Sin(phase + age * 5f),
            origin.Y + rise * age, 0f);
        if (spark == null) return;
        var c = Color.Lerp(Hot, Cool, t);
        c.A = (byte)(255f * (1f - t * t));
        spark.color = c;
    }

    private void Restart()
    {
        age = 0f;
        life = lifetime * scene.Random.Range(0.6f, 1.2f);
        rise = riseSpeed * scene.Random.Range(0.7f, 1.3f);
        drift = scene.Random.Range(-0.08f, 0.08f);
        phase = scene.Random.Range(0f, MathF.Tau);
    }
}
