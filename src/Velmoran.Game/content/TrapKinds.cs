/*
 * Registers the level's traps and switches with the engine, and builds the object tree of each one
 * when a map places it. Configure is the entry: it makes one TrapArt, adds the effect templates,
 * then registers kinds whose Build methods receive the placed root. Those methods share small
 * helpers (Draw, Animate, Loop, Child, Hanging) and only assemble parts; the timing and damage
 * live in the components they attach. Some kinds also have a check, which reads fields the builder
 * leaves unset, so it has to follow the map's own values. Dust, debris and remains are templates
 * the traps hold for later.
 */
using System.Globalization;
using Microsoft.Xna.Framework;
using Velmoran.Game.LevelObjects;
using Velmoran.Game.Progress;
using Velmoran.Game.Scenery;
using Velmoran.Game.Traps;
using Velmoran.Platform.Animation;
using Velmoran.Platform.Audio;
using Velmoran.Platform.Content;
using Velmoran.Platform.Content.Tiled;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;
using Velmoran.Platform.Rendering;

namespace Velmoran.Game.Content;

/// <summary>
/// The traps and switches a level places: pressure buttons, levers, spikes, rocks and the zones
/// and quakes that drop them, falling blocks, axes, saws, swamps and false ground; and the dust,
/// debris and remains they leave. Stone, blocks, swamps and false ground take the look of the
/// level's stage (cave, forest, castle).
/// </summary>
public static class TrapKinds
{
    /// <summary>
    /// The constant has the same name as the platform's Atlas type. C# picks the type where a type
    /// is expected and this string where a value is, so both uses in TrapArt are valid.
    /// </summary>
    public const string Atlas = "sprites/traps";
    public const string DustName = "Rock_dust";
    /// <summary>
    /// Stages run from 1 to this number. StageOf clamps to it, Configure registers debris and block
    /// remains up to it, and SwampWater needs one colour for each, so raising it means adding art
    /// and a colour as well.
    /// </summary>
    public const int Stages = 3;

    public const string ButtonSound = "sounds/trap_button.wav";
    public const string LeverSound = "sounds/trap_lever.wav";
    public const string SpikesSound = "sounds/trap_spikes.wav";
    public const string AxeSound = "sounds/trap_axe.wav";
    public const string SawSound = "sounds/trap_saw.wav";
    public const string RockSound = "sounds/rock_fall.wav";
    public const string QuakeSound = "sounds/quake.wav";
    public const string FakeGroundSound = "sounds/fake_ground.wav";
    public const string BreakSound = "sounds/crate_break.wav";

    /// <summary>The debris burst of a landing rock of <paramref name="stage"/>.</summary>
    public static string DebrisName(int stage) => "Rock_quake_" + stage.ToString(CultureInfo.InvariantCulture);

    /// <summary>What a broken block of <paramref name="stage"/> leaves.</summary>
    public static string BlockRemainsName(int stage) => "Block_remains_" + stage.ToString(CultureInfo.InvariantCulture);

    // Drawing order: traps sit behind the hero (10, 11), blades and spikes in front of it.
    private const int BehindHero = 5, InFrontOfHero = 12;
    private const float RockMass = 5f, BlockMass = 10f, FragmentMass = 1f, PartMass = 0.6f;
    private const float RockRadius = 0.42f, BlockSide = 0.9f;
    /// <summary>
    /// An odd count keeps the burst symmetrical: BuildDebris places the pieces at -2 to 2 steps of
    /// 0.12 around the middle.
    /// </summary>
    private const int Fragments = 5;

    /// <summary>
    /// Indexed by stage - 1, so the order is stage 1, 2, 3. The fourth number is alpha: 170 of 255
    /// lets the hero show through the water drawn over it.
    /// </summary>
    private static readonly Color[] SwampWater = [new(40, 62, 88, 170), new(46, 88, 52, 170), new(92, 50, 104, 170)];

