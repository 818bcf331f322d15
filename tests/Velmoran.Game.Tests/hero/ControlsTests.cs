using Velmoran.Game.Content;
using Velmoran.Game.Heroes;
using Velmoran.Game.Heroes.Controls;
using Velmoran.Game.Progress;
using Velmoran.Game.Tests.Progress;
using Velmoran.Platform.Core;
using Velmoran.Platform.UI;

namespace Velmoran.Game.Tests.Heroes;

/// <summary>The on-screen controls of a real level, pressed through the engine's pointer routing.</summary>
[Collection(GlobalRecords.Name)]
public sealed class ControlsTests : IDisposable
{
    private const int Finger = 7;
    private readonly Engine engine;
    private readonly Scene scene;
    private readonly Movement movement;

    public ControlsTests()
    {
        GameTempData.restoreDefaults();
        GameTempSettings.restoreDefaults();
        GameTempData.skillUnlocked = true;
        engine = new Engine(Directory.CreateTempSubdirectory("velmoran-controls-").FullName);
        engine.Log.WriteToConsole = false;
        GameSetup.Configure(engine);
        scene = engine.LoadScene("11");
        // The level opens behind its loading curtains; let them rise before touching.
        for (int i = 0; i < 120; i++) Step();
        movement = scene.Find("Hero")!.GetComponent<Movement>()!;
    }

    public void Dispose()
    {
        GameTempData.restoreDefaults();
        GameTempSettings.restoreDefaults();
    }

    private void Step() => engine.Step(1f / 60f);

    private GameObject Button(string name) => scene.Find("Controls")!.FindChild(name)!;

    private void Touch(string button, bool down)
    {
        engine.Input.SetPointer(Finger, Button(button).GetComponent<RectTransform>()!.screenRect.center, down);
        Step();
    }

    private void Lift()
    {
        engine.Input.RemovePointer(Finger);
        Step();
    }

    private float Alpha(string button) => Button(button).GetComponent<Image>()!.color.A / 255f;

    [Fact]
    public void A_finger_sliding_between_the_move_buttons_switches_direction_and_sliding_off_stops()
    {
        Touch("MoveLeft", true);
        Assert.True(movement.touchMoveLeft);
        Assert.Equal(ButtonLook.Pressed, Alpha("MoveLeft"), 2);

        Touch("MoveRight", true);
        Assert.False(movement.touchMoveLeft);
        Assert.True(movement.touchMoveRight);
        Assert.Equal(1, movement.movementDirection);
        Assert.Equal(ButtonLook.Released, Alpha("MoveLeft"), 2);

        Touch("Jump", true);
        Assert.False(movement.touchMoveRight);
        Assert.Equal(0, movement.movementDirection);

        Lift();
        Assert.False(GameTempSettings.moveTouchPressed);
    }

    [Fact]
    public void A_held_jump_button_jumps_once_and_a_held_attack_button_keeps_asking()
    {
        Touch("Jump", true);
        Touch("Jump", true);
        Assert.Equal(1, movement.jumpNumber);
        Assert.Equal(ButtonLook.Pressed, Alpha("Jump"), 2);
        Touch("Jump", false);
        Assert.Equal(ButtonLook.Released, Alpha("Jump"), 2);

        Touch("Attack", true);
        Assert.True(movement.isAttacking);
        Assert.Equal(0, Button("Attack").GetComponent<Attack>()!.attackNumbers);
        Touch("Attack", false);
        Assert.Equal(1, Button("Attack").GetComponent<Attack>()!.attackNumbers);
        Assert.False(movement.touchAttack);
    }

    [Fact]
    public void A_skill_press_spends_one_charge_a_second_press_while_held_does_nothing_and_release_frees_the_action()
    {
        Touch("Skill", true);
        Assert.Equal(2, movement.skillCharges);
        Assert.False(movement.canSkill);
        movement.touchOnceOnly = true;
        Touch("Skill", true);
        Assert.Equal(2, movement.skillCharges);

        Touch("Skill", false);
        Assert.False(movement.touchOnceOnly);
        Assert.False(movement.touchSkill);
    }

    [Fact]
    public void With_no_charges_a_skill_press_only_dims_the_button()
    {
        movement.skillCharges = 0;
        Touch("Skill", true);
        Assert.Equal(0, movement.skillCharges);
        Assert.False(movement.touchSkill);
        Assert.True(movement.canSkill);
        Assert.Equal(ButtonLook.Pressed, Alpha("Skill"), 2);
    }

    [Fact]
    public void The_action_button_acts_once_per_press()
    {
        Touch("Action", true);
        Assert.True(movement.touchOnceOnly);
        Touch("Action", false);
        Assert.False(movement.touchOnceOnly);
        Assert.False(movement.touchTouch);
    }
}
