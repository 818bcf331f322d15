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
    private TileFlips[]? flips;

    public Sprite? this[int x, int y]
    {
        get => tiles[y * width + x];
        set => tiles[y * width + x] = value;
    }

    /// <summary>How the tile at a cell is mirrored (most layers have no mirrored tile and keep no table).</summary>
    public TileFlips FlipsAt(int x, int y) => flips?[y * width + x] ?? TileFlips.None;

    public void SetFlip(int x, int y, bool horizontal, bool vertical)
    {
        var value = (horizontal ? TileFlips.Horizontal : TileFlips.None) | (vertical ? TileFlips.Vertical : TileFlips.None);
        if (value == TileFlips.None && flips == null) return;
        flips ??= new TileFlips[width * height];
        flips[y * width + x] = value;
    }

    protected internal override void OnAttached() => scene.Tracked<TileLayer>().Add(this);
    protected internal override void OnDetached() => scene.Tracked<TileLayer>().Remove(this);
    protected internal override void OnPooled() => scene.Tracked<TileLayer>().Remove(this);
    protected internal override void OnReused() => scene.Tracked<TileLayer>().Add(this);
}

[Flags]
public enum TileFlips : byte { None = 0, Horizontal = 1, Vertical = 2 }
