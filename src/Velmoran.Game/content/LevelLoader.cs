/*
 * Turns Tiled XML into plain objects that answer tile lookups. Load builds a TiledMap, then adds
 * its tilesets, layers and objects, passing each element to a Read helper; LoadTileset enters the
 * same path for a lone tileset. Layer cells keep their raw ids, flip bits included, and gain a
 * meaning only when TiledMap.Resolve strips those bits and searches the tilesets. That search
 * relies on the ascending order Load leaves them in. The loader keeps no state between calls, and
 * malformed structure mostly surfaces as InvalidDataException.
 */
using System.Globalization;
using System.IO.Compression;
using System.Xml.Linq;
using Microsoft.Xna.Framework;

namespace Velmoran.Game.Content;

/// <summary>
/// Reads a level made in the Tiled editor (".tmx", with ".tsx" tilesets beside it or embedded):
/// tile layers in CSV or base64 (plain, zlib or gzip), flipped tiles, several tilesets by
/// firstgid, and object layers whose objects name their kind in "type" or "class". Coordinates
/// stay in map pixels here; <see cref="TiledMap.ToWorld"/> turns them into world units with y up.
/// </summary>
public static class LevelLoader
{
    /// <summary>
    /// The top four bits of a 32-bit tile id. They must be cleared before an id is compared with a
    /// firstgid: 0x80000005 is tile 5 with one flag set, and would otherwise land far beyond any
    /// tileset.
    /// </summary>
    private const uint FlipBits = 0x80000000 | 0x40000000 | 0x20000000 | 0x10000000;

    public static TiledMap Load(string tmxPath)
    {
        var doc = XDocument.Load(tmxPath);
        var map = doc.Root ?? throw new InvalidDataException("empty map " + tmxPath);
        var result = new TiledMap(
            Int(map, "width"), Int(map, "height"), Int(map, "tilewidth"), Int(map, "tileheight"),
            ReadProperties(map));
        // The path is made absolute first, so a bare file name still yields a folder to resolve
        // tilesets and images against.
        var folder = Path.GetDirectoryName(Path.GetFullPath(tmxPath))!;
        foreach (var ts in map.Elements("tileset"))
        {
            int firstGid = Int(ts, "firstgid");
            var source = (string?)ts.Attribute("source");
            // An embedded tileset has its image path relative to the map's folder; an external
            // one, below, has it relative to the folder of its own file, hence the different third
            // argument.
            if (source == null) result.tilesets.Add(ReadTileset(ts, firstGid, folder));
            else
            {
                var tsxPath = Path.GetFullPath(Path.Combine(folder, source));
                var tsx = XDocument.Load(tsxPath).Root ?? throw new InvalidDataException("empty tileset " + tsxPath);
                result.tilesets.Add(ReadTileset(tsx, firstGid, Path.GetDirectoryName(tsxPath)!));
            }
        }
        // Resolve walks this list from the end and takes the first tileset that starts at or below
        // the id, so the list must ascend whatever order the map states.
        result.tilesets.Sort((a, b) => a.firstGid.CompareTo(b.firstGid));
        // Layers keep their document order. The objects of separate groups merge into one list,
        // and only the layer name stored on each tells them apart.
        foreach (var element in map.Elements())
        {
            if (element.Name == "layer") result.layers.Add(ReadLayer(element, result.width, result.height));
            else if (element.Name == "objectgroup")
                foreach (var o in element.Elements("object")) result.objects.Add(ReadObject(o, (string?)element.Attribute("name") ?? ""));
        }
        return result;
    }

    /// <summary>Reads a tileset file on its own (scenes laid out in code draw from one).</summary>
    public static TiledTileset LoadTileset(string tsxPath)
    {
        var tsx = XDocument.Load(tsxPath).Root ?? throw new InvalidDataException("empty tileset " + tsxPath);
        // With a first id of 1, a global id is the local id plus 1, and 0 stays free to mean an
        // empty cell.
        return ReadTileset(tsx, 1, Path.GetDirectoryName(Path.GetFullPath(tsxPath))!);
    }

