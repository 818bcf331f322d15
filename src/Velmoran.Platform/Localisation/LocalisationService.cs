using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text;
using Velmoran.Platform.Diagnostics;
using Microsoft.Xna.Framework.Input;
using Velmoran.Platform.Input;

namespace Velmoran.Platform.Localisation;

/// <summary>
/// The game's languages and their phrases: one phrase table per language in the content folder
/// ("lang/&lt;code&gt;.json": the language's own name and its phrases by phrase name). Languages are
/// chosen by that name ("English", "Deutsch"...). A phrase the current language lacks shows its
/// phrase name, so a label is never empty, and is reported once in the log.
/// A phrase names a control with a placeholder, "{key:Jump}" (any <see cref="GameAction"/>): it
/// shows the key or button bound to that action on the device the player used last, so every
/// text that teaches a control follows the player's bindings.
/// </summary>
public sealed partial class LocalisationService
{
    public const string DefaultLanguage = "English";

    private readonly string folder;
    private readonly Log log;
    private readonly HashSet<(string Language, string Phrase)> reported = new();
    private List<(string Name, Dictionary<string, string> Phrases)>? tables;
    private Dictionary<string, string> current = new();
    private string currentName = DefaultLanguage;

    private const string KeyPlaceholder = "{key:";

    private readonly InputState? input;

    public LocalisationService(string folder, Log log, InputState? input = null)
    {
        this.folder = folder;
        this.log = log;
        this.input = input;
        if (input == null) return;
        // Texts naming keys change with the bindings and with the device last used.
        input.Bindings.changed += TextsChanged;
        input.deviceChanged += TextsChanged;
    }

    /// <summary>Raised after the current language, or a key that texts name, has changed.</summary>
    public event Action? languageChanged;

    private void TextsChanged() => languageChanged?.Invoke();

    /// <summary>The names of the languages on offer: English first, then in the order of their codes.</summary>
    public IReadOnlyList<string> languages => Tables.Select(t => t.Name).ToList();

    /// <summary>The language in use. Setting a name that no table has keeps the current one and logs a warning.</summary>
    public string currentLanguage
    {
        get
        {
            _ = Tables;
            return currentName;
        }
        set
        {
            if (value == currentLanguage) return;
            var table = Tables.FindIndex(t => t.Name == value);
            if (table < 0)
            {
                log.Warning($"no language named {value}");
                return;
            }
            currentName = value;
            current = Tables[table].Phrases;
            languageChanged?.Invoke();
        }
    }

    /// <summary>The phrase in the current language, or the phrase name itself when it has none.</summary>
    public string Phrase(string phraseName)
    {
        _ = Tables;
        if (current.TryGetValue(phraseName, out var text)) return text.Contains(KeyPlaceholder, StringComparison.Ordinal) ? WithKeys(text) : text;
        if (reported.Add((currentName, phraseName))) log.Warning($"missing phrase {phraseName} in {currentName}");
        return phraseName;
    }

    /// <summary>The key or button of <paramref name="action"/> on the device used last, as the
    /// current language writes it.</summary>
    public string KeyText(GameAction action)
    {
        var map = input?.Bindings;
        if (input?.lastDevice == InputDevice.GamePad) return ButtonText(map?.ButtonOf(action) ?? ActionMap.DefaultButton(action));
        return KeyText(map?.KeyOf(action) ?? ActionMap.DefaultKey(action));
    }

    /// <summary>A key as the current language writes it (the phrase "key_&lt;name&gt;" where there is one).</summary>
    public string KeyText(Keys key)
    {
        _ = Tables;
        return current.TryGetValue("key_" + key, out var text) ? text : KeyNames.Of(key);
    }

    /// <summary>A gamepad button as the current language writes it.</summary>
    public string ButtonText(Buttons button)
    {
        _ = Tables;
        return current.TryGetValue("pad_" + button, out var text) ? text : KeyNames.Of(button);
    }

