using System.Text.Json;
using System.Text.Unicode;
using Microsoft.Xna.Framework.Input;
using Velmoran.Platform.Core;
using Velmoran.Platform.Input;
using Velmoran.Platform.Storage;

namespace Velmoran.Game.Progress;

/// <summary>How strongly the camera shakes.</summary>
public enum ShakeOption { Off, Half, Full }

/// <summary>
/// The player's keys and buttons, the camera shake and the mute-in-the-background choice, kept in
/// a file of our own in the data folder (the save files keep exactly what they always held).
/// Written like the saves: to a temporary file first, then moved into place. A damaged, foreign or
/// hand-edited file gives the defaults for whatever cannot be read, with one warning; bindings are
/// applied through the action map's swap, so no two competing actions ever share a key and none is
/// left without one.
/// </summary>
public static class ControlSettings
{
    public const string controlsFile = "/Velmoran_controls.json";

    /// <summary>A file of ours is a few hundred bytes: anything much longer is not ours.</summary>
    private const int MaxLength = 16384;

    /// <summary>The camera shake in use (the engine holds it as its shake scale).</summary>
    public static ShakeOption cameraShake(Engine engine) =>
        engine.shakeScale <= 0f ? ShakeOption.Off : engine.shakeScale < 1f ? ShakeOption.Half : ShakeOption.Full;

    public static float ShakeScale(ShakeOption option) => option switch
    {
        ShakeOption.Off => 0f,
        ShakeOption.Half => 0.5f,
        _ => 1f,
    };

    public static void setCameraShake(Engine engine, ShakeOption option) => engine.shakeScale = ShakeScale(option);

    /// <summary>Reads the file into the engine's bindings and options (defaults where there is none).</summary>
    public static void load(Engine engine)
    {
        var folder = engine.SaveFolder;
        var map = engine.Input.Bindings;
        map.ResetAll();
        setCameraShake(engine, ShakeOption.Full);
        engine.Screen.muteWhenUnfocused = false;
        if (!folder.Exists(controlsFile)) return;
        var problems = new List<string>();
        try
        {
            var bytes = folder.ReadAll(controlsFile, MaxLength);
            // The parser checks a name's bytes only when the name is read, and then throws what
            // no damaged file should: refuse a file that is not text before reading any of it.
            if (!Utf8.IsValid(bytes)) throw new JsonException("it is not UTF-8 text");
            using var document = JsonDocument.Parse(bytes);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            ReadBindings(root, "keyboard", problems, (action, name) =>
                Enum.TryParse<Keys>(name, out var key) && Enum.IsDefined(key) && Bindable(action, key) && (map.BindKey(action, key) != null || map.KeyOf(action) == key));
            ReadBindings(root, "gamepad", problems, (action, name) =>
                Enum.TryParse<Buttons>(name, out var button) && Enum.IsDefined(button) && !ActionMap.IsReservedButton(button)
                && (map.BindButton(action, button) != null || map.ButtonOf(action) == button));
            if (root.TryGetProperty("cameraShake", out var shake))
            {
                if (shake.ValueKind == JsonValueKind.String && Enum.TryParse<ShakeOption>(shake.GetString(), ignoreCase: true, out var option)
                    && Enum.IsDefined(option))
                    setCameraShake(engine, option);
                else problems.Add("cameraShake");
            }
            if (root.TryGetProperty("muteWhenUnfocused", out var mute))
            {
                if (mute.ValueKind is JsonValueKind.True or JsonValueKind.False) engine.Screen.muteWhenUnfocused = mute.GetBoolean();
                else problems.Add("muteWhenUnfocused");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            map.ResetAll();
            problems.Add(e.Message);
        }
        if (problems.Count > 0)
            folder.Log.Warning("the controls file " + folder.PathOf(controlsFile) + " could not be read in full, the defaults stand for "
                + string.Join(", ", problems));
    }

    /// <summary>Writes the engine's bindings and options.</summary>
    public static void save(Engine engine)
    {
        var map = engine.Input.Bindings;
        var keyboard = new Dictionary<string, string>();
        var gamepad = new Dictionary<string, string>();
        foreach (var action in ActionMap.Actions)
        {
            keyboard[action.ToString()] = map.KeyOf(action).ToString();
            gamepad[action.ToString()] = map.ButtonOf(action).ToString();
        }
        var bytes = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object>
        {
            ["keyboard"] = keyboard,
            ["gamepad"] = gamepad,
            ["cameraShake"] = cameraShake(engine).ToString().ToLowerInvariant(),
            ["muteWhenUnfocused"] = engine.Screen.muteWhenUnfocused,
        }, new JsonSerializerOptions { WriteIndented = true });
        try
        {
            engine.SaveFolder.Write(controlsFile, stream => stream.Write(bytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.SaveFolder.Log.Error("could not write the controls file " + engine.SaveFolder.PathOf(controlsFile) + ": " + e.Message);
        }
    }

    /// <summary>Escape is Back's and Back's alone; the other reserved keys are nobody's.</summary>
    private static bool Bindable(GameAction action, Keys key) =>
        !ActionMap.IsReservedKey(key) || (action == GameAction.Back && key == Keys.Escape);

    private static void ReadBindings(JsonElement root, string device, List<string> problems, Func<GameAction, string, bool> bind)
    {
        if (!root.TryGetProperty(device, out var table)) return;
        if (table.ValueKind != JsonValueKind.Object)
        {
            problems.Add(device);
            return;
        }
        foreach (var entry in table.EnumerateObject())
        {
            bool read = Enum.TryParse<GameAction>(entry.Name, out var action) && Enum.IsDefined(action)
                && entry.Value.ValueKind == JsonValueKind.String && bind(action, entry.Value.GetString()!);
            if (!read) problems.Add(device + " " + entry.Name);
        }
    }
}
