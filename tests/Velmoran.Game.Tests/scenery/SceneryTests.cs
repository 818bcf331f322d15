/*
 * Checks the moving scenery: parallax layers, clouds, fake foregrounds, spinners, short-lived
 * effects and wobbling outlines. The constructor gives each test a configured engine on the
 * fixture's folder and an empty scene, to which the test adds only the objects it needs before
 * stepping. The last test instead writes a level of its own, loads it in a second engine and
 * checks what the loader made of it.
 */
using Microsoft.Xna.Framework;
using Velmoran.Game.Content;
using Velmoran.Game.Scenery;
using Velmoran.Game.Tests.Progress;
using Velmoran.Platform.Content;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;
using Velmoran.Platform.Rendering;

namespace Velmoran.Game.Tests.Scenery;

[Collection(GlobalRecords.Name)]
public sealed class SceneryTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly ProgressFixture progress = new();
    private readonly Engine engine;
    private readonly Scene scene;

    public SceneryTests()
    {
        engine = new Engine(progress.Folder);
        engine.Log.WriteToConsole = false;
        GameSetup.Configure(engine);
        scene = engine.CreateScene("test");
    }

    public void Dispose() => progress.Dispose();

    private void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) engine.Step(Frame);
    }

    /// <summary>A layer 20 units wide at x, with the camera at 0.</summary>
    private (Background Layer, GameObject Camera) Layer(float x, float parallax, float speed)
    {
        // The layer's width comes from drawSize, which the first test reads back as length. The
        // camera stands at 0 for the first step, so its later travel can be read straight from its
        // x.
        var camera = scene.CreateObject("Main Camera");
        var go = scene.CreateObject("Layer", new Vector3(x, 3f, 0f));
        go.AddComponent<SpriteRenderer>().drawSize = new Vector2(20f, 10f);
        var layer = go.AddComponent<Background>();
        layer.parallaxEffect = parallax;
        layer.bgSpeed = speed;
        return (layer, camera);
    }

    [Theory]
    [InlineData(1f, 12f)] // travels with the camera: always 5 to its right
    [InlineData(0f, 5f)]  // stays in the world, and nine units of camera travel never wrap it
    public void A_still_layer_stays_on_screen_or_in_the_world_by_its_parallax(float parallax, float expectedX)
    {
        var (layer, camera) = Layer(5f, parallax, 0f);
        Step();
        // A layer stands at its start plus the camera's x times the parallax: 5 + 7 * 1 = 12 when
        // it travels along, 5 + 7 * 0 = 5 when it does not.
        camera.position = new Vector3(7f, 0f, 0f);
        Step(3);
        Assert.Equal(expectedX, layer.gameObject.position.X, 3);
        Assert.Equal(3f, layer.gameObject.position.Y);
        Assert.Equal(20f, layer.length);
    }

    [Fact]
    public void A_half_parallax_layer_jumps_its_width_once_the_view_passes_it_and_drifts_each_frame_even_paused()
    {
        var (layer, camera) = Layer(0f, 0.5f, 0f);
        Step();
        // At half parallax the view gains half the camera's travel on the layer: 39.9 gives 19.95,
        // just short of the width of 20, and 40.1 gives 20.05, which moves startpos on by 20.
        camera.position = new Vector3(39.9f, 0f, 0f);
        Step();
        Assert.Equal(0f, layer.startpos);
        camera.position = new Vector3(40.1f, 0f, 0f);
        Step();
        Assert.Equal(20f, layer.startpos);

        layer.bgSpeed = 0.01f;
        scene.Time.timeScale = 0f;
        // Ten frames at 0.01 take 0.1 off startpos. The drift counts frames and not scaled time,
        // so a time scale of 0 does not stop it.
        Step(10);
        Assert.Equal(19.9f, layer.startpos, 3);
    }

    [Fact]
    public void Twenty_clouds_fill_the_first_sixty_units_and_one_more_comes_every_ten_to_twelve_seconds()
    {
        var spawner = scene.CreateObject("Clouds", new Vector3(30f, 12f, 0f));
        engine.Kinds.Find("Clouds")!.build(spawner, null!);
        Step();
        var clouds = new List<Cloud>();
        scene.FindAll(clouds);
        Assert.Equal(21, clouds.Count); // twenty, and the first of the timed ones at the spawner
        Assert.All(clouds, c => Assert.InRange(c.gameObject.position.Y, 9f, 15f));
        // Relies on FindAll listing the first twenty before the timed cloud, which starts at the
        // spawner. The lower bound of -0.1 leaves room for drift in the first frame.
        Assert.All(clouds.Take(20), c => Assert.InRange(c.startpos, -0.1f, 59f));
        Assert.All(clouds, c => Assert.InRange(c.bgSpeed, 0.0008f, 0.001f));

        // Nine seconds are less than the shortest wait of ten, so the count must not have changed.
        for (int i = 0; i < 60 * 9; i++) Step();
        clouds.Clear();
        scene.FindAll(clouds);
        Assert.Equal(21, clouds.Count);
        // This brings the total just past twelve seconds, the longest wait, and well short of the
        // twenty that two waits need at least.
        for (int i = 0; i < 60 * 3 + 2; i++) Step();
        clouds.Clear();
        scene.FindAll(clouds);
        Assert.Equal(22, clouds.Count);
    }

    [Fact]
    public void A_fake_foreground_clears_while_the_checker_is_inside_and_a_quick_turn_restarts_the_reverse_fade()
    {
        var go = scene.CreateObject("secret");
        var tiles = go.AddComponent(new TileLayer(1, 1));
        var fake = go.AddComponent<FakeForeground>();
        Step();
        var checker = scene.CreateObject(FakeForeground.CheckerName).AddComponent<CircleCollider>();
        var other = scene.CreateObject("Enemy_body").AddComponent<CircleCollider>();

        // A collider on an object with another name must be ignored. Twenty frames are longer than
        // the whole fade, so a fade begun by mistake would show.
        Invoke(fake, "OnTriggerEnter", other);
        Step(20);
        Assert.Equal(255, tiles.color.A);

        Invoke(fake, "OnTriggerEnter", checker);
        Step(16);
        Assert.Equal(51, tiles.color.A); // 0.2 after a quarter of a second
        Invoke(fake, "OnTriggerExit", checker);
        // Five frames are too few for the fade back to finish, so the next enter arrives in the
        // middle of it.
        Step(5);
        Invoke(fake, "OnTriggerEnter", checker);
        // Checked before any step, so it sees the restart itself: the alpha jumps to near full
        // instead of going on from where the fade back had got to.
        Assert.True(tiles.color.A > 235, $"the fade out starts again from full: {tiles.color.A}");
        Step(20);
        Assert.Equal(51, tiles.color.A);
    }

    /// <summary>
    /// Calls the hook directly by reflection, with no physics contact involved. The hook must be a
    /// non-public instance method of that name; after a rename GetMethod returns null and the test
    /// fails with a NullReferenceException.
    /// </summary>
    private static void Invoke(Behaviour b, string hook, Collider other) =>
        b.GetType().GetMethod(hook, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.Invoke(b, [other]);

    [Fact]
    public void A_spinner_turns_a_hundred_degrees_a_second_and_an_effect_with_no_life_goes_after_its_first_frame()
    {
        var spinner = scene.CreateObject("Spinner");
        spinner.AddComponent<Speen>().speed = 0.5f;
        var spark = scene.CreateObject("Spark");
        // No lifetime is set, so the effect must be gone after the single step below.
        spark.AddComponent<Particles>();
        Step();
        Assert.True(spark.isDestroyed);
        // With the step above this makes 60 frames or one second, and 0.5 * 100 gives the 50
        // degrees.
        Step(59);
        Assert.Equal(50f, spinner.localRotation, 1);
    }

    [Fact]
    public void A_wobbling_outline_walks_its_points_a_little_each_frame_line_and_polygon_alike_without_allocating()
    {
        var go = scene.CreateObject("Wobble", new Vector3(2f, 2f, 0f));
        var poly = go.AddComponent<PolygonCollider>();
        poly.isTrigger = true;
        poly.enabled = false;
        Vector2[] square = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        poly.SetPath(0, (Vector2[])square.Clone());
        var line = go.AddComponent<LineRenderer>();
        // The line gets as many points as the polygon has corners, since the two are compared
        // index by index below.
        line.SetPositions(new Vector2[4]);
        go.AddComponent<PolyWobbler>().Wobbles = 2f;
        Step(2);

        // A copy is needed: the wobbler reuses its arrays, so a plain reference could change along
        // with the path and the distances would all be 0.
        var before = poly.Paths[0].ToArray();
        Step();
        var after = poly.Paths[0];
        for (int i = 0; i < 4; i++)
        {
            // Wobbles is 2 units a second, so one frame may move a point by 2 / 60 = 0.033 at the
            // most.
            Assert.InRange(Vector2.Distance(before[i], after[i]), 0f, 2f * Frame + 1e-5f);
            Assert.Equal(after[i], line.GetPosition(i));
        }
        // These frames let one-time allocations happen before counting starts. The 60 measured
        // frames may then allocate less than 64 bytes each on this thread.
        Step(60);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        Step(60);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - allocated < 60 * 64, "the outline reuses its arrays");
    }

    [Fact]
    public void A_level_places_its_stages_backdrop_and_ornaments_and_a_flagged_layer_becomes_a_see_through_secret()
    {
        var map = Path.Combine(progress.Folder, "levels");
        Directory.CreateDirectory(map);
        var shipped = Path.Combine(Assets.DefaultRoot(), "levels");
        var text = File.ReadAllText(Path.Combine(shipped, "11.tmx"));
        var size = System.Xml.Linq.XElement.Parse(text);
        int w = (int)size.Attribute("width")!, h = (int)size.Attribute("height")!;
        // Puts four tiles in row 10, columns 30 to 33, counting from 0, and leaves the rest of the
        // layer empty.
        var secret = string.Join(",", Enumerable.Range(0, w * h).Select(i => i >= w * 10 + 30 && i < w * 10 + 34 ? "1" : "0"));
        // Turns level 11 into a stage 2 level with a secret layer and three more objects. Replace
        // changes nothing when its text is not found, so an edit to the source level can surface
        // only as a failed assert below. The second pattern spans a line break and matches only \n
        // line ends.
        File.WriteAllText(Path.Combine(map, "21.tmx"), text
            .Replace("../tiles/stage1.tsx", Path.Combine(Assets.DefaultRoot(), "tiles", "stage2.tsx"))
            .Replace("value=\"1\"/>\n </properties>", "value=\"2\"/>\n </properties>")
            .Replace(" <objectgroup", $"""
             <layer id="9" name="secret" width="{w}" height="{h}"><properties><property name="fakeForeground" type="bool" value="true"/></properties><data encoding="csv">{secret}</data></layer>
             <objectgroup
            """)
            .Replace("</objectgroup>", """
              <object id="50" type="Background_far" x="1000" y="560"><point/></object>
              <object id="51" type="Background_near" x="1000" y="560"><point/></object>
              <object id="52" type="Spinner" x="500" y="200" width="28" height="28"><properties><property name="speed" type="float" value="2"/></properties></object>
             </objectgroup>
            """));
        // Links the real asset folders beside the test's own levels folder, which is left out so
        // that the level written above is the one loaded.
        foreach (var dir in Directory.GetDirectories(Assets.DefaultRoot()))
            if (Path.GetFileName(dir) != "levels") Directory.CreateSymbolicLink(Path.Combine(progress.Folder, Path.GetFileName(dir)), dir);
        var own = new Engine(progress.Folder, progress.Folder);
        own.Log.WriteToConsole = false;
        GameSetup.Configure(own);

        var level = own.LoadScene("21");
        own.Step(Frame);

        var layers = new List<Background>();
        level.FindAll(layers);
        // Sorting makes the check independent of the order in which the scene lists the layers.
        Assert.Equal(["stage2_far", "stage2_near"], layers.Select(l => l.GetComponent<SpriteRenderer>()!.sprite!.name).Order());
        Assert.Equal([0.9f, 0.55f], layers.Select(l => l.parallaxEffect).OrderDescending());
        foreach (var layer in layers)
        {
            var copies = new List<SpriteRenderer>();
            layer.gameObject.GetComponentsInChildren(copies);
            Assert.Equal(3, copies.Count);
        }
        Assert.Equal(2f, level.FindFirst<Speen>()!.speed);
        var fake = level.Find("secret")!;
        Assert.NotNull(fake.GetComponent<FakeForeground>());
        Assert.True(fake.GetComponent<PolygonCollider>()!.isTrigger);
        Assert.Equal(SortingLayers.FrontDecoration, fake.GetComponent<TileLayer>()!.sortingLayer);
        // Errors that mention a save file are let through; any other error while loading the level
        // fails the test.
        Assert.DoesNotContain(own.Log.Lines, l => l.Level == Velmoran.Platform.Diagnostics.LogLevel.Error && !l.Text.Contains("save file"));
    }
}
