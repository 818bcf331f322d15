using System.Globalization;
using System.Xml;
using Velmoran.Platform.Content;
using Velmoran.Platform.Content.Tiled;
using Velmoran.Platform.Diagnostics;

namespace Velmoran.Game.Content;

/// <summary>One playable level: its number (its scene's name), its map and the facts its map
/// declares as map properties.</summary>
public sealed record LevelEntry(int number, string mapPath, int stage, float darkness, string music, int nextLevel, bool loadNextLevel)
{
    public string sceneName => number.ToString(CultureInfo.InvariantCulture);

    /// <summary>The tile (column, row from the map's top-left) at the centre of the level's most
    /// characteristic view, where the contact sheet of the levels looks; null when the map names none.</summary>
    public (float column, float row)? showcase { get; init; }
}

/// <summary>
/// The levels, from the maps present in "levels/" (named by their number) and their map
/// properties: "stage" (1 to 3, default the tens of the number), "darkness" (0 lit to 1 black),
/// "music" (a track under the content folder), "nextLevel" (the level revealed and loaded after
/// this one; default the next map in number order, 0 for none), "loadNextLevel" (whether
/// finishing reveals it; default when there is one) and "showcaseX"/"showcaseY" (the tile the
/// contact sheet of the levels centres on). The one place that knows level numbers.
/// </summary>
public sealed class LevelCatalogue
{
    public const int LevelsPerStage = 8;
    public const int Stages = 3;
    public const float DefaultDarkness = 0.55f;

    /// <summary>The map properties a level may have.</summary>
    public static readonly IReadOnlySet<string> MapProperties = new HashSet<string> { "stage", "darkness", "music", "nextLevel", "loadNextLevel", "showcaseX", "showcaseY" };

    private readonly List<LevelEntry> levels = new();
    private readonly Dictionary<int, int> torchCounts = new();

    public IReadOnlyList<LevelEntry> Levels => levels;

    public LevelEntry? Find(int number) => levels.Find(l => l.number == number);

    /// <summary>Whether a number names a level of the game's scheme: stage × 10 + 1..8.</summary>
    public static bool IsLevelNumber(int number) => number / 10 is >= 1 and <= Stages && number % 10 is >= 1 and <= LevelsPerStage;

    /// <summary>The number of the <paramref name="index"/>th level (1 to 8) of <paramref name="stage"/> (1 to 3).</summary>
    public static int Number(int stage, int index) => stage * 10 + index;

    /// <summary>A level's short name as the player reads it: stage and place, "2-3" for level 23.</summary>
    public static string ShortName(int number) =>
        (number / 10).ToString(CultureInfo.InvariantCulture) + "-" + (number % 10).ToString(CultureInfo.InvariantCulture);

    /// <summary>How many torches a level's map places (objects of the kind Torch): what its
    /// torch icons count up to. Read from the map the first time it is asked; 0 for a level the
    /// game does not have or a map that cannot be read.</summary>
    public int TorchCount(int number)
    {
        if (torchCounts.TryGetValue(number, out int known)) return known;
        int count = 0;
        if (Find(number) is { } entry)
        {
            try
            {
                count = TiledReader.CountObjects(entry.mapPath, nameof(LevelObjects.Torch));
            }
            catch (Exception e) when (e is InvalidDataException or IOException or XmlException or UnauthorizedAccessException)
            {
                count = 0;
            }
        }
        torchCounts[number] = count;
        return count;
    }

