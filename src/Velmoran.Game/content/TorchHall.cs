using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework;
using Velmoran.Platform.Content;
using Velmoran.Platform.Content.Tiled;
using Velmoran.Platform.Core;
using Velmoran.Platform.Diagnostics;
using Velmoran.Platform.Rendering;

namespace Velmoran.Game.Content;

/// <summary>
/// The dark stone hall behind the menu and the final titles, built from the stage-1 art: the
/// cavern's parallax layers far behind, a coursed back wall with its cornice, pillars, doorways and
/// banner, a mossy floor with its litter, and two burning wall torches whose light is nearly all
/// the light there is. Wide and tall enough for any window the menu camera shows it in.
/// </summary>
public static class TorchHall
{
    private const string Tileset = "tiles/stage1";
    private const string Backdrop = "backgrounds/stage1";

    /// <summary>Half the hall's width and its floor and wall-top heights, in units.</summary>
    private const int HalfWidth = 20;
    private const int FloorTop = -3;
    private const int WallRows = 5;
    private const int FloorRows = 10;

    /// <summary>The cavern's layers stand low enough that their hanging rock shows over the title.</summary>
    private const float CaveFoot = FloorTop - 2.6f;

    /// <summary>The rock over the cavern starts a little under the top of its layers.</summary>
    private const float CeilingFoot = CaveFoot + 288f / Atlas.PixelsPerUnit - 0.4f;
    private const int CeilingRows = 8;

    private const float TorchX = 5.2f, TorchFoot = -0.75f;

    private static readonly Color Cavern = new(8, 7, 14);

