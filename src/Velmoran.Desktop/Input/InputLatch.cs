using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;

namespace Velmoran.Desktop.Input;

/// <summary>
/// Holds on to the device events that arrive between two frames, so a press that begins and ends
/// before the next poll (a quick touchpad tap, a synthetic click) still reaches the game: it is
/// seen down on the next frame and up on the one after. Presses held across frames are left to the
/// polled state. One press per key or button per frame is kept; that is enough for a click.
/// </summary>
internal sealed class InputLatch
{
    private enum Finger : byte { Free, Pressed, Held, Lifted }

    private readonly bool[] keyWentDown = new bool[256];
    private bool mouseWentDown;
    private Point mousePressAt;
    private bool mouseSeen;
    private Point mouseAt;

    private readonly Finger[] fingers = new Finger[InputMapper.MaxFingers];
    private readonly bool[] liftedBeforeSeen = new bool[InputMapper.MaxFingers];
    private readonly long[] fingerIds = new long[InputMapper.MaxFingers];
    private readonly int[] touchIds = new int[InputMapper.MaxFingers];
    private readonly Vector2[] pressedAt = new Vector2[InputMapper.MaxFingers];
    private readonly Vector2[] fingerAt = new Vector2[InputMapper.MaxFingers];
    private readonly TouchLocation[] touches = new TouchLocation[InputMapper.MaxFingers];
    private int nextTouchId = 1;

    public void KeyDown(Keys key) => keyWentDown[(int)key & 0xff] = true;

    /// <summary>The left button went down at a point of the window (pixels).</summary>
    public void MouseDown(int x, int y)
    {
        MouseMove(x, y);
        if (mouseWentDown) return;
        mouseWentDown = true;
        mousePressAt = new Point(x, y);
    }

    /// <summary>The mouse moved to a point of the window (pixels). MonoGame's polled position stops
    /// following the mouse while a button is held under X11, so a drag across widgets takes its
    /// position from these events.</summary>
    public void MouseMove(int x, int y)
    {
        mouseSeen = true;
        mouseAt = new Point(x, y);
    }

    /// <summary>A finger touched the window at <paramref name="at"/> (0..1 across and down).</summary>
    public void FingerDown(long finger, Vector2 at)
    {
        for (int slot = 0; slot < fingers.Length; slot++)
        {
            if (fingers[slot] != Finger.Free) continue;
            fingers[slot] = Finger.Pressed;
            liftedBeforeSeen[slot] = false;
            fingerIds[slot] = finger;
            touchIds[slot] = nextTouchId++;
            pressedAt[slot] = fingerAt[slot] = at;
            return;
        }
    }

    public void FingerMove(long finger, Vector2 at)
    {
        int slot = TouchingSlot(finger);
        if (slot >= 0) fingerAt[slot] = at;
    }

    public void FingerUp(long finger, Vector2 at)
    {
        int slot = TouchingSlot(finger);
        if (slot < 0) return;
        fingerAt[slot] = at;
        if (fingers[slot] == Finger.Pressed) liftedBeforeSeen[slot] = true;
        else fingers[slot] = Finger.Lifted;
    }

    /// <summary>True when the key went down since the last frame, whether or not it is still held.</summary>
    public bool KeyWentDown(Keys key) => keyWentDown[(int)key & 0xff];

    /// <summary>The polled mouse, pressed at the press's point when a click came and went since the
    /// last frame, and otherwise where the mouse's own events last put it.</summary>
    public MouseState Mouse(in MouseState polled)
    {
        bool quickClick = mouseWentDown && polled.LeftButton == ButtonState.Released;
        if (!quickClick && !mouseSeen) return polled;
        var at = quickClick ? mousePressAt : mouseAt;
        return new MouseState(at.X, at.Y, polled.ScrollWheelValue, quickClick ? ButtonState.Pressed : polled.LeftButton,
            polled.MiddleButton, polled.RightButton, polled.XButton1, polled.XButton2, polled.HorizontalScrollWheelValue);
    }

    /// <summary>Whether the mouse pressed in the window since the last frame (it may be gone by now).</summary>
    public bool MouseWentDown => mouseWentDown;

    /// <summary>The fingers of this frame in window pixels: a new one as pressed (where it landed),
    /// then moved, then released for one frame. A finger that came and went between two frames is
    /// pressed on this one and released on the next.</summary>
    public ReadOnlySpan<TouchLocation> TakeTouches(Vector2 windowSize)
    {
        int count = 0;
        for (int slot = 0; slot < fingers.Length; slot++)
        {
            switch (fingers[slot])
            {
                case Finger.Pressed:
                    touches[count++] = new TouchLocation(touchIds[slot], TouchLocationState.Pressed, pressedAt[slot] * windowSize);
                    fingers[slot] = liftedBeforeSeen[slot] ? Finger.Lifted : Finger.Held;
                    break;
                case Finger.Held:
                    touches[count++] = new TouchLocation(touchIds[slot], TouchLocationState.Moved, fingerAt[slot] * windowSize);
                    break;
                case Finger.Lifted:
                    touches[count++] = new TouchLocation(touchIds[slot], TouchLocationState.Released, fingerAt[slot] * windowSize);
                    fingers[slot] = Finger.Free;
                    break;
            }
        }
        return touches.AsSpan(0, count);
    }

    /// <summary>The frame has taken what arrived: later events start afresh.</summary>
    public void NextFrame()
    {
        Array.Clear(keyWentDown);
        mouseWentDown = false;
    }

    /// <summary>Forgets everything (the window lost focus): no press lingers into the next focus.</summary>
    public void Clear()
    {
        NextFrame();
        mouseSeen = false;
        Array.Clear(fingers);
    }

    private int TouchingSlot(long finger)
    {
        for (int slot = 0; slot < fingers.Length; slot++)
            if (fingers[slot] is Finger.Pressed or Finger.Held && fingerIds[slot] == finger && !liftedBeforeSeen[slot]) return slot;
        return -1;
    }
}
