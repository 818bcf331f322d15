using Microsoft.Xna.Framework;
using Velmoran.Game.Content;
using Velmoran.Game.Heroes;
using Velmoran.Game.LevelObjects;
using Velmoran.Game.Progress;
using Velmoran.Platform.Animation;
using Velmoran.Platform.Audio;
using Velmoran.Platform.Content;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;
using Velmoran.Platform.Rendering;

namespace Velmoran.Game.Enemies;

/// <summary>
/// The controller of one enemy, on its root object: it notices the hero in its detect area,
/// looks along a ray for it through the terrain, patrols and turns at edges and walls, chases,
/// strikes, takes blows, dies and drops its table. Strikes, damage and death live in
/// Enemy.Combat.cs. The root's position is the enemy's pivot, half a unit above its feet, where
/// the ground and barrier probes and the sight ray start.
/// </summary>
public sealed partial class Enemy : Behaviour
{
    // The probes: the ground ahead and below, a wall ahead just above the feet.
    private const float GroundProbeAhead = 0.5f, GroundProbeDown = 0.8f;
    private const float BarrierProbeDown = 0.2f, BarrierProbeAhead = 0.7f;
    private const float SightPastHero = 1f;
    public const string HeroName = "Hero";
    public const string HeroBodyName = "Hero_body";
    public const string HeroFireName = "Fire(Clone)";

    public bool heroDetected;
    public bool isAgressive;
    public bool isPatroling;
    public bool isFlip;
    public bool canAttack;
    public bool heroClose;
    public bool isBusy;
    public bool isTakenDamage;
    public GameObject? enemySprite;
    public GameObject? enemyWeapon;
    [LevelField] public float takingDamageAnimDuration = 0.3f;
    [LevelField] public float afterTakingDamageDelay = 0.3f;
    [LevelField] public float[] takingDamageForcePush = [24000f, 14000f];
    [LevelField] public float attackForcePush = 12000f;
    [LevelField] public float becomingDeadDuration = 3f;
    [LevelField] public float afterAttackDelay = 0.8f;
    [LevelField] public float weaponActiveDuration = 0.15f;
    [LevelField] public float beforeAttackDelay = 0.35f;
    [LevelField] public float stayAgressiveTime = 3f;
    [LevelField] public float attackAnimDuration = 0.7f;
    [LevelField] public bool destroyAfterDeath = true;
    [LevelField] public bool stopAfterDeath = true;
    [LevelField] public bool runByDeault = true;
    [LevelField] public int patrolingDelay = 2;
    public bool isAttacking;
    public bool isDying;
    [LevelField] public float movementSpeed = 1.2f;
    [LevelField] public float movementSpeedMultiplier = 2f;
    public int movementDirection = 1;
    public Vector2 lastTargetPosition;
    [LevelField] public List<DropItem> dropItems = new();
    public bool directDetection;
    public GameObject? hero;
    [LevelField] public Template? signExclamationParticles;
    [LevelField] public Template? signQuestionParticles;
    [LevelField] public Template? skillParticles;
    public GameObject? signExclamation;
    public GameObject? signQuestion;
    private GameObject? keptExclamation, keptQuestion;
    [LevelField] public GameObject? signSkill;
    [LevelField] public float[] particlesShiftY = [1.05f, 1.05f];
    public bool isAlreadyNoticed;
    public bool isAlreadyLost;
    [LevelField] public float health = 30f;
    public float maxHealth;
    [LevelField] public float attackPower = 1f;
    [LevelField] public bool castSkill;
    [LevelField] public Template?[] skills = [];
    [LevelField] public bool castSkillAfterHit;
    [LevelField] public float[] skillShiftRespawn = [1f, 0f];
    [LevelField] public bool canDoubleAttack;
    public int doubleAttackChance;
    [LevelField] public bool jumpBeforeAttack;
    public bool firstAttackGot;
    public float jumpAttackChance;
    public bool notInteuptable;
    public GameObject? healthBar;
    public Routine? healBarHandleFadeOut;
    [LevelField] public AudioClip? soundAttack;
    [LevelField] public AudioClip? soundDie;
    [LevelField] public AudioClip? soundJump;
    private AudioSource? soundPlayer;
    public AudioSource? soundController;
    public bool hpUpdated;
    [LevelField] public float detectionMultiplier = 1f;
    [LevelField] public bool ignoreGround;
    [LevelField] public bool pretendDead;

