using Velmoran.Game.Progress;
using Velmoran.Game.Tests.Progress;
using Velmoran.Platform.Core;

namespace Velmoran.Game.Tests.UI;

/// <summary>The window-or-fullscreen choice: its file of its own, and the game asking the host
/// for the mode last left at start-up.</summary>
[Collection(GlobalRecords.Name)]
public sealed class DisplaySettingsTests : IDisposable
{
    private readonly ProgressFixture progress = new();

    public void Dispose() => progress.Dispose();

    private Engine NewEngine()
    {
        var engine = new Engine(progress.Folder);
        engine.Log.WriteToConsole = false;
        GameSetup.Configure(engine);
        return engine;
    }

    [Fact]
    public void The_mode_the_host_reports_is_kept_and_asked_for_again_at_the_next_start()
    {
        var first = NewEngine();
        Assert.False(first.Screen.TakeFullScreenRequest(out _));
        first.Screen.Set(1280, 720, isFullScreen: true);
        Assert.True(progress.Storage.Exists(DisplaySettings.displayFile));
        Assert.DoesNotContain(Directory.GetFiles(progress.Folder), f => f.EndsWith(".saving"));

        var second = NewEngine();
        Assert.True(second.Screen.TakeFullScreenRequest(out bool fullScreen));
        Assert.True(fullScreen);
        Assert.False(second.Screen.TakeFullScreenRequest(out _));

        second.Screen.Set(1280, 720, isFullScreen: true);
        second.Screen.Set(1280, 720, isFullScreen: false);
        Assert.False(NewEngine().Screen.TakeFullScreenRequest(out _));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"fullScreen\": ")]
    [InlineData("\u0000\u0001 not json")]
    public void A_damaged_display_file_opens_a_window_with_a_warning(string content)
    {
        File.WriteAllText(progress.PathOf(DisplaySettings.displayFile), content);
        Assert.False(DisplaySettings.load(progress.Storage));
        Assert.Contains(progress.Log.Lines, l => l.Text.Contains("display settings"));
        Assert.False(NewEngine().Screen.TakeFullScreenRequest(out _));
    }
}
