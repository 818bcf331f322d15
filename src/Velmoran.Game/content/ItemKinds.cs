using System.Globalization;
using Microsoft.Xna.Framework;
using Velmoran.Game.LevelObjects;
using Velmoran.Game.Progress;
using Velmoran.Platform.Animation;
using Velmoran.Platform.Audio;
using Velmoran.Platform.Content;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;
using Velmoran.Platform.Rendering;

namespace Velmoran.Game.Content;

/// <summary>
/// The level's items: what the hero opens, breaks and picks up, as kinds a map places and as the
/// templates drop tables name ("Coin", "Gem", "Heart", "Potion", "ManaPotion"). Breakables take
/// the material of their level's stage (from the level catalogue): cave timber and clay, mossy
/// forest wood and glazed pots, castle lacquer and porcelain.
/// </summary>
public static class ItemKinds
{
    public const string Atlas = "sprites/items";
    public const string HitSound = "sounds/hero_hit_item.wav";

    // Tuning. A drop's kick (11000 to 14000 for one fixed step) throws a pickup of this mass up
    // about two units; a knocked-off piece's (2000 to 3000 aside, 7000 up) sends it a unit and a
    // half up and away. Remains' parts are light and pushed by their own smaller forces.
    public const float PickupMass = 45f, PieceMass = 23f, PartMass = 1f;
    private const float PartPushUp = 260f, PartPushMin = 40f, PartPushMax = 130f, PartSpin = 400f;

    private const int ItemOrder = 2, PickupOrder = 5;

    /// <summary>How one breakable kind looks, sounds and what it holds by default.</summary>
    private sealed record Breakable(string Kind, string Art, string Burst, string BreakSound, float Health, float Width,
        string Description, params (string Item, float Chance)[] Drops);

    private static readonly Breakable[] Breakables =
    [
        new("Crate", "crate", "wood_burst", "sounds/crate_break.wav", 3f, 0.85f,
            "A wooden crate the sword breaks in three blows; it spills coins.", ("Coin", 150), ("Coin", 100), ("Coin", 60)),
        new("Jar", "jar", "clay_burst", "sounds/jar_break.wav", 1f, 0.6f,
            "A clay jar that shatters at the first blow; a coin, sometimes a heart.", ("Coin", 150), ("Heart", 60)),
        new("Barrel", "barrel", "wood_burst", "sounds/barrel_break.wav", 4f, 0.7f,
            "A hooped barrel that takes four blows; coins and now and then a gem.", ("Coin", 150), ("Coin", 120), ("Gem", 60)),
    ];

    /// <summary>Pickup kinds and templates: name, art, collecting sound.</summary>
    private static readonly (string Name, string Art, string? Sound, string Description)[] PickupKinds =
    [
        ("Coin", "coin", "sounds/coin.wav", "A coin for the hero's purse; coins sets how many."),
        ("Gem", "gem", null, "A gem that gives back fire charges (restore of them, never above three)."),
        ("Heart", "heart", null, "A heart that heals (health of them, never above the hero's maximum)."),
        ("Potion", "potion", "sounds/potion_pickup.wav", "A health potion for the hero's bag (saved at once)."),
        ("ManaPotion", "potion_mana", "sounds/potion_pickup.wav", "A fire potion for the hero's bag (saved at once)."),
    ];

    public static void Configure(Engine engine)
    {
        var atlas = engine.Assets.TryAtlas(Atlas);
        var kinds = engine.Kinds;
        foreach (var pickup in PickupKinds)
        {
            var taking = Effect(engine, atlas, pickup.Name + "_take", pickup.Art + "_take", pickup.Sound);
            var look = FindLook(engine, atlas, pickup.Art, pickup.Art + "_idle_0");
            engine.Templates.Add(new Template(pickup.Name, root => BuildPickup(root, pickup.Name, look, taking)) { reusable = true });
            kinds.Register(new Kind(pickup.Name, (root, _) => BuildPickup(root, pickup.Name, look, taking), PickupType(pickup.Name))
            {
                anchor = Anchor.BottomCentre,
                editorSize = new Vector2(0.5f, 0.5f),
                editorColour = new Color(255, 214, 90),
                description = pickup.Description,
            });
        }

        foreach (var breakable in Breakables)
        {
            var looks = Stages(stage => BreakableLook(engine, atlas, breakable, stage));
            kinds.Register(new Kind(breakable.Kind, (root, _) => BuildBreakable(root, looks[StageOf(root.scene)]), typeof(Common_item))
            {
                anchor = Anchor.BottomCentre,
                editorColour = new Color(176, 120, 72),
                description = breakable.Description + " In its stage's material.",
            });
        }

        var graves = Stages(stage => BreakableLook(engine, atlas, new Breakable("Grave", "grave", "stone_burst", "sounds/stone_break.wav",
            3f, 0.7f, "", ("Coin", 150), ("Coin", 100), ("Potion", 60)), stage));
        kinds.Register(new Kind("Grave", (root, _) => BuildGrave(root, graves[StageOf(root.scene)]), typeof(Common_item))
        {
            anchor = Anchor.BottomCentre,
            editorSize = new Vector2(1f, 1f),
            editorColour = new Color(150, 150, 170),
            description = "A headstone the sword knocks apart a piece a blow (three pieces: give it no more health than that); coins and a chance of a potion.",
        });

        var chests = Stages(stage => ChestLook(engine, atlas, stage));
        kinds.Register(new Kind("Chest", (root, _) => BuildChest(root, chests[StageOf(root.scene)]), typeof(Common_item))
        {
            anchor = Anchor.BottomCentre,
            editorColour = new Color(255, 190, 60),
            description = "A chest the hero opens with the action: it rolls its drop table (itemsInside) once the lid is up.",
        });
    }

