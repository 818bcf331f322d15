using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Velmoran.Platform.Input;

/// <summary>One pointer (mouse or a finger) as the host saw it this frame, in window pixels.</summary>
public struct Pointer
{
    public int id;
    public Vector2 position;
    public bool isDown;
}

/// <summary>A pointer event delivered to a widget's behaviours.</summary>
public sealed class PointerEvent
{
    public int pointerId;
    /// <summary>Window pixels, top-left origin.</summary>
    public Vector2 position;
    /// <summary>Movement since the pointer's previous event, in window pixels (y down).</summary>
    public Vector2 delta;
    /// <summary>The same movement in units of the canvas the pointer is on (y up): add it to an
    /// anchored position to keep a dragged widget under the finger at any window size.</summary>
    public Vector2 canvasDelta;
}

/// <summary>
/// The input of the current frame. The host fills it once per frame before stepping; behaviours
/// ask which actions (or keys) are held or went down this frame. Escape is always the back key.
/// </summary>
public sealed class InputState
{
    private readonly bool[] held = new bool[256];
    private readonly bool[] wasHeld = new bool[256];
    private readonly List<Pointer> pointers = new();
    private uint buttonsHeld;
    private uint buttonsWereHeld;

    /// <summary>The player's keys and buttons for each action (the host loads them).</summary>
    public ActionMap Bindings { get; } = new();

    /// <summary>The device of the last key or button that went down.</summary>
    public InputDevice lastDevice { get; private set; }

    /// <summary>Raised when the player switches between keyboard and gamepad, so hints can follow.</summary>
    public event Action? deviceChanged;

    private bool capturing;
    private Keys capturedKey;
    private Buttons capturedButton;

    /// <summary>Whether the next key or button to go down is being taken for a rebinding.</summary>
    public bool isCapturing => capturing;

    /// <summary>Takes the next key or gamepad button that goes down for a rebinding: nobody else
    /// (menus, hero) sees it. Pointers keep working, so the screen's buttons can still end it.</summary>
    public void BeginCapture()
    {
        capturing = true;
        capturedKey = Keys.None;
        capturedButton = 0;
    }

    public void EndCapture() => capturing = false;

    /// <summary>The interface's side, before it reads the keys: while capturing, records the first
    /// key or button that went down this frame and spends every press of the frame.</summary>
    public bool Capture()
    {
        if (!capturing) return false;
        for (int k = 1; k < held.Length && capturedKey == Keys.None; k++)
            if (held[k] && !wasHeld[k]) capturedKey = (Keys)k;
        uint down = buttonsHeld & ~buttonsWereHeld;
        if (capturedKey == Keys.None && down != 0) capturedButton = (Buttons)(down & (~down + 1));
        Array.Copy(held, wasHeld, held.Length);
        buttonsWereHeld = buttonsHeld;
        scrollWheel = 0f;
        if (capturedKey != Keys.None || capturedButton != 0) capturing = false;
        return true;
    }

    /// <summary>The key or button the capture took, once.</summary>
    public bool TakeCaptured(out Keys key, out Buttons button)
    {
        key = capturedKey;
        button = capturedButton;
        capturedKey = Keys.None;
        capturedButton = 0;
        return key != Keys.None || button != 0;
    }

    /// <summary>Whether the gamepad button is held.</summary>
    public bool GetButton(Buttons button) => (buttonsHeld & (uint)button) != 0;

    public bool GetButtonDown(Buttons button) => (buttonsHeld & (uint)button) != 0 && (buttonsWereHeld & (uint)button) == 0;

    /// <summary>The host's side: the gamepad's buttons held this frame (left stick directions included).</summary>
    public void SetButtons(Buttons held)
    {
        buttonsHeld = (uint)held;
        if ((buttonsHeld & ~buttonsWereHeld) != 0) UseDevice(InputDevice.GamePad);
    }

    /// <summary>The host's side: a key went down on the keyboard.</summary>
    public void UseDevice(InputDevice device)
    {
        if (device == lastDevice) return;
        lastDevice = device;
        deviceChanged?.Invoke();
    }

    /// <summary>Whether the action's key or button is held (and for Back, Escape or the Back button;
    /// for Confirm, Enter; for running, the left stick).</summary>
    public bool GetAction(GameAction action) => ActionIn(held, buttonsHeld, action);

