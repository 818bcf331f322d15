using Microsoft.Xna.Framework;
using Velmoran.Game.Enemies;
using Velmoran.Game.LevelObjects;
using Velmoran.Platform.Animation;
using Velmoran.Platform.Audio;
using Velmoran.Platform.Content;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;
using Velmoran.Platform.Rendering;

namespace Velmoran.Game.Content;

/// <summary>
/// The bestiary: every enemy kind a level can place, the signs over their heads and the crypt
/// whose dead rise when the hero wakes them. Each enemy is built as the enemy controller expects
/// (its root at the pivot half a unit above its feet, "Enemy_body", "Detect_area", the attack
/// area, the weapon, "Enemy_healthbar", "SoundController", the sprite), dressed in its own art,
/// sounds, stats and drop table; a map object's properties tune any of them.
/// </summary>
public static class EnemyKinds
{
    /// <summary>The root (the pivot the probes and the sight ray start from) stands this far
    /// above the feet: high enough that the wall probe, 0.2 below it, clears the floor, low
    /// enough that the ground probe, 0.8 below it, reaches the floor ahead.</summary>
    public const float PivotHeight = 0.5f;

    public const string Atlas = "sprites/enemies";
    public const string Tag = "enemy";
    public const string SignExclamation = "Sign_exclamation";
    public const string SignQuestion = "Sign_question";
    public const string CastBurst = "Enemy_cast";

    // The catalogue names of what enemies drop and cast; a template not catalogued yet is skipped.
    public const string Coin = "Coin", Gem = "Gem", Heart = "Heart", Potion = "Potion";
    public const string Fireball = "Fireball", AcidDrop = "AcidDrop_bullet";

    private const float CastBurstReach = 1f;

    // Every enemy's bar sits this far over its head.
    private const float BarAboveHead = 0.3f;
    private const float DetectHeight = 3f;

    /// <summary>The sounds enemies make, in content.</summary>
    public static class Sounds
    {
        public const string Attack = "sounds/enemy_attack.wav";
        public const string Cast = "sounds/enemy_cast.wav";
        public const string Hit = "sounds/enemy_hit.wav";
        public const string Die = "sounds/enemy_die.wav";
        public const string Jump = "sounds/enemy_jump.wav";
        public const string Bones = "sounds/enemy_bones.wav";
        public const string Hiss = "sounds/enemy_hiss.wav";
        public const string Slam = "sounds/enemy_slam.wav";
        public const string Growl = "sounds/enemy_growl.wav";
        public const string Frost = "sounds/enemy_frost.wav";
        public const string Clang = "sounds/enemy_clang.wav";
    }

    /// <summary>One kind of enemy: its look, its build and what it does.</summary>
    public sealed class Breed
    {
        public required string name { get; init; }
        /// <summary>The prefix of its animations and its animator ("enemy_&lt;look&gt;").</summary>
        public required string look { get; init; }
        public required int stage { get; init; }
        public required string description { get; init; }
        /// <summary>Width and height of the body from the feet, in units.</summary>
        public Vector2 size { get; init; } = new(0.5f, 1f);
        /// <summary>How far ahead of its middle the enemy strikes.</summary>
        public float reach { get; init; } = 1f;
        public float mass { get; init; } = 180f;
        public required Action<Enemy> stats { get; init; }
        public Action<AttackHero>? weapon { get; init; }
        public (string Item, float Chance)[] drops { get; init; } = [];
        public string? skill { get; init; }
        /// <summary>A second attack area far ahead that wakes the enemy to the hero's fire.</summary>
        public bool senseFire { get; init; }
        public Color editorColour { get; init; } = new(200, 80, 80);
    }

