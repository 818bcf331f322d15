namespace Velmoran.Game.Progress;

/// <summary>A learnable skill. Its index in <see cref="GameTempData.skillData"/> is its identity;
/// the name travels with the record but nothing reads it.</summary>
public sealed class SkillData
{
    public bool status;
    public int learnPrice;
    public string skillName;

    public SkillData(bool status, int learnPrice, string skillName)
    {
        this.status = status;
        this.learnPrice = learnPrice;
        this.skillName = skillName;
    }
}
