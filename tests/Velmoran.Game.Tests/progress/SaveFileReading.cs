/*
 * Turns save files and the in-memory records into arrays of name=value lines that tests can
 * compare as text. One path decodes a file into a ClassRecord and walks its members, lists and
 * nested classes; the other draws the same lines from GameData and GameSettings objects, so both
 * must agree character for character and in member order. The remaining methods work on the static
 * GameTempData, GameTempSettings and FetchData: they put a played state there, save it and load it
 * again. FetchData.storage has to be set before a load or save can reach any file.
 */
using System.Formats.Nrbf;
using System.Globalization;
using Velmoran.Game.Progress;
using Velmoran.Platform.Core;

namespace Velmoran.Game.Tests.Progress;

/// <summary>Plain-text pictures of the records, so a test can compare a whole file or the whole
/// saved state at once. Files are read here with the safe decoder alone, independently of the
/// game's own reading code.</summary>
internal static class SaveFileReading
{
    /// <summary>
    /// Round-trip format under the invariant culture: two different finite floats never share a
    /// text, and 90.5f prints as 90.5 even where the machine's culture writes a decimal comma.
    /// </summary>
    private static string F(float f) => f.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>
    /// The root of the stream must be a class, or the cast throws. The decoded records live in
    /// memory, so callers can go on reading them after the file is closed on return.
    /// </summary>
    public static ClassRecord Decode(string path)
    {
        using var file = File.OpenRead(path);
        return (ClassRecord)NrbfDecoder.Decode(file);
    }

    /// <summary>Every member of a decoded <c>GameData</c> stream, in stream order.</summary>
    public static string[] DescribeGameData(ClassRecord r)
    {
        // Checked first, so that a settings file passed here by mistake fails on its type name and
        // not on some later line.
        Assert.Equal("Velmoran.Game.Progress.GameData", r.TypeName.FullName);
        return r.MemberNames.Select(m => m + "=" + DescribeMember(r, m)).ToArray();
    }

    public static string[] DescribeGameSettings(ClassRecord r)
    {
        Assert.Equal("Velmoran.Game.Progress.GameSettings", r.TypeName.FullName);
        return r.MemberNames.Select(m => m + "=" + DescribeMember(r, m)).ToArray();
    }

    /// <summary>
    /// The runtime type of the raw value picks the prefix, so a number stored with the wrong type
    /// shows as a difference: gameDifficulty=int 1, UISize=float 1.25. A class-typed member is
    /// taken to be a list, which DescribeList then asserts. Other types throw, so a new kind of
    /// member needs an arm here and the same prefix in Describe.
    /// </summary>
    private static string DescribeMember(ClassRecord r, string member) => r.GetRawValue(member) switch
    {
        bool b => "bool " + b,
        int i => "int " + i,
        float f => "float " + F(f),
        string s => "\"" + s + "\"",
        null => "null",
        ClassRecord list => DescribeList(list),
        var other => throw new InvalidOperationException(member + " is a " + other.GetType()),
    };

    /// <summary>A list as its items; also checks the list's own shape: item array of its capacity,
    /// the count, and the version.</summary>
    private static string DescribeList(ClassRecord list)
    {
        // Only the start is compared because the full name continues with the element type.
        Assert.StartsWith("System.Collections.Generic.List`1", list.TypeName.FullName);
        Assert.Equal(["_items", "_size", "_version"], list.MemberNames);
        var size = list.GetInt32("_size");
        var items = list.GetArrayRecord("_items")!;
        // The array is as long as the list's capacity, not its count: 5 items in an array of 8
        // pass, while a count of 9 would fail.
        Assert.InRange(size, 0, items.Lengths[0]);
        // Slots from _size on are spare room, hence Take. The last arm handles the control
        // positions, an array of float arrays whose elements are array records themselves; one
        // entry prints as (300 90.5 0).
        var described = items switch
        {
            SZArrayRecord<int> ints => ints.GetArray().Take(size).Select(i => i.ToString(CultureInfo.InvariantCulture)),
            SZArrayRecord<SerializationRecord> records => records.GetArray().Take(size).Select(x => DescribeClass((ClassRecord)x!)),
            _ => ((ArrayRecord?[])items.GetArray(typeof(float[][]), allowNulls: true))
                .Take(size).Select(x => "(" + string.Join(" ", ((SZArrayRecord<float>)x!).GetArray().Select(F)) + ")"),
        };
        return "[" + string.Join(", ", described) + "]";
    }