    public static readonly Breed[] Bestiary =
    [
        new()
        {
            name = "Skeleton", look = "skeleton", stage = 1,
            description = "A plain melee patroller: walks its beat, turns at edges and walls, chases the hero it sees and swings a rusty sword.",
            stats = e => Set(e, health: 3, power: 1, speed: 1.1f, sound: Sounds.Attack, die: Sounds.Bones),
            weapon = w => w.soundHit = new AudioClip(Sounds.Hit),
            drops = [(Coin, 100), (Coin, 50), (Heart, 15)],
        },
        new()
        {
            name = "Spider", look = "spider", stage = 1, size = new(0.9f, 0.6f), reach = 0.9f, mass = 140f,
            description = "A cave spider that poisons with its bite: the poison takes a health 3 s and 6 s later.",
            stats = e =>
            {
                Set(e, health: 2, power: 1, speed: 1.6f, sound: Sounds.Hiss, die: Sounds.Die);
                e.beforeAttackDelay = 0.25f;
                e.attackAnimDuration = 0.7f;
            },
            weapon = w =>
            {
                w.canPosion = true;
                w.soundHit = new AudioClip(Sounds.Hiss);
            },
            drops = [(Coin, 100), (Potion, 10)],
            editorColour = new Color(150, 70, 170),
        },
        new()
        {
            name = "Troll", look = "troll", stage = 1, size = new(0.9f, 1.6f), reach = 1.4f, mass = 320f,
            description = "A slow cave troll: its club's slam shakes the cave and shakes loose a drip of acid from the ceiling ahead.",
            stats = e =>
            {
                Set(e, health: 6, power: 2, speed: 0.7f, sound: Sounds.Slam, die: Sounds.Growl);
                e.castSkillAfterHit = true;
                e.skillShiftRespawn = [2.2f, 3f];
                e.beforeAttackDelay = 0.4f;
                e.weaponActiveDuration = 0.15f;
                e.attackAnimDuration = 0.7f;
                e.afterAttackDelay = 1.2f;
                e.takingDamageForcePush = [30000f, 12000f];
            },
            weapon = w => w.soundHit = new AudioClip(Sounds.Hit),
            skill = AcidDrop,
            drops = [(Coin, 100), (Coin, 100), (Coin, 60), (Heart, 40), (Gem, 1000)],
            editorColour = new Color(90, 140, 70),
        },
        new()
        {
            name = "Goblin", look = "goblin", stage = 2, size = new(0.45f, 0.8f), reach = 0.8f, mass = 140f,
            description = "A quick goblin with two daggers: once it has been hurt it often strikes twice in a row, and no blow stops the pair.",
            stats = e =>
            {
                Set(e, health: 2, power: 1, speed: 1.5f, sound: Sounds.Attack, die: Sounds.Die);
                e.canDoubleAttack = true;
            },
            weapon = w => w.soundHit = new AudioClip(Sounds.Hit),
            drops = [(Coin, 100), (Coin, 70), (Heart, 20)],
            editorColour = new Color(120, 170, 60),
        },
        new()
        {
            name = "Bandit", look = "bandit", stage = 2, reach = 1.2f,
            description = "A hooded spearman who, once hurt, often leaps before a thrust; no blow stops a leap.",
            stats = e =>
            {
                Set(e, health: 4, power: 1, speed: 1.3f, sound: Sounds.Attack, die: Sounds.Die);
                e.jumpBeforeAttack = true;
                e.soundJump = new AudioClip(Sounds.Jump);
                e.attackForcePush = 20000f;
            },
            weapon = w => w.soundHit = new AudioClip(Sounds.Hit),
            drops = [(Coin, 100), (Coin, 80), (Heart, 20)],
            editorColour = new Color(180, 120, 70),
        },
        new()
        {
            name = "Ghoul", look = "ghoul", stage = 2, size = new(0.5f, 0.9f), reach = 0.9f,
            description = "A ghoul that never minds the ground: it walks off ledges and drops after the hero, turning only at walls.",
            stats = e =>
            {
                Set(e, health: 3, power: 1, speed: 1.4f, sound: Sounds.Growl, die: Sounds.Die);
                e.ignoreGround = true;
                e.movementSpeedMultiplier = 1.8f;
            },
            weapon = w => w.soundHit = new AudioClip(Sounds.Hit),
            drops = [(Coin, 100), (Coin, 40), (Potion, 10)],
            editorColour = new Color(160, 160, 180),
        },
        new()
        {
            name = "Zombie", look = "zombie", stage = 2,
            description = "A zombie. Placed in a Crypt's dormantEnemies it lies in the earth, ignored by sword and fire, until the hero wakes the crypt.",
            stats = e =>
            {
                Set(e, health: 4, power: 1, speed: 0.8f, sound: Sounds.Growl, die: Sounds.Die);
                e.stayAgressiveTime = 5f;
            },
            weapon = w => w.soundHit = new AudioClip(Sounds.Hit),
            drops = [(Coin, 100), (Coin, 50)],
            editorColour = new Color(80, 130, 90),
        },
        new()
        {
            name = "Fire_mage", look = "fire_mage", stage = 3, reach = 4f,
            description = "A mage who keeps its distance and casts fireballs along the ground at the hero.",
            stats = e =>
            {
                Set(e, health: 3, power: 1, speed: 0.9f, sound: Sounds.Cast, die: Sounds.Die);
                e.castSkill = true;
                e.beforeAttackDelay = 0.4f;
                e.attackAnimDuration = 0.7f;
                e.afterAttackDelay = 1.6f;
            },
            skill = Fireball,
            drops = [(Coin, 100), (Coin, 60), (Potion, 25), (Gem, 1000)],
            editorColour = new Color(200, 90, 40),
        },
        new()
        {
            name = "Frost_knight", look = "frost_knight", stage = 3, size = new(0.55f, 1.1f), reach = 1.1f, mass = 240f,
            description = "A knight whose ice blade freezes the hero: slower running and longer recovery for 8 s.",
            stats = e =>
            {
                Set(e, health: 4, power: 1, speed: 1f, sound: Sounds.Attack, die: Sounds.Die);
            },
            weapon = w =>
            {
                w.canFreeze = true;
                w.soundHit = new AudioClip(Sounds.Frost);
            },
            drops = [(Coin, 100), (Coin, 80), (Heart, 25)],
            editorColour = new Color(90, 160, 220),
        },
        new()
        {
            name = "Shield_knight", look = "shield_knight", stage = 3, size = new(0.6f, 1.1f), reach = 1.1f, mass = 260f,
            description = "A knight with a mace who watches for the hero's fire: a fireball flying at it makes it swing, and the mace puts the fire out.",
            stats = e =>
            {
                Set(e, health: 5, power: 2, speed: 0.9f, sound: Sounds.Attack, die: Sounds.Die);
                e.beforeAttackDelay = 0.1f;
                e.weaponActiveDuration = 0.3f;
                e.attackAnimDuration = 0.7f;
            },
            weapon = w =>
            {
                w.canDeflect = true;
                w.soundHit = new AudioClip(Sounds.Clang);
            },
            senseFire = true,
            drops = [(Coin, 100), (Coin, 100), (Heart, 30), (Gem, 1000)],
            editorColour = new Color(150, 150, 150),
        },
    ];

