using Microsoft.Xna.Framework;
using Velmoran.Game.Heroes;
using Velmoran.Game.Heroes.Controls;
using Velmoran.Game.Progress;
using Velmoran.Game.Scenery;
using Velmoran.Platform.Animation;
using Velmoran.Platform.Content;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;
using Velmoran.Platform.Rendering;
using Velmoran.Platform.UI;

namespace Velmoran.Game.Content;

/// <summary>
/// Builds a level scene from its Tiled map ("levels/&lt;number&gt;.tmx"): the terrain as the object
/// "foreground" (tag "ground", layer "Foreground") with one collider outlining the solid regions,
/// the other tile layers as decoration, the hero at its spawn, torches and lights, the camera
/// held by the four limit objects, and the on-screen controls; then the level's dialogs.
///
/// Map conventions: a tile layer named "foreground" (or with the property collision=true) is the
/// terrain; tiles of kind "solid" fill their cell, others collide by their own shapes. Objects:
/// "HeroSpawn" (the hero's feet), "CameraLimit" named limitLeft/limitRight/limitTop/limitBottom
/// (the camera rounds its borders to whole units, so limits half a unit inside the drawn map keep
/// the view on the map at any window size),
/// "Torch", "Light" (properties radius, intensity).
/// </summary>
public static class LevelScene
{
    public const string TerrainLayer = "foreground";
    private const float LevelDarkness = 0.32f;

    /// <summary>The level numbers that have a map in content, in order.</summary>
    public static IEnumerable<int> Levels(Assets assets)
    {
        var folder = assets.PathOf("levels");
        if (!Directory.Exists(folder)) return [];
        return Directory.GetFiles(folder, "*.tmx")
            .Select(p => int.TryParse(Path.GetFileNameWithoutExtension(p), out var n) ? n : 0)
            .Where(n => n > 0).Order().ToArray();
    }

    /// <summary>The level after this one in play order, or 0 after the last map.</summary>
    public static int NextLevel(Assets assets, int level) => Levels(assets).FirstOrDefault(n => n > level);

    public static void Build(Scene scene, int level)
    {
        var map = LevelLoader.Load(scene.Engine.Assets.PathOf($"levels/{level}.tmx"));
        var atlases = new Dictionary<TiledTileset, Atlas>();
        foreach (var layer in map.layers) BuildTileLayer(scene, map, layer, atlases);

        var spawn = map.objects.FirstOrDefault(o => o.type == "HeroSpawn");
        var feet = spawn != null ? map.ToWorld(spawn.x, spawn.y) : new Vector2(1.5f, map.height / 2f);
        var hero = HeroTemplate.Place(scene, new Vector3(feet, 0f));
        var movement = hero.GetComponent<Movement>()!;

        var camera = BuildCamera(scene, map, hero);
        foreach (var o in map.objects)
        {
            if (o.type == "Torch") BuildTorch(scene, map, o);
            else if (o.type == "Light") BuildLight(scene, map.ToWorld(o.x, o.y), o.Float("radius", 4f), o.Float("intensity", 1f));
        }
        BuildControls(scene, hero);
        LevelInterface.Build(scene, new LevelContext
        {
            level = level, nextLevel = NextLevel(scene.Engine.Assets, level), hero = movement, camera = camera,
        });
    }

    private static void BuildTileLayer(Scene scene, TiledMap map, TiledLayer layer, Dictionary<TiledTileset, Atlas> atlases)
    {
        bool terrain = layer.name == TerrainLayer ||
            (layer.properties.TryGetValue("collision", out var c) && c == "true");
        var go = scene.CreateObject(terrain ? TerrainLayer : layer.name);
        var tiles = go.AddComponent(new TileLayer(layer.width, layer.height));
        tiles.enabled = layer.visible;
        tiles.sortingLayer = terrain ? SortingLayers.Default : SortingFor(layer);
        var solid = new bool[layer.width * layer.height];
        var shapes = new List<Vector2[]>();
        for (int row = 0; row < layer.height; row++)
            for (int x = 0; x < layer.width; x++)
            {
                if (!map.Resolve(layer[x, row], out var tileset, out int id)) continue;
                tiles[x, row] = TileSprite(tileset, id, atlases);
                if (!terrain) continue;
                var info = tileset.Tile(id);
                var kind = info?.properties.GetValueOrDefault("kind") ?? "solid";
                if (kind == "solid") solid[row * layer.width + x] = true;
                else if (info != null)
                    foreach (var r in info.shapes) shapes.Add(ShapeOf(map, x, row, r, tileset));
            }
        if (!terrain) return;
        go.tag = "ground";
        go.layerName = GameLayers.Foreground;
        // The traced regions go into one collider: an outline inside another is a cave in it.
        go.AddComponent<PolygonCollider>().SetPaths(TerrainOutlines.Trace(solid, layer.width, layer.height));
        foreach (var outline in shapes) go.AddComponent<PolygonCollider>().SetPath(0, outline);
    }

