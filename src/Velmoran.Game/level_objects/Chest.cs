using Velmoran.Game.Progress;
using Velmoran.Platform.Animation;
using Velmoran.Platform.Audio;
using Velmoran.Platform.Core;

namespace Velmoran.Game.LevelObjects;

/// <summary>A chest the hero opens with the action; its <see cref="Common_item"/> rolls the drops
/// once the lid is up.</summary>
public sealed class Chest : Behaviour
{
    public AudioClip? soundChestOpen;
    public bool isActivated;

    private AudioSource? soundPlayer;

    protected override void Start() => soundPlayer = GetComponent<AudioSource>();

    /// <summary>Opens the chest; false when it is open already.</summary>
    public bool activateItem()
    {
        if (isActivated) return false;
        soundPlayer?.PlayOneShot(soundChestOpen, GameTempSettings.UIEffectsLoudness);
        GetComponent<Animator>()?.SetBool("isOpen", true);
        isActivated = true;
        return true;
    }
}
