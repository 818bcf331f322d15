using Microsoft.Xna.Framework;
using Velmoran.Platform.Content;

namespace Velmoran.Platform.Rendering;

/// <summary>
/// A grid of tiles drawn at its object's position (its bottom-left corner); one tile is
/// <see cref="tileSize"/> units. Row 0 is the top row, as in the map file.
/// </summary>
public sealed class TileLayer : Core.Component
{
    public TileLayer(int width, int height)
    {
        this.width = width;
        this.height = height;
        tiles = new Sprite?[width * height];
    }

    public int width { get; }
    public int height { get; }
    public float tileSize { get; set; } = 1f;
    public Color color { get; set; } = Color.White;
    public int sortingLayer { get; set; } = SortingLayers.Default;
    public int sortingOrder { get; set; }
    public bool lit { get; set; } = true;
    public bool enabled { get; set; } = true;

    private readonly Sprite?[] tiles;

    public Sprite? this[int x, int y]
    {
        get => tiles[y * width + x];
        set => tiles[y * width + x] = value;
    }

    protected internal override void OnAttached() => scene.Tracked<TileLayer>().Add(this);
    protected internal override void OnDetached() => scene.Tracked<TileLayer>().Remove(this);
}