    /// <summary>
    /// The builders capture the one TrapArt and ask for templates by name only when they run, so
    /// this must finish before a level is built, or a rock or block finds no dust or debris to
    /// hold.
    /// </summary>
    public static void Configure(Engine engine)
    {
        var art = new TrapArt(engine);
        var templates = engine.Templates;
        templates.Add(EffectTemplate.Create(engine, DustName, "rock_dust", Atlas));
        for (int stage = 1; stage <= Stages; stage++)
        {
            // A for loop has a single variable that its lambdas share. Without this copy, a
            // builder run after the loop would see stage 4 and ask for frames such as "shard_4_0".
            int s = stage;
            // The second function gives the fragments fresh random spins at each appearance; the
            // build function alone could not, since a reusable burst keeps the pieces it was built
            // with.
            templates.Add(new Template(DebrisName(s), root => BuildDebris(root, art, s), root => Spin(root, FragmentSpin)) { reusable = true });
            templates.Add(new Template(BlockRemainsName(s), root => BuildRemains(root, art, $"block_{s}_part", 4, 1f), FlyApart) { reusable = true });
        }
        var kinds = engine.Kinds;
        // The placement is ignored because the plate has a fixed size. CheckButton is kept apart
        // from BuildButton since it compares two lists that the builder never fills.
        kinds.Register(new Kind("Trap_button", (root, placement) => BuildButton(root, art), typeof(Trap_button))
        {
            anchor = Anchor.BottomCentre,
            editorColour = new Color(200, 160, 90),
            check = CheckButton,
            description = "A pressure plate the hero steps on. After activationDelay it plays the activation animation of actvationItems (leaving one out at random with excludeRandomItem), then fires instantiatedObjects (templates such as Dart) one by one, each activationDelay later, from objectProperties.0/.1 (world units, y up from the map's bottom) with objectProperties.2 as direction (negative: to the left) and objectProperties.3 as speed (10 if left out). reactivation rearms it 4 s later.",
        });
        kinds.Register(new Kind("Tumbler", (root, placement) => BuildLever(root, art), typeof(Tumbler), typeof(Common_item))
        {
            anchor = Anchor.BottomCentre,
            editorColour = new Color(210, 140, 70),
            description = "A lever the hero pulls with the action: 0.4 s later actvationItems play their activation animation (or, with activateAnimation off, are used in full: torches light, chests open). shakeCam shakes the view, for shakeCamDuration seconds when it is not 0. It acts once unless multipleActivation.",
        });
        kinds.Register(new Kind("Spikes", (root, placement) => BuildSpikes(root, art, placement), typeof(SpikesActivation), typeof(SpikesDamage))
        {
            anchor = Anchor.BottomCentre,
            editorSize = new Vector2(2f, 1f),
            editorColour = new Color(190, 190, 210),
            description = "A row of spikes, as wide as the object in whole tiles, standing on its bottom: 0.25 s after the hero steps in they rise, hurt attackPower for 2 s and sink.",
        });
        kinds.Register(new Kind("Rock", (root, placement) => BuildRock(root, art, placement), typeof(Rock))
        {
            editorColour = new Color(150, 130, 110),
            description = "A rock hanging in place until its activation animation (a button, lever or rock trigger) lets it fall: it crushes enemies, hurts the hero damage (no evading) and rests where it lands, throwing up debris unless dontDropParticles. With textPhrase and modalDialog it opens that dialog on the hero instead. Keep a little air between it and the ceiling.",
        });
        kinds.Register(new Kind("Rock_activation", (root, placement) => BuildRockTrigger(root, placement), typeof(Rock_activation))
        {
            editorSize = new Vector2(2f, 3f),
            editorColour = new Color(230, 120, 90),
            check = CheckRockTrigger,
            description = "A zone the hero passes once: it lets go the rocks in activationItems (singleRock) or starts the earthquakes there (earthQuaker), their rocks spaced by delay plus a little more for a hero of low agility; then it goes.",
        });
        // The check here does more than report: GatherQuakeRocks also moves the listed rocks under
        // the quake, so leaving it out would leave the quake's row empty.
        kinds.Register(new Kind("EarthQuaker", (root, placement) => BuildQuake(root, art, usable: true), typeof(EarthQuaker), typeof(Common_item))
        {
            anchor = Anchor.BottomCentre,
            editorSize = new Vector2(1f, 2f),
            editorColour = new Color(170, 110, 200),
            check = GatherQuakeRocks,
            description = "A quake stone the hero uses with the action: its quakeRocks (listed in the order they come down) fall one by one, the first 1 s later, then every 0.7 s.",
        });
        // Shares BuildQuake with the visible stone, but usable: false leaves out the drawing, the
        // sound source and the means to activate it by hand, so a Rock_activation has to start it.
        kinds.Register(new Kind("EarthQuaker_hidden", (root, placement) => BuildQuake(root, art, usable: false), typeof(EarthQuaker))
        {
            editorShape = TiledShape.Point,
            anchor = Anchor.Origin,
            editorColour = new Color(140, 90, 170),
            check = GatherQuakeRocks,
            description = "An earthquake with nothing to see, started by a Rock_activation with earthQuaker: its quakeRocks fall one by one in list order.",
        });
        kinds.Register(new Kind("Block", (root, placement) => BuildBlock(root, art, placement), typeof(Block))
        {
            editorColour = new Color(160, 120, 80),
            description = "A heavy block hanging until its activation animation lets it fall: it breaks on an enemy (crushing it) or on the hero (hurting damage), bounces once off the ground and then lies there to be broken by the sword.",
        });
        // SetAxeSwing both validates the angle and turns the axe to its starting position; without
        // it the axe would begin hanging straight down.
        kinds.Register(new Kind("Axe", (root, placement) => BuildAxe(root, art, placement), typeof(Axe))
        {
            anchor = Anchor.Origin,
            editorSize = new Vector2(1f, 3f),
            editorColour = new Color(200, 200, 220),
            check = SetAxeSwing,
            description = "A swinging axe hanging from the middle of the object's top, its blade at the bottom: it swings swingAngle degrees to each side (starting at the right) at about swingSpeed, faster through the bottom when its weight is high, and every touch hurts damage. The trap-delay skill makes it light and slow.",
        });
        kinds.Register(new Kind("Chainsaw", (root, placement) => BuildSaw(root, art, placement), typeof(Chainsaw))
        {
            editorSize = new Vector2(2f, 2f),
            editorColour = new Color(220, 90, 90),
            description = "A saw as big as the object: harmless for 1 s, cutting for 2 s, over and over from the level's start; a hero in its reach is cut damage each time it starts cutting.",
        });
        kinds.Register(new Kind("Swamp", (root, placement) => BuildSwamp(root, art, placement), typeof(Swamp))
        {
            editorSize = new Vector2(4f, 1f),
            editorColour = new Color(60, 140, 90),
            description = "Swamp water filling the object: the hero wading in swims at half speed and loses damage every 0.7 s while inside; with killInstantly it sinks at once (100, no evading).",
        });
        kinds.Register(new Kind("FakeGround", (root, placement) => BuildFakeGround(root, art, placement), typeof(FakeGround))
        {
            editorSize = new Vector2(2f, 1f),
            editorColour = new Color(120, 160, 60),
            description = "A platform that looks like the level's ground, whole tiles wide: half a second after the hero first lands on it, it crumbles away.",
        });
    }

