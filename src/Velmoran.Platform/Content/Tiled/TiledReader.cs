/*
 * Turns Tiled's XML into the TiledMap model. Load gives each map its own MapReader, which reads
 * the tilesets first and then walks the layers recursively, because merging an object's template
 * looks up the map's tilesets and may append one. Tilesets, properties and numbers go through
 * static helpers that maps, templates and LoadTileset share. CountObjects takes a separate
 * streaming path that builds no model, so a change to how an object's kind is found concerns both
 * KindOf and ReadObject. Relative paths resolve against the folder of the file that names them,
 * and the listed parse and file errors are rethrown as InvalidDataException with the file's name
 * in front.
 */
using System.Globalization;
using System.IO.Compression;
using System.Xml;
using System.Xml.Linq;
using Microsoft.Xna.Framework;

namespace Velmoran.Platform.Content.Tiled;

/// <summary>
/// Reads maps made in the Tiled editor (".tmx", with ".tsx" tilesets and ".tx" object templates
/// beside them), as Tiled 1.8 writes them and as later versions do: tile layers in CSV, XML or
/// base64 (plain, zlib, gzip), flipped tiles, several tilesets by firstgid, group layers at any
/// depth, and objects of every shape with their id, kind ("type", or "class" as 1.9 wrote it),
/// rotation, visibility, typed properties and template. A map that cannot be read throws an
/// <see cref="InvalidDataException"/> whose message names the file.
/// </summary>
public static class TiledReader
{
    /// <summary>
    /// The top four bits of a gid; the low 28 hold the tile's number, so 0x80000005 is tile 5 with
    /// one flag set. The flags must be masked off before a gid is compared with a firstgid, and put
    /// back when a gid is renumbered, as Template does.
    /// </summary>
    private const uint FlipBits = 0x80000000 | 0x40000000 | 0x20000000 | 0x10000000;

    /// <summary>The tile id without its flip bits.</summary>
    public static uint ClearFlips(uint gid) => gid & ~FlipBits;

    /// <summary>
    /// The full path matters beyond opening the file: MapReader takes its folder from it, and
    /// tilesets are later matched by full path. The reader is new for each call, so cached
    /// templates and appended tilesets do not carry over from one map to the next.
    /// </summary>
    public static TiledMap Load(string tmxPath)
    {
        try
        {
            return new MapReader(Path.GetFullPath(tmxPath)).Read();
        }
        catch (Exception e) when (e is XmlException or FormatException or OverflowException or IOException or InvalidDataException
                                      or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            // Messages nest from the outside in: a broken tileset reads as "level.tmx: tiles.tsx:
            // reason", since TilesetOf has already put its own file name in front. The first
            // exception stays reachable as the inner one.
            throw new InvalidDataException($"{Path.GetFileName(tmxPath)}: {e.Message}", e);
        }
    }