    private Rigidbody? body;
    private Animator? animator;
    private DetectArea? detectArea;
    private AttackHero? weapon;
    private EnemyHealthBar? bar;
    private uint groundMask;
    private uint sightMask;
    // Reused by every sight ray: the loop casts one per frame while the hero is near. Made with
    // room for more than a ray through the busiest levels meets, so a long one grows nothing.
    private readonly List<RaycastHit> sightHits = new(16);

    // The timed parts of its life, each made once: a patrol's turn, the count to giving up the
    // hunt, the beats of a strike, the stun and the flinch of a blow, the corpse's time.
    private readonly Delay turn, givingUp, strike, stun, flinch, corpse;
    // Whether a count to giving up, or a strike, was ever begun: a blow interrupts a strike and
    // the hero's return stops the count only from then on.
    private bool everGivingUp, everStruck;

    public Enemy()
    {
        turn = new Delay(this, Turn);
        givingUp = new Delay(this, GiveUp);
        strike = new Delay(this, StrikeBeat);
        stun = new Delay(this, StunBeat);
        flinch = new Delay(this, () => SetFlag("isTakenSecondaryDamage", false));
        corpse = new Delay(this, () =>
        {
            if (destroyAfterDeath) scene.Destroy(gameObject);
        });
    }

    public bool AllowAttack { get => canAttack; set => canAttack = value; }

    /// <summary>Whether the hero's body is in the detect area. Writing it starts the count to
    /// giving up (the hero left, or came in for the first time) or stops it (the hero is back).</summary>
    public bool DetectTarget
    {
        get => heroDetected;
        set
        {
            heroDetected = value;
            if (value && everGivingUp)
            {
                givingUp.Stop();
                return;
            }
            if (!isDying) BeginGivingUp();
        }
    }

    public GameObject? Hero { get => hero; set => hero = value; }
    public bool Agressive { get => isAgressive; set => isAgressive = value; }
    public bool Patroling { get => isPatroling; set => isPatroling = value; }
    public bool Flip { get => isFlip; set => isFlip = value; }
    public float Health { get => health; set => health = value; }
    public int MovementDirection => movementDirection;
    public bool Dying { get => isDying; set => isDying = value; }

    /// <summary>The strike's power; writing it changes nothing, as nothing in the game writes it.</summary>
    public float AttackPower { get => attackPower; set { } }

    public bool Attack { get => isAttacking; set => isAttacking = value; }

    protected override void Start()
    {
        isPatroling = true;
        movementDirection = gameObject.localScale.X > 0 ? 1 : -1;
        firstAttackGot = true;
        healthBar = gameObject.FindChild("Enemy_healthbar");
        bar = healthBar?.GetComponent<EnemyHealthBar>();
        maxHealth = health;
        soundPlayer = GetComponent<AudioSource>();
        body = GetComponent<Rigidbody>();
        animator = enemySprite?.GetComponent<Animator>();
        detectArea = gameObject.FindChild("Detect_area")?.GetComponent<DetectArea>();
        weapon = enemyWeapon?.GetComponent<AttackHero>();
        groundMask = scene.Layers.Mask(GameLayers.Foreground, GameLayers.ForegroundDynamic);
        // Only what the ray looks for: the hero's body and areas and the terrain. Other hits (the
        // enemies' own areas crowding round the hero) could not change which of the two comes first.
        sightMask = scene.Layers.Mask(GameLayers.Hero, GameLayers.Foreground) & scene.Physics.DefaultRaycastLayers;
    }

    protected override void Update()
    {
        if (pretendDead) return;
        if (GameTempSettings.settingsLoaded && !hpUpdated)
        {
            if (GameTempData.gameDifficulty == 0) health -= 1f;
            maxHealth = health;
            hpUpdated = true;
        }
        if (isDying)
        {
            if (stopAfterDeath) stopEnemy();
            DestroySigns();
            return;
        }
        if (isTakenDamage) return;
        Look();
        if (!isAgressive)
        {
            if (isPatroling)
            {
                SetFlag("isRunning", runByDeault);
                if (detectGround() && !detectBarrier())
                {
                    moveEnemy(movementSpeed * movementDirection);
                    return;
                }
                SetFlag("isRunning", false);
                if (!turn.isRunning) turn.Start(patrolingDelay);
            }
            stopEnemy();
            return;
        }
        Hunt();
    }

    /// <summary>Sight: where the hero is, whether the enemy sees it, and what follows from that.</summary>
    private void Look()
    {
        if (!heroDetected || hero == null)
        {
            directDetection = false;
            return;
        }
        lastTargetPosition = hero.position2D;
        if (!LineOfSight()) return;
        if (directDetection)
        {
            isAgressive = true;
            // Back in view: the count to giving up is off.
            givingUp.Stop();
        }
        else if (isAgressive) BeginGivingUp();
        if (hero.parent?.GetComponent<Movement>() is { isDying: true }) isAgressive = false;
        detectArea?.increaseDetectArea(directDetection);
    }

