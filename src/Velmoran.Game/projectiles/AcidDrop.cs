using System.Collections;
using Microsoft.Xna.Framework;
using Velmoran.Platform.Animation;
using Velmoran.Platform.Content;
using Velmoran.Platform.Core;

namespace Velmoran.Game.Projectiles;

/// <summary>
/// An acid dropper under a ceiling: after <see cref="startDelay"/> it drips an acid bullet every
/// <see cref="delayBefore"/> + <see cref="delayAfter"/> seconds, the drip animation leading each.
/// </summary>
public sealed class AcidDrop : Behaviour
{
    [LevelField] public Template? drop;
    public bool canDrop;
    [LevelField] public float delayBefore = 0.41f;
    [LevelField] public float delayAfter = 2f;
    [LevelField] public float startDelay;
    private readonly Delay drip;
    private bool dripped;

    public AcidDrop()
    {
        drip = new Delay(this, DripOver);
    }

    protected override void Start() => StartRoutine(delayBeforeStart(startDelay));

    protected override void Update()
    {
        if (!canDrop) return;
        canDrop = false;
        dripped = false;
        GetComponent<Animator>()?.Play("AcidDrop_idle");
        drip.Start(delayBefore);
    }

    public IEnumerator delayBeforeStart(float delay)
    {
        yield return new WaitForSeconds(delay);
        canDrop = true;
    }

    /// <summary>The drip animation is over and the bullet falls, or the wait after it is over.</summary>
    private void DripOver()
    {
        if (dripped)
        {
            canDrop = true;
            return;
        }
        dripped = true;
        if (drop != null)
        {
            var p = gameObject.position;
            scene.Spawn(drop, new Vector3(p.X, p.Y - 0.1f, p.Z), gameObject.rotation, gameObject);
        }
        drip.Start(delayAfter);
    }
}
