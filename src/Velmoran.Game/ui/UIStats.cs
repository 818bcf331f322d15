using System.Globalization;
using Velmoran.Game.Progress;
using Velmoran.Platform.Core;
using Velmoran.Platform.UI;

namespace Velmoran.Game.UI;

/// <summary>
/// One row of the stats screen (agility, or strength): the current level, the price of the next
/// one with its upgrade button, or the limit mark once the last level is reached. The upgrade
/// button only reacts while the bank holds its price.
/// </summary>
public sealed class UIStats : Behaviour
{
    public Text? value;
    public Text? updateValue;
    public GameObject? upgradeButton;
    public GameObject? price;
    public GameObject? limit;

    /// <summary>The row shows agility.</summary>
    public bool agility;

    /// <summary>The row shows strength (only when <see cref="agility"/> is not set).</summary>
    public bool strength;

    private int shownLevel = -1;
    private Button? button;

    protected override void Start()
    {
        value = gameObject.FindChild("Value")?.GetComponent<Text>();
        price = gameObject.FindChild("Price");
        updateValue = price?.FindChild("Value")?.GetComponent<Text>();
        upgradeButton = gameObject.FindChild("Button");
        limit = gameObject.FindChild("Limit");
        button = upgradeButton?.GetComponent<Button>();
    }

    protected override void Update()
    {
        if (!agility && !strength) return;
        int level = agility ? GameTempData.agilityLevel : GameTempData.strengthLevel;
        var table = agility ? GameTempData.agilityData : GameTempData.strengthData;
        var row = StatRows.Row(table, level);
        if (row == null) return;
        bool atLimit = level >= table.Count;
        if (button != null) button.interactable = !atLimit && GameTempData.getCoins() >= row.upgradePrice;
        if (level == shownLevel) return;
        // Texts only change with the level, so the steady frame allocates nothing.
        shownLevel = level;
        if (value != null) value.text = level.ToString(CultureInfo.InvariantCulture);
        if (updateValue != null) updateValue.text = row.upgradePrice.ToString(CultureInfo.InvariantCulture);
        upgradeButton?.SetActive(!atLimit);
        price?.SetActive(!atLimit);
        limit?.SetActive(atLimit);
    }
}

/// <summary>Looks up the row of a stat level in its upgrade table.</summary>
internal static class StatRows
{
    /// <summary>The row of <paramref name="level"/> (1-based), or null for a level outside the table.</summary>
    public static StatData? Row(List<StatData> table, int level) =>
        level >= 1 && level <= table.Count ? table[level - 1] : null;
}
