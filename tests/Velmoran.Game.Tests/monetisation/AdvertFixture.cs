using Microsoft.Xna.Framework;
using Velmoran.Game.Content;
using Velmoran.Game.Heroes;
using Velmoran.Game.Monetisation;
using Velmoran.Game.Progress;
using Velmoran.Game.Tests.UI;
using Velmoran.Game.UI;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;
using Velmoran.Platform.Services;
using Velmoran.Platform.UI;

namespace Velmoran.Game.Tests.Monetisation;

/// <summary>
/// A small headless level: the hero, the level's settings record, a death dialog and the
/// message dialog, and advert buttons made by the content builders; the advertising service is
/// scripted by the test. Stepped at 60 frames a second.
/// </summary>
internal sealed class AdvertFixture : IDisposable
{
    public readonly FlowFixture flow = new();

    public AdvertFixture(NetworkBehaviour network = NetworkBehaviour.Online)
    {
        Engine.ServiceSettings.network = network;
        Adverts = new ScriptedAdverts(Engine);
        Engine.Adverts = Adverts;
        GameLayers.Configure(Engine.Layers);
        flow.Start("11");
        Settings = Scene.CreateObject("Settings").AddComponent<SettingsLevel>();
        Hero = HeroTemplate.Place(Scene, Vector3.Zero).GetComponent<Movement>()!;
        Hero.GetComponent<Rigidbody>()!.gravityScale = 0;
        Hero.settingsLevel = Settings;
        var stats = Scene.CreateObject("Stats").AddComponent<UIUpdateHeroStatsText>();
        stats.heroStats = Hero;
        Canvas = InterfaceKit.Canvas(Scene, "Canvas", 1);
        DeathDialog = InterfaceKit.Dialog(Scene, "Die_hero_menu", Canvas, "death_title", new Vector2(900, 650));
        Hero.dieHeroMenu = DeathDialog;
        Message = AdvertButtons.MessageDialog(Scene, Canvas);
        ReviveResult = Scene.CreateObject("Death_options", parent: DeathDialog);
        RewardResult = Scene.CreateObject("Result_panel", parent: Canvas);
        Revive = AdvertButtons.Revive(Scene, DeathDialog, Vector2.Zero, Hero, Settings, ReviveResult, Message);
        Reward = AdvertButtons.Reward(Scene, Canvas, Vector2.Zero, Settings, RewardResult, Message);
        Step();
        stats.updateStats();
        GameTempSettings.UIMusicLoudness = 0.7f;
    }

    public Engine Engine => flow.Engine;
    public Scene Scene => flow.Scene;
    public ScriptedAdverts Adverts { get; }
    public SettingsLevel Settings { get; }
    public Movement Hero { get; }
    public GameObject Canvas { get; }
    public GameObject DeathDialog { get; }
    public GameObject Message { get; }
    public GameObject ReviveResult { get; }
    public GameObject RewardResult { get; }
    public UIAdverts Revive { get; }
    public UIAdverts Reward { get; }

    public string MessageText => Message.FindDescendant(UIAdverts.ModalTextName)!.GetComponent<Text>()!.text;
    public bool MessageOpen => FlowFixture.Flag(Message, "isOpen");

    public void Step(int frames = 1) => flow.Step(frames);
    public void StepSeconds(float seconds) => flow.StepSeconds(seconds);

    /// <summary>Lets the first probe pass (online) and an advert become ready.</summary>
    public void Online()
    {
        StepSeconds(2.1f);
        Adverts.BecomeReady();
        Step();
    }

    /// <summary>Kills the hero and lets the death dialog open with the revive offer.</summary>
    public void Die()
    {
        Hero.getDamage(100f, evadePossible: true);
        StepSeconds(1.05f);
    }

    public void Press(UIAdverts button) => button.GetComponent<Button>()!.Click();

    public void Dispose() => flow.Dispose();
}