    /// <summary>True on the frame the action's key or button went down, while none of its others was held.</summary>
    public bool GetActionDown(GameAction action) => ActionIn(held, buttonsHeld, action) && !ActionIn(wasHeld, buttonsWereHeld, action);

    public bool GetActionUp(GameAction action) => !ActionIn(held, buttonsHeld, action) && ActionIn(wasHeld, buttonsWereHeld, action);

    /// <summary>Spends this frame's press of an action, as <see cref="Consume(Keys)"/> does for a key.</summary>
    public void Consume(GameAction action)
    {
        Consume(Bindings.KeyOf(action));
        if (FixedKey(action) is { } key) Consume(key);
        uint mask = (uint)Bindings.ButtonOf(action) | (uint)FixedButtons(action);
        buttonsWereHeld = (buttonsWereHeld & ~mask) | (buttonsHeld & mask);
    }

    private bool ActionIn(bool[] keys, uint buttons, GameAction action)
    {
        if (keys[(int)Bindings.KeyOf(action) & 0xff] && Bindings.KeyOf(action) != Keys.None) return true;
        if (FixedKey(action) is { } key && keys[(int)key]) return true;
        return (buttons & ((uint)Bindings.ButtonOf(action) | (uint)FixedButtons(action))) != 0;
    }

    private static Keys? FixedKey(GameAction action) => action switch
    {
        GameAction.Back => Keys.Escape,
        GameAction.Confirm => Keys.Enter,
        _ => null,
    };

    private static Buttons FixedButtons(GameAction action) => action switch
    {
        GameAction.Back => Buttons.Back,
        GameAction.MoveLeft => Buttons.LeftThumbstickLeft,
        GameAction.MoveRight => Buttons.LeftThumbstickRight,
        _ => 0,
    };

    public bool GetKey(Keys key) => held[(int)key & 0xff];

    /// <summary>True on the frame the key went down.</summary>
    public bool GetKeyDown(Keys key) => held[(int)key & 0xff] && !wasHeld[(int)key & 0xff];

    public bool GetKeyUp(Keys key) => !held[(int)key & 0xff] && wasHeld[(int)key & 0xff];

    public bool anyKeyDown
    {
        get
        {
            for (int i = 0; i < held.Length; i++) if (held[i] && !wasHeld[i]) return true;
            return (buttonsHeld & ~buttonsWereHeld) != 0;
        }
    }

    /// <summary>Notches the mouse wheel turned this frame, away from the player above 0.</summary>
    public float scrollWheel { get; set; }

    /// <summary>Pointers currently known (down, or the hovering mouse).</summary>
    public IReadOnlyList<Pointer> Pointers => pointers;

    /// <summary>Starts a new frame: what was held becomes last frame's state.</summary>
    public void BeginFrame()
    {
        Array.Copy(held, wasHeld, held.Length);
        buttonsWereHeld = buttonsHeld;
        scrollWheel = 0f;
    }

    public void SetKey(Keys key, bool down)
    {
        int k = (int)key & 0xff;
        if (down && !wasHeld[k]) UseDevice(InputDevice.Keyboard);
        held[k] = down;
    }

    /// <summary>Spends this frame's press of a key: whoever reads it later in the frame sees the
    /// key held but not pressed (the Space that clicks a focused button is not also a jump).</summary>
    public void Consume(Keys key) => wasHeld[(int)key & 0xff] = held[(int)key & 0xff];

    /// <summary>Releases every key (focus lost, scene changed).</summary>
    public void ReleaseAll()
    {
        Array.Clear(held);
        buttonsHeld = 0;
    }

    public void SetPointer(int id, Vector2 position, bool isDown)
    {
        for (int i = 0; i < pointers.Count; i++)
        {
            if (pointers[i].id != id) continue;
            pointers[i] = new Pointer { id = id, position = position, isDown = isDown };
            return;
        }
        pointers.Add(new Pointer { id = id, position = position, isDown = isDown });
    }

    public void RemovePointer(int id)
    {
        for (int i = 0; i < pointers.Count; i++)
            if (pointers[i].id == id) { pointers.RemoveAt(i); return; }
    }
}
