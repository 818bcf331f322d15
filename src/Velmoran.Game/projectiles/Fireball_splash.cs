using Microsoft.Xna.Framework;
using Velmoran.Game.LevelObjects;
using Velmoran.Game.Progress;
using Velmoran.Platform.Audio;
using Velmoran.Platform.Core;
using Velmoran.Platform.Rendering;

namespace Velmoran.Game.Projectiles;

/// <summary>Where a fireball ends: its light swells or fades at 30 a second towards
/// <see cref="maxLightPower"/>, with its sound and an optional burst.</summary>
public sealed class Fireball_splash : Behaviour
{
    public float lightPower;
    public float maxLightPower;
    public bool arising;
    public PointLight? pointLight;
    public AudioClip? soundSplash;
    public Template? explodeParticles;

    private AudioSource? soundPlayer;

    protected override void Start()
    {
        soundPlayer = GetComponent<AudioSource>();
        if (soundSplash != null) soundPlayer?.PlayOneShot(soundSplash, GameTempSettings.UIEffectsLoudness);
        if (explodeParticles != null)
        {
            var p = gameObject.position;
            scene.Spawn(explodeParticles, new Vector3(p.X, p.Y, -1f), explodeParticles.rotation);
        }
    }

    protected override void FixedUpdate()
    {
        float step = 30f * Time.fixedDeltaTime;
        if (arising && lightPower < maxLightPower) lightPower += step;
        else if (!arising && lightPower > maxLightPower) lightPower -= step;
        else return;
        // Light strengths here are on the torches' scale, where 9 is a torch at full.
        if (pointLight != null) pointLight.intensity = Math.Max(0f, lightPower) * Torch.LightScale;
    }
}
