using System.Collections;
using Microsoft.Xna.Framework;
using Velmoran.Game.Content;
using Velmoran.Game.Progress;
using Velmoran.Platform.Audio;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;
using Velmoran.Platform.Rendering;

namespace Velmoran.Game.Enemies;

// Strikes (single, double, with a jump, casting), blows taken, death and the drop table.
public sealed partial class Enemy
{
    // A roll in [0, 100) below this gives a single strike even to a double striker.
    private const int DoubleAttackFrom = 41;
    // A roll in [0, 100) from this on makes a jumper jump.
    private const int JumpAttackFrom = 40;
    private const float JumpForce = 45000f;
    private const float SkillSpeed = 4f, SkillDrop = 0.25f;
    private const float SkillParticlesAhead = 0.5f, SkillParticlesDrop = 0.2f;
    private const float DropSpread = 0.5f;
    private const int DropKickMin = 11000, DropKickMax = 14000;
    // A drop-table row of this chance drops only once the fire skill is available.
    private const float SkillOnlyChance = 1000f;
    private const float DropChanceSkillBonus = 50f, EasyDropPenalty = 50f;

    // The double strike's fixed beats.
    private const float DoubleWindUp = 0.5f, DoubleSwing = 0.1f, DoubleBetween = 0.6f, DoubleFollowThrough = 0.67f;

    // The beat of the strike under way that comes next, and whether it is a double one.
    private int strikeBeat;
    private bool strikingTwice;
    // The beat of the stun that comes next, and the stun's length.
    private int stunBeat;
    private float stunLength;

    /// <summary>Begins a strike: a double one now and then for a double striker that has been
    /// stunned once, else a single one.</summary>
    private void BeginStrike()
    {
        SetFlag("isAttacking", true);
        isBusy = true;
        isAttacking = true;
        doubleAttackChance = scene.Random.Range(0, 100);
        everStruck = true;
        strikeBeat = 1;
        strikingTwice = !(doubleAttackChance < DoubleAttackFrom || !canDoubleAttack || firstAttackGot);
        if (strikingTwice)
        {
            SetFlag("isAttackingDouble", true);
            // Two quick swings that no blow interrupts, then the recovery.
            notInteuptable = true;
            strike.Start(DoubleWindUp);
        }
        else BeginSingleStrike();
    }

    /// <summary>A single strike, <see cref="attackAnimDuration"/> seconds in all: an optional
    /// jump, the wind-up, the swing (or the cast), the follow-through and the recovery.</summary>
    private void BeginSingleStrike()
    {
        jumpAttackChance = scene.Random.Range(0, 100);
        if (jumpAttackChance >= JumpAttackFrom && jumpBeforeAttack && !firstAttackGot)
        {
            soundController = gameObject.FindChild("SoundController")?.GetComponent<AudioSource>();
            soundController?.PlayOneShot(soundJump, GameTempSettings.UIEffectsLoudness);
            pushEnemy(0f, JumpForce);
            notInteuptable = true;
        }
        if (castSkill) PlaySound(soundAttack);
        strike.Start(beforeAttackDelay);
    }

    /// <summary>The next beat of the strike under way, and the wait to the one after.</summary>
    private void StrikeBeat()
    {
        int beat = strikeBeat++;
        if (strikingTwice)
        {
            switch (beat)
            {
                case 1 or 3:
                    weapon?.activateWeapon(true);
                    PlaySound(soundAttack);
                    strike.Start(DoubleSwing);
                    return;
                case 2:
                    weapon?.activateWeapon(false);
                    strike.Start(DoubleBetween);
                    return;
                case 4:
                    weapon?.activateWeapon(false);
                    strike.Start(DoubleFollowThrough);
                    return;
                case 5:
                    Recover();
                    return;
                default:
                    isAttacking = false;
                    return;
            }
        }
        switch (beat)
        {
            case 1:
                if (castSkill) Cast();
                else
                {
                    PlaySound(soundAttack);
                    pushEnemy(attackForcePush * movementDirection, 0f);
                    weapon?.activateWeapon(true);
                }
                strike.Start(weaponActiveDuration);
                return;
            case 2:
                if (castSkillAfterHit) CastAfterHit();
                weapon?.activateWeapon(false);
                strike.Start(attackAnimDuration - beforeAttackDelay - weaponActiveDuration);
                return;
            case 3:
                Recover();
                return;
            default:
                isAttacking = false;
                return;
        }
    }

    /// <summary>The strike is over; the enemy strikes again only after the recovery.</summary>
    private void Recover()
    {
        notInteuptable = false;
        cancelAttack();
        isBusy = false;
        strike.Start(afterAttackDelay);
    }

    /// <summary>The skill template, or null while it is not in the catalogue (the cast is skipped).</summary>
    private Template? Skill => skills.Length > 0 ? skills[0] : null;

    /// <summary>Launches the skill forward, just below the pivot, at 4 units a second.</summary>
    private void Cast()
    {
        var skill = Skill;
        if (skill == null) return;
        var p = gameObject.position;
        var copy = scene.Spawn(skill, new Vector3(p.X, p.Y - SkillDrop, p.Z), skill.rotation);
        if (skillParticles != null)
        {
            bool facingRight = gameObject.localScale.X > 0;
            var burst = scene.Spawn(skillParticles,
                new Vector3(facingRight ? p.X - SkillParticlesAhead : p.X + SkillParticlesAhead, p.Y - SkillParticlesDrop, skillParticles.position.Z),
                skillParticles.rotation);
            ScaleX(burst, facingRight ? -1f : 1f);
        }
        ScaleX(copy, movementDirection);
        var flight = copy.GetComponent<Rigidbody>();
        if (flight != null) flight.velocity = new Vector2(SkillSpeed * movementDirection, 0f);
    }

