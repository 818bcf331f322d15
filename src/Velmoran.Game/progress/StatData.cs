namespace Velmoran.Game.Progress;

/// <summary>One row of an upgrade table. <see cref="upgradePrice"/> is what the step from this row
/// to the next costs; the top row's price is 0.</summary>
public sealed class StatData
{
    public int level;
    public int upgradePrice;
    public float statPrimary;
    public float statSecond;

    public StatData(int level, int upgradePrice, float statPrimary, float statSecond)
    {
        this.level = level;
        this.upgradePrice = upgradePrice;
        this.statPrimary = statPrimary;
        this.statSecond = statSecond;
    }
}
