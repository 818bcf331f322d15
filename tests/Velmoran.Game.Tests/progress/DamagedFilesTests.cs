/*
 * Checks what loading does when save files are damaged, replaced by something else, or hold values
 * the game cannot use. Most tests write a bad file through the fixture, load it, then compare the
 * static game state and the log with what is expected. Two levels of trouble are kept apart: a
 * file that cannot be accepted is logged as an error and its whole topic stays as memory had it,
 * while a readable file with some unusable values gives a warning and the rest of it loads. Loads
 * are also held to a memory limit, whatever the file claims to contain.
 */
using Velmoran.Game.Progress;
using Velmoran.Platform.Diagnostics;
using Velmoran.Platform.Storage;
using static Velmoran.Game.Tests.Progress.SaveFileReading;

namespace Velmoran.Game.Tests.Progress;

/// <summary>
/// Progress and settings are static, so these tests must not run in parallel with others that touch
/// them; xUnit runs the tests of one collection one after another.
/// </summary>
[Collection(GlobalRecords.Name)]
public sealed class DamagedFilesTests : IDisposable
{
    private readonly ProgressFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>Which lines of <see cref="SaveFileReading.Memory"/> each file restores.</summary>
    private static int[] TopicLines(string file) => file switch
    {
        FetchData.gameFile => [0, 2, 3, 6, 7, 8, 12, 13],
        FetchData.coinsFile => [1],
        FetchData.statsFile => [10, 11],
        FetchData.skillsFile => [9],
        FetchData.potionsFile => [4, 5],
        _ => [14, 15, 16, 17, 18, 19],
    };

