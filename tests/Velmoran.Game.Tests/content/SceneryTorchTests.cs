/*
 * Checks torches at three levels: one built alone in an empty scene, those a level map places, and
 * the pair in the menu and titles halls. AssertBurning holds the shared meaning of a lit torch,
 * and the tests call it once the engine has stepped far enough for the animator to reach its
 * state. The game records are static, so they are reset before and after each test, and the
 * collection keeps other tests that use them from running at the same time.
 */
using Microsoft.Xna.Framework;
using Velmoran.Game.Content;
using Velmoran.Game.LevelObjects;
using Velmoran.Game.Progress;
using Velmoran.Game.Scenery;
using Velmoran.Game.Tests.Progress;
using Velmoran.Platform.Animation;
using Velmoran.Platform.Core;
using Velmoran.Platform.Rendering;

namespace Velmoran.Game.Tests.Levels;

[Collection(GlobalRecords.Name)]
public sealed class SceneryTorchTests : IDisposable
{
    private readonly Engine engine;

    public SceneryTorchTests()
    {
        GameTempData.restoreDefaults();
        GameTempSettings.restoreDefaults();
        engine = new Engine(Directory.CreateTempSubdirectory("velmoran-torch-").FullName);
        engine.Log.WriteToConsole = false;
        GameSetup.Configure(engine);
    }

    public void Dispose()
    {
        GameTempData.restoreDefaults();
        GameTempSettings.restoreDefaults();
    }

    /// <summary>
    /// A torch counts as burning only when the animation, its sprite and the light agree; the state
    /// name alone would pass with the light still switched off. Call it after at least one engine
    /// step, as the tests here do.
    /// </summary>
    private static void AssertBurning(GameObject torch)
    {
        var animator = torch.GetComponent<Animator>()!;
        Assert.Equal("torch_burning", animator.currentState);
        Assert.StartsWith("burning_", torch.GetComponent<SpriteRenderer>()!.sprite!.name);
        var lightRoot = torch.FindChild(SceneryTorch.LightName)!;
        Assert.True(lightRoot.activeInHierarchy);
        var light = lightRoot.FindChild(SceneryTorch.SpotLightName)!.GetComponent<PointLight>()!;
        // Warm means more red than blue. The intensity floor of 0.5 also rejects a light that is
        // on but still too faint.
        Assert.True(light.intensity > 0.5f && light.color.R > light.color.B, $"a warm light: {light.color} at {light.intensity}");
        Assert.True(light.gameObject.position.Y > torch.position.Y + 0.8f, "the light sits at the flame, above the foot");
    }

    [Fact]
    public void A_burning_torch_plays_its_fire_with_its_light_on()
    {
        var scene = engine.CreateScene("test");
        var torch = SceneryTorch.Build(scene, "Torch", new Vector2(3, 2), radius: 5.5f, intensity: 1.3f);
        engine.Step(1f / 60f);
        AssertBurning(torch);
        var light = torch.FindChild(SceneryTorch.LightName)!.FindChild(SceneryTorch.SpotLightName)!.GetComponent<PointLight>()!;
        // The radius may stray a tenth either way from the 5.5 asked for, so 4.95 to 6.05 passes;
        // an exact comparison would depend on the frame.
        Assert.InRange(light.radius, 5.5f * 0.9f, 5.5f * 1.1f);
        Assert.Equal(new Vector3(3, 2, 0), torch.position);
    }

    [Fact]
    public void An_unlit_torch_is_dark_until_its_flags_light_it()
    {
        var scene = engine.CreateScene("test");
        var torch = SceneryTorch.Build(scene, "Torch", new Vector2(0, 0), burning: false);
        engine.Step(1f / 60f);
        var animator = torch.GetComponent<Animator>()!;
        Assert.Equal("torch_unlit", animator.currentState);
        Assert.False(torch.FindChild(SceneryTorch.LightName)!.activeSelf);

        // The flag moves only the animation, so the test switches the light object on itself. It
        // takes both for AssertBurning to pass later.
        animator.SetBool("isSettingFire", true);
        torch.FindChild(SceneryTorch.LightName)!.SetActive(true);
        engine.Step(1f / 60f);
        Assert.Equal("torch_catching", animator.currentState);
        // Catching leads on to burning only after this second flag, which is why the state is
        // checked between the two.
        animator.SetBool("isUp", true);
        engine.Step(1f / 60f);
        AssertBurning(torch);
    }

    [Fact]
    public void Level_11s_torches_stand_unlit_on_their_map_spots_until_a_saved_one_lights_itself()
    {
        // Torch 3 of level 11 is recorded as lit and saved, then the list in memory is emptied.
        // The lit state can then only come back from the save, which is the path under test.
        GameTempData.levelData.Add(new LevelData(11, new TorchData(true, 3)));
        GameTempData.saveGame();
        GameTempData.levelData.Clear();

        var scene = engine.LoadScene("11");
        // 18 frames are 0.3 s, short of the half second at which the saved torch catches, so all
        // four must still be unlit here.
        for (int i = 0; i < 18; i++) engine.Step(1f / 60f);
        var torches = new List<Torch>();
        scene.FindAll(torches);
        Assert.Equal([1, 2, 3, 4], torches.Select(t => t.torchIndex).Order());
        Assert.All(torches, t => Assert.False(t.isActivated));
        // The first one stands on the bottom of its 28-pixel map box at (168, 420).
        Assert.Equal(new Vector2(6.5f, 3f), torches.OrderBy(t => t.gameObject.position.X).First().gameObject.position2D);

        // Half a second in it catches; its light then swells for four and a half seconds.
        for (int i = 0; i < 300; i++) engine.Step(1f / 60f);
        // By now 318 frames, 5.3 s, have run: past the half second of waiting and the 4.5 s of
        // swelling, which end at 5 s.
        var saved = torches.Single(t => t.torchIndex == 3);
        Assert.True(saved.isActivated);
        AssertBurning(saved.gameObject);
        Assert.All(torches.Where(t => t != saved), t => Assert.False(t.gameObject.FindChild(SceneryTorch.LightName)!.activeSelf));
        // A torch that lights itself from the save must not add a second record of itself, or the
        // lit torches would be counted twice.
        Assert.Single(GameTempData.levelData.Single(l => l.level == 11).torchInfo);
    }

    [Theory]
    [InlineData(MenuScene.Name)]
    [InlineData(TitlesScene.Name)]
    public void The_hall_has_two_burning_torches_on_a_whole_wall_and_floor(string sceneName)
    {
        var scene = engine.LoadScene(sceneName);
        engine.Step(1f / 60f);
        AssertBurning(scene.Find("Torch_left")!);
        AssertBurning(scene.Find("Torch_right")!);
        foreach (var name in (string[])["Wall", "Floor"])
        {
            var layer = scene.Find(name)!.GetComponent<TileLayer>()!;
            // Each cell is visited because a single missing tile would show as a gap in the
            // backdrop.
            for (int y = 0; y < layer.height; y++)
                for (int x = 0; x < layer.width; x++)
                    Assert.True(layer[x, y] != null, $"{name} has a hole at {x},{y}");
        }
        Assert.True(scene.FindFirst<Camera>()!.ambientLight < 0.2f, "the torches are what lights the hall");
    }
}
