using Microsoft.Xna.Framework;

namespace Velmoran.Platform.Content.Tiled;

/// <summary>
/// The tiles of a map's tilesets as sprites, one atlas per tileset image, made on first use and
/// shared by every layer and tile object of the map.
/// </summary>
public sealed class TiledSprites(TiledMap map)
{
    private readonly Dictionary<TiledTileset, Atlas> atlases = new();

    /// <summary>A layer's tile: pivot at its bottom-left corner, where the layer draws it.</summary>
    public Sprite? Tile(uint gid) => Sprite(gid, standing: false);

    /// <summary>A tile object's tile: pivot at the middle of its bottom edge, where the object stands.</summary>
    public Sprite? Standing(uint gid) => Sprite(gid, standing: true);

    private Sprite? Sprite(uint gid, bool standing)
    {
        if (!map.Resolve(gid, out var tileset, out int id)) return null;
        if (!atlases.TryGetValue(tileset, out var atlas))
        {
            int rows = (tileset.tileCount + tileset.columns - 1) / tileset.columns;
            atlas = new Atlas("tiles/" + tileset.name, tileset.imagePath, tileset.columns * tileset.tileWidth, rows * tileset.tileHeight);
            atlases[tileset] = atlas;
        }
        var name = id.ToString(System.Globalization.CultureInfo.InvariantCulture) + (standing ? "_standing" : "");
        var sprite = atlas.Find(name);
        if (sprite != null) return sprite;
        var source = new Rectangle(id % tileset.columns * tileset.tileWidth, id / tileset.columns * tileset.tileHeight, tileset.tileWidth, tileset.tileHeight);
        sprite = new Sprite(atlas, name, source, standing ? new Vector2(tileset.tileWidth / 2f, 0f) : Vector2.Zero);
        atlas.AddSprite(sprite);
        return sprite;
    }
}
