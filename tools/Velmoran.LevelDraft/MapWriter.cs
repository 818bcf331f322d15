/*
 * Builds the text of a Tiled XML map from a parsed draft, in memory and without touching the disk.
 * Write visits each cell once and fills four number grids of the map's size, asking Rock and Ledge
 * for tiles that suit the neighbouring cells. Layer then prints the grids as CSV, and Objects adds
 * the draft's objects followed by four camera limits. One seeded Random runs through the whole
 * pass, so the order of its draws is part of the result. Object ids are worked out ahead of the
 * printing, so the numbering and the printing order must stay in step.
 */
using System.Globalization;
using System.Text;

namespace Velmoran.LevelDraft;

/// <summary>
/// Writes a draft as a Tiled map in the layout the game reads: the back wall, the terrain
/// ("foreground", rock tiles chosen by their neighbours), a see-through layer over secrets,
/// scattered decoration, and the objects with the four camera limits half a tile inside the map.
/// </summary>
public static class MapWriter
{
    /// <summary>
    /// Side of a tile in pixels. Positions are reckoned in tiles and multiplied by this only when
    /// written.
    /// </summary>
    private const int Tile = 28;

    // Tile ids of the stage tilesets (all three share the layout).
    private const int TopLeft = 0, Top = 1, TopB = 2, TopRight = 3, PlatformLeft = 4, Platform = 5, PlatformRight = 6, PlatformSingle = 7;
    private const int Left = 8, Fill = 9, FillB = 10, Right = 11, BottomLeft = 16, Bottom = 17, BottomRight = 18, FillC = 19;
    private const int ColumnTop = 20, Column = 21, ColumnBottom = 22, Single = 23;
    private const int Back = 24, BackB = 25, BackWindow = 28, BackDark = 31;
    private static readonly int[] Hanging = [32, 35, 38, 44];          // stalactite, chain, cobweb, vines
    private static readonly int[] Standing = [33, 36, 37, 39, 40, 41]; // stalagmite, bones, tuft, crystals, mushrooms, rubble