    /// <summary>After the swing: the skill appears where the blow landed and the view shakes.</summary>
    private void CastAfterHit()
    {
        var skill = Skill;
        if (skill != null && skillShiftRespawn.Length >= 2)
        {
            var p = gameObject.position;
            scene.Spawn(skill, new Vector3(p.X + skillShiftRespawn[0] * movementDirection, p.Y + skillShiftRespawn[1], p.Z), skill.rotation);
        }
        CameraShake.Of(scene)?.ShakeOnce(4f, 3f, 0.2f, 0.2f);
    }

    private static void ScaleX(GameObject go, float factor)
    {
        var s = go.localScale;
        go.localScale = new Vector3(s.X * factor, s.Y, s.Z);
    }

    /// <summary>Lowers the strike's animation flags.</summary>
    public void cancelAttack()
    {
        SetFlag("isAttacking", false);
        if (canDoubleAttack) SetFlag("isAttackingDouble", false);
    }

    public void pushEnemy(float powerX, float powerY) => body?.AddForce(new Vector2(powerX, powerY));

    /// <summary>
    /// A blow of <paramref name="dmg"/> from the direction <paramref name="heroDirection"/> (its
    /// sign; 0 pushes nothing sideways). It interrupts an ordinary strike, knocks the enemy back
    /// and stuns it; during a jump or a double strike it only hurts. At 0 health the enemy dies,
    /// rolling its drop table when <paramref name="drop"/> is set. A dead enemy takes no blows.
    /// </summary>
    public void getDamage(float dmg, float heroDirection, bool drop)
    {
        if (isDying) return;
        health -= dmg;
        stun.Stop();
        flinch.Stop();
        if (everStruck && !notInteuptable) InterruptStrike();
        stopEnemy();
        detectArea?.increaseDetectArea(true);
        if (!notInteuptable) cancelAttack();
        SetFlag("isTakenSecondaryDamage", true);
        flinch.Start(takingDamageAnimDuration);
        if (health <= 0f)
        {
            Die(heroDirection, drop);
            return;
        }
        if (bar != null && GameTempData.skillSeeEnemiesHP.status)
        {
            if (bar.fadeInEnded) StartRoutine(bar.fadeIn());
            StopRoutine(healBarHandleFadeOut);
            healBarHandleFadeOut = StartRoutine(bar.fadeOut());
        }
        if (notInteuptable) return;
        isTakenDamage = true;
        pushEnemy(ForcePush(0) * heroDirection, ForcePush(1));
        SetFlag("isTakenDamage", true);
        // The stun: the knock-back carries the enemy for the hit animation, then it stands still
        // until the stun is over. From the first stun on the enemy may jump and strike twice.
        firstAttackGot = false;
        stunLength = takingDamageAnimDuration + afterTakingDamageDelay;
        stunBeat = 1;
        stun.Start(takingDamageAnimDuration);
    }

    private float ForcePush(int index) => index < takingDamageForcePush.Length ? takingDamageForcePush[index] : 0f;

    /// <summary>Stops the strike under way. Its weapon goes off with it: left on, a stunned or
    /// dead enemy's blade would still swat fireballs, and hurt the hero at the next strike's start.</summary>
    private void InterruptStrike()
    {
        strike.Stop();
        isBusy = false;
        isAttacking = false;
        cancelAttack();
        weapon?.activateWeapon(false);
    }

    private void Die(float heroDirection, bool drop)
    {
        turn.Stop();
        if (notInteuptable)
        {
            InterruptStrike();
            stopEnemy();
        }
        StopSound();
        PlaySound(soundDie);
        isDying = true;
        if (drop) throwItems();
        corpse.Start(becomingDeadDuration);
        var hurtBox = gameObject.FindChild("Enemy_body");
        if (hurtBox != null) hurtBox.layerName = GameLayers.DeadObjects;
        pushEnemy(ForcePush(0) * heroDirection, ForcePush(1));
        SetFlag("isDying", true);
    }

    /// <summary>The stun's next beat: the knock-back has carried the enemy, it stands still; then
    /// the stun is over.</summary>
    private void StunBeat()
    {
        if (stunBeat++ == 1)
        {
            if (body != null) body.velocity = Vector2.Zero;
            stun.Start(stunLength - takingDamageAnimDuration);
            return;
        }
        isTakenDamage = false;
        SetFlag("isTakenDamage", false);
    }

    /// <summary>Rolls every row of the drop table; a row that succeeds throws its item up from
    /// about where the enemy stands. A chance-1000 row is kept for when the fire skill is
    /// available: until then it ends the roll, after that it always drops.</summary>
    public void throwItems()
    {
        var p = gameObject.position;
        for (int i = 0; i < dropItems.Count; i++)
        {
            var row = dropItems[i];
            float roll = scene.Random.value * 100f;
            float threshold = row.chance;
            if (GameTempData.skillDropChance.status) threshold += DropChanceSkillBonus;
            if (GameTempData.gameDifficulty == 0) threshold -= EasyDropPenalty;
            if (roll > threshold) continue;
            if (row.chance == SkillOnlyChance && !GameTempData.skillUnlocked) return;
            if (row.item == null) continue;
            var copy = scene.Spawn(row.item, new Vector3(scene.Random.Range(p.X - DropSpread, p.X + DropSpread), p.Y, p.Z), row.item.rotation);
            copy.GetComponent<Rigidbody>()?.AddForce(gameObject.up * scene.Random.Range(DropKickMin, DropKickMax));
        }
    }
}
