/*
 * Places a small map through an engine whose Pair kind has a check, and verifies when that check
 * runs and how its problems are reported. The constructor registers the kind with a callback that
 * records what it sees in a list. Place writes the map file, reads it and places its objects in a
 * new scene, after which the test compares the log, the problem count and the recorded values.
 */
using Velmoran.Platform.Content;
using Velmoran.Platform.Content.Tiled;
using Velmoran.Platform.Core;
using Velmoran.Platform.Diagnostics;

namespace Velmoran.Platform.Tests.Content;

public sealed class Pair : Behaviour
{
    [LevelField] public float[] shift = [1f, 2f];
    [LevelField] public GameObject? partner;
}

/// <summary>A kind's check runs once the whole map is bound: it sees every property's value and
/// every other placed object, and each problem it reports is one error line of that map object.</summary>
public sealed class KindCheckTests : IDisposable
{
    private readonly string content = Directory.CreateTempSubdirectory("velmoran-check-").FullName;
    private readonly Engine engine;
    /// <summary>
    /// Filled by the check in the order in which it is called, one entry per Pair, so the test can
    /// look at the values as they were at that moment.
    /// </summary>
    private readonly List<(GameObject Root, float[] Shift, GameObject? Partner)> seen = new();

    public KindCheckTests()
    {
        Directory.CreateDirectory(Path.Combine(content, "levels"));
        engine = new Engine(Path.Combine(content, "data"), content);
        engine.Log.WriteToConsole = false;
        engine.Kinds.Register(new Kind("Pair", (root, _) => root.AddComponent<Pair>(), typeof(Pair))
        {
            check = (root, problem) =>
            {
                // The kind's build function has added the Pair by then, so it cannot be missing.
                var pair = root.GetComponent<Pair>()!;
                seen.Add((root, pair.shift, pair.partner));
                if (pair.shift.Length < 2) problem($"shift has {pair.shift.Length} of its 2 numbers");
            },
        });
    }

    public void Dispose() => Directory.Delete(content, recursive: true);

    private PlacedObjects Place(string objects)
    {
        var path = Path.Combine(content, "levels", "check.tmx");
        // The closing quotes set the indent that is stripped, which puts the XML declaration at
        // the very start of the text, where XML requires it.
        File.WriteAllText(path, $"""
            <?xml version="1.0" encoding="UTF-8"?>
            <map version="1.8" orientation="orthogonal" width="10" height="5" tilewidth="28" tileheight="28">
             <objectgroup id="1" name="objects">{objects}</objectgroup>
            </map>
            """);
        var map = TiledReader.Load(path);
        return MapPlacer.Place(engine.CreateScene("test"), map, new TiledSprites(map));
    }

    [Fact]
    public void The_check_sees_bound_values_and_later_objects_and_reports_each_problem_as_an_error_of_its_object()
    {
        var placed = Place("""
            <object id="1" type="Pair" x="0" y="0"><properties>
             <property name="shift.0" type="float" value="5"/>
             <property name="partner" type="object" value="2"/>
            </properties></object>
            <object id="2" type="Pair" x="28" y="0"/>
            """);

        // A list in the map replaces the default instead of being laid over it: shift.0 alone
        // gives [5], not [5, 2], and so trips the check.
        Assert.Equal(["check.tmx: object 1 (Pair): shift has 1 of its 2 numbers"],
            engine.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text));
        Assert.Equal(1, placed.problems);
        Assert.Equal(2, seen.Count);
        Assert.Equal([5f], seen[0].Shift);
        // Object 1 comes first in the map yet already sees object 2 as its partner, so references
        // are resolved before any check runs.
        Assert.Same(placed.byId[2], seen[0].Partner);
        Assert.Equal([1f, 2f], seen[1].Shift);
    }
}