    /// <summary>How many of the map's objects are of <paramref name="type"/> (their own "type"
    /// or "class", else their template's), counted as <see cref="Load"/> would place them but
    /// read as a stream past the tile layers and tilesets: the menu counts every level's torches
    /// as it starts. A file that cannot be read as a map throws as <see cref="Load"/> does.</summary>
    public static int CountObjects(string tmxPath, string type)
    {
        var full = Path.GetFullPath(tmxPath);
        try
        {
            var folder = Path.GetDirectoryName(full)!;
            // Template path to kind, shared by the whole recursion, so a template used by a
            // hundred objects is opened once per call.
            var templateTypes = new Dictionary<string, string>();
            using var reader = XmlReader.Create(full, new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, IgnoreWhitespace = true });
            // MoveToContent passes over the XML declaration and comments, leaving the reader on
            // the root element. CountInLayers needs it there, because ReadSubtree works only from
            // an element.
            if (reader.MoveToContent() != XmlNodeType.Element || reader.Name != "map")
                throw new InvalidDataException($"{Path.GetFileName(full)} is not a Tiled map file");
            // The maps the reader refuses count nothing.
            if ((reader.GetAttribute("orientation") ?? "orthogonal") != "orthogonal" || reader.GetAttribute("infinite") == "1")
                throw new InvalidDataException("the map is not one the game reads");
            return CountInLayers(reader, type, folder, templateTypes);
        }
        catch (Exception e) when (e is XmlException or IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException)
        {
            throw new InvalidDataException($"{Path.GetFileName(tmxPath)}: {e.Message}", e);
        }
    }

    /// <summary>The objects of <paramref name="type"/> in the layers under the element the
    /// reader stands on (the map, or a group at any depth), as <see cref="MapReader"/> reads them.</summary>
    private static int CountInLayers(XmlReader container, string type, string folder, Dictionary<string, string> templateTypes)
    {
        int count = 0;
        using var layers = container.ReadSubtree();
        // The first Read lands on the container itself (depth 0), the second on its first child
        // (depth 1). For an empty container the second Read reaches the end, and the loop below
        // does not run.
        layers.Read();
        layers.Read();
        while (!layers.EOF)
        {
            // Steps over comments, text and the container's own end tag; only direct child
            // elements are layers.
            if (layers.NodeType != XmlNodeType.Element || layers.Depth != 1)
            {
                layers.Read();
                continue;
            }
            switch (layers.Name)
            {
                case "group":
                    // Closing the nested subtree reader leaves this one on the group's end tag, or
                    // on the group itself when it is empty, so one more Read is needed to reach
                    // the next sibling.
                    count += CountInLayers(layers, type, folder, templateTypes);
                    layers.Read();
                    break;
                case "objectgroup":
                    // Depth 1 here means a direct child of the object layer. KindOf looks only at
                    // attributes and does not move the reader, so the loop goes on from the same
                    // object.
                    using (var objects = layers.ReadSubtree())
                        while (objects.Read())
                            if (objects.NodeType == XmlNodeType.Element && objects.Depth == 1 && objects.Name == "object"
                                && KindOf(objects, folder, templateTypes) == type)
                                count++;
                    layers.Read();
                    break;
                default:
                    // Skip already ends on the node after the element. A Read here as well would
                    // jump over the next layer, since whitespace between elements is ignored.
                    // Skipping a tileset whole also keeps the collision objects inside its tiles
                    // out of the count.
                    layers.Skip();
                    break;
            }
        }
        return count;
    }

    /// <summary>
    /// The object's own attribute wins even when it is empty, and the template file is opened only
    /// if the object has neither "type" nor "class". An object with no kind anywhere gives "",
    /// which is cached like any other result.
    /// </summary>
    private static string KindOf(XmlReader o, string folder, Dictionary<string, string> templateTypes)
    {
        if ((o.GetAttribute("type") ?? o.GetAttribute("class")) is { } own) return own;
        if (o.GetAttribute("template") is not { } templateFile) return "";
        var txPath = Path.GetFullPath(Path.Combine(folder, templateFile));
        if (!templateTypes.TryGetValue(txPath, out var kind))
        {
            var template = Root(txPath, "template").Element("object") ?? throw new InvalidDataException($"template {Path.GetFileName(txPath)} has no object");
            kind = (string?)template.Attribute("type") ?? (string?)template.Attribute("class") ?? "";
            templateTypes[txPath] = kind;
        }
        return kind;
    }

    /// <summary>Reads a tileset file on its own (scenes laid out in code draw from one).</summary>
    public static TiledTileset LoadTileset(string tsxPath)
    {
        var full = Path.GetFullPath(tsxPath);
        try
        {
            // With firstgid 1, a tile's gid is its local id plus one, which leaves gid 0 free to
            // mean "no tile". The full path becomes the tileset's sourcePath.
            return ReadTileset(Root(full, "tileset"), 1, Path.GetDirectoryName(full)!, full);
        }
        catch (Exception e) when (e is XmlException or FormatException or OverflowException or IOException or InvalidDataException)
        {
            throw new InvalidDataException($"{Path.GetFileName(tsxPath)}: {e.Message}", e);
        }
    }

    /// <summary>
    /// Loads a whole XML file and checks its root element's name, so a tileset given where a
    /// template is expected fails here with a clear message and not later on a missing child.
    /// </summary>
    private static XElement Root(string path, string expected)
    {
        var root = XDocument.Load(path).Root;
        if (root == null || root.Name != expected)
            throw new InvalidDataException($"{Path.GetFileName(path)} is not a Tiled {expected} file");
        return root;
    }

    /// <summary>
    /// Holds the state of one map while it is read: its folder, the templates parsed so far and the
    /// map being filled. Read sets the map before any layer is visited, and ReadLayer, ReadObject
    /// and Template rely on that.
    /// </summary>
    private sealed class MapReader(string path)
    {
        private readonly string folder = Path.GetDirectoryName(path)!;
        private readonly Dictionary<string, XElement> templates = new();
        private TiledMap map = null!;

        public TiledMap Read()
        {
            var root = Root(path, "map");
            var orientation = (string?)root.Attribute("orientation") ?? "orthogonal";
            if (orientation != "orthogonal") throw new InvalidDataException($"{orientation} maps are not supported");
            if ((int?)root.Attribute("infinite") == 1) throw new InvalidDataException("infinite maps are not supported");
            map = new TiledMap(path, Int(root, "width"), Int(root, "height"), Int(root, "tilewidth"), Int(root, "tileheight"),
                ReadProperties(root));
            // Pixel positions are later divided by the tile size, and layer arrays are sized from
            // width and height, so zero or negative values stop here.
            if (map.width <= 0 || map.height <= 0 || map.tileWidth <= 0 || map.tileHeight <= 0)
                throw new InvalidDataException("the map has no size");
            foreach (var ts in root.Elements("tileset")) map.tilesets.Add(TilesetOf(ts, folder, Int(ts, "firstgid")));
            // TiledMap.Resolve walks this list from the end and takes the first tileset whose
            // firstgid is not above the id, which is right only in ascending order. It must be
            // sorted before the layers are read, as templates append to it.
            map.tilesets.Sort((a, b) => a.firstGid.CompareTo(b.firstGid));
            ReadLayers(root, "", true, Vector2.Zero);
            return map;
        }

        /// <summary>
        /// Depth-first in document order, so the flat lists keep the drawing order. Visibility and
        /// offset are inherited: a hidden group hides everything in it, and an object layer offset
        /// by 8 inside a group offset by 16 moves its objects by 24. Nested names build a path such
        /// as "outer/inner/layer". Elements of other names are passed over.
        /// </summary>
        private void ReadLayers(XElement parent, string group, bool visible, Vector2 offset)
        {
            foreach (var element in parent.Elements())
            {
                var name = (string?)element.Attribute("name") ?? "";
                // A missing attribute gives null, which is not equal to 0, so layers are visible
                // unless marked otherwise.
                bool shown = visible && (int?)element.Attribute("visible") != 0;
                var at = offset + new Vector2(FloatOr(element, "offsetx", 0f), FloatOr(element, "offsety", 0f));
                switch (element.Name.LocalName)
                {
                    case "layer":
                        map.layers.Add(ReadLayer(element, shown));
                        break;
                    case "objectgroup":
                        foreach (var o in element.Elements("object"))
                            map.objects.Add(ReadObject(o, group + name, shown, at));
                        break;
                    case "group":
                        ReadLayers(element, group + name + "/", shown, at);
                        break;
                }
            }
        }

        // Runs over every cell of a layer: compiled optimised from its first call, so a later
        // level's load does not stop to recompile it mid-loop.
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
        private TiledLayer ReadLayer(XElement layer, bool visible)
        {
            int w = (int?)layer.Attribute("width") ?? map.width, h = (int?)layer.Attribute("height") ?? map.height;
            if (w != map.width || h != map.height) throw new InvalidDataException($"layer {(string?)layer.Attribute("name")} is not the map's size");
            var gids = new uint[w * h];
            var data = layer.Element("data") ?? throw new InvalidDataException("layer without data");
            var encoding = (string?)data.Attribute("encoding");
            if (encoding == "csv")
            {
                // Each row but the last ends in a comma and a line break; trimming and dropping
                // empty entries removes both, so the count can be held to exactly width times
                // height.
                var cells = data.Value.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
                if (cells.Length != gids.Length) throw new InvalidDataException($"layer {(string?)layer.Attribute("name")} has {cells.Length} tiles, not {gids.Length}");
                // Parsed as unsigned because flip bits take a gid beyond int's range: tile 5 with
                // the top bit set is written 2147483653.
                for (int i = 0; i < cells.Length; i++) gids[i] = uint.Parse(cells[i], CultureInfo.InvariantCulture);
            }
            else if (encoding == "base64")
            {
                // Four bytes per cell, so a 10 by 10 layer must unpack to exactly 400. Inflate may
                // return fewer bytes or one too many, and the length check that follows refuses
                // both.
                var bytes = Inflate(Convert.FromBase64String(data.Value.Trim()), (string?)data.Attribute("compression"), gids.Length * 4);
                if (bytes.Length != gids.Length * 4) throw new InvalidDataException("layer data has the wrong length");
                for (int i = 0; i < gids.Length; i++) gids[i] = BitConverter.ToUInt32(bytes, i * 4);
            }
            else
            {
                // Cells left without a tile element, and tile elements without a gid, stay 0,
                // which means empty.
                int i = 0;
                foreach (var tile in data.Elements("tile"))
                    if (i < gids.Length) gids[i++] = (uint?)tile.Attribute("gid") ?? 0;
            }
            return new TiledLayer((string?)layer.Attribute("name") ?? "", w, h, gids, visible, ReadProperties(layer));
        }

        /// <summary>An object with its template under it: the object's own attributes and
        /// properties win over the template's.</summary>
        private TiledObject ReadObject(XElement own, string layer, bool layerVisible, Vector2 offset)
        {
            var templateFile = (string?)own.Attribute("template");
            XElement? template = null;
            uint templateGid = 0;
            if (templateFile != null)
            {
                (template, templateGid) = Template(Path.GetFullPath(Path.Combine(folder, templateFile)));
            }
            // The fallback works per attribute: an object that sets only its width still takes its
            // height from the template.
            string? Attr(string name) => (string?)own.Attribute(name) ?? (string?)template?.Attribute(name);
            float F(string name, float fallback) => Attr(name) is { } v ? float.Parse(v, CultureInfo.InvariantCulture) : fallback;

            // The object's own gid is already in this map's numbering, while the template's was
            // renumbered by Template, so the two can stand in for each other here.
            uint gid = own.Attribute("gid") != null ? uint.Parse((string)own.Attribute("gid")!, CultureInfo.InvariantCulture) : templateGid;
            // The outline is a child element, not an attribute, so it falls back separately. A gid
            // outranks it, and with neither the object is a rectangle. Polygon and Polyline can
            // only come from this element, so it is never null where the points are read below.
            var shapeSource = ShapeElement(own) ?? (template != null ? ShapeElement(template) : null);
            var shape = gid != 0 ? TiledShape.Tile : shapeSource?.Name.LocalName switch
            {
                "ellipse" => TiledShape.Ellipse,
                "point" => TiledShape.Point,
                "polygon" => TiledShape.Polygon,
                "polyline" => TiledShape.Polyline,
                _ => TiledShape.Rectangle,
            };
            var properties = template != null ? Merge(ReadProperties(template), ReadProperties(own)) : ReadProperties(own);
            return new TiledObject
            {
                id = Int(own, "id"),
                name = Attr("name") ?? "",
                type = Attr("type") ?? Attr("class") ?? "",
                layer = layer,
                x = F("x", 0f) + offset.X,
                y = F("y", 0f) + offset.Y,
                width = F("width", 0f),
                height = F("height", 0f),
                rotation = F("rotation", 0f),
                visible = layerVisible && Attr("visible") != "0",
                gid = gid,
                shape = shape,
                points = shape is TiledShape.Polygon or TiledShape.Polyline ? Points((string?)shapeSource!.Attribute("points") ?? "") : [],
                template = templateFile,
                properties = properties,
            };
        }

        private static XElement? ShapeElement(XElement o) =>
            o.Elements().FirstOrDefault(e => e.Name.LocalName is "ellipse" or "point" or "polygon" or "polyline");

        /// <summary>A template's object, and its tile in this map's numbering (the template's
        /// tileset is added to the map when the map lacks it).</summary>
        private (XElement Object, uint Gid) Template(string txPath)
        {
            // Keyed by full path, so each template file is parsed once per map however many
            // objects use it.
            if (!templates.TryGetValue(txPath, out var root))
            {
                root = Root(txPath, "template");
                templates[txPath] = root;
            }
            var o = root.Element("object") ?? throw new InvalidDataException($"template {Path.GetFileName(txPath)} has no object");
            if (o.Attribute("gid") == null) return (o, 0);
            uint raw = uint.Parse((string)o.Attribute("gid")!, CultureInfo.InvariantCulture);
            var ts = root.Element("tileset") ?? throw new InvalidDataException($"template {Path.GetFileName(txPath)} has a tile but no tileset");
            var tileset = TilesetOf(ts, Path.GetDirectoryName(txPath)!, Int(ts, "firstgid"));
            // A template numbers its tiles by its own tileset's firstgid, which need not match the
            // map's. With firstgid 1, raw gid 5 is local tile 4; if the map holds that tileset
            // from 101, the result is 105, with the raw flip bits put back on.
            uint local = ClearFlips(raw) - (uint)tileset.firstGid;
            // Both sides are full paths, so a map and a template in different folders still match
            // when their relative sources lead to the same file.
            var inMap = tileset.sourcePath != null ? map.tilesets.FirstOrDefault(t => t.sourcePath == tileset.sourcePath) : null;
            if (inMap == null)
            {
                // The first id past every range in use, so no gid already in the map changes its
                // meaning. Being the highest firstgid, it can go at the end without breaking the
                // list's ascending order.
                int next = map.tilesets.Count == 0 ? 1 : map.tilesets.Max(t => t.firstGid + t.tileCount);
                inMap = TilesetOf(ts, Path.GetDirectoryName(txPath)!, next);
                map.tilesets.Add(inMap);
            }
            return (o, ((uint)inMap.firstGid + local) | (raw & FlipBits));
        }

        private static IReadOnlyDictionary<string, TiledProperty> Merge(IReadOnlyDictionary<string, TiledProperty> under, IReadOnlyDictionary<string, TiledProperty> over)
        {
            // Copies before writing, because the lower set may be the shared TiledProperties.None.
            // A property is replaced whole: a class value on the object hides the template's class
            // value, members included.
            var merged = new Dictionary<string, TiledProperty>(under);
            foreach (var (name, p) in over) merged[name] = p;
            return merged;
        }
    }

    /// <summary>
    /// The firstgid comes from the element in the map or template, as a tileset file does not know
    /// where a map places it. For an external tileset the folder changes to that file's own, since
    /// its image path is relative to it.
    /// </summary>
    private static TiledTileset TilesetOf(XElement ts, string folder, int firstGid)
    {
        var source = (string?)ts.Attribute("source");
        if (source == null) return ReadTileset(ts, firstGid, folder, null);
        var tsxPath = Path.GetFullPath(Path.Combine(folder, source));
        try
        {
            return ReadTileset(Root(tsxPath, "tileset"), firstGid, Path.GetDirectoryName(tsxPath)!, tsxPath);
        }
        catch (Exception e) when (e is XmlException or FormatException or OverflowException or IOException or InvalidDataException
                                      or UnauthorizedAccessException)
        {
            // Said of the tileset, which the map's own error then names.
            throw new InvalidDataException($"{Path.GetFileName(tsxPath)}: {e.Message}", e);
        }
    }

    /// <summary>
    /// Builds a tileset from its root element, whether embedded or from its own file. One image for
    /// the whole tileset is required. Only tiles with an entry of their own get a TiledTile, so
    /// Tile returns null for a plain one.
    /// </summary>
    private static TiledTileset ReadTileset(XElement ts, int firstGid, string folder, string? sourcePath)
    {
        var image = ts.Element("image") ?? throw new InvalidDataException("tileset without an image");
        var tileset = new TiledTileset(
            firstGid, (string?)ts.Attribute("name") ?? "",
            Int(ts, "tilewidth"), Int(ts, "tileheight"), Int(ts, "tilecount"), Int(ts, "columns"),
            Path.GetFullPath(Path.Combine(folder, (string?)image.Attribute("source") ?? throw new InvalidDataException("tileset image without a source"))),
            sourcePath);
        if (tileset.tileWidth <= 0 || tileset.tileHeight <= 0 || tileset.columns <= 0 || tileset.tileCount < 0)
            throw new InvalidDataException($"tileset {tileset.name} has no tile size");
        foreach (var tile in ts.Elements("tile"))
        {
            var info = new TiledTile((string?)tile.Attribute("type") ?? (string?)tile.Attribute("class") ?? "", ReadProperties(tile));
            // Collision shapes are kept as their x, y, width and height alone, with 0 for a
            // missing value; a tile without an object group gets none.
            foreach (var shape in tile.Element("objectgroup")?.Elements("object") ?? [])
                info.shapes.Add(new RectangleF(FloatOr(shape, "x", 0f), FloatOr(shape, "y", 0f), FloatOr(shape, "width", 0f), FloatOr(shape, "height", 0f)));
            tileset.tiles[Int(tile, "id")] = info;
        }
        return tileset;
    }

    /// <summary>
    /// Uncompressed data comes back as it is, whatever its length, so checking the length is left
    /// to the caller.
    /// </summary>
    private static byte[] Inflate(byte[] raw, string? compression, int expected)
    {
        if (string.IsNullOrEmpty(compression)) return raw;
        using var input = new MemoryStream(raw);
        using Stream unpack = compression switch
        {
            "zlib" => new ZLibStream(input, CompressionMode.Decompress),
            "gzip" => new GZipStream(input, CompressionMode.Decompress),
            _ => throw new InvalidDataException("unsupported layer compression " + compression),
        };
        // Never more than the layer can hold (plus one byte to tell "too long"): a small file
        // must not unpack into gigabytes.
        var output = new byte[expected + 1];
        // A decompressing stream may return less than asked for before its end, so reading goes on
        // until it gives 0 or the buffer is full. For 400 expected bytes, a longer stream stops at
        // 401.
        int total = 0, read;
        while (total < output.Length && (read = unpack.Read(output, total, output.Length - total)) > 0) total += read;
        return output.AsSpan(0, total).ToArray();
    }

    /// <summary>
    /// Reads pairs such as "0,0 16,-8" as two points, still in map pixels with y down. Empty text
    /// gives an empty list.
    /// </summary>
    private static IReadOnlyList<Vector2> Points(string text)
    {
        var result = new List<Vector2>();
        foreach (var pair in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var xy = pair.Split(',');
            if (xy.Length != 2) throw new InvalidDataException("bad point " + pair);
            result.Add(new Vector2(float.Parse(xy[0], CultureInfo.InvariantCulture), float.Parse(xy[1], CultureInfo.InvariantCulture)));
        }
        return result;
    }

    /// <summary>
    /// Without a properties element the shared empty set is returned, so callers must not write to
    /// the result. If a name appears twice, the later one wins.
    /// </summary>
    private static IReadOnlyDictionary<string, TiledProperty> ReadProperties(XElement e)
    {
        var list = e.Element("properties");
        if (list == null) return TiledProperties.None;
        var result = new Dictionary<string, TiledProperty>();
        foreach (var p in list.Elements("property"))
        {
            var name = (string?)p.Attribute("name") ?? throw new InvalidDataException("property without a name");
            var type = (string?)p.Attribute("type") ?? "string";
            var members = type == "class" ? ReadProperties(p) : null;
            // Text may stand in the element's body instead of the value attribute, so the body is
            // the fallback. A class property gets "" there, because its body would run together
            // the text of its nested members.
            result[name] = new TiledProperty(name, type, (string?)p.Attribute("value") ?? (members != null ? "" : p.Value), members);
        }
        return result;
    }

    /// <summary>
    /// For attributes that must be there: a missing one throws with the element's and attribute's
    /// names, and a malformed one throws FormatException, which Load and LoadTileset turn into
    /// their own error.
    /// </summary>
    private static int Int(XElement e, string name) =>
        int.Parse((string?)e.Attribute(name) ?? throw new InvalidDataException($"{e.Name} has no {name}"), CultureInfo.InvariantCulture);

    /// <summary>
    /// The fallback covers only a missing attribute; one that is present but not a number throws.
    /// Parsing is culture-invariant, so "1.5" reads the same on a system that writes decimals with
    /// a comma.
    /// </summary>
    private static float FloatOr(XElement e, string name, float fallback) =>
        (string?)e.Attribute(name) is { } v ? float.Parse(v, CultureInfo.InvariantCulture) : fallback;
}
