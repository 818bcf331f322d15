using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Velmoran.Game.Content;
using Velmoran.Game.Enemies;
using Velmoran.Game.Heroes;
using Velmoran.Game.LevelObjects;
using Velmoran.Game.Progress;
using Velmoran.Platform.Audio;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;
using Velmoran.Platform.UI;

namespace Velmoran.Game.Tests.Heroes;

/// <summary>
/// A hero from the real template in an empty scene, started, with fresh global records and the
/// level-1 stats applied (health 3, attack delay 0.9 s, speed 3.8). Stepped at 60 frames a second.
/// </summary>
internal sealed class HeroFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <param name="gravity">Keep gravity for a test that builds ground under the hero.</param>
    public HeroFixture(int seed = 1, bool gravity = false)
    {
        GameTempData.restoreDefaults();
        GameTempSettings.restoreDefaults();
        Engine = new Engine(Path.Combine(Path.GetTempPath(), "velmoran-hero-tests"));
        Engine.Log.WriteToConsole = false;
        Engine.Random.Reseed(seed);
        GameLayers.Configure(Engine.Layers);
        Scene = Engine.CreateScene("test");
        Hero = HeroTemplate.Place(Scene, new Vector3(0, 0, 0));
        // The scene has no ground: the hero hangs where it was placed instead of falling away.
        if (!gravity) Hero.GetComponent<Rigidbody>()!.gravityScale = 0;
        Movement = Hero.GetComponent<Movement>()!;
        Stats = Scene.CreateObject("Settings").AddComponent<UIUpdateHeroStatsText>();
        Stats.heroStats = Movement;
        Step();
        Stats.updateStats();
    }

    public Engine Engine { get; }
    public Scene Scene { get; }
    public GameObject Hero { get; }
    public Movement Movement { get; }
    public UIUpdateHeroStatsText Stats { get; }
    public Hero Record => Movement.hero!;

    public SilentAudioOutput Audio => (SilentAudioOutput)Engine.Audio;

    public bool Played(string clip) => Audio.Played.Exists(p => p.Clip.path == clip);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step(Frame);
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Frame));

    /// <summary>Holds a key for one frame, then steps a frame with it released.</summary>
    public void Tap(Keys key)
    {
        Engine.Input.SetKey(key, true);
        Step();
        Engine.Input.SetKey(key, false);
        Step();
    }

    /// <summary>A real enemy for the sword, floating where it is put, with health to spare; the
    /// push of a blow shows the blow's direction.</summary>
    public static Enemy Foe(GameObject root, float health = 100f)
    {
        var body = root.AddComponent<Rigidbody>();
        body.gravityScale = 0;
        body.mass = 180f;
        var enemy = root.AddComponent<Enemy>();
        enemy.health = health;
        return enemy;
    }

    /// <summary>An object carrying a recorder of the messages it receives.</summary>
    public Recorder Receiver(string name) => Scene.CreateObject(name).AddComponent<Recorder>();

    /// <summary>A level item the hero can use (it only animates) and hit, with health to spare.</summary>
    public static Common_item Item(GameObject on, float health = 100f)
    {
        var item = on.AddComponent<Common_item>();
        item.canBeActivated = true;
        item.isDestructible = true;
        item.health = health;
        return item;
    }

    /// <summary>The level's heads-up display wired to this hero, started.</summary>
    public void Hud()
    {
        var canvas = Scene.CreateObject("Level_hud");
        canvas.AddComponent<Canvas>();
        LevelHud.Display(Scene, canvas, Movement, torches: 0);
        Step();
    }

    /// <summary>The text of the label on the object named <paramref name="name"/> (shown or not).</summary>
    public string TextOf(string name) => Scene.FindIncludingInactive(name)!.GetComponent<Text>()!.text;

    public void Dispose()
    {
        GameTempData.restoreDefaults();
        GameTempSettings.restoreDefaults();
    }
}

/// <summary>Stands in for the advert button the hero talks to: records every call.</summary>
internal sealed class Recorder : Behaviour
{
    public readonly List<string> calls = new();

    public void activateResults(bool status) => calls.Add($"activateResults {status}");
}