    // ---- art --------------------------------------------------------------------------------

    /// <summary>The traps' atlas and animators, looked up once; without them the traps work
    /// unseen.</summary>
    private sealed class TrapArt(Engine engine)
    {
        /// <summary>
        /// Fetched once, when Configure creates the art. If it is null, Sprite and Clip return null
        /// from then on and the builders still add colliders and behaviour.
        /// </summary>
        private readonly Atlas? atlas = engine.Assets.TryAtlas(Atlas);

        public Sprite? Sprite(string frame) => atlas?.Find(frame);

        /// <summary>
        /// Null either when the atlas is missing or when it has no animation of that name; Loop
        /// takes null as nothing to play.
        /// </summary>
        public SpriteAnimation? Clip(string animation) =>
            atlas != null && atlas.Animations.TryGetValue(animation, out var clip) ? clip : null;

        /// <summary>
        /// Looked up at each call, unlike the atlas, so builders that animate a row of tiles fetch
        /// the controller once before their loop.
        /// </summary>
        public AnimatorController? Controller(string name) =>
            engine.Animators.TryGet("animators/" + name);

        /// <summary>
        /// Resolved when a trap is built, not when Configure creates the art, which is why TrapArt
        /// can exist before the templates are added.
        /// </summary>
        public Template? Template(string name) => engine.Templates.Find(name);
    }

    /// <summary>The stage whose look a level's traps take, from its scene's name (1 elsewhere).</summary>
    private static int StageOf(Scene scene) =>
        scene.Engine.Service<LevelCatalogue>() is { } levels && int.TryParse(scene.name, out int n) && levels.Find(n) is { } level
            ? Math.Clamp(level.stage, 1, Stages) : 1;

    /// <summary>
    /// A null sprite is accepted: the lever's glint starts that way and gets its frame from Loop,
    /// and the swamp's water is given only a size and a colour.
    /// </summary>
    private static SpriteRenderer Draw(GameObject go, Sprite? sprite, int order, int layer = SortingLayers.Default)
    {
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.sprite = sprite;
        renderer.sortingLayer = layer;
        renderer.sortingOrder = order;
        return renderer;
    }

    private static void Animate(GameObject go, AnimatorController? controller)
    {
        // With no controller the object gets no Animator at all, so code that looks for one on a
        // trap must allow for null.
        if (controller != null) go.AddComponent<Animator>().controller = controller;
    }

    /// <summary>A looping animation that plays on its own from the start.</summary>
    private static void Loop(GameObject go, SpriteAnimation? clip, TrapArt art, string frame)
    {
        if (clip == null) return;
        // Draw must have run on this object first, because the renderer is taken for granted here.
        // A sprite already set is kept; only an empty one gets the named frame.
        go.GetComponent<SpriteRenderer>()!.sprite ??= art.Sprite(frame);
        go.AddComponent<SpriteAnimator>().animation = clip;
    }

