using System.Globalization;

namespace Velmoran.LevelDraft;

/// <summary>
/// A level draft. Header lines "name: value" become map properties (stage, darkness, music,
/// nextLevel, loadNextLevel). "legend:" lines give a character a kind and its properties:
///   T = Torch                      a 1×1 rectangle standing on the cell's floor
///   H = HeroSpawn point            a point at the bottom middle of its cell
///   A = AcidDrop point top         a point at the top middle of its cell (hangs from the ceiling)
///   s = Swamp 3x1                  a rectangle 3 cells wide, its bottom on the cell's floor
///   S = Sign phrase=sign_jump      properties: int, float, bool, #colour, @X (the object of
///                                  legend character X), @limitRight (a camera limit), anything
///                                  else a string
///   W = PolyWobbler 2x5 arch       a polygon: a pointed arch filling the 2×5 box
///   w = PolyWobbler poly=0,1/1,0/0,-1/-1,0   any polygon, its points in tiles from the cell's
///                                  middle (y up)
///   $ = Coin secret                the object's cell is see-through rock too (inside a secret)
/// Header lines limitLeft, limitRight (a column), limitTop, limitBottom (a row) move a camera
/// limit off the map's edge, for a LimitShift to move on later; they are not map properties.
/// "map:" starts the grid, one line a row. Terrain: '#' rock, '=' a ledge (a thin slab, solid
/// from below too: the hero jumps onto it from the side, not up through it), '~' a see-through
/// rock over a secret, ' ' open cave with the back wall behind, '.' open with no back wall (the
/// sky or the backdrop shows). Any legend character is an object over open space.
/// Torches are numbered 1, 2, 3 in reading order unless the legend gives torchIndex.
/// </summary>
public sealed class Draft
{
    public readonly Dictionary<string, string> properties = new();
    public readonly Dictionary<char, LegendEntry> legend = new();
    public readonly List<string> rows = new();
    public readonly List<DraftObject> objects = new();

    public int width => rows.Count == 0 ? 0 : rows.Max(r => r.Length);
    public int height => rows.Count;

    public char At(int x, int y) => y < 0 || y >= rows.Count ? '#' : x < 0 || x >= rows[y].Length ? (x < 0 || x >= width ? '#' : '.') : rows[y][x];

    public static Draft Parse(string text)
    {
        var draft = new Draft();
        string section = "header";
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            if (section != "map" && (line.TrimStart().StartsWith("//", StringComparison.Ordinal) || line.Trim().Length == 0)) continue;
            if (line.Trim() == "legend:") { section = "legend"; continue; }
            if (line.Trim() == "map:") { section = "map"; continue; }
            switch (section)
            {
                case "header":
                    int colon = line.IndexOf(':');
                    if (colon < 0) throw new FormatException("a header line is \"name: value\": " + line);
                    draft.properties[line[..colon].Trim()] = line[(colon + 1)..].Trim();
                    break;
                case "legend":
                    var entry = LegendEntry.Parse(line);
                    if (!draft.legend.TryAdd(entry.symbol, entry)) throw new FormatException($"'{entry.symbol}' is in the legend twice");
                    break;
                default:
                    draft.rows.Add(line);
                    break;
            }
        }
        while (draft.rows.Count > 0 && draft.rows[^1].Trim().Length == 0) draft.rows.RemoveAt(draft.rows.Count - 1);
        if (draft.rows.Count == 0) throw new FormatException("the draft has no map");
        int torch = 1;
        for (int y = 0; y < draft.height; y++)
            for (int x = 0; x < draft.rows[y].Length; x++)
            {
                char c = draft.rows[y][x];
                if (c is '#' or '=' or '~' or ' ' or '.') continue;
                if (!draft.legend.TryGetValue(c, out var entry)) throw new FormatException($"'{c}' at column {x}, row {y} is not in the legend");
                var props = new Dictionary<string, string>(entry.properties);
                if (entry.kind == "Torch" && !props.ContainsKey("torchIndex")) props["torchIndex"] = (torch++).ToString(CultureInfo.InvariantCulture);
                draft.objects.Add(new DraftObject(entry, x, y, props));
            }
        return draft;
    }
}

public sealed record LegendEntry(char symbol, string kind, string shape, int w, int h, Dictionary<string, string> properties, string? name, bool secret,
    IReadOnlyList<(float x, float y)> points)
{
    public static LegendEntry Parse(string line)
    {
        var parts = line.Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 3 || parts[0].Length != 1 || parts[1] != "=") throw new FormatException("a legend line is \"X = Kind [point|top|WxH] [secret] [name=value...]\": " + line);
        string shape = "rect";
        int w = 1, h = 1;
        string? name = null;
        bool secret = false;
        var points = new List<(float x, float y)>();
        var props = new Dictionary<string, string>();
        foreach (var p in parts.Skip(3))
        {
            if (p is "point" or "top" or "arch") shape = p;
            else if (p == "secret") secret = true;
            else if (p.StartsWith("poly=", StringComparison.Ordinal))
            {
                shape = "poly";
                foreach (var pair in p[5..].Split('/'))
                {
                    if (pair.Split(',') is not [var px, var py]
                        || !float.TryParse(px, NumberStyles.Float, CultureInfo.InvariantCulture, out float fx)
                        || !float.TryParse(py, NumberStyles.Float, CultureInfo.InvariantCulture, out float fy))
                        throw new FormatException($"a polygon point is \"x,y\", not \"{pair}\": {line}");
                    points.Add((fx, fy));
                }
                if (points.Count < 3) throw new FormatException("a polygon has three points or more: " + line);
            }
            else if (p.Contains('x') && !p.Contains('=') && p.Split('x') is [var a, var b] && int.TryParse(a, out w) && int.TryParse(b, out h)) { }
            else if (p.StartsWith("name=", StringComparison.Ordinal)) name = p[5..].Replace('_', ' ');
            else if (p.Split('=', 2) is [var k, var v]) props[k] = v;
            else throw new FormatException($"\"{p}\" is neither a shape, a size nor a property: {line}");
        }
        if (w < 1 || h < 1) throw new FormatException("a size is at least 1x1: " + line);
        return new LegendEntry(parts[0][0], parts[2], shape, w, h, props, name, secret, points);
    }
}

public sealed record DraftObject(LegendEntry entry, int x, int y, Dictionary<string, string> properties);