    /// <summary>The stats every kind sets; the rest keeps the enemy's own defaults.</summary>
    private static void Set(Enemy e, float health, float power, float speed, string sound, string die)
    {
        e.health = health;
        e.attackPower = power;
        e.movementSpeed = speed;
        e.soundAttack = new AudioClip(sound);
        e.soundDie = new AudioClip(die);
    }

    public static void Configure(Engine engine)
    {
        engine.Templates.Add(SignTemplate(engine, SignExclamation, "sign_exclamation"));
        engine.Templates.Add(SignTemplate(engine, SignQuestion, "sign_question"));
        engine.Templates.Add(SignTemplate(engine, CastBurst, "enemy_cast"));
        foreach (var breed in Bestiary)
            engine.Kinds.Register(new Kind(breed.name, (root, placement) => Build(root, placement, breed), typeof(Enemy), typeof(AttackHero))
            {
                anchor = Anchor.BottomCentre,
                editorSize = new Vector2(MathF.Max(1f, MathF.Ceiling(breed.size.X)), MathF.Ceiling(breed.size.Y)),
                editorColour = breed.editorColour,
                description = $"Stage {breed.stage}. {breed.description}",
                check = CheckEnemy,
            });
        engine.Kinds.Register(new Kind("Crypt", BuildCrypt, typeof(EnableEnemies))
        {
            anchor = Anchor.BottomCentre,
            editorSize = new Vector2(2f, 1f),
            editorColour = new Color(120, 110, 140),
            description = "A crypt whose dead (the enemies listed in dormantEnemies.0, .1, …) lie as if dead until the hero uses the crypt; "
                          + "once all of them are slain, the items in actvationItems play their activation.",
            check = CheckCrypt,
        });
    }