    private static GameObject Child(GameObject root, string name, Vector2 local)
    {
        var child = root.scene.CreateObject(name, root.position, root);
        // The offset is relative to the root, so the part follows when the root moves or turns.
        // The axe relies on this: its links and blade swing because the root does.
        child.localPosition = new Vector3(local, 0f);
        return child;
    }

    /// <summary>Whole tiles across an object's width, at least one.</summary>
    private static int Tiles(float width) => Math.Max(1, (int)MathF.Round(width));

    // ---- switches ---------------------------------------------------------------------------

    private static void BuildButton(GameObject root, TrapArt art)
    {
        Draw(root, art.Sprite("button_up_0"), BehindHero);
        Animate(root, art.Controller("trap_button"));
        root.AddComponent<AudioSource>();
        var plate = root.AddComponent<BoxCollider>();
        plate.isTrigger = true;
        plate.size = new Vector2(0.8f, 0.3f);
        // Half the plate's height: with the root at the bottom centre, the trigger spans 0 to 0.3
        // above the floor instead of sinking half into it.
        plate.offset = new Vector2(0f, 0.15f);
        root.AddComponent<Trap_button>().soundPushing = new AudioClip(ButtonSound);
    }

    private static void CheckButton(GameObject root, Action<string> problem)
    {
        var button = root.GetComponent<Trap_button>();
        if (button == null) return;
        // VolleyProblem gets only the two list lengths and returns a message or null; the pattern
        // passes on a message and stays silent on null.
        if (Trap_button.VolleyProblem(button.instantiatedObjects.Length, button.objectProperties.Length) is { } what) problem(what);
    }

    private static void BuildLever(GameObject root, TrapArt art)
    {
        Draw(root, art.Sprite("lever_off_0"), BehindHero);
        Animate(root, art.Controller("trap_lever"));
        root.AddComponent<AudioSource>();
        ItemKinds.MakeActivatable(root, new Vector2(0.9f, 1f)).soundActivation = new AudioClip(LeverSound);
        root.AddComponent<Tumbler>();
        // The glint that marks an unused lever; pulling it puts it out.
        var glint = Child(root, "Lever_glint", new Vector2(0f, 0.7f));
        // Created without a sprite on purpose: Loop fills in the first frame only if the clip
        // exists, so without the animation no frozen glint is left on the lever.
        var sprite = Draw(glint, null, InFrontOfHero);
        sprite.lit = false;
        Loop(glint, art.Clip("lever_glint"), art, "lever_glint_0");
    }

    private static void BuildSpikes(GameObject root, TrapArt art, Placement placement)
    {
        // Width is rounded to whole tiles, halves going to the even number: 2.5 gives 2 and 3.5
        // gives 4. The row, the zone and the harmful area use this count, so they agree with each
        // other even where the map's object is a little wider or narrower.
        int tiles = Tiles(placement.size.X);
        root.AddComponent<AudioSource>();
        var controller = art.Controller("trap_spikes");
        for (int i = 0; i < tiles; i++)
        {
            // Centres the row on the root: 3 tiles stand at -1, 0 and 1, and 2 tiles at -0.5 and
            // 0.5.
            var tile = Child(root, "Spikes_tile", new Vector2(i - (tiles - 1) / 2f, 0f));
            Draw(tile, art.Sprite("spikes_down_0"), InFrontOfHero);
            Animate(tile, controller);
        }
        var zone = Child(root, "Spikes_zone", Vector2.Zero);
        var area = zone.AddComponent<BoxCollider>();
        area.isTrigger = true;
        area.size = new Vector2(tiles, 0.6f);
        area.offset = new Vector2(0f, 0.3f);
        zone.AddComponent<SpikesActivation>().soundActivation = new AudioClip(SpikesSound);
        // The name comes from SpikesActivation's own constant, which ties this child to that
        // component; keep the two in step by using the constant rather than a literal.
        var harm = Child(root, SpikesActivation.DamageName, Vector2.Zero);
        var points = harm.AddComponent<BoxCollider>();
        points.isTrigger = true;
        // A tenth narrower than the zone, 0.05 at each end, so brushing the very edge of the row
        // does not count as touching the points.
        points.size = new Vector2(tiles - 0.1f, 0.5f);
        points.offset = new Vector2(0f, 0.25f);
        harm.AddComponent<SpikesDamage>();
        // Starts switched off, so lowered spikes hurt nobody; it has to be made active for the
        // time the spikes are up.
        harm.SetActive(false);
    }

    // ---- rocks and quakes -------------------------------------------------------------------

