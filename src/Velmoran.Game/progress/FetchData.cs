using Velmoran.Platform.Storage;

namespace Velmoran.Game.Progress;

/// <summary>
/// The file work of the six save files: one write and one read operation per file. Each file is
/// one MS-NRBF stream of a whole record. A write replaces a file only once the new one is complete
/// on disk; a write that fails is logged and leaves the previous file. The writer checks its bytes
/// with the very reader that loads them, so the game never writes a file it would refuse. A file
/// that cannot be read is logged, its bytes are kept beside it as "<c>name.damaged</c>", and it is
/// read as no record, so the progress in memory stays as it was.
/// </summary>
public static class FetchData
{
    public const string gameFile = "/Velmoran_data.data";
    public const string coinsFile = "/Velmoran_coins_data.data";
    public const string statsFile = "/Velmoran_stats_data.data";
    public const string skillsFile = "/Velmoran_skills_data.data";
    public const string potionsFile = "/Velmoran_potions_data.data";
    public const string settingsFile = "/Velmoran_settings.data";

    /// <summary>Where the save files live and where their problems are logged. The host sets it
    /// at start-up (<c>engine.SaveFolder</c>); tests point it at a folder of their own. While it is
    /// unset nothing is read or written.</summary>
    public static SaveFolder? storage;

    public static void SaveGame(GameData data) => write(gameFile, SaveFormat.ToRecord(data), SaveFormat.ReadGameData);
    public static void SaveCoins(GameData data) => write(coinsFile, SaveFormat.ToRecord(data), SaveFormat.ReadGameData);
    public static void SaveStats(GameData data) => write(statsFile, SaveFormat.ToRecord(data), readStats);
    public static void SaveSkills(GameData data) => write(skillsFile, SaveFormat.ToRecord(data), SaveFormat.ReadGameData);
    public static void SavePotions(GameData data) => write(potionsFile, SaveFormat.ToRecord(data), SaveFormat.ReadGameData);
    public static void SaveSettings(GameSettings data) => write(settingsFile, SaveFormat.ToRecord(data), SaveFormat.ReadGameSettings);

    public static GameData? LoadGame() =>
        read(gameFile, "data save file not found", GameTempData.saveGame, SaveFormat.ReadGameData);

    public static GameData? LoadCoins() =>
        read(coinsFile, "coins save file not found", GameTempData.saveCoins, SaveFormat.ReadGameData);

    public static GameData? LoadStats() =>
        read(statsFile, "stats save file not found", GameTempData.saveStats, readStats);

    public static GameData? LoadSkills() =>
        read(skillsFile, "skills save file not found", GameTempData.saveSkills, SaveFormat.ReadGameData);

    public static GameData? LoadPotions() =>
        read(potionsFile, "potions save file not found", GameTempData.savePotions, SaveFormat.ReadGameData);

    public static GameSettings? LoadSettings() =>
        read(settingsFile, "save file not found", GameTempSettings.saveSettings, SaveFormat.ReadGameSettings);

    /// <summary>Writes a record of each kind into memory and reads it back, touching no file and
    /// no progress: a host runs this on a thread of its own while it starts, so the first scene's
    /// loads and the first run's default saves find the format's code compiled and its types set
    /// up (they would otherwise be the better part of the first frame's update).</summary>
    public static void WarmUp()
    {
        var game = new GameData { levelData = { new LevelData(1, new TorchData(false, 0)) } };
        SaveFormat.ReadGameData(NrbfWriter.ToBytes(SaveFormat.ToRecord(game)));
        SaveFormat.ReadGameSettings(NrbfWriter.ToBytes(SaveFormat.ToRecord(new GameSettings())));
    }

    private static void write<T>(string name, NrbfObject record, Func<ArraySegment<byte>, T> readBack)
    {
        var folder = storage;
        if (folder == null) return;
        var bytes = NrbfWriter.ToReusedBuffer(record);
        try
        {
            readBack(bytes);
        }
        catch (Exception e)
        {
            folder.Log.Error("the save file " + folder.PathOf(name) + " was not written, as it could not be loaded again ("
                + e.Message + "); the previous one is kept");
            return;
        }
        try
        {
            folder.Write(name, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            folder.Log.Error("could not write the save file " + folder.PathOf(name) + ", the previous one is kept: " + e.Message);
        }
    }

    private static T? read<T>(string name, string missingMessage, Action saveFromMemory, Func<ArraySegment<byte>, T> parse) where T : class
    {
        var folder = storage;
        if (folder == null) return null;
        if (!folder.Exists(name))
        {
            folder.Log.Error(missingMessage);
            saveFromMemory();
            return null;
        }
        byte[] file;
        try
        {
            file = folder.ReadAll(name, SaveFormat.MaxFileLength);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            folder.Log.Error("could not read the save file " + folder.PathOf(name) + ": " + e.Message);
            return null;
        }
        try
        {
            return parse(file);
        }
        catch (Exception e)
        {
            // Whatever the decoder or the record checks raise on these bytes, they are not a
            // save the game can use: damage, never a reason to stop the game at every start.
            var copy = folder.KeepDamagedCopy(name, file);
            folder.Log.Error("the save file " + folder.PathOf(name) + " is damaged and was not loaded (" + e.Message + ")"
                + (copy == null ? "" : "; a copy is kept as " + copy));
            return null;
        }
    }

    /// <summary>Stat levels index the upgrade tables; a level outside them is damage, not progress.</summary>
    private static GameData readStats(ArraySegment<byte> file)
    {
        var data = SaveFormat.ReadGameData(file);
        if (!inTable(data.agilityLevel, GameTempData.agilityData) || !inTable(data.strengthLevel, GameTempData.strengthData))
            throw new InvalidDataException("stat levels " + data.agilityLevel + " and " + data.strengthLevel + " are outside the upgrade tables");
        return data;
    }

    private static bool inTable(int level, List<StatData> table) => level >= 1 && level <= table.Count;
}
