using Microsoft.Xna.Framework;
using Velmoran.Game.Progress;
using Velmoran.Platform.Animation;
using Velmoran.Platform.Audio;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;

namespace Velmoran.Game.Heroes;

/// <summary>
/// The trigger at the hero's feet: counts the "ground" colliders under them, gives back both jumps
/// on landing (raising dust after a high fall) and leaves one jump when the last ground goes.
/// </summary>
public sealed class GroundCheck : Behaviour
{
    public int collisionNumbers;
    public GameObject? hero;
    public Template? particlesJump;
    public AudioClip? soundJump;

    private AudioSource? ownAudio;
    private Movement? controller;

    protected override void Start()
    {
        ownAudio = GetComponent<AudioSource>();
        controller = hero?.GetComponent<Movement>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag("ground")) return;
        var movement = Controller();
        if (movement != null)
        {
            movement.jumpNumber = 2;
            movement.heroBody?.GetComponent<Animator>()?.SetBool("isJumping", false);
            if (movement.highJump)
            {
                if (particlesJump != null)
                {
                    var p = gameObject.position;
                    scene.Spawn(particlesJump, new Vector3(p.X, p.Y, particlesJump.position.Z), particlesJump.rotation);
                }
                movement.highJump = false;
            }
        }
        collisionNumbers++;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.gameObject.CompareTag("ground")) collisionNumbers--;
        // Any contact that ends with no ground left underfoot leaves a single jump.
        if (collisionNumbers == 0 && Controller() is { } movement) movement.jumpNumber = 1;
    }

    public void playJumpSound() => ownAudio?.PlayOneShot(soundJump, GameTempSettings.UIEffectsLoudness);

    // Contacts can arrive before this behaviour's start step (both start in the same frame).
    private Movement? Controller() => controller ??= hero?.GetComponent<Movement>();
}