    public static LevelCatalogue Read(Assets assets, Log log)
    {
        var catalogue = new LevelCatalogue();
        var folder = assets.PathOf("levels");
        if (!Directory.Exists(folder)) return catalogue;
        var found = new List<(int Number, string Path)>();
        foreach (var path in Directory.GetFiles(folder, "*.tmx"))
        {
            var stem = Path.GetFileNameWithoutExtension(path);
            if (int.TryParse(stem, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && IsLevelNumber(n)) found.Add((n, path));
            else log.Error($"{Path.GetFileName(path)}: a level map is named by its level number (11 to 18, 21 to 28, 31 to 38)");
        }
        found.Sort((a, b) => a.Number.CompareTo(b.Number));
        for (int i = 0; i < found.Count; i++)
        {
            var (number, path) = found[i];
            var properties = ReadMapProperties(path, log);
            if (properties == null) continue; // an unreadable map is not offered
            int following = i + 1 < found.Count ? found[i + 1].Number : 0;
            int stage = Int(properties, "stage", number / 10, path, log);
            if (stage is < 1 or > Stages)
            {
                log.Error($"{Path.GetFileName(path)}: stage {stage} is not 1 to {Stages}");
                stage = number / 10;
            }
            float darkness = Math.Clamp(Float(properties, "darkness", DefaultDarkness, path, log), 0f, 1f);
            var music = properties.GetValueOrDefault("music") is { Length: > 0 } m ? MusicName(m) : $"music/stage{stage}";
            int next = Int(properties, "nextLevel", following, path, log);
            bool loadNext = properties.TryGetValue("loadNextLevel", out var ln) ? ln == "true" : next != 0;
            foreach (var name in properties.Keys)
                if (!MapProperties.Contains(name))
                    log.Error($"{Path.GetFileName(path)}: unknown map property \"{name}\" (a level has {string.Join(", ", MapProperties)})");
            (float, float)? showcase = null;
            if (properties.ContainsKey("showcaseX") || properties.ContainsKey("showcaseY"))
                showcase = (Float(properties, "showcaseX", 0f, path, log), Float(properties, "showcaseY", 0f, path, log));
            catalogue.levels.Add(new LevelEntry(number, path, stage, darkness, music, next, loadNext) { showcase = showcase });
        }
        return catalogue;
    }

    /// <summary>A track as the music player names it ("music/stage1"), from a file property
    /// that Tiled writes relative to the map ("../music/stage1.wav").</summary>
    private static string MusicName(string file)
    {
        if (file.StartsWith("../", StringComparison.Ordinal)) file = file[3..];
        var extension = Path.GetExtension(file);
        return extension is ".wav" or ".ogg" ? file[..^extension.Length] : file;
    }

    /// <summary>The map's own properties, read without the rest of the map (start-up reads every
    /// level's); null, with one error, when the file cannot be read.</summary>
    private static Dictionary<string, string>? ReadMapProperties(string path, Log log)
    {
        var result = new Dictionary<string, string>();
        try
        {
            using var reader = XmlReader.Create(path, new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, IgnoreWhitespace = true });
            if (!reader.ReadToFollowing("map")) throw new InvalidDataException("it is not a Tiled map");
            if (!reader.ReadToDescendant("properties") && reader.NodeType != XmlNodeType.Element) return result;
            // The map's properties come first among its children; any other element means none.
            if (reader.Name != "properties" || reader.Depth != 1) return result;
            using var list = reader.ReadSubtree();
            while (list.ReadToFollowing("property"))
                if (list.Depth == 1 && list.GetAttribute("name") is { } name)
                    result[name] = list.GetAttribute("value") ?? "";
            return result;
        }
        catch (Exception e) when (e is XmlException or IOException or InvalidDataException or UnauthorizedAccessException)
        {
            log.Error($"{Path.GetFileName(path)}: the map cannot be read: {e.Message}");
            return null;
        }
    }

    private static int Int(Dictionary<string, string> p, string name, int fallback, string path, Log log)
    {
        if (!p.TryGetValue(name, out var text)) return fallback;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) return v;
        log.Error($"{Path.GetFileName(path)}: map property \"{name}\" is not a whole number: \"{text}\"");
        return fallback;
    }

    private static float Float(Dictionary<string, string> p, string name, float fallback, string path, Log log)
    {
        if (!p.TryGetValue(name, out var text)) return fallback;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)) return v;
        log.Error($"{Path.GetFileName(path)}: map property \"{name}\" is not a number: \"{text}\"");
        return fallback;
    }
}