    private static int SortingFor(TiledLayer layer) =>
        layer.properties.GetValueOrDefault("sorting") switch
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

    private static Sprite TileSprite(TiledTileset tileset, int id, Dictionary<TiledTileset, Atlas> atlases)
    {
        if (!atlases.TryGetValue(tileset, out var atlas))
        {
            int rows = (tileset.tileCount + tileset.columns - 1) / tileset.columns;
            atlas = new Atlas("tiles/" + tileset.name, tileset.imagePath, tileset.columns * tileset.tileWidth, rows * tileset.tileHeight);
            atlases[tileset] = atlas;
        }
        var name = id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var sprite = atlas.Find(name);
        if (sprite != null) return sprite;
        var source = new Rectangle(id % tileset.columns * tileset.tileWidth, id / tileset.columns * tileset.tileHeight, tileset.tileWidth, tileset.tileHeight);
        sprite = new Sprite(atlas, name, source, Vector2.Zero);
        atlas.AddSprite(sprite);
        return sprite;
    }

    private static MainCamera BuildCamera(Scene scene, TiledMap map, GameObject hero)
    {
        var go = scene.CreateObject("Main Camera", new Vector3(hero.position.X, hero.position.Y, -10f));
        var camera = go.AddComponent<Camera>();
        camera.background = new Color(10, 10, 18);
        camera.ambientLight = LevelDarkness;
        go.AddComponent<CameraShake>();
        var follow = go.AddComponent<MainCamera>();
        follow.hero = hero;
        GameObject Limit(string name, Vector2 fallback)
        {
            var o = map.objects.FirstOrDefault(m => m.type == "CameraLimit" && m.name == name);
            return scene.CreateObject(name, new Vector3(o != null ? map.ToWorld(o.x, o.y) : fallback, 0f));
        }
        follow.limitLeft = Limit("limitLeft", new Vector2(0.5f, 0));
        follow.limitRight = Limit("limitRight", new Vector2(map.width - 0.5f, 0));
        follow.limitTop = Limit("limitTop", new Vector2(0, map.height - 0.5f));
        follow.limitBottom = Limit("limitBottom", new Vector2(0, 0.5f));
        return follow;
    }

    /// <summary>A torch standing on the bottom of its map object: burning scenery for now, with
    /// the map's radius and intensity for its light.</summary>
    private static void BuildTorch(Scene scene, TiledMap map, TiledObject o)
    {
        var at = map.ToWorld(o.x + o.width / 2f, o.y + o.height);
        SceneryTorch.Build(scene, string.IsNullOrEmpty(o.name) ? "Torch" : o.name, at, burning: true,
            o.Float("radius", 5f), o.Float("intensity", 1.1f), seed: (int)(o.x * 31f + o.y));
    }

    private static void BuildLight(Scene scene, Vector2 at, float radius, float intensity)
    {
        var go = scene.CreateObject("Light", new Vector3(at, 0f));
        var light = go.AddComponent<PointLight>();
        light.radius = radius;
        light.intensity = intensity;
    }

    // ---- on-screen controls --------------------------------------------------------------

    /// <summary>The controls by their index in the settings' control positions: the move
    /// buttons at the bottom left, attack, jump, action and the fire skill at the bottom right.
    /// Each has a face in the controls atlas and a letter to show without it.</summary>
    private static readonly (string Name, Vector2 Anchor, string Face, string Label)[] Controls =
    [
        ("MoveLeft", new(0, 0), "left", "<"), ("MoveRight", new(0, 0), "right", ">"), ("Attack", new(1, 0), "attack", "X"),
        ("Jump", new(1, 0), "jump", "^"), ("Action", new(1, 0), "action", "!"), ("Skill", new(1, 0), "skill", "*"),
    ];

    public const string ControlsAtlas = "ui/controls";
    private const float ButtonSize = 112f;
    private const float PipSize = 22f;

