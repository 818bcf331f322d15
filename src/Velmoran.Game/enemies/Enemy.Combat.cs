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
    private static readonly WaitForSeconds DoubleWindUp = new(0.5f);
    private static readonly WaitForSeconds DoubleSwing = new(0.1f);
    private static readonly WaitForSeconds DoubleBetween = new(0.6f);
    private static readonly WaitForSeconds DoubleFollowThrough = new(0.67f);

    /// <summary>Begins a strike: a double one now and then for a double striker that has been
    /// stunned once, else a single one.</summary>
    private void BeginStrike()
    {
        SetFlag("isAttacking", true);
        isBusy = true;
        isAttacking = true;
        doubleAttackChance = scene.Random.Range(0, 100);
        if (doubleAttackChance < DoubleAttackFrom || !canDoubleAttack || firstAttackGot)
            attackDelayHandle = StartRoutine(attackDelay(attackAnimDuration));
        else
        {
            SetFlag("isAttackingDouble", true);
            attackDelayHandle = StartRoutine(doubleAttackDelay());
        }
    }

    /// <summary>A single strike of <paramref name="delay"/> seconds in all: an optional jump,
    /// the wind-up, the swing (or the cast), the follow-through and the recovery.</summary>
    public IEnumerator attackDelay(float delay)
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
        yield return new WaitForSeconds(beforeAttackDelay);
        if (castSkill) Cast();
        else
        {
            PlaySound(soundAttack);
            pushEnemy(attackForcePush * movementDirection, 0f);
            weapon?.activateWeapon(true);
        }
        yield return new WaitForSeconds(weaponActiveDuration);
        if (castSkillAfterHit) CastAfterHit();
        weapon?.activateWeapon(false);
        yield return new WaitForSeconds(delay - beforeAttackDelay - weaponActiveDuration);
        notInteuptable = false;
        cancelAttack();
        isBusy = false;
        yield return new WaitForSeconds(afterAttackDelay);
        isAttacking = false;
    }

    /// <summary>Two quick swings that no blow interrupts, then the recovery.</summary>
    public IEnumerator doubleAttackDelay()
    {
        notInteuptable = true;
        yield return DoubleWindUp;
        weapon?.activateWeapon(true);
        PlaySound(soundAttack);
        yield return DoubleSwing;
        weapon?.activateWeapon(false);
        yield return DoubleBetween;
        weapon?.activateWeapon(true);
        PlaySound(soundAttack);
        yield return DoubleSwing;
        weapon?.activateWeapon(false);
        yield return DoubleFollowThrough;
        notInteuptable = false;
        cancelAttack();
        isBusy = false;
        yield return new WaitForSeconds(afterAttackDelay);
        isAttacking = false;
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
        StopRoutine(takingDamageHandle);
        StopRoutine(takingSecondaryDamageHandle);
        if (attackDelayHandle != null && !notInteuptable) InterruptStrike();
        stopEnemy();
        detectArea?.increaseDetectArea(true);
        if (!notInteuptable) cancelAttack();
        SetFlag("isTakenSecondaryDamage", true);
        takingSecondaryDamageHandle = StartRoutine(takingSecondaryDamageDelay(takingDamageAnimDuration));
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
        takingDamageHandle = StartRoutine(takingDamageDelay(takingDamageAnimDuration + afterTakingDamageDelay));
    }

    private float ForcePush(int index) => index < takingDamageForcePush.Length ? takingDamageForcePush[index] : 0f;

    /// <summary>Stops the strike under way. Its weapon goes off with it: left on, a stunned or
    /// dead enemy's blade would still swat fireballs, and hurt the hero at the next strike's start.</summary>
    private void InterruptStrike()
    {
        StopRoutine(attackDelayHandle);
        isBusy = false;
        isAttacking = false;
        cancelAttack();
        weapon?.activateWeapon(false);
    }

    private void Die(float heroDirection, bool drop)
    {
        if (flipEnemyHandle != null)
        {
            StopRoutine(flipEnemyHandle);
            flipEnemyHandle = null;
        }
        if (notInteuptable)
        {
            InterruptStrike();
            stopEnemy();
        }
        StopSound();
        PlaySound(soundDie);
        isDying = true;
        if (drop) throwItems();
        StartRoutine(becomingDeadDelay());
        var hurtBox = gameObject.FindChild("Enemy_body");
        if (hurtBox != null) hurtBox.layerName = GameLayers.DeadObjects;
        pushEnemy(ForcePush(0) * heroDirection, ForcePush(1));
        SetFlag("isDying", true);
    }

    /// <summary>The stun: the knock-back carries the enemy for the hit animation, then it stands
    /// still until the stun is over. From the first stun on the enemy may jump and strike twice.</summary>
    public IEnumerator takingDamageDelay(float delay)
    {
        firstAttackGot = false;
        yield return new WaitForSeconds(takingDamageAnimDuration);
        if (body != null) body.velocity = Vector2.Zero;
        yield return new WaitForSeconds(delay - takingDamageAnimDuration);
        isTakenDamage = false;
        SetFlag("isTakenDamage", false);
    }

    public IEnumerator takingSecondaryDamageDelay(float delay)
    {
        yield return new WaitForSeconds(delay);
        SetFlag("isTakenSecondaryDamage", false);
    }

    public IEnumerator becomingDeadDelay()
    {
        yield return new WaitForSeconds(becomingDeadDuration);
        if (destroyAfterDeath) scene.Destroy(gameObject);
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
