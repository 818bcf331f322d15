/*
 * Covers the way from a Tiled map to bound scene objects, and the editor files generated from the
 * same kinds. The constructor lays out a temporary content folder, then registers a template and
 * several kinds before it creates the scene. Place writes the given objects into a map, reads it
 * back and places them; the tests then look at the objects by map id and at the error lines in the
 * engine's log. Property names are matched to LevelField members of the component types a kind was
 * registered with.
 */
using Microsoft.Xna.Framework;
using Velmoran.Platform.Audio;
using Velmoran.Platform.Content;
using Velmoran.Platform.Content.Tiled;
using Velmoran.Platform.Core;
using Velmoran.Platform.Diagnostics;

namespace Velmoran.Platform.Tests.Content;

public enum Pace { Slow, Fast }

/// <summary>
/// A plain class with no attributes: its fields are reached through the LevelField that holds it,
/// by index in a list (rows.0.chance) or as a class property (single).
/// </summary>
public sealed class Row
{
    public Template? item;
    public float chance;
    /// <summary>
    /// A row that does not name direction keeps this 1, as rows.0 does in the typed property test.
    /// </summary>
    public int direction = 1;
}

/// <summary>A behaviour with a level field of every kind the binder handles.</summary>
public sealed class Sample : Behaviour
{
    [LevelField] public bool flag;
    [LevelField] public int count = 2;
    [LevelField] public float speed = 1.5f;
    [LevelField] public string label = "";
    [LevelField] public Color tint = Color.White;
    [LevelField] public Pace pace;
    [LevelField] public GameObject? target;
    [LevelField] public Sample? partner;
    [LevelField] public Template? spawn;
    [LevelField] public AudioClip? sound;
    [LevelField] public GameObject[] targets = [];
    [LevelField] public List<Row> rows = new();
    [LevelField] public Row single = new();
    /// <summary>
    /// Public but without the attribute, so a map that names it gets an unknown property error and
    /// the editor files leave it out.
    /// </summary>
    public int notLevelContent;
}

/// <summary>
/// Shares the field name count with Sample, which the registration test needs, and declares no
/// default, which the editor file test relies on.
/// </summary>
public sealed class Other : Behaviour
{
    [LevelField] public int count;
}

public sealed class PlacementTests : IDisposable
{
    private readonly string content = Directory.CreateTempSubdirectory("velmoran-place-").FullName;
    private readonly Engine engine;
    private readonly Scene scene;

    public PlacementTests()
    {
        Directory.CreateDirectory(Path.Combine(content, "levels"));
        Directory.CreateDirectory(Path.Combine(content, "sounds"));
        // One byte is no playable sound, but binding only needs the file to be there; the tests
        // compare the clip's path.
        File.WriteAllBytes(Path.Combine(content, "sounds", "ding.wav"), [0]);
        File.WriteAllText(Path.Combine(content, "levels", "a.tsx"), """
            <?xml version="1.0" encoding="UTF-8"?>
            <tileset name="a" tilewidth="28" tileheight="28" tilecount="4" columns="2"><image source="a.png" width="56" height="56"/></tileset>
            """);
        engine = new Engine(Path.Combine(content, "data"), content);
        engine.Log.WriteToConsole = false;
        // Templates are looked up by name while a map is bound, so Coin has to be added before
        // Place is called.
        engine.Templates.Add(new Template("Coin", _ => { }));
        // The listed types say whose fields the map may set; the kinds below list none.
        engine.Kinds.Register("Sample", (root, _) => root.AddComponent<Sample>(), typeof(Sample));
        // The anchor decides which point of the map object the root is put on: the middle of the
        // bottom edge here, the object's own origin for Marker, and the centre for Area, which
        // sets none.
        engine.Kinds.Register(new Kind("Standing", (_, _) => { }) { anchor = Anchor.BottomCentre });
        engine.Kinds.Register(new Kind("Marker", (_, _) => { }) { anchor = Anchor.Origin, editorShape = TiledShape.Point });
        engine.Kinds.Register(new Kind("Area", (_, _) => { }));
        scene = engine.CreateScene("test");
    }

