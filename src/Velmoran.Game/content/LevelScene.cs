using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework;
using Velmoran.Game.Heroes;
using Velmoran.Game.Scenery;
using Velmoran.Platform.Content;
using Velmoran.Platform.Content.Tiled;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;
using Velmoran.Platform.Rendering;

namespace Velmoran.Game.Content;

/// <summary>
/// Builds a level scene from its Tiled map: the terrain as the object "foreground" (tag
/// "ground", layer "Foreground") with one collider outlining the solid regions, the other tile
/// layers as decoration, then every map object through the engine's kinds, the hero at the one
/// "HeroSpawn", the camera held by the four "CameraLimit" objects, the on-screen controls and
/// the level's interface.
///
/// Tile layers: one named "foreground" (or with the property collision=true) is the terrain;
/// tiles of kind "solid" fill their cell, others collide by their own shapes. A layer's
/// "sorting" property (background, front) or a name with "front" in it decides its depth. A
/// layer with fakeForeground=true is drawn in front and turns see-through while the hero is
/// inside its tiles: a secret passage.
/// </summary>
public static class LevelScene
{
    public const string TerrainLayer = "foreground";

    /// <summary>Builds level <paramref name="entry"/>; a map that cannot be read throws an
    /// <see cref="InvalidDataException"/> naming it, which withdraws the load.</summary>
    public static void Build(Scene scene, LevelEntry entry)
    {
        foreach (var _ in BuildInSteps(scene, entry)) { }
    }

    /// <summary><see cref="Build"/> in steps (see <see cref="Engine.RegisterSceneInSteps"/>): the
    /// map, each tile layer, each object, the hero, the camera and controls, the interface, and
    /// the copies kept ready of what the level spawns (see <see cref="ReadyCopies"/>).</summary>
    public static IEnumerable<object?> BuildInSteps(Scene scene, LevelEntry entry)
    {
        var map = TiledReader.Load(entry.mapPath);
        var sprites = new TiledSprites(map);
        yield return null;
        foreach (var layer in map.layers)
        {
            BuildTileLayer(scene, map, layer, sprites);
            yield return null;
        }

        var placed = new PlacedObjects();
        foreach (var step in MapPlacer.PlaceInSteps(scene, map, sprites, placed)) yield return step;
        var feet = Spawn(scene, map, placed);
        var hero = HeroTemplate.Place(scene, new Vector3(feet, 0f));
        yield return null;
        var camera = BuildCamera(scene, map, placed, hero, entry.darkness);
        LevelControls.Build(scene, hero);
        yield return null;
        LevelInterface.Build(scene, new LevelContext
        {
            level = entry.number,
            nextLevel = entry.nextLevel,
            loadNextLevel = entry.loadNextLevel,
            music = entry.music,
            hero = hero.GetComponent<Movement>(),
            camera = camera,
        });
        foreach (var step in ReadyCopies.KeepReadyInSteps(scene)) yield return step;
    }

    /// <summary>Where the hero starts: the one spawn. A map without one (an error) starts the
    /// hero at its left edge, halfway up, so the level can still be looked at.</summary>
    private static Vector2 Spawn(Scene scene, TiledMap map, PlacedObjects placed)
    {
        var spawns = placed.OfKind(LevelKinds.HeroSpawn).ToList();
        if (spawns.Count != 1)
            scene.Log.Error($"{map.fileName}: a level has exactly one {LevelKinds.HeroSpawn}, this one has {spawns.Count}");
        return spawns.Count > 0 ? spawns[0].Root.position2D : new Vector2(1.5f, map.height / 2f);
    }

