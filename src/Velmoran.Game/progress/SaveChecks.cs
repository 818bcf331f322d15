using System.Globalization;
using Velmoran.Game.Content;

namespace Velmoran.Game.Progress;

/// <summary>
/// What of a loaded progress record the game can use. The game never writes anything else, so a
/// value outside these comes from a damaged or edited file: it is left out, memory keeps what it
/// held for that field, and one warning lists what was left out. A list keeps its good entries.
/// </summary>
internal static class SaveChecks
{
    public static bool isDifficulty(int difficulty) => difficulty is 0 or GameTempData.normalDifficulty;

    public static bool isStage(int stage) => stage is >= 1 and <= LevelCatalogue.Stages;

    /// <summary>Levels are numbered by stage: 11-18, 21-28, 31-38.</summary>
    public static bool isLevel(int level) => LevelCatalogue.IsLevelNumber(level);

    /// <summary>A counter's text is the plain decimal form of a multiple of its factor, as the
    /// counters write it: no sign but "-", no leading zeros, no spaces or stray characters.</summary>
    public static bool isCounterText(string text, int factor) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var product)
        && product % factor == 0
        && product.ToString(CultureInfo.InvariantCulture) == text;

    /// <summary>The value read when it is good, else the one in memory (noted).</summary>
    public static T value<T>(T read, Func<T, bool> good, T inMemory, string what, List<string> leftOut)
    {
        if (good(read)) return read;
        leftOut.Add(what + " " + (read is string text ? quoted(text) : Convert.ToString(read, CultureInfo.InvariantCulture)));
        return inMemory;
    }

    /// <summary>A text from a file as a log line may show it: quoted, cut short, with control
    /// characters written as escapes, so the line stays one readable line.</summary>
    public static string quoted(string text)
    {
        const int shown = 24;
        var line = new System.Text.StringBuilder("\"");
        foreach (var c in text.Length > shown ? text[..shown] : text)
            line.Append(char.IsControl(c) ? "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture) : c.ToString());
        return line.Append(text.Length > shown ? "...\"" : "\"").ToString();
    }

    public static string counter(string read, int factor, string inMemory, string what, List<string> leftOut) =>
        value(read, text => isCounterText(text, factor), inMemory, what + " counter", leftOut);

    /// <summary>The numbers read that are good, each once; the list read itself when all are. A
    /// list left with none (the game never writes an empty one) leaves the one in memory.</summary>
    public static List<int> numbers(List<int> read, Func<int, bool> good, List<int> inMemory, string what, List<string> leftOut)
    {
        var kept = new List<int>(read.Count);
        var seen = new HashSet<int>();
        int bad = 0, repeated = 0;
        foreach (var number in read)
        {
            if (!good(number)) bad++;
            else if (!seen.Add(number)) repeated++;
            else kept.Add(number);
        }
        note(leftOut, bad, what + " that do not exist");
        note(leftOut, repeated, what + " listed twice");
        if (kept.Count == 0)
        {
            leftOut.Add("an empty list of " + what);
            return inMemory;
        }
        return kept.Count == read.Count ? read : kept;
    }

    /// <summary>The torch records read, kept to the game's rules: levels that exist, one record per
    /// level (a level recorded twice has its torches joined into the first), torch indexes of 0
    /// and up, each once, at most <see cref="SaveFormat.MaxTorchesPerLevel"/> a level, and no
    /// level without a torch. The list read itself when it keeps all of them.</summary>
    public static List<LevelData> levels(List<LevelData> read, List<string> leftOut)
    {
        var kept = new List<LevelData>(read.Count);
        var byLevel = new Dictionary<int, (LevelData Record, HashSet<int> Torches)>();
        int noLevel = 0, twice = 0, negative = 0, repeated = 0, tooMany = 0, empty = 0;
        bool changed = false;
        foreach (var record in read)
        {
            if (!isLevel(record.level))
            {
                noLevel++;
                continue;
            }
            bool first = !byLevel.TryGetValue(record.level, out var into);
            if (!first) twice++;
            var torches = first ? new List<TorchData>(record.torchInfo.Count) : into.Record.torchInfo;
            var indexes = first ? new HashSet<int>() : into.Torches;
            foreach (var torch in record.torchInfo)
            {
                if (torch.torchIndex < 0) negative++;
                else if (indexes.Contains(torch.torchIndex)) repeated++;
                else if (torches.Count >= SaveFormat.MaxTorchesPerLevel) tooMany++;
                else
                {
                    indexes.Add(torch.torchIndex);
                    torches.Add(torch);
                }
            }
            if (!first) continue;
            if (torches.Count == 0)
            {
                empty++;
                continue;
            }
            bool whole = torches.Count == record.torchInfo.Count;
            var taken = whole ? record : new LevelData(record.level, torches);
            changed |= !whole;
            byLevel.Add(record.level, (taken, indexes));
            kept.Add(taken);
        }
        note(leftOut, noLevel, "torch records of levels that do not exist");
        note(leftOut, twice, "torch records of a level recorded twice (joined)");
        note(leftOut, negative, "torches with a negative index");
        note(leftOut, repeated, "torches recorded twice");
        note(leftOut, tooMany, "torches past the " + SaveFormat.MaxTorchesPerLevel + " a level may hold");
        note(leftOut, empty, "level records without a torch");
        return changed || kept.Count != read.Count ? kept : read;
    }

    private static void note(List<string> leftOut, int count, string what)
    {
        if (count > 0) leftOut.Add(count.ToString(CultureInfo.InvariantCulture) + " " + what);
    }

    // The game loader reads the files at every scene start: a file that stays the same is
    // reported once.
    private static readonly HashSet<string> reported = new();

    /// <summary>One warning for one file's left-out values.</summary>
    public static void report(string file, List<string> leftOut)
    {
        var folder = FetchData.storage;
        if (leftOut.Count == 0 || folder == null) return;
        var warning = "the save file " + folder.PathOf(file) + " holds what the game cannot use, left out: " + string.Join(", ", leftOut);
        if (reported.Add(warning)) folder.Log.Warning(warning);
    }

    public static void forgetReports() => reported.Clear();
}
