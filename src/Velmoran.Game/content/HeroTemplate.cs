using Microsoft.Xna.Framework;
using Velmoran.Game.Heroes;
using Velmoran.Game.Scenery;
using Velmoran.Platform.Animation;
using Velmoran.Platform.Audio;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;
using Velmoran.Platform.Rendering;

namespace Velmoran.Game.Content;

/// <summary>
/// The hero: root "Hero" (tag "hero", layer "Hero") with its body, controller and running sound,
/// and the children the game finds by name. The feet are at the root's origin.
/// </summary>
public static class HeroTemplate
{
    // Tuning. One jump step of 45000 on 115 mass starts the hero at about 7.8 units/s, which
    // under plain gravity rises a little over three tiles; a normal landing then stays under the
    // 8 units/s that raise dust, while a double jump or a drop of more than three tiles does not.
    public const float Mass = 115f;
    public const float GravityScale = 1f;
    public const float Width = 0.5f;
    public const float Height = 1.05f;

    public const string Name = "Hero";
    private const float BackTorchRadius = 2.6f, BackTorchIntensity = 0.55f;
    public const string Tag = "hero";

    // The cast flash's copy is placed half a unit behind the hero and mirrored to face backwards;
    // its flash is drawn this far ahead of that (against the copy's facing), just in front of the
    // hand the fire leaves from.
    public const float CastFlashReach = 1f;

    /// <summary>Builds the hero named "Hero" with its feet at <paramref name="position"/>.</summary>
    public static GameObject Place(Scene scene, Vector3 position)
    {
        var root = scene.CreateObject(Name, position);
        Build(root, scene.Engine);
        return root;
    }

