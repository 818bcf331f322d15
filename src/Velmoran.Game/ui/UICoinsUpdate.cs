using System.Globalization;
using Velmoran.Game.Progress;
using Velmoran.Platform.Core;
using Velmoran.Platform.UI;

namespace Velmoran.Game.UI;

/// <summary>The coins in the bank on the label "Value", between <see cref="openSymbol"/> and
/// <see cref="closeSymbol"/> ("(25)").</summary>
public sealed class UICoinsUpdate : Behaviour
{
    public string openSymbol = "";
    public string closeSymbol = "";
    public Text? coins;

    // The text is rebuilt only when the count changes: the label is read every frame.
    private int shown = int.MinValue;

    protected override void Start() => coins = gameObject.FindChild("Value")?.GetComponent<Text>();

    protected override void Update()
    {
        int total = GameTempData.getCoins();
        if (coins == null || total == shown) return;
        shown = total;
        coins.text = openSymbol + total.ToString(CultureInfo.InvariantCulture) + closeSymbol;
    }
}