    public static void Build(Scene scene, int seed)
    {
        var cameraObject = scene.CreateObject("Main Camera", new Vector3(0f, 0f, -10f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.background = Cavern;
        camera.ambientLight = 0.1f;

        var random = new Random(seed);
        var tiles = TileAtlas(scene.Engine);
        Cave(scene, tiles);
        Wall(scene, tiles, random);
        Floor(scene, tiles, random);

        SceneryTorch.Build(scene, "Torch_left", new Vector2(-TorchX, TorchFoot), radius: 6.5f, intensity: 1.2f, seed: seed);
        SceneryTorch.Build(scene, "Torch_right", new Vector2(TorchX, TorchFoot), radius: 6.5f, intensity: 1.2f, seed: seed + 1);
    }

    /// <summary>The cavern beyond the wall: the far and middle parallax layers side by side under a
    /// rock ceiling, which hides where the layers end in a tall window.</summary>
    private static void Cave(Scene scene, Atlas tiles)
    {
        var ceiling = Layer(scene, "Ceiling", new Vector2(-HalfWidth, CeilingFoot), HalfWidth * 2, CeilingRows, SortingLayers.Background);
        ceiling.sortingOrder = 1;
        for (int x = 0; x < ceiling.width; x++)
        {
            ceiling[x, CeilingRows - 1] = tiles.Find("bottom");
            for (int row = 0; row < CeilingRows - 1; row++) ceiling[x, row] = tiles.Find("fill");
        }
        var cave = scene.CreateObject("Cave");
        string[] layers = ["far", "mid"];
        for (int i = 0; i < layers.Length; i++)
        {
            var atlas = scene.Engine.Assets.TryAtlas($"{Backdrop}_{layers[i]}");
            var frame = atlas?.Find($"stage1_{layers[i]}");
            if (frame == null) continue;
            float width = frame.worldSize.X;
            for (int copy = -1; copy <= 1; copy++)
            {
                var part = scene.CreateObject("Cave_" + layers[i], new Vector3(copy * width, CaveFoot, 0f), cave);
                var renderer = part.AddComponent<SpriteRenderer>();
                renderer.sprite = frame;
                renderer.sortingLayer = SortingLayers.Background;
                renderer.sortingOrder = i - layers.Length;
            }
        }
    }

    private static void Wall(Scene scene, Atlas tiles, Random random)
    {
        int width = HalfWidth * 2;
        var wall = Layer(scene, "Wall", new Vector2(-HalfWidth, FloorTop), width, WallRows, SortingLayers.Background);
        for (int x = 0; x < width; x++)
            for (int row = 0; row < WallRows; row++)
                wall[x, row] = tiles.Find(row == 0 ? "back_top" : random.Next(5) == 0 ? "back_b" : "back");
        // Pillars split the wall into bays; the middle bay behind the menu stays plain.
        foreach (int x in (ReadOnlySpan<int>)[-15, -9, 8, 14])
            for (int row = 1; row < WallRows; row++) wall[x + HalfWidth, row] = tiles.Find("back_pillar");
        foreach (int x in (ReadOnlySpan<int>)[-12, 11])
        {
            wall[x + HalfWidth, WallRows - 1] = tiles.Find("back_arch_left");
            wall[x + HalfWidth + 1, WallRows - 1] = tiles.Find("back_arch_right");
        }
        foreach (int x in (ReadOnlySpan<int>)[-7, 6]) wall[x + HalfWidth, 2] = tiles.Find("back_window");

        var decor = Layer(scene, "Wall_decor", new Vector2(-HalfWidth, FloorTop), width, WallRows, SortingLayers.BackDecoration);
        foreach (int x in (ReadOnlySpan<int>)[-4, 3]) decor[x + HalfWidth, 1] = tiles.Find("banner");
        foreach (int x in (ReadOnlySpan<int>)[-11, 10])
        {
            decor[x + HalfWidth, 1] = tiles.Find("chain");
            decor[x + HalfWidth, 2] = tiles.Find("chain");
        }
        foreach (int x in (ReadOnlySpan<int>)[-14, 9]) decor[x + HalfWidth, 1] = tiles.Find("cobweb");
        // Litter on the floor, standing on its top.
        string[] litter = ["bones", "skull", "rubble", "tuft", "mushrooms", "rubble", "tuft"];
        for (int x = 0; x < width; x++)
        {
            int fromMiddle = Math.Abs(x - HalfWidth);
            if (fromMiddle < 3 || random.Next(3) != 0) continue;
            decor[x, WallRows - 1] = tiles.Find(litter[random.Next(litter.Length)]);
        }
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            decor[(int)MathF.Floor(side * TorchX) + HalfWidth + (side < 0 ? -1 : 1), WallRows - 1] = tiles.Find("candles");
    }

    private static void Floor(Scene scene, Atlas tiles, Random random)
    {
        int width = HalfWidth * 2;
        var floor = Layer(scene, "Floor", new Vector2(-HalfWidth, FloorTop - FloorRows), width, FloorRows, SortingLayers.Default);
        for (int x = 0; x < width; x++)
        {
            floor[x, 0] = tiles.Find(random.Next(4) == 0 ? "top_b" : "top");
            for (int row = 1; row < FloorRows; row++)
                floor[x, row] = tiles.Find(random.Next(6) switch { 0 => "fill_b", 1 => "fill_c", _ => "fill" });
        }
    }

    /// <summary>A tile layer whose bottom-left corner is <paramref name="at"/> (row 0 on top).</summary>
    private static TileLayer Layer(Scene scene, string name, Vector2 at, int width, int height, int sortingLayer)
    {
        var layer = scene.CreateObject(name, new Vector3(at, 0f)).AddComponent(new TileLayer(width, height));
        layer.sortingLayer = sortingLayer;
        return layer;
    }

    /// <summary>The stage-1 tiles as frames named by their type ("back", "top", "candles"...). A
    /// tileset that cannot be read is one error, and the hall stands without its stone (a tile the
    /// tileset lacks is left empty): the menu behind it must still open.</summary>
    private static Atlas TileAtlas(Engine engine) => tileAtlases.GetValue(engine, _ => ReadTileAtlas(engine.Assets, engine.Log));

    // The menu and the titles stand in the hall, built anew at every visit: the tiles are read once.
    private static readonly ConditionalWeakTable<Engine, Atlas> tileAtlases = new();

    private static Atlas ReadTileAtlas(Assets assets, Log log)
    {
        var path = assets.PathOf(Tileset + ".tsx");
        TiledTileset tileset;
        try
        {
            tileset = TiledReader.LoadTileset(path);
        }
        catch (InvalidDataException e)
        {
            log.Error("the hall's tiles could not be read: " + e.Message);
            return new Atlas(Tileset, path, 0, 0);
        }
        int rows = (tileset.tileCount + tileset.columns - 1) / tileset.columns;
        var atlas = new Atlas(Tileset, tileset.imagePath, tileset.columns * tileset.tileWidth, rows * tileset.tileHeight);
        foreach (var (id, tile) in tileset.tiles)
        {
            var source = new Rectangle(id % tileset.columns * tileset.tileWidth, id / tileset.columns * tileset.tileHeight,
                tileset.tileWidth, tileset.tileHeight);
            atlas.AddSprite(new Sprite(atlas, tile.type, source, Vector2.Zero));
        }
        return atlas;
    }
}
