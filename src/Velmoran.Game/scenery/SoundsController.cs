using Velmoran.Platform.Audio;
using Velmoran.Platform.Core;

namespace Velmoran.Game.Scenery;

/// <summary>Holds its object's sound player for others to play on (the sword's swings).</summary>
public sealed class SoundsController : Behaviour
{
    public AudioSource? soundPlayer;

    protected override void Start() => soundPlayer = GetComponent<AudioSource>();
}
