/*
 * Registers with the engine the templates for projectiles and their impact effects, plus the
 * dropper kind that a level can place. Configure looks up the art and hands it to builder
 * callbacks, which assemble each object from the root they are given. The projectile builders
 * start from Flying, which sets up the body, both colliders and the expiry timer, then add the
 * script for their kind and link it to its impact template by name. Those links are resolved while
 * an object is being built, so the impact templates have to be registered by then.
 */
using Microsoft.Xna.Framework;
using Velmoran.Game.Projectiles;
using Velmoran.Game.Scenery;
using Velmoran.Platform.Animation;
using Velmoran.Platform.Audio;
using Velmoran.Platform.Content;
using Velmoran.Platform.Content.Tiled;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;
using Velmoran.Platform.Rendering;

namespace Velmoran.Game.Content;

/// <summary>
/// What flies: the enemies' "Fireball" and the hero's "Fire" (one fireball, which side it
/// hurts told apart), acid drops and darts, each with a trigger on its root that meets bodies
/// and a solid child on the projectile layer that meets terrain; their splashes and marks; and
/// the acid dropper a level hangs under a ceiling. Their copies are kept by the scene and flown again.
/// </summary>
public static class ProjectileKinds
{
    public const string Atlas = "sprites/projectiles";
    /// <summary>
    /// These names are the keys the templates are added under and later found by, so a template and
    /// its lookups must share one constant.
    /// </summary>
    public const string EnemyFireball = "Fireball";
    public const string Splash = "Fireball_splash";
    public const string AcidBullet = "AcidDrop_bullet";
    public const string AcidSplash = "Acid_splash";
    public const string DartName = "Dart";
    public const string DartMark = "Dart_hit";

    /// <summary>A projectile that meets nothing burns out or falls away after this long.</summary>
    public const float Lifetime = 4f;

    /// <summary>
    /// Sprites and clips are looked up once here and captured by the builders, so copies share
    /// them. A missing atlas gives null sprites, and the templates are registered all the same.
    /// </summary>
    public static void Configure(Engine engine)
    {
        var atlas = engine.Assets.TryAtlas(Atlas);
        var templates = engine.Templates;
        templates.Add(SplashTemplate(engine));
        templates.Add(EffectTemplate.Create(engine, AcidSplash, "acid_splash", Atlas));
        templates.Add(EffectTemplate.Create(engine, DartMark, "dart_hit", Atlas));
        var fire = EffectTemplate.Clip(engine, "fire");
        templates.Add(new Template(EnemyFireball, root => BuildFireball(root, fire, hurtsHero: true)) { reusable = true });
        templates.Add(FireTemplate.Create(engine));
        var drop = atlas?.Find("acid_drop");
        templates.Add(new Template(AcidBullet, root => BuildAcid(root, drop)) { reusable = true });
        var dart = atlas?.Find("dart");
        templates.Add(new Template(DartName, root => BuildDart(root, dart)) { reusable = true });

        engine.Kinds.Register(new Kind("AcidDrop", BuildDropper, typeof(AcidDrop))
        {
            anchor = Anchor.Origin,
            editorShape = TiledShape.Point,
            editorColour = new Color(120, 200, 60),
            description = "An acid dropper hanging from the ceiling at this point: after startDelay it drips a drop every delayBefore + delayAfter seconds.",
        });
    }

    /// <summary>
    /// Returns the solid child rather than the root, so the caller can name it and attach the
    /// script that goes with terrain contact. A null look leaves the projectile without a sprite
    /// but with its colliders intact.
    /// </summary>
    private static GameObject Flying(GameObject root, Sprite? look, float radius, BodyType type, float gravity)
    {
        var body = root.AddComponent<Rigidbody>();
        body.bodyType = type;
        body.gravityScale = gravity;
        body.useFullKinematicContacts = true;
        var reach = root.AddComponent<CircleCollider>();
        reach.isTrigger = true;
        reach.radius = radius;
        var sprite = root.AddComponent<SpriteRenderer>();
        sprite.sprite = look;
        sprite.sortingLayer = SortingLayers.Effects;
        var solid = root.scene.CreateObject(root.name.Replace("(Clone)", "") + "_foreground", root.position, root);
        solid.layerName = GameLayers.Projectile;
        // The solid core is smaller than the trigger around it: a fireball's trigger of 0.2 gets a
        // core of 0.12, and the 0.12 of acid and darts gets 0.072. The trigger therefore reaches a
        // body before the core would.
        solid.AddComponent<CircleCollider>().radius = radius * 0.6f;
        root.scene.Destroy(root, Lifetime);
        return solid;
    }

