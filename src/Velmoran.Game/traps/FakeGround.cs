/*
 * Runs a one-way collapse: the collision handler latches played and starts a routine that does the
 * rest in timed steps. Start prepares what that routine uses, the sound player and the animators
 * gathered in look.
 */
using System.Collections;
using Microsoft.Xna.Framework;
using Velmoran.Game.Progress;
using Velmoran.Platform.Audio;
using Velmoran.Platform.Content;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;

namespace Velmoran.Game.Traps;

/// <summary>
/// Ground that is not: it carries the hero like any platform, but half a second after the hero
/// first lands on it it crumbles, lets the hero fall through and leaves its remains and dust.
/// </summary>
public sealed class FakeGround : Behaviour
{
    public const string HeroName = "Hero";
    public const float CrumbleTime = 0.5f, RemoveDelay = 1.5f;
    private static readonly WaitForSeconds Crumbling = new(CrumbleTime);

    public Template? destroyedGround;
    public Template? destroyObjectParticles;
    [LevelField] public AudioClip? soundActivation;
    private AudioSource? soundPlayer;
    public bool played;

    private readonly TrapAnimators look = new();

    protected override void Start()
    {
        soundPlayer = GetComponent<AudioSource>();
        look.Gather(gameObject);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (played || collision.gameObject.name != HeroName) return;
        // Set before the routine starts and not cleared here, so landing again during the wait
        // cannot start a second collapse.
        played = true;
        StartRoutine(beforeDestroyDelay());
    }

    private IEnumerator beforeDestroyDelay()
    {
        if (soundActivation != null) soundPlayer?.PlayOneShot(soundActivation, GameTempSettings.UIEffectsLoudness);
        look.SetBool("isDestroying", true);
        // The box stays enabled through this wait, so the ground still carries the hero while it
        // crumbles.
        yield return Crumbling;
        var box = GetComponent<BoxCollider>();
        if (box != null) box.enabled = false;
        // Counts down so that removing a child cannot shift those still to be visited.
        for (int i = gameObject.childCount - 1; i >= 0; i--) scene.Destroy(gameObject.GetChild(i));
        var at = gameObject.position;
        if (destroyedGround != null) scene.Spawn(destroyedGround, new Vector3(at.X, at.Y, destroyedGround.position.Z), destroyedGround.rotation);
        if (destroyObjectParticles != null)
            scene.Spawn(destroyObjectParticles, new Vector3(at.X, at.Y, destroyObjectParticles.position.Z), destroyObjectParticles.rotation);
        // Counted from the collapse: 0.5 s of crumbling plus 1.5 s puts removal about 2 s after
        // the landing.
        scene.Destroy(gameObject, RemoveDelay);
    }
}
