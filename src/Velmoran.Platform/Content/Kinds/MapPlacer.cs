using Microsoft.Xna.Framework;
using Velmoran.Platform.Content.Tiled;
using Velmoran.Platform.Core;

namespace Velmoran.Platform.Content;

/// <summary>The objects a map placed: by map object id, and in map order with their source.</summary>
public sealed class PlacedObjects
{
    public readonly Dictionary<int, GameObject> byId = new();
    public readonly List<(TiledObject Source, GameObject Root)> all = new();

    /// <summary>How many problems the map's objects had.</summary>
    public int problems;

    /// <summary>The placed objects of one kind, in map order.</summary>
    public IEnumerable<(TiledObject Source, GameObject Root)> OfKind(string kind) => all.Where(p => p.Source.type == kind);
}

/// <summary>
/// Places every object of a map's object layers through the engine's kinds: builds each one,
/// then, when all exist, binds their properties (so references between them resolve), runs
/// each kind's check, then hides the ones the map hides. Each problem is one error line naming the map, the object and
/// what is wrong; that object (or that property) alone is skipped.
/// </summary>
public static class MapPlacer
{
    public static PlacedObjects Place(Scene scene, TiledMap map, TiledSprites sprites, Func<TiledObject, bool>? skip = null)
    {
        var placed = new PlacedObjects();
        foreach (var _ in PlaceInSteps(scene, map, sprites, placed, skip)) { }
        return placed;
    }

    /// <summary><see cref="Place"/> in steps, into <paramref name="placed"/>: it yields after each
    /// object built and bound, so a scene built over several frames can pause there.</summary>
    public static IEnumerable<object?> PlaceInSteps(Scene scene, TiledMap map, TiledSprites sprites, PlacedObjects placed,
        Func<TiledObject, bool>? skip = null)
    {
        var engine = scene.Engine;
        var seenIds = new HashSet<int>();
        foreach (var o in map.objects)
        {
            if (skip?.Invoke(o) == true) continue;
            void Problem(string what)
            {
                placed.problems++;
                Report(scene, map, o, what);
            }
            if (!seenIds.Add(o.id))
            {
                Problem("its id is used by another object");
                continue;
            }
            if (o.type == "")
            {
                Problem("it has no type");
                continue;
            }
            var kind = engine.Kinds.Find(o.type);
            if (kind == null)
            {
                Problem($"unknown type \"{o.type}\"");
                continue;
            }
            var placement = PlacementOf(scene, map, o, kind, sprites, Problem);
            var root = scene.CreateObject(o.name != "" ? o.name : kind.name, new Vector3(placement.position, 0f));
            root.localRotation = placement.rotation;
            try
            {
                kind.build(root, placement);
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException or KeyNotFoundException or NullReferenceException or IndexOutOfRangeException)
            {
                Problem("could not be built: " + e.Message);
                scene.DestroyImmediate(root);
                continue;
            }
            placed.byId[o.id] = root;
            placed.all.Add((o, root));
            yield return null;
        }
        var mapFolder = Path.GetDirectoryName(map.path);
        foreach (var (o, root) in placed.all)
        {
            var context = new BindContext
            {
                templates = engine.Templates,
                assets = engine.Assets,
                mapFolder = mapFolder,
                objectById = id => placed.byId.GetValueOrDefault(id),
                problem = what =>
                {
                    placed.problems++;
                    Report(scene, map, o, what);
                },
            };
            LevelFields.Bind(engine.Kinds.Find(o.type)!, root, o.properties, context);
            yield return null;
        }
        foreach (var (o, root) in placed.all)
            engine.Kinds.Find(o.type)!.check?.Invoke(root, what =>
            {
                placed.problems++;
                Report(scene, map, o, what);
            });
        foreach (var (o, root) in placed.all)
            if (!o.visible) root.SetActive(false);
    }

    public static void Report(Scene scene, TiledMap map, TiledObject o, string what) =>
        scene.Log.Error($"{map.fileName}: object {o.id}{(o.name != "" ? $" \"{o.name}\"" : "")}{(o.type != "" ? $" ({o.type})" : "")}: {what}");

    /// <summary>The object's box, anchor and points in world units.</summary>
    private static Placement PlacementOf(Scene scene, TiledMap map, TiledObject o, Kind kind, TiledSprites sprites, Action<string> problem)
    {
        var origin = map.ToWorld(o.x, o.y);
        var size = map.ToWorldSize(o.width, o.height);
        float rotation = -o.rotation;
        // The box in the object's own frame, from its origin, y up: a tile object's origin is
        // its bottom-left corner, a rectangle's its top-left one.
        Vector2 boxMin = o.shape == TiledShape.Tile ? Vector2.Zero : new Vector2(0f, -size.Y);
        var points = new List<Vector2>(o.points.Count);
        foreach (var p in o.points) points.Add(new Vector2(p.X / map.tileWidth, -p.Y / map.tileHeight));
        if (o.shape is TiledShape.Polygon or TiledShape.Polyline && points.Count > 0)
        {
            var min = new Vector2(points.Min(p => p.X), points.Min(p => p.Y));
            var max = new Vector2(points.Max(p => p.X), points.Max(p => p.Y));
            boxMin = min;
            size = max - min;
        }
        var anchorLocal = kind.anchor switch
        {
            Anchor.Centre => boxMin + size / 2f,
            Anchor.BottomCentre => boxMin + new Vector2(size.X / 2f, 0f),
            _ => Vector2.Zero,
        };
        var position = origin + Rotate(anchorLocal, rotation);
        for (int i = 0; i < points.Count; i++) points[i] -= anchorLocal;
        return new Placement(scene, map, o, origin, position, size, rotation, points,
            o.shape == TiledShape.Tile ? sprites.Standing(o.gid) : null, problem)
        {
            BoxMin = boxMin - anchorLocal,
        };
    }

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0f) return v;
        float r = MathHelper.ToRadians(degrees), c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
