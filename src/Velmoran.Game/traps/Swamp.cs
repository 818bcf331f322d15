using System.Collections;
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
    private static readonly WaitForSeconds Drain = new(DrainInterval);

    [LevelField] public int damage = 1;
    [LevelField] public bool killInstantly;
    public Routine? poisoning;

    /// <summary>The hero in this swamp, if any.</summary>
    public Movement? heroInside;

    private readonly List<Swamp> swamps = new();
    private int contacts;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.name != SpikesActivation.HeroBody) return;
        var hero = other.gameObject.parent?.GetComponent<Movement>();
        if (hero == null) return;
        hero.swimming = true;
        // In already (another of the swamp's areas): the drain that runs goes on, alone.
        if (contacts++ > 0) return;
        heroInside = hero;
        StopRoutine(poisoning);
        poisoning = StartRoutine(poison(hero));
        if (killInstantly) hero.getDamage(SinkDamage, true);
    }

    private IEnumerator poison(Movement hero)
    {
        while (true)
        {
            yield return Drain;
            hero.getDamage(damage, false);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.gameObject.name != SpikesActivation.HeroBody) return;
        var hero = other.gameObject.parent?.GetComponent<Movement>();
        if (contacts == 0 || --contacts > 0) return;
        StopRoutine(poisoning);
        poisoning = null;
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
