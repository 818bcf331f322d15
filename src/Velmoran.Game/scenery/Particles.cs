using Velmoran.Game.Progress;
using Velmoran.Platform.Audio;
using Velmoran.Platform.Core;

namespace Velmoran.Game.Scenery;

/// <summary>An effect that removes itself <see cref="lifeTime"/> seconds after it appears, its
/// sound at the effects volume.</summary>
public sealed class Particles : Behaviour
{
    public float lifeTime;

    protected override void Start()
    {
        var sound = GetComponent<AudioSource>();
        if (sound != null) sound.volume = GameTempSettings.UIEffectsLoudness;
        scene.Destroy(gameObject, lifeTime);
    }
}