    /// <summary>A sign or burst from the enemies' atlas: it plays once, its last frame empty,
    /// and stays until its enemy removes it; a burst goes by itself and is kept for the next cast.
    /// Both are made ready with the level, so an enemy's first sign is no new object either.</summary>
    private static Template SignTemplate(Engine engine, string name, string animation)
    {
        var atlas = engine.Assets.TryAtlas(Atlas);
        var clip = atlas != null && atlas.Animations.TryGetValue(animation, out var found) ? found : null;
        bool burst = name == CastBurst;
        return new Template(name, root =>
        {
            // The cast's burst is placed half a unit behind the caster and mirrored to face
            // backwards; its look is drawn a unit ahead of that, at the hand the fire leaves.
            var look = burst ? Child(root, name + "_look", new Vector2(-CastBurstReach, 0f)) : root;
            var sprite = look.AddComponent<SpriteRenderer>();
            sprite.sortingLayer = SortingLayers.Effects;
            sprite.lit = false;
            if (clip == null) return;
            var player = look.AddComponent<SpriteAnimator>();
            player.animation = clip;
            if (burst) root.scene.Destroy(root, clip.duration);
        }) { reusable = true };
    }

    // ---- the enemy's tree ----------------------------------------------------------------------

    private static void Build(GameObject root, Placement placement, Breed breed)
    {
        var scene = root.scene;
        var engine = scene.Engine;
        root.tag = Tag;
        root.layerName = GameLayers.Npc;
        root.localPosition += new Vector3(0f, PivotHeight, 0f);
        if (placement.flipX) root.localScale = new Vector3(-1f, 1f, 1f);
        float w = breed.size.X, h = breed.size.Y;
        float middle = h / 2f - PivotHeight;

        var body = root.AddComponent<Rigidbody>();
        body.mass = breed.mass;
        body.freezeRotation = true;
        root.AddComponent<AudioSource>();

        var look = Child(root, "Enemy_sprite", new Vector2(0f, -PivotHeight));
        var sprite = look.AddComponent<SpriteRenderer>();
        sprite.sortingLayer = SortingLayers.Default;
        sprite.sortingOrder = 5;
        var animator = look.AddComponent<Animator>();
        var controllerName = "animators/enemy_" + breed.look;
        animator.controller = engine.Animators.TryGet(controllerName);

        // What the sword and the projectiles touch.
        var hurtBox = Child(root, "Enemy_body", Vector2.Zero).AddComponent<BoxCollider>();
        hurtBox.isTrigger = true;
        hurtBox.size = new Vector2(w + 0.1f, h);
        hurtBox.offset = new Vector2(0f, middle);

        // What stands on the ground: a hull that meets only terrain (the dead objects' layer), so
        // the hero and other enemies pass through, and the probes, which look for terrain from
        // inside it, never find the enemy itself. Bevelled feet slide over the terrain's joins.
        var feet = Child(root, "Enemy_feet", Vector2.Zero);
        feet.layerName = GameLayers.DeadObjects;
        var hull = feet.AddComponent<PolygonCollider>();
        float half = w / 2f, bottom = -PivotHeight;
        hull.SetPath(0, [new(-half, bottom + 0.06f), new(-half + 0.06f, bottom), new(half - 0.06f, bottom), new(half, bottom + 0.06f), new(half, bottom + h), new(-half, bottom + h)]);
        hull.friction = 0.2f;

        var detect = Child(root, "Detect_area", Vector2.Zero);
        var detectBox = detect.AddComponent<BoxCollider>();
        detectBox.isTrigger = true;
        detectBox.size = new Vector2(DetectArea.SmallWidth, DetectHeight);
        detectBox.offset = new Vector2(DetectArea.SmallOffset, DetectHeight / 2f - PivotHeight - 0.2f);
        // Its wide box, once the hero is seen, is made with the level rather than mid-fight.
        detectBox.KeepShapeReady(new Vector2(DetectArea.LargeWidth, DetectHeight), new Vector2(DetectArea.LargeOffset, detectBox.offset.Y));
        detect.AddComponent<DetectArea>();

        AttackArea(root, "Attack_area", new Vector2(w / 2f, breed.reach), h, senseFire: false);
        if (breed.senseFire) AttackArea(root, "Fire_area", new Vector2(0.4f, 3.6f), h, senseFire: true);

        var flip = Child(root, "Flip_area", Vector2.Zero);
        var flipBox = flip.AddComponent<BoxCollider>();
        flipBox.isTrigger = true;
        // Clear of a hero standing beside it: only one over its head is in.
        flipBox.size = new Vector2(w + 0.3f, 2f);
        flipBox.offset = new Vector2(0f, h - PivotHeight + 0.6f + 1f);
        flip.AddComponent<FlipArea>();

        var weaponObject = Child(root, "Enemy_weapon", Vector2.Zero);
        var blade = weaponObject.AddComponent<BoxCollider>();
        blade.isTrigger = true;
        blade.size = new Vector2(breed.reach, h * 0.9f);
        blade.offset = new Vector2(breed.reach / 2f + 0.05f, middle);
        var weapon = weaponObject.AddComponent<AttackHero>();
        breed.weapon?.Invoke(weapon);
        weaponObject.SetActive(false);

        HealthBar(root, engine, h - PivotHeight + BarAboveHead);
        Child(root, "SoundController", Vector2.Zero).AddComponent<AudioSource>();

        var enemy = root.AddComponent<Enemy>();
        enemy.enemySprite = look;
        enemy.enemyWeapon = weaponObject;
        enemy.signExclamationParticles = engine.Templates.Find(SignExclamation);
        enemy.signQuestionParticles = engine.Templates.Find(SignQuestion);
        enemy.particlesShiftY = [h - PivotHeight + 0.55f, h - PivotHeight + 0.55f];
        breed.stats(enemy);
        if (breed.skill != null)
        {
            // Until the projectile is in the catalogue the slot is empty and the cast is skipped.
            enemy.skills = [engine.Templates.Find(breed.skill)];
            if (enemy.castSkill) enemy.skillParticles = engine.Templates.Find(CastBurst);
        }
        foreach (var (item, chance) in breed.drops)
            if (engine.Templates.Find(item) is { } template) enemy.dropItems.Add(new DropItem { item = template, chance = chance });
    }

