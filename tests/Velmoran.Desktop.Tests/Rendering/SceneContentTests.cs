using Velmoran.Desktop.Rendering;
using Velmoran.Game.Content;
using Velmoran.Game.Progress;
using Velmoran.Platform.Audio;
using Velmoran.Platform.Core;
using Velmoran.Platform.Rendering;

namespace Velmoran.Desktop.Tests.Rendering;

/// <summary>What the host reads ahead with a scene: the pictures of what the scene keeps ready
/// to spawn in play too, not only of its own objects.</summary>
[Collection(GameScenes.Name)]
public sealed class SceneContentTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "velmoran-content-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        GameTempData.restoreDefaults();
        GameTempSettings.restoreDefaults();
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
    }

    [Fact]
    public void A_levels_pictures_include_those_of_the_clouds_it_spawns_in_play()
    {
        var engine = new Engine(data, Platform.Content.Assets.DefaultRoot());
        engine.Log.WriteToConsole = false;
        Game.GameSetup.Configure(engine);
        // Level 28's sky fills with clouds once it starts; built, it has none of them yet.
        var scene = engine.LoadScene(engine.Service<LevelCatalogue>()!.Find(28)!.sceneName);
        var cloud = engine.Templates.Find(SceneryKinds.CloudTemplates[0])!;
        var copy = scene.Spawn(cloud);
        string picture = copy.GetComponent<SpriteRenderer>()!.sprite!.atlas.imagePath;
        scene.DestroyImmediate(copy);
        scene = engine.LoadScene(scene.name);

        var images = new HashSet<string>();
        SceneContent.Collect(scene, new TextRenderer(engine.Assets, engine.Log, null!), images, new HashSet<AudioClip>());

        Assert.Contains(picture, images);
    }
}
