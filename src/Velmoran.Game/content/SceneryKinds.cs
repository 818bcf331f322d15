using Microsoft.Xna.Framework;
using Velmoran.Game.Scenery;
using Velmoran.Platform.Content;
using Velmoran.Platform.Content.Tiled;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;
using Velmoran.Platform.Rendering;

namespace Velmoran.Game.Content;

/// <summary>
/// Scenery a level places: parallax background layers of its stage, a cloud spawner, spinning
/// ornaments and wobbling outlines; and the cloud templates. (A tile layer with the property
/// fakeForeground=true is a see-through foreground; the level builder makes those.)
/// </summary>
public static class SceneryKinds
{
    public const string SceneryAtlas = "sprites/scenery";
    public static readonly string[] CloudTemplates = ["Cloud_1", "Cloud_2", "Cloud_3"];

    /// <summary>The three depths of a stage's backdrop and how much of the camera's motion each
    /// follows: the far hills almost travel with the view, the near ones lag behind it.</summary>
    private static readonly (string Depth, float Parallax, int Order)[] Depths = [("far", 0.9f, 0), ("mid", 0.75f, 1), ("near", 0.55f, 2)];

    public static void Configure(Engine engine)
    {
        var atlas = engine.Assets.TryAtlas(SceneryAtlas);
        for (int i = 0; i < CloudTemplates.Length; i++)
        {
            var sprite = atlas?.Find("cloud_" + (i + 1));
            engine.Templates.Add(new Template(CloudTemplates[i], root =>
            {
                var renderer = root.AddComponent<SpriteRenderer>();
                renderer.sprite = sprite;
                renderer.sortingLayer = SortingLayers.Background - 50;
                renderer.sortingOrder = 5;
                root.AddComponent<Cloud>();
            }) { reusable = true });
        }

        foreach (var (depth, parallax, order) in Depths)
            engine.Kinds.Register(new Kind("Background_" + depth, (root, placement) => BuildBackground(root, placement, depth, parallax, order), typeof(Background))
            {
                anchor = Anchor.Origin,
                editorShape = TiledShape.Point,
                editorColour = new Color(120, 140, 200),
                description = $"The {depth} layer of the stage's backdrop, its bottom at this point, repeated to both sides; it follows parallaxEffect of the camera's motion and drifts left by bgSpeed a frame.",
            });
        engine.Kinds.Register(new Kind("Clouds", BuildClouds, typeof(Clouds))
        {
            anchor = Anchor.Origin,
            editorShape = TiledShape.Point,
            editorColour = new Color(170, 190, 230),
            description = "Twenty drifting clouds across the first 60 units at about this height, and a new one here every 10 to 12 s.",
        });
        engine.Kinds.Register(new Kind("Spinner", BuildSpinner, typeof(Speen))
        {
            editorColour = new Color(200, 120, 220),
            description = "An ornament of the stage (rune wheel, leaf pinwheel, crystal ring) that turns 100 degrees a second times speed.",
        });
        engine.Kinds.Register(new Kind("PolyWobbler", BuildWobbler, typeof(PolyWobbler), typeof(LineRenderer))
        {
            anchor = Anchor.Origin,
            editorShape = TiledShape.Polygon,
            editorColour = new Color(120, 230, 200),
            hasTemplate = false,
            description = "A polygon drawn as a glowing outline whose points wander a little every frame (Wobbles sets how much).",
        });
    }

    /// <summary>The stage of the level being built, from its scene's name (stage 1 elsewhere).</summary>
    private static int StageOf(Scene scene) =>
        scene.Engine.Service<LevelCatalogue>() is { } levels && int.TryParse(scene.name, out int n) && levels.Find(n) is { } level ? level.stage : 1;

    private static void BuildBackground(GameObject root, Placement placement, string depth, float parallax, int order)
    {
        int stage = StageOf(root.scene);
        var name = $"stage{stage}_{depth}";
        var frame = root.scene.Engine.Assets.TryAtlas("backgrounds/" + name)?.Find(name);
        var background = root.AddComponent<Background>();
        background.parallaxEffect = parallax;
        if (frame == null) return;
        float width = frame.worldSize.X;
        // The layer and a copy to each side; the layer's own wrap keeps the three over the view.
        for (int copy = -1; copy <= 1; copy++)
        {
            var part = copy == 0 ? root : root.scene.CreateObject(name, root.position + new Vector3(copy * width, 0f, 0f), root);
            var renderer = part.AddComponent<SpriteRenderer>();
            renderer.sprite = frame;
            renderer.sortingLayer = SortingLayers.Background - 50;
            renderer.sortingOrder = order;
        }
    }

    private static void BuildClouds(GameObject root, Placement placement)
    {
        var clouds = root.AddComponent<Clouds>();
        clouds.clouds = CloudTemplates.Select(n => root.scene.Engine.Templates.Find(n)).OfType<Template>().ToArray();
    }

    private static void BuildSpinner(GameObject root, Placement placement)
    {
        var look = StageOf(root.scene) switch { 2 => "spinner_leaves", 3 => "spinner_rune", _ => "spinner_crystals" };
        var renderer = root.AddComponent<SpriteRenderer>();
        renderer.sprite = root.scene.Engine.Assets.TryAtlas(SceneryAtlas)?.Find(look);
        renderer.sortingLayer = SortingLayers.BackDecoration;
        renderer.sortingOrder = 3;
        root.AddComponent<Speen>();
    }

    private static void BuildWobbler(GameObject root, Placement placement)
    {
        if (placement.points.Count < 3)
        {
            placement.Problem("a wobbling outline is a polygon of three points or more");
            return;
        }
        var outline = placement.points.ToArray();
        // The polygon only carries the shape: it touches nothing, so it stays switched off and
        // its changing outline costs the physics nothing.
        var poly = root.AddComponent<PolygonCollider>();
        poly.isTrigger = true;
        poly.enabled = false;
        poly.SetPath(0, outline);
        var line = root.AddComponent<LineRenderer>();
        line.loop = true;
        line.lit = false;
        line.color = new Color(150, 240, 220, 200);
        line.sortingLayer = SortingLayers.BackDecoration;
        line.SetPositions((Vector2[])outline.Clone());
        root.AddComponent<PolyWobbler>();
    }
}