    /// <summary>A heavy thing hanging still until its activation animation calls its fall: on
    /// the layer of movable solids, ground for whatever lands on it.</summary>
    private static Common_item Hanging(GameObject root, float mass)
    {
        root.tag = "ground";
        root.layerName = GameLayers.ForegroundDynamic;
        var body = root.AddComponent<Rigidbody>();
        // A kinematic body ignores gravity, which is what keeps the thing hanging. The mass set
        // below matters only once the body is made dynamic for its fall.
        body.bodyType = BodyType.Kinematic;
        body.mass = mass;
        body.freezeRotation = true;
        root.AddComponent<AudioSource>();
        var release = root.AddComponent<Common_item>();
        // The default sound of the fall. GatherQuakeRocks replaces it for rocks that belong to a
        // quake.
        release.soundActivation = new AudioClip(RockSound);
        return release;
    }

    private static void BuildRock(GameObject root, TrapArt art, Placement placement)
    {
        int stage = StageOf(root.scene);
        // The rock takes the size of the map's object, so 2 by 2 gives a scale of 2. If either
        // side is zero, as for a point, the scale is left alone; otherwise the rock would be
        // squashed to nothing.
        if (placement.size.X > 0f && placement.size.Y > 0f) root.localScale = new Vector3(placement.size.X, placement.size.Y, 1f);
        Hanging(root, RockMass);
        root.AddComponent<CircleCollider>().radius = RockRadius;
        Draw(root, art.Sprite($"rock_{stage}_hanging_0"), BehindHero);
        Animate(root, art.Controller($"trap_rock_{stage}"));
        var rock = root.AddComponent<Rock>();
        rock.particlesJump = art.Template(DustName);
        // Debris is chosen by the level's stage, so the burst matches the rock's own look; the
        // dust above is common to the stages.
        rock.rockQuakeParticles = art.Template(DebrisName(stage));
    }

    private static void BuildDebris(GameObject root, TrapArt art, int stage)
    {
        var burst = root.AddComponent<Rock_quake>();
        burst.damage = 1;
        // The burst and every fragment go after two seconds: nothing piles up over a long level.
        root.AddComponent<Particles>().lifeTime = 2f;
        for (int i = 0; i < Fragments; i++)
        {
            // Integer division makes Fragments / 2 equal 2, so the five pieces start at -0.24,
            // -0.12, 0, 0.12 and 0.24, slightly above the root.
            var fragment = Child(root, "Fragment", new Vector2((i - Fragments / 2) * 0.12f, 0.1f));
            var body = fragment.AddComponent<Rigidbody>();
            body.mass = FragmentMass;
            // Rotation must stay free here, or the spin given at each appearance would have no
            // effect.
            body.freezeRotation = false;
            var reach = fragment.AddComponent<CircleCollider>();
            reach.isTrigger = true;
            reach.radius = 0.12f;
            // Three shard pictures serve five fragments: 0, 1, 2, 0, 1.
            Draw(fragment, art.Sprite($"shard_{stage}_{i % 3}"), InFrontOfHero);
            fragment.AddComponent<Rock_quake_particles>();
            // What bounces off the floor meets only terrain and solid objects, never the hero.
            var solid = Child(fragment, "Fragment_solid", Vector2.Zero);
            // The solid hangs under the fragment, not under the root, because Spin expects a
            // Rigidbody on each direct child of the root and this child has none.
            solid.layerName = GameLayers.DeadObjects;
            var stone = solid.AddComponent<CircleCollider>();
            stone.radius = 0.07f;
            stone.bounciness = 0.3f;
        }
    }

    private static void BuildRockTrigger(GameObject root, Placement placement)
    {
        var zone = root.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.size = placement.size;
        root.AddComponent<Rock_activation>();
    }

    private static void CheckRockTrigger(GameObject root, Action<string> problem)
    {
        var trigger = root.GetComponent<Rock_activation>();
        // An empty list is accepted without a word; the messages below concern only a trigger that
        // lists something.
        if (trigger == null || trigger.activationItems.Length == 0) return;
        if (!trigger.singleRock && !trigger.earthQuaker) problem("it sets neither singleRock nor earthQuaker, so its activationItems never move");
        for (int i = 0; i < trigger.activationItems.Length; i++)
        {
            var item = trigger.activationItems[i];
            // Empty entries are skipped. The two tests after this are independent, so with both
            // flags set one item can be reported twice.
            if (item == null) continue;
            if (trigger.singleRock && item.GetComponent<Common_item>() == null)
                problem($"activationItems.{i} ({item.name}) has no activation animation to let it fall");
            if (trigger.earthQuaker && item.GetComponent<EarthQuaker>() == null)
                problem($"activationItems.{i} ({item.name}) is not an earthquake");
        }
    }