    // Run once per layer over every cell: compiled optimised from the first call, so the first
    // levels built do not run it as the runtime's quick first code (several times slower).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void BuildTileLayer(Scene scene, TiledMap map, TiledLayer layer, TiledSprites sprites)
    {
        bool terrain = layer.name == TerrainLayer || layer.properties.Bool("collision", false);
        bool fake = !terrain && layer.properties.Bool("fakeForeground", false);
        var go = scene.CreateObject(terrain ? TerrainLayer : layer.name);
        var tiles = go.AddComponent(new TileLayer(layer.width, layer.height));
        tiles.enabled = layer.visible;
        tiles.sortingLayer = terrain ? SortingLayers.Default : fake ? SortingLayers.FrontDecoration : SortingFor(layer);
        var solid = new bool[layer.width * layer.height];
        var shapes = new List<Vector2[]>();
        for (int row = 0; row < layer.height; row++)
            for (int x = 0; x < layer.width; x++)
            {
                uint gid = layer[x, row];
                if (!map.Resolve(gid, out var tileset, out int id)) continue;
                tiles[x, row] = sprites.Tile(gid);
                tiles.SetFlip(x, row, (gid & 0x80000000) != 0, (gid & 0x40000000) != 0);
                if (fake) solid[row * layer.width + x] = true;
                if (!terrain) continue;
                var info = tileset.Tile(id);
                var kind = info?.properties.Text("kind", "solid") ?? "solid";
                if (kind == "solid") solid[row * layer.width + x] = true;
                else if (info != null)
                    foreach (var r in info.shapes) shapes.Add(ShapeOf(map, x, row, r, tileset));
            }
        if (fake)
        {
            // The layer hides what is behind it until the hero walks into its tiles.
            var area = go.AddComponent<PolygonCollider>();
            area.isTrigger = true;
            area.SetPaths(TerrainOutlines.Trace(solid, layer.width, layer.height));
            go.AddComponent<FakeForeground>();
            return;
        }
        if (!terrain) return;
        go.tag = "ground";
        go.layerName = GameLayers.Foreground;
        // The traced regions go into one collider: an outline inside another is a cave in it.
        go.AddComponent<PolygonCollider>().SetPaths(TerrainOutlines.Trace(solid, layer.width, layer.height));
        foreach (var outline in shapes) go.AddComponent<PolygonCollider>().SetPath(0, outline);
    }

    private static int SortingFor(TiledLayer layer) =>
        layer.properties.Text("sorting") switch
        {
            "background" => SortingLayers.Background,
            "front" => SortingLayers.FrontDecoration,
            _ => layer.name.Contains("front", StringComparison.OrdinalIgnoreCase) ? SortingLayers.FrontDecoration : SortingLayers.BackDecoration,
        };

    /// <summary>A tile's own collision rectangle (tile pixels, y down) as an outline in world units.</summary>
    private static Vector2[] ShapeOf(TiledMap map, int x, int row, RectangleF r, TiledTileset tileset)
    {
        float left = x + r.x / tileset.tileWidth, right = x + (r.x + r.width) / tileset.tileWidth;
        float top = map.height - row - r.y / tileset.tileHeight;
        float bottom = map.height - row - (r.y + r.height) / tileset.tileHeight;
        return [new(left, bottom), new(right, bottom), new(right, top), new(left, top)];
    }

    /// <summary>The camera, following the hero inside the four limits. A missing limit (an
    /// error) falls back to the edge of the map half a unit in.</summary>
    private static MainCamera BuildCamera(Scene scene, TiledMap map, PlacedObjects placed, GameObject hero, float darkness)
    {
        var go = scene.CreateObject("Main Camera", new Vector3(hero.position.X, hero.position.Y, -10f));
        var camera = go.AddComponent<Camera>();
        camera.background = new Color(10, 10, 18);
        camera.ambientLight = 1f - darkness;
        go.AddComponent<CameraShake>();
        var follow = go.AddComponent<MainCamera>();
        follow.hero = hero;
        var limits = placed.OfKind(LevelKinds.CameraLimit).ToList();
        foreach (var (source, _) in limits)
            if (Array.IndexOf(LevelKinds.CameraLimitNames, source.name) < 0)
                MapPlacer.Report(scene, map, source, $"a camera limit is named {string.Join(", ", LevelKinds.CameraLimitNames)}");
        GameObject Limit(string name, Vector2 fallback)
        {
            var found = limits.Where(l => l.Source.name == name).ToList();
            if (found.Count != 1) scene.Log.Error($"{map.fileName}: a level has one {LevelKinds.CameraLimit} named {name}, this one has {found.Count}");
            return found.Count > 0 ? found[0].Root : scene.CreateObject(name, new Vector3(fallback, 0f));
        }
        follow.limitLeft = Limit("limitLeft", new Vector2(0.5f, 0));
        follow.limitRight = Limit("limitRight", new Vector2(map.width - 0.5f, 0));
        follow.limitTop = Limit("limitTop", new Vector2(0, map.height - 0.5f));
        follow.limitBottom = Limit("limitBottom", new Vector2(0, 0.5f));
        return follow;
    }
}
