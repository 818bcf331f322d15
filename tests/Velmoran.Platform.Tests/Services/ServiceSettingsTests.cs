/*
 * Checks how service settings are loaded from and saved to a JSON file in a save folder. Each test
 * has its own temporary folder and a silent log, writes a file or leaves it missing, loads the
 * settings and then looks at the values, the file and the log lines. Bad content has to end in
 * usable settings, whether by falling back to defaults or by limiting single values.
 */
using Velmoran.Platform.Diagnostics;
using Velmoran.Platform.Services;
using Velmoran.Platform.Storage;

namespace Velmoran.Platform.Tests.Services;

public sealed class ServiceSettingsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("velmoran-services-").FullName;
    private readonly Log log = new() { WriteToConsole = false };

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string FilePath => Path.Join(folder, ServiceSettings.FileName);

    [Fact]
    public void A_missing_file_gives_the_defaults_and_a_save_is_read_back()
    {
        var settings = ServiceSettings.Load(new SaveFolder(folder, log));
        Assert.Equal(AdvertBehaviour.Ready, settings.advert);
        Assert.Equal(NetworkBehaviour.Online, settings.network);
        Assert.Equal(["rewardedVideo"], settings.placements);
        // Loading alone must not create the file; only Save does.
        Assert.False(File.Exists(FilePath));

        settings.advert = AdvertBehaviour.Error;
        settings.network = NetworkBehaviour.Offline;
        settings.readyDelay = 0.5f;
        settings.products["coins_400"] = new StoreListing { title = "400 coins", price = "0.99", available = false };
        settings.Save();

        // A fresh SaveFolder and a fresh Load, so the values compared can only have come from
        // disk.
        var again = ServiceSettings.Load(new SaveFolder(folder, log));
        Assert.Equal(AdvertBehaviour.Error, again.advert);
        Assert.Equal(NetworkBehaviour.Offline, again.network);
        Assert.Equal(0.5f, again.readyDelay);
        Assert.False(again.products["coins_400"].available);
        Assert.Contains("\"advert\": \"error\"", File.ReadAllText(FilePath));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Three kinds of damage: JSON cut off midway, a word that is no AdvertBehaviour, and valid
    /// JSON whose root is an array instead of an object.
    /// </summary>
    [Theory]
    [InlineData("{ \"advert\": ")]
    [InlineData("{ \"advert\": \"sometimes\" }")]
    [InlineData("[1, 2, 3]")]
    public void A_damaged_file_is_reported_and_left_alone_while_the_defaults_run(string content)
    {
        File.WriteAllText(FilePath, content);
        var settings = ServiceSettings.Load(new SaveFolder(folder, log));
        Assert.Equal(AdvertBehaviour.Ready, settings.advert);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(ServiceSettings.FileName));
        Assert.Equal(content, File.ReadAllText(FilePath));
    }

    [Fact]
    public void Hand_edited_times_are_brought_into_range()
    {
        // The negative delay rises to 0 and the advert length drops to LongestAdvert. skipAfter is
        // then held to that lowered length, not to the 9000 in the file, and the nulls become an
        // empty list and an empty string.
        File.WriteAllText(FilePath, "{ \"readyDelay\": -3, \"advertLength\": 9000, \"skipAfter\": 500, \"placements\": null, \"gameId\": null }");
        var settings = ServiceSettings.Load(new SaveFolder(folder, log));
        Assert.Equal(0f, settings.readyDelay);
        Assert.Equal(ServiceSettings.LongestAdvert, settings.advertLength);
        Assert.Equal(settings.advertLength, settings.skipAfter);
        Assert.Empty(settings.placements);
        Assert.Equal("", settings.gameId);
    }
}
