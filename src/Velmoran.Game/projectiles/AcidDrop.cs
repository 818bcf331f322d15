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

    protected override void Start() => StartRoutine(delayBeforeStart(startDelay));

    protected override void Update()
    {
        if (canDrop) StartRoutine(dropDelay());
    }

    public IEnumerator delayBeforeStart(float delay)
    {
        yield return new WaitForSeconds(delay);
        canDrop = true;
    }

    public IEnumerator dropDelay()
    {
        canDrop = false;
        GetComponent<Animator>()?.Play("AcidDrop_idle");
        yield return new WaitForSeconds(delayBefore);
        if (drop != null)
        {
            var p = gameObject.position;
            scene.Spawn(drop, new Vector3(p.X, p.Y - 0.1f, p.Z), gameObject.rotation, gameObject);
        }
        yield return new WaitForSeconds(delayAfter);
        canDrop = true;
    }
}
