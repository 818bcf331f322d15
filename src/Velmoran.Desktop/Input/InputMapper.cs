using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Velmoran.Platform.Input;

namespace Velmoran.Desktop.Input;

/// <summary>What the devices report when polled in one frame, gathered so the mapping can be tested without them.</summary>
internal struct DeviceFrame
{
    public KeyboardState keyboard;
    public GamePadState gamePad;
    public MouseState mouse;
    public bool mouseInWindow;
    /// <summary>The window's size in pixels, which fingers' positions are fractions of.</summary>
    public Vector2 windowSize;
}

/// <summary>
/// Turns the devices' state into the game's input once per frame: keys held, the mouse as pointer
/// 0, each finger as pointers 1 and up, and the gamepad's buttons, which the player's bindings turn into actions as they do keys.
/// Presses that came and went since the last frame are taken from the <see cref="InputLatch"/>.
/// </summary>
internal sealed class InputMapper
{
    public const int MaxFingers = 10;
    private const float StickThreshold = 0.5f;

    private enum Finger : byte { Free, Down, Released }

    private readonly int[] fingerIds = new int[MaxFingers];
    private readonly Finger[] fingers = new Finger[MaxFingers];
    private readonly bool[] fingerSeen = new bool[MaxFingers];
    private readonly Vector2[] fingerAt = new Vector2[MaxFingers];
    private int lastWheel;

    /// <summary>What the wheel's value moves by a notch.</summary>
    private const float WheelNotch = 120f;

    /// <summary>Writes the frame's keys and pointers into <paramref name="input"/> and moves the
    /// latch on to the next frame.</summary>
    public void Apply(in DeviceFrame frame, InputLatch latch, InputState input)
    {
        for (int k = 0; k < 256; k++) input.SetKey((Keys)k, frame.keyboard.IsKeyDown((Keys)k) || latch.KeyWentDown((Keys)k));
        input.SetButtons(frame.gamePad.IsConnected ? PadButtons(frame.gamePad) : 0);
        bool anyFinger = ApplyTouches(latch.TakeTouches(frame.windowSize), input);
        var mouse = latch.Mouse(frame.mouse);
        input.scrollWheel = frame.mouseInWindow ? (mouse.ScrollWheelValue - lastWheel) / WheelNotch : 0f;
        lastWheel = mouse.ScrollWheelValue;
        if (frame.mouseInWindow || latch.MouseWentDown)
            // A finger on the screen also moves the system's mouse: while one is down the mouse
            // does not press, so one touch is never two pointers.
            input.SetPointer(0, new Vector2(mouse.X, mouse.Y), !anyFinger && mouse.LeftButton == ButtonState.Pressed);
        else if (mouse.LeftButton == ButtonState.Released)
            input.RemovePointer(0);
        latch.NextFrame();
    }

    private static readonly Buttons[] AllButtons = Enum.GetValues<Buttons>();

    /// <summary>Every button held, the left stick's directions among them (the stick counts from halfway).</summary>
    private static Buttons PadButtons(GamePadState pad)
    {
        Buttons held = 0;
        foreach (var button in AllButtons)
            if (pad.IsButtonDown(button)) held |= button;
        var stick = pad.ThumbSticks.Left;
        held &= ~(Buttons.LeftThumbstickLeft | Buttons.LeftThumbstickRight | Buttons.LeftThumbstickUp | Buttons.LeftThumbstickDown);
        if (stick.X <= -StickThreshold) held |= Buttons.LeftThumbstickLeft;
        if (stick.X >= StickThreshold) held |= Buttons.LeftThumbstickRight;
        if (stick.Y >= StickThreshold) held |= Buttons.LeftThumbstickUp;
        if (stick.Y <= -StickThreshold) held |= Buttons.LeftThumbstickDown;
        return held;
    }

    /// <summary>Fingers keep their pointer id from press to release; a lifted finger is reported
    /// up for one frame before its pointer goes, so widgets see the release.</summary>
    private bool ApplyTouches(ReadOnlySpan<TouchLocation> touches, InputState input)
    {
        Array.Clear(fingerSeen);
        bool anyDown = false;
        foreach (var touch in touches)
        {
            if (touch.State == TouchLocationState.Invalid) continue;
            int slot = SlotOf(touch.Id);
            if (slot < 0) continue;
            fingerSeen[slot] = true;
            fingerAt[slot] = touch.Position;
            bool down = touch.State != TouchLocationState.Released;
            fingers[slot] = down ? Finger.Down : Finger.Released;
            anyDown |= down;
            input.SetPointer(slot + 1, touch.Position, down);
        }
        for (int slot = 0; slot < MaxFingers; slot++)
        {
            if (fingerSeen[slot]) continue;
            if (fingers[slot] == Finger.Down)
            {
                fingers[slot] = Finger.Released;
                input.SetPointer(slot + 1, fingerAt[slot], false);
            }
            else if (fingers[slot] == Finger.Released)
            {
                fingers[slot] = Finger.Free;
                input.RemovePointer(slot + 1);
            }
        }
        return anyDown;
    }

    private int SlotOf(int touchId)
    {
        int free = -1;
        for (int slot = 0; slot < MaxFingers; slot++)
        {
            if (fingers[slot] != Finger.Free && fingerIds[slot] == touchId) return slot;
            if (fingers[slot] == Finger.Free && free < 0) free = slot;
        }
        if (free >= 0) fingerIds[free] = touchId;
        return free;
    }
}