    public void Dispose() => Directory.Delete(content, recursive: true);

    private PlacedObjects Place(string objects)
    {
        var path = Path.Combine(content, "levels", "test.tmx");
        // The map is 10 by 5 tiles of 28 pixels and one tile is one world unit. Tiled counts y
        // downwards from the top and the world upwards, so pixel y becomes 5 - y / 28. With
        // firstgid 1, gid 1 is the first tile of a.tsx.
        File.WriteAllText(path, $"""
            <?xml version="1.0" encoding="UTF-8"?>
            <map version="1.8" orientation="orthogonal" width="10" height="5" tilewidth="28" tileheight="28">
             <tileset firstgid="1" source="a.tsx"/>
             <objectgroup id="1" name="objects">{objects}</objectgroup>
            </map>
            """);
        var map = TiledReader.Load(path);
        // All of a test's objects go into the one scene made by the constructor.
        return MapPlacer.Place(scene, map, new TiledSprites(map));
    }

    /// <summary>
    /// Evaluated anew on each use, so it reflects the log at the time of the assertion.
    /// </summary>
    private IEnumerable<string> Errors => engine.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    [Fact]
    public void Every_typed_property_sets_its_field_and_references_resolve_after_every_object_is_built()
    {
        var placed = Place("""
            <object id="1" name="first" type="Sample" x="0" y="0">
             <properties>
              <property name="flag" type="bool" value="true"/>
              <property name="count" type="int" value="7"/>
              <property name="speed" type="int" value="3"/>
              <property name="label" value="hello"/>
              <property name="tint" type="color" value="#80ff0000"/>
              <property name="pace" value="Fast"/>
              <property name="target" type="object" value="2"/>
              <property name="partner" type="object" value="2"/>
              <property name="spawn" value="Coin"/>
              <property name="sound" type="file" value="../sounds/ding.wav"/>
              <property name="targets.0" type="object" value="2"/>
              <property name="targets.1" type="object" value="1"/>
              <property name="rows.0.item" value="Coin"/>
              <property name="rows.0.chance" type="float" value="50"/>
              <property name="rows.1.chance" type="float" value="10"/>
              <property name="rows.1.direction" type="int" value="-1"/>
              <property name="single" type="class"><properties><property name="chance" type="float" value="25"/></properties></property>
             </properties>
            </object>
            <object id="2" name="second" type="Sample" x="28" y="0"/>
            """);

        Assert.Empty(Errors);
        var first = placed.byId[1].GetComponent<Sample>()!;
        var second = placed.byId[2];
        // Tiled writes colours as #AARRGGBB, so #80ff0000 is red 255 with alpha 0x80 = 128. The
        // int value 3 is accepted for the float speed, while a float for an int is refused.
        Assert.Equal((true, 7, 3f, "hello", new Color(255, 0, 0, 128), Pace.Fast), (first.flag, first.count, first.speed, first.label, first.tint, first.pace));
        Assert.Same(second, first.target);
        Assert.Same(second.GetComponent<Sample>(), first.partner);
        Assert.Same(engine.Templates.Find("Coin"), first.spawn);
        // The map gives the path relative to its own folder, levels; the clip holds it relative to
        // the content folder.
        Assert.Equal("sounds/ding.wav", first.sound!.path);
        // The order follows the index in the property name, not the ids, and an object may refer
        // to itself.
        Assert.Equal([second, placed.byId[1]], first.targets);
        Assert.Equal([(50f, 1), (10f, -1)], first.rows.Select(r => (r.chance, r.direction)));
        Assert.Same(engine.Templates.Find("Coin"), first.rows[0].item);
        Assert.Equal(25f, first.single.chance);
        // Fields the map leaves alone keep the defaults they were declared with.
        var untouched = second.GetComponent<Sample>()!;
        Assert.Equal((2, 1.5f, 0), (untouched.count, untouched.speed, untouched.rows.Count));
    }