    /// <summary>Replaces each "{key:Action}" with the action's key; an unknown action stays as written.</summary>
    private string WithKeys(string text)
    {
        var built = new StringBuilder(text.Length);
        int at = 0;
        while (at < text.Length)
        {
            int open = text.IndexOf(KeyPlaceholder, at, StringComparison.Ordinal);
            int close = open < 0 ? -1 : text.IndexOf('}', open);
            if (close < 0)
            {
                built.Append(text, at, text.Length - at);
                break;
            }
            built.Append(text, at, open - at);
            var name = text.AsSpan(open + KeyPlaceholder.Length, close - open - KeyPlaceholder.Length);
            if (Enum.TryParse<GameAction>(name, out var action) && Enum.IsDefined(action)) built.Append(KeyText(action));
            else built.Append(text, open, close + 1 - open);
            at = close + 1;
        }
        return built.ToString();
    }

    public bool HasPhrase(string phraseName)
    {
        _ = Tables;
        return current.ContainsKey(phraseName);
    }

    private List<(string Name, Dictionary<string, string> Phrases)> Tables => tables ??= Load();

    private List<(string Name, Dictionary<string, string> Phrases)> Load()
    {
        var loaded = new List<(string Code, string Name, Dictionary<string, string> Phrases)>();
        bool unreadable = false;
        if (Directory.Exists(folder))
        {
            foreach (var path in Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal))
            {
                try
                {
                    var file = JsonSerializer.Deserialize(File.ReadAllText(path), PhraseTableFormat.Default.FileJson);
                    if (file == null || string.IsNullOrEmpty(file.Language)) throw new InvalidDataException("no language name");
                    if (file.Phrases == null) throw new InvalidDataException("no phrases");
                    // A phrase written as null is one the table lacks: it shows its name, as any other.
                    var empty = file.Phrases.Where(p => p.Value == null).Select(p => p.Key).ToList();
                    foreach (var name in empty) file.Phrases.Remove(name);
                    if (empty.Count > 0) log.Error($"phrase table {Path.GetFileName(path)} has no text for {string.Join(", ", empty)}");
                    loaded.Add((Path.GetFileNameWithoutExtension(path), file.Language, file.Phrases));
                }
                catch (Exception e) when (e is IOException or JsonException or InvalidDataException or UnauthorizedAccessException)
                {
                    log.Error($"phrase table {Path.GetFileName(path)} could not be read: {e.Message}");
                    unreadable = true;
                }
            }
        }
        if (loaded.Count == 0) log.Warning("no phrase tables in " + folder);
        var ordered = InOrder(loaded);
        var first = ordered.FindIndex(t => t.Name == currentName);
        if (first < 0 && ordered.Count > 0)
        {
            // Without its table a language would show every text as its phrase name: the texts
            // show in the first language there is instead.
            // An error unless a table that could not be read was this language's.
            log.Write(unreadable ? LogLevel.Warning : LogLevel.Error, $"no phrase table of {currentName} in {folder}: the texts show in {ordered[0].Name}");
            first = 0;
            currentName = ordered[0].Name;
        }
        current = first >= 0 ? ordered[first].Phrases : new Dictionary<string, string>();
        return ordered;
    }

    /// <summary>The default language first, then the others by their file's name.</summary>
    private static List<(string Name, Dictionary<string, string> Phrases)> InOrder(List<(string Code, string Name, Dictionary<string, string> Phrases)> loaded) =>
        loaded.OrderBy(t => t.Name == DefaultLanguage ? 0 : 1).ThenBy(t => t.Code, StringComparer.Ordinal)
            .Select(t => (t.Name, t.Phrases)).ToList();

    /// <summary>Reads a table from memory and puts two in order (see <see cref="Content.ContentFormats"/>).</summary>
    internal static void WarmUpFormat()
    {
        var file = JsonSerializer.Deserialize("""{"language":"a","phrases":{"a":"a"}}""", PhraseTableFormat.Default.FileJson)!;
        InOrder([("b", file.Language, file.Phrases), ("a", DefaultLanguage, file.Phrases)]);
    }

    // The reader is generated at build time (see AnimatorController).
    [JsonSerializable(typeof(FileJson))]
    private sealed partial class PhraseTableFormat : JsonSerializerContext;

    private sealed class FileJson
    {
        [JsonPropertyName("language")] public string Language { get; set; } = "";
        [JsonPropertyName("phrases")] public Dictionary<string, string> Phrases { get; set; } = new();
    }
}
