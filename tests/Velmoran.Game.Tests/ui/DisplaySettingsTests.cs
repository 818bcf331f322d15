/*
 * Checks how the window mode and size are kept in the display file and handed back to the host at
 * the next start. Each NewEngine call plays one start of the game over the same folder: Configure
 * reads the file and leaves requests on engine.Screen, which the test takes as the host would. In
 * the other direction, Screen.Set and SetWindowSize play the host's reports, which cause the file
 * to be written.
 */
using Velmoran.Game.Progress;
using Velmoran.Game.Tests.Progress;
using Velmoran.Platform.Core;

namespace Velmoran.Game.Tests.UI;

/// <summary>The window-or-fullscreen choice and the window's size: their file of its own, and the
/// game asking the host for the mode and size last left at start-up.</summary>
[Collection(GlobalRecords.Name)]
public sealed class DisplaySettingsTests : IDisposable
{
    private readonly ProgressFixture progress = new();

    public void Dispose() => progress.Dispose();

    /// <summary>
    /// May be called several times in a test; the engines share only the folder, so a later one
    /// learns the mode and size from the file an earlier one wrote.
    /// </summary>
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
        // With no display file there is nothing to ask for, and the host keeps its own mode.
        Assert.False(first.Screen.TakeFullScreenRequest(out _));
        first.Screen.Set(1280, 720, isFullScreen: true);
        // A change of mode is written at once, unlike a window size, which must first hold still.
        Assert.True(progress.Storage.Exists(DisplaySettings.displayFile));
        Assert.DoesNotContain(Directory.GetFiles(progress.Folder), f => f.EndsWith(".saving"));

        var second = NewEngine();
        Assert.True(second.Screen.TakeFullScreenRequest(out bool fullScreen));
        Assert.True(fullScreen);
        // Taking a request uses it up, so a host that asks every frame switches only once.
        Assert.False(second.Screen.TakeFullScreenRequest(out _));