    private static void BuildQuake(GameObject root, TrapArt art, bool usable)
    {
        // Made for both forms of quake and before the check runs, since GatherQuakeRocks looks
        // this child up by name and gives up without it.
        root.scene.CreateObject(EarthQuaker.RocksName, root.position, root);
        if (usable)
        {
            Draw(root, art.Sprite("quake_stone_0"), BehindHero);
            Loop(root, art.Clip("quake_stone"), art, "quake_stone_0");
            root.AddComponent<AudioSource>();
            ItemKinds.MakeActivatable(root, new Vector2(1f, 1.5f));
        }
        root.AddComponent<EarthQuaker>();
    }

    /// <summary>Moves the rocks a quake lists under its "Rocks", in list order; they rumble as
    /// they come down.</summary>
    private static void GatherQuakeRocks(GameObject root, Action<string> problem)
    {
        var quake = root.GetComponent<EarthQuaker>();
        var row = root.FindChild(EarthQuaker.RocksName);
        if (quake == null || row == null) return;
        for (int i = 0; i < quake.quakeRocks.Length; i++)
        {
            var rock = quake.quakeRocks[i]?.gameObject;
            if (rock == null) continue;
            // A rock already in another quake's row is reported and stays there, so the first
            // quake to gather it keeps it. A rock already in this row passes on and is simply
            // placed again.
            if (rock.parent is { name: EarthQuaker.RocksName } other && other != row)
            {
                problem($"quakeRocks.{i} ({rock.name}) already comes down in another quake");
                continue;
            }
            // Detaching first makes the next call append the rock at the end of the row, so the
            // children follow the list. With A, B, A listed, the row ends as B, A.
            rock.SetParent(null);
            rock.SetParent(row);
            var release = rock.GetComponent<Common_item>();
            if (release != null) release.soundActivation = new AudioClip(QuakeSound);
        }
    }

    private static void BuildBlock(GameObject root, TrapArt art, Placement placement)
    {
        int stage = StageOf(root.scene);
        Hanging(root, BlockMass);
        var box = root.AddComponent<BoxCollider>();
        box.size = new Vector2(BlockSide, BlockSide);
        // One bounce: hard enough to come up off the ground once, not twice.
        box.bounciness = 0.3f;
        box.friction = 0.8f;
        Draw(root, art.Sprite($"block_{stage}_hanging_0"), BehindHero);
        Animate(root, art.Controller($"trap_block_{stage}"));
        root.AddComponent<Block>().particlesJump = art.Template(DustName);

        // The sword's target is a separate child because the root's Common_item already serves to
        // release the fall; this one carries the health and what breaking leaves behind.
        var breakable = Child(root, Block.DestructibleName, Vector2.Zero);
        var area = breakable.AddComponent<BoxCollider>();
        area.isTrigger = true;
        // Larger than the solid box of 0.9, so the trigger reaches 0.05 beyond each face and can
        // be touched from outside the block.
        area.size = Vector2.One;
        breakable.AddComponent<AudioSource>();
        var item = breakable.AddComponent<Common_item>();
        item.isDestructible = true;
        item.health = 2f;
        item.destroyObjectParticles = art.Template(DustName);
        item.destroyedObject = art.Template(BlockRemainsName(stage));
        // Off while the block hangs, so it cannot be broken there; it must be activated once the
        // block has come to rest.
        breakable.SetActive(false);
    }

    /// <summary>Pieces that fly apart and tumble, with the breaking sound; each goes by itself.</summary>
    private static void BuildRemains(GameObject root, TrapArt art, string pieces, int count, float width)
    {
        // The clip is only assigned here; FlyApart plays it, so reused remains are heard again
        // each time they appear.
        root.AddComponent<AudioSource>().clip = BreakClip;
        root.AddComponent<Particles>().lifeTime = 3f;
        for (int i = 0; i < count; i++)
        {
            // Directions alternate by index, not by position: even pieces go left and odd ones
            // right, so neighbours cross as they fly.
            int side = i % 2 == 0 ? -1 : 1;
            // Puts each piece in the middle of its equal share of the width: 4 pieces over 1 unit
            // start at -0.375, -0.125, 0.125 and 0.375.
            float x = (i + 0.5f) / count * width - width / 2f;
            var part = Child(root, "Part", new Vector2(x, 0.2f + 0.15f * (i % 3)));
            part.layerName = GameLayers.DeadObjects;
            // Four pictures are reused in turn, so a wide stretch of ground with six pieces takes
            // 0, 1, 2, 3, 0, 1.
            Draw(part, art.Sprite(pieces + (i % 4).ToString(CultureInfo.InvariantCulture)), BehindHero);
            var body = part.AddComponent<Rigidbody>();
            body.mass = PartMass;
            body.freezeRotation = false;
            var shape = part.AddComponent<BoxCollider>();
            shape.size = new Vector2(0.25f, 0.25f);
            shape.friction = 0.8f;
            var flight = part.AddComponent<Destructible_part>();
            flight.direction = side;
            flight.powerY = 160f;
            flight.powerX = [40f, 120f];
        }
    }

