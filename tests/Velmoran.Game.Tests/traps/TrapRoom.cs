using System.Globalization;
using System.Text;
using Microsoft.Xna.Framework;
using Velmoran.Game.Heroes;
using Velmoran.Game.Progress;
using Velmoran.Platform.Audio;
using Velmoran.Platform.Content;
using Velmoran.Platform.Core;
using Velmoran.Platform.Diagnostics;
using Velmoran.Platform.Physics;

namespace Velmoran.Game.Tests.Traps;

/// <summary>
/// A level of the test's own, built the way the game builds one: a map written into a content
/// folder that shares the shipped art, loaded through the real scene registration and entered
/// once its curtains are open. The room is <see cref="Width"/> tiles wide (48 unless asked) with a solid floor
/// whose top is at <see cref="Floor"/>; traps are map objects placed in world units (y up).
/// Stepped at 60 frames a second.
/// </summary>
internal sealed class TrapRoom : IDisposable
{
    public const float Frame = 1f / 60f;
    public const int Height = 16, Floor = 3;
    /// <summary>Where the hero waits, out of every trap's way, while the level opens.</summary>
    public static readonly Vector2 Aside = new(2f, Floor);

    private static readonly string Shipped = Assets.DefaultRoot();
    private readonly StringBuilder objects = new();
    private readonly HashSet<int> gaps = new();
    private readonly string root;
    private int nextId = 10;
    private readonly int level;

    public TrapRoom(int level = 11, int seed = 1, int width = 48)
    {
        this.level = level;
        Width = width;
        GameTempData.restoreDefaults();
        GameTempSettings.restoreDefaults();
        root = Directory.CreateTempSubdirectory("velmoran-traps-").FullName;
        Engine = new Engine(Path.Combine(root, "data"), Path.Combine(root, "content"));
        Engine.Log.WriteToConsole = false;
        Engine.Random.Reseed(seed);
    }

    /// <summary>The room's width in tiles.</summary>
    public int Width { get; }

    public Engine Engine { get; }
    public Scene Scene { get; private set; } = null!;
    public GameObject Hero { get; private set; } = null!;
    public Movement Movement { get; private set; } = null!;
    public float Health => Movement.hero!.health;

    public SilentAudioOutput Audio => (SilentAudioOutput)Engine.Audio;

    public int Plays(string clip) => Audio.Played.Count(p => p.Clip.path == clip);

    /// <summary>The errors building the level logged (the loaders' later notes of an empty save
    /// folder are not among them).</summary>
    public List<string> MapErrors { get; private set; } = new();

    public IEnumerable<string> Errors => Engine.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    /// <summary>A property of a map object: its name, Tiled type and value.</summary>
    public static (string Name, string Type, string Value) P(string name, object value) => value switch
    {
        bool b => (name, "bool", b ? "true" : "false"),
        int i => (name, "int", i.ToString(CultureInfo.InvariantCulture)),
        float f => (name, "float", f.ToString(CultureInfo.InvariantCulture)),
        _ => (name, "string", Convert.ToString(value, CultureInfo.InvariantCulture)!),
    };

    /// <summary>A reference to another map object.</summary>
    public static (string Name, string Type, string Value) Ref(string name, int id) => (name, "object", id.ToString(CultureInfo.InvariantCulture));

    /// <summary>Places a rectangle object of <paramref name="type"/> whose box has its bottom-left
    /// corner at (<paramref name="left"/>, <paramref name="bottom"/>). Returns its id.</summary>
    public int Add(string type, float left, float bottom, float width, float height, params (string Name, string Type, string Value)[] properties) =>
        Write(type, left, bottom + height, $" width=\"{Px(width)}\" height=\"{Px(height)}\"", "", properties);

    /// <summary>Places a point object.</summary>
    public int Point(string type, float x, float y, params (string Name, string Type, string Value)[] properties) =>
        Write(type, x, y, "", "<point/>", properties);

    private int Write(string type, float x, float top, string size, string shape, (string Name, string Type, string Value)[] properties)
    {
        int id = nextId++;
        objects.Append(CultureInfo.InvariantCulture, $"  <object id=\"{id}\" name=\"{NameOf(type, id)}\" type=\"{type}\" x=\"{Px(x)}\" y=\"{Px(Height - top)}\"{size}>");
        if (properties.Length > 0)
        {
            objects.Append("<properties>");
            foreach (var (name, kind, value) in properties)
                objects.Append(CultureInfo.InvariantCulture, $"<property name=\"{name}\" type=\"{kind}\" value=\"{value}\"/>");
            objects.Append("</properties>");
        }
        objects.Append(shape).Append("</object>\n");
        return id;
    }

    /// <summary>Takes the top two rows of floor out under columns [<paramref name="from"/>, <paramref name="to"/>): a pit.</summary>
    public void Gap(int from, int to)
    {
        for (int x = from; x < to; x++) gaps.Add(x);
    }

