namespace Velmoran.Game.Progress;

// Reading and writing the progress files. Each save builds a fresh record with every default,
// copies in its own topic and writes it; each load copies its topic back when the file was read.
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
        isGameActive = gameData.isGameActive;
        gameDifficulty = gameData.gameDifficulty;
        torches = gameData.torches;
        revealedStages = gameData.revealedStages;
        revealedLevels = gameData.revealedLevels;
        levelData = gameData.levelData;
        skillUnlocked = gameData.skillUnlocked;
        potionUnlocked = gameData.potionUnlocked;
    }

    public static void loadCoins()
    {
        gameData = FetchData.LoadCoins();
        if (gameData == null) return;
        protectedCoins = gameData.protectedCoins;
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
        protectedHealthPotions = gameData.protectedHealthPotions;
        protectedManaPotions = gameData.protectedManaPotions;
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
