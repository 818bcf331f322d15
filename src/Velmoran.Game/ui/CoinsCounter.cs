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

    // The labels of the counts a visit reaches, made once with the first level: picking up a
    // coin builds no text. A count past them (no level holds so many) is written afresh.
    private const int MadeLabels = 512;
    private static string[]? labels;

    protected override void Start()
    {
        coinsText = gameObject.FindChild("CoinText")?.GetComponent<Text>();
        labels ??= MakeLabels();
    }

    private static string[] MakeLabels()
    {
        var made = new string[MadeLabels];
        for (int i = 0; i < made.Length; i++) made[i] = Label(i);
        return made;
    }

    private static string Label(int coins) => "x" + coins.ToString(CultureInfo.InvariantCulture);

    public void updateCoins()
    {
        movement ??= Hero?.GetComponent<Movement>();
        if (movement?.hero == null) return;
        coinsText ??= gameObject.FindChild("CoinText")?.GetComponent<Text>();
        int coins = GameTempData.getGainedCoins();
        if (coinsText != null) coinsText.text = labels != null && coins >= 0 && coins < labels.Length ? labels[coins] : Label(coins);
    }
}