    private static TiledTileset ReadTileset(XElement ts, int firstGid, string folder)
    {
        var image = ts.Element("image") ?? throw new InvalidDataException("tileset without an image");
        var tileset = new TiledTileset(
            firstGid, (string?)ts.Attribute("name") ?? "",
            Int(ts, "tilewidth"), Int(ts, "tileheight"), Int(ts, "tilecount"), Int(ts, "columns"),
            Path.GetFullPath(Path.Combine(folder, (string)image.Attribute("source")!)));
        foreach (var tile in ts.Elements("tile"))
        {
            var info = new TiledTile((string?)tile.Attribute("type") ?? (string?)tile.Attribute("class") ?? "", ReadProperties(tile));
            // A tile without an object group yields an empty sequence here, so its shapes list is
            // empty and not null.
            foreach (var shape in tile.Element("objectgroup")?.Elements("object") ?? [])
                info.shapes.Add(new RectangleF(Float(shape, "x"), Float(shape, "y"), Float(shape, "width"), Float(shape, "height")));
            // Keyed by the local id, which counts from 0 within the tileset. Only tiles with an
            // element of their own get an entry.
            tileset.tiles[Int(tile, "id")] = info;
        }
        return tileset;
    }

    private static TiledLayer ReadLayer(XElement layer, int mapWidth, int mapHeight)
    {
        int w = (int?)layer.Attribute("width") ?? mapWidth, h = (int?)layer.Attribute("height") ?? mapHeight;
        var gids = new uint[w * h];
        var data = layer.Element("data") ?? throw new InvalidDataException("layer without data");
        var encoding = (string?)data.Attribute("encoding");
        if (encoding == "csv")
        {
            // Trimming and dropping empty entries lets line breaks between rows and a trailing
            // comma pass without adding cells to the count checked next.
            var cells = data.Value.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
            if (cells.Length != gids.Length) throw new InvalidDataException($"layer {(string?)layer.Attribute("name")} has {cells.Length} tiles, not {gids.Length}");
            for (int i = 0; i < cells.Length; i++) gids[i] = uint.Parse(cells[i], CultureInfo.InvariantCulture);
        }
        else if (encoding == "base64")
        {
            var bytes = Inflate(Convert.FromBase64String(data.Value.Trim()), (string?)data.Attribute("compression"));
            // Each id takes four bytes, so a 10 by 5 layer must unpack to exactly 200.
            if (bytes.Length != gids.Length * 4) throw new InvalidDataException("layer data has the wrong length");
            for (int i = 0; i < gids.Length; i++) gids[i] = BitConverter.ToUInt32(bytes, i * 4);
        }
        else
        {
            // Without an encoding each cell is an element. A missing gid counts as 0, cells not
            // listed stay 0, and surplus elements are ignored.
            int i = 0;
            foreach (var tile in data.Elements("tile"))
                if (i < gids.Length) gids[i++] = (uint?)tile.Attribute("gid") ?? 0;
        }
        // An absent "visible" attribute reads as null, and null != 0 is true, so a layer is hidden
        // only by an explicit 0.
        return new TiledLayer((string?)layer.Attribute("name") ?? "", w, h, gids,
            (int?)layer.Attribute("visible") != 0, ReadProperties(layer));
    }

    private static byte[] Inflate(byte[] raw, string? compression)
    {
        if (string.IsNullOrEmpty(compression)) return raw;
        using var input = new MemoryStream(raw);
        using Stream unpack = compression switch
        {
            "zlib" => new ZLibStream(input, CompressionMode.Decompress),
            "gzip" => new GZipStream(input, CompressionMode.Decompress),
            _ => throw new InvalidDataException("unsupported layer compression " + compression),
        };
        using var output = new MemoryStream();
        // Copies until the stream ends, since the unpacked size isn't known here; ReadLayer checks
        // the length afterwards.
        unpack.CopyTo(output);
        return output.ToArray();
    }

    private static TiledObject ReadObject(XElement o, string layerName) => new(
        (string?)o.Attribute("name") ?? "",
        (string?)o.Attribute("type") ?? (string?)o.Attribute("class") ?? "",
        layerName,
        Float(o, "x"), Float(o, "y"), Float(o, "width"), Float(o, "height"),
        ReadProperties(o));

    /// <summary>
    /// The value comes from the attribute or, without one, from the element's text, where Tiled
    /// puts multi-line strings. A repeated name keeps its last value, and an element without
    /// properties gives an empty dictionary.
    /// </summary>
    private static Dictionary<string, string> ReadProperties(XElement e)
    {
        var result = new Dictionary<string, string>();
        foreach (var p in e.Element("properties")?.Elements("property") ?? [])
            result[(string)p.Attribute("name")!] = (string?)p.Attribute("value") ?? p.Value;
        return result;
    }

    /// <summary>
    /// For required attributes: a missing one throws and names the element, while Float below reads
    /// a missing one as 0, as for the size of a point object.
    /// </summary>
    private static int Int(XElement e, string name) =>
        int.Parse((string?)e.Attribute(name) ?? throw new InvalidDataException($"{e.Name} has no {name}"), CultureInfo.InvariantCulture);

    private static float Float(XElement e, string name) =>
        float.Parse((string?)e.Attribute(name) ?? "0", CultureInfo.InvariantCulture);

