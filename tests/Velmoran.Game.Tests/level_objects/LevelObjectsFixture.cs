using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Velmoran.Game.Content;
using Velmoran.Game.Heroes;
using Velmoran.Game.Tests.Monetisation;
using Velmoran.Game.Tests.UI;
using Velmoran.Game.UI;
using Velmoran.Platform.Content;
using Velmoran.Platform.Content.Tiled;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;

namespace Velmoran.Game.Tests.LevelObjects;

/// <summary>
/// A small level built as the game builds one: the hero, the objects the test places through
/// the registered kinds, and the real level interface (settings record, curtains, dialogs,
/// display, results), with a save folder of its own and a scripted advertising service. The
/// hero floats (no ground) far to the left of everything until the test moves it in.
/// Stepped at 60 frames a second; the curtains have opened when the constructor returns.
/// </summary>
internal sealed class LevelObjectsFixture : IDisposable
{
    public static readonly Vector3 Away = new(-40f, 0f, 0f);

    private readonly FlowFixture flow = new();
    private readonly Action<LevelObjectsFixture>? place;
    public readonly List<string> problems = new();

    public LevelObjectsFixture(Action<LevelObjectsFixture>? place = null, int level = 12, int nextLevel = 13, bool loadNextLevel = true)
    {
        this.place = place;
        Adverts = new ScriptedAdverts(Engine);
        Engine.Adverts = Adverts;
        GameLayers.Configure(Engine.Layers);
        LevelKinds.Configure(Engine);
        Context = new LevelContext { level = level, nextLevel = nextLevel, loadNextLevel = loadNextLevel };
        flow.Start(level.ToString(System.Globalization.CultureInfo.InvariantCulture), Build);
        StepSeconds(1f);
    }

    private void Build(Scene scene)
    {
        Scene = scene;
        HeroObject = HeroTemplate.Place(scene, Away);
        HeroObject.GetComponent<Rigidbody>()!.gravityScale = 0f;
        Hero = HeroObject.GetComponent<Movement>()!;
        Context.hero = Hero;
        place?.Invoke(this);
        LevelInterface.Build(scene, Context);
    }

    public Engine Engine => flow.Engine;
    public Scene Scene { get; private set; } = null!;
    public FlowFixture Flow => flow;
    public ScriptedAdverts Adverts { get; }
    public LevelContext Context { get; }
    public GameObject HeroObject { get; private set; } = null!;
    public Movement Hero { get; private set; } = null!;
    public SettingsLevel Settings => Scene.FindFirst<SettingsLevel>()!;

    /// <summary>Builds a map object of <paramref name="kind"/> standing (or centred, as the kind
    /// anchors) at <paramref name="at"/>, <paramref name="size"/> units large.</summary>
    public GameObject Place(string kind, Vector2 at, Vector2 size, string? name = null)
    {
        var found = Engine.Kinds.Find(kind) ?? throw new ArgumentException("no kind " + kind);
        var map = new TiledMap("test.tmx", 80, 20, 28, 28, TiledProperties.None);
        var source = new TiledObject { id = 1, type = kind, width = size.X * 28, height = size.Y * 28 };
        var root = Scene.CreateObject(name ?? kind, new Vector3(at, 0f));
        var placement = new Placement(Scene, map, source, at, at, size, 0f, [], null, problems.Add)
        {
            BoxMin = found.anchor == Anchor.BottomCentre ? new Vector2(-size.X / 2f, 0f) : -size / 2f,
        };
        found.build(root, placement);
        return root;
    }

    public T Place<T>(string kind, Vector2 at, Vector2 size) where T : class => Place(kind, at, size).GetComponent<T>()!;

    public GameObject Dialog(string name) => Scene.FindIncludingInactive(name)!;

    public static bool Open(GameObject dialog) => FlowFixture.Flag(dialog, "isOpen");

    /// <summary>Moves the hero's feet to <paramref name="at"/> and lets the contacts happen.</summary>
    public void MoveHero(Vector2 at)
    {
        HeroObject.position = new Vector3(at, 0f);
        Step(3);
    }

    public void Step(int frames = 1) => flow.Step(frames);
    public void StepSeconds(float seconds) => flow.StepSeconds(seconds);

    /// <summary>The action key, pressed for a frame.</summary>
    public void Act()
    {
        Engine.Input.SetKey(Keys.LeftShift, true);
        Step();
        Engine.Input.SetKey(Keys.LeftShift, false);
        Step();
    }

    public void Dispose() => flow.Dispose();
}
