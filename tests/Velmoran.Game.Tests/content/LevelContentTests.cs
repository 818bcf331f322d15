/*
 * Builds levels through the game's own configuration and reads the engine's log to see what went
 * wrong. Tests on shipped content point the engine at the real folder; tests on damaged maps use a
 * temporary folder made by ContentWith, where only the map files are new. Configured turns either
 * folder into an engine, and Errors picks the error lines from its log. The log keeps growing over
 * an engine's life, so a check also covers the loads before it. Expected messages are compared
 * word for word, so rewording one means changing it here too.
 */
using Velmoran.Game.Content;
using Velmoran.Game.LevelObjects;
using Velmoran.Game.Progress;
using Velmoran.Game.Tests.Progress;
using Velmoran.Game.UI;
using Velmoran.Platform.Content;
using Velmoran.Platform.Core;
using Velmoran.Platform.Diagnostics;

namespace Velmoran.Game.Tests.Levels;

/// <summary>A stand-in kind whose one field points at another object.</summary>
public sealed class Pointer : Behaviour
{
    /// <summary>
    /// The attribute lets a map property named target bind to this field; the test gives it an
    /// object id that does not exist.
    /// </summary>
    [LevelField] public GameObject? target;
}

/// <summary>
/// Every shipped level, checked the way the game builds it: each loads, every object's type is
/// registered, every property binds, references resolve, one spawn and four camera limits, and
/// torch indices unique within the level. The same check fails on a damaged fixture map.
/// </summary>
[Collection(GlobalRecords.Name)]
public sealed class LevelContentTests : IDisposable
{
    private static readonly string Shipped = Assets.DefaultRoot();
    private readonly ProgressFixture progress = new();
    private readonly List<string> folders = new();

    /// <summary>
    /// The temporary folders hold links into the shipped content. A recursive delete removes the
    /// links themselves and does not follow them, so the shipped files stay.
    /// </summary>
    public void Dispose()
    {
        foreach (var f in folders) Directory.Delete(f, recursive: true);
        progress.Dispose();
    }

    private Engine Configured(string contentRoot)
    {
        var engine = new Engine(progress.Folder, contentRoot);
        engine.Log.WriteToConsole = false;
        GameSetup.Configure(engine);
        return engine;
    }

    /// <summary>
    /// Evaluated lazily: each enumeration reads the log as it stands at that moment.
    /// </summary>
    private static IEnumerable<string> Errors(Engine engine) =>
        engine.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    /// <summary>A content folder with the shipped art and templates but these maps as its levels.</summary>
    private string ContentWith(params (string Name, string Text)[] maps)
    {
        var root = Directory.CreateTempSubdirectory("velmoran-content-").FullName;
        folders.Add(root);
        // Everything but the levels is linked rather than copied, so a test must not write below
        // these folders: it would change the shipped content.
        foreach (var dir in Directory.GetDirectories(Shipped))
            if (Path.GetFileName(dir) != "levels") Directory.CreateSymbolicLink(Path.Combine(root, Path.GetFileName(dir)), dir);
        // A real directory, unlike its neighbours, so that maps can be written and later
        // overwritten here; only the templates inside it are linked.
        var levels = Directory.CreateDirectory(Path.Combine(root, "levels")).FullName;
        Directory.CreateSymbolicLink(Path.Combine(levels, TiledProject.TemplateFolder), Path.Combine(Shipped, "levels", TiledProject.TemplateFolder));
        foreach (var (name, text) in maps) File.WriteAllText(Path.Combine(levels, name), text);
        return root;
    }

    private static string Level11 => File.ReadAllText(Path.Combine(Shipped, "levels", "11.tmx"));

    /// <summary>Level 11 with extra objects in its object layer.</summary>
    private static string Level11With(string objects) => Level11.Replace("</objectgroup>", objects + "\n</objectgroup>");

    [Fact]
    public void Every_shipped_level_builds_without_one_error_and_numbers_its_torches_once()
    {
        var engine = Configured(Shipped);
        var levels = engine.Service<LevelCatalogue>()!.Levels;
        // Compares the catalogue with the map files on disk, so a map the catalogue passes over
        // fails here instead of going unchecked in the loop.
        Assert.Equal(Directory.GetFiles(Path.Combine(Shipped, "levels"), "*.tmx").Length, levels.Count);
        Assert.Contains(levels, l => l.number == 11);
        foreach (var level in levels)
        {
            // Building is the check (the first frame's loaders then report the empty save folder).
            var scene = engine.LoadScene(level.sceneName);
            Assert.Empty(Errors(engine));
            Assert.NotNull(scene.Find("Hero"));
            var torches = new List<Torch>();
            // Inactive torches are included, since a hidden one with a repeated index is just as
            // much a clash.
            scene.FindAll(torches, includeInactive: true);
            Assert.True(torches.Count > 0, $"level {level.number} has torches");
            var indices = torches.Select(t => t.torchIndex).ToList();
            Assert.True(indices.Distinct().Count() == indices.Count, $"level {level.number} numbers a torch twice: {string.Join(", ", indices.Order())}");
        }
    }

