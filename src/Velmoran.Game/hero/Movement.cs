using System.Collections;
using Microsoft.Xna.Framework;
using Velmoran.Platform.Input;
using Velmoran.Game.Progress;
using Velmoran.Game.UI;
using Velmoran.Platform.Animation;
using Velmoran.Platform.Audio;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;

namespace Velmoran.Game.Heroes;

/// <summary>
/// The hero controller: turns keys and the on-screen buttons' touch flags into running, facing,
/// jumping, sword swings, the fire skill and item use; owns the hero's stat record and all of its
/// state (readiness, charges, death, curse, freeze, swimming, immortality). Combat lives in
/// Movement.Combat.cs, damage, healing and status effects in Movement.Damage.cs.
/// </summary>
public sealed partial class Movement : Behaviour
{
    /// <summary>Starts before the game loader, which applies the upgrade tables to <see cref="hero"/>.</summary>
    public const int HeroStartOrder = -100;

    // Feel: how fast a fall must be for the landing to raise dust, the level-end push, and how
    // long the hero stands still after using an item.
    private const float HighJumpFallSpeed = -8f;
    private const float FinishPushForce = 200f;
    private const float ItemUseStandStill = 0.34f;
    private const float FinishRunAnimation = 10f;
    private const float BackwardsFactor = 0.6f;
    private const float SwimmingFactor = 0.5f;
    private const float FrozenFactor = 0.6f;

    public int movementDirection;
    public int jumpNumber = 2;
    public bool isAttacking;
    public bool canAttack = true;
    public bool canSkill = true;
    public bool highJump;
    public bool touchMoveLeft;
    public bool touchMoveRight;
    public bool touchJump;
    public bool touchAttack;
    public bool touchTouch;
    public bool touchSkill;
    public bool touchOnceOnly;
    public Weapon? weaponStats;
    public Template? skillFire;
    public Template? skillParticles;
    public int skillCharges = 3;
    public GameObject? selectedWeapon;
    public int equippedWeaponId;
    public string equippedWeaponType = "";
    public GameObject? heroBody;
    public GameObject? heroLegs;
    public GameObject? healthBar;
    public GameObject? coinsCounter;
    public Hero? hero;
    public bool isDying;
    public bool isBusy;
    public float takingDamageAnimDuration = 0.3f;
    public GameObject? dieHeroMenu;
    public Template? potionTakeParticles;
    public Template? potionManaTakeParticles;
    public Template? particlesEvade;
    public Template? particleCurse;
    public bool isCursed;
    public bool isFrozen;
    public float curseTimer;
    public float freezeTimer;
    public bool swimming;
    public AudioClip? soundRunning;
    public AudioClip? soundHeal;
    public AudioClip? soundGem;
    public GameObject? groundCheck;
    public GameObject? attackTimer;
    public GameObject? poisonSlider;
    public GameObject? freezeSlider;
    public AudioSource? soundsController;
    public GameObject? buttonRevive;
    public SettingsLevel? settingsLevel;
    public bool unlimitedCharges;
    public bool immortal;

    private Rigidbody? body;
    private AudioSource? ownAudio;
    private Animator? bodyAnimator;
    private Animator? legsAnimator;
    private GroundCheck? feet;
    private TouchItem? touchItem;
    private AttackEnemy? weaponHitBox;
    private Routine? finishRunHandle;
    // The timed parts, each made once: a swing's beats, the flinch of a blow, the stand-still
    // of using an item, the ticks of the poison and of the freeze.
    private readonly Delay swing, hurt, touchPause, curse, frost;
    private int swingBeat;
    private float swingRecovery;

    public Movement()
    {
        swing = new Delay(this, SwingBeat);
        hurt = new Delay(this, () => SetFlag("isTakenDamage", false));
        touchPause = new Delay(this, () =>
        {
            isBusy = false;
            SetFlag("isTouching", false);
        });
        curse = new Delay(this, CurseTickOver);
        frost = new Delay(this, FrostTickOver);
    }

    public int JumpNumber { get => jumpNumber; set => jumpNumber = value; }
    public bool Attack { get => isAttacking; set => isAttacking = value; }
    public bool Dying { get => isDying; set => isDying = value; }
    public bool Swimming { get => swimming; set => swimming = value; }

    public override int StartOrder => HeroStartOrder;

    /// <summary>The hero's facing: the sign of its horizontal scale.</summary>
    private float facing => gameObject.localScale.X;

    protected override void Start()
    {
        hero = new Hero();
        movementDirection = 0;
        jumpNumber = 2;
        isAttacking = false;
        canAttack = true;
        canSkill = true;
        highJump = false;
        heroBody = gameObject.FindChild("Hero_body");
        heroLegs = gameObject.FindChild("Hero_legs");
        groundCheck = gameObject.FindChild("groundCheck");
        ownAudio = GetComponent<AudioSource>();
        soundsController = gameObject.FindChild("SoundsController")?.GetComponent<AudioSource>();
        body = GetComponent<Rigidbody>();
        bodyAnimator = heroBody?.GetComponent<Animator>();
        legsAnimator = heroLegs?.GetComponent<Animator>();
        feet = groundCheck?.GetComponent<GroundCheck>();
        touchItem = gameObject.FindChild("Touch_area")?.GetComponent<TouchItem>();
        weaponHitBox = gameObject.FindChild("Hero_weapon")?.GetComponent<AttackEnemy>();
    }

