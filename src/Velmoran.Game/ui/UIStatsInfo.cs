using System.Globalization;
using Velmoran.Game.Heroes;
using Velmoran.Game.Progress;
using Velmoran.Platform.Core;
using Velmoran.Platform.UI;

namespace Velmoran.Game.UI;

/// <summary>
/// The hero's information panel: health, damage, attack speed and running speed from the current
/// stat rows, and the coins in the bank. When a stat level changes it shows the new numbers and
/// applies them to the hero (through the <see cref="UIUpdateHeroStatsText"/> on the same object),
/// which refills the hero's health in a level. Opening the panel applies nothing: it starts from
/// the levels in force, so looking at the stats never heals.
/// </summary>
public sealed class UIStatsInfo : Behaviour
{
    public Text? hp;
    public Text? damage;
    public Text? aspeed;
    public Text? speed;
    public Text? coins;

    /// <summary>The strength and agility levels last shown.</summary>
    public int[] prevValue = new int[2];

    private int shownCoins = int.MinValue;

    protected override void Start()
    {
        hp = ValueOf("HP");
        damage = ValueOf("Damage");
        aspeed = ValueOf("Attack speed");
        speed = ValueOf("Speed");
        coins = ValueOf("Coins");
        // The hero already carries these levels (the game loader applied them at scene start).
        if (Show()) (prevValue[0], prevValue[1]) = (GameTempData.strengthLevel, GameTempData.agilityLevel);
    }

    protected override void Update()
    {
        if ((prevValue[0] != GameTempData.strengthLevel || prevValue[1] != GameTempData.agilityLevel) && Show())
        {
            (prevValue[0], prevValue[1]) = (GameTempData.strengthLevel, GameTempData.agilityLevel);
            GetComponent<UIUpdateHeroStatsText>()?.updateStats();
        }
        int bank = GameTempData.getCoins();
        if (bank == shownCoins) return;
        shownCoins = bank;
        if (coins != null) coins.text = bank.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Writes the four numbers of the current rows; false when a level is outside its table.</summary>
    private bool Show()
    {
        var strength = StatRows.Row(GameTempData.strengthData, GameTempData.strengthLevel);
        var agility = StatRows.Row(GameTempData.agilityData, GameTempData.agilityLevel);
        if (strength == null || agility == null) return false;
        Write(hp, strength.statPrimary);
        Write(damage, strength.statSecond);
        Write(aspeed, agility.statPrimary);
        Write(speed, agility.statSecond);
        return true;
    }

    private static void Write(Text? label, float number)
    {
        if (label != null) label.text = number.ToString("G7", CultureInfo.InvariantCulture);
    }

    private Text? ValueOf(string child) => gameObject.FindChild(child)?.FindChild("Value")?.GetComponent<Text>();
}