    /// <summary>Makes an object the hero's action can use: its <see cref="Common_item"/> and the
    /// area, <paramref name="size"/> wide and tall standing on the object's origin, that the
    /// hero's reach enters.</summary>
    public static Common_item MakeActivatable(GameObject root, Vector2 size)
    {
        var area = root.AddComponent<BoxCollider>();
        area.isTrigger = true;
        area.size = size;
        area.offset = new Vector2(0f, size.Y / 2f);
        var item = root.AddComponent<Common_item>();
        item.canBeActivated = true;
        return item;
    }

    // ---- stages -------------------------------------------------------------------------------

    private static readonly string[] StageNames = ["stage1", "stage2", "stage3"];

    private static T[] Stages<T>(Func<string, T> make) => StageNames.Select(make).ToArray();

    /// <summary>The stage (0-based) of the level a scene plays: the catalogue's (the map's own
    /// "stage"), else the tens of its number; the first stage for any other scene.</summary>
    private static int StageOf(Scene scene)
    {
        int stage = 1;
        if (int.TryParse(scene.name, NumberStyles.None, CultureInfo.InvariantCulture, out int level) && LevelCatalogue.IsLevelNumber(level))
            stage = scene.Engine.Service<LevelCatalogue>()?.Find(level)?.stage ?? level / 10;
        return Math.Clamp(stage, 1, StageNames.Length) - 1;
    }

    // ---- looks, found once per engine ------------------------------------------------------------

    private sealed record Look(Sprite? sprite, AnimatorController? controller);

    private static Look FindLook(Engine engine, Atlas? atlas, string controller, string frame) =>
        new(atlas?.Find(frame), engine.Animators.TryGet("animators/" + controller));

    private sealed record BreakableParts(Breakable kind, Sprite? whole, Sprite?[] pieces, AnimatorController? hit,
        Template particles, Template remains, Template[] drops);

    private static BreakableParts BreakableLook(Engine engine, Atlas? atlas, Breakable kind, string stage)
    {
        var parts = new List<Sprite?>();
        for (int i = 0; atlas?.Find($"{kind.Art}_{stage}_part{i}") is { } part; i++) parts.Add(part);
        var pieces = new List<Sprite?>();
        for (int i = 1; atlas?.Find($"{kind.Art}_{stage}_piece{i}") is { } piece; i++) pieces.Add(piece);
        var debris = engine.Animators.TryGet("animators/debris");
        var breakSound = new AudioClip(kind.BreakSound);
        var remains = new Template($"{kind.Kind}_remains", root => BuildRemains(root, parts, debris, breakSound), FlyApart) { reusable = true };
        var hit = engine.Animators.TryGet("animators/item_hit");
        return new BreakableParts(kind, atlas?.Find($"{kind.Art}_{stage}"), pieces.ToArray(), hit,
            Effect(engine, atlas, $"{kind.Kind}_burst", $"{kind.Burst}_{stage}", null), remains,
            kind.Drops.Select(d => engine.Templates.Get(d.Item)).ToArray());
    }

    private sealed record ChestParts(Look look, float openingTime);

    private static ChestParts ChestLook(Engine engine, Atlas? atlas, string stage)
    {
        float opening = atlas != null && atlas.Animations.TryGetValue($"chest_{stage}_opening", out var clip) ? clip.duration : 0.25f;
        return new ChestParts(FindLook(engine, atlas, $"chest_{stage}", $"chest_{stage}_closed_0"), opening);
    }