    protected override void Update()
    {
        if (isDying || isBusy)
        {
            SetHorizontalVelocity(0f);
            return;
        }
        if (GameTempSettings.gameIsFinished)
        {
            body?.AddForce(gameObject.right * (FinishPushForce * movementDirection));
            // One run-out animation covers the whole exit; restarting it every frame would pile
            // up routines without changing what is shown.
            if (finishRunHandle is not { isRunning: true })
                finishRunHandle = StartRoutine(stopRunningAnimation(FinishRunAnimation));
            return;
        }
        if (GameTempSettings.gameIsPaused || GameTempSettings.gameEnd) return;

        movementDirection = ReadDirection();
        ReadJump();
        ReadAttack();
        ReadAction();
        if (touchSkill && canSkill) BeginCast();
        RunningSoundAndAnimation();
        if (movementDirection != 0)
        {
            var s = gameObject.localScale;
            gameObject.localScale = new Vector3(MathF.Abs(s.X) * movementDirection, s.Y, s.Z);
        }
        SetHorizontalVelocity(RunFactor() * hero!.movementSpeed * movementDirection);
        AirAndGroundAnimation();
    }

    /// <summary>Left wins when both directions are given.</summary>
    private int ReadDirection()
    {
        if (Input.GetAction(GameAction.MoveLeft) || touchMoveLeft) return -1;
        if (Input.GetAction(GameAction.MoveRight)) return 1;
        return touchMoveRight ? 1 : 0;
    }

    private void ReadJump()
    {
        if (!Input.GetActionDown(GameAction.Jump) && !touchJump) return;
        if (jumpNumber > 0)
        {
            if (jumpNumber == 2) feet?.playJumpSound();
            jumpNumber--;
            SetFlag("isJumping", true);
            if (body != null)
            {
                var v = body.velocity;
                body.velocity = new Vector2(v.X, v.Y / 50f);
                body.AddForce(gameObject.up * hero!.jumpForce);
            }
        }
        touchJump = false;
    }

    private void ReadAttack()
    {
        if (!Input.GetActionDown(GameAction.Attack) && !touchAttack) return;
        ownAudio?.Stop();
        if (!canAttack) return;
        canSkill = false;
        touchAttack = false;
        isAttacking = true;
        canAttack = false;
        SetFlag("isAttacking", true);
        // A cast can free the sword before the last swing's recovery ran out; that recovery's end
        // would otherwise clear this swing's attack (its hits would do nothing) and cut its recovery.
        BeginSwing();
    }

    private void ReadAction()
    {
        // The action acts once per press: with neither the key nor the action button held it is
        // free again, as releasing the button makes it (a key let go while busy counts too).
        if (!touchTouch && !Input.GetAction(GameAction.Action)) resetTouchOnce();
        if ((!Input.GetActionDown(GameAction.Action) && !touchTouch) || touchOnceOnly) return;
        touchOnceOnly = true;
        if (touchItem == null || !touchItem.activateItem()) return;
        SetFlag("isTouching", true);
        isBusy = true;
        touchPause.Start(ItemUseStandStill);
    }

    private void RunningSoundAndAnimation()
    {
        if (movementDirection != 0)
        {
            if (jumpNumber == 2)
            {
                if (ownAudio != null && !ownAudio.isPlaying && soundRunning != null)
                {
                    ownAudio.clip = soundRunning;
                    ownAudio.volume = GameTempSettings.UIEffectsLoudness;
                    ownAudio.Play();
                }
            }
            else ownAudio?.Stop();
            SetFlag("isRunning", true);
        }
        else
        {
            ownAudio?.Stop();
            SetFlag("isRunning", false);
        }
    }

    /// <summary>Full speed facing the way it runs; slower backwards, in a swamp and frozen.</summary>
    private float RunFactor()
    {
        float factor = facing == movementDirection ? 1f : BackwardsFactor;
        if (swimming) factor *= SwimmingFactor;
        if (isFrozen) factor *= FrozenFactor;
        return factor;
    }

    private void AirAndGroundAnimation()
    {
        if (jumpNumber < 2)
        {
            float vy = body?.velocity.Y ?? 0f;
            if (vy < HighJumpFallSpeed) highJump = true;
            SetFlag("isFalling", vy < 0f);
            SetFlag("stopRunning", vy < 0f);
        }
        else
        {
            SetFlag("isFalling", false);
            SetFlag("stopRunning", false);
            SetFlag("isJumping", false);
        }
    }

    private void SetHorizontalVelocity(float vx)
    {
        if (body == null) return;
        body.velocity = new Vector2(vx, body.velocity.Y);
    }

    /// <summary>Sets an animator flag on both the body's and the legs' animators.</summary>
    internal void SetFlag(string flag, bool value)
    {
        bodyAnimator?.SetBool(flag, value);
        legsAnimator?.SetBool(flag, value);
    }

    /// <summary>Shows the run on the spot for <paramref name="delay"/> seconds (the level-end exit).</summary>
    public IEnumerator stopRunningAnimation(float delay)
    {
        SetFlag("isJumping", false);
        SetFlag("isRunning", true);
        yield return new WaitForSeconds(delay);
        SetFlag("isRunning", false);
    }

    public void resetTouchOnce() => touchOnceOnly = false;
}