    private static void Build(GameObject root, Engine engine)
    {
        var scene = root.scene;
        root.tag = Tag;
        root.layerName = GameLayers.Hero;

        var body = root.AddComponent<Rigidbody>();
        body.mass = Mass;
        body.gravityScale = GravityScale;
        body.freezeRotation = true;
        // Bevelled feet slide over the joins of the terrain.
        var hull = root.AddComponent<PolygonCollider>();
        float h = Width / 2f;
        hull.SetPath(0, [new(-h, 0.06f), new(-h + 0.06f, 0f), new(h - 0.06f, 0f), new(h, 0.06f), new(h, Height), new(-h, Height)]);
        // The controller sets the running speed itself; any friction would only hold a hero who
        // runs into a wall in the air there, and slow the run on the ground.
        hull.friction = 0f;

        root.AddComponent<AudioSource>();
        var movement = root.AddComponent<Movement>();
        movement.soundRunning = new AudioClip(Sounds.Run);
        movement.soundHeal = new AudioClip(Sounds.Heal);
        movement.soundGem = new AudioClip(Sounds.Gem);
        movement.takingDamageAnimDuration = 0.35f;
        movement.skillFire = FireTemplate.Create(engine);
        movement.skillParticles = EffectTemplate.Create(engine, "Fire_cast", "fire_cast", new Vector2(-CastFlashReach, 0f));
        movement.particlesEvade = EffectTemplate.Create(engine, "Evade", "evade");
        movement.particleCurse = EffectTemplate.Create(engine, "Curse", "curse");
        movement.potionTakeParticles = EffectTemplate.Create(engine, "Potion_health", "potion_health");
        movement.potionManaTakeParticles = EffectTemplate.Create(engine, "Potion_mana", "potion_mana");

        var heroBody = Child(scene, root, "Hero_body");
        Sprite(heroBody, engine, "hero_body", 11);
        var hurtBox = heroBody.AddComponent<BoxCollider>();
        hurtBox.isTrigger = true;
        hurtBox.size = new Vector2(Width, Height - 0.1f);
        hurtBox.offset = new Vector2(0f, Height / 2f);

        var heroLegs = Child(scene, root, "Hero_legs");
        Sprite(heroLegs, engine, "hero_legs", 10);

        var feet = Child(scene, root, "groundCheck");
        var feetArea = feet.AddComponent<BoxCollider>();
        feetArea.isTrigger = true;
        // Well inside the hull: a hero that hits a wall sinks into it for a step, and feet as
        // wide as the hull would count the wall as ground and give the jumps back in mid-air.
        feetArea.size = new Vector2(Width - 0.2f, 0.12f);
        feetArea.offset = Vector2.Zero;
        feet.AddComponent<AudioSource>();
        var ground = feet.AddComponent<GroundCheck>();
        ground.hero = root;
        ground.soundJump = new AudioClip(Sounds.Jump);
        ground.particlesJump = EffectTemplate.Create(engine, "Land_dust", "land_dust");

        // The torch on the hero's back throws a small warm circle: in a dark level it is what the
        // player sees the hero by, between the wall torches.
        var backTorch = Child(scene, root, "Hero_torch_light");
        backTorch.localPosition = new Vector3(-0.2f, 1.0f, 0f);
        var torchLight = backTorch.AddComponent<PointLight>();
        torchLight.radius = BackTorchRadius;
        torchLight.intensity = BackTorchIntensity;

        var sounds = Child(scene, root, "SoundsController");
        sounds.AddComponent<AudioSource>();
        sounds.AddComponent<SoundsController>();

        // What see-through foregrounds notice: a small trigger in the middle of the body.
        var checker = Child(scene, root, FakeForeground.CheckerName);
        var checkArea = checker.AddComponent<CircleCollider>();
        checkArea.isTrigger = true;
        checkArea.radius = 0.25f;
        checkArea.offset = new Vector2(0f, Height / 2f);

        var reach = Child(scene, root, "Touch_area");
        reach.layerName = GameLayers.Reach;
        var reachArea = reach.AddComponent<BoxCollider>();
        reachArea.isTrigger = true;
        reachArea.size = new Vector2(0.7f, Height);
        reachArea.offset = new Vector2(0f, Height / 2f);
        reach.AddComponent<TouchItem>();

        var weapon = Child(scene, root, "Hero_weapon");
        var blade = weapon.AddComponent<BoxCollider>();
        blade.isTrigger = true;
        blade.size = new Vector2(0.75f, 0.9f);
        blade.offset = new Vector2(0.45f, 0.55f);
        var attack = weapon.AddComponent<AttackEnemy>();
        attack.Hero = root;
        attack.soundsController = sounds;
        attack.particlesAttack = EffectTemplate.Create(engine, "Hit_spark", "hit_spark");
        attack.particlesCrit = EffectTemplate.Create(engine, "Crit", "crit");
        attack.soundGetEnemy = new AudioClip(Sounds.HitEnemy);
        attack.soundGetItem = new AudioClip(Sounds.HitItem);
        foreach (var swing in Sounds.Swings) attack.soundAttack.Add(new AudioClip(swing));
        weapon.SetActive(false);
    }

    private static GameObject Child(Scene scene, GameObject root, string name) =>
        scene.CreateObject(name, root.position, root);

    private static void Sprite(GameObject go, Engine engine, string name, int order)
    {
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.sortingLayer = SortingLayers.Default;
        sprite.sortingOrder = order;
        var animator = go.AddComponent<Animator>();
        animator.controller = engine.Animators.TryGet("animators/" + name);
    }

    /// <summary>The hero's sounds in content.</summary>
    public static class Sounds
    {
        public const string Run = "sounds/hero_run.wav";
        public const string Jump = "sounds/hero_jump.wav";
        public const string Heal = "sounds/hero_heal.wav";
        public const string Gem = "sounds/hero_gem.wav";
        public const string HitEnemy = "sounds/hero_hit_enemy.wav";
        public const string HitItem = "sounds/hero_hit_item.wav";
        public static readonly string[] Swings = ["sounds/hero_swing_1.wav", "sounds/hero_swing_2.wav", "sounds/hero_swing_3.wav"];
    }
}
