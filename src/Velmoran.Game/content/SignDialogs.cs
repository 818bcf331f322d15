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
/// the signs, shopkeepers, zones and telling rocks the map placed.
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

    // Both dialogs fit the smallest canvas (960×600 units); their content keeps inside the frame.
    private static readonly Vector2 DialogSize = new(936, 588);
    private static readonly float ContentWidth = DialogSize.X - 2 * FrameInset;
    private static readonly float BottomRow = FrameBottom(DialogSize) + SmallButtonSize.Y / 2;
    private const float OfferHeight = 100, Gap = 12;
    private static readonly Color InkBrown = new(46, 26, 22);
    private static readonly Color OfferShade = new(20, 17, 26, 220);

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
        var rocks = new List<Traps.Rock>();
        scene.FindAll(rocks, includeInactive: true);
        // A rock that tells the hero something as it hits shows it on the message sheet.
        foreach (var rock in rocks) if (rock.textPhrase != "") rock.modalDialog ??= message;
        var exits = new List<EndGame>();
        scene.FindAll(exits, includeInactive: true);
        // The walk out begins with no message left open over it and ends in the final titles.
        foreach (var exit in exits)
        {
            exit.ui ??= message;
            exit.loadingScreen ??= context.loadingScreen;
        }
    }

    /// <summary>The message dialog: a parchment sheet whose "ModalText" shows a phrase, and a
    /// button that closes it.</summary>
    private static GameObject Message(Scene scene, GameObject canvas)
    {
        var dialog = Holding(Dialog(scene, MessageName, canvas, "sign_title", DialogSize));
        var frame = dialog.FindChild("Frame")!;
        float top = DialogTop(DialogSize) - Gap, bottom = BottomRow + SmallButtonSize.Y / 2 + Gap;
        var sheet = Rect(scene, "Sheet", frame, new Vector2(0.5f, 0.5f), new Vector2(0, (top + bottom) / 2), new Vector2(ContentWidth, top - bottom));
        Skinned(sheet, "panel_parchment", new Color(176, 120, 72));
        float inset = FrameInset - Padding / 2;
        Label(scene, Sign.ModalTextName, sheet, "", Vector2.Zero, new Vector2(ContentWidth, top - bottom) - new Vector2(2 * inset, 2 * inset),
            color: InkBrown);
        Closing(scene, frame, dialog, "dialog_ok", new Vector2(0, BottomRow));
        return dialog;
    }

    /// <summary>The shop: the trader's greeting, an offer of health potions, an offer of fire
    /// potions that shows once the skills are unlocked, the coins in the bank, and the way out.</summary>
    private static GameObject Shop(Scene scene, GameObject canvas, LevelContext context)
    {
        var dialog = Holding(Dialog(scene, ShopName, canvas, "shop_title", DialogSize));
        var frame = dialog.FindChild("Frame")!;
        float y = DialogTop(DialogSize) - Gap / 2;
        // The greeting may take two lines.
        Phrase(scene, "Greeting", frame, "shop_greeting", new Vector2(0, y - BodySize), new Vector2(ContentWidth, 2 * BodySize));
        y -= 2 * BodySize + Gap;
        Offer(scene, frame, HealthOfferName, "shop_health_potion", "icon_potion_health", y - OfferHeight / 2, context, health: true, HealthPotionPrice);
        y -= OfferHeight + Gap;
        var mana = Offer(scene, frame, ManaOfferName, "shop_mana_potion", "icon_potion_mana", y - OfferHeight / 2, context, health: false, ManaPotionPrice);
        Group(mana, alpha: 0f);
        mana.AddComponent<Shop_mana>();

        // The bank the potions are paid from, beside the way out.
        float left = -ContentWidth / 2;
        Icon(scene, frame, "Bank_icon", "icon_coin", new Vector2(left + 30, BottomRow), 48);
        Phrase(scene, "Bank_caption", frame, "stats_coins", new Vector2(left + 180, BottomRow), new Vector2(228, BodySize + 12))
            .alignment = TextAlign.Left;
        var value = Label(scene, "Bank_value", frame, "0", new Vector2(left + 378, BottomRow), new Vector2(144, BodySize + 12), color: Gold);
        value.alignment = TextAlign.Right;
        value.gameObject.AddComponent<UIBankCoins>();

        Closing(scene, frame, dialog, "dialog_close", new Vector2(ContentWidth / 2 - SmallButtonSize.X / 2, BottomRow));
        return dialog;
    }

    /// <summary>One offer: the potion, its name, its price in coins and the button that buys it.</summary>
    private static GameObject Offer(Scene scene, GameObject frame, string name, string phrase, string icon, float y,
        LevelContext context, bool health, int price)
    {
        var offer = Rect(scene, name, frame, new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(ContentWidth, OfferHeight));
        Fill(offer, OfferShade);
        float left = -ContentWidth / 2;
        Icon(scene, offer, "Icon", icon, new Vector2(left + 48, 0), 72);
        Phrase(scene, "Name", offer, phrase, new Vector2(left + 258, 0), new Vector2(324, BodySize + 12)).alignment = TextAlign.Left;
        Icon(scene, offer, "Coin", "icon_coin", new Vector2(left + 462, 0), 48);
        var cost = Label(scene, "Price", offer, price.ToString(System.Globalization.CultureInfo.InvariantCulture),
            new Vector2(left + 540, 0), new Vector2(84, BodySize + 12), color: Gold);
        cost.alignment = TextAlign.Left;

        var button = Button(scene, BuyName, offer, "shop_buy", new Vector2(ContentWidth / 2 - SmallButtonSize.X / 2 - Gap / 2, 0),
            b => b.GetComponent<Shop_buy>()?.purchasePotion(), SmallButtonSize);
        // The sale answers with its own sound, not the click.
        button.soundClick = null;
        var buy = button.gameObject.AddComponent<Shop_buy>();
        buy.hero = context.hero?.gameObject;
        buy.healingPotion = health;
        buy.manaPotion = !health;
        buy.price = price;
        buy.coinAnim = scene.Engine.Templates.Find(SignKinds.CoinTemplate);
        buy.soundBuy = new AudioClip(BuySound);
        buy.soundDenied = new AudioClip(DeniedSound);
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
        var close = Button(scene, "Close", frame, phrase, at, b => b.closeDialog(), SmallButtonSize);
        close.closeModalDialogs = [dialog];
    }
}