    /// <summary>A one-shot animation of the items atlas over the world that goes when it ends,
    /// with a sound when one is named; without the art a copy goes at once.</summary>
    private static Template Effect(Engine engine, Atlas? atlas, string name, string animation, string? sound)
    {
        var clip = atlas != null && atlas.Animations.TryGetValue(animation, out var found) && !found.loop ? found : null;
        var audio = sound != null ? new AudioClip(sound) : null;
        return new Template(name, root =>
        {
            if (audio != null) root.AddComponent<AudioSource>().clip = audio;
            if (clip == null)
            {
                root.scene.Destroy(root);
                return;
            }
            var sprite = root.AddComponent<SpriteRenderer>();
            sprite.sortingLayer = SortingLayers.Effects;
            sprite.lit = false;
            var player = root.AddComponent<SpriteAnimator>();
            player.animation = clip;
            player.destroyOnEnd = true;
        }, PlayAtOnce) { reusable = true };
    }

    /// <summary>Its sound, if it has one, as the object appears, at the effects volume.</summary>
    private static void PlayAtOnce(GameObject root)
    {
        if (root.GetComponent<AudioSource>() is not { } source) return;
        source.volume = GameTempSettings.UIEffectsLoudness;
        source.Play();
    }

    private static SpriteRenderer Draw(GameObject go, Sprite? sprite, int order, bool lit = true)
    {
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.sprite = sprite;
        renderer.sortingLayer = SortingLayers.Default;
        renderer.sortingOrder = order;
        renderer.lit = lit;
        return renderer;
    }

    private static void Animate(GameObject go, AnimatorController? controller)
    {
        if (controller == null) return;
        go.AddComponent<Animator>().controller = controller;
    }

    // ---- builders ------------------------------------------------------------------------------

    private static Type PickupType(string name) => name switch
    {
        "Coin" => typeof(Coin),
        "Gem" => typeof(Gem),
        "Heart" => typeof(Heart),
        _ => typeof(Potion),
    };

    /// <summary>A pickup standing on its origin: it appears on the layer of the dead (it falls
    /// onto the ground but the hero cannot take it yet), then settles where the hero's touch
    /// collects it. Its feet stay on that layer, so pickups never block the hero or each other.</summary>
    private static void BuildPickup(GameObject root, string name, Look look, Template taking)
    {
        root.layerName = GameLayers.DeadObjects;
        var body = root.AddComponent<Rigidbody>();
        body.mass = PickupMass;
        body.freezeRotation = true;
        var reach = root.AddComponent<CircleCollider>();
        reach.isTrigger = true;
        reach.radius = 0.3f;
        reach.offset = new Vector2(0f, 0.25f);
        var feet = root.scene.CreateObject("Pickup_feet", root.position, root);
        var stand = feet.AddComponent<BoxCollider>();
        stand.size = new Vector2(0.3f, 0.1f);
        stand.offset = new Vector2(0f, 0.05f);
        stand.friction = 1f;
        stand.bounciness = 0.2f;
        // Treasure reads in the dark: pickups are drawn in their own colours, unlit.
        Draw(root, look.sprite, PickupOrder, lit: false);
        Animate(root, look.controller);
        float appear = look.controller?.FindState(look.controller.defaultState)?.length ?? 0.3f;
        switch (name)
        {
            case "Coin":
                var coin = root.AddComponent<Coin>();
                coin.afterAppearAnimationDelay = appear;
                coin.particlesTakingCoin = taking;
                break;
            case "Gem":
                var gem = root.AddComponent<Gem>();
                gem.afterAppearAnimationDelay = appear;
                gem.particlesTakingGem = taking;
                break;
            case "Heart":
                var heart = root.AddComponent<Heart>();
                heart.afterAppearAnimationDelay = appear;
                heart.particlesTakingHeart = taking;
                break;
            default:
                var potion = root.AddComponent<Potion>();
                potion.afterAppearAnimationDelay = appear;
                potion.particlesTakingPotion = taking;
                potion.isMana = name == "ManaPotion";
                break;
        }
    }

    /// <summary>A breakable standing on its origin: its look and hit animator on the root, the
    /// item and the area the sword and projectiles strike on "Destructible_body".</summary>
    private static Common_item BuildBreakable(GameObject root, BreakableParts parts)
    {
        Draw(root, parts.whole, ItemOrder);
        Animate(root, parts.hit);
        var size = parts.whole?.worldSize ?? new Vector2(parts.kind.Width, parts.kind.Width);
        var bodyObject = root.scene.CreateObject("Destructible_body", root.position, root);
        var area = bodyObject.AddComponent<BoxCollider>();
        area.isTrigger = true;
        area.size = new Vector2(parts.kind.Width, size.Y);
        area.offset = new Vector2(0f, size.Y / 2f);
        bodyObject.AddComponent<AudioSource>();
        var item = bodyObject.AddComponent<Common_item>();
        item.isDestructible = true;
        item.health = parts.kind.Health;
        item.getDamageAnimationDelay = 0.22f;
        item.destroyObjectParticles = parts.particles;
        item.destroyedObject = parts.remains;
        item.soundGetDamage = new AudioClip(HitSound);
        for (int i = 0; i < parts.drops.Length; i++)
            item.itemsInside.Add(new DropItem { item = parts.drops[i], chance = parts.kind.Drops[i].Chance });
        return item;
    }

