/*
 * Drives the touch buttons and the skill key of level "11" frame by frame and checks what they do
 * to the hero's Movement and how they look. Touch and Key change the input state and step the
 * engine once; the engine routes the input to the button under the pointer, whose component sets
 * flags on Movement, and the test reads those flags, the button's alpha or its size. The
 * constructor resets the static GameTempData and GameTempSettings and enters the level, and
 * Dispose resets them again. The helpers look buttons up through the scene field, so a test that
 * enters a new level must replace scene and movement together.
 */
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
    /// <summary>
    /// One pointer id serves all touches, so touching a second button without a Lift is the same
    /// finger sliding over to it.
    /// </summary>
    private const int Finger = 7;
    private readonly Engine engine;
    /// <summary>
    /// These two are not readonly because the save file test enters the level a second time.
    /// </summary>
    private Scene scene;
    private Movement movement;

    public ControlsTests()
    {
        GameTempData.restoreDefaults();
        GameTempSettings.restoreDefaults();
        // Set after the defaults, which would overwrite it, and before the level is entered; most
        // tests here need a working skill button.
        GameTempData.skillUnlocked = true;
        // A new directory for each test keeps one test's save files out of another's level.
        engine = new Engine(Directory.CreateTempSubdirectory("velmoran-controls-").FullName);
        engine.Log.WriteToConsole = false;
        GameSetup.Configure(engine);
        (scene, movement) = EnterLevel();
    }

    private (Scene, Movement) EnterLevel()
    {
        // The 120 frames below are two seconds of game time.
        var level = engine.LoadScene("11");
        // The level opens behind its loading curtains; let them rise before touching.
        for (int i = 0; i < 120; i++) Step();
        return (level, level.Find("Hero")!.GetComponent<Movement>()!);
    }

    public void Dispose()
    {
        GameTempData.restoreDefaults();
        GameTempSettings.restoreDefaults();
    }

    /// <summary>
    /// One frame is 1/60 s, so a loop of 60 steps is a second and the 0.42 s cast takes about 25
    /// steps.
    /// </summary>
    private void Step() => engine.Step(1f / 60f);

    private GameObject Button(string name) => scene.Find("Controls")!.FindChild(name)!;

    /// <summary>
    /// With down false the pointer stays over the button without pressing, which releases a held
    /// button but still hovers; Lift takes the pointer away altogether.
    /// </summary>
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

    /// <summary>
    /// The colour channel is a byte, so the result comes in steps of 1/255 and is compared to two
    /// decimals.
    /// </summary>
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

        // Jump is no move button, so the slide has to clear the direction although the finger is
        // still down.
        Touch("Jump", true);
        Assert.False(movement.touchMoveRight);
        Assert.Equal(0, movement.movementDirection);

        Lift();
        Assert.False(GameTempSettings.moveTouchPressed);
    }

    [Fact]
    public void A_move_button_held_while_the_level_is_left_is_not_still_held_in_the_next_scene()
    {
        // The finger is not lifted before the scene changes. The flag is static and would outlive
        // the old level unless something cleared it. The movement field still belongs to the old
        // level here, so just the static flag is checked.
        Touch("MoveRight", true);
        Assert.True(GameTempSettings.moveTouchPressed);
        engine.LoadScene("11");
        Step();
        Assert.False(GameTempSettings.moveTouchPressed);
    }

    [Fact]
    public void A_held_jump_button_jumps_once_and_a_held_attack_button_keeps_asking()
    {
        Touch("Jump", true);
        // The second call changes nothing in the input; it is one more frame of holding, and the
        // jump count must stay at 1.
        Touch("Jump", true);
        Assert.Equal(1, movement.jumpNumber);
        Assert.Equal(ButtonLook.Pressed, Alpha("Jump"), 2);
        Touch("Jump", false);
        Assert.Equal(ButtonLook.Released, Alpha("Jump"), 2);

        Touch("Attack", true);
        Assert.True(movement.isAttacking);
        // The button counts an attack when it is let go: 0 while held, 1 after the release.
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
        // Set by hand, so that the release below has something to clear.
        movement.touchOnceOnly = true;
        Touch("Skill", true);
        Assert.Equal(2, movement.skillCharges);

        Touch("Skill", false);
        Assert.False(movement.touchOnceOnly);
        Assert.False(movement.touchSkill);
    }

    [Theory]
    // The cast takes 0.42 s from the press: 0.15 s to the fire, 0.27 s to recover.
    [InlineData(0.05f, false)]
    [InlineData(0.3f, false)]
    [InlineData(0.6f, true)]
    public void A_new_skill_press_casts_again_only_once_the_cast_is_over(float after, bool castsAgain)
    {
        Touch("Skill", true);
        Touch("Skill", false);
        Lift();
        // Counting starts at 2 to allow for frames already stepped. For 0.3 this makes 16 steps,
        // 19 with the three above, or about 0.32 s, still inside the cast; for 0.6 it makes 37,
        // about 0.62 s, and the cast is over.
        for (int i = 2; i < after * 60f; i++) Step();

        Touch("Skill", true);
        // A press that comes too early spends nothing and does not count as held, yet the button
        // still takes its pressed look.
        Assert.Equal(castsAgain ? 1 : 2, movement.skillCharges);
        Assert.Equal(castsAgain, movement.touchSkill);
        Assert.True(Button("Skill").GetComponent<Skill>()!.isButtonPressed == castsAgain);
        Assert.Equal(ButtonLook.Pressed, Alpha("Skill"), 2);
        Touch("Skill", false);
        Lift();

        // The second gives a repeated cast time to throw its fire, 0.15 s after the press, and to
        // finish.
        for (int i = 0; i < 60; i++) Step();
        var fires = new List<Platform.Physics.Rigidbody>();
        foreach (var root in scene.RootObjects)
            if (root.name == "Fire(Clone)" && !root.isDestroyed) fires.Add(root.GetComponent<Platform.Physics.Rigidbody>()!);
        Assert.Equal(castsAgain ? 2 : 1, fires.Count);
        Assert.True(movement.canSkill);
    }

    /// <summary>A spot of the screen with no control under it.</summary>
    private Microsoft.Xna.Framework.Vector2 Aside => new(engine.Screen.width / 2f, engine.Screen.height / 3f);

    [Theory]
    // Sliding a held finger off a button lets it look released; the move back shows it held again
    // where the press still holds. The action button lets go altogether and does not press again.
    [InlineData("Jump", true)]
    [InlineData("Attack", true)]
    [InlineData("Skill", true)]
    [InlineData("Action", false)]
    public void A_finger_sliding_off_a_button_and_back_shows_the_press_it_still_holds(string name, bool stillHeld)
    {
        // Makes sure the spot is really empty; a control there would take the finger and spoil the
        // slide.
        Assert.Null(engine.Interface.HitTest(Aside));
        // Each button has its own component with its own isButtonPressed, hence the switch. Action
        // needs its full name because System.Action would fit as well.
        bool Held() => name switch
        {
            "Jump" => Button(name).GetComponent<Jump>()!.isButtonPressed,
            "Attack" => Button(name).GetComponent<Attack>()!.isButtonPressed,
            "Skill" => Button(name).GetComponent<Skill>()!.isButtonPressed,
            _ => Button(name).GetComponent<Velmoran.Game.Heroes.Controls.Action>()!.isButtonPressed,
        };
        // The action button's alpha follows whether its prompt is shown, not whether it is
        // pressed, so its look is left out.
        bool dims = name != "Action";

        Touch(name, true);
        Assert.True(Held());
        engine.Input.SetPointer(Finger, Aside, true);
        Step();
        Assert.Equal(stillHeld, Held());
        if (dims) Assert.Equal(ButtonLook.Released, Alpha(name), 2);
        Assert.False(movement.touchSkill);
        Assert.False(movement.touchTouch);
        Assert.False(movement.touchOnceOnly);

        Touch(name, true);
        Assert.Equal(stillHeld, Held());
        if (dims) Assert.Equal(ButtonLook.Pressed, Alpha(name), 2);
        // Coming back with the finger still down is not a new press, so the action must not fire
        // again.
        Assert.False(movement.touchTouch);

        Touch(name, false);
        Assert.False(Held());
        if (dims) Assert.Equal(ButtonLook.Released, Alpha(name), 2);
    }

    [Theory]
    [InlineData("Jump")]
    [InlineData("Attack")]
    [InlineData("Skill")]
    public void A_pointer_passing_over_a_button_unpressed_leaves_it_as_it_is(string name)
    {
        // The pointer is over the button but up. Neither its coming, its leaving nor its return
        // may dim the button, raise a request or spend a charge.
        Touch(name, false);
        Assert.Equal(ButtonLook.Released, Alpha(name), 2);
        engine.Input.SetPointer(Finger, Aside, false);
        Step();
        Touch(name, false);
        Assert.Equal(ButtonLook.Released, Alpha(name), 2);
        Assert.False(movement.touchSkill || movement.touchAttack || movement.touchJump);
        Assert.Equal(3, movement.skillCharges);
    }

    [Fact]
    public void With_no_charges_a_skill_press_only_dims_the_button()
    {
        movement.skillCharges = 0;
        Touch("Skill", true);
        Assert.Equal(0, movement.skillCharges);
        Assert.False(movement.touchSkill);
        // No cast has begun, so the skill stays ready for when a charge is gained.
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

    [Theory]
    [InlineData(Microsoft.Xna.Framework.Input.Keys.Down)]
    [InlineData(Microsoft.Xna.Framework.Input.Keys.Left)]
    [InlineData(Microsoft.Xna.Framework.Input.Keys.Tab)]
    public void Keys_that_steer_the_hero_never_move_an_interface_focus_in_a_level(Microsoft.Xna.Framework.Input.Keys key)
    {
        engine.Input.SetKey(key, true);
        Step();
        engine.Input.SetKey(key, false);
        Step();
        // The whole scene is searched, not just the controls, since focus could land on any button
        // in it.
        var focused = new List<string>();
        foreach (var root in scene.RootObjects) Collect(root, focused);
        Assert.Empty(focused);
    }

    /// <summary>
    /// Visits the object and then its children, depth first; an object without a Button fails the
    /// pattern and adds nothing.
    /// </summary>
    private static void Collect(GameObject o, List<string> focused)
    {
        if (o.GetComponent<Button>() is { focused: true }) focused.Add(o.name);
        for (int i = 0; i < o.childCount; i++) Collect(o.GetChild(i), focused);
    }

    /// <summary>
    /// Gives the pip values in child order, passing over children without a Slider, such as a
    /// caption.
    /// </summary>
    private float[] Pips()
    {
        var skill = Button("Skill");
        var values = new List<float>();
        for (int i = 0; i < skill.childCount; i++)
            if (skill.GetChild(i).GetComponent<Slider>() is { } pip) values.Add(pip.value);
        return values.ToArray();
    }

    [Fact]
    public void The_charge_pips_follow_the_charges_and_a_touch_on_a_pip_presses_the_skill_button()
    {
        Assert.Equal([1f, 1f, 1f], Pips());

        var pip = Button("Skill").GetChild(0);
        // The pip is a child of the button and has the finger on it, so the press has to reach the
        // parent. Spending one of three charges empties the last pip first: 1, 1, 0.
        engine.Input.SetPointer(Finger, pip.GetComponent<RectTransform>()!.screenRect.center, true);
        Step();
        Assert.True(Button("Skill").GetComponent<Skill>()!.isButtonPressed);
        Assert.Equal([1f, 1f, 0f], Pips());
        Lift();

        movement.skillCharges = 0;
        Step();
        Assert.Equal([0f, 0f, 0f], Pips());
    }

    [Theory]
    [InlineData("MoveLeft")]
    [InlineData("MoveRight")]
    public void A_held_move_button_sinks_in_and_comes_back_to_its_size(string name)
    {
        var rest = Button(name).GetComponent<RectTransform>()!.screenRect;
        // Guards the ratio below, which would mean nothing for a button that had not been laid
        // out.
        Assert.True(rest.width > 50f);
        Touch(name, true);
        // The size changes over several frames, so the button is held for ten more before it is
        // measured. An unchanged centre shows that it shrinks in place.
        for (int i = 0; i < 10; i++) Touch(name, true);
        var held = Button(name).GetComponent<RectTransform>()!.screenRect;
        Assert.InRange(held.width / rest.width, 0.85f, 0.92f);
        Assert.Equal(rest.center.X, held.center.X, 1);

        Touch(name, false);
        Lift();
        for (int i = 0; i < 10; i++) Step();
        Assert.Equal(rest.width, Button(name).GetComponent<RectTransform>()!.screenRect.width, 1);
    }

    [Fact]
    public void The_action_prompt_is_hidden_until_an_item_is_at_hand_and_then_shows_whole_with_its_key()
    {
        var action = Button("Action");
        var key = action.FindChild("Key")!.GetComponent<Text>()!;
        Assert.Equal(0, action.GetComponent<Image>()!.color.A);
        Assert.Equal(0, key.color.A);

        var reach = scene.Find("Hero")!.FindChild("Touch_area")!.GetComponent<TouchItem>()!;
        // Called directly in place of walking up to an item. The half second of steps after it
        // lets the fade finish, so the alphas can be compared with exactly 255, and with 0 once it
        // is switched off again.
        reach.toggleTouchUI(true);
        for (int i = 0; i < 30; i++) Step();
        Assert.Equal(255, action.GetComponent<Image>()!.color.A);
        Assert.Equal(255, key.color.A);
        Assert.Equal(GameTempSettings.UISize, action.localScale.X, 2);
        Assert.Equal(engine.Localisation.KeyText(Microsoft.Xna.Framework.Input.Keys.LeftShift), key.text);

        // The key follows a rebinding and the device used last.
        engine.Input.Bindings.BindKey(Platform.Input.GameAction.Action, Microsoft.Xna.Framework.Input.Keys.E);
        Step();
        Assert.Equal("E", key.text);
        engine.Input.UseDevice(Platform.Input.InputDevice.GamePad);
        Step();
        Assert.Equal("B", key.text);

        reach.toggleTouchUI(false);
        for (int i = 0; i < 30; i++) Step();
        Assert.Equal(0, action.GetComponent<Image>()!.color.A);
        Assert.Equal(0, key.color.A);
    }

    private void Key(Microsoft.Xna.Framework.Input.Keys key, bool down)
    {
        engine.Input.SetKey(key, down);
        Step();
    }

    [Fact]
    public void The_skill_key_presses_the_skill_button_by_the_rules_of_a_touch()
    {
        var skill = Platform.Input.GameKeys.Skill;
        Key(skill, true);
        Assert.Equal(2, movement.skillCharges);
        Assert.Equal(ButtonLook.Pressed, Alpha("Skill"), 2);
        // The key is still down from the frame before, so this is holding, and the charges stay at
        // 2.
        Key(skill, true);
        Assert.False(movement.canSkill);
        Assert.Equal(2, movement.skillCharges);
        movement.touchOnceOnly = true;
        Key(skill, false);
        Assert.False(movement.touchOnceOnly);
        Assert.Equal(ButtonLook.Released, Alpha("Skill"), 2);

        // The cast runs out; held again while paused, the key spends nothing.
        for (int i = 0; i < 40; i++) Step();
        Assert.True(movement.canSkill);
        // The pause flag is static and is cleared again below, or the next check would pass
        // because of the pause and not because the skill is locked.
        GameTempSettings.gameIsPaused = true;
        Key(skill, true);
        Key(skill, false);
        Assert.Equal(2, movement.skillCharges);
        GameTempSettings.gameIsPaused = false;

        // Without the skill the button is not there, and neither is the key.
        GameTempData.skillUnlocked = false;
        Key(skill, true);
        Key(skill, false);
        Assert.Equal(2, movement.skillCharges);
        Assert.True(movement.canSkill);
    }

    [Fact]
    public void A_skill_button_held_when_the_skill_goes_is_let_go()
    {
        Touch("Skill", true);
        Assert.True(movement.touchSkill);
        // The finger stays down while the skill is taken away, so the button must let go without a
        // release from the pointer.
        GameTempData.skillUnlocked = false;
        Step();
        Assert.False(movement.touchSkill);
        Assert.False(Button("Skill").GetComponent<Skill>()!.isButtonPressed);
    }

    /// <summary>The drawn alphas of the skill button and everything on it (its pips and caption).</summary>
    private List<float> SkillLook()
    {
        // The layout is run first so that the drawn items match the present state. The loop then
        // climbs from each item through its parents and keeps those that reach the skill button,
        // the button itself included.
        engine.Interface.Layout();
        var skill = Button("Skill");
        var alphas = new List<float>();
        foreach (var item in engine.Interface.Items)
            for (var o = item.gameObject; o != null; o = o.parent)
                if (o == skill) { alphas.Add(item.alpha); break; }
        return alphas;
    }

    [Theory]
    // The scene is built while the unlock still holds the last game's value (or none yet);
    // the level's loaders then read this game's from its files.
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_skill_button_and_key_follow_the_unlock_of_the_game_in_the_save_files(bool saved, bool before)
    {
        GameTempData.restoreDefaults();
        GameTempData.skillUnlocked = saved;
        GameTempData.saveGame();
        // Put in memory after saving, so that file and memory differ in the first two rows. If the
        // level did not read the file, the check after entering it would fail there.
        GameTempData.skillUnlocked = before;

        (scene, movement) = EnterLevel();
        Assert.Equal(saved, GameTempData.skillUnlocked);

        var look = SkillLook();
        // Assert.All passes on an empty list, so the list must first be shown to hold something.
        Assert.NotEmpty(look);
        Assert.All(look, alpha => Assert.Equal(saved ? 1f : 0f, alpha));

        Touch("Skill", true);
        Assert.Equal(saved, movement.touchSkill);
        Assert.Equal(saved ? 2 : 3, movement.skillCharges);
        Touch("Skill", false);
        Lift();
        // Forty frames, about 0.67 s, let the touch's cast end, so that the key finds the skill
        // ready.
        for (int i = 0; i < 40; i++) Step();

        Key(Platform.Input.GameKeys.Skill, true);
        // A second frame of holding, by which the cast has begun; it spends no further charge.
        Key(Platform.Input.GameKeys.Skill, true);
        Assert.Equal(saved, !movement.canSkill);
        Key(Platform.Input.GameKeys.Skill, false);
        for (int i = 0; i < 10; i++) Step();
        // With the skill saved, the touch and the key spend one charge each, 3 to 2 to 1; without
        // it neither spends any and no fire is thrown.
        Assert.Equal(saved ? 1 : 3, movement.skillCharges);
        Assert.Equal(saved, scene.Find("Fire(Clone)") != null);
    }
}
