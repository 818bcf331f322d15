/*
 * Exercises the Tiled map reader on small maps written to a temporary folder, and on the shipped
 * levels for one cross-check. Map writes a fixed tile map with its external tileset, ObjectMap
 * reuses that tileset around whatever objects a test supplies, and Write stores any further file a
 * test refers to, such as a template. Those files must exist before TiledReader.Load or
 * CountObjects is called, because the map names them by relative path. The tests then compare the
 * loaded model, the count or the thrown error with values worked out from the XML.
 */
using System.IO.Compression;
using Microsoft.Xna.Framework;
using Velmoran.Platform.Content;
using Velmoran.Platform.Content.Tiled;

namespace Velmoran.Platform.Tests.Content;

public sealed class TiledReaderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory case, so every run has its own
    /// folder and the fixed file names below cannot collide.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("velmoran-maps-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // A 3×2 map over two tilesets (4 tiles from gid 1, then 4 from gid 5); the last cell of the
    // top row is flipped horizontally and vertically.
    private static readonly uint[] Cells = [1, 0, 6 | 0x80000000 | 0x40000000, 4, 5, 8];

    /// <summary>
    /// Tileset b is listed first although its gids start higher, so resolving cannot lean on file
    /// order. One tileset is inline and the other external, and one object states its kind as type,
    /// the other as class, which covers both forms in a single map. The pictures named here are
    /// never written, so loading must work without them.
    /// </summary>
    private string Map(string data, string encodingAttributes)
    {
        File.WriteAllText(Path.Combine(folder, "a.tsx"), """
            <?xml version="1.0" encoding="UTF-8"?>
            <tileset name="a" tilewidth="28" tileheight="28" tilecount="4" columns="2">
             <image source="a.png" width="56" height="56"/>
             <tile id="3" type="ledge"><properties><property name="kind" value="platform"/></properties>
              <objectgroup><object id="1" x="0" y="0" width="28" height="8"/></objectgroup></tile>
            </tileset>
            """);
        var path = Path.Combine(folder, "1.tmx");
        File.WriteAllText(path, $"""
            <?xml version="1.0" encoding="UTF-8"?>
            <map version="1.10" orientation="orthogonal" width="3" height="2" tilewidth="28" tileheight="28">
             <tileset firstgid="5" name="b" tilewidth="28" tileheight="28" tilecount="4" columns="4"><image source="sub/b.png" width="112" height="28"/></tileset>
             <tileset firstgid="1" source="a.tsx"/>
             <layer id="1" name="foreground" width="3" height="2"><data {encodingAttributes}>{data}</data></layer>
             <objectgroup id="2" name="things">
              <object id="1" name="hero" type="HeroSpawn" x="42" y="28"><point/></object>
              <object id="2" name="t" class="Torch" x="0" y="0" width="28" height="28"><properties><property name="radius" value="6.5"/></properties></object>
             </objectgroup>
            </map>
            """);
        return path;
    }

    /// <summary>
    /// Gives four bytes per cell, 24 in all, in the machine's byte order; on little-endian hardware
    /// that is the order TMX layer data uses.
    /// </summary>
    private static byte[] Bytes() => Cells.SelectMany(BitConverter.GetBytes).ToArray();

    private static string Packed(string compression)
    {
        var raw = new MemoryStream();
        using (Stream pack = compression switch
        {
            "zlib" => new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true),
            "gzip" => new GZipStream(raw, CompressionLevel.Optimal, leaveOpen: true),
            _ => new MemoryStream(),
        })
            if (compression != "") pack.Write(Bytes());
        // The buffer is read only after the using block has closed the compressor, since closing
        // writes out the last of the compressed data. With no compression the plain bytes are
        // encoded directly.
        return Convert.ToBase64String(compression == "" ? Bytes() : raw.ToArray());
    }

    [Theory]
    [InlineData("csv")]
    [InlineData("")]
    [InlineData("zlib")]
    [InlineData("gzip")]
    public void Every_encoding_gives_the_same_tiles_resolved_against_the_right_tileset(string encoding)
    {
        // In CSV the flipped cell is written as 3221225478, that is 6 plus the two top bits. It
        // exceeds the range of int, so the reader has to parse cells as unsigned.
        var path = encoding == "csv"
            ? Map(string.Join(",", Cells), "encoding=\"csv\"")
            : Map(Packed(encoding), encoding == "" ? "encoding=\"base64\"" : $"encoding=\"base64\" compression=\"{encoding}\"");

        var map = TiledReader.Load(path);
        var layer = map.layers.Single();

        // Collected row by row from the top left, the order of Cells. A cell for which Resolve
        // returns false is recorded as an empty name and -1.
        var resolved = new List<(string, int)>();
        for (int row = 0; row < 2; row++)
            for (int x = 0; x < 3; x++)
                resolved.Add(map.Resolve(layer[x, row], out var ts, out int id) ? (ts.name, id) : ("", -1));
        // A local id is the gid, without its flip bits, minus the tileset's first gid: the flipped
        // 6 becomes 6 - 5 = 1 in b, and 4 becomes 4 - 1 = 3 in a. Gid 0 is an empty cell.
        Assert.Equal([("a", 0), ("", -1), ("b", 1), ("a", 3), ("b", 0), ("b", 3)], resolved);
        // An inline tileset's image is resolved against the folder of the map.
        Assert.Equal(Path.Combine(folder, "sub", "b.png"), map.tilesets.Single(t => t.name == "b").imagePath);
        Assert.Equal("platform", map.tilesets.Single(t => t.name == "a").Tile(3)!.properties["kind"].value);
    }

    [Fact]
    public void Objects_keep_their_kind_from_type_or_class_and_map_to_world_units_with_y_up()
    {
        var map = TiledReader.Load(Map(string.Join(",", Cells), "encoding=\"csv\""));

        var spawn = map.objects.Single(o => o.type == "HeroSpawn");
        var torch = map.objects.Single(o => o.type == "Torch");
        // Pixels run down from the top, world units up from the bottom: x is 42 / 28 = 1.5, and y
        // is (56 - 28) / 28 = 1 in a map 56 pixels high.
        Assert.Equal(new Vector2(1.5f, 1f), map.ToWorld(spawn.x, spawn.y));
        Assert.Equal(6.5f, torch.properties.Float("radius", 0f));
        // The torch has no intensity property, so the fallback passed in comes back.
        Assert.Equal(4f, torch.properties.Float("intensity", 4f));
    }

    [Fact]
    public void A_layer_with_the_wrong_number_of_tiles_is_refused()
    {
        // The map is 3×2 and needs six cells; three are given.
        var path = Map("1,2,3", "encoding=\"csv\"");
        Assert.Throws<InvalidDataException>(() => TiledReader.Load(path));
    }

    // ---- objects ----------------------------------------------------------------------------

    private string Write(string name, string text)
    {
        var path = Path.Combine(folder, name);
        // Lets a name carry a subfolder, as "templates/crate.tx" does; for a folder that already
        // exists the call does nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>A 10×5 map of 28-pixel tiles with the objects given, over tileset "a".</summary>
    private string ObjectMap(string objects, string extraTilesets = "")
    {
        Map("", "encoding=\"csv\""); // writes a.tsx
        // Tileset a takes gids 1 to 4, so an extra tileset has to start above them.
        return Write("objects.tmx", $"""
            <?xml version="1.0" encoding="UTF-8"?>
            <map version="1.8" orientation="orthogonal" width="10" height="5" tilewidth="28" tileheight="28">
             <tileset firstgid="1" source="a.tsx"/>
             {extraTilesets}
             {objects}
            </map>
            """);
    }

    [Fact]
    public void A_template_instance_takes_the_templates_kind_size_and_properties_under_its_own()
    {
        Write("templates/crate.tx", """
            <?xml version="1.0" encoding="UTF-8"?>
            <template>
             <object name="Crate" type="Crate" width="56" height="28">
              <properties><property name="health" type="float" value="3"/><property name="hint" value="wood"/></properties>
             </object>
            </template>
            """);
        // The first object replaces only health and must still inherit hint; the second replaces
        // name and width and must still inherit health. Merging is therefore per attribute and per
        // property, not all or nothing.
        var map = TiledReader.Load(ObjectMap("""
            <objectgroup id="1" name="items">
             <object id="4" template="templates/crate.tx" x="28" y="84"><properties><property name="health" type="float" value="5"/></properties></object>
             <object id="5" template="templates/crate.tx" name="Big" x="0" y="0" width="84"/>
            </objectgroup>
            """));

        var (plain, big) = (map.objects[0], map.objects[1]);
        Assert.Equal(("Crate", "Crate", 56f, 28f, "templates/crate.tx"), (plain.name, plain.type, plain.width, plain.height, plain.template));
        Assert.Equal("5", plain.properties["health"].value);
        Assert.Equal("wood", plain.properties["hint"].value);
        Assert.Equal(("Big", 84f, "3"), (big.name, big.width, big.properties["health"].value));
    }

    [Fact]
    public void A_tile_template_brings_its_tileset_into_the_map_and_keeps_its_flips()
    {
        Write("other.tsx", """
            <?xml version="1.0" encoding="UTF-8"?>
            <tileset name="other" tilewidth="28" tileheight="28" tilecount="4" columns="2"><image source="other.png" width="56" height="56"/></tileset>
            """);
        // The gid 2147483651 is 0x80000003: the top bit flips horizontally and the rest is gid 3,
        // counted in the template's own tileset.
        Write("chest.tx", """
            <?xml version="1.0" encoding="UTF-8"?>
            <template><tileset firstgid="1" source="other.tsx"/><object name="Chest" type="Chest" gid="2147483651" width="28" height="28"/></template>
            """);
        var map = TiledReader.Load(ObjectMap("""<objectgroup id="1" name="o"><object id="1" template="chest.tx" x="28" y="56"/></objectgroup>"""));

        var chest = map.objects.Single();
        Assert.Equal(TiledShape.Tile, chest.shape);
        Assert.True(chest.flippedHorizontally);
        // In the map's own numbering gid 3 would mean tile 2 of tileset a. The reader therefore
        // has to add the template's tileset to the map and renumber the object, so that its gid
        // leads to tile 3 - 1 = 2 of "other".
        Assert.True(map.Resolve(chest.gid, out var tileset, out int id));
        Assert.Equal(("other", 2), (tileset.name, id));
    }

    [Fact]
    public void Group_layers_nest_their_names_hide_their_children_and_add_their_offsets()
    {
        var map = TiledReader.Load(ObjectMap("""
            <group id="1" name="cave" offsetx="10">
             <group id="2" name="hidden" visible="0" offsety="4">
              <objectgroup id="3" name="spikes"><object id="1" type="Spike" x="1" y="2"/></objectgroup>
             </group>
             <objectgroup id="4" name="items"><object id="2" type="Coin" x="1" y="2"/></objectgroup>
            </group>
            """));

        var spike = map.objects.Single(o => o.type == "Spike");
        var coin = map.objects.Single(o => o.type == "Coin");
        // Offsets add up along the chain of groups: the spike gets x 1 + 10 and y 2 + 4, the coin
        // only the outer 10. The hidden group hides the spike, while the coin beside that group
        // stays visible.
        Assert.Equal(("cave/hidden/spikes", false, 11f, 6f), (spike.layer, spike.visible, spike.x, spike.y));
        Assert.Equal(("cave/items", true, 11f, 2f), (coin.layer, coin.visible, coin.x, coin.y));
    }

    [Fact]
    public void Counting_a_kind_finds_the_objects_the_full_read_places_and_no_tile_shapes()
    {
        Write("templates/torch.tx", """
            <?xml version="1.0" encoding="UTF-8"?>
            <template><object class="Torch" width="28" height="28"/></template>
            """);
        // Covers the ways an object can get its kind: type, class, a template, or a type that
        // overrides the template's. Object 5 merely has a property whose value is "Torch", and the
        // extra tileset holds a Torch as a tile's collision shape; neither may be counted as a
        // torch.
        var path = ObjectMap("""
            <objectgroup id="1" name="things">
             <object id="1" type="Torch" x="0" y="0"/>
             <object id="2" class="Torch" x="28" y="0"/>
             <object id="3" template="templates/torch.tx" x="56" y="0"/>
             <object id="4" template="templates/torch.tx" type="Coin" x="84" y="0"/>
             <object id="5" type="Coin" x="0" y="28"><properties><property name="kind" value="Torch"/></properties></object>
            </objectgroup>
            <group id="2" name="cave">
             <group id="3" name="deep" visible="0">
              <objectgroup id="4" name="lit"><object id="6" type="Torch" x="1" y="2"/></objectgroup>
             </group>
             <layer id="5" name="rock" width="10" height="5"><data encoding="csv">0</data></layer>
             <objectgroup id="6" name="more"><object id="7" type="Torch" x="1" y="2"/></objectgroup>
            </group>
            <objectgroup id="7" name="after"><object id="8" type="Torch" x="2" y="2"/></objectgroup>
            """, extraTilesets: """
            <tileset firstgid="100" name="shapes" tilewidth="28" tileheight="28" tilecount="1" columns="1">
             <image source="s.png" width="28" height="28"/>
             <tile id="0"><objectgroup><object id="1" type="Torch" x="0" y="0" width="28" height="8"/></objectgroup></tile>
            </tileset>
            """);

        // The torches are objects 1, 2, 3, 6, 7 and 8, including the one in a hidden group, since
        // visibility does not affect the count. Object 4 counts as a Coin because its own type
        // wins over the template's.
        Assert.Equal(6, TiledReader.CountObjects(path, "Torch"));
        Assert.Equal(2, TiledReader.CountObjects(path, "Coin"));
        Assert.Equal(0, TiledReader.CountObjects(path, "Spike"));
    }

    [Fact]
    public void Counting_every_shipped_levels_torches_agrees_with_reading_the_whole_map()
    {
        var levels = Directory.GetFiles(Path.Combine(Assets.DefaultRoot(), "levels"), "*.tmx");
        // Without this the loop would pass when no level was found.
        Assert.NotEmpty(levels);
        // CountObjects gets its number without building the objects, so the full read serves as
        // the reference; a change to how either one determines kinds must keep the two in step.
        foreach (var path in levels)
            Assert.Equal(TiledReader.Load(path).objects.Count(o => o.type == "Torch"), TiledReader.CountObjects(path, "Torch"));
    }

    [Fact]
    public void Every_shape_is_told_apart_with_its_points_rotation_and_visibility()
    {
        // The shape comes from a child element or a gid; an object with neither is a rectangle.
        var map = TiledReader.Load(ObjectMap("""
            <objectgroup id="1" name="o">
             <object id="1" type="Area" x="0" y="0" width="28" height="56" rotation="90"/>
             <object id="2" type="Round" x="0" y="0" width="28" height="28" visible="0"><ellipse/></object>
             <object id="3" type="Spot" x="14" y="14"><point/></object>
             <object id="4" type="Slope" x="0" y="56"><polygon points="0,0 56,0 56,-28"/></object>
             <object id="5" type="Rope" x="0" y="0"><polyline points="0,0 28,28"/></object>
             <object id="6" type="Stone" gid="1" x="0" y="28" width="28" height="28"/>
            </objectgroup>
            """));

        Assert.Equal([TiledShape.Rectangle, TiledShape.Ellipse, TiledShape.Point, TiledShape.Polygon, TiledShape.Polyline, TiledShape.Tile],
            map.objects.Select(o => o.shape));
        Assert.Equal([1, 2, 3, 4, 5, 6], map.objects.Select(o => o.id));
        Assert.Equal(90f, map.objects[0].rotation);
        Assert.False(map.objects[1].visible);
        // Points stay as written, relative to the object and with y down. Had the object's own y
        // of 56 been added, the last point would be (56, 28).
        Assert.Equal([new Vector2(0, 0), new Vector2(56, 0), new Vector2(56, -28)], map.objects[3].points);
        Assert.Equal(2, map.objects[4].points.Count);
    }

    [Fact]
    public void Properties_keep_their_tiled_types_and_class_members()
    {
        var map = TiledReader.Load(ObjectMap("""
            <objectgroup id="1" name="o"><object id="1" type="T" x="0" y="0">
             <properties>
              <property name="n" type="int" value="3"/>
              <property name="f" type="float" value="0.5"/>
              <property name="b" type="bool" value="true"/>
              <property name="c" type="color" value="#ff102030"/>
              <property name="s" value="plain"/>
              <property name="long">two
            lines</property>
              <property name="target" type="object" value="7"/>
              <property name="sound" type="file" value="../sounds/x.wav"/>
              <property name="drop" type="class" propertytype="DropItem"><properties><property name="chance" type="float" value="50"/></properties></property>
             </properties>
            </object></objectgroup>
            """));

        var p = map.objects.Single().properties;
        // A property without a type attribute counts as a string, whether its value sits in an
        // attribute or in the element's text.
        Assert.Equal(["int", "float", "bool", "color", "string", "string", "object", "file", "class"],
            new[] { "n", "f", "b", "c", "s", "long", "target", "sound", "drop" }.Select(n => p[n].type));
        // A reference to another object stays the text of its id; it is not looked up, and no
        // object 7 exists in this map.
        Assert.Equal("7", p["target"].value);
        Assert.Contains("lines", p["long"].value);
        // A class property carries its nested properties as members, not as one value.
        Assert.Equal("50", p["drop"].members["chance"].value);
    }

    /// <summary>
    /// The cases are, in order: broken XML, a root that is not a map, an unsupported orientation,
    /// an id that is not a number, and a template that does not exist.
    /// </summary>
    [Theory]
    [InlineData("<map")]
    [InlineData("<tileset name=\"x\" tilewidth=\"28\" tileheight=\"28\" tilecount=\"1\" columns=\"1\"/>")]
    [InlineData("<map orientation=\"isometric\" width=\"1\" height=\"1\" tilewidth=\"28\" tileheight=\"28\"/>")]
    [InlineData("<map orientation=\"orthogonal\" width=\"1\" height=\"1\" tilewidth=\"28\" tileheight=\"28\"><objectgroup><object id=\"x\"/></objectgroup></map>")]
    [InlineData("<map orientation=\"orthogonal\" width=\"1\" height=\"1\" tilewidth=\"28\" tileheight=\"28\"><objectgroup><object id=\"1\" template=\"missing.tx\"/></objectgroup></map>")]
    public void A_damaged_map_is_refused_with_an_error_naming_its_file(string text)
    {
        var path = Write("broken.tmx", text);
        // Assert.Throws accepts only this exact type, so XML, number and missing-file errors must
        // be turned into InvalidDataException inside the reader.
        var error = Assert.Throws<InvalidDataException>(() => TiledReader.Load(path));
        // The message must open with the map's own name, even when the file at fault is a missing
        // template.
        Assert.StartsWith("broken.tmx", error.Message);
        // The counter does not read the objects themselves: the damaged objects are the full reader's to refuse.
        if (!text.Contains("<object ")) Assert.StartsWith("broken.tmx", Assert.Throws<InvalidDataException>(() => TiledReader.CountObjects(path, "Torch")).Message);
    }

    [Fact]
    public void A_layer_that_unpacks_past_its_size_is_refused_without_unpacking_it_all()
    {
        var raw = new MemoryStream();
        // 64 << 20 is 67,108,864 zero bytes, which deflate to a tiny fraction of that, while the
        // 3×2 layer has room for only 24. Disposing the stream completes the data before it is
        // encoded below.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true)) z.Write(new byte[64 << 20]);
        var path = Map(Convert.ToBase64String(raw.ToArray()), "encoding=\"base64\" compression=\"zlib\"");
        // Taken after the map is written, so the test's own large buffer is not counted. The
        // counter only grows, whatever the collector frees, and covers this thread alone, so the
        // reader's work has to stay on it to be measured.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<InvalidDataException>(() => TiledReader.Load(path));
        // The shift binds tighter than the comparison, so the limit is 4,194,304 bytes: room for
        // ordinary parsing but far below the unpacked size. The reader must stop soon after the
        // expected length, not unpack first and compare afterwards.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 4 << 20, "a 64 MB bomb is not unpacked");
    }
}
