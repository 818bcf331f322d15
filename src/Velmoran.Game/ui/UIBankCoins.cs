using System.Globalization;
using Velmoran.Game.Progress;
using Velmoran.Platform.Core;
using Velmoran.Platform.UI;

namespace Velmoran.Game.UI;

/// <summary>Shows the coins in the bank on the label of its object, on the screens that spend them.</summary>
public sealed class UIBankCoins : Behaviour
{
    private Text? label;
    private int shown = int.MinValue;

    protected override void Start() => label = GetComponent<Text>();

    protected override void Update()
    {
        int coins = GameTempData.getCoins();
        if (coins == shown || label == null) return;
        shown = coins;
        label.text = coins.ToString(CultureInfo.InvariantCulture);
    }
}
