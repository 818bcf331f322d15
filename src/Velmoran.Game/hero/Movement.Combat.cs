using System.Collections;
using Microsoft.Xna.Framework;
using Velmoran.Game.Progress;
using Velmoran.Game.UI;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;

namespace Velmoran.Game.Heroes;

// The sword swing, the fire skill and the skill charges.
public sealed partial class Movement
{
    public const int MaxSkillCharges = 3;

    // The swing: wind-up, the window in which the hit box is on, follow-through. The recovery
    // (the attack delay from agility) comes after these 0.42 s.
    private const float SwingWindUp = 0.15f, SwingHitWindow = 0.1f, SwingFollowThrough = 0.17f;
    private const float FrozenExtraDelay = 0.5f;
    private static readonly WaitForSeconds CastWindUp = new(0.15f);
    private static readonly WaitForSeconds CastFollowThrough = new(0.27f);
    private const float FireSpeed = 7f;

    private void BeginCast()
    {
        // The cast takes over a swing still recovering and frees the sword at its own end; left
        // running, a short recovery would free it mid-cast and then end the next swing's attack.
        swing.Stop();
        canSkill = false;
        isAttacking = true;
        canAttack = false;
        SetFlag("isAttacking", true);
        StartRoutine(afterSkillDelay());
    }

    /// <summary>One sword swing and its recovery (from agility, longer while frozen).</summary>
    private void BeginSwing()
    {
        swingRecovery = hero!.attackSpeed + (isFrozen ? FrozenExtraDelay : 0f);
        attackTimer?.GetComponent<UIAttackTimer>()?.startTimer(swingRecovery + 0.34f);
        swingBeat = 1;
        swing.Start(SwingWindUp);
    }

    /// <summary>The swing's next beat: the hit box on, off, the swing over, the sword free again.</summary>
    private void SwingBeat()
    {
        switch (swingBeat++)
        {
            case 1:
                weaponHitBox?.activateWeapon(true);
                swing.Start(SwingHitWindow);
                return;
            case 2:
                weaponHitBox?.activateWeapon(false);
                swing.Start(SwingFollowThrough);
                return;
            case 3:
                if (!canAttack) SetFlag("isAttacking", false);
                canSkill = true;
                swing.Start(swingRecovery);
                return;
            default:
                isAttacking = false;
                if (!canAttack) canAttack = true;
                return;
        }
    }

    /// <summary>Casts the fire skill forward; the charge was spent when the button was pressed.</summary>
    public IEnumerator afterSkillDelay()
    {
        yield return CastWindUp;
        var p = gameObject.position;
        bool facingRight = facing > 0f;
        if (skillParticles != null)
        {
            var flash = scene.Spawn(skillParticles,
                new Vector3(p.X + (facingRight ? -0.5f : 0.5f), p.Y + 0.4f, skillParticles.position.Z),
                skillParticles.rotation);
            ScaleX(flash, facingRight ? -1f : 1f);
        }
        if (skillFire != null)
        {
            var fire = scene.Spawn(skillFire, new Vector3(p.X, p.Y + 0.4f, 0f), skillFire.rotation);
            ScaleX(fire, facingRight ? 1f : -1f);
            var flight = fire.GetComponent<Rigidbody>();
            if (flight != null) flight.velocity = new Vector2(facing * FireSpeed, 0f);
        }
        yield return CastFollowThrough;
        canSkill = true;
        touchSkill = false;
        isAttacking = false;
        SetFlag("isAttacking", false);
        if (!canAttack) canAttack = true;
    }

    /// <summary>Gains (or, from the skill button, spends) charges; at most three, and always three
    /// while the level grants unlimited charges.</summary>
    public void changeSkillCharges(int charges)
    {
        if (charges > 0) soundsController?.PlayOneShot(soundGem, GameTempSettings.UIEffectsLoudness);
        skillCharges = unlimitedCharges ? MaxSkillCharges : Math.Min(skillCharges + charges, MaxSkillCharges);
    }

    private static void ScaleX(GameObject go, float factor)
    {
        var s = go.localScale;
        go.localScale = new Vector3(s.X * factor, s.Y, s.Z);
    }
}
