using System.Globalization;
using Velmoran.Game.Heroes;
using Velmoran.Game.Progress;
using Velmoran.Platform.Core;
using Velmoran.Platform.UI;

namespace Velmoran.Game.UI;

/// <summary>The coins gained in this visit of the level, on the label "CoinText" ("x12").
/// The hero pushes each change; until the first one the label keeps its authored text.</summary>
public sealed class CoinsCounter : Behaviour
{
    public GameObject? Hero;
    public Text? coinsText;

    private Movement? movement;

    protected override void Start() => coinsText = gameObject.FindChild("CoinText")?.GetComponent<Text>();

    public void updateCoins()
    {
        movement ??= Hero?.GetComponent<Movement>();
        if (movement?.hero == null) return;
        coinsText ??= gameObject.FindChild("CoinText")?.GetComponent<Text>();
        if (coinsText != null) coinsText.text = "x" + GameTempData.getGainedCoins().ToString(CultureInfo.InvariantCulture);
    }
}
