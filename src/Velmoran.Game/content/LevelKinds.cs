using Microsoft.Xna.Framework;
using Velmoran.Game.LevelObjects;
using Velmoran.Platform.Audio;
using Velmoran.Platform.Content;
using Velmoran.Platform.Content.Tiled;
using Velmoran.Platform.Core;
using Velmoran.Platform.Rendering;

namespace Velmoran.Game.Content;

/// <summary>
/// Every kind of object a level map can place, registered once when the engine is set up, and
/// the templates that content names. A new kind is one entry here (its builder and the
/// components whose level fields the map sets) plus its art; the Tiled project that designers
/// pick kinds from is generated from this list (`dotnet run --project tools/Velmoran.AssetGen -- tiled`).
/// </summary>
public static class LevelKinds
{
    public const string HeroSpawn = "HeroSpawn";
    public const string CameraLimit = "CameraLimit";

    /// <summary>The names a camera limit takes: which border of the view it holds.</summary>
    public static readonly string[] CameraLimitNames = ["limitLeft", "limitRight", "limitTop", "limitBottom"];

    public static void Configure(Engine engine)
    {
        ConfigureTemplates(engine);
        ItemKinds.Configure(engine);
        EnemyKinds.Configure(engine);
        var kinds = engine.Kinds;
        kinds.Register(new Kind(HeroSpawn, (_, _) => { })
        {
            anchor = Anchor.Origin,
            editorShape = TiledShape.Point,
            editorColour = new Color(255, 210, 80),
            description = "Where the hero's feet stand when the level starts. Exactly one per level.",
        });
        kinds.Register(new Kind(CameraLimit, (_, _) => { })
        {
            anchor = Anchor.Origin,
            editorShape = TiledShape.Point,
            editorColour = new Color(90, 200, 255),
            description = "A border of the camera's view, named limitLeft, limitRight, limitTop or limitBottom; each level has all four.",
        });
        kinds.Register(new Kind("Torch", BuildTorch, typeof(Torch))
        {
            anchor = Anchor.BottomCentre,
            editorColour = new Color(255, 140, 40),
            description = "A wall torch the hero lights with the action; torchIndex is its number, unique in the level.",
        });
        kinds.Register(new Kind("Light", BuildLight, typeof(PointLight))
        {
            editorShape = TiledShape.Point,
            editorColour = new Color(255, 240, 170),
            description = "A still point light over the dark level.",
        });
        SceneryKinds.Configure(engine);
        ProjectileKinds.Configure(engine);
        TrapKinds.Configure(engine);
        SignKinds.Configure(engine);
    }

    private static void ConfigureTemplates(Engine engine)
    {
        engine.Templates.Add(EffectTemplate.Create(engine, "Torch_burst", "torch_burst"));
    }

    /// <summary>An unlit torch whose foot stands on the bottom of its map object.</summary>
    private static void BuildTorch(GameObject root, Placement placement)
    {
        var seed = (int)(root.position.X * 31f + root.position.Y * 7f);
        SceneryTorch.Dress(root, burning: false, radius: 5f, intensity: 0f, seed);
        root.AddComponent<AudioSource>();
        var torch = root.AddComponent<Torch>();
        torch.particlesFire = root.scene.Engine.Templates.Find("Torch_burst");
        torch.soundActivation = new AudioClip("sounds/torch_ignite.wav");
        ItemKinds.MakeActivatable(root, new Vector2(0.9f, 1.3f));
    }

    private static void BuildLight(GameObject root, Placement placement) => root.AddComponent<PointLight>();
}
