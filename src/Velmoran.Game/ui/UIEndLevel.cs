using System.Globalization;
using Velmoran.Game.Heroes;
using Velmoran.Game.Progress;
using Velmoran.Platform.Core;
using Velmoran.Platform.UI;

namespace Velmoran.Game.UI;

/// <summary>
/// The results of a finished level: the coins found in this visit, the coins now in the bank
/// (the end sign has banked the found ones) and the torches lit in the level.
/// </summary>
public sealed class UIEndLevel : Behaviour
{
    public Text? coins;
    public Text? coinsTotal;
    public Text? torches;

    /// <summary>The level's hero. Its own count of the coins it picked up is what the level
    /// found, and it stays when the bank clears the level's gained coins after banking them;
    /// without a hero the gained coins are shown.</summary>
    public Movement? hero;

    // Each label is rewritten only when its number changes: the dialog runs all level long.
    private int shownCoins = int.MinValue, shownTotal = int.MinValue, shownTorches = int.MinValue;

    protected override void Update()
    {
        int found = hero?.hero?.coins ?? GameTempData.getGainedCoins();
        int lit = TorchIcons.RecordOf(GameTempData.currentLevel)?.torchInfo.Count ?? 0;
        Show(coins, found, ref shownCoins);
        Show(coinsTotal, GameTempData.getCoins(), ref shownTotal);
        Show(torches, lit, ref shownTorches);
    }

    private static void Show(Text? label, int value, ref int shown)
    {
        if (label == null || value == shown) return;
        shown = value;
        label.text = value.ToString(CultureInfo.InvariantCulture);
    }
}
