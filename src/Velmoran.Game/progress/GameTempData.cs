using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Velmoran.Game.Progress;

/// <summary>
/// The player's progress for the whole run of the process: coins, potions, torches, revealed
/// stages and levels, stat levels and skills, plus the fixed upgrade tables. Every subsystem reads
/// and writes these fields directly; only the four protected counters go through operations.
/// </summary>
public static partial class GameTempData
{
    // Each protected counter is kept as the text of count × factor, so the plain count is found
    // neither in memory nor in the save files. The factors bound the reachable counts:
    // int.MaxValue / factor is still far beyond anything the game can pay out.
    public const int coinsFactor = 37;
    public const int gainedCoinsFactor = 23;
    public const int potionsFactor = 59;

    /// <summary>The two difficulties: 0 is the easier game, this the normal one.</summary>
    public const int normalDifficulty = 1;

    public static bool isGameActive;
    public static string protectedCoins;
    public static string protectedGainedCoins;
    public static int gameDifficulty;
    public static int torches;
    public static int currentLevel;
    public static string protectedHealthPotions;
    public static string protectedManaPotions;
    public static List<int> revealedStages;
    public static List<int> revealedLevels;
    public static List<LevelData> levelData;
    public static int agilityLevel;
    public static int strengthLevel;
    public static bool skillUnlocked;
    public static bool potionUnlocked;
    public static List<StatData> agilityData;
    public static List<StatData> strengthData;
    public static SkillData skillSeeEnemiesHP;
    public static SkillData skillDestroyItemHit;
    public static SkillData skillCritChance;
    public static SkillData skillEvadeChance;
    public static SkillData skillDropChance;
    public static SkillData skillTorchRegen;
    public static SkillData skillTrapDelay;
    public static SkillData skillNoFreeze;
    public static List<SkillData> skillData;
    private const int skillCount = 8;
    public static GameData? gameData;

    static GameTempData() => restoreDefaults();

    /// <summary>Puts every field back to its state on a fresh install (tests start from here).</summary>
    [MemberNotNull(nameof(protectedCoins), nameof(protectedGainedCoins), nameof(protectedHealthPotions),
        nameof(protectedManaPotions), nameof(revealedStages), nameof(revealedLevels), nameof(levelData),
        nameof(agilityData), nameof(strengthData), nameof(skillData), nameof(skillSeeEnemiesHP),
        nameof(skillDestroyItemHit), nameof(skillCritChance), nameof(skillEvadeChance), nameof(skillDropChance),
        nameof(skillTorchRegen), nameof(skillTrapDelay), nameof(skillNoFreeze))]
    public static void restoreDefaults()
    {
        isGameActive = false;
        protectedCoins = "0";
        protectedGainedCoins = "0";
        gameDifficulty = 0;
        torches = 0;
        currentLevel = 0;
        protectedHealthPotions = "0";
        protectedManaPotions = "0";
        revealedStages = new List<int> { 1 };
        revealedLevels = new List<int> { 11 };
        levelData = new List<LevelData>();
        agilityLevel = 1;
        strengthLevel = 1;
        skillUnlocked = false;
        potionUnlocked = false;
        agilityData = new List<StatData>
        {
            new(1, 5, 1.1f, 3.8f), new(2, 15, 1.2f, 3.9f), new(3, 25, 1.3f, 4.0f), new(4, 30, 1.4f, 4.1f),
            new(5, 40, 1.5f, 4.2f), new(6, 50, 1.6f, 4.3f), new(7, 60, 1.7f, 4.4f), new(8, 70, 1.8f, 4.5f),
            new(9, 80, 1.9f, 4.6f), new(10, 0, 2.0f, 4.7f),
        };
        strengthData = new List<StatData>
        {
            new(1, 5, 3f, 1.0f), new(2, 15, 4f, 1.1f), new(3, 25, 5f, 1.2f), new(4, 30, 6f, 1.3f),
            new(5, 40, 7f, 1.4f), new(6, 50, 8f, 1.5f), new(7, 60, 9f, 1.6f), new(8, 70, 10f, 1.7f),
            new(9, 80, 11f, 1.8f), new(10, 0, 12f, 2.0f),
        };
        skillData = new List<SkillData>
        {
            new(false, 20, "See enemies hp"), new(false, 25, "Destroys with a hit"), new(false, 50, "Crit chance"),
            new(false, 50, "Evade chance"), new(false, 50, "Drop chance"), new(false, 25, "Torch regen"),
            new(false, 40, "Trap delay"), new(false, 50, "No freeze"),
        };
        pointSkillHandles();
        gameData = null;
        Array.Clear(reportedCounterTexts);
        SaveChecks.forgetReports();
    }

