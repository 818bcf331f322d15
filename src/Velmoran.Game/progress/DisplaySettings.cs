using System.Text.Json;
using System.Text.Json.Serialization;
using Velmoran.Platform.Storage;

namespace Velmoran.Game.Progress;

/// <summary>
/// Whether the game runs in a window or fullscreen, kept in a small file of its own in the data
/// folder (the settings file keeps exactly the settings it always held). Written like the saves:
/// to a temporary file first, then moved into place, so a crash never leaves half a file. A
/// missing or unreadable file means a window.
/// </summary>
public static class DisplaySettings
{
    public const string displayFile = "/Velmoran_display.json";

    /// <summary>The file holds one flag: anything longer is not ours.</summary>
    private const int MaxLength = 4096;

    public static bool load(SaveFolder folder)
    {
        if (!folder.Exists(displayFile)) return false;
        try
        {
            return JsonSerializer.Deserialize<FileJson>(folder.ReadAll(displayFile, MaxLength))?.FullScreen ?? false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            folder.Log.Warning("the display settings " + folder.PathOf(displayFile) + " could not be read, the game opens in a window: " + e.Message);
            return false;
        }
    }

    public static void save(SaveFolder folder, bool fullScreen)
    {
        var bytes = JsonSerializer.SerializeToUtf8Bytes(new FileJson { FullScreen = fullScreen });
        try
        {
            folder.Write(displayFile, stream => stream.Write(bytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            folder.Log.Error("could not write the display settings " + folder.PathOf(displayFile) + ": " + e.Message);
        }
    }

    private sealed class FileJson
    {
        [JsonPropertyName("fullScreen")] public bool FullScreen { get; set; }
    }
}
