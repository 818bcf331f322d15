using Microsoft.Xna.Framework;
using Velmoran.Game.Heroes;
using Velmoran.Game.Progress;
using Velmoran.Platform.Animation;
using Velmoran.Platform.Audio;
using Velmoran.Platform.Content;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;

namespace Velmoran.Game.Traps;

/// <summary>
/// A saw that runs for ever from the level's start: 1 s harmless, then 2 s cutting, when its
/// circle cuts a hero it meets (one standing in its reach is cut as the circle comes on). Its
/// animator's "isCutting" shows which, and a hero nearby hears it bite.
/// </summary>
public sealed class Chainsaw : Behaviour
{
    public const float SafeTime = 1f, CuttingTime = 2f;
    /// <summary>How near the hero must be to hear a saw start cutting.</summary>
    public const float HearingDistance = 9f;

    public CircleCollider? circle;
    [LevelField] public int damage = 1;
    public bool canBeActivated = true;
    [LevelField] public AudioClip? soundSaw;

    private Animator? animator;
    private AudioSource? soundPlayer;
    private GameObject? hero;
    private readonly Delay cycle;
    private bool cutting;

    public Chainsaw()
    {
        cycle = new Delay(this, CycleOver);
    }

    protected override void Start()
    {
        circle = GetComponent<CircleCollider>();
        if (circle != null) circle.enabled = false;
        animator = GetComponent<Animator>();
        soundPlayer = GetComponent<AudioSource>();
        hero = scene.FindWithTag("hero");
    }

    protected override void Update()
    {
        if (!canBeActivated) return;
        canBeActivated = false;
        cutting = false;
        cycle.Start(SafeTime);
    }

    /// <summary>The harmless second is over and the saw cuts, or the cutting is over.</summary>
    private void CycleOver()
    {
        if (cutting)
        {
            Cut(false);
            canBeActivated = true;
            return;
        }
        cutting = true;
        Cut(true);
        if (hero != null && Vector2.Distance(hero.position2D, gameObject.position2D) <= HearingDistance)
            soundPlayer?.PlayOneShot(soundSaw, GameTempSettings.UIEffectsLoudness);
        cycle.Start(CuttingTime);
    }

    private void Cut(bool on)
    {
        if (circle != null) circle.enabled = on;
        animator?.SetBool("isCutting", on);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.name != SpikesActivation.HeroBody) return;
        other.gameObject.parent?.GetComponent<Movement>()?.getDamage(damage, false);
    }
}
