using Velmoran.Game.Progress;
using Velmoran.Platform.Audio;
using Velmoran.Platform.Content;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;

namespace Velmoran.Game.Traps;

/// <summary>
/// The zone of a row of spikes: a hero stepping in raises them 0.25 s later (0.5 s with the
/// trap-delay skill); they hurt for 2 s and sink in 0.12 s. The spikes object (this zone's
/// parent) carries the animators, its tiles', and the sound player; "Spikes_damage" beside the
/// zone is the harmful part.
/// </summary>
public sealed class SpikesActivation : Behaviour
{
    public const string HeroBody = "Hero_body";
    public const string DamageName = "Spikes_damage";
    public const float RiseDelay = 0.25f, SkillExtraDelay = 0.25f, UpTime = 2f, SinkTime = 0.12f;

    public GameObject? Spikes;
    public bool isActivated;
    public float attackDelay;
    [LevelField] public AudioClip? soundActivation;
    private AudioSource? soundPlayer;

    private SpikesDamage? damage;
    private readonly TrapAnimators look = new();
    private readonly Delay rising, raised;
    private bool sinking;

    public SpikesActivation()
    {
        rising = new Delay(this, Rise);
        raised = new Delay(this, RaisedOver);
    }

    public bool IsActivated { get => isActivated; set => isActivated = value; }

    protected override void Start()
    {
        Spikes = gameObject.parent;
        attackDelay = RiseDelay;
        soundPlayer = Spikes?.GetComponent<AudioSource>();
        damage = Spikes?.FindChild(DamageName)?.GetComponent<SpikesDamage>();
        look.Gather(Spikes);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.name != HeroBody || isActivated) return;
        // One chain at a time: a step during the wait must not raise the spikes a second time
        // (the sound twice, and that chain's sinking hiding the spikes while the other has them up).
        if (rising.isRunning) return;
        rising.Start(GameTempData.skillTrapDelay.status ? attackDelay + SkillExtraDelay : attackDelay);
    }

    private void Rise()
    {
        soundPlayer?.PlayOneShot(soundActivation, GameTempSettings.UIEffectsLoudness);
        isActivated = true;
        damage?.activateSpikes(true);
        look.SetBool("isActivating", true);
        sinking = false;
        raised.Start(UpTime);
    }

    /// <summary>The spikes' time up is over and they sink, or they have sunk.</summary>
    private void RaisedOver()
    {
        if (sinking)
        {
            look.SetBool("isDeactivating", false);
            look.SetBool("isActivating", false);
            return;
        }
        sinking = true;
        isActivated = false;
        look.SetBool("isDeactivating", true);
        damage?.activateSpikes(false);
        raised.Start(SinkTime);
    }
}
