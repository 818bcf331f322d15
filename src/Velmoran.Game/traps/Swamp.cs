using Velmoran.Game.Heroes;
using Velmoran.Platform.Content;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;

namespace Velmoran.Game.Traps;

/// <summary>
/// A swamp: a hero wading in swims (at half speed) and loses <see cref="damage"/> every 0.7 s
/// while inside, the first time 0.7 s after coming in; one that kills sinks the hero at once.
/// The hero swims until leaving the last of the swamps it is in. A swamp made of more than one
/// area counts the hero in until it has left them all.
/// </summary>
public sealed class Swamp : Behaviour
{
    public const float DrainInterval = 0.7f;
    public const float SinkDamage = 100f;

    [LevelField] public int damage = 1;
    [LevelField] public bool killInstantly;

    /// <summary>The hero in this swamp, if any.</summary>
    public Movement? heroInside;

    private readonly List<Swamp> swamps = new();
    private int contacts;
    private readonly Delay drain;
    // The hero the running drain hurts.
    private Movement? drained;

    public Swamp()
    {
        drain = new Delay(this, Drain);
    }

    /// <summary>A drain of the hero's health, and the wait to the next.</summary>
    private void Drain()
    {
        drained!.getDamage(damage, false);
        drain.Start(DrainInterval);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.name != SpikesActivation.HeroBody) return;
        var hero = other.gameObject.parent?.GetComponent<Movement>();
        if (hero == null) return;
        hero.swimming = true;
        // In already (another of the swamp's areas): the drain that runs goes on, alone.
        if (contacts++ > 0) return;
        heroInside = hero;
        drained = hero;
        drain.Start(DrainInterval);
        if (killInstantly) hero.getDamage(SinkDamage, true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.gameObject.name != SpikesActivation.HeroBody) return;
        var hero = other.gameObject.parent?.GetComponent<Movement>();
        if (contacts == 0 || --contacts > 0) return;
        drain.Stop();
        heroInside = null;
        if (hero != null && !InAnotherSwamp(hero)) hero.swimming = false;
    }

    private bool InAnotherSwamp(Movement hero)
    {
        swamps.Clear();
        scene.FindAll(swamps);
        bool inside = false;
        foreach (var swamp in swamps)
            if (swamp != this && swamp.heroInside == hero) inside = true;
        swamps.Clear();
        return inside;
    }
}