    /// <summary>Points the named handles at entries 0-7 of <see cref="skillData"/>, so that learning
    /// a skill through the list is seen through its handle.</summary>
    [MemberNotNull(nameof(skillSeeEnemiesHP), nameof(skillDestroyItemHit), nameof(skillCritChance),
        nameof(skillEvadeChance), nameof(skillDropChance), nameof(skillTorchRegen), nameof(skillTrapDelay),
        nameof(skillNoFreeze))]
    private static void pointSkillHandles()
    {
        skillSeeEnemiesHP = skillData[0];
        skillDestroyItemHit = skillData[1];
        skillCritChance = skillData[2];
        skillEvadeChance = skillData[3];
        skillDropChance = skillData[4];
        skillTorchRegen = skillData[5];
        skillTrapDelay = skillData[6];
        skillNoFreeze = skillData[7];
    }

    public static int getCoins() => readCounter(protectedCoins, coinsFactor, Counter.Coins);

    /// <summary>Adds <paramref name="coins"/> to the bank (a negative amount spends).</summary>
    public static void setCoins(int coins) =>
        protectedCoins = addToCounter(protectedCoins, coinsFactor, coins, Counter.Coins);

    public static int getGainedCoins() => readCounter(protectedGainedCoins, gainedCoinsFactor, Counter.GainedCoins);

    /// <summary>Adds to the coins gathered in this level; clearing adds the negative of the count.</summary>
    public static void setGainedCoins(int coins) =>
        protectedGainedCoins = addToCounter(protectedGainedCoins, gainedCoinsFactor, coins, Counter.GainedCoins);

    public static int getPotions() => readCounter(protectedHealthPotions, potionsFactor, Counter.HealthPotions);

    public static void setPotions(int potions) =>
        protectedHealthPotions = addToCounter(protectedHealthPotions, potionsFactor, potions, Counter.HealthPotions);

    public static int getManaPotions() => readCounter(protectedManaPotions, potionsFactor, Counter.ManaPotions);

    public static void setManaPotions(int potions) =>
        protectedManaPotions = addToCounter(protectedManaPotions, potionsFactor, potions, Counter.ManaPotions);

    private enum Counter { Coins, GainedCoins, HealthPotions, ManaPotions }

    private static readonly string[] counterNames = ["coins", "gained coins", "health potions", "mana potions"];

    // The interface reads the counters every frame: a bad text is reported once, not every frame.
    // Each counter remembers its own, so two bad counters read in turn do not report each other anew.
    private static readonly string?[] reportedCounterTexts = new string?[counterNames.Length];

    private static int readCounter(string text, int factor, Counter counter)
    {
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var product))
            return product / factor;
        if (!ReferenceEquals(text, reportedCounterTexts[(int)counter]))
        {
            reportedCounterTexts[(int)counter] = text;
            FetchData.storage?.Log.Error(counterNames[(int)counter] + " counter holds " + SaveChecks.quoted(text) + ", which is not a number; it reads as 0");
        }
        return 0;
    }

    private static string addToCounter(string text, int factor, int amount, Counter counter)
    {
        long count = (long)readCounter(text, factor, counter) + amount;
        long highest = int.MaxValue / factor;
        long lowest = int.MinValue / factor;
        if (count > highest || count < lowest)
        {
            count = Math.Clamp(count, lowest, highest);
            FetchData.storage?.Log.Warning(counterNames[(int)counter] + " counter cannot go past its range; it stays at " + count.ToString(CultureInfo.InvariantCulture));
        }
        return (count * factor).ToString(CultureInfo.InvariantCulture);
    }
}