    private const float FragmentSpin = 360f, PartSpin = 300f;
    private static readonly AudioClip BreakClip = new(BreakSound);

    /// <summary>Each time remains appear: their breaking sound, and each part a spin of its own.</summary>
    private static void FlyApart(GameObject root)
    {
        var sound = root.GetComponent<AudioSource>()!;
        // Read at each appearance and before Play, so a loudness changed since the template was
        // built is respected.
        sound.volume = GameTempSettings.UIEffectsLoudness;
        sound.Play();
        Spin(root, PartSpin);
    }

    /// <summary>Each piece under <paramref name="root"/> turning at its own speed, up to <paramref name="most"/> degrees a second either way.</summary>
    private static void Spin(GameObject root, float most)
    {
        // Each direct child of the root must have a Rigidbody, as the loop below takes it for
        // granted; put a part without one deeper in the tree.
        var random = root.scene.Random;
        for (int i = 0; i < root.childCount; i++)
            root.GetChild(i).GetComponent<Rigidbody>()!.angularVelocity = random.Range(-most, most);
    }

    // ---- blades -----------------------------------------------------------------------------

    private static void BuildAxe(GameObject root, TrapArt art, Placement placement)
    {
        // The root is the pivot: the middle of the object's top edge.
        var pivot = placement.BoxMin + new Vector2(placement.size.X / 2f, placement.size.Y);
        // The pivot is worked out in the object's own frame, as BoxMin plus half the width and the
        // full height, then converted to world space so that a rotated object also hangs from its
        // top. The hinge and the parts are all placed relative to this point.
        root.position = root.TransformPoint(new Vector3(pivot, 0f));
        // The 0.45 leaves room for the blade: an object 3 high gives a length of 2.55, and the
        // blade's box, 0.35 to either side, ends at 2.9. Anything lower than 1 counts as 1, which
        // keeps the length positive at 0.55.
        float length = Math.Max(1f, placement.size.Y) - 0.45f;
        var body = root.AddComponent<Rigidbody>();
        body.freezeRotation = false;
        var hinge = root.AddComponent<HingeJoint>();
        hinge.anchor = Vector2.Zero;
        var mount = Draw(root, art.Sprite("axe_mount"), InFrontOfHero + 1);
        mount.lit = true;
        // Links start 0.2 below the pivot and stop 0.2 short of the blade. A length of 2.55 gives
        // ten, the last at about 2.18; the shortest axe gets one.
        for (float y = 0.2f; y < length - 0.2f; y += 0.22f)
            Draw(Child(root, "Axe_link", new Vector2(0f, -y)), art.Sprite("axe_link"), InFrontOfHero);
        var blade = Child(root, "Axe_blade", new Vector2(0f, -length));
        Draw(blade, art.Sprite("axe_blade"), InFrontOfHero + 1);
        var edge = blade.AddComponent<BoxCollider>();
        // A trigger, so the blade touches the hero without pushing against it; the solid circle
        // below carries the physical shape.
        edge.isTrigger = true;
        edge.size = new Vector2(1.2f, 0.7f);
        // The blade's weight: a solid that meets only terrain, so the swing has a mass to turn.
        var weight = Child(blade, "Axe_weight", Vector2.Zero);
        weight.layerName = GameLayers.DeadObjects;
        weight.AddComponent<CircleCollider>().radius = 0.3f;
        root.AddComponent<AudioSource>();
        var axe = root.AddComponent<Axe>();
        axe.soundSwing = new AudioClip(AxeSound);
        axe.reach = length;
    }

    /// <summary>An axe starts at the right end of the swing the map gave it.</summary>
    private static void SetAxeSwing(GameObject root, Action<string> problem)
    {
        var axe = root.GetComponent<Axe>();
        if (axe == null) return;
        // An angle out of range is reported and the rotation left as it was. Otherwise a positive,
        // counter-clockwise turn carries the blade to the right: at 60 degrees and a length of
        // 2.55 it starts about 2.2 to the right and 1.3 below the pivot.
        if (axe.swingAngle is <= 0f or >= 180f) problem($"swingAngle {axe.swingAngle} is not between 0 and 180 degrees");
        else root.rotation = axe.swingAngle;
    }