    public static string Write(Draft d, int number)
    {
        // Without a "stage" property the stage is the level number's tens: level 23 uses stage 2.
        int w = d.width, h = d.height, stage = d.properties.TryGetValue("stage", out var s) ? int.Parse(s, CultureInfo.InvariantCulture) : number / 10;
        // Seeded by the level number alone, so the same draft and number give the same map. A draw
        // added, removed or moved changes the variants and decoration of the cells after it.
        var random = new Random(number * 7919);
        // The grids are row by row, index y * w + x. Zero means no tile, so each tile id is stored
        // plus one, matching firstgid="1" in the tileset line.
        var back = new int[w * h];
        var terrain = new int[w * h];
        var secret = new int[w * h];
        var decor = new int[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                char c = Cell(d, x, y);
                int i = y * w + x;
                // A tenth of the wall is dark and two tenths the B variant. A roll of 3 gives a
                // window one time in six, away from the two top and two bottom rows; otherwise it
                // falls to the plain wall. The second draw happens only for a 3 in those inner
                // rows.
                if (c != '.') back[i] = 1 + random.Next(10) switch { 0 => BackDark, 1 or 2 => BackB, 3 when y > 1 && y < h - 2 && random.Next(6) == 0 => BackWindow, _ => Back };
                if (c == '#') terrain[i] = 1 + Rock(d, x, y, random);
                else if (c == '=') terrain[i] = 1 + Ledge(d, x, y);
                else if (c == '~') secret[i] = 1 + (random.Next(4) == 0 ? FillB : Fill);
                else if (IsOpen(c))
                {
                    // Only '#' carries decoration, not ledges or secrets. Cells above and below
                    // the map read as '#', so the top and bottom rows can be decorated too. Where
                    // there is both ceiling and floor, a failed ceiling roll still leaves the
                    // floor its chance.
                    bool ceiling = Solid(d.At(x, y - 1)), floor = Solid(d.At(x, y + 1));
                    if (ceiling && random.Next(100) < 14) decor[i] = 1 + Hanging[random.Next(Hanging.Length)];
                    else if (floor && random.Next(100) < 12) decor[i] = 1 + Standing[random.Next(Standing.Length)];
                }
            }
        foreach (var o in d.objects) decor[o.y * w + o.x] = 0; // nothing drawn over an object's own cell

        var text = new StringBuilder();
        text.Append("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n");
        // The four are the camera limits, which Objects always writes. With 6 objects the ids run
        // to 10 and nextobjectid is 11.
        int objectCount = d.objects.Count + 4;
        text.Append($"<map version=\"1.8\" tiledversion=\"1.8.2\" orientation=\"orthogonal\" renderorder=\"right-down\" width=\"{w}\" height=\"{h}\" tilewidth=\"{Tile}\" tileheight=\"{Tile}\" infinite=\"0\" nextlayerid=\"6\" nextobjectid=\"{objectCount + 1}\">\n");
        text.Append(" <properties>\n");
        // Sorted by ordinal name, so the order of the header lines does not alter the output.
        foreach (var (name, value) in d.properties.Where(p => !IsLimit(p.Key)).OrderBy(p => p.Key, StringComparer.Ordinal))
            text.Append($"  <property name=\"{name}\"{TypeOf(name, value)} value=\"{Escape(value)}\"/>\n");
        text.Append(" </properties>\n");
        text.Append($" <tileset firstgid=\"1\" source=\"../tiles/stage{stage}.tsx\"/>\n");
        Layer(text, 1, "background", w, h, back, " <properties>\n   <property name=\"sorting\" value=\"background\"/>\n  </properties>\n");
        Layer(text, 2, "foreground", w, h, terrain, "");
        Layer(text, 3, "decoration", w, h, decor, "");
        // Without secrets the layer is left out and id 4 stays unused; the object group keeps id 5
        // either way.
        if (secret.Any(v => v != 0))
            Layer(text, 4, "secret", w, h, secret, " <properties>\n   <property name=\"fakeForeground\" type=\"bool\" value=\"true\"/>\n  </properties>\n");
        Objects(text, d, w, h);
        text.Append("</map>\n");
        return text.ToString();
    }

    private static bool Solid(char c) => c is '#';

    /// <summary>The cell's terrain: an object marked secret lies inside see-through rock.</summary>
    private static char Cell(Draft d, int x, int y)
    {
        char c = d.At(x, y);
        return d.legend.TryGetValue(c, out var entry) && entry.secret ? '~' : c;
    }

    /// <summary>Rock meets a secret without an edge, so the secret reads as more of the rock.</summary>
    private static bool Hides(char c) => c is '#' or '~';
    private static bool IsOpen(char c) => c is not ('#' or '=' or '~');

    /// <summary>A rock tile by which of its sides face open space.</summary>
    private static int Rock(Draft d, int x, int y, Random random)
    {
        // True means that side is open. Cells off the map count as rock, so the border shows no
        // edge, but a cell past the end of a short row counts as open and does. A ledge also
        // counts as open.
        bool up = !Hides(Cell(d, x, y - 1)), down = !Hides(Cell(d, x, y + 1)), left = !Hides(Cell(d, x - 1, y)), right = !Hides(Cell(d, x + 1, y));
        // The order of the tests decides: a column is settled before the corners, and up before
        // down. A slab one cell thick, open above and below, therefore gets top tiles.
        if (up && down && left && right) return Single;
        if (left && right) return up ? ColumnTop : down ? ColumnBottom : Column;
        if (up) return left ? TopLeft : right ? TopRight : random.Next(3) == 0 ? TopB : Top;
        if (down) return left ? BottomLeft : right ? BottomRight : Bottom;
        if (left) return Left;
        if (right) return Right;
        return random.Next(8) switch { 0 => FillB, 1 => FillC, _ => Fill };
    }