    /// <summary>
    /// Check adds no text but stands first because operands are evaluated left to right, so the
    /// member names are asserted before a getter reads them. Level 11 with torches 0 and 4 lit
    /// gives 11[lit 0, lit 4], the brackets coming from DescribeList.
    /// </summary>
    private static string DescribeClass(ClassRecord r) => r.TypeName.FullName switch
    {
        "Velmoran.Game.Progress.SkillData" => Check(r, "status", "learnPrice", "skillName") +
            r.GetBoolean("status") + " " + r.GetInt32("learnPrice") + " " + r.GetString("skillName"),
        "Velmoran.Game.Progress.LevelData" => Check(r, "level", "torchInfo") +
            r.GetInt32("level") + DescribeList(r.GetClassRecord("torchInfo")!),
        "Velmoran.Game.Progress.TorchData" => Check(r, "torchStatus", "torchIndex") +
            (r.GetBoolean("torchStatus") ? "lit " : "unlit ") + r.GetInt32("torchIndex"),
        var name => throw new InvalidOperationException("unexpected class " + name),
    };

    /// <summary>
    /// Order counts as well as names, so a reordered member fails too. The empty result lets the
    /// assertion sit inside a string expression.
    /// </summary>
    private static string Check(ClassRecord r, params string[] members)
    {
        Assert.Equal(members, r.MemberNames);
        return "";
    }

    // ---- the same pictures drawn from the in-memory records ---------------------------------

    public static string[] Describe(GameData d) =>
    [
        "isGameActive=bool " + d.isGameActive,
        "protectedCoins=\"" + d.protectedCoins + "\"",
        "gameDifficulty=int " + d.gameDifficulty,
        "torches=int " + d.torches,
        "protectedHealthPotions=\"" + d.protectedHealthPotions + "\"",
        "protectedManaPotions=\"" + d.protectedManaPotions + "\"",
        "revealedStages=[" + string.Join(", ", d.revealedStages) + "]",
        "revealedLevels=[" + string.Join(", ", d.revealedLevels) + "]",
        "levelData=[" + string.Join(", ", d.levelData.Select(Describe)) + "]",
        "skillData=[" + string.Join(", ", d.skillData.Select(s => s.status + " " + s.learnPrice + " " + s.skillName)) + "]",
        "agilityLevel=int " + d.agilityLevel,
        "strengthLevel=int " + d.strengthLevel,
        "skillUnlocked=bool " + d.skillUnlocked,
        "potionUnlocked=bool " + d.potionUnlocked,
    ];

    /// <summary>
    /// Must match DescribeClass for a decoded level; the brackets are written out here because no
    /// DescribeList call supplies them.
    /// </summary>
    private static string Describe(LevelData l) =>
        l.level + "[" + string.Join(", ", l.torchInfo.Select(t => (t.torchStatus ? "lit " : "unlit ") + t.torchIndex)) + "]";

    public static string[] Describe(GameSettings s) =>
    [
        "UISize=float " + F(s.UISize),
        "UIMusicLoudness=float " + F(s.UIMusicLoudness),
        "UIEffectsLoudness=float " + F(s.UIEffectsLoudness),
        "UILanguage=\"" + s.UILanguage + "\"",
        "UIControlsPosition=" + Describe(s.UIControlsPosition),
        "UIControlsPositionReset=" + Describe(s.UIControlsPositionReset),
    ];

    /// <summary>
    /// A missing list and an empty one stay distinct, as null and [].
    /// </summary>
    private static string Describe(List<float[]>? positions) => positions == null
        ? "null"
        : "[" + string.Join(", ", positions.Select(p => "(" + string.Join(" ", p.Select(F)) + ")")) + "]";