    /// <summary>
    /// Each row holds one faulty property and the message it must give. A list needs every index
    /// from 0, so targets.1 alone is a gap, and a sound path that climbs out of the content folder
    /// is answered like a missing file.
    /// </summary>
    [Theory]
    [InlineData("""<property name="cuont" type="int" value="1"/>""", "unknown property \"cuont\"")]
    [InlineData("""<property name="notLevelContent" type="int" value="1"/>""", "unknown property \"notLevelContent\"")]
    [InlineData("""<property name="flag" value="yes"/>""", "property \"flag\" is a string, but \"flag\" takes a bool")]
    [InlineData("""<property name="count" type="float" value="1.5"/>""", "property \"count\" is a float, but \"count\" takes an int")]
    [InlineData("""<property name="target" type="object" value="99"/>""", "property \"target\" points at object 99, which is not placed in the map")]
    [InlineData("""<property name="partner" type="object" value="3"/>""", "property \"partner\" points at object 3, which has no Sample")]
    [InlineData("""<property name="spawn" value="Coni"/>""", "property \"spawn\": no template named \"Coni\"")]
    [InlineData("""<property name="sound" type="file" value="../sounds/none.wav"/>""", "property \"sound\": no sound \"../sounds/none.wav\" in the content folder")]
    [InlineData("""<property name="sound" type="file" value="../../../etc/passwd"/>""", "property \"sound\": no sound \"../../../etc/passwd\" in the content folder")]
    [InlineData("""<property name="pace" value="Medium"/>""", "property \"pace\": \"Medium\" is not one of Slow, Fast")]
    [InlineData("""<property name="targets.1" type="object" value="3"/>""", "list \"targets\" has gaps: it needs targets.0 to targets.1")]
    [InlineData("""<property name="rows.0.chanse" type="float" value="3"/>""", "property \"rows.0.chanse\": Row has no field \"chanse\"")]
    [InlineData("""<property name="speed" type="float" value="nan"/>""", "property \"speed\": \"nan\" is not a valid float")]
    public void A_bad_property_is_one_error_naming_map_object_and_property_and_the_rest_still_binds(string property, string what)
    {
        // The label stands before the faulty property and must survive it. Object 3 is a placed
        // Area without a Sample, which the partner row needs in order to fail on the component and
        // not on the id.
        var placed = Place($"""
            <object id="1" type="Sample" x="0" y="0"><properties><property name="label" value="kept"/>{property}</properties></object>
            <object id="3" type="Area" x="0" y="0" width="28" height="28"/>
            """);

        // An unknown property's message may go on with a tail that starts with " (a Sample has";
        // it is cut off so that the rows need not repeat it.
        Assert.Equal([$"test.tmx: object 1 (Sample): {what}"], Errors.Select(e => e.Split(" (a Sample has")[0]));
        Assert.Equal("kept", placed.byId[1].GetComponent<Sample>()!.label);
        Assert.Equal(1, placed.problems);
    }

    [Fact]
    public void An_object_of_unknown_or_no_type_or_a_reused_id_is_skipped_with_an_error_and_the_rest_is_placed()
    {
        var placed = Place("""
            <object id="1" name="ghost" type="Ghost" x="0" y="0"/>
            <object id="2" x="0" y="0"/>
            <object id="3" type="Area" x="0" y="0"/>
            <object id="3" type="Area" x="0" y="0"/>
            """);

        Assert.Equal([
            "test.tmx: object 1 \"ghost\" (Ghost): unknown type \"Ghost\"",
            "test.tmx: object 2: it has no type",
            "test.tmx: object 3 (Area): its id is used by another object",
        ], Errors);
        // The first object to use id 3 keeps it, and only the second is reported and skipped.
        Assert.Equal([3], placed.byId.Keys);
    }

