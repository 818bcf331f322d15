/*
 * Fills a scene with a static backdrop in a single call to Build, which adds the camera first,
 * then the wall, floor, torch and light. Each visible shape goes through Block, which hands back
 * its renderer so that Build can adjust the flame's lighting and order. Nothing is kept between
 * calls, so calling Build twice on a scene would add a second set of objects. The title comes
 * last, and only if its font asset exists.
 */
using Microsoft.Xna.Framework;
using Velmoran.Platform.Core;
using Velmoran.Platform.Rendering;
using Velmoran.Platform.UI;

namespace Velmoran.Game.content;

/// <summary>
/// The menu's backdrop: a dark stone hall lit by one torch on the wall, built from plain shapes
/// so it needs no art, with the game's name over it when the title font is there.
/// </summary>
public static class MenuRoom
{
    private static readonly Color Mortar = new(20, 18, 24);
    private static readonly Color Floor = new(58, 46, 40);

    public static void Build(Scene scene)
    {
        var cameraObject = scene.CreateObject("Main Camera", new Vector3(0f, 0f, -10f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.background = Mortar;
        camera.ambientLight = 0.14f;

        // The fixed seed gives the same shades on every run. Wall and floor draw from this one
        // sequence, so changing the number of stones also changes the floor's colours.
        var random = new Random(11);
        var wall = scene.CreateObject("Wall");
        for (int row = -6; row < 6; row++)
            for (int column = -11; column <= 11; column++)
            {
                // Odd rows shift half a stone to form a brick bond. Comparing with 0 also works
                // below zero, where -5 % 2 is -1.
                float x = column + (row % 2 == 0 ? 0f : 0.5f);
                int shade = random.Next(-10, 11);
                // Stones sit 1 by 0.5 apart but are drawn 0.94 by 0.44, so the background colour
                // shows through as joints.
                Block(scene, wall, "Stone", new Vector2(x, row * 0.5f + 0.25f), new Vector2(0.94f, 0.44f),
                    new Color(74 + shade, 70 + shade, 82 + shade), SortingLayers.Background);
            }
        var floor = scene.CreateObject("Floor");
        // Centred at -3.5 and 1 high, the flagstones reach up to -3, where the lowest wall row
        // begins.
        for (int column = -11; column <= 11; column++)
            Block(scene, floor, "Flagstone", new Vector2(column, -3.5f), new Vector2(0.98f, 1f),
                new Color(Floor.R + random.Next(-6, 7), Floor.G, Floor.B), SortingLayers.Default);

        var torch = scene.CreateObject("Torch", new Vector3(0f, 0.2f, 0f));
        Block(scene, torch, "Handle", new Vector2(0f, -0.45f), new Vector2(0.14f, 0.8f), new Color(92, 60, 36), SortingLayers.Default);
        Block(scene, torch, "Bracket", new Vector2(0f, -0.2f), new Vector2(0.36f, 0.1f), new Color(70, 70, 78), SortingLayers.Default);
        var flame = Block(scene, torch, "Flame", new Vector2(0f, 0.08f), new Vector2(0.3f, 0.42f), new Color(255, 150, 40), SortingLayers.Effects);
        flame.lit = false;
        var core = Block(scene, torch, "Flame_core", new Vector2(0f, 0.02f), new Vector2(0.14f, 0.22f), new Color(255, 236, 160), SortingLayers.Effects);
        core.lit = false;
        // Both flame shapes share a layer and overlap, so the higher order keeps the bright core
        // in front.
        core.sortingOrder = 1;
        var light = scene.CreateObject("Torch_light", new Vector3(0f, 0.3f, 0f), torch).AddComponent<PointLight>();
        light.radius = 6f;
        light.intensity = 1.1f;

        if (scene.Engine.Assets.Exists("fonts/title.font.json")) AddTitle(scene);
    }

    private static SpriteRenderer Block(Scene scene, GameObject parent, string name, Vector2 at, Vector2 size, Color color, int sortingLayer)
    {
        var block = scene.CreateObject(name, new Vector3(at, 0f), parent);
        // Set explicitly so that the position counts from the parent, as the torch's pieces need.
        block.localPosition = new Vector3(at, 0f);
        var renderer = block.AddComponent<SpriteRenderer>();
        renderer.drawSize = size;
        renderer.color = color;
        renderer.sortingLayer = sortingLayer;
        return renderer;
    }

    private static void AddTitle(Scene scene)
    {
        var canvasObject = scene.CreateObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        var title = scene.CreateObject("Title", default, canvasObject);
        var rect = title.AddComponent<RectTransform>();
        // Anchored to both top corners with no extra width, the title spans the canvas, starting
        // 120 units below its top edge.
        rect.anchorMin = new Vector2(0f, 1f);
        rect.anchorMax = new Vector2(1f, 1f);
        rect.pivot = new Vector2(0.5f, 1f);
        rect.anchoredPosition = new Vector2(0f, -120f);
        rect.sizeDelta = new Vector2(0f, 200f);
        var text = title.AddComponent<Text>();
        text.text = "Velmoran";
        text.font = "fonts/title";
        text.fontSize = 120;
        text.color = new Color(255, 214, 150);
    }
}
