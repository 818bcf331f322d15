namespace Velmoran.Game.Progress;

/// <summary>
/// The record each progress file holds. A file always carries a whole record, but only the
/// fields of its own topic mean anything; the rest keep these defaults.
/// </summary>
public sealed class GameData
{
    public bool isGameActive;
    public string protectedCoins = "0";
    public int gameDifficulty;
    public int torches;
    public string protectedHealthPotions = "0";
    public string protectedManaPotions = "0";
    public List<int> revealedStages = new() { 1 };
    public List<int> revealedLevels = new() { 11 };
    public List<LevelData> levelData = new();
    public List<SkillData> skillData = new()
    {
        new(false, 20, "See enemies hp"), new(false, 25, "One hit destroy"), new(false, 50, "Crit chance"),
        new(false, 50, "Evade chance"), new(false, 50, "Drop chance"), new(false, 25, "Torch regen"),
        new(false, 40, "Trap delay"), new(false, 50, "No Freeze"),
    };
    public int agilityLevel = 1;
    public int strengthLevel = 1;
    public bool skillUnlocked;
    public bool potionUnlocked;
}
