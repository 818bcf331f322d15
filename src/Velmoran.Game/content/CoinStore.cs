using Microsoft.Xna.Framework;
using Velmoran.Game.Monetisation;
using Velmoran.Platform.Core;
using Velmoran.Platform.UI;
using static Velmoran.Game.Content.InterfaceKit;

namespace Velmoran.Game.Content;

/// <summary>The coin store button: it buys the pack of 400 coins through the in-app store.</summary>
public static class CoinStore
{
    public const string ButtonName = "Coin_store";
    private const float IconSize = 48;

    public static UIIAP Button(Scene scene, GameObject parent, Vector2 position, Vector2? size = null)
    {
        var button = InterfaceKit.Button(scene, ButtonName, parent, "menu_store", position,
            b => b.GetComponent<UIIAP>()?.BuyConsumable(), size, 34);
        // The coin sits at the left end; the label takes the rest.
        var label = button.gameObject.FindChild("Label")!.GetComponent<RectTransform>()!;
        label.anchoredPosition = new Vector2(IconSize / 2, 0);
        label.sizeDelta -= new Vector2(IconSize, 0);
        var icon = Rect(scene, "Icon", button.gameObject, new Vector2(0f, 0.5f), new Vector2(IconSize, 0), new Vector2(IconSize, IconSize));
        Skinned(icon, "icon_coin", Gold);
        return button.gameObject.AddComponent<UIIAP>();
    }
}