    [Fact]
    public void An_unknown_type_a_misspelt_property_and_a_dangling_reference_are_each_one_error_and_the_level_still_loads()
    {
        // Each added object carries exactly one mistake, and its id appears in the expected
        // message. The ids must not be in use in level 11, and 404 must stay absent from it.
        var engine = Configured(ContentWith(("11.tmx", Level11With("""
            <object id="90" name="Goblin" type="Gobiln" x="300" y="300"/>
            <object id="91" type="Torch" x="400" y="300" width="28" height="28"><properties><property name="torchIndx" type="int" value="9"/></properties></object>
            <object id="92" type="Pointer" x="500" y="300"><properties><property name="target" type="object" value="404"/></properties></object>
            """))));
        // Has to come before the load; otherwise object 92 would be reported for an unknown type
        // and its reference never tested.
        engine.Kinds.Register("Pointer", (root, _) => root.AddComponent<Pointer>(), typeof(Pointer));

        var scene = engine.LoadScene("11");

        // The whole list is compared in order, so an extra, missing or repeated error fails as
        // well.
        Assert.Equal([
            "11.tmx: object 90 \"Goblin\" (Gobiln): unknown type \"Gobiln\"",
            "11.tmx: object 91 (Torch): unknown property \"torchIndx\" (a Torch has properties maxLightPower, torchIndex)",
            "11.tmx: object 92 (Pointer): property \"target\" points at object 404, which is not placed in the map",
        ], Errors(engine));
        Assert.NotNull(scene.Find("Hero"));
        Assert.Null(scene.Find("Goblin"));
        var torches = new List<Torch>();
        scene.FindAll(torches);
        // The number depends on the shipped map: adding or removing a torch in level 11 changes
        // it.
        Assert.Equal(5, torches.Count);
    }

    [Fact]
    public void A_map_without_its_spawn_or_a_camera_limit_is_an_error_but_can_still_be_entered()
    {
        // The objects are given another known type instead of being removed, so no unknown type is
        // reported and only the two counting rules are broken.
        var broken = Level11
            .Replace("type=\"HeroSpawn\"", "type=\"Light\"")
            .Replace("name=\"limitTop\" type=\"CameraLimit\"", "name=\"limitTop\" type=\"Light\"");
        var engine = Configured(ContentWith(("11.tmx", broken)));

        var scene = engine.LoadScene("11");

        Assert.Equal([
            "11.tmx: a level has exactly one HeroSpawn, this one has 0",
            "11.tmx: a level has one CameraLimit named limitTop, this one has 0",
        ], Errors(engine));
        // The hero is there even without a spawn object, which is what keeps the level enterable.
        Assert.NotNull(scene.Find("Hero"));
    }

    [Fact]
    public void A_map_that_cannot_be_read_withdraws_the_load_and_the_player_stays_in_the_menu()
    {
        // Without its closing tag the map is no longer well-formed XML, so reading fails as a
        // whole and not object by object.
        var engine = Configured(ContentWith(("11.tmx", Level11.Replace("</map>", ""))));
        var menu = engine.LoadScene(MenuScene.Name);
        for (int i = 0; i < 60; i++) engine.Step(1f / 60f);
        var screen = menu.FindFirst<LoadingScreen>(includeInactive: true)!;
        screen.gameObject.SetActive(true);

        // True means only that loading has begun; the broken map shows up during the steps that
        // follow, eight seconds of game time.
        Assert.True(screen.loadLevel("11"));
        for (int i = 0; i < 8 * 60; i++) engine.Step(1f / 60f);

        // The very same scene object must still be current, so a menu that had been built afresh
        // would fail.
        Assert.Same(menu, engine.Scene);
        Assert.False(screen.isLoading);
        Assert.False(GameTempSettings.gameIsPaused);
        // Filtered by its beginning, because the log may hold other errors, such as those about an
        // empty save folder. The failed level must be reported exactly once.
        Assert.Single(Errors(engine), e => e.StartsWith("scene 11 cannot be built: 11.tmx", StringComparison.Ordinal));
        // Once the map is mended, the same button takes the player in.
        File.WriteAllText(engine.Assets.PathOf("levels/11.tmx"), Level11);
        // The same engine and screen are used again, so this also shows that the failed attempt is
        // not remembered.
        Assert.True(screen.loadLevel("11"));
        for (int i = 0; i < 8 * 60; i++) engine.Step(1f / 60f);
        Assert.Equal("11", engine.Scene.name);
    }

    [Fact]
    public void The_editor_project_in_content_is_the_one_the_registry_makes()
    {
        var engine = Configured(Shipped);
        // The expected files are generated from the registered kinds and compared as whole texts,
        // so a changed kind fails here until the shipped files are generated again.
        foreach (var (path, text) in TiledProject.Files(engine))
        {
            var shipped = Path.Combine(Shipped, "levels", path);
            Assert.True(File.Exists(shipped), $"{path} is missing: run the asset generator's tiled step");
            Assert.True(text == File.ReadAllText(shipped), $"{path} is stale: run the asset generator's tiled step");
        }
        var templates = Directory.GetFiles(Path.Combine(Shipped, "levels", TiledProject.TemplateFolder), "*.tx");
        // Checks the other direction: a template left behind by a kind no longer registered would
        // not be noticed by the loop above.
        Assert.All(templates, t => Assert.NotNull(engine.Kinds.Find(Path.GetFileNameWithoutExtension(t))));
    }
}