    private static void BuildControls(Scene scene, GameObject hero)
    {
        var root = scene.CreateObject("Controls");
        root.layerName = GameLayers.Interface;
        var canvas = root.AddComponent<Canvas>();
        canvas.referenceResolution = new Vector2(1280, 720);
        canvas.sortOrder = 10;
        var atlas = scene.Engine.Assets.Exists(ControlsAtlas + ".atlas.json") ? scene.Engine.Assets.TryAtlas(ControlsAtlas) : null;
        var positions = GameTempSettings.UIControlsPosition ?? GameTempSettings.defaultControlsPosition();
        for (int i = 0; i < Controls.Length; i++)
        {
            var (name, anchor, face, label) = Controls[i];
            var go = scene.CreateObject(name, default, root);
            var rect = go.AddComponent<RectTransform>();
            rect.anchorMin = rect.anchorMax = anchor;
            rect.pivot = new Vector2(0.5f, 0.5f);
            rect.sizeDelta = new Vector2(ButtonSize, ButtonSize);
            if (i < positions.Count) rect.anchoredPosition = new Vector2(positions[i][0], positions[i][1]);
            go.localScale = new Vector3(GameTempSettings.UISize, GameTempSettings.UISize, 1f);
            var image = go.AddComponent<Image>();
            image.sprite = atlas?.Find(face);
            image.color = image.sprite != null ? new Color(255, 255, 255, 128) : new Color(230, 220, 200, 128);
            // The skill's charge pips come first: the skill button finds them by child index.
            if (name == "Skill") ChargePips(scene, go, atlas);
            if (image.sprite == null) Caption(scene, go, label);
            AddBehaviour(go, name, hero, scene);
        }
    }

    private static void Caption(Scene scene, GameObject button, string label)
    {
        var caption = scene.CreateObject("Label", default, button);
        var captionRect = caption.AddComponent<RectTransform>();
        captionRect.anchorMin = Vector2.Zero;
        captionRect.anchorMax = Vector2.One;
        captionRect.sizeDelta = Vector2.Zero;
        var text = caption.AddComponent<Text>();
        text.text = label;
        text.fontSize = 56;
        text.color = new Color(40, 30, 30);
    }

    /// <summary>Three pips in an arc along the top of the skill button, one per charge: sliders
    /// the button fills from the hero's charges. They are pictures only, so a touch on them is
    /// the button's.</summary>
    private static void ChargePips(Scene scene, GameObject skill, Atlas? atlas)
    {
        for (int i = 0; i < Movement.MaxSkillCharges; i++)
        {
            var pip = scene.CreateObject("Charge_" + (i + 1), default, skill);
            var rect = pip.AddComponent<RectTransform>();
            rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 1f);
            rect.anchoredPosition = new Vector2((i - 1) * (PipSize + 6f), i == 1 ? -14f : -20f);
            rect.sizeDelta = new Vector2(PipSize, PipSize);
            var slider = pip.AddComponent<Slider>();
            slider.interactable = false;
            PipImage(scene, pip, "Background", atlas?.Find("pip_empty"), new Color(40, 34, 44));
            PipImage(scene, pip, Slider.FillName, atlas?.Find("pip_full"), new Color(255, 170, 60));
        }
    }

    private static void PipImage(Scene scene, GameObject pip, string name, Sprite? sprite, Color plain)
    {
        var go = scene.CreateObject(name, default, pip);
        var rect = go.AddComponent<RectTransform>();
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        var image = go.AddComponent<Image>();
        image.sprite = sprite;
        image.color = sprite != null ? Color.White : plain;
        image.raycastTarget = false;
    }

    private static void AddBehaviour(GameObject button, string name, GameObject hero, Scene scene)
    {
        switch (name)
        {
            case "MoveLeft":
                button.AddComponent<MoveLeft>().hero = hero;
                PressedLook(button);
                break;
            case "MoveRight":
                button.AddComponent<MoveRight>().hero = hero;
                PressedLook(button);
                break;
            case "Jump": button.AddComponent<Jump>().hero = hero; break;
            case "Attack": button.AddComponent<Attack>().hero = hero; break;
            case "Action":
                button.AddComponent<Heroes.Controls.Action>().hero = hero;
                var prompt = scene.Engine.Animators.TryGet("animators/action_prompt");
                if (prompt != null) button.AddComponent<Animator>().controller = prompt;
                hero.FindChild("Touch_area")!.GetComponent<TouchItem>()!.touchUIButton = button;
                break;
            case "Skill":
                button.AddComponent<Skill>().hero = hero;
                break;
        }
    }

    /// <summary>The move buttons sink in while held ("isActive").</summary>
    private static void PressedLook(GameObject button)
    {
        var controller = button.scene.Engine.Animators.TryGet("animators/control_button");
        if (controller != null) button.AddComponent<Animator>().controller = controller;
    }
}
