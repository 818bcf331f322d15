using System.Globalization;
using System.Text;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Velmoran.Game.Content;
using Velmoran.Game.Enemies;
using Velmoran.Game.Heroes;
using Velmoran.Game.Progress;
using Velmoran.Platform.Content;
using Velmoran.Platform.Core;
using Velmoran.Platform.Diagnostics;
using Velmoran.Platform.Physics;

namespace Velmoran.Game.Tests.Enemies;

/// <summary>
/// A small level drawn in text, built the way the game builds a level (terrain from the map's
/// tiles, objects through their kinds, the hero, camera and interface), stepped at 60 frames a
/// second. In the rows, '#' is solid terrain, 'H' the hero's spawn and '.' air; enemies and
/// other objects are map objects standing on a cell. The curtains have risen when it is made.
/// </summary>
internal sealed class EnemyLevel : IDisposable
{
    public const float Frame = 1f / 60f;
    private readonly string folder;

    /// <param name="difficulty">The new game's difficulty (0 lowers enemies' health by one).</param>
    /// <param name="templates">Stand-ins added to the catalogue before the level is built (pickups, projectiles).</param>
    public EnemyLevel(string[] rows, IEnumerable<MapObject> objects, int difficulty = 1, int seed = 1, params Template[] templates)
    {
        GameTempData.restoreDefaults();
        GameTempSettings.restoreDefaults();
        GameTempData.gameDifficulty = difficulty;
        folder = Directory.CreateTempSubdirectory("velmoran-enemies-").FullName;
        var levels = Directory.CreateDirectory(Path.Combine(folder, "levels")).FullName;
        Directory.CreateSymbolicLink(Path.Combine(folder, "tiles"), Path.Combine(Assets.DefaultRoot(), "tiles"));
        var map = Path.Combine(levels, "fixture.tmx");
        File.WriteAllText(map, Map(rows, objects.ToList()));
        Engine = new Engine(Path.Combine(folder, "data"));
        Engine.Log.WriteToConsole = false;
        Engine.Random.Reseed(seed);
        GameSetup.Configure(Engine);
        // Stand-ins only for what the game does not catalogue itself.
        foreach (var t in templates)
            if (Engine.Templates.Find(t.name) == null) Engine.Templates.Add(t);
        Rows = rows.Length;
        Engine.RegisterScene("fixture", s => LevelScene.Build(s, new LevelEntry(91, map, 1, 0f, "", 0, false)));
        Scene = Engine.LoadScene("fixture");
        Hero = Scene.Find("Hero")!;
        Movement = Hero.GetComponent<Movement>()!;
        Step(90);
    }

    public Engine Engine { get; }
    public Scene Scene { get; }
    public GameObject Hero { get; }
    public Movement Movement { get; }
    public int Rows { get; }

    /// <summary>The map's error lines (the loaders also report the empty save folder).</summary>
    public IEnumerable<string> Errors => Engine.Log.Lines.Where(l => l.Level == LogLevel.Error && l.Text.StartsWith("fixture.tmx", StringComparison.Ordinal)).Select(l => l.Text);

    /// <summary>The enemy placed under this name.</summary>
    public Enemy Enemy(string name) => Scene.FindIncludingInactive(name)!.GetComponent<Enemy>()!;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step(Frame);
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Frame));

    /// <summary>Steps until the condition holds or the time runs out; the seconds it took.</summary>
    public float StepUntil(Func<bool> condition, float most)
    {
        float t = 0;
        while (!condition() && t < most)
        {
            Step();
            t += Frame;
        }
        return t;
    }

    public void Hold(Keys key, bool down) => Engine.Input.SetKey(key, down);

    /// <summary>Presses a key for one frame.</summary>
    public void Tap(Keys key)
    {
        Hold(key, true);
        Step();
        Hold(key, false);
        Step();
    }

    /// <summary>Puts the hero's feet at a cell's floor and stills it.</summary>
    public void PutHero(float x, float y)
    {
        Hero.position = new Vector3(x, y, 0);
        Hero.GetComponent<Rigidbody>()!.velocity = Vector2.Zero;
    }

    public void Dispose()
    {
        GameTempData.restoreDefaults();
        GameTempSettings.restoreDefaults();
        Directory.Delete(folder, recursive: true);
    }

    private static string Map(string[] rows, List<MapObject> objects)
    {
        int width = rows[0].Length, height = rows.Length;
        var csv = new StringBuilder();
        var spawn = (X: 1, Row: 0);
        for (int row = 0; row < height; row++)
        {
            for (int x = 0; x < width; x++)
            {
                char c = rows[row][x];
                if (c == 'H') spawn = (x, row);
                csv.Append(c == '#' ? "10" : "0");
                if (row < height - 1 || x < width - 1) csv.Append(',');
            }
            csv.Append('\n');
        }
        var o = new StringBuilder();
        int id = 1;
        string P(float v) => v.ToString(CultureInfo.InvariantCulture);
        o.Append($"<object id=\"{id++}\" name=\"hero\" type=\"HeroSpawn\" x=\"{P(spawn.X * 28 + 14)}\" y=\"{P((spawn.Row + 1) * 28)}\"><point/></object>\n");
        foreach (var (name, x, y) in new[] { ("limitLeft", 14f, height * 14f), ("limitRight", width * 28 - 14f, height * 14f), ("limitTop", width * 14f, 14f), ("limitBottom", width * 14f, height * 28 - 14f) })
            o.Append($"<object id=\"{id++}\" name=\"{name}\" type=\"CameraLimit\" x=\"{P(x)}\" y=\"{P(y)}\"><point/></object>\n");
        foreach (var m in objects) o.Append(m.Xml(ref id, height));
        return $"""
            <?xml version="1.0" encoding="UTF-8"?>
            <map version="1.10" orientation="orthogonal" renderorder="right-down" width="{width}" height="{height}" tilewidth="28" tileheight="28" infinite="0" nextlayerid="3" nextobjectid="{id}">
             <tileset firstgid="1" source="../tiles/stage1.tsx"/>
             <layer id="1" name="foreground" width="{width}" height="{height}"><data encoding="csv">
            {csv}</data></layer>
             <objectgroup id="2" name="objects">
            {o}</objectgroup>
            </map>
            """;
    }
}

/// <summary>A map object standing on the floor of the cell at column <paramref name="X"/>, the
/// air cell <paramref name="Row"/> rows from the top, one tile wide (or <paramref name="Width"/>),
/// with typed properties ("name", "type", "value").</summary>
internal sealed record MapObject(string Type, string Name, int X, int Row, params (string Name, string Type, string Value)[] Properties)
{
    public int Width { get; init; } = 1;
    /// <summary>Set when other objects refer to this one by id.</summary>
    public int Id { get; init; }

    public string Xml(ref int nextId, int height)
    {
        int id = Id != 0 ? Id : nextId++;
        var props = new StringBuilder();
        foreach (var (name, type, value) in Properties)
            props.Append($"<property name=\"{name}\"{(type == "string" ? "" : $" type=\"{type}\"")} value=\"{value}\"/>");
        return $"<object id=\"{id}\" name=\"{Name}\" type=\"{Type}\" x=\"{X * 28}\" y=\"{Row * 28}\" width=\"{Width * 28}\" height=\"28\"><properties>{props}</properties></object>\n";
    }
}
