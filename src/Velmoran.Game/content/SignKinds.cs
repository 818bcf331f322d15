using Microsoft.Xna.Framework;
using Velmoran.Game.LevelObjects;
using Velmoran.Game.UI;
using Velmoran.Platform.Animation;
using Velmoran.Platform.Audio;
using Velmoran.Platform.Content;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;
using Velmoran.Platform.Rendering;
using Velmoran.Platform.UI;

namespace Velmoran.Game.Content;

/// <summary>
/// What talks to the player and what ends a level, as kinds a map places: information signs, the
/// end sign, the shopkeeper, and the zones that unlock potions, switch the fire skill's charges,
/// burst graves, move a camera limit and walk the hero out at the game's end; the swaying tree.
/// Their dialogs (the sign's message, the shop) belong to the level's interface and are handed
/// to them by <see cref="SignDialogs"/> once it is built.
/// </summary>
public static class SignKinds
{
    public const string Atlas = "sprites/signs";
    public const string TreeController = "animators/tree";
    public const string CoinTemplate = "Shop_coin";
    public const string SignSound = "sounds/ui_sign.wav";

    private static readonly Color ZoneColour = new(120, 220, 160);

    public static void Configure(Engine engine)
    {
        engine.Templates.Add(new Template(CoinTemplate, BuildCoin));
        var kinds = engine.Kinds;
        kinds.Register(new Kind("Sign", BuildSign, typeof(Sign))
        {
            anchor = Anchor.BottomCentre,
            editorSize = new Vector2(1f, 1.5f),
            editorColour = new Color(200, 150, 90),
            description = "An information sign; the hero reads it with the action, as often as it likes. textPhrase names its text in the phrase tables.",
        });
        kinds.Register(new Kind("EndSign", BuildEndSign)
        {
            anchor = Anchor.BottomCentre,
            editorSize = new Vector2(1.5f, 2.5f),
            editorColour = new Color(230, 80, 60),
            description = "The level's end: walking into it banks the coins found, reveals the next level, saves and shows the results.",
        });
        kinds.Register(new Kind("Shopkeeper", BuildShopkeeper, typeof(Shop))
        {
            anchor = Anchor.BottomCentre,
            editorSize = new Vector2(1.5f, 1.75f),
            editorColour = new Color(160, 90, 190),
            description = "The trader: the hero's action opens the shop, which sells potions for banked coins.",
        });
        Zone(kinds, "Shop_unlock", typeof(Shop_unlock), "Crossing it lets the hero carry potions from then on (the potion buttons show).");
        Zone(kinds, "InfinityCharges", typeof(InfinityCharges),
            "powerOn: stepping in gives unlimited fire charges and shows textPhrase; powerOff: leaving it takes them away; justModalDialog: only shows textPhrase, delay seconds after the hero came in. Acts once.");
        Zone(kinds, "GraveActivation", typeof(GraveActivation), "Bursts the grave it names open as the hero comes near, once.");
        Zone(kinds, "LimitShift", typeof(LimitShift), "Moves the camera limit it names by shift units along x as the hero passes, once.");
        Zone(kinds, "EndGame", typeof(EndGame),
            "The game's way out: the hero is walked out to the right for 3.7 s, then blockDisable (if any) is removed and the final titles follow behind the curtains.");
        kinds.Register(new Kind("Tree", BuildTree, typeof(Tree))
        {
            anchor = Anchor.BottomCentre,
            editorSize = new Vector2(3f, 4f),
            editorColour = new Color(90, 170, 80),
            description = "A forest tree that sways while the hero passes its trunk.",
        });
    }

    private static void Zone(KindRegistry kinds, string name, Type behaviour, string description) =>
        kinds.Register(new Kind(name, (root, placement) => BuildZone(root, placement, behaviour), behaviour)
        {
            editorSize = new Vector2(2f, 3f),
            editorColour = ZoneColour,
            description = description,
        });

    /// <summary>A zone: a trigger over the map object's rectangle and the zone's behaviour.</summary>
    private static void BuildZone(GameObject root, Placement placement, Type behaviour)
    {
        if (placement.size.X <= 0f || placement.size.Y <= 0f)
            placement.Problem("a zone is a rectangle with a width and a height");
        var area = root.AddComponent<BoxCollider>();
        area.isTrigger = true;
        area.size = Vector2.Max(placement.size, new Vector2(0.1f));
        area.offset = placement.BoxMin + placement.size / 2f;
        root.AddComponent((Behaviour)Activator.CreateInstance(behaviour)!);
    }

    private static void BuildSign(GameObject root, Placement placement)
    {
        Look(root, "sign", order: 2);
        root.AddComponent<AudioSource>();
        var sign = root.AddComponent<Sign>();
        sign.infoSign = true;
        sign.soundOpenSign = new AudioClip(SignSound);
        // A sign can be read again: its use never latches, so the action prompt stays.
        ItemKinds.MakeActivatable(root, new Vector2(0.8f, 1.5f)).multipleActivation = true;
    }

    private static void BuildEndSign(GameObject root, Placement placement)
    {
        Animated(root, "sign_end", order: 2);
        root.AddComponent<AudioSource>();
        var sign = root.AddComponent<Sign>();
        sign.endSign = true;
        sign.unlockNextLevel = true;
        root.AddComponent<UIUnlockLevel>();
        // The hero walks into it: its area is as tall as the sign.
        ItemKinds.MakeActivatable(root, new Vector2(1.2f, 2.4f));
    }

    private static void BuildShopkeeper(GameObject root, Placement placement)
    {
        Animated(root, "shopkeeper_idle", order: 3);
        if (placement.flipX) root.localScale = new Vector3(-1f, 1f, 1f);
        root.AddComponent<Shop>();
        // The shop opens at every visit: its use never latches.
        ItemKinds.MakeActivatable(root, new Vector2(1f, 1.7f)).multipleActivation = true;
    }

    private static void BuildTree(GameObject root, Placement placement)
    {
        Look(root, "tree_idle_0", order: 0);
        var animator = root.AddComponent<Animator>();
        animator.controller = root.scene.Engine.Animators.TryGet(TreeController);
        // The trunk is what the hero brushes past.
        var trunk = root.AddComponent<BoxCollider>();
        trunk.isTrigger = true;
        trunk.size = new Vector2(1f, 2.5f);
        trunk.offset = new Vector2(0f, 1.25f);
        root.AddComponent<Tree>();
    }

    /// <summary>The coin a shop sale shows, an interface image that rises, fades and goes.</summary>
    private static void BuildCoin(GameObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.sizeDelta = new Vector2(48, 48);
        var image = root.AddComponent<Image>();
        image.sprite = root.scene.Engine.Assets.TryAtlas(InterfaceKit.SkinAtlas)?.Find("icon_coin");
        image.color = image.sprite != null ? Color.White : InterfaceKit.Gold;
        image.raycastTarget = false;
        root.AddComponent<CoinAnim>();
    }

    private static SpriteRenderer Look(GameObject root, string frame, int order)
    {
        var renderer = root.AddComponent<SpriteRenderer>();
        renderer.sprite = root.scene.Engine.Assets.TryAtlas(Atlas)?.Find(frame);
        renderer.sortingLayer = SortingLayers.BackDecoration;
        renderer.sortingOrder = order;
        return renderer;
    }

    private static void Animated(GameObject root, string animation, int order)
    {
        Look(root, animation + "_0", order);
        if (root.scene.Engine.Assets.TryAtlas(Atlas)?.Animations.GetValueOrDefault(animation) is { } clip)
            root.AddComponent<SpriteAnimator>().animation = clip;
    }
}
