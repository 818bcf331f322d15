using Microsoft.Xna.Framework;
using Velmoran.Platform.Core;
using Velmoran.Platform.Rendering;

namespace Velmoran.Game.Content;

/// <summary>
/// The dark stone hall behind the menu and the final titles: courses of stone, a flagstone floor
/// and two wall torches whose light is the only light there is.
/// </summary>
public static class TorchHall
{
    private static readonly Color Mortar = new(16, 14, 20);

    public static void Build(Scene scene, int seed)
    {
        var cameraObject = scene.CreateObject("Main Camera", new Vector3(0f, 0f, -10f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.background = Mortar;
        camera.ambientLight = 0.12f;

        var random = new Random(seed);
        var wall = scene.CreateObject("Wall");
        for (int row = -6; row < 7; row++)
            for (int column = -12; column <= 12; column++)
            {
                float x = column + (row % 2 == 0 ? 0f : 0.5f);
                int shade = random.Next(-12, 13);
                Block(scene, wall, "Stone", new Vector2(x, row * 0.5f + 0.25f), new Vector2(0.94f, 0.44f),
                    new Color(72 + shade, 66 + shade, 80 + shade), SortingLayers.Background, lit: true);
            }
        var floor = scene.CreateObject("Floor");
        for (int column = -12; column <= 12; column++)
            Block(scene, floor, "Flagstone", new Vector2(column, -3.6f), new Vector2(0.98f, 1.2f),
                new Color(56 + random.Next(-6, 7), 44, 38), SortingLayers.Default, lit: true);

        WallTorch(scene, "Torch_left", new Vector2(-5.2f, 0.4f));
        WallTorch(scene, "Torch_right", new Vector2(5.2f, 0.4f));
    }

    private static void WallTorch(Scene scene, string name, Vector2 at)
    {
        var torch = scene.CreateObject(name, new Vector3(at, 0f));
        Block(scene, torch, "Handle", new Vector2(0f, -0.45f), new Vector2(0.14f, 0.8f), new Color(92, 60, 36), SortingLayers.Default, lit: true);
        Block(scene, torch, "Bracket", new Vector2(0f, -0.2f), new Vector2(0.36f, 0.1f), new Color(70, 70, 78), SortingLayers.Default, lit: true);
        Block(scene, torch, "Flame", new Vector2(0f, 0.08f), new Vector2(0.3f, 0.42f), new Color(255, 150, 40), SortingLayers.Effects, lit: false);
        var core = Block(scene, torch, "Flame_core", new Vector2(0f, 0.02f), new Vector2(0.14f, 0.22f), new Color(255, 236, 160), SortingLayers.Effects, lit: false);
        core.sortingOrder = 1;
        var light = scene.CreateObject("Torch_light", new Vector3(at.X, at.Y + 0.3f, 0f), torch).AddComponent<PointLight>();
        light.radius = 6.5f;
        light.intensity = 1.15f;
    }

    private static SpriteRenderer Block(Scene scene, GameObject parent, string name, Vector2 at, Vector2 size, Color color,
        int sortingLayer, bool lit)
    {
        var block = scene.CreateObject(name, parent: parent);
        block.localPosition = new Vector3(at, 0f);
        var renderer = block.AddComponent<SpriteRenderer>();
        renderer.drawSize = size;
        renderer.color = color;
        renderer.sortingLayer = sortingLayer;
        renderer.lit = lit;
        return renderer;
    }
}