    private static string Px(float units) => (units * 28f).ToString(CultureInfo.InvariantCulture);

    /// <summary>Writes the map, loads it and opens the curtains with the hero at <see cref="Aside"/>.</summary>
    public TrapRoom Build()
    {
        var content = Path.Combine(root, "content");
        Directory.CreateDirectory(content);
        foreach (var dir in Directory.GetDirectories(Shipped))
            if (Path.GetFileName(dir) != "levels") Directory.CreateSymbolicLink(Path.Combine(content, Path.GetFileName(dir)), dir);
        var levels = Directory.CreateDirectory(Path.Combine(content, "levels")).FullName;
        File.WriteAllText(Path.Combine(levels, level.ToString(CultureInfo.InvariantCulture) + ".tmx"), Map());
        GameSetup.Configure(Engine);
        Scene = Engine.LoadScene(level.ToString(CultureInfo.InvariantCulture));
        MapErrors = Errors.ToList();
        Hero = Scene.Find("Hero")!;
        Movement = Hero.GetComponent<Movement>()!;
        // The curtains rise.
        Step(90);
        return this;
    }

    private string Map()
    {
        int stage = level / 10;
        var tiles = new StringBuilder();
        for (int row = 0; row < Height; row++)
        {
            for (int x = 0; x < Width; x++)
            {
                int up = Height - 1 - row;
                bool wall = x == 0 || x == Width - 1;
                bool floor = up < Floor && !(gaps.Contains(x) && up >= Floor - 2);
                // "top" (gid 2) on the floor's surface, "fill" (gid 10) below and in the walls.
                int gid = wall || floor ? (up == Floor - 1 && !wall ? 2 : 10) : 0;
                tiles.Append(gid.ToString(CultureInfo.InvariantCulture));
                if (row < Height - 1 || x < Width - 1) tiles.Append(',');
            }
            tiles.Append('\n');
        }
        float mid = Width / 2f;
        return $"""
            <?xml version="1.0" encoding="UTF-8"?>
            <map version="1.10" tiledversion="1.10.2" orientation="orthogonal" renderorder="right-down" width="{Width}" height="{Height}" tilewidth="28" tileheight="28" infinite="0" nextlayerid="3" nextobjectid="{nextId}">
             <properties><property name="darkness" type="float" value="0.2"/></properties>
             <tileset firstgid="1" source="../tiles/stage{stage}.tsx"/>
             <layer id="1" name="foreground" width="{Width}" height="{Height}">
              <data encoding="csv">
            {tiles}</data>
             </layer>
             <objectgroup id="2" name="objects">
              <object id="1" name="hero" type="HeroSpawn" x="{Px(Aside.X)}" y="{Px(Height - Aside.Y)}"><point/></object>
              <object id="2" name="limitLeft" type="CameraLimit" x="14" y="{Px(Height / 2f)}"><point/></object>
              <object id="3" name="limitRight" type="CameraLimit" x="{Px(Width - 0.5f)}" y="{Px(Height / 2f)}"><point/></object>
              <object id="4" name="limitTop" type="CameraLimit" x="{Px(mid)}" y="14"><point/></object>
              <object id="5" name="limitBottom" type="CameraLimit" x="{Px(mid)}" y="{Px(Height - 0.5f)}"><point/></object>
            {objects}
             </objectgroup>
            </map>
            """;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step(Frame);
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Frame));

    /// <summary>Steps until <paramref name="condition"/> holds, at most <paramref name="seconds"/>;
    /// gives the seconds it took.</summary>
    public float StepUntil(Func<bool> condition, float seconds = 10f)
    {
        int frames = 0, most = (int)(seconds / Frame);
        while (!condition() && frames < most)
        {
            Step();
            frames++;
        }
        Assert.True(condition(), $"not within {seconds} s");
        return frames * Frame;
    }

    /// <summary>Puts the hero's feet at <paramref name="at"/>, standing still.</summary>
    public void Put(Vector2 at)
    {
        Hero.position = new Vector3(at, Hero.position.Z);
        Hero.GetComponent<Rigidbody>()!.velocity = Vector2.Zero;
    }

    /// <summary>The name a placed object gets: its type and map id.</summary>
    public static string NameOf(string type, int id) => type + "_" + id.ToString(CultureInfo.InvariantCulture);

    /// <summary>The placed object of this type and map id.</summary>
    public GameObject Placed(string type, int id) => Scene.FindIncludingInactive(NameOf(type, id)) ?? throw new KeyNotFoundException(NameOf(type, id));

    public T Find<T>() where T : class => Scene.FindFirst<T>(includeInactive: true) ?? throw new KeyNotFoundException(typeof(T).Name);

    public List<T> All<T>() where T : class
    {
        var list = new List<T>();
        Scene.FindAll(list, includeInactive: true);
        return list;
    }

    public void Dispose()
    {
        GameTempData.restoreDefaults();
        GameTempSettings.restoreDefaults();
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }
}