    private static void AttackArea(GameObject root, string name, Vector2 span, float h, bool senseFire)
    {
        var go = Child(root, name, Vector2.Zero);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector2(span.Y - span.X, h);
        box.offset = new Vector2((span.X + span.Y) / 2f, h / 2f - PivotHeight);
        go.AddComponent<AttackArea>().detectSkill = senseFire;
    }

    /// <summary>The bar over the head: its frame, the white strip and the fill, all transparent
    /// until a blow fades them in. The fills grow from the bar's left end.</summary>
    private static void HealthBar(GameObject root, Engine engine, float y)
    {
        var bar = Child(root, "Enemy_healthbar", new Vector2(0f, y));
        var atlas = engine.Assets.TryAtlas(Atlas);
        var clear = new Color(255, 255, 255, 0);
        BarPiece(bar, "border", atlas?.Find("bar_border"), 0f, clear, null, 20);
        BarPiece(bar, "fillWhite", atlas?.Find("bar_fill"), -EnemyHealthBar.FullWidth / 2f, clear, new Vector2(EnemyHealthBar.FullWidth, EnemyHealthBar.Height), 21);
        BarPiece(bar, "fill", atlas?.Find("bar_fill"), -EnemyHealthBar.FullWidth / 2f, new Color(236, 72, 60, 0), new Vector2(EnemyHealthBar.FullWidth, EnemyHealthBar.Height), 22);
        bar.AddComponent<EnemyHealthBar>();
    }

