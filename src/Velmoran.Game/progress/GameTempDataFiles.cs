namespace Velmoran.Game.Progress;

// Reading and writing the progress files. Each save builds a fresh record with every default,
// copies in its own topic and writes it; each load copies its topic back when the file was read,
// each value only when the game can use it (SaveChecks).
public static partial class GameTempData
{
    public static void saveGame()
    {
        gameData = new GameData
        {
            skillUnlocked = skillUnlocked,
            potionUnlocked = potionUnlocked,
            isGameActive = isGameActive,
            gameDifficulty = gameDifficulty,
            torches = torches,
            revealedStages = revealedStages,
            revealedLevels = revealedLevels,
            levelData = levelData,
        };
        FetchData.SaveGame(gameData);
    }

    public static void saveCoins()
    {
        gameData = new GameData { protectedCoins = protectedCoins };
        FetchData.SaveCoins(gameData);
    }

    public static void saveStats()
    {
        gameData = new GameData { agilityLevel = agilityLevel, strengthLevel = strengthLevel };
        FetchData.SaveStats(gameData);
    }

    public static void saveSkills()
    {
        gameData = new GameData { skillData = skillData };
        FetchData.SaveSkills(gameData);
    }

    public static void savePotions()
    {
        gameData = new GameData { protectedHealthPotions = protectedHealthPotions, protectedManaPotions = protectedManaPotions };
        FetchData.SavePotions(gameData);
    }

    public static void loadGame()
    {
        gameData = FetchData.LoadGame();
        if (gameData == null) return;
        var leftOut = new List<string>();
        isGameActive = gameData.isGameActive;
        gameDifficulty = SaveChecks.value(gameData.gameDifficulty, SaveChecks.isDifficulty, gameDifficulty, "difficulty", leftOut);
        torches = SaveChecks.value(gameData.torches, count => count >= 0, torches, "torch count", leftOut);
        revealedStages = SaveChecks.numbers(gameData.revealedStages, SaveChecks.isStage, revealedStages, "stages", leftOut);
        revealedLevels = SaveChecks.numbers(gameData.revealedLevels, SaveChecks.isLevel, revealedLevels, "levels", leftOut);
        levelData = SaveChecks.levels(gameData.levelData, leftOut);
        skillUnlocked = gameData.skillUnlocked;
        potionUnlocked = gameData.potionUnlocked;
        SaveChecks.report(FetchData.gameFile, leftOut);
    }

    public static void loadCoins()
    {
        gameData = FetchData.LoadCoins();
        if (gameData == null) return;
        var leftOut = new List<string>();
        protectedCoins = SaveChecks.counter(gameData.protectedCoins, coinsFactor, protectedCoins, "coins", leftOut);
        SaveChecks.report(FetchData.coinsFile, leftOut);
    }

    public static void loadStats()
    {
        gameData = FetchData.LoadStats();
        if (gameData == null) return;
        agilityLevel = gameData.agilityLevel;
        strengthLevel = gameData.strengthLevel;
    }

    /// <summary>Takes over the file's skill list and points the named handles at its entries. A list
    /// cut short (an older or damaged file) is completed with unlearned skills.</summary>
    public static void loadSkills()
    {
        gameData = FetchData.LoadSkills();
        if (gameData == null) return;
        var skills = gameData.skillData;
        if (skills.Count < skillCount)
        {
            FetchData.storage?.Log.Warning("skills save file holds " + skills.Count + " of " + skillCount + " skills; the others start unlearned");
            skills.AddRange(new GameData().skillData.Skip(skills.Count));
        }
        skillData = skills;
        pointSkillHandles();
    }

    public static void loadPotions()
    {
        gameData = FetchData.LoadPotions();
        if (gameData == null) return;
        var leftOut = new List<string>();
        protectedHealthPotions = SaveChecks.counter(gameData.protectedHealthPotions, potionsFactor, protectedHealthPotions, "health potions", leftOut);
        protectedManaPotions = SaveChecks.counter(gameData.protectedManaPotions, potionsFactor, protectedManaPotions, "mana potions", leftOut);
        SaveChecks.report(FetchData.potionsFile, leftOut);
    }

    /// <summary>The menu's erase: a new game of the same difficulty. The coins and settings files
    /// stay; memory stays too until the files are next loaded.</summary>
    public static void eraseData()
    {
        FetchData.SaveGame(new GameData { isGameActive = isGameActive, gameDifficulty = gameDifficulty });
        FetchData.SaveStats(new GameData());
        FetchData.SaveSkills(new GameData());
        FetchData.SavePotions(new GameData());
    }
}