        second.Screen.Set(1280, 720, isFullScreen: true);
        // Going back to a window overwrites the stored mode; the next start then makes no request,
        // since only fullscreen has to be asked for.
        second.Screen.Set(1280, 720, isFullScreen: false);
        Assert.False(NewEngine().Screen.TakeFullScreenRequest(out _));
    }

    /// <summary>
    /// The last two rows hold a readable fullScreen of true, yet a width that is text, or too large
    /// for an int (1e12), discards the whole choice, so fullscreen is not asked for either.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"fullScreen\": ")]
    [InlineData("\u0000\u0001 not json")]
    [InlineData("{\"fullScreen\": true, \"width\": \"wide\", \"height\": 600}")]
    [InlineData("{\"fullScreen\": true, \"width\": 1e12, \"height\": 600}")]
    public void A_damaged_display_file_opens_a_window_of_the_hosts_size_with_a_warning(string content)
    {
        File.WriteAllText(progress.PathOf(DisplaySettings.displayFile), content);
        Assert.Equal(default, DisplaySettings.load(progress.Storage));
        // No engine exists yet, so this message comes from the direct load above and lands in the
        // fixture's own log.
        Assert.Contains(progress.Log.Lines, l => l.Text.Contains("display settings"));
        var engine = NewEngine();
        Assert.False(engine.Screen.TakeFullScreenRequest(out _));
        Assert.False(engine.Screen.TakeWindowSizeRequest(out _, out _));
    }

    /// <summary>The host reports the window's size every frame, as it does while a player drags
    /// the window's edge.</summary>
    private static void Report(Engine engine, int width, int height, int frames)
    {
        for (int i = 0; i < frames; i++) engine.Screen.SetWindowSize(width, height);
    }

    [Fact]
    public void The_window_size_the_player_leaves_is_asked_for_at_the_next_start_with_fullscreen_beside_it()
    {
        var first = NewEngine();
        Assert.False(first.Screen.TakeWindowSizeRequest(out _, out _));
        // A drag through many sizes writes nothing until the window has held still.
        for (int width = 900; width < 1000; width += 10) Report(first, width, 610, 3);
        // The drag gave ten widths three reports each, and this size now stops one report short of
        // settling, so there must still be no file.
        Report(first, 1000, 600, Screen.SettleReports - 1);
        Assert.False(progress.Storage.Exists(DisplaySettings.displayFile));
        // The report that completes the run of equal sizes is the one that writes the file.
        Report(first, 1000, 600, 1);
        Assert.Equal(new DisplaySettings.Choice(false, 1000, 600), DisplaySettings.load(progress.Storage));

        // Fullscreen keeps the window's size to come back to.
        first.Screen.Set(1920, 1080, isFullScreen: true);
        // Even a full settling time of reports during fullscreen must not cost the stored 1000 by
        // 600.
        Report(first, 1000, 600, 2 * Screen.SettleReports);
        var second = NewEngine();
        Assert.True(second.Screen.TakeWindowSizeRequest(out int width2, out int height2));
        Assert.Equal((1000, 600), (width2, height2));
        Assert.True(second.Screen.TakeFullScreenRequest(out bool fullScreen) && fullScreen);
        Assert.False(second.Screen.TakeWindowSizeRequest(out _, out _));
        // The start at the size asked for is no change to save again.
        var written = File.GetLastWriteTimeUtc(progress.PathOf(DisplaySettings.displayFile));
        // The file's time is set back an hour so that a rewrite would show plainly, however coarse
        // the file system's clock is.
        File.SetLastWriteTimeUtc(progress.PathOf(DisplaySettings.displayFile), written.AddHours(-1));
        // Twice the settling count would be enough to save, if the size asked for were taken as a
        // change.
        Report(second, 1000, 600, 2 * Screen.SettleReports);
        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(progress.PathOf(DisplaySettings.displayFile)));
        Assert.DoesNotContain(first.Log.Lines.Concat(second.Log.Lines), l => l.Level != Platform.Diagnostics.LogLevel.Information);
        Assert.DoesNotContain(Directory.GetFiles(progress.Folder), f => f.EndsWith(".saving"));
    }

    /// <summary>
    /// Width is held to 320-7680 and height to 200-4320, each by itself: 2000 by 10 becomes 2000 by
    /// 200, with the width untouched.
    /// </summary>
    [Theory]
    [InlineData(1024, 768, 1024, 768)]
    [InlineData(320, 200, 320, 200)]
    [InlineData(100, 50, 320, 200)]
    [InlineData(-5, 0, 320, 200)]
    [InlineData(99999, 99999, 7680, 4320)]
    [InlineData(2000, 10, 2000, 200)]
    public void A_window_size_no_window_can_have_is_brought_to_the_nearest_that_can_with_a_warning(int width, int height, int openWidth, int openHeight)
    {
        File.WriteAllText(progress.PathOf(DisplaySettings.displayFile), $"{{\"fullScreen\": false, \"width\": {width}, \"height\": {height}}}");
        var engine = NewEngine();
        Assert.True(engine.Screen.TakeWindowSizeRequest(out int w, out int h));
        Assert.Equal((openWidth, openHeight), (w, h));
        // A warning is due only if a number was changed, so 320 by 200, right on the lower limit,
        // must load without one.
        bool fitted = (width, height) != (openWidth, openHeight);
        Assert.Equal(fitted, engine.Log.Lines.Any(l => l.Level == Platform.Diagnostics.LogLevel.Warning && l.Text.Contains("display settings")));
    }

    [Fact]
    public void A_display_file_from_before_the_window_size_keeps_its_mode_and_leaves_the_size_to_the_host()
    {
        // Leaving out width and height is not damage: the mode is used, no size is requested and
        // nothing above information level is logged.
        File.WriteAllText(progress.PathOf(DisplaySettings.displayFile), "{\"fullScreen\":true}");
        var engine = NewEngine();
        Assert.True(engine.Screen.TakeFullScreenRequest(out bool fullScreen) && fullScreen);
        Assert.False(engine.Screen.TakeWindowSizeRequest(out _, out _));
        Assert.DoesNotContain(engine.Log.Lines, l => l.Level != Platform.Diagnostics.LogLevel.Information);
    }
}
