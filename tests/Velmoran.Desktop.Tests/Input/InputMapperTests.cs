/*
 * Checks how one frame of polled keyboard, gamepad and mouse state, together with the latch's
 * touches, turns into the keys, actions and pointers the game reads. Each test calls Apply once
 * per frame, which begins the frame and runs the mapper, and then queries the shared input state.
 * Finger events go to the latch before the Apply that should see them. The order of the calls
 * matters, because pressed, released and held are told apart by comparing with the frame before.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Velmoran.Desktop.Input;
using Velmoran.Platform.Input;

namespace Velmoran.Desktop.Tests.Input;

public sealed class InputMapperTests
{
    private readonly InputMapper mapper = new();
    private readonly InputLatch latch = new();
    private readonly InputState input = new();

    /// <summary>Fingers arrive as fractions of the window; a power of two keeps pixels exact.</summary>
    private static readonly Vector2 WindowSize = new(1024, 512);

    /// <summary>
    /// Turns a pixel into the window fraction the latch expects: At(300, 20) is (300/1024, 20/512),
    /// which the mapper scales back to exactly (300, 20).
    /// </summary>
    private static Vector2 At(int x, int y) => new Vector2(x, y) / WindowSize;

    private static GamePadState Pad(Vector2 stick, params Buttons[] buttons) =>
        new(stick, Vector2.Zero, 0f, 0f, buttons);

    private static MouseState Mouse(int x, int y, bool pressed) =>
        new(x, y, 0, pressed ? ButtonState.Pressed : ButtonState.Released, ButtonState.Released,
            ButtonState.Released, ButtonState.Released, ButtonState.Released);

    /// <summary>
    /// Devices left out are polled as idle, so a call without arguments is a frame with everything
    /// released and the mouse outside the window.
    /// </summary>
    private void Apply(KeyboardState keyboard = default, GamePadState gamePad = default, MouseState mouse = default,
        bool mouseInWindow = false)
    {
        input.BeginFrame();
        mapper.Apply(new DeviceFrame { keyboard = keyboard, gamePad = gamePad, mouse = mouse, mouseInWindow = mouseInWindow, windowSize = WindowSize },
            latch, input);
    }

    private Pointer? PointerOf(int id)
    {
        foreach (var p in input.Pointers) if (p.id == id) return p;
        return null;
    }

    [Fact]
    public void Keys_are_held_while_down_and_pressed_on_their_first_frame()
    {
        Apply(new KeyboardState(Keys.Space, Keys.Left));
        Assert.True(input.GetKeyDown(Keys.Space));
        Assert.True(input.GetKey(Keys.Left));
        // Left is missing from this second state, which is what makes it go up, while Space is
        // held on and no longer counts as newly pressed.
        Apply(new KeyboardState(Keys.Space));
        Assert.True(input.GetKey(Keys.Space));
        Assert.False(input.GetKeyDown(Keys.Space));
        Assert.True(input.GetKeyUp(Keys.Left));
    }

    [Theory]
    [InlineData(Buttons.DPadLeft, GameAction.MoveLeft)]
    [InlineData(Buttons.DPadRight, GameAction.MoveRight)]
    [InlineData(Buttons.A, GameAction.Jump)]
    [InlineData(Buttons.A, GameAction.Confirm)]
    [InlineData(Buttons.X, GameAction.Attack)]
    [InlineData(Buttons.B, GameAction.Action)]
    [InlineData(Buttons.Y, GameAction.Skill)]
    [InlineData(Buttons.Start, GameAction.Back)]
    [InlineData(Buttons.Back, GameAction.Back)]
    public void Gamepad_buttons_drive_their_actions_and_make_the_pad_the_device_hints_name(Buttons button, GameAction action)
    {
        // A key comes first so that lastDevice is known to be Keyboard; the later GamePad value is
        // then proved to come from the button.
        Apply(new KeyboardState(Keys.Z));
        Assert.Equal(InputDevice.Keyboard, input.lastDevice);
        Apply(gamePad: Pad(Vector2.Zero, button));
        Assert.True(input.GetActionDown(action));
        Assert.Equal(InputDevice.GamePad, input.lastDevice);
        Apply(gamePad: Pad(Vector2.Zero));
        Assert.False(input.GetAction(action));
    }

    [Fact]
    public void A_rebound_button_drives_its_new_action_and_no_longer_the_old_one()
    {
        // Jump starts on A and Attack on X. Binding Jump to X trades the two, so Attack is not
        // left without a button but answers to A, as the last assertion checks.
        input.Bindings.BindButton(GameAction.Jump, Buttons.X);
        Apply(gamePad: Pad(Vector2.Zero, Buttons.X));
        Assert.True(input.GetAction(GameAction.Jump));
        Assert.False(input.GetAction(GameAction.Attack));
        Apply(gamePad: Pad(Vector2.Zero, Buttons.A));
        Assert.True(input.GetAction(GameAction.Attack));
    }

    [Theory]
    [InlineData(-0.8f, 0f, GameAction.MoveLeft)]
    [InlineData(0.8f, 0f, GameAction.MoveRight)]
    public void The_left_stick_beyond_half_way_runs(float x, float y, GameAction action)
    {
        // Half of 0.8 is 0.4, short of the half-way mark, and must not move the hero; the full 0.8
        // must.
        Apply(gamePad: Pad(new Vector2(x * 0.5f, y * 0.5f)));
        Assert.False(input.GetAction(action));
        Apply(gamePad: Pad(new Vector2(x, y)));
        Assert.True(input.GetAction(action));
    }

    [Fact]
    public void An_action_held_on_both_keyboard_and_pad_stays_held_when_either_lets_go()
    {
        var pad = Pad(Vector2.Zero, Buttons.A);
        Apply(new KeyboardState(Keys.Space), pad);
        // The keyboard lets go while the pad's A stays down. Jump has to count as one unbroken
        // hold, since a fresh GetActionDown here would start a second jump.
        Apply(default, pad);
        Assert.True(input.GetAction(GameAction.Jump));
        Assert.False(input.GetActionDown(GameAction.Jump));
    }

    [Fact]
    public void The_mouse_is_pointer_0_pressed_by_its_left_button_and_gone_when_it_leaves_the_window()
    {
        Apply(mouse: Mouse(100, 50, false), mouseInWindow: true);
        Assert.Equal(new Pointer { id = 0, position = new Vector2(100, 50), isDown = false }, PointerOf(0));
        Apply(mouse: Mouse(110, 60, true), mouseInWindow: true);
        Assert.True(PointerOf(0)!.Value.isDown);
        // Dragged out of the window with the button held: the pointer stays, pressed.
        Apply(mouse: Mouse(-5, 60, true), mouseInWindow: false);
        Assert.True(PointerOf(0)!.Value.isDown);
        // With the button up and the mouse outside, nothing keeps the pointer any more. While the
        // button was held it had to stay, so that a drag could end properly.
        Apply(mouse: Mouse(-5, 60, false), mouseInWindow: false);
        Assert.Null(PointerOf(0));
    }

    [Fact]
    public void Fingers_are_pointers_1_and_up_that_report_their_release_for_one_frame()
    {
        // Device ids such as 57 and 90 never reach the game: each finger gets the lowest free
        // pointer id from 1 up, as 0 belongs to the mouse.
        latch.FingerDown(57, At(10, 10));
        latch.FingerDown(90, At(300, 20));
        Apply();
        Assert.Equal(new Pointer { id = 1, position = new Vector2(10, 10), isDown = true }, PointerOf(1));
        Assert.Equal(new Pointer { id = 2, position = new Vector2(300, 20), isDown = true }, PointerOf(2));

        latch.FingerMove(57, At(12, 14));
        // The lift brings its own position, so the release frame shows (301, 20) and not the (300,
        // 20) of the press.
        latch.FingerUp(90, At(301, 20));
        Apply();
        Assert.Equal(new Pointer { id = 1, position = new Vector2(12, 14), isDown = true }, PointerOf(1));
        Assert.Equal(new Pointer { id = 2, position = new Vector2(301, 20), isDown = false }, PointerOf(2));

        // The window loses focus with the first finger down: it is reported up.
        latch.Clear();
        // Clear supplies no position, so pointer 1 goes up at its last known place, (12, 14).
        // Pointer 2 had its release frame in the previous Apply and is already gone.
        Apply();
        Assert.Equal(new Pointer { id = 1, position = new Vector2(12, 14), isDown = false }, PointerOf(1));
        Assert.Null(PointerOf(2));
        Apply();
        Assert.Empty(input.Pointers);

        // A new finger takes the first free id again.
        latch.FingerDown(91, At(5, 5));
        // Pointer 1 was released and its up frame has passed, so finger 91 gets id 1 and not 3.
        Apply();
        Assert.True(PointerOf(1)!.Value.isDown);
    }

    [Fact]
    public void While_a_finger_is_down_the_mouse_it_drags_along_does_not_press()
    {
        latch.FingerDown(1, At(10, 10));
        // The poll reports the left button pressed at the finger's own spot. Were pointer 0 to go
        // down as well, one touch would act as two presses.
        Apply(mouse: Mouse(10, 10, true), mouseInWindow: true);
        Assert.False(PointerOf(0)!.Value.isDown);
        Assert.True(PointerOf(1)!.Value.isDown);
    }
}
