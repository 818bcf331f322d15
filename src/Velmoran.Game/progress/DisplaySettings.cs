using System.Text.Json;
using System.Text.Json.Serialization;
using Velmoran.Platform.Core;
using Velmoran.Platform.Storage;

namespace Velmoran.Game.Progress;

/// <summary>
/// Whether the game runs in a window or fullscreen, and the window's size, kept in a small file
/// of its own in the data folder (the settings file keeps exactly the settings it always held).
/// Written like the saves: to a temporary file first, then moved into place, so a crash never
/// leaves half a file. A missing or unreadable file means a window of the host's own size; a size
/// no window could have is brought to the nearest one that can, with a warning.
/// </summary>
public static class DisplaySettings
{
    public const string displayFile = "/Velmoran_display.json";

    /// <summary>The smallest window the interface is laid out for, and the largest a display has.</summary>
    public const int MinWidth = 320, MinHeight = 200, MaxWidth = 7680, MaxHeight = 4320;

    /// <summary>The file holds a flag and two numbers: anything longer is not ours.</summary>
    private const int MaxLength = 4096;

    /// <summary>What the file holds; a size of 0 when it names none.</summary>
    public readonly record struct Choice(bool fullScreen, int width, int height);

    public static Choice load(SaveFolder folder)
    {
        if (!folder.Exists(displayFile)) return default;
        FileJson? file;
        try
        {
            file = JsonSerializer.Deserialize<FileJson>(folder.ReadAll(displayFile, MaxLength));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            folder.Log.Warning("the display settings " + folder.PathOf(displayFile) + " could not be read, the game opens in a window: " + e.Message);
            return default;
        }
        if (file == null) return default;
        if (file.Width is not { } width || file.Height is not { } height) return new Choice(file.FullScreen, 0, 0);
        var fitted = new Choice(file.FullScreen, Math.Clamp(width, MinWidth, MaxWidth), Math.Clamp(height, MinHeight, MaxHeight));
        if (fitted.width != width || fitted.height != height)
            folder.Log.Warning($"the display settings {folder.PathOf(displayFile)} hold a window of {width}×{height}, which no window can be: it opens at {fitted.width}×{fitted.height}");
        return fitted;
    }

    public static void save(SaveFolder folder, Screen screen)
    {
        var bytes = JsonSerializer.SerializeToUtf8Bytes(new FileJson { FullScreen = screen.fullScreen, Width = screen.windowWidth, Height = screen.windowHeight });
        try
        {
            folder.Write(displayFile, stream => stream.Write(bytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            folder.Log.Error("could not write the display settings " + folder.PathOf(displayFile) + ": " + e.Message);
        }
    }

    /// <summary>The game's start: the mode and window size last left, asked of the host; and
    /// every later change of either kept.</summary>
    public static void apply(Engine engine)
    {
        var choice = load(engine.SaveFolder);
        if (choice.width > 0) engine.Screen.RequestWindowSize(choice.width, choice.height);
        if (choice.fullScreen) engine.Screen.RequestFullScreen(true);
        engine.Screen.fullScreenChanged += _ => save(engine.SaveFolder, engine.Screen);
        engine.Screen.windowSizeChanged += () => save(engine.SaveFolder, engine.Screen);
    }

    private sealed class FileJson
    {
        [JsonPropertyName("fullScreen")] public bool FullScreen { get; set; }
        [JsonPropertyName("width")] public int? Width { get; set; }
        [JsonPropertyName("height")] public int? Height { get; set; }
    }
}