    [Fact]
    public void A_root_stands_on_its_kinds_anchor_turned_as_the_map_turns_it()
    {
        var placed = Place("""
            <object id="1" type="Standing" gid="1" x="28" y="140" width="28" height="28"/>
            <object id="2" type="Area" x="56" y="0" width="56" height="28"/>
            <object id="3" type="Area" x="0" y="0" width="56" height="28" rotation="90"/>
            <object id="4" type="Marker" x="14" y="14"><polygon points="0,0 28,0 28,28"/></object>
            <object id="5" type="Area" x="0" y="0" width="28" height="28" visible="0"/>
            """);

        // A tile object's origin is its bottom-left corner: it stands on (1.5, 0).
        Assert.Equal(new Vector2(1.5f, 0f), placed.byId[1].position2D);
        // The centre of 56 by 28 pixels at (56, 0) is pixel (84, 14), which gives 84 / 28 = 3 and
        // 5 - 0.5 = 4.5.
        Assert.Equal(new Vector2(3f, 4.5f), placed.byId[2].position2D);
        // Turned a quarter clockwise about its top-left corner (0, 5), its middle is at (-0.5, 4).
        var turned = placed.byId[3];
        // Tiled turns clockwise for positive angles and the world counterclockwise, so the sign
        // flips.
        Assert.Equal(-90f, turned.rotation, 3);
        Assert.Equal(-0.5f, turned.position.X, 3);
        Assert.Equal(4f, turned.position.Y, 3);
        // The Origin anchor ignores the polygon's extent: pixel (14, 14) gives 0.5 and 5 - 0.5 =
        // 4.5.
        Assert.Equal(new Vector2(0.5f, 4.5f), placed.byId[4].position2D);
        Assert.False(placed.byId[5].activeSelf);
    }

    [Fact]
    public void A_kind_whose_components_share_a_field_name_is_refused_when_registered()
    {
        // A map property names a field without its component, so count would be ambiguous between
        // the two. The types alone show this, and the empty build function does not matter.
        var error = Assert.Throws<InvalidOperationException>(() =>
            engine.Kinds.Register("Both", (root, _) => { }, typeof(Sample), typeof(Other)));
        Assert.Contains("count", error.Message);
    }

    [Fact]
    public void The_editor_files_declare_each_kinds_plain_fields_with_their_defaults()
    {
        // Other declares no default for count and the build function sets 5. Finding 5 in the file
        // below shows that defaults are read from a built object, not from the bare component.
        engine.Kinds.Register("Tuned", (root, _) => root.AddComponent<Other>().count = 5, typeof(Other));
        var files = TiledProject.Files(engine).ToDictionary(f => f.Path, f => f.Text);

        var types = files[TiledProject.ObjectTypesFile];
        Assert.Contains("<property name=\"count\" type=\"int\" default=\"2\" />", types);
        Assert.Contains("<property name=\"speed\" type=\"float\" default=\"1.5\" />", types);
        // Object id 0 stands for no object, which is how a null reference is written.
        Assert.Contains("<property name=\"target\" type=\"object\" default=\"0\" />", types);
        // Lists have no single default value to declare, so rows is left out of the object types.
        Assert.DoesNotContain("rows", types);
        Assert.Contains("<objecttype name=\"Tuned\" color=\"#a0a0a4\">\n  <property name=\"count\" type=\"int\" default=\"5\" />", types);
        Assert.DoesNotContain("notLevelContent", types);
        // The project file repeats the kinds as JSON property types; Single also fails if Sample
        // is declared twice or not at all.
        var project = System.Text.Json.Nodes.JsonNode.Parse(files[TiledProject.ProjectFile])!;
        var sample = project["propertyTypes"]!.AsArray().Single(t => (string?)t!["name"] == "Sample")!;
        Assert.Equal("object", (string?)sample["useAs"]![0]);
        Assert.Equal(2, (int)sample["members"]!.AsArray().Single(m => (string?)m!["name"] == "count")!["value"]!);
        Assert.Contains("<object name=\"Marker\" type=\"Marker\">", files["templates/Marker.tx"]);
    }
}
