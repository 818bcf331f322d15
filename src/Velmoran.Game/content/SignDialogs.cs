using Microsoft.Xna.Framework;
using Velmoran.Game.LevelObjects;
using Velmoran.Game.UI;
using Velmoran.Platform.Audio;
using Velmoran.Platform.Core;
using Velmoran.Platform.UI;
using static Velmoran.Game.Content.InterfaceKit;

namespace Velmoran.Game.Content;

/// <summary>
/// The level interface's dialogs of signs and the shop: the message dialog that shows a sign's
/// text (and the messages of zones) on a sheet of parchment, and the shop with its health and
/// fire potion offers. Both hold the level while open. Hands them, and the results dialog, to
/// the signs, shopkeepers and zones the map placed.
/// </summary>
public static class SignDialogs
{
    public const string MessageName = "Sign_dialog";
    public const string ShopName = "Shop_dialog";
    public const string HealthOfferName = "Health_offer";
    public const string ManaOfferName = "Mana_offer";
    public const string BuyName = "Buy";

    /// <summary>What a potion costs in the shop, in banked coins.</summary>
    public const int HealthPotionPrice = 5, ManaPotionPrice = 8;

    public const string BuySound = "sounds/ui_shop_buy.wav";
    public const string DeniedSound = "sounds/ui_denied.wav";

    private static readonly Vector2 MessageSize = new(1200, 560);
    private static readonly Vector2 ShopSize = new(1140, 800);
    private static readonly Vector2 OfferSize = new(1040, 150);
    private static readonly Color InkBrown = new(46, 26, 22);

    /// <summary>Builds the dialogs on the level's <paramref name="canvas"/> and wires every sign,
    /// shopkeeper and zone of the scene that has none of its own; the end signs get the results
    /// dialog (<see cref="LevelContext.resultsDialog"/>) and its reward button.</summary>
    public static void Build(Scene scene, GameObject canvas, LevelContext context)
    {
        var resultsDialog = context.resultsDialog;
        var message = Message(scene, canvas);
        var shop = Shop(scene, canvas, context);
        var reward = resultsDialog?.FindDescendant(AdvertButtons.RewardName);

        var signs = new List<Sign>();
        scene.FindAll(signs, includeInactive: true);
        foreach (var sign in signs)
        {
            if (sign.endSign)
            {
                sign.modalDialog ??= resultsDialog;
                sign.buttonReward ??= reward;
            }
            else sign.modalDialog ??= message;
        }
        var shops = new List<LevelObjects.Shop>();
        scene.FindAll(shops, includeInactive: true);
        foreach (var keeper in shops) keeper.shopModal ??= shop;
        var zones = new List<InfinityCharges>();
        scene.FindAll(zones, includeInactive: true);
        foreach (var zone in zones) zone.dialogModal ??= message;
        var exits = new List<EndGame>();
        scene.FindAll(exits, includeInactive: true);
        // The walk out begins with no message left open over it.
        foreach (var exit in exits) exit.ui ??= message;
    }

    /// <summary>The message dialog: a parchment sheet whose "ModalText" shows a phrase, and a
    /// button that closes it.</summary>
    private static GameObject Message(Scene scene, GameObject canvas)
    {
        var dialog = Holding(Dialog(scene, MessageName, canvas, "sign_title", MessageSize));
        var frame = dialog.FindChild("Frame")!;
        var sheet = Rect(scene, "Sheet", frame, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(1040, 280));
        Skinned(sheet, "panel_parchment", new Color(176, 120, 72));
        Label(scene, Sign.ModalTextName, sheet, "", Vector2.Zero, new Vector2(960, 230), 36, color: InkBrown);
        Closing(scene, frame, dialog, "dialog_ok", new Vector2(0, -200));
        return dialog;
    }