    private static int Ledge(Draft d, int x, int y)
    {
        // Here true means the ledge continues on that side, the reverse of Rock. A cell with a
        // ledge only to its left is thus the right end: "===" gives PlatformLeft, Platform,
        // PlatformRight.
        bool left = d.At(x - 1, y) == '=', right = d.At(x + 1, y) == '=';
        return left && right ? Platform : left ? PlatformRight : right ? PlatformLeft : PlatformSingle;
    }

    private static void Layer(StringBuilder text, int id, string name, int w, int h, int[] gids, string properties)
    {
        text.Append($" <layer id=\"{id}\" name=\"{name}\" width=\"{w}\" height=\"{h}\">\n");
        if (properties.Length > 0) text.Append(' ').Append(properties);
        text.Append("  <data encoding=\"csv\">\n");
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                text.Append(gids[y * w + x].ToString(CultureInfo.InvariantCulture));
                // A comma follows each number but the very last, line ends included: a 3 by 2
                // layer has five.
                if (x < w - 1 || y < h - 1) text.Append(',');
            }
            text.Append('\n');
        }
        text.Append("</data>\n </layer>\n");
    }

    private static void Objects(StringBuilder text, Draft d, int w, int h)
    {
        text.Append(" <objectgroup id=\"5\" name=\"objects\">\n");
        var ids = new Dictionary<char, int>();
        for (int i = 0; i < d.objects.Count; i++)
        {
            var symbol = d.objects[i].entry.symbol;
            // i + 1 is the id the loop below gives the same object. A second object of the
            // character turns the entry to -1, and it stays so for further ones.
            ids[symbol] = ids.ContainsKey(symbol) ? -1 : i + 1; // a reference needs one object of its character
        }
        int id = 1;
        foreach (var o in d.objects)
        {
            var e = o.entry;
            string name = e.name != null ? $" name=\"{Escape(e.name)}\"" : "";
            string shape;
            if (e.shape == "arch")
            {
                // The polygon's origin is the box's top-left corner.
                shape = $" x=\"{N((o.x + 0.5f - e.w / 2f) * Tile)}\" y=\"{N((o.y + 1 - e.h) * Tile)}\"";
            }
            else if (e.shape == "rect")
            {
                // The box is centred on the cell and grows upward from its floor. A 3x2 box at
                // column 5, row 4 starts at x = (5.5 - 1.5) * 28 = 112 and y = (5 - 2) * 28 = 84.
                // An even width begins half a tile off the grid.
                float x = (o.x + 0.5f - e.w / 2f) * Tile, y = (o.y + 1 - e.h) * Tile;
                shape = $" x=\"{N(x)}\" y=\"{N(y)}\" width=\"{e.w * Tile}\" height=\"{e.h * Tile}\"";
            }
            else if (e.shape == "poly")
                shape = $" x=\"{N((o.x + 0.5f) * Tile)}\" y=\"{N((o.y + 0.5f) * Tile)}\"";
            else
            {
                // Rows count downward, so o.y is the cell's upper edge and o.y + 1 its floor: 112
                // or 140 pixels for row 4.
                float y = e.shape == "top" ? o.y * Tile : (o.y + 1) * Tile;
                shape = $" x=\"{N((o.x + 0.5f) * Tile)}\" y=\"{N(y)}\"";
            }
            text.Append($"  <object id=\"{id++}\"{name} type=\"{e.kind}\"{shape}>\n");
            if (o.properties.Count > 0)
            {
                text.Append("   <properties>\n");
                foreach (var (k, v) in o.properties.OrderBy(p => p.Key, StringComparer.Ordinal))
                {
                    string value = v, type = TypeOf(k, v);
                    if (v.StartsWith('@') && IsLimit(v[1..]))
                        (value, type) = ((d.objects.Count + 1 + Array.IndexOf(Limits, v[1..])).ToString(CultureInfo.InvariantCulture), " type=\"object\"");
                    else if (v.StartsWith('@') && v.Length == 2)
                    {
                        if (!ids.TryGetValue(v[1], out int target) || target < 0)
                            throw new FormatException($"{k}={v}: there must be exactly one '{v[1]}' on the map");
                        (value, type) = (target.ToString(CultureInfo.InvariantCulture), " type=\"object\"");
                    }
                    text.Append($"    <property name=\"{k}\"{type} value=\"{Escape(value)}\"/>\n");
                }
                text.Append("   </properties>\n");
            }
            // Points are relative to the object's own x and y. A draft's polygon has y up and the
            // map has y down, hence the minus: the point 0,1 lies 28 pixels above the cell's
            // middle.
            if (e.shape == "arch") text.Append($"   <polygon points=\"{Arch(e.w, e.h)}\"/>\n");
            else if (e.shape == "poly")
                text.Append($"   <polygon points=\"{string.Join(' ', e.points.Select(p => $"{N(p.x * Tile)},{N(-p.y * Tile)}"))}\"/>\n");
            else if (e.shape != "rect") text.Append("   <point/>\n");
            text.Append("  </object>\n");
        }
        // A limit the header names ("limitRight: 80") stands half a tile inside that column or row.
        float At(string limit, float otherwise) =>
            d.properties.TryGetValue(limit, out var at) ? float.Parse(at, CultureInfo.InvariantCulture) + 0.5f : otherwise;
        (string Name, float X, float Y)[] limits =
        [
            ("limitLeft", At("limitLeft", 0.5f), h / 2f), ("limitRight", At("limitRight", w - 0.5f), h / 2f),
            ("limitTop", w / 2f, At("limitTop", 0.5f)), ("limitBottom", w / 2f, At("limitBottom", h - 0.5f)),
        ];
        // These take the ids after the last object, so this order must match Limits. A header
        // "limitRight: 80" gives 80.5 * 28 = 2254 pixels.
        foreach (var (limit, x, y) in limits)
            text.Append($"  <object id=\"{id++}\" name=\"{limit}\" type=\"CameraLimit\" x=\"{N(x * Tile)}\" y=\"{N(y * Tile)}\">\n   <point/>\n  </object>\n");
        text.Append(" </objectgroup>\n");
    }

    /// <summary>
    /// The position in this array is also the offset of the limit's object id.
    /// </summary>
    private static readonly string[] Limits = ["limitLeft", "limitRight", "limitTop", "limitBottom"];

    private static bool IsLimit(string name) => Array.IndexOf(Limits, name) >= 0;

    /// <summary>A pointed arch filling a box of w×h tiles, in pixels from its top-left corner.</summary>
    private static string Arch(int w, int h)
    {
        // The shoulder is where the upright sides turn inward, measured from the top. For 2x5 it
        // is min(28, 46.7) = 28, giving 0,140 0,28 28,0 56,28 56,140.
        float W = w * Tile, H = h * Tile, shoulder = Math.Min(W / 2f, H / 3f);
        return $"0,{N(H)} 0,{N(shoulder)} {N(W / 2f)},0 {N(W)},{N(shoulder)} {N(W)},{N(H)}";
    }

    private static string TypeOf(string name, string value)
    {
        // The name is tested before the value, so music is a file whatever it holds.
        if (name == "music") return " type=\"file\"";
        if (value is "true" or "false") return " type=\"bool\"";
        // Integers are tried before floats, since "3" parses as both. The names listed here are
        // written as floats even when given whole numbers.
        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)) return name is "darkness" or "showcaseX" or "showcaseY" ? " type=\"float\"" : " type=\"int\"";
        if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out _)) return " type=\"float\"";
        if (value.Length == 9 && value[0] == '#') return " type=\"color\"";
        // With no type attribute Tiled reads the property as a string.
        return "";
    }

    /// <summary>
    /// The decimal separator must be a point in any locale, as a comma parts x from y in polygon
    /// points.
    /// </summary>
    private static string N(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The ampersand goes first; later it would escape the entities the other replacements had just
    /// made.
    /// </summary>
    private static string Escape(string s) => s.Replace("&", "&amp;").Replace("\"", "&quot;").Replace("<", "&lt;");
}
