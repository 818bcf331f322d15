/*
 * Builds one shipped level through the real engine setup and checks that its parts are present and
 * wired to each other. The constructor resets the static game records, gives the engine a fresh
 * temporary folder and registers the game with it; the test then loads the scene, runs one frame
 * and looks objects up by name or by type. The records are shared by the whole process, so the
 * class joins the GlobalRecords collection, whose tests xUnit does not run in parallel with one
 * another.
 */
using Velmoran.Game.Content;
using Velmoran.Game.Heroes;
using Velmoran.Game.Heroes.Controls;
using Velmoran.Game.Progress;
using Velmoran.Game.Scenery;
using Velmoran.Game.Tests.Progress;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;

namespace Velmoran.Game.Tests.Levels;

[Collection(GlobalRecords.Name)]
public sealed class LevelSceneTests : IDisposable
{
    private readonly Engine engine;

    public LevelSceneTests()
    {
        // The records are static, so values left by an earlier test would otherwise carry into
        // this engine's scenes.
        GameTempData.restoreDefaults();
        GameTempSettings.restoreDefaults();
        engine = new Engine(Directory.CreateTempSubdirectory("velmoran-level-").FullName);
        engine.Log.WriteToConsole = false;
        GameSetup.Configure(engine);
    }

    public void Dispose()
    {
        GameTempData.restoreDefaults();
        GameTempSettings.restoreDefaults();
    }

    [Fact]
    public void Level_11_is_registered_and_builds_its_world_hero_camera_and_controls()
    {
        Assert.True(engine.HasSceneNamed("11"));
        var scene = engine.LoadScene("11");
        engine.Step(1f / 60f);

        var hero = scene.Find("Hero")!;
        Assert.Equal(("hero", "Hero"), (hero.tag, hero.layerName));
        Assert.Equal(3.5f, hero.position.X, 3);
        Assert.Equal(3f, hero.position.Y, 3);
        foreach (var child in (string[])["Hero_body", "Hero_legs", "groundCheck", "SoundsController", "Touch_area"])
            Assert.NotNull(hero.FindChild(child));
        // The weapon must exist but be switched off: a missing child fails here as a null
        // reference, an active one as a failed assertion.
        Assert.False(hero.FindChild("Hero_weapon")!.activeSelf);
        Assert.NotNull(hero.GetComponent<Movement>()!.hero);

        var terrain = scene.Find("foreground")!;
        Assert.Equal(("ground", "Foreground"), (terrain.tag, terrain.layerName));
        var outlines = new List<PolygonCollider>();
        terrain.GetComponents(outlines);
        // The ground must arrive as a few merged outlines. One collider per tile would go far past
        // twelve.
        Assert.InRange(outlines.Count, 1, 12);

        var camera = scene.FindFirst<MainCamera>()!;
        Assert.Same(hero, camera.hero);
        Assert.Equal(0.5f, camera.limitLeft!.position.X);
        Assert.Equal(109.5f, camera.limitRight!.position.X);

        Assert.NotNull(scene.FindFirst<MoveLeft>());
        Assert.NotNull(scene.FindFirst<MoveRight>());
        Assert.NotNull(scene.FindFirst<Jump>());
        Assert.NotNull(scene.FindFirst<Attack>());
        // Written in full because the bare name would be ambiguous with System.Action.
        Assert.NotNull(scene.FindFirst<Velmoran.Game.Heroes.Controls.Action>());
        Assert.NotNull(scene.FindFirst<Skill>());
    }
}