    /// <summary>Starts the count to giving up unless one is running: losing sight starts it once,
    /// and regaining sight stops it, rather than a new count on every frame without sight.</summary>
    private void BeginGivingUp()
    {
        if (givingUp.isRunning) return;
        everGivingUp = true;
        SetFlag("isRunning", false);
        givingUp.Start(stayAgressiveTime);
    }

    /// <summary>Casts the sight ray at the hero's body. False when it hit nothing at all (the
    /// enemy's view stays as it was); otherwise <see cref="directDetection"/> says whether the
    /// hero was hit before any terrain. A ray that meets terrain and never the hero sees nothing.</summary>
    private bool LineOfSight()
    {
        var from = gameObject.position2D;
        // The ray reaches just past the hero: what lies beyond cannot come before it, and a ray
        // of no length limit would walk the whole level's tree for every enemy every frame.
        var toHero = lastTargetPosition - from;
        int count = scene.Physics.RaycastAll(from, toHero, toHero.Length() + SightPastHero, sightMask, sightHits);
        if (count == 0) return false;
        int heroAt = -1, terrainAt = int.MaxValue;
        for (int i = 0; i < count; i++)
        {
            var name = sightHits[i].name;
            if (heroAt < 0 && name == HeroName) heroAt = i;
            else if (terrainAt == int.MaxValue && name == LevelScene.TerrainLayer) terrainAt = i;
        }
        directDetection = heroAt >= 0 && terrainAt > heroAt;
        return true;
    }

    /// <summary>The hunt: face and chase the hero while it is in view, strike when the attack area
    /// says so, stand where the view is blocked.</summary>
    private void Hunt()
    {
        turn.Stop();
        float chase = movementSpeed * movementSpeedMultiplier;
        if (!isBusy)
        {
            if (!canAttack && directDetection && !isFlip) movementDirection = calcDirection();
            if (isAttacking)
            {
                stopEnemy();
                moveEnemy(chase * movementDirection);
                SetFlag("isRunning", true);
            }
            flipEnemy(movementDirection);
        }
        if (canAttack)
        {
            SetFlag("isRunning", false);
            if (!isBusy)
            {
                stopEnemy();
                if (!isAttacking) BeginStrike();
            }
        }
        else if (directDetection && detectGround() && !detectBarrier() && !isAttacking)
        {
            SetFlag("isRunning", true);
            moveEnemy(chase * movementDirection);
        }
        else if (!(isAttacking && detectGround()))
        {
            SetFlag("isRunning", false);
            stopEnemy();
        }
        if (directDetection) aggrHero();
        else loseHero();
    }

    // ---- legs --------------------------------------------------------------------------------

    public void moveEnemy(float velocityX)
    {
        if (body == null) return;
        body.velocity = new Vector2(velocityX, body.velocity.Y);
    }

    public void stopEnemy() => moveEnemy(0f);

    /// <summary>Faces <paramref name="direction"/>; the children (signs, areas, weapon, bar) turn along.</summary>
    public void flipEnemy(int direction)
    {
        var s = gameObject.localScale;
        float x = MathF.Abs(s.X) * direction;
        if (x != s.X) gameObject.localScale = new Vector3(x, s.Y, s.Z);
    }

    /// <summary>-1 when the hero was last seen left of the enemy, else +1 (the same x faces right).</summary>
    public int calcDirection() =>
        MathF.Round(lastTargetPosition.X, 2, MidpointRounding.ToEven) < MathF.Round(gameObject.position.X, 2, MidpointRounding.ToEven) ? -1 : 1;

    /// <summary>Whether there is ground half a unit ahead within 0.8 units down (scaled by
    /// <see cref="detectionMultiplier"/>); always with <see cref="ignoreGround"/>.</summary>
    public bool detectGround()
    {
        if (ignoreGround) return true;
        var p = gameObject.position2D;
        var to = new Vector2(p.X + detectionMultiplier * movementDirection * GroundProbeAhead, p.Y - detectionMultiplier * GroundProbeDown);
        return scene.Physics.Linecast(p, to, groundMask, out _);
    }

    /// <summary>Whether a wall or a movable solid stands within 0.7 units ahead, 0.2 below the pivot.</summary>
    public bool detectBarrier()
    {
        var p = gameObject.position2D;
        var from = new Vector2(p.X, p.Y - BarrierProbeDown);
        var to = new Vector2(p.X + movementDirection * BarrierProbeAhead, from.Y);
        return scene.Physics.Linecast(from, to, groundMask, out _);
    }

