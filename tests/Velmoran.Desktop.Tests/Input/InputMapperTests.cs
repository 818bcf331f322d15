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

    private static Vector2 At(int x, int y) => new Vector2(x, y) / WindowSize;

    private static GamePadState Pad(Vector2 stick, params Buttons[] buttons) =>
        new(stick, Vector2.Zero, 0f, 0f, buttons);

    private static MouseState Mouse(int x, int y, bool pressed) =>
        new(x, y, 0, pressed ? ButtonState.Pressed : ButtonState.Released, ButtonState.Released,
            ButtonState.Released, ButtonState.Released, ButtonState.Released);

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
        Apply(new KeyboardState(Keys.Space));
        Assert.True(input.GetKey(Keys.Space));
        Assert.False(input.GetKeyDown(Keys.Space));
        Assert.True(input.GetKeyUp(Keys.Left));
    }

    [Theory]
    [InlineData(Buttons.DPadLeft, Keys.Left)]
    [InlineData(Buttons.DPadRight, Keys.Right)]
    [InlineData(Buttons.DPadUp, Keys.Up)]
    [InlineData(Buttons.DPadDown, Keys.Down)]
    [InlineData(Buttons.A, Keys.Space)]
    [InlineData(Buttons.X, Keys.LeftControl)]
    [InlineData(Buttons.B, Keys.LeftShift)]
    [InlineData(Buttons.Y, GameKeys.Skill)]
    [InlineData(Buttons.Start, Keys.Escape)]
    [InlineData(Buttons.Back, Keys.Escape)]
    public void Gamepad_buttons_press_the_keys_of_the_same_controls(Buttons button, Keys key)
    {
        Apply(gamePad: Pad(Vector2.Zero, button));
        Assert.True(input.GetKeyDown(key));
        Apply(gamePad: Pad(Vector2.Zero));
        Assert.False(input.GetKey(key));
    }

    [Theory]
    [InlineData(-0.8f, 0f, Keys.Left)]
    [InlineData(0.8f, 0f, Keys.Right)]
    [InlineData(0f, 0.8f, Keys.Up)]
    [InlineData(0f, -0.8f, Keys.Down)]
    public void The_left_stick_beyond_half_way_holds_an_arrow(float x, float y, Keys key)
    {
        Apply(gamePad: Pad(new Vector2(x * 0.5f, y * 0.5f)));
        Assert.False(input.GetKey(key));
        Apply(gamePad: Pad(new Vector2(x, y)));
        Assert.True(input.GetKey(key));
    }

    [Fact]
    public void A_key_held_on_both_keyboard_and_pad_stays_held_when_either_lets_go()
    {
        var pad = Pad(Vector2.Zero, Buttons.A);
        Apply(new KeyboardState(Keys.Space), pad);
        Apply(default, pad);
        Assert.True(input.GetKey(Keys.Space));
        Assert.False(input.GetKeyDown(Keys.Space));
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
        Apply(mouse: Mouse(-5, 60, false), mouseInWindow: false);
        Assert.Null(PointerOf(0));
    }

    [Fact]
    public void Fingers_are_pointers_1_and_up_that_report_their_release_for_one_frame()
    {
        latch.FingerDown(57, At(10, 10));
        latch.FingerDown(90, At(300, 20));
        Apply();
        Assert.Equal(new Pointer { id = 1, position = new Vector2(10, 10), isDown = true }, PointerOf(1));
        Assert.Equal(new Pointer { id = 2, position = new Vector2(300, 20), isDown = true }, PointerOf(2));

        latch.FingerMove(57, At(12, 14));
        latch.FingerUp(90, At(301, 20));
        Apply();
        Assert.Equal(new Pointer { id = 1, position = new Vector2(12, 14), isDown = true }, PointerOf(1));
        Assert.Equal(new Pointer { id = 2, position = new Vector2(301, 20), isDown = false }, PointerOf(2));

        // The window loses focus with the first finger down: it is reported up.
        latch.Clear();
        Apply();
        Assert.Equal(new Pointer { id = 1, position = new Vector2(12, 14), isDown = false }, PointerOf(1));
        Assert.Null(PointerOf(2));
        Apply();
        Assert.Empty(input.Pointers);

        // A new finger takes the first free id again.
        latch.FingerDown(91, At(5, 5));
        Apply();
        Assert.True(PointerOf(1)!.Value.isDown);
    }

    [Fact]
    public void While_a_finger_is_down_the_mouse_it_drags_along_does_not_press()
    {
        latch.FingerDown(1, At(10, 10));
        Apply(mouse: Mouse(10, 10, true), mouseInWindow: true);
        Assert.False(PointerOf(0)!.Value.isDown);
        Assert.True(PointerOf(1)!.Value.isDown);
    }
}