    /// <summary>The shop: the trader's greeting, an offer of health potions, an offer of fire
    /// potions that shows once the skills are unlocked, the coins in the bank, and the way out.</summary>
    private static GameObject Shop(Scene scene, GameObject canvas, LevelContext context)
    {
        var dialog = Holding(Dialog(scene, ShopName, canvas, "shop_title", ShopSize));
        var frame = dialog.FindChild("Frame")!;
        Phrase(scene, "Greeting", frame, "shop_greeting", new Vector2(0, 200), new Vector2(1040, 90), 36);
        Offer(scene, frame, HealthOfferName, "shop_health_potion", "icon_potion_health", new Vector2(0, 60),
            context, health: true, HealthPotionPrice);
        var mana = Offer(scene, frame, ManaOfferName, "shop_mana_potion", "icon_potion_mana", new Vector2(0, -110),
            context, health: false, ManaPotionPrice);
        Group(mana, alpha: 0f);
        mana.AddComponent<Shop_mana>();

        // The bank the potions are paid from.
        var bank = Rect(scene, "Bank", frame, new Vector2(0.5f, 0.5f), new Vector2(-290, -290), new Vector2(460, 80));
        Icon(scene, bank, "Icon", "icon_coin", new Vector2(-190, 0), 56);
        Phrase(scene, "Caption", bank, "stats_coins", new Vector2(-30, 0), new Vector2(220, 60), 36).alignment = TextAlign.Left;
        var value = Label(scene, "Value", bank, "0", new Vector2(160, 0), new Vector2(140, 60), 36, color: Gold);
        value.alignment = TextAlign.Right;
        value.gameObject.AddComponent<UIBankCoins>();

        Closing(scene, frame, dialog, "dialog_close", new Vector2(300, -290));
        return dialog;
    }

    /// <summary>One offer: the potion, its name, its price in coins and the button that buys it.</summary>
    private static GameObject Offer(Scene scene, GameObject frame, string name, string phrase, string icon, Vector2 at,
        LevelContext context, bool health, int price)
    {
        var offer = Rect(scene, name, frame, new Vector2(0.5f, 0.5f), at, OfferSize);
        Skinned(offer, "panel_dark", Stone);
        Icon(scene, offer, "Icon", icon, new Vector2(-440, 0), 96);
        Phrase(scene, "Name", offer, phrase, new Vector2(-150, 0), new Vector2(420, 60), 36).alignment = TextAlign.Left;
        Icon(scene, offer, "Coin", "icon_coin", new Vector2(120, 0), 48);
        var cost = Label(scene, "Price", offer, price.ToString(System.Globalization.CultureInfo.InvariantCulture),
            new Vector2(180, 0), new Vector2(80, 60), 36, color: Gold);
        cost.alignment = TextAlign.Left;

        var button = Button(scene, BuyName, offer, "shop_buy", new Vector2(370, 0), b => b.GetComponent<Shop_buy>()?.purchasePotion(),
            new Vector2(260, 100));
        // The sale answers with its own sound, not the click.
        button.soundClick = null;
        var buy = button.gameObject.AddComponent<Shop_buy>();
        buy.hero = context.hero?.gameObject;
        buy.healingPotion = health;
        buy.manaPotion = !health;
        buy.price = price;
        buy.coinAnim = scene.Engine.Templates.Find(SignKinds.CoinTemplate);
        if (scene.Engine.Assets.Exists(BuySound)) buy.soundBuy = new AudioClip(BuySound);
        if (scene.Engine.Assets.Exists(DeniedSound)) buy.soundDenied = new AudioClip(DeniedSound);
        return offer;
    }

    private static void Icon(Scene scene, GameObject parent, string name, string frame, Vector2 at, float size)
    {
        var go = Rect(scene, name, parent, new Vector2(0.5f, 0.5f), at, new Vector2(size, size));
        Skinned(go, frame, Gold);
    }

    /// <summary>The dialog holds the level while it is open.</summary>
    private static GameObject Holding(GameObject dialog)
    {
        dialog.AddComponent<UIHoldLevel>();
        return dialog;
    }

    private static void Closing(Scene scene, GameObject frame, GameObject dialog, string phrase, Vector2 at)
    {
        var close = Button(scene, "Close", frame, phrase, at, b => b.closeDialog(), new Vector2(320, 100));
        close.closeModalDialogs = [dialog];
    }
}