    /// <summary>The hero is lost for long enough: back to the patrol, unless it is in view right now.</summary>
    private void GiveUp()
    {
        if (heroDetected && directDetection) return;
        isAlreadyNoticed = false;
        isAlreadyLost = false;
        isAgressive = false;
        isPatroling = true;
        HideSign(ref signExclamation);
        HideSign(ref signQuestion);
        detectArea?.increaseDetectArea(false);
    }

    /// <summary>The patrol's turn at an edge or a wall, after standing still for the patrol's delay.</summary>
    private void Turn()
    {
        movementDirection = -movementDirection;
        flipEnemy(movementDirection);
    }

    // ---- signs -------------------------------------------------------------------------------

    /// <summary>Shows the exclamation sign once per sighting.</summary>
    public void aggrHero()
    {
        isAlreadyLost = false;
        HideSign(ref signQuestion);
        if (isAlreadyNoticed) return;
        signExclamation = ShowSign(signExclamationParticles, ref keptExclamation, ShiftY(1), gameObject.localScale.X < 0 ? 1f : -1f);
        isAlreadyNoticed = true;
    }

    /// <summary>Shows the question sign once per loss of sight.</summary>
    public void loseHero()
    {
        isAlreadyNoticed = false;
        HideSign(ref signExclamation);
        DestroySign(ref signSkill);
        if (isAlreadyLost) return;
        signQuestion = ShowSign(signQuestionParticles, ref keptQuestion, ShiftY(0), gameObject.localScale.X < 0 ? -1f : 1f);
        isAlreadyLost = true;
    }

    private float ShiftY(int index) => index < particlesShiftY.Length ? particlesShiftY[index] : 0f;

    /// <summary>A copy of the sign over the enemy's head that turns with it. Its look is kept
    /// readable: the burst may fly backwards, but a question mark is never drawn mirrored. The
    /// copy is made the first time and kept hidden between showings, so noticing and losing the
    /// hero build nothing; each showing places it and plays it from its start as a new copy.</summary>
    private GameObject? ShowSign(Template? template, ref GameObject? kept, float shiftY, float scaleBy)
    {
        if (template == null) return null;
        var p = gameObject.position;
        var at = new Vector3(p.X, p.Y + shiftY, p.Z);
        GameObject sign;
        if (kept is { isDestroyed: false } copy && copy.parent == gameObject)
        {
            sign = copy;
            // Through the root, as a new copy starts there, and back as the enemy's last child.
            sign.SetParent(null, keepWorld: false);
            sign.localScale = template.scale;
            sign.position = at;
            sign.rotation = gameObject.rotation;
            sign.SetActive(true);
            var player = sign.GetComponentInChildren<SpriteAnimator>(includeInactive: true);
            if (player?.animation != null) player.Play(player.animation);
        }
        else kept = sign = scene.Spawn(template, at, gameObject.rotation);
        sign.SetParent(gameObject, keepWorld: true);
        var s = sign.localScale;
        sign.localScale = new Vector3(s.X * scaleBy, s.Y, s.Z);
        var look = sign.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        if (look != null) look.flipX = look.gameObject.lossyScale.X < 0;
        return sign;
    }

    private void DestroySign(ref GameObject? sign)
    {
        scene.Destroy(sign);
        sign = null;
    }

    /// <summary>Hides a shown sign; its copy waits for the next showing.</summary>
    private static void HideSign(ref GameObject? sign)
    {
        if (sign is { isDestroyed: false }) sign.SetActive(false);
        sign = null;
    }

    private void DestroySigns()
    {
        HideSign(ref signExclamation);
        HideSign(ref signQuestion);
        if (signSkill != null) DestroySign(ref signSkill);
    }

    // ---- helpers -----------------------------------------------------------------------------

    /// <summary>Sets a flag of the sprite's animator.</summary>
    internal void SetFlag(string flag, bool value) => animator?.SetBool(flag, value);

    /// <summary>Plays a clip once on the enemy's own sound player, cutting what it played before
    /// (a blow cuts the strike's sound, death cuts everything).</summary>
    internal void PlaySound(AudioClip? clip)
    {
        if (soundPlayer == null || clip == null) return;
        soundPlayer.clip = clip;
        soundPlayer.volume = GameTempSettings.UIEffectsLoudness;
        soundPlayer.loop = false;
        soundPlayer.Play();
    }

    internal void StopSound()
    {
        if (soundPlayer is { isPlaying: true }) soundPlayer.Stop();
    }
}
