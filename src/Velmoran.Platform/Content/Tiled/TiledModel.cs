using System.Globalization;
using Microsoft.Xna.Framework;

namespace Velmoran.Platform.Content.Tiled;

/// <summary>A rectangle in map or tile pixels (y down).</summary>
public readonly record struct RectangleF(float x, float y, float width, float height);

/// <summary>A custom property as Tiled typed it: "string", "int", "float", "bool", "color",
/// "file", "object" (an object id) or "class" (members in <see cref="members"/>).</summary>
public sealed class TiledProperty(string name, string type, string value, IReadOnlyDictionary<string, TiledProperty>? members = null)
{
    public string name { get; } = name;
    public string type { get; } = type;
    public string value { get; } = value;
    public IReadOnlyDictionary<string, TiledProperty> members { get; } = members ?? TiledProperties.None;

    public override string ToString() => $"{name} ({type}) = {value}";
}

public static class TiledProperties
{
    public static readonly IReadOnlyDictionary<string, TiledProperty> None = new Dictionary<string, TiledProperty>();

    /// <summary>The property's text, or <paramref name="fallback"/> when it is absent.</summary>
    public static string Text(this IReadOnlyDictionary<string, TiledProperty> properties, string name, string fallback = "") =>
        properties.TryGetValue(name, out var p) ? p.value : fallback;

    public static float Float(this IReadOnlyDictionary<string, TiledProperty> properties, string name, float fallback) =>
        properties.TryGetValue(name, out var p) && float.TryParse(p.value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : fallback;

    public static int Int(this IReadOnlyDictionary<string, TiledProperty> properties, string name, int fallback) =>
        properties.TryGetValue(name, out var p) && int.TryParse(p.value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : fallback;

    public static bool Bool(this IReadOnlyDictionary<string, TiledProperty> properties, string name, bool fallback) =>
        properties.TryGetValue(name, out var p) ? p.value == "true" : fallback;
}

/// <summary>A map as read: its grid, tilesets, tile layers and objects (group layers flattened,
/// in drawing order).</summary>
public sealed class TiledMap(string path, int width, int height, int tileWidth, int tileHeight, IReadOnlyDictionary<string, TiledProperty> properties)
{
    /// <summary>The map file, for messages.</summary>
    public string path { get; } = path;
    public string fileName => Path.GetFileName(path);
    public int width { get; } = width;
    public int height { get; } = height;
    public int tileWidth { get; } = tileWidth;
    public int tileHeight { get; } = tileHeight;
    public IReadOnlyDictionary<string, TiledProperty> properties { get; } = properties;
    public readonly List<TiledTileset> tilesets = new();
    public readonly List<TiledLayer> layers = new();
    public readonly List<TiledObject> objects = new();

    /// <summary>The tileset a tile belongs to (highest firstgid not above it) and its local id.</summary>
    public bool Resolve(uint gid, out TiledTileset tileset, out int localId)
    {
        uint id = TiledReader.ClearFlips(gid);
        tileset = null!;
        localId = -1;
        if (id == 0) return false;
        for (int i = tilesets.Count - 1; i >= 0; i--)
        {
            if (tilesets[i].firstGid > id) continue;
            tileset = tilesets[i];
            localId = (int)(id - tileset.firstGid);
            return localId < tileset.tileCount;
        }
        return false;
    }

    /// <summary>A map pixel position in world units: one tile is one unit, y grows upward, the
    /// map's bottom-left corner is the origin.</summary>
    public Vector2 ToWorld(float px, float py) => new(px / tileWidth, height - py / tileHeight);

    /// <summary>A length in map pixels as world units (x and y).</summary>
    public Vector2 ToWorldSize(float pw, float ph) => new(pw / tileWidth, ph / tileHeight);
}

public sealed class TiledTileset(int firstGid, string name, int tileWidth, int tileHeight, int tileCount, int columns, string imagePath, string? sourcePath)
{
    public int firstGid { get; } = firstGid;
    public string name { get; } = name;
    public int tileWidth { get; } = tileWidth;
    public int tileHeight { get; } = tileHeight;
    public int tileCount { get; } = tileCount;
    public int columns { get; } = columns;
    public string imagePath { get; } = imagePath;

    /// <summary>The ".tsx" file it came from (full path), or null for a tileset inside the map.</summary>
    public string? sourcePath { get; } = sourcePath;
    public readonly Dictionary<int, TiledTile> tiles = new();

    public TiledTile? Tile(int localId) => tiles.GetValueOrDefault(localId);
}

/// <summary>A tile's kind ("type"/"class"), properties and collision rectangles (tile pixels, y down).</summary>
public sealed class TiledTile(string type, IReadOnlyDictionary<string, TiledProperty> properties)
{
    public string type { get; } = type;
    public IReadOnlyDictionary<string, TiledProperty> properties { get; } = properties;
    public readonly List<RectangleF> shapes = new();
}

public sealed class TiledLayer(string name, int width, int height, uint[] gids, bool visible, IReadOnlyDictionary<string, TiledProperty> properties)
{
    public string name { get; } = name;
    public int width { get; } = width;
    public int height { get; } = height;
    public bool visible { get; } = visible;
    public IReadOnlyDictionary<string, TiledProperty> properties { get; } = properties;

    /// <summary>The raw tile id (with flip bits) at a column and row (row 0 at the top).</summary>
    public uint this[int x, int y] => gids[y * width + x];
}

/// <summary>What an object of an object layer outlines.</summary>
public enum TiledShape { Rectangle, Ellipse, Point, Polygon, Polyline, Tile }

/// <summary>
/// An object of an object layer, with its template already merged in. Coordinates are map
/// pixels, y down, from the object's origin: the top-left corner of a rectangle or ellipse, the
/// bottom-left corner of a tile object, the first point of a polygon; it rotates about that
/// origin, clockwise in degrees as Tiled shows it.
/// </summary>
public sealed class TiledObject
{
    public int id { get; init; }
    public string name { get; init; } = "";
    public string type { get; init; } = "";
    /// <summary>The object layer it sits on, with its group layers: "group/layer".</summary>
    public string layer { get; init; } = "";
    public float x { get; init; }
    public float y { get; init; }
    public float width { get; init; }
    public float height { get; init; }
    public float rotation { get; init; }
    public bool visible { get; init; } = true;
    public TiledShape shape { get; init; }

    /// <summary>The tile of a tile object, with its flip bits; 0 for other shapes.</summary>
    public uint gid { get; init; }
    public bool flippedHorizontally => (gid & 0x80000000) != 0;
    public bool flippedVertically => (gid & 0x40000000) != 0;

    /// <summary>A polygon's or polyline's points, relative to the origin (map pixels, y down).</summary>
    public IReadOnlyList<Vector2> points { get; init; } = [];

    /// <summary>The template file it was made from, or null.</summary>
    public string? template { get; init; }

    public IReadOnlyDictionary<string, TiledProperty> properties { get; init; } = TiledProperties.None;

    public override string ToString() => $"object {id} ({(string.IsNullOrEmpty(type) ? "no type" : type)})";
}