    /// <summary>
    /// Makes the bad content for one file. Some kinds cut or replace the good bytes; others build a
    /// well-formed stream with a wrong record, such as settings in a progress file, or a record of
    /// the right name with only two members. The length prefixes hold seven bits per byte, lowest
    /// first: FF FF FF FF 0F sets all 32 bits and reads as -1, while FF FF FF FF 07 gives
    /// 2147483647, far beyond the end of the file.
    /// </summary>
    private static byte[] Damage(string kind, byte[] good, string file) => kind switch
    {
        "empty" => [],
        // A stream whose root is a string with the length prefix FF FF FF FF 0F, which is -1.
        "negative string length" => Convert.FromHexString("0001000000FFFFFFFF0100000000000000" + "0601000000" + "FFFFFFFF0F" + "0B"),
        "negative length inside the record" => WithTextLength(file, [0xFF, 0xFF, 0xFF, 0xFF, 0x0F]),
        "string longer than the file" => WithTextLength(file, [0xFF, 0xFF, 0xFF, 0xFF, 0x07]),
        "huge declared array" => HugeArray(file),
        "truncated" => good[..(good.Length / 2)],
        "end record missing" => good[..^1],
        "garbage" => RandomBytes(good.Length),
        "text" => "this is not a save file\n"u8.ToArray(),
        "foreign record" => file == FetchData.settingsFile
            ? NrbfWriter.ToBytes(SaveFormat.ToRecord(new GameData()))
            : NrbfWriter.ToBytes(SaveFormat.ToRecord(new GameSettings())),
        "record missing members" => NrbfWriter.ToBytes(new NrbfObject(new NrbfClass(
            file == FetchData.settingsFile ? SaveFormat.GameSettingsShape.Name : SaveFormat.GameDataShape.Name,
            SaveFormat.Library, ("UISize", NrbfType.Single), ("isGameActive", NrbfType.Boolean)), 1f, true)),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// At 17 characters its length fits in a one-byte prefix, which WithTextLength relies on. A
    /// marker of 128 bytes or more would need a longer prefix and break the search and the splice.
    /// </summary>
    private const string Marker = "text whose length";

    /// <summary>The file's record with one text's length prefix replaced.</summary>
    private static byte[] WithTextLength(string file, byte[] prefix)
    {
        var bytes = file == FetchData.settingsFile
            ? NrbfWriter.ToBytes(SaveFormat.ToRecord(new GameSettings { UILanguage = Marker }))
            : NrbfWriter.ToBytes(SaveFormat.ToRecord(new GameData { protectedCoins = Marker }));
        var text = System.Text.Encoding.UTF8.GetBytes(Marker);
        // Looks for the length byte together with the text, so the index found is that of the
        // prefix itself. The splice below then skips just that one byte and leaves the text and
        // all that follows unchanged.
        int at = bytes.AsSpan().IndexOf([(byte)text.Length, .. text]);
        return [.. bytes.AsSpan(0, at), .. prefix, .. bytes.AsSpan(at + 1)];
    }

    /// <summary>The file's record with a list that declares a hundred million item slots, all of
    /// them one run of empty ones: a few bytes that would take 800 MB to read out. In the settings
    /// the control table holds records where arrays belong, the only way its list can hold a run.</summary>
    private static byte[] HugeArray(string file)
    {
        var huge = new NrbfList([], 100_000_000);
        if (file != FetchData.settingsFile)
        {
            var record = SaveFormat.ToRecord(new GameData());
            var values = record.Values.ToArray();
            // The index must point at a list member of GameDataShape; if the order of its members
            // changes, this has to change with it.
            values[8] = huge;
            return NrbfWriter.ToBytes(new NrbfObject(SaveFormat.GameDataShape, values));
        }
        var members = SaveFormat.GameSettingsShape.Members.ToArray();
        // Only the declared type of member 4 is changed. The values below follow the order of the
        // members, so the huge list must stay fifth among them.
        members[4] = ("UIControlsPosition", NrbfType.ListOf(SaveFormat.TorchShape));
        return NrbfWriter.ToBytes(new NrbfObject(new NrbfClass(SaveFormat.GameSettingsShape.Name, SaveFormat.Library, members),
            1f, 0.5f, 0.5f, "English", huge, null));
    }

    /// <summary>
    /// The fixed seed gives the same bytes on each run, so a failing garbage case can be repeated.
    /// </summary>
    private static byte[] RandomBytes(int length)
    {
        var bytes = new byte[length];
        new Random(7).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Pairs each of the six files with each of the eleven kinds of damage, 66 cases in all. A kind
    /// added here also needs an arm in Damage, which throws on a name it does not know.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        string[] files = [FetchData.gameFile, FetchData.coinsFile, FetchData.statsFile, FetchData.skillsFile, FetchData.potionsFile, FetchData.settingsFile];
        foreach (var file in files)
            foreach (var kind in new[]
            {
                "empty", "truncated", "end record missing", "garbage", "text", "foreign record", "record missing members",
                "negative string length", "negative length inside the record", "string longer than the file", "huge declared array",
            })
                cases.Add(file, kind);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_file_is_logged_and_kept_aside_its_topic_stays_in_memory_and_the_rest_loads(string file, string kind)
    {
        PlaySomeWay();
        SaveEverything();
        var played = Memory().Split('\n');
        // Memory goes back to its defaults while the files keep the played state. The two
        // snapshots, played and fresh, then tell for each line whether it came from a file or was
        // left alone.
        GameTempData.restoreDefaults();
        GameTempSettings.restoreDefaults();
        var fresh = Memory().Split('\n');
        var path = fixture.PathOf(file);
        var damaged = Damage(kind, File.ReadAllBytes(path), file);
        File.WriteAllBytes(path, damaged);

        // The counter covers the current thread only, so the load has to run on this same thread
        // to be measured.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        LoadEverything();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        var topic = TopicLines(file);
        Assert.Equal(fresh.Select((line, i) => topic.Contains(i) ? line : played[i]), Memory().Split('\n'));
        var error = Assert.Single(fixture.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains(path, error.Text);
        // An empty file has nothing worth keeping, so no copy is made. Otherwise the copy must
        // match the damaged bytes exactly, and the file itself also stays in place.
        if (damaged.Length == 0) Assert.False(File.Exists(path + ".damaged"));
        else Assert.Equal(damaged, File.ReadAllBytes(path + ".damaged"));
        Assert.Equal(damaged, File.ReadAllBytes(path));
        Assert.InRange(allocated, 0, MaxBytesPerLoad);
    }

    /// <summary>What reading all six files at a scene start may take, whatever they hold.</summary>
    private const long MaxBytesPerLoad = 4 << 20;

    /// <summary>What may stand in place of a save file other than a plain file of fair size.</summary>
    public static TheoryData<string, string> NotSaveFiles()
    {
        var cases = new TheoryData<string, string>();
        // Windows has neither mkfifo nor /dev/zero, so only the sparse file is tried there.
        string[] kinds = OperatingSystem.IsWindows()
            ? ["oversize sparse file"]
            : ["oversize sparse file", "named pipe", "link to /dev/zero"];
        foreach (var file in new[] { FetchData.gameFile, FetchData.coinsFile, FetchData.statsFile, FetchData.skillsFile, FetchData.potionsFile, FetchData.settingsFile })
            foreach (var kind in kinds)
                cases.Add(file, kind);
        return cases;
    }

    [Theory]
    [MemberData(nameof(NotSaveFiles))]
    public async Task A_pipe_a_device_or_a_huge_file_in_place_of_a_save_is_refused_unread_and_not_copied(string file, string kind)
    {
        PlaySomeWay();
        SaveEverything();
        var played = Memory().Split('\n');
        GameTempData.restoreDefaults();
        GameTempSettings.restoreDefaults();
        var fresh = Memory().Split('\n');
        var path = fixture.PathOf(file);
        // The good save must go first, since neither a pipe nor a link can be created where a file
        // already exists.
        File.Delete(path);
        switch (kind)
        {
            case "oversize sparse file":
                // Sets a length of 1.5 GiB without writing any data, so on file systems with
                // sparse files it takes up almost no disk space.
                using (var sparse = File.Create(path)) sparse.SetLength(3L << 29);
                break;
            case "named pipe":
                // Opening a pipe for reading normally waits for a writer, and none ever comes
                // here. Waiting for mkfifo to exit makes sure the pipe exists before the load.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path)!) mkfifo.WaitForExit();
                break;
            default:
                // This device yields zeros without end, so reading until the end of the file would
                // never finish.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
        }

        // On its own thread, so a load that blocks fails the test by the time-out instead of
        // hanging the run.
        var allocated = await Task.Run(() =>
        {
            // Measured inside the task because the count belongs to the thread that does the
            // loading.
            long before = GC.GetAllocatedBytesForCurrentThread();
            LoadEverything();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }).WaitAsync(TimeSpan.FromSeconds(30));

        var topic = TopicLines(file);
        Assert.Equal(fresh.Select((line, i) => topic.Contains(i) ? line : played[i]), Memory().Split('\n'));
        var error = Assert.Single(fixture.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains(path, error.Text);
        // Unlike a damaged file, these are not set aside: copying them could block, never end or
        // fill the disk.
        Assert.False(File.Exists(path + ".damaged"));
        Assert.InRange(allocated, 0, MaxBytesPerLoad);
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(4, 11)]
    [InlineData(-3, 1)]
    public void Stat_levels_outside_the_upgrade_tables_are_damage_not_progress(int agility, int strength)
    {
        fixture.Plant(FetchData.statsFile, SaveFormat.ToRecord(new GameData { agilityLevel = agility, strengthLevel = strength }));
        // A value found in none of the files, so the check can tell that memory was kept. Neither
        // number of a pair may get through: with 0 and 5, strength stays at 1 too.
        GameTempData.agilityLevel = 2;

        GameTempData.loadStats();

        Assert.Equal((2, 1), (GameTempData.agilityLevel, GameTempData.strengthLevel));
        Assert.Contains(fixture.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(fixture.PathOf(FetchData.statsFile)));
    }

    [Fact]
    public void Positions_that_are_not_numbers_make_the_settings_file_damaged()
    {
        var settings = new GameSettings();
        // One bad number among the positions is enough to refuse the whole file with an error,
        // whereas NaN in the size or loudness is only replaced with a warning. Entry 3 therefore
        // keeps the -78 that memory already had.
        settings.UIControlsPosition![3] = [float.NaN, 0f, 0f];
        fixture.Plant(FetchData.settingsFile, SaveFormat.ToRecord(settings));

        GameTempSettings.loadSettings();

        Assert.Equal(-78f, GameTempSettings.UIControlsPosition![3][0]);
        Assert.Contains(fixture.Log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Size is held to 0.5 to 2 and both loudness values to 0 to 1, so 1e30 becomes 2 and -3
    /// becomes 0.5. Infinities go to the nearer bound. NaN is near no bound and ends as 1 for size
    /// and 0.5 for loudness. Values already in range pass unchanged, like 0.75.
    /// </summary>
    [Theory]
    [InlineData(1e30f, 0.5f, 0.5f, 2f, 0.5f, 0.5f)]
    [InlineData(-3f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(float.NaN, float.NaN, float.NaN, 1f, 0.5f, 0.5f)]
    [InlineData(float.PositiveInfinity, -1f, 7f, 2f, 0f, 1f)]
    [InlineData(0.75f, float.NegativeInfinity, 1.5f, 0.75f, 0f, 1f)]
    [InlineData(0.1f, 0.2f, 0.3f, 0.5f, 0.2f, 0.3f)]
    public void Settings_outside_their_ranges_are_brought_into_range_with_one_warning_and_the_file_is_left_as_it_is(
        float size, float music, float effects, float usedSize, float usedMusic, float usedEffects)
    {
        fixture.Plant(FetchData.settingsFile, SaveFormat.ToRecord(new GameSettings
        {
            UISize = size, UIMusicLoudness = music, UIEffectsLoudness = effects, UILanguage = "Deutsch",
        }));
        var file = File.ReadAllBytes(fixture.PathOf(FetchData.settingsFile));

        // The file is not corrected, so each load meets the same bad values again; still only one
        // warning may be logged.
        for (int scene = 0; scene < 3; scene++) GameTempSettings.loadSettings();

        Assert.Equal((usedSize, usedMusic, usedEffects),
            (GameTempSettings.UISize, GameTempSettings.UIMusicLoudness, GameTempSettings.UIEffectsLoudness));
        Assert.Equal("Deutsch", GameTempSettings.UILanguage);
        var warning = Assert.Single(fixture.Log.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.StartsWith("settings save file holds values outside their ranges", warning.Text);
        Assert.Equal(file, File.ReadAllBytes(fixture.PathOf(FetchData.settingsFile)));
    }

    /// <summary>
    /// The bounds themselves count as in range: the smallest size, silence and full loudness load
    /// without a warning.
    /// </summary>
    [Fact]
    public void Settings_within_their_ranges_load_as_they_are_and_silently()
    {
        FetchData.SaveSettings(new GameSettings { UISize = GameTempSettings.UISizeMin, UIMusicLoudness = 0f, UIEffectsLoudness = 1f });
        GameTempSettings.loadSettings();
        Assert.Equal((GameTempSettings.UISizeMin, 0f, 1f),
            (GameTempSettings.UISize, GameTempSettings.UIMusicLoudness, GameTempSettings.UIEffectsLoudness));
        Assert.Empty(fixture.Log.Lines);
    }

    /// <summary>A progress file with one field the game cannot use, and the field as memory then
    /// holds it: the good part of the file, or what memory held before (difficulty 1, 4 torches,
    /// stages [1, 2], levels [11, 12], torch 2 lit in level 11).</summary>
    public static TheoryData<string, string, string> UnusableProgress => new()
    {
        { "difficulty 7", "difficulty", "1" },
        { "difficulty -1", "difficulty", "1" },
        { "torch count -5", "torches", "4" },
        { "stages 1 2 9 2 0", "stages", "1 2" },
        { "stages 9", "stages", "1 2" },
        { "no stages", "stages", "1 2" },
        { "levels 11 12 19 40 12 -11 21 0", "levels", "11 12 21" },
        { "no levels", "levels", "11 12" },
        { "torches of no level", "torch records", "11[lit 0]" },
        { "negative and repeated torches", "torch records", "11[lit 0, lit 3, unlit 5]" },
        { "a level recorded twice", "torch records", "11[lit 0, lit 4] 12[lit 1]" },
        { "a level without torches", "torch records", "12[lit 1]" },
        { "more torches than a level may hold", "torch records",
            "11[" + string.Join(", ", Enumerable.Range(0, SaveFormat.MaxTorchesPerLevel).Select(i => "lit " + i)) + "]" },
    };

    /// <summary>
    /// Starts from a usable record whose torches, stages and levels differ from what the test puts
    /// in memory, then spoils one field. The result thus shows whether a value came from the file
    /// or was kept.
    /// </summary>
    private static GameData Unusable(string kind)
    {
        var d = new GameData { isGameActive = true, potionUnlocked = true, torches = 9, revealedStages = [1, 3], revealedLevels = [11, 31] };
        d.levelData.Add(new LevelData(11, new TorchData(true, 0)));
        switch (kind)
        {
            case "difficulty 7": d.gameDifficulty = 7; break;
            case "difficulty -1": d.gameDifficulty = -1; break;
            case "torch count -5": d.torches = -5; break;
            case "stages 1 2 9 2 0": d.revealedStages = [1, 2, 9, 2, 0]; break;
            case "stages 9": d.revealedStages = [9]; break;
            case "no stages": d.revealedStages = []; break;
            // 19, 40, -11 and 0 are dropped as no levels of the game and the second 12 as a
            // repeat, which leaves 11, 12 and 21.
            case "levels 11 12 19 40 12 -11 21 0": d.revealedLevels = [11, 12, 19, 40, 12, -11, 21, 0]; break;
            case "no levels": d.revealedLevels = []; break;
            case "torches of no level": d.levelData.Add(new LevelData(99, new TorchData(true, 0))); break;
            case "negative and repeated torches":
                // Added to the lit torch 0 already there. The second 3, the -1 and the second 0
                // drop out, leaving lit 0, lit 3 and unlit 5.
                d.levelData[0].torchInfo.AddRange([new(true, 3), new(true, 3), new(true, -1), new(false, 5), new(true, 0)]);
                break;
            case "a level recorded twice":
                d.levelData.Add(new LevelData(12, new TorchData(true, 1)));
                d.levelData.Add(new LevelData(11, new TorchData(true, 4)));
                // Index 2 is the second record of level 11. Its torch 4 joins the first record,
                // and its torch 0 is dropped because that record already has it.
                d.levelData[2].torchInfo.Add(new TorchData(true, 0));
                break;
            case "a level without torches":
                d.levelData[0].torchInfo.Clear();
                d.levelData.Add(new LevelData(12, new TorchData(true, 1)));
                break;
            default:
                // With torch 0 already present this makes twice the permitted number, of which the
                // first MaxTorchesPerLevel are kept.
                for (int i = 1; i < 2 * SaveFormat.MaxTorchesPerLevel; i++) d.levelData[0].torchInfo.Add(new TorchData(true, i));
                break;
        }
        return d;
    }

    /// <summary>
    /// Writes one field of the memory as text to compare with the expected column, for example
    /// "11[lit 0, lit 4] 12[lit 1]" for torch records.
    /// </summary>
    private static string Field(string field) => field switch
    {
        "difficulty" => GameTempData.gameDifficulty.ToString(),
        "torches" => GameTempData.torches.ToString(),
        "stages" => string.Join(" ", GameTempData.revealedStages),
        "levels" => string.Join(" ", GameTempData.revealedLevels),
        _ => string.Join(" ", GameTempData.levelData.Select(l =>
            l.level + "[" + string.Join(", ", l.torchInfo.Select(t => (t.torchStatus ? "lit " : "unlit ") + t.torchIndex)) + "]")),
    };

    [Theory]
    [MemberData(nameof(UnusableProgress))]
    public void A_progress_value_the_game_cannot_use_is_left_out_with_one_warning_and_the_rest_loads(string kind, string field, string expected)
    {
        GameTempData.gameDifficulty = 1;
        GameTempData.torches = 4;
        GameTempData.revealedStages.Add(2);
        GameTempData.revealedLevels.Add(12);
        GameTempData.levelData.Add(new LevelData(11, new TorchData(true, 2)));
        fixture.Plant(FetchData.gameFile, SaveFormat.ToRecord(Unusable(kind)));

        // Repeated loads must neither pile up entries in the lists nor log the warning again.
        for (int scene = 0; scene < 3; scene++) GameTempData.loadGame();

        Assert.Equal(expected, Field(field));
        // Both flags are set in the file, so they show that the rest of the record was taken
        // despite the bad field.
        Assert.True(GameTempData.isGameActive && GameTempData.potionUnlocked);
        var warning = Assert.Single(fixture.Log.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(fixture.PathOf(FetchData.gameFile), warning.Text);
    }

    /// <summary>
    /// A coin text is 37 times the count, so 38 fits no count. Forms such as " 74", "+74" and "074"
    /// might parse as a number, but are refused because the counters would write "74". The last
    /// case is too large for an int.
    /// </summary>
    [Theory]
    [InlineData("lots")]
    [InlineData("37\0")]
    [InlineData("38")]
    [InlineData(" 74")]
    [InlineData("+74")]
    [InlineData("074")]
    [InlineData("-0")]
    [InlineData("")]
    [InlineData("99999999999")]
    public void A_counter_text_the_counters_never_write_is_left_out_and_memory_keeps_its_count(string text)
    {
        fixture.Plant(FetchData.coinsFile, SaveFormat.ToRecord(new GameData { protectedCoins = text }));
        // The mana text beside the bad one is good and must load as 2, so a bad counter does not
        // cost its neighbour in the same file.
        fixture.Plant(FetchData.potionsFile, SaveFormat.ToRecord(new GameData { protectedHealthPotions = text, protectedManaPotions = "118" }));
        GameTempData.setCoins(3);
        GameTempData.setPotions(1);

        GameTempData.loadCoins();
        GameTempData.loadPotions();

        Assert.Equal((3, 1, 2), (GameTempData.getCoins(), GameTempData.getPotions(), GameTempData.getManaPotions()));
        // One warning for the coins file and one for the potions file.
        Assert.Equal(2, fixture.Log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("counter")));
        Assert.DoesNotContain(fixture.Log.Lines, l => l.Level == LogLevel.Error);
        // The text is shown so that the log line stays one plain line.
        Assert.All(fixture.Log.Lines, l => Assert.False(l.Text.Any(char.IsControl), l.Text));
    }

    [Theory]
    [InlineData("74", 2)]
    [InlineData("-37", -1)]
    [InlineData("0", 0)]
    public void A_counter_text_as_the_counters_write_it_loads(string text, int coins)
    {
        fixture.Plant(FetchData.coinsFile, SaveFormat.ToRecord(new GameData { protectedCoins = text }));
        // Three is none of the expected counts, so a load that did nothing would fail. Negative
        // counts are valid: -37 loads as -1.
        GameTempData.setCoins(3);
        GameTempData.loadCoins();
        Assert.Equal(coins, GameTempData.getCoins());
        Assert.Empty(fixture.Log.Lines);
    }
}