    /// <summary>The tile id without its flip bits.</summary>
    public static uint ClearFlips(uint gid) => gid & ~FlipBits;
}

public readonly record struct RectangleF(float x, float y, float width, float height);

/// <summary>A map as read: its grid, tilesets, tile layers and objects.</summary>
public sealed class TiledMap(int width, int height, int tileWidth, int tileHeight, Dictionary<string, string> properties)
{
    public int width { get; } = width;
    public int height { get; } = height;
    public int tileWidth { get; } = tileWidth;
    public int tileHeight { get; } = tileHeight;
    public Dictionary<string, string> properties { get; } = properties;
    /// <summary>
    /// Filled after construction. Anything adding to it must keep firstGid ascending, or Resolve
    /// picks the wrong tileset.
    /// </summary>
    public readonly List<TiledTileset> tilesets = new();
    public readonly List<TiledLayer> layers = new();
    public readonly List<TiledObject> objects = new();

    /// <summary>The tileset a tile belongs to (highest firstgid not above it) and its local id.</summary>
    public bool Resolve(uint gid, out TiledTileset tileset, out int localId)
    {
        uint id = LevelLoader.ClearFlips(gid);
        tileset = null!;
        localId = -1;
        // Id 0 is an empty cell, so false here is an ordinary answer and not an error.
        if (id == 0) return false;
        for (int i = tilesets.Count - 1; i >= 0; i--)
        {
            // With tilesets starting at 1 and 101, id 105 stops at the second with local id 4, and
            // id 100 skips it and gets local id 99 in the first.
            if (tilesets[i].firstGid > id) continue;
            tileset = tilesets[i];
            localId = (int)(id - tileset.firstGid);
            // An id past the tileset's end gives false although both out values are already set,
            // so callers must check the result before using them.
            return localId < tileset.tileCount;
        }
        return false;
    }

    /// <summary>A map pixel position in world units: one tile is one unit, y grows upward, the
    /// map's bottom-left corner is the origin.</summary>
    public Vector2 ToWorld(float px, float py) => new(px / tileWidth, height - py / tileHeight);
}

public sealed class TiledTileset(int firstGid, string name, int tileWidth, int tileHeight, int tileCount, int columns, string imagePath)
{
    public int firstGid { get; } = firstGid;
    public string name { get; } = name;
    public int tileWidth { get; } = tileWidth;
    public int tileHeight { get; } = tileHeight;
    public int tileCount { get; } = tileCount;
    public int columns { get; } = columns;
    public string imagePath { get; } = imagePath;
    public readonly Dictionary<int, TiledTile> tiles = new();

    /// <summary>
    /// Null means the tileset file says nothing about this tile, not that the id is invalid.
    /// </summary>
    public TiledTile? Tile(int localId) => tiles.GetValueOrDefault(localId);
}

/// <summary>A tile's kind ("type"/"class"), properties and collision rectangles (tile pixels, y down).</summary>
public sealed class TiledTile(string type, Dictionary<string, string> properties)
{
    public string type { get; } = type;
    public Dictionary<string, string> properties { get; } = properties;
    public readonly List<RectangleF> shapes = new();
}

/// <summary>
/// The ids are stored row by row in one array of width times height: in a layer 10 wide, column 3
/// of row 2 is index 23. Keep x below width, as a larger one would read from the next row.
/// </summary>
public sealed class TiledLayer(string name, int width, int height, uint[] gids, bool visible, Dictionary<string, string> properties)
{
    public string name { get; } = name;
    public int width { get; } = width;
    public int height { get; } = height;
    public bool visible { get; } = visible;
    public Dictionary<string, string> properties { get; } = properties;

    /// <summary>The raw tile id (with flip bits) at a column and row (row 0 at the top).</summary>
    public uint this[int x, int y] => gids[y * width + x];
}

/// <summary>An object of an object layer, in map pixels (y down, from its top-left corner).</summary>
public sealed class TiledObject(string name, string type, string layer, float x, float y, float width, float height, Dictionary<string, string> properties)
{
    public string name { get; } = name;
    public string type { get; } = type;
    public string layer { get; } = layer;
    public float x { get; } = x;
    public float y { get; } = y;
    public float width { get; } = width;
    public float height { get; } = height;
    public Dictionary<string, string> properties { get; } = properties;

    /// <summary>
    /// Falls back both when the property is missing and when its text is no number. Parsing ignores
    /// the machine's culture, so "1.5" reads the same everywhere and "1,5" gives the fallback.
    /// </summary>
    public float Float(string property, float fallback) =>
        properties.TryGetValue(property, out var v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : fallback;
}
