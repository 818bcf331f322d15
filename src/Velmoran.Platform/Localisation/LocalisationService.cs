using System.Text.Json;
using System.Text.Json.Serialization;
using Velmoran.Platform.Diagnostics;

namespace Velmoran.Platform.Localisation;

/// <summary>
/// The game's languages and their phrases: one phrase table per language in the content folder
/// ("lang/&lt;code&gt;.json": the language's own name and its phrases by phrase name). Languages are
/// chosen by that name ("English", "Deutsch"...). A phrase the current language lacks shows its
/// phrase name, so a label is never empty, and is reported once in the log.
/// </summary>
public sealed class LocalisationService
{
    public const string DefaultLanguage = "English";

    private readonly string folder;
    private readonly Log log;
    private readonly HashSet<(string Language, string Phrase)> reported = new();
    private List<(string Name, Dictionary<string, string> Phrases)>? tables;
    private Dictionary<string, string> current = new();
    private string currentName = DefaultLanguage;

    public LocalisationService(string folder, Log log)
    {
        this.folder = folder;
        this.log = log;
    }

    /// <summary>Raised after the current language has changed.</summary>
    public event Action? languageChanged;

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
        if (current.TryGetValue(phraseName, out var text)) return text;
        if (reported.Add((currentName, phraseName))) log.Warning($"missing phrase {phraseName} in {currentName}");
        return phraseName;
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
        if (Directory.Exists(folder))
        {
            foreach (var path in Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal))
            {
                try
                {
                    var file = JsonSerializer.Deserialize<FileJson>(File.ReadAllText(path));
                    if (file == null || string.IsNullOrEmpty(file.Language)) throw new InvalidDataException("no language name");
                    loaded.Add((Path.GetFileNameWithoutExtension(path), file.Language, file.Phrases));
                }
                catch (Exception e) when (e is IOException or JsonException or InvalidDataException or UnauthorizedAccessException)
                {
                    log.Error($"phrase table {Path.GetFileName(path)} could not be read: {e.Message}");
                }
            }
        }
        if (loaded.Count == 0) log.Warning("no phrase tables in " + folder);
        var ordered = loaded.OrderBy(t => t.Name == DefaultLanguage ? 0 : 1).ThenBy(t => t.Code, StringComparer.Ordinal)
            .Select(t => (t.Name, t.Phrases)).ToList();
        var first = ordered.FindIndex(t => t.Name == currentName);
        current = first >= 0 ? ordered[first].Phrases : new Dictionary<string, string>();
        return ordered;
    }

    private sealed class FileJson
    {
        [JsonPropertyName("language")] public string Language { get; set; } = "";
        [JsonPropertyName("phrases")] public Dictionary<string, string> Phrases { get; set; } = new();
    }
}
