using Velmoran.Platform.Animation;
using Velmoran.Platform.Core;

namespace Velmoran.Game.Traps;

/// <summary>
/// The animators that show one trap object: its own and those of the tiles below it. A row of
/// spikes or a strip of false ground is drawn tile by tile, each tile playing the object's
/// controller, so a flag set on the object is set on every tile. Held by the trap's behaviour.
/// </summary>
internal sealed class TrapAnimators
{
    private readonly List<Animator> animators = new();

    /// <summary>Gathers the animators of <paramref name="root"/> and its subtree, inactive ones too.</summary>
    public void Gather(GameObject? root)
    {
        animators.Clear();
        root?.GetComponentsInChildren(animators, includeInactive: true);
    }

    public void SetBool(string flag, bool value)
    {
        for (int i = 0; i < animators.Count; i++)
            if (!animators[i].gameObject.isDestroyed) animators[i].SetBool(flag, value);
    }
}