    /// <summary>
    /// A null clip leaves out the sprite and the animator but keeps the glow, colliders and script.
    /// A clip that is given needs at least one frame, because the first one becomes the starting
    /// sprite.
    /// </summary>
    internal static void BuildFireball(GameObject root, SpriteAnimation? clip, bool hurtsHero)
    {
        var solid = Flying(root, clip?.frames[0], 0.2f, BodyType.Kinematic, 0f);
        var sprite = root.GetComponent<SpriteRenderer>()!;
        sprite.lit = false;
        // The enemies' fire burns a colder, plum-tinted red, so a player tells it from their own.
        sprite.color = hurtsHero ? new Color(255, 140, 190) : new Color(255, 170, 60);
        if (clip != null) root.AddComponent<SpriteAnimator>().animation = clip;
        var glow = root.AddComponent<PointLight>();
        glow.color = SceneryTorch.LightColour;
        glow.radius = 2.5f;
        glow.intensity = 0.6f;
        solid.name = "Fireball_foreground";
        solid.AddComponent<Fireball_foreground>();
        var fireball = root.AddComponent<Fireball>();
        fireball.fireballSplash = root.scene.Engine.Templates.Find(Splash);
        // The two flags are opposites, so a fireball is set to hurt exactly one side, and the tint
        // above follows the same choice.
        fireball.hitHero = hurtsHero;
        fireball.hitEnemy = !hurtsHero;
    }

    /// <summary>
    /// Unlike the fireball and the dart, the drop is a dynamic body with gravity scale 1, so it
    /// falls by itself.
    /// </summary>
    private static void BuildAcid(GameObject root, Sprite? look)
    {
        var solid = Flying(root, look, 0.12f, BodyType.Dynamic, 1f);
        root.GetComponent<Rigidbody>()!.mass = 0.1f;
        solid.name = "AcidDrop_foreground";
        solid.AddComponent<AcidDrop_foreground>();
        root.AddComponent<AcidDrop_bullet>().acidSplash = root.scene.Engine.Templates.Find(AcidSplash);
    }

    /// <summary>
    /// Kinematic with zero gravity, so the dart does not drop as it flies; no speed is set here.
    /// </summary>
    private static void BuildDart(GameObject root, Sprite? look)
    {
        var solid = Flying(root, look, 0.12f, BodyType.Kinematic, 0f);
        solid.name = "Dart_foreground";
        solid.AddComponent<Dart_foreground>();
        root.AddComponent<Dart>().dartHit = root.scene.Engine.Templates.Find(DartMark);
    }

    private static Template SplashTemplate(Engine engine)
    {
        // The clip and sound are made once, outside the builder, and shared by the splash copies.
        var clip = EffectTemplate.Clip(engine, "fire_splash");
        var sound = new AudioClip("sounds/fire_splash.wav");
        return new Template(Splash, root =>
        {
            var sprite = root.AddComponent<SpriteRenderer>();
            sprite.sortingLayer = SortingLayers.Effects;
            sprite.lit = false;
            if (clip != null) root.AddComponent<SpriteAnimator>().animation = clip;
            // The lamp sits on a child object and is handed to the splash script below, which
            // holds it together with the light levels.
            var lamp = root.scene.CreateObject("Light", root.position, root).AddComponent<PointLight>();
            lamp.color = SceneryTorch.LightColour;
            lamp.radius = 3f;
            root.AddComponent<AudioSource>();
            var splash = root.AddComponent<Fireball_splash>();
            // A flash at a torch's full strength that dies within a third of a second.
            splash.lightPower = 9f;
            splash.maxLightPower = 0f;
            splash.pointLight = lamp;
            splash.soundSplash = sound;
            root.AddComponent<Particles>().lifeTime = 0.6f;
        }) { reusable = true };
    }

    /// <summary>
    /// Takes everything from the root and the engine, and reads nothing from the placement. The
    /// animator is added only when its controller is found; the dropper still gets its script
    /// without it.
    /// </summary>
    private static void BuildDropper(GameObject root, Placement placement)
    {
        var engine = root.scene.Engine;
        var sprite = root.AddComponent<SpriteRenderer>();
        sprite.sortingLayer = SortingLayers.BackDecoration;
        sprite.sortingOrder = 4;
        var controller = engine.Animators.TryGet("animators/acid_dropper");
        if (controller != null) root.AddComponent<Animator>().controller = controller;
        // Configure adds the acid template before it registers this kind, so the lookup has
        // something to find.
        root.AddComponent<AcidDrop>().drop = engine.Templates.Find(AcidBullet);
    }
}