    /// <summary>Everything the save files carry, as it stands in the two global records.</summary>
    public static string Memory() => string.Join("\n", Describe(new GameData
    {
        isGameActive = GameTempData.isGameActive,
        protectedCoins = GameTempData.protectedCoins,
        gameDifficulty = GameTempData.gameDifficulty,
        torches = GameTempData.torches,
        protectedHealthPotions = GameTempData.protectedHealthPotions,
        protectedManaPotions = GameTempData.protectedManaPotions,
        revealedStages = GameTempData.revealedStages,
        revealedLevels = GameTempData.revealedLevels,
        levelData = GameTempData.levelData,
        skillData = GameTempData.skillData,
        agilityLevel = GameTempData.agilityLevel,
        strengthLevel = GameTempData.strengthLevel,
        skillUnlocked = GameTempData.skillUnlocked,
        potionUnlocked = GameTempData.potionUnlocked,
    }).Concat(Describe(new GameSettings
    {
        UISize = GameTempSettings.UISize,
        UIMusicLoudness = GameTempSettings.UIMusicLoudness,
        UIEffectsLoudness = GameTempSettings.UIEffectsLoudness,
        UILanguage = GameTempSettings.UILanguage,
        UIControlsPosition = GameTempSettings.UIControlsPosition,
        UIControlsPositionReset = GameTempSettings.UIControlsPositionReset,
    })));

    /// <summary>A player some way into the game, different from the defaults in every saved field.</summary>
    public static void PlaySomeWay()
    {
        // Expects both records at their defaults, because the lists below are appended to:
        // revealedLevels goes from 11 to 11, 12, 13, 21. The torch count of 3 agrees with the
        // torches lit below, 0 and 4 on level 11 and 2 on level 13.
        GameTempData.isGameActive = true;
        GameTempData.gameDifficulty = 1;
        GameTempData.torches = 3;
        // Amounts go through setters because the record keeps them as strings, not as plain ints.
        GameTempData.setCoins(120);
        GameTempData.setPotions(2);
        GameTempData.setManaPotions(1);
        GameTempData.revealedStages.Add(2);
        GameTempData.revealedLevels.AddRange([12, 13, 21]);
        GameTempData.levelData.Add(new LevelData(11, new TorchData(true, 0)));
        // Index 0 is level 11 only because levelData was empty before the previous line.
        GameTempData.levelData[0].torchInfo.Add(new TorchData(true, 4));
        GameTempData.levelData.Add(new LevelData(13, new TorchData(true, 2)));
        GameTempData.agilityLevel = 4;
        GameTempData.strengthLevel = 10;
        GameTempData.skillUnlocked = true;
        GameTempData.potionUnlocked = true;
        GameTempData.skillData[3].status = true;
        GameTempData.skillData[7].status = true;
        GameTempSettings.UISize = 1.25f;
        GameTempSettings.UIMusicLoudness = 0.1f;
        GameTempSettings.UIEffectsLoudness = 0.9f;
        GameTempSettings.UILanguage = "Deutsch";
        // Replaces the whole entry, so the table must be non-null and hold at least two positions,
        // as the defaults do.
        GameTempSettings.UIControlsPosition![1] = [300f, 90.5f, 0f];
    }

    public static void SaveEverything()
    {
        GameTempData.saveGame();
        GameTempData.saveCoins();
        GameTempData.saveStats();
        GameTempData.saveSkills();
        GameTempData.savePotions();
        GameTempSettings.saveSettings();
    }

    /// <summary>A fresh engine on <paramref name="folder"/> whose saves are read back as a scene
    /// start reads them, from the records' defaults.</summary>
    public static Engine StartOn(string folder)
    {
        // The records are static and would otherwise carry values from before into the new start,
        // hiding anything the load failed to bring back.
        GameTempData.restoreDefaults();
        GameTempSettings.restoreDefaults();
        var engine = new Engine(folder);
        engine.Log.WriteToConsole = false;
        // Must precede LoadEverything, since loading without a storage reads nothing. It stays set
        // after the return, so later saves go to this engine's folder too.
        FetchData.storage = engine.SaveFolder;
        LoadEverything();
        return engine;
    }

    /// <summary>What a scene start does: the settings loader, then the game loader in its order.</summary>
    public static void LoadEverything()
    {
        // The order shows in the log: on an empty folder the settings message comes first, then
        // data, coins, stats, skills and potions, and a test asserts exactly that sequence.
        GameTempSettings.loadSettings();
        GameTempData.loadGame();
        GameTempData.loadCoins();
        GameTempData.loadStats();
        GameTempData.loadSkills();
        GameTempData.loadPotions();
    }
}