    private static void BarPiece(GameObject bar, string name, Sprite? frame, float x, Color colour, Vector2? size, int order)
    {
        var piece = Child(bar, name, new Vector2(x, 0f));
        var sprite = piece.AddComponent<SpriteRenderer>();
        sprite.sprite = frame;
        sprite.color = colour;
        sprite.drawSize = size;
        sprite.sortingLayer = SortingLayers.Effects;
        sprite.sortingOrder = order;
        sprite.lit = false;
    }

    private static GameObject Child(GameObject parent, string name, Vector2 local)
    {
        var go = parent.scene.CreateObject(name, default, parent);
        go.localPosition = new Vector3(local, 0f);
        return go;
    }

    /// <summary>What the enemy's arrays must hold, checked once the map has set them: a list
    /// too short is an error of the map object, not a fault in the middle of the level.</summary>
    private static void CheckEnemy(GameObject root, Action<string> problem)
    {
        var e = root.GetComponent<Enemy>();
        if (e == null) return;
        if (e.particlesShiftY.Length < 2)
            problem($"particlesShiftY has {e.particlesShiftY.Length} of its 2 heights (particlesShiftY.0 for the question sign, particlesShiftY.1 for the exclamation sign)");
        if (e.takingDamageForcePush.Length < 2)
            problem($"takingDamageForcePush has {e.takingDamageForcePush.Length} of its 2 forces (takingDamageForcePush.0 across, takingDamageForcePush.1 up)");
        if ((e.castSkill || e.castSkillAfterHit) && e.skills.Length < 1)
            problem("castSkill or castSkillAfterHit is set but skills has no template (skills.0)");
        if (e.castSkillAfterHit && e.skillShiftRespawn.Length < 2)
            problem($"skillShiftRespawn has {e.skillShiftRespawn.Length} of its 2 offsets (skillShiftRespawn.0 ahead, skillShiftRespawn.1 up)");
    }

    // ---- the crypt -----------------------------------------------------------------------------

    private static void BuildCrypt(GameObject root, Placement placement)
    {
        var engine = root.scene.Engine;
        var atlas = engine.Assets.TryAtlas(Atlas);
        var look = Child(root, "Crypt_look", Vector2.Zero);
        var sprite = look.AddComponent<SpriteRenderer>();
        sprite.sprite = atlas?.Find("crypt");
        sprite.sortingLayer = SortingLayers.BackDecoration;
        sprite.sortingOrder = 2;
        // The hero wakes the dead with the action, standing at the tomb.
        ItemKinds.MakeActivatable(root, new Vector2(2f, 1.4f));
        root.AddComponent<EnableEnemies>();
    }

    /// <summary>Lays the crypt's enemies in it: they become its children, dormant, on the dead's
    /// layer until it wakes them.</summary>
    private static void CheckCrypt(GameObject root, Action<string> problem)
    {
        var crypt = root.GetComponent<EnableEnemies>();
        if (crypt == null) return;
        if (crypt.dormantEnemies.Count == 0) problem("a crypt lists no enemies (dormantEnemies.0, .1, …)");
        foreach (var enemy in crypt.dormantEnemies)
        {
            if (enemy == null) continue;
            enemy.gameObject.SetParent(root, keepWorld: true);
            enemy.pretendDead = true;
            enemy.gameObject.layerName = GameLayers.DeadObjects;
        }
    }
}
