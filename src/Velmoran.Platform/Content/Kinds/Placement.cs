using Microsoft.Xna.Framework;
using Velmoran.Platform.Content.Tiled;
using Velmoran.Platform.Core;

namespace Velmoran.Platform.Content;

/// <summary>
/// Where and how one map object is placed, in world units: what a kind's builder needs beyond
/// its properties (those reach the bound fields after every object is built, so references
/// between objects resolve). Sizes and points are in the root's own frame: the root already
/// carries the object's rotation.
/// </summary>
public sealed class Placement
{
    private readonly Action<string> report;

    internal Placement(Scene scene, TiledMap map, TiledObject source, Vector2 origin, Vector2 position, Vector2 size,
        float rotation, IReadOnlyList<Vector2> points, Sprite? tile, Action<string> report)
    {
        this.scene = scene;
        this.map = map;
        this.source = source;
        this.origin = origin;
        this.position = position;
        this.size = size;
        this.rotation = rotation;
        this.points = points;
        this.tile = tile;
        this.report = report;
    }

    public Scene scene { get; }
    public TiledMap map { get; }
    public TiledObject source { get; }

    /// <summary>Tiled's origin of the object in the world.</summary>
    public Vector2 origin { get; }

    /// <summary>Where the root stands (the kind's anchor).</summary>
    public Vector2 position { get; }

    /// <summary>The object's box in units (0 for a point).</summary>
    public Vector2 size { get; }

    /// <summary>Degrees, counter-clockwise as the world turns (Tiled's clockwise turn, negated).</summary>
    public float rotation { get; }

    /// <summary>A polygon's or polyline's points, relative to the root, y up.</summary>
    public IReadOnlyList<Vector2> points { get; }

    /// <summary>A tile object's tile, or null.</summary>
    public Sprite? tile { get; }

    public bool flipX => source.flippedHorizontally;
    public bool flipY => source.flippedVertically;

    /// <summary>The object's box corners relative to the root, y up (for area colliders).</summary>
    public Vector2[] Box()
    {
        var min = BoxMin;
        return [min, new(min.X + size.X, min.Y), min + size, new(min.X, min.Y + size.Y)];
    }

    /// <summary>The bottom-left corner of the box relative to the root.</summary>
    public Vector2 BoxMin { get; internal init; }

    /// <summary>Reports a problem with this object: one error line naming the map and the object.</summary>
    public void Problem(string what) => report(what);
}
