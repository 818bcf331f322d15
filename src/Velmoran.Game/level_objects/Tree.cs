/*
 * Trigger contact with the hero's body drives one animator flag, set on entry and cleared on exit;
 * without an animator nothing happens.
 */
using Velmoran.Platform.Animation;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;

namespace Velmoran.Game.LevelObjects;

/// <summary>A tree that sways while the hero brushes past it.</summary>
public sealed class Tree : Behaviour
{
    public const string SwingFlag = "swing";

    private Animator? animator;

    protected override void Start() => animator = GetComponent<Animator>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (HeroReach.IsBody(other)) animator?.SetBool(SwingFlag, true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        // Same body test as on entry, so another collider leaving cannot stop the sway early.
        if (HeroReach.IsBody(other)) animator?.SetBool(SwingFlag, false);
    }
}
