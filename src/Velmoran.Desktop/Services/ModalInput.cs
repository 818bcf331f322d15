using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Velmoran.Platform.Input;
using Velmoran.Platform.UI;

namespace Velmoran.Desktop.Services;

/// <summary>
/// The input of a service's screen that covers the game (the advert, the purchase
/// confirmation): it reads each frame's keys and pointers before the game steps and then hides
/// them from the game, as a phone's advert or store sheet takes the screen. A key or press
/// counts only when it began while the screen was up, so the press that opened it never acts
/// on it; it acts when let go, so nothing of it is left for the game once the screen closes.
/// </summary>
internal sealed class ModalInput
{
    private static readonly Keys[] Watched =
        [Keys.Enter, Keys.Space, Keys.Escape, Keys.Left, Keys.Right, Keys.Up, Keys.Down, Keys.Tab];

    /// <summary>Where hidden pointers are put: off every widget, pressing nothing.</summary>
    private static readonly Vector2 Away = new(-100000f, -100000f);

    private readonly bool[] down = new bool[Watched.Length];
    private readonly bool[] armed = new bool[Watched.Length];
    private readonly bool[] released = new bool[Watched.Length];
    private bool pointerDown, pointerArmed, pointerReleased;
    private Vector2 pressedAt;

    /// <summary>Where the pointer is (the pressing finger, else the mouse), in window pixels.</summary>
    public Vector2 pointer { get; private set; } = Away;

    /// <summary>The pointer moved this frame (a still mouse does not take the focus back from the keys).</summary>
    public bool pointerMoved { get; private set; }

    /// <summary>Takes what is held now as the starting point: none of it counts.</summary>
    public void Begin(InputState input)
    {
        for (int i = 0; i < Watched.Length; i++)
        {
            down[i] = input.GetKey(Watched[i]);
            armed[i] = released[i] = false;
        }
        pointerDown = AnyPointerDown(input, out var at);
        pointer = pointerDown ? at : MousePosition(input) ?? Away;
        pointerArmed = pointerReleased = false;
    }

    /// <summary>Reads the frame's input (call once a frame while the screen is up).</summary>
    public void Read(InputState input)
    {
        for (int i = 0; i < Watched.Length; i++)
        {
            bool now = input.GetKey(Watched[i]);
            released[i] = down[i] && !now && armed[i];
            if (now && !down[i]) armed[i] = true;
            if (!now) armed[i] = false;
            down[i] = now;
        }
        bool pressing = AnyPointerDown(input, out var at);
        if (!pressing) at = MousePosition(input) ?? (pointerDown ? pointer : Away);
        pointerReleased = pointerDown && !pressing && pointerArmed;
        if (pressing && !pointerDown)
        {
            pointerArmed = true;
            pressedAt = at;
        }
        if (!pressing) pointerArmed = false;
        pointerDown = pressing;
        pointerMoved = at != pointer;
        pointer = at;
    }

    /// <summary>The key was let go this frame after a press made while the screen was up.</summary>
    public bool Released(Keys key) => released[Array.IndexOf(Watched, key)];

    /// <summary>A press and its release both on <paramref name="rect"/> (window pixels), ending this frame.</summary>
    public bool Clicked(UIRect rect) => pointerReleased && rect.Contains(pressedAt) && rect.Contains(pointer);

    public bool Hovers(UIRect rect) => rect.Contains(pointer);

    /// <summary>Hides the frame's input from the game: no key held, every pointer away and up.</summary>
    public static void Hide(InputState input)
    {
        input.ReleaseAll();
        var pointers = input.Pointers;
        for (int i = 0; i < pointers.Count; i++) input.SetPointer(pointers[i].id, Away, false);
    }

    private static bool AnyPointerDown(InputState input, out Vector2 at)
    {
        var pointers = input.Pointers;
        for (int i = 0; i < pointers.Count; i++)
            if (pointers[i].isDown)
            {
                at = pointers[i].position;
                return true;
            }
        at = Away;
        return false;
    }

    private static Vector2? MousePosition(InputState input)
    {
        var pointers = input.Pointers;
        for (int i = 0; i < pointers.Count; i++)
            if (pointers[i].id == 0 && pointers[i].position != Away) return pointers[i].position;
        return null;
    }
}