    private static void BuildSaw(GameObject root, TrapArt art, Placement placement)
    {
        // The saw stays round by taking the shorter side: 3 by 2 gives a diameter of 2. The floor
        // of 0.5 keeps a point or a sliver from making a saw of no size.
        float diameter = Math.Max(0.5f, Math.Min(placement.size.X, placement.size.Y));
        var sprite = Draw(root, art.Sprite("saw_0"), BehindHero);
        sprite.drawSize = new Vector2(diameter, diameter);
        Animate(root, art.Controller("trap_saw"));
        var reach = root.AddComponent<CircleCollider>();
        reach.isTrigger = true;
        // Cuts at nine tenths of the drawn radius, so the outer rim can overlap the hero without
        // counting as a touch.
        reach.radius = diameter / 2f * 0.9f;
        root.AddComponent<AudioSource>();
        root.AddComponent<Chainsaw>().soundSaw = new AudioClip(SawSound);
    }

    // ---- swamps and false ground ------------------------------------------------------------

    private static void BuildSwamp(GameObject root, TrapArt art, Placement placement)
    {
        int stage = StageOf(root.scene);
        var size = placement.size;
        var zone = root.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.size = size;
        // The water is drawn over the hero wading in it.
        const float surface = 0.3f;
        // Shifted down by half the surface strip, so the fill covers the object from its bottom to
        // 0.3 below its top: for a height of 1, from -0.5 to 0.2.
        var water = Child(root, "Swamp_water", new Vector2(0f, -surface / 2f));
        var fill = Draw(water, null, 0, SortingLayers.FrontDecoration);
        // Swamps lower than 0.4 would leave almost no fill, or a negative height, so at least 0.1
        // is drawn.
        fill.drawSize = new Vector2(size.X, Math.Max(0.1f, size.Y - surface));
        fill.color = SwampWater[stage - 1];
        int tiles = Tiles(size.X);
        var clip = art.Clip($"swamp_{stage}_surface");
        for (int i = 0; i < tiles; i++)
        {
            // The strips share the exact width rather than being one unit each: a swamp 2.6 wide
            // gets 3 strips of about 0.87, centred at -0.87, 0 and 0.87.
            var top = Child(root, "Swamp_surface", new Vector2((i + 0.5f) * size.X / tiles - size.X / 2f, size.Y / 2f - surface / 2f));
            var look = Draw(top, art.Sprite($"swamp_{stage}_surface_0"), 1, SortingLayers.FrontDecoration);
            // The extra 0.05 makes the strip overlap the fill by 0.025, so no gap shows between
            // them.
            look.drawSize = new Vector2(size.X / tiles, surface + 0.05f);
            Loop(top, clip, art, $"swamp_{stage}_surface_0");
            // Speeds of 0.8, 0.9 and 1 in turn keep neighbouring strips from moving in step.
            // Without the clip, Loop adds no animator and there is nothing to set.
            if (top.GetComponent<SpriteAnimator>() is { } wave) wave.speed = 0.8f + 0.1f * (i % 3);
        }
        root.AddComponent<Swamp>();
    }

    private static void BuildFakeGround(GameObject root, TrapArt art, Placement placement)
    {
        int stage = StageOf(root.scene);
        // The count sets the collider's width, the drawn row and the remains alike. Two tiles
        // leave 4 pieces over 2 units, at -0.75, -0.25, 0.25 and 0.75; since this depends on the
        // stretch, each one builds its own remains template instead of sharing a registered one.
        int tiles = Tiles(placement.size.X);
        // A minimum height keeps a flat or point-like object solid enough to land on.
        float height = Math.Max(0.25f, placement.size.Y);
        root.tag = "ground";
        // Placed on the plain foreground layer and without a Rigidbody, unlike the hanging rocks
        // and blocks, because it stays where it is until it crumbles.
        root.layerName = GameLayers.Foreground;
        var floor = root.AddComponent<BoxCollider>();
        floor.size = new Vector2(tiles, height);
        root.AddComponent<AudioSource>();
        var controller = art.Controller($"trap_fake_ground_{stage}");
        for (int i = 0; i < tiles; i++)
        {
            var tile = Child(root, "FakeGround_tile", new Vector2(i - (tiles - 1) / 2f, 0f));
            Draw(tile, art.Sprite($"fake_{stage}_idle_0"), BehindHero);
            Animate(tile, controller);
        }
        var ground = root.AddComponent<FakeGround>();
        ground.soundActivation = new AudioClip(FakeGroundSound);
        ground.destroyObjectParticles = art.Template(DustName);
        // The remains of this stretch of ground, as wide as it was.
        ground.destroyedGround = new Template("FakeGround_remains",
            remains => BuildRemains(remains, art, $"fake_{stage}_part", tiles * 2, tiles), FlyApart) { reusable = true };
    }
}
