using System.IO.Compression;
using Microsoft.Xna.Framework;
using Velmoran.Platform.Content.Tiled;

namespace Velmoran.Platform.Tests.Content;

public sealed class TiledReaderTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("velmoran-maps-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // A 3×2 map over two tilesets (4 tiles from gid 1, then 4 from gid 5); the last cell of the
    // top row is flipped horizontally and vertically.
    private static readonly uint[] Cells = [1, 0, 6 | 0x80000000 | 0x40000000, 4, 5, 8];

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
        return Convert.ToBase64String(compression == "" ? Bytes() : raw.ToArray());
    }

    [Theory]
    [InlineData("csv")]
    [InlineData("")]
    [InlineData("zlib")]
    [InlineData("gzip")]
    public void Every_encoding_gives_the_same_tiles_resolved_against_the_right_tileset(string encoding)
    {
        var path = encoding == "csv"
            ? Map(string.Join(",", Cells), "encoding=\"csv\"")
            : Map(Packed(encoding), encoding == "" ? "encoding=\"base64\"" : $"encoding=\"base64\" compression=\"{encoding}\"");

        var map = TiledReader.Load(path);
        var layer = map.layers.Single();

        var resolved = new List<(string, int)>();
        for (int row = 0; row < 2; row++)
            for (int x = 0; x < 3; x++)
                resolved.Add(map.Resolve(layer[x, row], out var ts, out int id) ? (ts.name, id) : ("", -1));
        Assert.Equal([("a", 0), ("", -1), ("b", 1), ("a", 3), ("b", 0), ("b", 3)], resolved);
        Assert.Equal(Path.Combine(folder, "sub", "b.png"), map.tilesets.Single(t => t.name == "b").imagePath);
        Assert.Equal("platform", map.tilesets.Single(t => t.name == "a").Tile(3)!.properties["kind"].value);
    }

    [Fact]
    public void Objects_keep_their_kind_from_type_or_class_and_map_to_world_units_with_y_up()
    {
        var map = TiledReader.Load(Map(string.Join(",", Cells), "encoding=\"csv\""));

        var spawn = map.objects.Single(o => o.type == "HeroSpawn");
        var torch = map.objects.Single(o => o.type == "Torch");
        Assert.Equal(new Vector2(1.5f, 1f), map.ToWorld(spawn.x, spawn.y));
        Assert.Equal(6.5f, torch.properties.Float("radius", 0f));
        Assert.Equal(4f, torch.properties.Float("intensity", 4f));
    }

    [Fact]
    public void A_layer_with_the_wrong_number_of_tiles_is_refused()
    {
        var path = Map("1,2,3", "encoding=\"csv\"");
        Assert.Throws<InvalidDataException>(() => TiledReader.Load(path));
    }
}