    /// <summary>A grave: pieces "1" (the top) to "3" stacked on "Destructible_body", each held
    /// still until its blow knocks it off.</summary>
    private static void BuildGrave(GameObject root, BreakableParts parts)
    {
        var item = BuildBreakable(root, parts);
        item.breakPieces = true;
        var body = item.gameObject;
        float y = 0f;
        for (int i = parts.pieces.Length; i >= 1; i--)
        {
            var sprite = parts.pieces[i - 1];
            var size = sprite?.worldSize ?? new Vector2(0.7f, 0.35f);
            var piece = root.scene.CreateObject(i.ToString(CultureInfo.InvariantCulture), root.position, body);
            piece.localPosition = new Vector3(0f, y + size.Y / 2f, 0f);
            y += size.Y;
            piece.layerName = GameLayers.DeadObjects;
            Draw(piece, sprite, ItemOrder);
            var pieceBody = piece.AddComponent<Rigidbody>();
            pieceBody.bodyType = BodyType.Kinematic;
            pieceBody.mass = PieceMass;
            pieceBody.freezeRotation = false;
            piece.AddComponent<BoxCollider>().size = size * 0.9f;
            piece.AddComponent<DestroyedPieces>().startFadeWithDelay = true;
        }
        // The stone itself is its pieces: the area the sword strikes covers their stack.
        var area = body.GetComponent<BoxCollider>()!;
        area.size = new Vector2(parts.kind.Width, Math.Max(y, 0.5f));
        area.offset = new Vector2(0f, Math.Max(y, 0.5f) / 2f);
    }

    /// <summary>What a breakable leaves: its parts flying apart and tumbling (each goes three
    /// seconds later, the whole two seconds later) and its breaking sound.</summary>
    private static void BuildRemains(GameObject root, IReadOnlyList<Sprite?> parts, AnimatorController? debris, AudioClip breakSound)
    {
        root.AddComponent<AudioSource>().clip = breakSound;
        for (int i = 0; i < parts.Count; i++)
        {
            var sprite = parts[i];
            var size = sprite?.worldSize ?? new Vector2(0.3f, 0.3f);
            int side = i % 2 == 0 ? -1 : 1;
            var part = root.scene.CreateObject("part" + i.ToString(CultureInfo.InvariantCulture), root.position, root);
            part.localPosition = new Vector3(side * (0.1f + 0.08f * (i / 2)), 0.2f + 0.25f * (i / 2), 0f);
            part.layerName = GameLayers.DeadObjects;
            Draw(part, sprite, ItemOrder + 1);
            Animate(part, debris);
            var body = part.AddComponent<Rigidbody>();
            body.mass = PartMass;
            body.freezeRotation = false;
            var shape = part.AddComponent<BoxCollider>();
            shape.size = size * 0.8f;
            shape.friction = 0.8f;
            var flight = part.AddComponent<Destructible_part>();
            flight.direction = side;
            flight.powerY = PartPushUp;
            flight.powerX = [PartPushMin, PartPushMax];
        }
    }

    /// <summary>Each time remains appear: the breaking sound, and each part a spin of its own.</summary>
    private static void FlyApart(GameObject root)
    {
        PlayAtOnce(root);
        var random = root.scene.Random;
        for (int i = 0; i < root.childCount; i++)
            root.GetChild(i).GetComponent<Rigidbody>()!.angularVelocity = random.Range(-PartSpin, PartSpin);
    }

    /// <summary>A chest standing on its origin, opened by the hero's action.</summary>
    private static void BuildChest(GameObject root, ChestParts parts)
    {
        Draw(root, parts.look.sprite, ItemOrder);
        Animate(root, parts.look.controller);
        root.AddComponent<AudioSource>();
        root.AddComponent<Chest>().soundChestOpen = new AudioClip("sounds/chest_open.wav");
        var item = MakeActivatable(root, new Vector2(0.9f, 0.8f));
        item.afterActivationAnimationDelay = parts.openingTime;
        var catalogue = root.scene.Engine.Templates;
        foreach (var (name, chance) in ChestDrops)
            if (catalogue.Find(name) is { } template) item.itemsInside.Add(new DropItem { item = template, chance = chance });
    }

    /// <summary>A chest's default haul: the rows above 100 drop even on the easier difficulty.</summary>
    private static readonly (string Item, float Chance)[] ChestDrops =
        [("Coin", 150), ("Coin", 150), ("Coin", 120), ("Coin", 100), ("Gem", 80), ("Heart", 60)];
}
