using Velmoran.Game.Progress;
using Velmoran.Platform.Diagnostics;
using Velmoran.Platform.Storage;
using static Velmoran.Game.Tests.Progress.SaveFileReading;

namespace Velmoran.Game.Tests.Progress;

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

    private static byte[] Damage(string kind, byte[] good, string file) => kind switch
    {
        "empty" => [],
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

    private static byte[] RandomBytes(int length)
    {
        var bytes = new byte[length];
        new Random(7).NextBytes(bytes);
        return bytes;
    }

    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        string[] files = [FetchData.gameFile, FetchData.coinsFile, FetchData.statsFile, FetchData.skillsFile, FetchData.potionsFile, FetchData.settingsFile];
        foreach (var file in files)
            foreach (var kind in new[] { "empty", "truncated", "end record missing", "garbage", "text", "foreign record", "record missing members" })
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
        GameTempData.restoreDefaults();
        GameTempSettings.restoreDefaults();
        var fresh = Memory().Split('\n');
        var path = fixture.PathOf(file);
        var damaged = Damage(kind, File.ReadAllBytes(path), file);
        File.WriteAllBytes(path, damaged);

        LoadEverything();

        var topic = TopicLines(file);
        Assert.Equal(fresh.Select((line, i) => topic.Contains(i) ? line : played[i]), Memory().Split('\n'));
        var error = Assert.Single(fixture.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains(path, error.Text);
        Assert.Equal(damaged, File.ReadAllBytes(path + ".damaged"));
        Assert.Equal(damaged, File.ReadAllBytes(path));
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(4, 11)]
    [InlineData(-3, 1)]
    public void Stat_levels_outside_the_upgrade_tables_are_damage_not_progress(int agility, int strength)
    {
        FetchData.SaveStats(new GameData { agilityLevel = agility, strengthLevel = strength });
        GameTempData.agilityLevel = 2;

        GameTempData.loadStats();

        Assert.Equal((2, 1), (GameTempData.agilityLevel, GameTempData.strengthLevel));
        Assert.Contains(fixture.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(fixture.PathOf(FetchData.statsFile)));
    }

    [Fact]
    public void Positions_that_are_not_numbers_make_the_settings_file_damaged()
    {
        var settings = new GameSettings();
        settings.UIControlsPosition![3] = [float.NaN, 0f, 0f];
        FetchData.SaveSettings(settings);

        GameTempSettings.loadSettings();

        Assert.Equal(-78f, GameTempSettings.UIControlsPosition![3][0]);
        Assert.Contains(fixture.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_counter_text_that_is_not_a_number_loads_and_reads_as_zero()
    {
        FetchData.SaveCoins(new GameData { protectedCoins = "lots" });

        GameTempData.loadCoins();

        Assert.Equal("lots", GameTempData.protectedCoins);
        Assert.Equal(0, GameTempData.getCoins());
        Assert.Contains(fixture.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("coins"));
    }
}
